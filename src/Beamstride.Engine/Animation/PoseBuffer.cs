using System.Numerics;

namespace Beamstride.Engine.Animation;

/// <summary>
/// Bone poses relative to the rest pose (offset, turn, scale factor), one slot per bone the
/// controller animates. Allocated when an animator binds and reused every frame.
/// </summary>
internal sealed class PoseBuffer
{
    public PoseBuffer(int count)
    {
        Positions = new Vector3[count];
        Rotations = new Quaternion[count];
        Scales = new Vector3[count];
        SetIdentity();
    }

    public Vector3[] Positions { get; }

    public Quaternion[] Rotations { get; }

    public Vector3[] Scales { get; }

    public int Count => Positions.Length;

    /// <summary>The rest pose: no offset, no turn, scale one.</summary>
    public void SetIdentity()
    {
        Array.Clear(Positions);
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Fill(Scales, Vector3.One);
    }

    /// <summary>Empty accumulators for a weighted sum.</summary>
    public void SetZero()
    {
        Array.Clear(Positions);
        Array.Clear(Rotations);
        Array.Clear(Scales);
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.Positions, Positions, Positions.Length);
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Scales, Scales, Scales.Length);
    }

    /// <summary>Adds <paramref name="weight"/> × <paramref name="pose"/>; call <see cref="NormalizeRotations"/> when done.</summary>
    public void Accumulate(PoseBuffer pose, float weight)
    {
        for (var i = 0; i < Positions.Length; i++)
        {
            Positions[i] += pose.Positions[i] * weight;
            Scales[i] += pose.Scales[i] * weight;
            var q = pose.Rotations[i];
            var sum = Rotations[i];

            // q and −q are the same turn; add the one on the sum's side so they do not cancel.
            if (Quaternion.Dot(sum, q) < 0f)
            {
                q = Quaternion.Negate(q);
            }

            Rotations[i] = sum + (q * weight);
        }
    }

    /// <summary>Ends a weighted sum whose weights added up to <paramref name="total"/>.</summary>
    public void FinishSum(float total)
    {
        var inverse = 1f / total;
        for (var i = 0; i < Positions.Length; i++)
        {
            Positions[i] *= inverse;
            Scales[i] *= inverse;
        }

        NormalizeRotations();
    }

    public void NormalizeRotations()
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = Rotations[i];
            var length = q.Length();
            Rotations[i] = length > 1e-6f ? q * (1f / length) : Quaternion.Identity;
        }
    }

    /// <summary>This pose becomes the cross-fade from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (0 … 1).</summary>
    public void Blend(PoseBuffer from, PoseBuffer to, float t)
    {
        for (var i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Vector3.Lerp(from.Positions[i], to.Positions[i], t);
            Scales[i] = Vector3.Lerp(from.Scales[i], to.Scales[i], t);
            Rotations[i] = Quaternion.Slerp(from.Rotations[i], to.Rotations[i], t);
        }
    }
}
