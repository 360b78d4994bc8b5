using System.Numerics;
using System.Runtime.CompilerServices;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Plays the tweens of one scene, once a frame after the timed routines. Game-time tweens advance by
/// the frame's game seconds (so they stand still at time scale 0), real-time ones by its real seconds.
/// Tweens and sequences are pooled here; see the folder's README for the pool's rules.
/// </summary>
public sealed class TweenManager : IUpdateSystem
{
    [ThreadStatic]
    private static Scene? t_lastScene;

    [ThreadStatic]
    private static TweenManager? t_lastManager;

    private readonly Stack<ValueTweenRun> _tweenPool = new();
    private readonly Stack<SequenceRun> _sequencePool = new();

    // Runs created since the last frame wait in _added and join at the start of the next update, so a
    // tween made during Update is played in the same frame, one made by a tween callback in the next.
    // The update reads _runs and writes the survivors to _next, then swaps, so a bulk call made from a
    // callback mid-update sees every run exactly once: processed ones in _next, the rest in _runs.
    private readonly List<TweenRun> _added = new();
    private RunList _runs = new();
    private RunList _next = new();
    private bool _updating;
    private int _cursor;

    public TweenManager(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The ease of tweens that do not set one (shakes, punches and sequences start linear instead).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences alive and not inside a sequence.</summary>
    public int ActiveCount => Apply(Bulk.Count, null, null);

    internal int PooledCount => _tweenPool.Count + _sequencePool.Count;

    /// <summary>The scene's manager, added on first use.</summary>
    public static TweenManager Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ReferenceEquals(scene, t_lastScene) && t_lastManager is not null)
        {
            return t_lastManager;
        }

        var manager = scene.GetOrAddSystem(static s => new TweenManager(s));
        t_lastScene = scene;
        t_lastManager = manager;
        return manager;
    }

    /// <summary>The manager for a target: its object's scene, else the current one.</summary>
    internal static TweenManager For(object? target)
    {
        var scene = target switch
        {
            Component c => c.Scene,
            GameObject g => g.Scene,
            _ => null,
        };

        return Of(scene ?? Scene.Current ?? throw NoScene());
    }

    internal static TweenManager For(Scene? scene) => Of(scene ?? Scene.Current ?? throw NoScene());

    private static InvalidOperationException NoScene() =>
        new("A tween needs a scene: create one first, or pass the scene explicitly.");

    public void Update()
    {
        for (var i = 0; i < _added.Count; i++)
        {
            _runs.Add(_added[i]);
        }

        _added.Clear();
        var clock = Scene.Clock;
        var gameDelta = clock.FrameDeltaTime;
        var realDelta = clock.UnscaledDeltaTime;
        _next.Clear(_runs.Count);
        _updating = true;
        try
        {
            // The guard sits outside the pass so the pass itself stays lean; a run that throws (a
            // setter or custom ease, not a callback: those are caught where they are raised) is
            // reported once and ended, and the pass resumes with the next run.
            var from = 0;
            while (from < _runs.Count)
            {
                try
                {
                    from = Pass(from, gameDelta, realDelta);
                }
                catch (Exception e)
                {
                    var run = _runs.Items[_cursor].Run;
                    Report(e, "update", run);
                    run.Die(true);
                    Keep(run, _next);
                    from = _cursor + 1;
                }
            }
        }
        finally
        {
            _updating = false;
            (_runs, _next) = (_next, _runs);
            _next.Clear(0);
        }
    }

    /// <summary>Plays runs from index <paramref name="from"/> on and keeps the live ones; returns where it stopped.</summary>
    private int Pass(int from, float gameDelta, float realDelta)
    {
        // Nothing adds to _runs during the pass (new runs wait in _added), so its array stays put.
        var items = _runs.Items;
        var count = _runs.Count;
        var next = _next;
        for (var i = from; i < count; i++)
        {
            _cursor = i;
            var run = items[i].Run;
            if (run.alive && run.parent is null)
            {
                Advance(run, gameDelta, realDelta);
            }

            Keep(run, next);
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Keep(TweenRun run, RunList next)
    {
        if (run.alive && run.parent is null)
        {
            next.Add(run);
        }
        else
        {
            run.inList = false;
            if (!run.alive && run.parent is null)
            {
                Recycle(run);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Advance(TweenRun run, float gameDelta, float realDelta)
    {
        if (run.LinkGone)
        {
            // The target went away: no error and no completion, only the kill notice.
            run.Die(true);
            return;
        }

        if (!run.playing || run.completed)
        {
            return;
        }

        var delta = run.realTime ? realDelta : gameDelta;
        if (delta <= 0f)
        {
            return;
        }

        var t = run.time + delta;
        if (run is ValueTweenRun tween && t < tween.loopEndTime && t >= tween.loopStartTime)
        {
            tween.PlayWithin(t);
            return;
        }

        run.Advance(t);
        if (run.alive && run.completed && run.autoKill && run.parent is null)
        {
            run.Die(true);
        }
    }

    internal void Report(Exception e, string what, TweenRun run) =>
        Scene.ReportException(e, run.id is null ? $"tween {what}" : $"tween '{run.id}' {what}");

    // ---- pool --------------------------------------------------------------------------------

    internal ValueTweenRun RentTween()
    {
        var run = _tweenPool.Count > 0 ? _tweenPool.Pop() : new ValueTweenRun();
        run.Reset(this);
        run.inList = true;
        _added.Add(run);
        return run;
    }

    internal SequenceRun RentSequence()
    {
        var run = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceRun();
        run.Reset(this);
        run.inList = true;
        _added.Add(run);
        return run;
    }

    /// <summary>Back to the pool; only for dead runs that no list holds any more.</summary>
    private void Recycle(TweenRun run)
    {
        if (run is SequenceRun sequence)
        {
            foreach (var e in sequence.entries)
            {
                if (e.Run is not { } child)
                {
                    continue;
                }

                child.parent = null;
                if (!child.inList)
                {
                    // Still listed (added this frame): the list's next pass pools it.
                    Recycle(child);
                }
            }

            sequence.Clear();
            _sequencePool.Push(sequence);
        }
        else
        {
            run.Clear();
            _tweenPool.Push((ValueTweenRun)run);
        }
    }

    internal TweenHandle Create(TweenApplier applier, object? target, Vector4 end, float duration)
    {
        var run = RentTween();
        run.applier = applier;
        run.target = target;
        run.LinkTo(target as EngineObject);
        run.end = end;
        run.duration = duration > 0f ? duration : 0f;
        run.ease = DefaultEase;
        return new TweenHandle(run);
    }

    // ---- bulk control ------------------------------------------------------------------------

    internal enum Bulk
    {
        Count,
        Kill,
        KillAndComplete,
        Complete,
        Rewind,
        RewindAfterDelay,
        Restart,
        Pause,
        Play,
    }

    /// <summary>
    /// Applies <paramref name="op"/> to every live top-level run with this id, or this target, or to
    /// all when both are null, and returns how many matched. Each run is visited once, as the lists
    /// stood when the call began: runs made by callbacks during the call are left alone.
    /// </summary>
    internal int Apply(Bulk op, string? id, object? target)
    {
        var matched = 0;
        var addedCount = _added.Count;
        if (_updating)
        {
            var nextCount = _next.Count;
            var runsCount = _runs.Count;
            for (var i = 0; i < nextCount; i++)
            {
                matched += Visit(_next.Items[i].Run, op, id, target);
            }

            for (var i = _cursor; i < runsCount; i++)
            {
                matched += Visit(_runs.Items[i].Run, op, id, target);
            }
        }
        else
        {
            var runsCount = _runs.Count;
            for (var i = 0; i < runsCount; i++)
            {
                matched += Visit(_runs.Items[i].Run, op, id, target);
            }
        }

        for (var i = 0; i < addedCount; i++)
        {
            matched += Visit(_added[i], op, id, target);
        }

        return matched;
    }

    private static int Visit(TweenRun run, Bulk op, string? id, object? target)
    {
        if (!run.alive || run.parent is not null)
        {
            return 0;
        }

        if (id is not null ? !string.Equals(run.id, id, StringComparison.Ordinal) : target is not null && !ReferenceEquals(run.target, target))
        {
            return 0;
        }

        switch (op)
        {
            case Bulk.Kill:
                run.Kill(false);
                break;
            case Bulk.KillAndComplete:
                run.Kill(true);
                break;
            case Bulk.Complete:
                Control.Complete(run);
                break;
            case Bulk.Rewind:
                run.Rewind(true);
                break;
            case Bulk.RewindAfterDelay:
                run.Rewind(false);
                break;
            case Bulk.Restart:
                Control.Restart(run, true);
                break;
            case Bulk.Pause:
                run.playing = false;
                break;
            case Bulk.Play:
                run.playing = true;
                break;
        }

        return 1;
    }

    /// <summary>
    /// A plain growable list of runs. The slots are structs so storing a run skips the array
    /// covariance check that a run array would need on every write.
    /// </summary>
    private sealed class RunList
    {
        public Slot[] Items = new Slot[64];
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(TweenRun run)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }

            Items[Count++].Run = run;
        }

        /// <summary>Empties the list (dropping its references) and makes room for <paramref name="capacity"/> runs.</summary>
        public void Clear(int capacity)
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
            if (Items.Length < capacity)
            {
                Items = new Slot[Math.Max(capacity, Items.Length * 2)];
            }
        }
    }

    private struct Slot
    {
        public TweenRun Run;
    }
}
