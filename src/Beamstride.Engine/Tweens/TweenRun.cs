using System.Runtime.CompilerServices;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tweens;

/// <summary>Which callbacks a move along the timeline may raise.</summary>
internal enum CallbackMode : byte
{
    /// <summary>None: rewinds and the internal resets of restart loops.</summary>
    Silent,

    /// <summary>Start, update and complete only: a jump to the end (Complete) skips what lies between.</summary>
    Jump,

    /// <summary>Everything: ordinary playback.</summary>
    Play,
}

/// <summary>
/// What tweens and sequences share: settings, callbacks and the timeline. The timeline runs from 0
/// through the delay, then loop after loop; <see cref="Goto"/> moves to any point of it and raises the
/// callbacks crossed on the way, so frame playback, jumps and a parent sequence all use one path.
/// </summary>
/// <remarks>
/// Runs are pooled by their <see cref="TweenManager"/>. <see cref="version"/> grows when a run dies, so a
/// handle taken before that (which remembers the version it saw) goes inert, also after the object is
/// handed out again for another tween.
/// </remarks>
internal abstract class TweenRun
{
    internal TweenManager manager = null!;
    internal int version;
    internal bool alive;

    /// <summary>Still referenced from one of the manager's lists; only the list's owner may pool it then.</summary>
    internal bool inList;

    /// <summary>The sequence that plays this run; null for a run the manager plays itself.</summary>
    internal SequenceRun? parent;

    internal float delay;
    internal float duration;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal float easeParameter;
    internal float easePeriod;
    internal Func<float, float>? customEase;
    internal string? id;
    internal object? target;
    internal EngineObject? link;

    /// <summary><see cref="link"/> when it is a component, checked without a virtual call (see <see cref="LinkGone"/>).</summary>
    private Component? _linkedComponent;
    internal bool realTime;
    internal bool autoKill;
    internal bool playing;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    /// <summary>Position on the whole timeline, delay included.</summary>
    internal double time;
    internal bool started;

    /// <summary>Start and end values are known (read from the target, given, or fixed by From).</summary>
    internal bool resolved;
    internal bool completed;
    internal int completedLoops;

    /// <summary>Set by a sequence when this child's target went away: the child is skipped from then on.</summary>
    internal bool gone;

    /// <summary>
    /// Timeline span of the loop being shown; a frame that stays inside it needs none of the loop
    /// and end bookkeeping of <see cref="Goto"/>. Negative end: no such span (not started, complete).
    /// </summary>
    internal double loopStartTime;
    internal double loopEndTime = -1d;

    /// <summary>While completing an endless run: the loop count it finishes at.</summary>
    private int _finishLoops;

    /// <summary>Grows on every move or control call, so a callback that moved the run stops the outer move.</summary>
    private int _stamp;

    internal int Stamp => _stamp;

    /// <summary>Loops as played: endless stays -1 (unless completing), an empty run plays once.</summary>
    internal int LoopCount
    {
        get
        {
            if (loops >= 0)
            {
                return loops == 0 ? 1 : loops;
            }

            if (_finishLoops > 0)
            {
                return _finishLoops;
            }

            return duration > 0f ? -1 : 1;
        }
    }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullDuration
    {
        get
        {
            var count = LoopCount;
            return count < 0 ? double.PositiveInfinity : delay + ((double)duration * count);
        }
    }

    /// <summary>
    /// The linked object has been removed. Checked for every tween every frame, so for components it
    /// reads the component's own removal flag: the scene sets it on every component of a removed
    /// object, and reading it saves visiting the object itself.
    /// </summary>
    internal bool LinkGone => _linkedComponent is not null ? _linkedComponent.destroyed : link is not null && link.IsDestroyed;

    internal void LinkTo(EngineObject? owner)
    {
        link = owner;
        _linkedComponent = owner as Component;
    }

    internal TweenRun Root
    {
        get
        {
            var run = this;
            while (run.parent is not null)
            {
                run = run.parent;
            }

            return run;
        }
    }

    internal virtual void Reset(TweenManager owner)
    {
        manager = owner;
        alive = true;
        parent = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        easeParameter = float.NaN;
        easePeriod = 0f;
        customEase = null;
        id = null;
        target = null;
        LinkTo(null);
        realTime = false;
        autoKill = true;
        playing = true;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        time = 0d;
        started = false;
        resolved = false;
        completed = false;
        completedLoops = 0;
        gone = false;
        _finishLoops = 0;
        loopEndTime = -1d;
    }

    /// <summary>Drops every reference the run holds, so a pooled run keeps nothing alive.</summary>
    internal virtual void Clear()
    {
        parent = null;
        customEase = null;
        id = null;
        target = null;
        LinkTo(null);
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    /// <summary>The eased progress; the default ease is worked out in place, the rest through the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float EaseAt(float progress) => ease == Ease.OutQuad ? progress * (2f - progress) : EaseOther(progress);

    private float EaseOther(float progress) => ease switch
    {
        Ease.Linear => progress,
        Ease.Custom when customEase is not null => customEase(progress),
        _ => Easing.Evaluate(ease, progress, easeParameter, easePeriod),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int NextStamp() => ++_stamp;

    /// <summary>Fixes the start (and a relative end) the first time the run starts.</summary>
    protected abstract void Resolve();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="position"/> seconds into it.</summary>
    protected abstract void SeekLoop(int loop, float position, CallbackMode mode);

    /// <summary>Puts the target back as it was before the run started.</summary>
    protected abstract void ShowStart();

    /// <summary>Plays on to <paramref name="t"/>, taking the short way when it stays inside the loop being shown.</summary>
    internal void Advance(double t)
    {
        if (t >= loopEndTime || t < loopStartTime)
        {
            Goto(t, CallbackMode.Play);
            return;
        }

        var stamp = ++_stamp;
        time = t;
        SeekLoop(completedLoops, (float)(t - loopStartTime), CallbackMode.Play);
        if (stamp == _stamp && onUpdate is not null)
        {
            Raise(onUpdate, "OnUpdate", stamp);
        }
    }

    /// <summary>Moves to <paramref name="t"/> on the timeline (clamped to its end), raising the callbacks that <paramref name="mode"/> allows.</summary>
    internal void Goto(double t, CallbackMode mode)
    {
        var stamp = ++_stamp;
        loopEndTime = -1d;
        var loopCount = LoopCount;
        var full = loopCount < 0 ? double.PositiveInfinity : delay + ((double)duration * loopCount);
        if (t > full)
        {
            t = full;
        }

        var forward = t >= time;
        time = t < 0d ? 0d : t;
        if (t < delay)
        {
            loopEndTime = -1d;
            if (started)
            {
                started = false;
                completed = false;
                completedLoops = 0;
                ShowStart();
            }

            return;
        }

        if (!started)
        {
            started = true;
            if (!resolved)
            {
                resolved = true;
                Resolve();
            }

            if (mode != CallbackMode.Silent && onStart is not null && !Raise(onStart, "OnStart", stamp))
            {
                return;
            }
        }

        int loop;
        float position;
        var atEnd = loopCount >= 0 && t >= full;
        if (atEnd)
        {
            loop = loopCount - 1;
            position = duration;
        }
        else
        {
            var local = t - delay;
            loop = (int)Math.Floor(local / duration);
            if (loopCount >= 0 && loop >= loopCount)
            {
                loop = loopCount - 1;
            }

            position = (float)(local - (loop * (double)duration));
            if (position > duration)
            {
                position = duration;
            }
        }

        // Set before any callback runs, so a callback that moves the run replaces it.
        if (!atEnd && mode == CallbackMode.Play)
        {
            loopStartTime = delay + (loop * (double)duration);
            loopEndTime = loopStartTime + duration;
        }

        if (forward && mode == CallbackMode.Play)
        {
            // Every loop end crossed on the way counts, also when a long frame crosses several.
            while (completedLoops < loop)
            {
                SeekLoop(completedLoops, duration, mode);
                if (stamp != _stamp)
                {
                    return;
                }

                completedLoops++;
                if (onStepComplete is not null && !Raise(onStepComplete, "OnStepComplete", stamp))
                {
                    return;
                }
            }
        }
        else if (forward || completedLoops > loop || completed)
        {
            completedLoops = loop;
            completed = false;
        }

        SeekLoop(loop, position, mode);
        if (stamp != _stamp)
        {
            return;
        }

        if (mode != CallbackMode.Silent && onUpdate is not null && !Raise(onUpdate, "OnUpdate", stamp))
        {
            return;
        }

        if (atEnd && !completed)
        {
            completed = true;
            completedLoops = loopCount;
            if (mode == CallbackMode.Play && onStepComplete is not null && !Raise(onStepComplete, "OnStepComplete", stamp))
            {
                return;
            }

            if (mode != CallbackMode.Silent && onComplete is not null)
            {
                Raise(onComplete, "OnComplete", stamp);
            }
        }
    }

    /// <summary>Runs a callback, reporting what it throws; false when the callback moved or killed this run.</summary>
    internal bool Raise(Action callback, string name, int stamp)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            manager.Report(e, name, this);
        }

        return stamp == _stamp && alive;
    }

    /// <summary>Jumps to the end (for endless loops, the end of the current loop); OnComplete runs, steps in between are skipped.</summary>
    internal void CompleteNow()
    {
        if (!alive || completed)
        {
            return;
        }

        if (loops < 0 && duration > 0f)
        {
            _finishLoops = completedLoops + 1;
        }

        Goto(FullDuration, CallbackMode.Jump);
    }

    internal void Rewind(bool includeDelay)
    {
        _stamp++;
        loopEndTime = -1d;
        if (started)
        {
            ShowStart();
        }

        started = false;
        completed = false;
        completedLoops = 0;
        _finishLoops = 0;
        time = includeDelay ? 0d : delay;
        playing = false;
    }

    /// <summary>Ends the run: handles go inert at once, the object returns to the pool at the next frame.</summary>
    internal void Die(bool raiseOnKill)
    {
        if (!alive)
        {
            return;
        }

        alive = false;
        version++;
        _stamp++;
        loopEndTime = -1d;
        OnDied(raiseOnKill);
        if (raiseOnKill && onKill is not null)
        {
            Raise(onKill, "OnKill", _stamp);
        }
    }

    protected virtual void OnDied(bool raiseOnKill)
    {
    }

    internal void Kill(bool complete)
    {
        if (!alive)
        {
            return;
        }

        if (complete && !completed)
        {
            if (LinkGone)
            {
                Die(true);
                return;
            }

            CompleteNow();
        }

        Die(true);
    }

    /// <summary>Fraction 0..1 of the current loop that has played, whatever its direction.</summary>
    internal float LoopProgress
    {
        get
        {
            if (completed)
            {
                return 1f;
            }

            if (!started || duration <= 0f)
            {
                return 0f;
            }

            var local = time - delay - (completedLoops * (double)duration);
            return (float)Math.Clamp(local / duration, 0d, 1d);
        }
    }

    internal float Elapsed => (float)Math.Max(0d, time - delay);
}
