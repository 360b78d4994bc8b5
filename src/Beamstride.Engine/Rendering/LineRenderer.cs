using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// A polyline drawn as a glowing, camera-facing ribbon with additive blending (laser beams).
/// Width and colour run linearly from the first point to the last.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [field: SerializeField]
    public List<Vector3> Positions { get; private set; } = new();

    /// <summary>Points are world positions; otherwise they are local to this object and follow it.</summary>
    [field: SerializeField]
    public bool UseWorldSpace { get; set; } = true;

    [field: SerializeField]
    public float StartWidth { get; set; } = 0.1f;

    [field: SerializeField]
    public float EndWidth { get; set; } = 0.1f;

    [field: SerializeField]
    public Color StartColor { get; set; } = Color.White;

    [field: SerializeField]
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Closes the line back to its first point.</summary>
    [field: SerializeField]
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count)
            {
                Positions.RemoveRange(value, Positions.Count - value);
            }

            while (Positions.Count < value)
            {
                Positions.Add(Positions.Count > 0 ? Positions[^1] : Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= Positions.Count)
        {
            PositionCount = index + 1;
        }

        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>Replaces all points; reuses the list, so a beam updated every frame allocates nothing.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Positions.Clear();
        foreach (var p in positions)
        {
            Positions.Add(p);
        }
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    /// <summary>Width at a fraction 0..1 of the way along the line.</summary>
    public float WidthAt(float t) => MathEx.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
}
