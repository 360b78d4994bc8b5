using System.Numerics;
using System.Runtime.CompilerServices;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// One tween of one value. Values of every kind live in a <see cref="Vector4"/> (a float in X, a
/// vector in XYZ, a colour or quaternion in XYZW); the per-kind <see cref="TweenApplier"/> singleton
/// knows how to read, blend and write them, so a tween holds no closure of its own.
/// </summary>
internal sealed class ValueTweenRun : TweenRun
{
    internal TweenApplier applier = null!;
    internal Vector4 start;
    internal Vector4 end;
    internal bool relative;
    internal bool inverted;

    /// <summary>The start was given (plain values, counters from a number), so it is not read from the target.</summary>
    internal bool startGiven;

    // Per-kind extras: getter and setter of plain values, a material property name, the shape of
    // shakes, punches and jumps, the points of a path. Kept here, not in a closure, so pooling covers them.
    internal Delegate? getter;
    internal Delegate? setter;
    internal string? property;
    internal Vector4 shape;
    internal float shapeA;
    internal float shapeB;
    internal int count;
    internal uint seed;
    internal bool flag;
    internal int shown;
    internal Vector3[] points = [];
    internal float[] lengths = [];
    internal int pointCount;

    internal override void Reset(TweenManager owner)
    {
        base.Reset(owner);
        start = end = shape = Vector4.Zero;
        relative = inverted = startGiven = flag = false;
        shapeA = shapeB = 0f;
        count = 0;
        seed = 0;
        shown = int.MinValue;
        pointCount = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        applier = null!;
        getter = null;
        setter = null;
        property = null;
    }

    protected override void Resolve()
    {
        if (!startGiven && applier.Readable)
        {
            start = applier.Read(this);
        }

        if (relative)
        {
            end = applier.Combine(start, end);
        }

        applier.Prepare(this);
    }

    /// <summary>Reverses the tween: the given end becomes the start and is shown at once; the present value becomes the end.</summary>
    internal void ApplyFrom(Vector4? explicitStart)
    {
        if (!applier.SupportsFrom)
        {
            throw new NotSupportedException("This kind of tween cannot be reversed with From.");
        }

        var current = startGiven || !applier.Readable ? start : applier.Read(this);
        if (explicitStart is { } given)
        {
            start = given;
            if (relative)
            {
                end = applier.Combine(current, end);
            }
        }
        else
        {
            start = relative ? applier.Combine(current, end) : end;
            end = current;
        }

        startGiven = true;
        resolved = true;
        applier.Prepare(this);
        ShowStart();
    }

    protected override void SeekLoop(int loop, float position, CallbackMode mode) => Show(loop, position);

    /// <summary>
    /// A frame that stays inside the loop being shown (most frames of most tweens): no loop or end
    /// bookkeeping, and no virtual call to get here. The caller checked the time is inside the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PlayWithin(double t)
    {
        var stamp = NextStamp();
        time = t;
        Show(completedLoops, (float)(t - loopStartTime));
        if (onUpdate is not null && stamp == Stamp)
        {
            Raise(onUpdate, "OnUpdate", stamp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Show(int loop, float position)
    {
        var progress = duration > 0f ? position / duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            progress = 1f - progress;
        }

        if (inverted)
        {
            progress = 1f - progress;
        }

        applier.Evaluate(this, EaseAt(progress), loopType == LoopType.Incremental ? loop : 0);
    }

    protected override void ShowStart()
    {
        if (resolved)
        {
            applier.Evaluate(this, EaseAt(inverted ? 1f : 0f), 0);
        }
    }
}
