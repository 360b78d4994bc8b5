using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Tweens of plain values, sequences, delayed calls, and control of tweens by id or by target.
/// Without an explicit scene these use <see cref="Scene.Current"/>; calls by target use the scene of
/// the target when it is a scene object.
/// </summary>
public static class Tween
{
    /// <summary>Tweens a value read with <paramref name="getter"/> (when the tween starts) and written with <paramref name="setter"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration, Scene? scene = null) =>
        Accessor(AccessorApplier.Float, getter, setter, TweenApplier.Pack(to), duration, scene);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Scene? scene = null) =>
        Accessor(AccessorApplier.Vector, getter, setter, TweenApplier.Pack(to), duration, scene);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color to, float duration, Scene? scene = null) =>
        Accessor(AccessorApplier.Colour, getter, setter, TweenApplier.Pack(to), duration, scene);

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onValue, Scene? scene = null) =>
        Callback(CallbackApplier.Float, TweenApplier.Pack(from), TweenApplier.Pack(to), duration, onValue, scene);

    public static TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue, Scene? scene = null) =>
        Callback(CallbackApplier.Vector, TweenApplier.Pack(from), TweenApplier.Pack(to), duration, onValue, scene);

    public static TweenHandle Value(Color from, Color to, float duration, Action<Color> onValue, Scene? scene = null) =>
        Callback(CallbackApplier.Colour, TweenApplier.Pack(from), TweenApplier.Pack(to), duration, onValue, scene);

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static SequenceHandle Sequence(Scene? scene = null)
    {
        var run = TweenManager.For(scene).RentSequence();
        return new SequenceHandle(run);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (of real time when <paramref name="realTime"/>).</summary>
    public static TweenHandle DelayedCall(float delay, Action callback, bool realTime = false, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var handle = TweenManager.For(scene).Create(NothingApplier.Instance, null, default, 0f);
        var run = handle.Live!;
        run.delay = delay > 0f ? delay : 0f;
        run.realTime = realTime;
        run.onComplete = callback;
        run.ease = Ease.Linear;
        return handle;
    }

    // ---- control by id -----------------------------------------------------------------------

    /// <summary>Kills every tween and sequence with this id; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int Kill(Scene scene, string id, bool complete = false) =>
        Manager(scene, id).Apply(complete ? TweenManager.Bulk.KillAndComplete : TweenManager.Bulk.Kill, id, null);

    /// <summary><see cref="Kill(Scene, string, bool)"/> in the current scene.</summary>
    public static int Kill(string id, bool complete = false) => Current() is { } scene ? Kill(scene, id, complete) : 0;

    public static int Complete(Scene scene, string id) => Manager(scene, id).Apply(TweenManager.Bulk.Complete, id, null);

    /// <summary>Winds every tween with this id back to its start (before its delay unless told otherwise) and pauses it.</summary>
    public static int Rewind(Scene scene, string id, bool includeDelay = true) =>
        Manager(scene, id).Apply(includeDelay ? TweenManager.Bulk.Rewind : TweenManager.Bulk.RewindAfterDelay, id, null);

    public static int Restart(Scene scene, string id) => Manager(scene, id).Apply(TweenManager.Bulk.Restart, id, null);

    public static int Pause(Scene scene, string id) => Manager(scene, id).Apply(TweenManager.Bulk.Pause, id, null);

    public static int Play(Scene scene, string id) => Manager(scene, id).Apply(TweenManager.Bulk.Play, id, null);

    /// <summary>How many live tweens and sequences carry this id.</summary>
    public static int Count(Scene scene, string id) => Manager(scene, id).Apply(TweenManager.Bulk.Count, id, null);

    // ---- control by target -------------------------------------------------------------------

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (the transform, image, label or
    /// material a shortcut animates, or what <c>SetTarget</c> named). Tweens inside sequences are not
    /// matched: kill the sequence. Returns how many.
    /// </summary>
    public static int KillTarget(object target, bool complete = false) =>
        ByTarget(target, complete ? TweenManager.Bulk.KillAndComplete : TweenManager.Bulk.Kill);

    public static int CompleteTarget(object target) => ByTarget(target, TweenManager.Bulk.Complete);

    public static int RewindTarget(object target, bool includeDelay = true) =>
        ByTarget(target, includeDelay ? TweenManager.Bulk.Rewind : TweenManager.Bulk.RewindAfterDelay);

    public static int RestartTarget(object target) => ByTarget(target, TweenManager.Bulk.Restart);

    public static int PauseTarget(object target) => ByTarget(target, TweenManager.Bulk.Pause);

    public static int PlayTarget(object target) => ByTarget(target, TweenManager.Bulk.Play);

    /// <summary>Whether any live tween targets <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => ByTarget(target, TweenManager.Bulk.Count) > 0;

    /// <summary>Kills every tween and sequence of the scene.</summary>
    public static int KillAll(Scene scene, bool complete = false) =>
        TweenManager.Of(scene).Apply(complete ? TweenManager.Bulk.KillAndComplete : TweenManager.Bulk.Kill, null, null);

    private static int ByTarget(object target, TweenManager.Bulk op)
    {
        ArgumentNullException.ThrowIfNull(target);
        var scene = target switch
        {
            Component c => c.Scene,
            GameObject g => g.Scene,
            _ => null,
        } ?? Scene.Current;
        return scene is null ? 0 : TweenManager.Of(scene).Apply(op, null, target);
    }

    private static TweenManager Manager(Scene scene, string id)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(id);
        return TweenManager.Of(scene);
    }

    private static Scene? Current() => Scene.Current;

    private static TweenHandle Accessor(TweenApplier applier, Delegate getter, Delegate setter, Vector4 to, float duration, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var handle = TweenManager.For(scene).Create(applier, null, to, duration);
        var run = handle.Live!;
        run.getter = getter;
        run.setter = setter;
        return handle;
    }

    private static TweenHandle Callback(TweenApplier applier, Vector4 from, Vector4 to, float duration, Delegate onValue, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var handle = TweenManager.For(scene).Create(applier, null, to, duration);
        var run = handle.Live!;
        run.start = from;
        run.startGiven = true;
        run.setter = onValue;
        return handle;
    }
}
