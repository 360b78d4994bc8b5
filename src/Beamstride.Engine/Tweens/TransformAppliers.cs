/*
 * Reads, blends and writes the transform values that tweens animate: whole vectors, single axes,
 * quaternions and Euler angles. Each applier is a shared instance that holds only which property
 * it drives; the target, start and end come from the run passed to each call. Values travel as a
 * Vector4, packed on Read and unpacked on Write. VectorApplier and RotationApplier supply their
 * own Evaluate, while AxisApplier and EulerApplier inherit the one that blends the four lanes and
 * calls Write. AxisApplier also reaches the transform through VectorApplier's Get and Set.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// The numeric values 0 to 2 index AxisApplier's table, so order and count must stay in step with
/// For and Build. Get and Set treat any value other than the first two as scale.
/// </summary>
internal enum TransformChannel : byte
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>A whole position or scale vector.</summary>
internal sealed class VectorApplier : TweenApplier
{
    internal static readonly VectorApplier Position = new(TransformChannel.Position);
    internal static readonly VectorApplier LocalPosition = new(TransformChannel.LocalPosition);
    internal static readonly VectorApplier LocalScale = new(TransformChannel.LocalScale);

    private readonly TransformChannel _channel;

    private VectorApplier(TransformChannel channel) => _channel = channel;

    internal override ValueShape Shape => ValueShape.Vector;

    internal override Vector4 Read(ValueTweenRun t) => Pack(Get(Target<Transform>(t), _channel));

    internal override void Write(ValueTweenRun t, Vector4 value) => Set(Target<Transform>(t), _channel, AsVector3(value));

    /// <summary>
    /// Gives the same result as the inherited version but sets the transform directly, without the
    /// virtual call to Write.
    /// </summary>
    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        Set(Target<Transform>(t), _channel, AsVector3(Blend(t, eased, increments)));

    internal static Vector3 Get(Transform transform, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    internal static void Set(Transform transform, TransformChannel channel, Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                transform.Position = value;
                break;
            case TransformChannel.LocalPosition:
                transform.LocalPosition = value;
                break;
            default:
                transform.LocalScale = value;
                break;
        }
    }
}

/// <summary>One axis of a position or scale; the other two stay free for other tweens or code.</summary>
internal sealed class AxisApplier : TweenApplier
{
    private static readonly AxisApplier[] s_all = Build();

    private readonly TransformChannel _channel;
    private readonly int _axis;

    private AxisApplier(TransformChannel channel, int axis)
    {
        _channel = channel;
        _axis = axis;
    }

    /// <summary>
    /// Rows are channels and columns are axes: LocalPosition (1) with axis 2 gives 1 * 3 + 2 = 5.
    /// The axis must be 0 to 2; Position with axis 3 would silently land on LocalPosition X.
    /// </summary>
    internal static AxisApplier For(TransformChannel channel, int axis) => s_all[((int)channel * 3) + axis];

    private static AxisApplier[] Build()
    {
        var all = new AxisApplier[9];
        for (var c = 0; c < 3; c++)
        {
            for (var a = 0; a < 3; a++)
            {
                all[(c * 3) + a] = new AxisApplier((TransformChannel)c, a);
            }
        }

        return all;
    }

    internal override Vector4 Read(ValueTweenRun t) => Pack(VectorApplier.Get(Target<Transform>(t), _channel)[_axis]);

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        var transform = Target<Transform>(t);
        // Read afresh on each write, so the other two axes keep whatever was last set on them.
        var v = VectorApplier.Get(transform, _channel);
        v[_axis] = value.X;
        VectorApplier.Set(transform, _channel, v);
    }
}

/// <summary>Rotation along the shortest arc; values are quaternions.</summary>
internal sealed class RotationApplier : TweenApplier
{
    internal static readonly RotationApplier World = new(false);
    internal static readonly RotationApplier Local = new(true);

    private readonly bool _local;

    private RotationApplier(bool local) => _local = local;

    internal override ValueShape Shape => ValueShape.Rotation;

    internal override Vector4 Read(ValueTweenRun t)
    {
        var transform = Target<Transform>(t);
        return Pack(_local ? transform.LocalRotation : transform.Rotation);
    }

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        var transform = Target<Transform>(t);
        var q = AsQuaternion(value);
        if (_local)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }

    // A relative rotation turns about the object's own axes.
    internal override Vector4 Combine(Vector4 start, Vector4 by) =>
        Pack(Quaternion.Normalize(AsQuaternion(start) * AsQuaternion(by)));

    /// <summary>
    /// For incremental loops both ends move on by the whole start-to-end turn, once per finished
    /// loop. With 0 to 90 degrees about one axis and increments of 2, the step is 180 and this loop
    /// runs from 180 to 270. The conjugate stands in for the inverse, which needs unit quaternions.
    /// </summary>
    internal override void Evaluate(ValueTweenRun t, float eased, int increments)
    {
        var a = AsQuaternion(t.start);
        var b = AsQuaternion(t.end);
        if (increments != 0)
        {
            var step = Power(Quaternion.Conjugate(a) * b, increments);
            a = Quaternion.Normalize(a * step);
            b = Quaternion.Normalize(b * step);
        }

        Write(t, Pack(SlerpUnclamped(a, b, eased)));
    }

    /// <summary>The rotation turned <paramref name="times"/> times as far about the same axis.</summary>
    private static Quaternion Power(Quaternion q, int times)
    {
        q = Quaternion.Normalize(q);
        // Rounding can leave W just outside -1..1, where Acos returns NaN.
        var w = Math.Clamp(q.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        // A half-angle near 0 or pi is no visible turn and leaves no usable axis to divide out.
        if (MathF.Abs(s) < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        // W holds the cosine of half the angle, hence the doubling: a 90 degree turn has a half of
        // 45, and three times gives 270.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * times);
    }

    /// <summary>Spherical blend on the shorter arc that also follows overshooting eases past either end.</summary>
    internal static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (t >= 0f && t <= 1f)
        {
            return Quaternion.Slerp(a, b, t);
        }

        // A quaternion and its negative are the same rotation; a negative dot means the pair spans
        // the longer arc, so one is flipped.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        // The turn from a to b in a's own axes, which is why it is multiplied on the right of a
        // below.
        var delta = Quaternion.Normalize(Quaternion.Conjugate(a) * b);
        var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
        if (s < 1e-6f)
        {
            return a;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        // Scaling the angle carries the turn past either end: for a 90 degree arc, t = 1.1 gives
        // 99 degrees and t = -0.1 gives -9.
        return Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(axis, angle * t));
    }
}

/// <summary>Rotation by Euler angles taken as plain numbers (degrees), so it can turn past a full circle.</summary>
internal sealed class EulerApplier : TweenApplier
{
    internal static readonly EulerApplier World = new(false);
    internal static readonly EulerApplier Local = new(true);

    private readonly bool _local;

    private EulerApplier(bool local) => _local = local;

    /// <summary>
    /// Being a vector, the value blends per axis as plain degrees: 0 to 720 passes 360 halfway and
    /// makes two full turns. Only Write converts to a quaternion, after the blend.
    /// </summary>
    internal override ValueShape Shape => ValueShape.Vector;

    internal override Vector4 Read(ValueTweenRun t)
    {
        var transform = Target<Transform>(t);
        return Pack(_local ? transform.LocalEulerAngles : transform.EulerAngles);
    }

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        var transform = Target<Transform>(t);
        var q = Rotation.Euler(AsVector3(value));
        if (_local)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }
}
