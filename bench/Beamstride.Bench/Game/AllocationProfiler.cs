/*
 * Attributes managed allocations to their causes in two independent ways. AllocationProfiler swaps
 * the scene's step delegates, systems and routine enumerators for wrappers that call Begin and End
 * around the real work; these keep a stack of open calls, and EndFrame folds the finished ones
 * into the totals that Rows reports. The caller installs once, calls WrapRoutines before and
 * EndFrame after each frame, and uninstalls at the end. Begin and End must pair up on one thread.
 * AllocationTypeSampler uses no wrappers: it listens to the runtime's events and sums bytes by
 * type name while recording is on.
 */
using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime.InteropServices;
using Beamstride.Engine.Core;

namespace Beamstride.Bench.Game;

/// <summary>
/// Charges the bytes a frame allocates to what allocated them: each behaviour type's frame step
/// and each scene system's phase call, exclusive of anything nested inside (a spawner's Update that
/// wakes a new enemy is charged for the spawn, the enemy's Awake for itself). It reaches into the
/// scene by reflection so the engine needs no profiling hooks of its own; only a bench does this.
/// </summary>
internal sealed class AllocationProfiler
{
    /// <summary>
    /// These collections start with room to spare, since growth during a frame would itself show up
    /// as allocated bytes.
    /// </summary>
    private readonly Dictionary<string, Tally> _tallies = new(256);
    private readonly Dictionary<string, Tally> _steadyTallies = new(256);
    /// <summary>
    /// Calls wait here until the frame is over, because only then is it known whether the frame was
    /// steady.
    /// </summary>
    private readonly List<(string Key, long Bytes)> _frameLog = new(1 << 14);
    private readonly Stack<Frame> _open = new(16);
    /// <summary>
    /// Owner is null for the static fields that hold the step delegates.
    /// </summary>
    private readonly List<(object Owner, FieldInfo Field, object Original)> _patchedFields = new();
    private readonly List<(System.Collections.IList List, int Index, object Original)> _patchedSystems = new();

    private sealed class Tally
    {
        public long Bytes;
        public long Calls;
        public long CallsThatAllocated;
        public readonly List<long> Sizes = new();
    }

    private struct Frame
    {
        public string Key;
        public long Start;
        /// <summary>
        /// Bytes spent in calls nested directly in this one, with whatever those calls nested in
        /// turn; End subtracts them.
        /// </summary>
        public long Children;
    }

    public void Begin(string key)
    {
        _open.Push(new Frame { Key = key, Start = GC.GetAllocatedBytesForCurrentThread() });
    }

    public void End()
    {
        // Read before the pop and the log entry, so End's own work is not charged to the call that
        // is ending.
        var now = GC.GetAllocatedBytesForCurrentThread();
        var frame = _open.Pop();
        var inclusive = now - frame.Start;
        // A spawner's Update that allocates 1000 bytes, 300 of them in a nested measured call, is
        // logged with 700 and the nested call with 300.
        var exclusive = inclusive - frame.Children;
        _frameLog.Add((frame.Key, exclusive));

        // The log itself may have grown; keep that out of the parent.
        var after = GC.GetAllocatedBytesForCurrentThread();
        if (_open.Count > 0)
        {
            // The stack hands out copies of the struct, so the parent has to be popped, changed
            // and pushed back for the sum to stick.
            var parent = _open.Pop();
            parent.Children += after - frame.Start;
            _open.Push(parent);
        }
    }

    /// <summary>Folds the frame's calls into the tallies; a steady frame's also into the steady ones.</summary>
    public void EndFrame(bool steady)
    {
        foreach (var (key, bytes) in _frameLog)
        {
            Add(_tallies, key, bytes);
            if (steady)
            {
                Add(_steadyTallies, key, bytes);
            }
        }

        _frameLog.Clear();
    }

    private static void Add(Dictionary<string, Tally> tallies, string key, long bytes)
    {
        if (!tallies.TryGetValue(key, out var tally))
        {
            tally = new Tally();
            tallies.Add(key, tally);
        }

        tally.Bytes += bytes;
        tally.Calls++;
        // Calls that allocate nothing still count as calls but stay out of the sizes, so the
        // median describes only calls that cost something.
        if (bytes > 0)
        {
            tally.CallsThatAllocated++;
            tally.Sizes.Add(bytes);
        }
    }

    /// <summary>Per place: bytes, calls, calls that allocated and the median bytes of such a call.</summary>
    public IEnumerable<(string Key, long Bytes, long Calls, long CallsThatAllocated, long MedianAllocation)> Rows(bool steadyOnly) =>
        (steadyOnly ? _steadyTallies : _tallies).Select(t => (t.Key, t.Value.Bytes, t.Value.Calls, t.Value.CallsThatAllocated, Median(t.Value.Sizes)));

    private static long Median(List<long> sizes)
    {
        if (sizes.Count == 0)
        {
            return 0;
        }

        var sorted = sizes.Order().ToList();
        // An even count takes the upper of the two middle values: 24, 40, 64, 96 gives 64.
        return sorted[sorted.Count / 2];
    }

    /// <summary>Wraps the scene's per-behaviour step delegates and its systems' phase calls.</summary>
    public void Install(Scene scene)
    {
        PatchBehaviourSteps();
        PatchSystems(scene);
    }

    public void Uninstall()
    {
        foreach (var (owner, field, original) in _patchedFields)
        {
            field.SetValue(owner, original);
        }

        // Each original goes back to the index it was taken from, which relies on the system lists
        // keeping their order and length since Install.
        foreach (var (list, index, original) in _patchedSystems)
        {
            list[index] = original;
        }

        _patchedFields.Clear();
        _patchedSystems.Clear();
    }

    /// <summary>
    /// Wraps the enumerators of every running timed routine, so each routine's resumptions are
    /// charged to it. Call before each frame: routines started or nested since are picked up then.
    /// </summary>
    public void WrapRoutines(Scene scene)
    {
        // A routine held in either list gets wrapped, and a renamed field throws here instead of
        // silently leaving routines uncharged.
        foreach (var name in new[] { "_running", "_added" })
        {
            var field = typeof(CoroutineScheduler).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"The routine scheduler has no field {name} any more; update the profiler.");
            foreach (var coroutine in (List<Coroutine>)field.GetValue(scene.Coroutines)!)
            {
                var stack = coroutine.stack;
                // A newly nested routine puts a bare enumerator on top of wrapped ones, so the top
                // alone tells whether there is anything to wrap. The count is tested first because
                // Peek throws on an empty stack.
                if (stack.Count == 0 || stack.Peek() is MeasuredRoutine)
                {
                    continue;
                }

                var items = stack.ToArray();
                stack.Clear();
                // ToArray lists the top first, so pushing from the last item back keeps the order:
                // wrapped A under bare B reads as [B, A], and A is pushed before B. Entries
                // already wrapped go back as they are, or their resumptions would be counted
                // twice.
                for (var i = items.Length - 1; i >= 0; i--)
                {
                    stack.Push(items[i] is MeasuredRoutine ? items[i] : new MeasuredRoutine(items[i], this));
                }
            }
        }
    }

    private sealed class MeasuredRoutine(System.Collections.IEnumerator inner, AllocationProfiler profiler) : System.Collections.IEnumerator
    {
        /// <summary>
        /// Built once when the routine is wrapped, so a resumption does not allocate its own label.
        /// </summary>
        private readonly string _key = $"[routine] {RoutineName(inner.GetType())}";

        public object? Current => inner.Current;

        public bool MoveNext()
        {
            profiler.Begin(_key);
            try
            {
                return inner.MoveNext();
            }
            finally
            {
                // The finally keeps the stack of open calls balanced when the routine throws;
                // without it, later calls would close the wrong entry.
                profiler.End();
            }
        }

        public void Reset() => inner.Reset();

        private static string RoutineName(Type type) =>
            type.DeclaringType is { } owner ? $"{owner.Name}.{type.Name}" : type.Name;
    }

    // The scene steps behaviours through cached static lambdas (b => b.Update() and so on). Each is
    // identified by calling it on a probe that records which step ran, then swapped for a wrapper.
    private void PatchBehaviourSteps()
    {
        foreach (var nested in typeof(Scene).GetNestedTypes(BindingFlags.NonPublic))
        {
            foreach (var field in nested.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A delegate that has not been cached yet reads as null and is skipped, so the
                // scene must have run its steps before Install. Init-only fields are passed over,
                // since they cannot be swapped.
                if (field.FieldType != typeof(Action<Behaviour>) || field.IsInitOnly || field.GetValue(null) is not Action<Behaviour> original)
                {
                    continue;
                }

                var step = Probe.Identify(original);
                // Null means that the probe saw no step run or that the delegate threw, and such a
                // delegate stays as it is.
                if (step is null)
                {
                    continue;
                }

                // One table per step, so a label is built only the first time a type is met. The
                // lookup comes before Begin to keep that string out of the behaviour's own bytes.
                var names = new Dictionary<Type, string>();
                Action<Behaviour> wrapper = b =>
                {
                    var type = b.GetType();
                    if (!names.TryGetValue(type, out var key))
                    {
                        key = $"{type.Name}.{step}";
                        names.Add(type, key);
                    }

                    Begin(key);
                    try
                    {
                        original(b);
                    }
                    finally
                    {
                        End();
                    }
                };
                field.SetValue(null, wrapper);
                // The field is static, so the wrapper is in effect for any scene in the process
                // until Uninstall puts the original back.
                _patchedFields.Add((null!, field, original));
            }
        }
    }

    private void PatchSystems(Scene scene)
    {
        foreach (var name in new[] { "_fixedSystems", "_earlySystems", "_updateSystems", "_lateSystems", "_endSystems" })
        {
            var field = typeof(Scene).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"Scene has no field {name} any more; update the profiler.");
            // The untyped IList lets one loop handle lists of different element types.
            var list = (System.Collections.IList)field.GetValue(scene)!;
            for (var i = 0; i < list.Count; i++)
            {
                var system = (ISceneSystem)list[i]!;
                list[i] = new MeasuredSystem(system, this);
                _patchedSystems.Add((list, i, system));
            }
        }
    }

    /// <summary>
    /// Implements all five phase interfaces so that it fits whichever list it replaces an entry in.
    /// The casts hold because the scene calls only the phase of the list the wrapper sits in; a
    /// system found in several lists gets a wrapper in each.
    /// </summary>
    private sealed class MeasuredSystem(ISceneSystem inner, AllocationProfiler profiler)
        : IFixedStepSystem, IEarlyUpdateSystem, IUpdateSystem, ILateUpdateSystem, IEndOfFrameSystem
    {
        private readonly string _fixed = $"[system] {inner.GetType().Name}.FixedStep";
        private readonly string _early = $"[system] {inner.GetType().Name}.EarlyUpdate";
        private readonly string _update = $"[system] {inner.GetType().Name}.Update";
        private readonly string _late = $"[system] {inner.GetType().Name}.LateUpdate";
        private readonly string _end = $"[system] {inner.GetType().Name}.EndOfFrame";

        public int Order => inner.Order;

        // No delegates here: the wrapper must not allocate what it measures.
        public void FixedStep(float deltaTime)
        {
            profiler.Begin(_fixed);
            try
            {
                ((IFixedStepSystem)inner).FixedStep(deltaTime);
            }
            finally
            {
                profiler.End();
            }
        }

        public void EarlyUpdate()
        {
            profiler.Begin(_early);
            try
            {
                ((IEarlyUpdateSystem)inner).EarlyUpdate();
            }
            finally
            {
                profiler.End();
            }
        }

        public void Update()
        {
            profiler.Begin(_update);
            try
            {
                ((IUpdateSystem)inner).Update();
            }
            finally
            {
                profiler.End();
            }
        }

        public void LateUpdate()
        {
            profiler.Begin(_late);
            try
            {
                ((ILateUpdateSystem)inner).LateUpdate();
            }
            finally
            {
                profiler.End();
            }
        }

        public void EndOfFrame()
        {
            profiler.Begin(_end);
            try
            {
                ((IEndOfFrameSystem)inner).EndOfFrame();
            }
            finally
            {
                profiler.End();
            }
        }
    }

    private sealed class Probe : Behaviour
    {
        private static string? _ran;

        public static string? Identify(Action<Behaviour> step)
        {
            GameObject probeObject;
            // The detached scope keeps the probe object out of the scene being measured.
            using (Scene.DetachedScope())
            {
                probeObject = new GameObject("allocation probe");
            }

            var probe = probeObject.AddComponent<Probe>();
            // Cleared after AddComponent, which may already have run Awake or OnEnable on the
            // probe and left a name behind.
            _ran = null;
            try
            {
                step(probe);
            }
            catch (Exception)
            {
                return null;
            }

            return _ran;
        }

        /// <summary>
        /// Each override records its own name. A step with no override here would leave _ran null
        /// and go unwrapped.
        /// </summary>
        protected override void Awake() => _ran = "Awake";

        protected override void Start() => _ran = "Start";

        protected override void Update() => _ran = "Update";

        protected override void LateUpdate() => _ran = "LateUpdate";

        protected override void FixedUpdate() => _ran = "FixedUpdate";

        protected override void OnEnable() => _ran = "OnEnable";

        protected override void OnDisable() => _ran = "OnDisable";

        protected override void OnDestroy() => _ran = "OnDestroy";
    }
}

/// <summary>
/// Samples what the runtime allocates, by type, through its own allocation events (one about every
/// 100 kB): a coarse but unbiased view that also sees what the profiler's wrappers cannot.
/// </summary>
internal sealed class AllocationTypeSampler : EventListener
{
    private readonly Dictionary<string, long> _bytesByType = new();
    /// <summary>
    /// Events can arrive on a thread other than the one that reads the table, so both sides take
    /// this lock.
    /// </summary>
    private readonly object _gate = new();
    private volatile bool _recording;
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    public void Record(bool on) => _recording = on;

    public List<(string Type, long Bytes)> Snapshot()
    {
        lock (_gate)
        {
            return _bytesByType.Select(kv => (kv.Key, kv.Value)).OrderByDescending(r => r.Value).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The base constructor already reports the sources that exist by then, before a
        // constructor body of this class would run, so nothing here may depend on one.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matching only the start of the name also accepts versioned names such as
        // GCAllocationTick_V4.
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }

        var names = e.PayloadNames!;
        string? type = null;
        long amount = 0;
        for (var i = 0; i < names.Count; i++)
        {
            switch (names[i])
            {
                case "TypeName":
                    type = e.Payload[i] as string;
                    break;
                case "AllocationAmount64":
                    amount = Convert.ToInt64(e.Payload[i]);
                    break;
                // The 64-bit amount wins in either order: it overwrites an earlier
                // AllocationAmount, and once it is set the guard skips a later one.
                case "AllocationAmount" when amount == 0:
                    amount = Convert.ToInt64(e.Payload[i]);
                    break;
            }
        }

        if (type is null)
        {
            return;
        }

        lock (_gate)
        {
            // A type met for the first time gets a slot of 0, and the ref adds to it with a single
            // lookup. The ref is valid only while no entry is added or removed, which the lock
            // ensures.
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_bytesByType, type, out _);
            slot += amount;
        }
    }
}
