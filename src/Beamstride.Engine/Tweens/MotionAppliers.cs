using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// A straight move to the end with <see cref="ValueTweenRun.count"/> hops on top, each a parabola
/// <see cref="ValueTweenRun.shapeA"/> high. The hops land exactly on the line, so the end is exact.
/// </summary>
internal sealed class JumpApplier : TweenApplier
{
    internal static readonly JumpApplier World = new(TransformChannel.Position);
    internal static readonly JumpApplier Local = new(TransformChannel.LocalPosition);

    private readonly TransformChannel _channel;

    private JumpApplier(TransformChannel channel) => _channel = channel;

    internal override bool SupportsFrom => false;

    internal override Vector4 Read(ValueTweenRun t) => Pack(VectorApplier.Get(Target<Transform>(t), _channel));

    internal override void Write(ValueTweenRun t, Vector4 value) => VectorApplier.Set(Target<Transform>(t), _channel, AsVector3(value));

    internal override void Evaluate(ValueTweenRun t, float eased, int increments)
    {
        var a = AsVector3(t.start);
        var b = AsVector3(t.end);
        if (increments != 0)
        {
            var change = b - a;
            a += change * increments;
            b += change * increments;
        }

        var position = Lerp(a, b, eased);
        var hops = eased * t.count;
        var phase = hops - MathF.Floor(hops);
        if (eased > 0f && eased < 1f)
        {
            position.Y += t.shapeA * 4f * phase * (1f - phase);
        }

        VectorApplier.Set(Target<Transform>(t), _channel, position);
    }
}

/// <summary>
/// Moves through the start and the given points along a Catmull-Rom curve at an even speed: each
/// segment is sampled <see cref="ValueTweenRun.count"/> times into a table of lengths when the tween
/// starts, and progress is mapped to distance along the curve.
/// </summary>
internal sealed class PathApplier : TweenApplier
{
    internal static readonly PathApplier World = new(TransformChannel.Position);
    internal static readonly PathApplier Local = new(TransformChannel.LocalPosition);

    private readonly TransformChannel _channel;

    private PathApplier(TransformChannel channel) => _channel = channel;

    internal override bool SupportsFrom => false;

    internal override Vector4 Read(ValueTweenRun t) => Pack(VectorApplier.Get(Target<Transform>(t), _channel));

    internal override void Write(ValueTweenRun t, Vector4 value) => VectorApplier.Set(Target<Transform>(t), _channel, AsVector3(value));

    /// <summary>Keeps the given points from index 1 on; the start goes in front of them when the tween starts.</summary>
    internal static void StorePoints(ValueTweenRun t, ReadOnlySpan<Vector3> waypoints)
    {
        var needed = waypoints.Length + 1;
        if (t.points.Length < needed)
        {
            t.points = new Vector3[Math.Max(needed, t.points.Length * 2)];
        }

        waypoints.CopyTo(t.points.AsSpan(1));
        t.pointCount = needed;
    }

    internal override void Prepare(ValueTweenRun t)
    {
        var start = AsVector3(t.start);
        var points = t.points;
        points[0] = start;
        var n = t.pointCount;

        // A path given from where the object already stands would otherwise hold still on its first segment.
        if (n > 1 && Vector3.DistanceSquared(points[1], start) < 1e-10f)
        {
            Array.Copy(points, 2, points, 1, n - 2);
            n--;
            t.pointCount = n;
        }

        t.end = Pack(points[n - 1]);
        var samples = ((n - 1) * t.count) + 1;
        if (t.lengths.Length < samples)
        {
            t.lengths = new float[Math.Max(samples, t.lengths.Length * 2)];
        }

        var lengths = t.lengths;
        lengths[0] = 0f;
        var previous = start;
        var total = 0f;
        for (var i = 1; i < samples; i++)
        {
            var point = PointAt(points, n, i / (float)t.count);
            total += Vector3.Distance(previous, point);
            lengths[i] = total;
            previous = point;
        }
    }

    internal override void Evaluate(ValueTweenRun t, float eased, int increments)
    {
        var position = Sample(t, Math.Clamp(eased, 0f, 1f));
        if (increments != 0)
        {
            position += (t.points[t.pointCount - 1] - t.points[0]) * increments;
        }

        VectorApplier.Set(Target<Transform>(t), _channel, position);
    }

    private static Vector3 Sample(ValueTweenRun t, float fraction)
    {
        var n = t.pointCount;
        if (n < 2)
        {
            return t.points[0];
        }

        var samples = ((n - 1) * t.count) + 1;
        var lengths = t.lengths;
        var total = lengths[samples - 1];
        if (fraction >= 1f || total <= 0f)
        {
            return fraction >= 1f ? t.points[n - 1] : t.points[0];
        }

        var distance = fraction * total;
        int lo = 0, hi = samples - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = lengths[hi] - lengths[lo];
        var within = span > 0f ? (distance - lengths[lo]) / span : 0f;
        return PointAt(t.points, n, (lo + within) / t.count);
    }

    /// <summary>The curve at <paramref name="s"/>: segment index plus the fraction into it.</summary>
    internal static Vector3 PointAt(Vector3[] points, int n, float s)
    {
        var segment = (int)s;
        if (segment >= n - 1)
        {
            return points[n - 1];
        }

        var u = s - segment;
        var p1 = points[segment];
        var p2 = points[segment + 1];

        // The ends are continued by mirrored points so the curve starts and stops heading along its end segments.
        var p0 = segment > 0 ? points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 < n ? points[segment + 2] : (2f * p2) - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}

internal enum ShakeChannel : byte
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// A shake: the value jumps between random offsets around where it started and comes back to it at
/// the end. Offsets come from a hash of the tween's seed and the step number, so a shake replays
/// the same way after a rewind and needs no buffer.
/// </summary>
internal sealed class ShakeApplier : TweenApplier
{
    internal static readonly ShakeApplier Position = new(ShakeChannel.Position);
    internal static readonly ShakeApplier Rotation = new(ShakeChannel.Rotation);
    internal static readonly ShakeApplier Scale = new(ShakeChannel.Scale);

    private static readonly Vector3 s_diagonal = Vector3.Normalize(Vector3.One);
    private static readonly Vector3 s_side = Vector3.Normalize(new Vector3(1f, -1f, 0f));
    private static readonly Vector3 s_up = Vector3.Cross(s_diagonal, s_side);

    private readonly ShakeChannel _channel;

    private ShakeApplier(ShakeChannel channel) => _channel = channel;

    internal override bool SupportsFrom => false;

    internal override Vector4 Read(ValueTweenRun t) => ReadBase(Target<Transform>(t), _channel);

    internal override void Write(ValueTweenRun t, Vector4 value) => WriteBase(Target<Transform>(t), _channel, value);

    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        WriteOffset(Target<Transform>(t), _channel, t.start, Offset(t, eased));

    internal static Vector4 ReadBase(Transform transform, ShakeChannel channel) => channel switch
    {
        ShakeChannel.Position => Pack(transform.LocalPosition),
        ShakeChannel.Rotation => Pack(transform.LocalRotation),
        _ => Pack(transform.LocalScale),
    };

    internal static void WriteBase(Transform transform, ShakeChannel channel, Vector4 value)
    {
        switch (channel)
        {
            case ShakeChannel.Position:
                transform.LocalPosition = AsVector3(value);
                break;
            case ShakeChannel.Rotation:
                transform.LocalRotation = AsQuaternion(value);
                break;
            default:
                transform.LocalScale = AsVector3(value);
                break;
        }
    }

    /// <summary>Position and scale move by the offset; rotation turns by it in degrees about the object's own axes.</summary>
    internal static void WriteOffset(Transform transform, ShakeChannel channel, Vector4 start, Vector3 offset)
    {
        switch (channel)
        {
            case ShakeChannel.Position:
                transform.LocalPosition = AsVector3(start) + offset;
                break;
            case ShakeChannel.Rotation:
                transform.LocalRotation = AsQuaternion(start) * Mathematics.Rotation.Euler(offset);
                break;
            default:
                transform.LocalScale = AsVector3(start) + offset;
                break;
        }
    }

    /// <summary>
    /// The offset at progress <paramref name="p"/>. The shake has <see cref="ValueTweenRun.count"/> steps;
    /// step k ends at a point that alternates sides and strays up to <see cref="ValueTweenRun.shapeB"/>
    /// degrees off that side's direction; the last step ends at rest. Between step ends the offset moves
    /// smoothly.
    /// </summary>
    internal static Vector3 Offset(ValueTweenRun t, float p)
    {
        var steps = t.count;
        if (p <= 0f || p >= 1f)
        {
            return Vector3.Zero;
        }

        var s = p * steps;
        var k = (int)s;
        var u = s - k;
        u = u * u * (3f - (2f * u));
        var from = k == 0 ? Vector3.Zero : StepEnd(t, k - 1);
        var to = StepEnd(t, k);
        return from + ((to - from) * u);
    }

    private static Vector3 StepEnd(ValueTweenRun t, int k)
    {
        var steps = t.count;
        if (k >= steps - 1)
        {
            return Vector3.Zero;
        }

        var fade = t.flag ? 1f - (k / (float)(steps - 1)) : 1f;
        var axis = (k & 1) == 0 ? 1f : -1f;
        var maxAngle = Math.Clamp(t.shapeB, 0f, 180f) * MathEx.Deg2Rad;
        var cosTheta = 1f - (Unit(t.seed, k, 0) * (1f - MathF.Cos(maxAngle)));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = Unit(t.seed, k, 1) * MathF.Tau;
        var direction = (s_diagonal * cosTheta) + (((s_side * MathF.Cos(phi)) + (s_up * MathF.Sin(phi))) * sinTheta);

        // Scaled so that with no randomness every strength axis reaches exactly its strength.
        var unit = Vector3.Clamp(direction * axis * MathF.Sqrt(3f), -Vector3.One, Vector3.One);
        return AsVector3(t.shape) * unit * fade;
    }

    /// <summary>A well-mixed number in [0, 1) from the seed, the step and a lane.</summary>
    private static float Unit(uint seed, int step, int lane)
    {
        var x = ((ulong)seed << 32) ^ ((ulong)(uint)step * 2u) ^ (uint)lane;
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (x >> 40) / 16777216f;
    }
}

/// <summary>
/// A punch: the value is knocked towards <see cref="ValueTweenRun.shape"/> and springs back in
/// <see cref="ValueTweenRun.shapeA"/> dying swings; <see cref="ValueTweenRun.shapeB"/> (elasticity,
/// 0..1) sets how far each swing goes past the rest value. It ends exactly where it started.
/// </summary>
internal sealed class PunchApplier : TweenApplier
{
    internal static readonly PunchApplier Position = new(ShakeChannel.Position);
    internal static readonly PunchApplier Rotation = new(ShakeChannel.Rotation);
    internal static readonly PunchApplier Scale = new(ShakeChannel.Scale);

    private readonly ShakeChannel _channel;

    private PunchApplier(ShakeChannel channel) => _channel = channel;

    internal override bool SupportsFrom => false;

    internal override Vector4 Read(ValueTweenRun t) => ShakeApplier.ReadBase(Target<Transform>(t), _channel);

    internal override void Write(ValueTweenRun t, Vector4 value) => ShakeApplier.WriteBase(Target<Transform>(t), _channel, value);

    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        ShakeApplier.WriteOffset(Target<Transform>(t), _channel, t.start, AsVector3(t.shape) * Swing(eased, t.shapeA, t.shapeB));

    /// <summary>The punch's share at progress <paramref name="p"/>: 0 at both ends, 1 at most.</summary>
    internal static float Swing(float p, float swings, float elasticity)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        var wave = MathF.Sin(MathF.Tau * swings * p);
        if (wave < 0f)
        {
            wave *= Math.Clamp(elasticity, 0f, 1f);
        }

        return (1f - p) * wave;
    }
}
