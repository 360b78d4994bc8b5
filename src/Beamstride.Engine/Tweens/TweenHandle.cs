using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// What tween and sequence handles share. A handle is a small value that names one tween for one
/// life: once that tween is killed (or completes and is removed) the handle goes inert, and it stays
/// inert after the pooled tween object is reused for another tween. The fluent settings and the
/// control calls are in <see cref="TweenHandleExtensions"/>.
/// </summary>
public interface ITweenHandle
{
    /// <summary>Alive: not killed, not removed after completing.</summary>
    bool IsActive { get; }

    /// <summary>Alive, not paused and not complete (a tween in a sequence follows its sequence).</summary>
    bool IsPlaying { get; }

    bool IsComplete { get; }

    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    float Elapsed { get; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    float Duration { get; }

    float Delay { get; }

    int CompletedLoops { get; }

    /// <summary>Fraction 0..1 of the current loop played, counting up in every loop whichever way a yoyo goes.</summary>
    float LoopProgress { get; }

    string? Id { get; }

    internal TweenRun? Run { get; }
}

/// <summary>Shared logic of handle calls and bulk calls by id or target.</summary>
internal static class Control
{
    internal static void Complete(TweenRun run)
    {
        if (!run.alive || run.completed)
        {
            return;
        }

        if (run.LinkGone)
        {
            run.Die(true);
            return;
        }

        run.CompleteNow();
        if (run.alive && run.completed && run.autoKill && run.parent is null)
        {
            run.Die(true);
        }
    }

    internal static void Restart(TweenRun run, bool includeDelay)
    {
        if (run.LinkGone)
        {
            run.Die(true);
            return;
        }

        run.Rewind(includeDelay);
        run.playing = true;
    }

    internal static bool IsPlaying(TweenRun? run) =>
        run is not null && !run.completed && run.Root.playing && !run.Root.completed;
}

/// <summary>A handle of one tween (a value tween, not a sequence).</summary>
public readonly struct TweenHandle : ITweenHandle, IEquatable<TweenHandle>
{
    private readonly ValueTweenRun? _run;
    private readonly int _version;

    internal TweenHandle(ValueTweenRun run)
    {
        _run = run;
        _version = run.version;
    }

    internal ValueTweenRun? Live => _run is not null && _run.version == _version ? _run : null;

    TweenRun? ITweenHandle.Run => Live;

    public bool IsActive => Live is not null;

    public bool IsPlaying => Control.IsPlaying(Live);

    public bool IsComplete => Live is { completed: true };

    public float Elapsed => Live?.Elapsed ?? 0f;

    public float Duration => Live?.duration ?? 0f;

    public float Delay => Live?.delay ?? 0f;

    public int CompletedLoops => Live?.completedLoops ?? 0;

    public float LoopProgress => Live?.LoopProgress ?? 0f;

    public string? Id => Live?.id;

    /// <summary>
    /// Plays backwards: the value given when the tween was made becomes its start and is shown at
    /// once (so it holds through a delay), and the value the target has now becomes the end. Call
    /// <see cref="SetRelative"/> first for a start relative to the present value.
    /// </summary>
    public TweenHandle From()
    {
        Live?.ApplyFrom(null);
        return this;
    }

    /// <summary>
    /// Starts at <paramref name="start"/> (shown at once) instead of the target's present value; for
    /// position and scale tweens it means the same number on every axis.
    /// </summary>
    public TweenHandle From(float start) => Live?.applier.Shape switch
    {
        null => this,
        ValueShape.Number => FromValue(TweenApplier.Pack(start)),
        ValueShape.Vector => FromValue(TweenApplier.Pack(new Vector3(start))),
        _ => throw WrongShape(),
    };

    /// <summary>Starts at <paramref name="start"/>; for rotation tweens these are Euler angles in degrees.</summary>
    public TweenHandle From(Vector3 start) => Live?.applier.Shape switch
    {
        null => this,
        ValueShape.Vector => FromValue(TweenApplier.Pack(start)),
        ValueShape.Rotation => FromValue(TweenApplier.Pack(Rotation.Euler(start))),
        _ => throw WrongShape(),
    };

    public TweenHandle From(Color start) => Live?.applier.Shape switch
    {
        null => this,
        ValueShape.Colour => FromValue(TweenApplier.Pack(start)),
        _ => throw WrongShape(),
    };

    public TweenHandle From(Quaternion start) => Live?.applier switch
    {
        null => this,
        EulerApplier => FromValue(TweenApplier.Pack(Rotation.ToEuler(start))),
        { Shape: ValueShape.Rotation } => FromValue(TweenApplier.Pack(Quaternion.Normalize(start))),
        _ => throw WrongShape(),
    };

    private static ArgumentException WrongShape() => new("This start value does not fit what the tween animates.", "start");

    private TweenHandle FromValue(Vector4 start)
    {
        Live?.ApplyFrom(start);
        return this;
    }

    /// <summary>The end is taken as a change from the start (a move by, a turn by). Set before the tween starts.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Live is { } run)
        {
            run.relative = relative;
        }

        return this;
    }

    /// <summary>Plays the animation from its end back to its start (a shake that builds up instead of dying down).</summary>
    public TweenHandle SetInverted(bool inverted = true)
    {
        if (Live is { } run)
        {
            run.inverted = inverted;
        }

        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_run, other._run) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_run, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>
/// A handle of a sequence: build it with Append, Join, Insert and the interval and callback calls
/// before it starts (it starts at the first frame after it was made, unless paused or delayed).
/// </summary>
public readonly struct SequenceHandle : ITweenHandle, IEquatable<SequenceHandle>
{
    private readonly SequenceRun? _run;
    private readonly int _version;

    internal SequenceHandle(SequenceRun run)
    {
        _run = run;
        _version = run.version;
    }

    internal SequenceRun? Live => _run is not null && _run.version == _version ? _run : null;

    TweenRun? ITweenHandle.Run => Live;

    public bool IsActive => Live is not null;

    public bool IsPlaying => Control.IsPlaying(Live);

    public bool IsComplete => Live is { completed: true };

    public float Elapsed => Live?.Elapsed ?? 0f;

    public float Duration => Live?.duration ?? 0f;

    public float Delay => Live?.delay ?? 0f;

    public int CompletedLoops => Live?.completedLoops ?? 0;

    public float LoopProgress => Live?.LoopProgress ?? 0f;

    public string? Id => Live?.id;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public SequenceHandle Append<T>(T tween) where T : struct, ITweenHandle
    {
        var run = Adopt(tween);
        var sequence = run.parent!;
        var at = sequence.duration;
        sequence.Add(run, null, at);
        sequence.lastAppendStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended item, to play alongside it.</summary>
    public SequenceHandle Join<T>(T tween) where T : struct, ITweenHandle
    {
        var run = Adopt(tween);
        var sequence = run.parent!;
        sequence.Add(run, null, sequence.lastAppendStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atSeconds"/> into the sequence.</summary>
    public SequenceHandle Insert<T>(float atSeconds, T tween) where T : struct, ITweenHandle
    {
        var run = Adopt(tween);
        run.parent!.Add(run, null, Math.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later.</summary>
    public SequenceHandle Prepend<T>(T tween) where T : struct, ITweenHandle
    {
        var run = Adopt(tween);
        var sequence = run.parent!;
        sequence.ShiftAll((float)run.FullDuration);
        sequence.Add(run, null, 0f);
        sequence.lastAppendStart = 0f;
        return this;
    }

    public SequenceHandle AppendInterval(float seconds)
    {
        var sequence = Editable();
        sequence.lastAppendStart = sequence.duration;
        sequence.duration += Math.Max(0f, seconds);
        return this;
    }

    public SequenceHandle PrependInterval(float seconds)
    {
        Editable().ShiftAll(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback reaches the present end of the sequence.</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = Editable();
        sequence.lastAppendStart = sequence.duration;
        sequence.Add(null, callback, sequence.duration);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback passes <paramref name="atSeconds"/> (either way in a yoyo).</summary>
    public SequenceHandle InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Editable().Add(null, callback, Math.Max(0f, atSeconds));
        return this;
    }

    private SequenceRun Editable()
    {
        var sequence = Live ?? throw new InvalidOperationException("The sequence is no longer active.");
        if (sequence.Locked)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }

        return sequence;
    }

    /// <summary>Checks that <paramref name="tween"/> can join this sequence and makes the sequence its parent.</summary>
    private TweenRun Adopt<T>(T tween) where T : struct, ITweenHandle
    {
        var sequence = Editable();
        var run = tween.Run ?? throw new ArgumentException("The tween is no longer active.", nameof(tween));
        if (run.parent is not null)
        {
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        }

        if (sequence.Contains(run))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (!ReferenceEquals(run.manager, sequence.manager))
        {
            throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        }

        if (run.started || run.time > 0d)
        {
            throw new ArgumentException("The tween has already started playing on its own.", nameof(tween));
        }

        if (run.loops < 0)
        {
            // An endless child would never let the sequence end; inside a sequence it plays once.
            run.loops = 1;
        }

        run.parent = sequence;
        return run;
    }

    public bool Equals(SequenceHandle other) => ReferenceEquals(_run, other._run) && _version == other._version;

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_run, _version);

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
