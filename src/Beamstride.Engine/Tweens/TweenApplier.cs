using System.Numerics;
using System.Runtime.CompilerServices;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>What a tween's <see cref="System.Numerics.Vector4"/> holds, so From values of the wrong shape are caught.</summary>
internal enum ValueShape : byte
{
    Number,
    Vector,
    Colour,
    Rotation,
}

/// <summary>
/// How one kind of tween reads, blends and writes its value. Every kind is a stateless singleton;
/// the tween carries the target and the numbers, so starting a tween needs no closure.
/// </summary>
internal abstract class TweenApplier
{
    /// <summary>The start can be read from the target (plain value callbacks cannot).</summary>
    internal virtual bool Readable => true;

    internal virtual bool SupportsFrom => true;

    internal virtual ValueShape Shape => ValueShape.Number;

    internal abstract Vector4 Read(ValueTweenRun t);

    internal abstract void Write(ValueTweenRun t, Vector4 value);

    /// <summary>The end of a relative tween: the start moved by <paramref name="by"/>.</summary>
    internal virtual Vector4 Combine(Vector4 start, Vector4 by) => start + by;

    /// <summary>Called once start and end are known (paths build their length table here).</summary>
    internal virtual void Prepare(ValueTweenRun t)
    {
    }

    /// <summary>Shows the value at eased progress <paramref name="eased"/> of a loop that has moved on <paramref name="increments"/> times.</summary>
    internal virtual void Evaluate(ValueTweenRun t, float eased, int increments) => Write(t, Blend(t, eased, increments));

    /// <summary>The X lane of <see cref="Evaluate"/> for single-number kinds, which override it to skip a second virtual call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float BlendX(ValueTweenRun t, float eased, int increments)
    {
        var a = t.start.X;
        var b = t.end.X;
        if (increments != 0)
        {
            var change = b - a;
            a += change * increments;
            b += change * increments;
        }

        return eased == 1f ? b : a + ((b - a) * eased);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Blend(ValueTweenRun t, float eased, int increments)
    {
        var a = t.start;
        var b = t.end;
        if (increments != 0)
        {
            var change = b - a;
            a += change * increments;
            b += change * increments;
        }

        return Lerp(a, b, eased);
    }

    /// <summary>Blends unclamped, landing exactly on the end at 1 so completed tweens show their true end value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Lerp(Vector4 a, Vector4 b, float e) => e == 1f ? b : a + ((b - a) * e);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : a + ((b - a) * e);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Pack(Vector3 v) => new(v, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Pack(float v) => new(v, 0f, 0f, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Pack(Color c) => new(c.R, c.G, c.B, c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Color AsColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The target as the type this kind was created for; the factory methods guarantee it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T Target<T>(ValueTweenRun t) where T : class => Unsafe.As<T>(t.target!);
}
