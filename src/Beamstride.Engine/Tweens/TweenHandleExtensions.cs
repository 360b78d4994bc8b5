using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Settings, callbacks and control shared by <see cref="TweenHandle"/> and <see cref="SequenceHandle"/>.
/// Settings return the handle for chaining; every call on an inert handle does nothing. Control calls
/// on a tween inside a sequence do nothing either: control the sequence.
/// </summary>
public static class TweenHandleExtensions
{
    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.ease = ease;
            run.customEase = null;
            run.easeParameter = float.NaN;
            run.easePeriod = 0f;
        }

        return handle;
    }

    /// <summary>An ease with its parameter: the overshoot of back eases, or the amplitude and period of elastic ones.</summary>
    public static T SetEase<T>(this T handle, Ease ease, float overshootOrAmplitude, float period = 0f) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.ease = ease;
            run.customEase = null;
            run.easeParameter = overshootOrAmplitude;
            run.easePeriod = period;
        }

        return handle;
    }

    /// <summary>A custom ease: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for a clean start and end).</summary>
    public static T SetEase<T>(this T handle, Func<float, float> ease) where T : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(ease);
        if (handle.Run is { } run)
        {
            run.ease = Ease.Custom;
            run.customEase = ease;
        }

        return handle;
    }

    /// <summary>Waits this long (on the tween's clock) before starting; a From start value shows during the wait.</summary>
    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            NotNested(run, "delay");
            run.delay = seconds > 0f ? seconds : 0f;
            run.loopEndTime = -1d;
        }

        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 and 1: once).</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            NotNested(run, "loops");
            run.loops = loops < 0 ? -1 : loops;
            run.loopType = loopType;
            run.loopEndTime = -1d;
        }

        return handle;
    }

    /// <summary>A name to control the tween by, with <see cref="Tween.Kill(Scene, string, bool)"/> and the other calls by id.</summary>
    public static T SetId<T>(this T handle, string? id) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.id = id;
        }

        return handle;
    }

    /// <summary>
    /// What the calls by target find this tween by (shortcut tweens set it to what they animate).
    /// A target that is a scene object also ends the tween quietly when it is removed.
    /// </summary>
    public static T SetTarget<T>(this T handle, object? target) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.target = target;
            if (target is EngineObject owner)
            {
                run.LinkTo(owner);
            }
        }

        return handle;
    }

    /// <summary>Ends the tween quietly when <paramref name="owner"/> is removed from its scene (for targets such as materials).</summary>
    public static T SetLink<T>(this T handle, EngineObject? owner) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.LinkTo(owner);
        }

        return handle;
    }

    /// <summary>Plays on real time (true: it runs while the time scale is 0) or on game time (false, the default).</summary>
    public static T SetUpdate<T>(this T handle, bool realTime) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.realTime = realTime;
        }

        return handle;
    }

    /// <summary>False keeps the tween after it completes, so it can be rewound or restarted; kill it when done.</summary>
    public static T SetAutoKill<T>(this T handle, bool autoKill = true) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.autoKill = autoKill;
        }

        return handle;
    }

    /// <summary>When the tween starts playing after its delay (again after a rewind or restart).</summary>
    public static T OnStart<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.onStart = callback;
        }

        return handle;
    }

    /// <summary>After every step that changed the value.</summary>
    public static T OnUpdate<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.onUpdate = callback;
        }

        return handle;
    }

    /// <summary>At the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.onStepComplete = callback;
        }

        return handle;
    }

    /// <summary>When the last loop ends, or when the tween is completed early. Not when it is killed without completing.</summary>
    public static T OnComplete<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.onComplete = callback;
        }

        return handle;
    }

    /// <summary>When the tween dies for any reason: killed, removed after completing, or its target removed.</summary>
    public static T OnKill<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (handle.Run is { } run)
        {
            run.onKill = callback;
        }

        return handle;
    }

    public static T Pause<T>(this T handle) where T : struct, ITweenHandle
    {
        if (TopLevel(handle) is { } run)
        {
            run.playing = false;
        }

        return handle;
    }

    public static T Play<T>(this T handle) where T : struct, ITweenHandle
    {
        if (TopLevel(handle) is { } run)
        {
            run.playing = true;
        }

        return handle;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end and OnComplete runs.</summary>
    public static void Kill<T>(this T handle, bool complete = false) where T : struct, ITweenHandle =>
        TopLevel(handle)?.Kill(complete);

    /// <summary>Jumps to the end at once (an endless tween to the end of its current loop); OnComplete runs.</summary>
    public static void Complete<T>(this T handle) where T : struct, ITweenHandle
    {
        if (TopLevel(handle) is { } run)
        {
            Control.Complete(run);
        }
    }

    /// <summary>Back to the start, paused; with <paramref name="includeDelay"/> the delay will be waited again.</summary>
    public static void Rewind<T>(this T handle, bool includeDelay = true) where T : struct, ITweenHandle =>
        TopLevel(handle)?.Rewind(includeDelay);

    /// <summary>Back to the start and playing again (also after completing, when auto-kill is off).</summary>
    public static void Restart<T>(this T handle, bool includeDelay = true) where T : struct, ITweenHandle
    {
        if (TopLevel(handle) is { } run)
        {
            Control.Restart(run, includeDelay);
        }
    }

    private static TweenRun? TopLevel<T>(T handle) where T : struct, ITweenHandle =>
        handle.Run is { parent: null } run ? run : null;

    private static void NotNested(TweenRun run, string what)
    {
        if (run.parent is not null)
        {
            throw new InvalidOperationException($"Set the {what} of a tween before adding it to a sequence.");
        }
    }
}
