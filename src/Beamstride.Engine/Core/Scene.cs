using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Input;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Core;

/// <summary>Services a scene is built with; anything left out gets a sensible default.</summary>
public sealed class SceneOptions
{
    public EngineLog? Log { get; init; }

    public ResourceRegistry? Resources { get; init; }

    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>Where the game keeps what must outlive the session; in memory unless given.</summary>
    public ISettingsStore? Settings { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Shuffle the order inside each lifecycle wave with this seed (tests use it to prove wiring does not depend on order).</summary>
    public int? LifecycleShuffleSeed { get; init; }
}

/// <summary>
/// One live scene: its objects, their lifecycle and the frame loop, plus the services objects use
/// (clock, random source, input, screen, audio, resources, log, timed routines, engine systems).
/// </summary>
/// <remarks>
/// Frame order: input, Start of new components, fixed steps (components' FixedUpdate, then
/// fixed-step systems such as physics and its contacts), Start of components made during them,
/// early systems (interface pointer dispatch), Update, timed routines, update systems (tweens),
/// LateUpdate, late systems (camera rig), render, end-of-frame systems, removals. Each step of
/// <see cref="Behaviour"/> says when it runs and what it may rely on.
/// </remarks>
public sealed class Scene : IDisposable
{
    [ThreadStatic]
    private static Scene? t_current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _removals = new();
    private readonly List<(EngineObject Target, double Due)> _delayedRemovals = new();
    private readonly List<ISceneSystem> _systems = new();
    private readonly List<ISceneSystem> _systemsToJoin = new();
    private int _systemPasses;
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IEarlyUpdateSystem> _earlySystems = new();
    private readonly List<IUpdateSystem> _updateSystems = new();
    private readonly List<ILateUpdateSystem> _lateSystems = new();
    private readonly List<IEndOfFrameSystem> _endSystems = new();
    private readonly BehaviourList _updaters = new(static b => b.updateSlot, static (b, s) => b.updateSlot = s);
    private readonly BehaviourList _lateUpdaters = new(static b => b.lateUpdateSlot, static (b, s) => b.lateUpdateSlot = s);
    private readonly BehaviourList _fixedUpdaters = new(static b => b.fixedUpdateSlot, static (b, s) => b.fixedUpdateSlot = s);
    private readonly Stack<List<Transform>> _childSnapshots = new();
    private readonly System.Random? _waveShuffle;

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Log = options.Log ?? new EngineLog();
        Resources = options.Resources ?? new ResourceRegistry();
        Seed = options.Seed;
        Random = new RandomSource(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore();
        Audio = new AudioSystem(options.AudioOutput ?? new RecordingAudioOutput());
        Coroutines = new CoroutineScheduler(this);
        Services = new SceneServices(this);
        if (options.LifecycleShuffleSeed is { } seed)
        {
            _waveShuffle = new System.Random(seed);
        }

        t_current = this;
    }

    /// <summary>The scene that objects created with <c>new GameObject()</c> join on this thread.</summary>
    public static Scene? Current => t_current;

    public GameClock Clock { get; } = new();

    public RandomSource Random { get; }

    /// <summary>The seed the scene was built with; streams of their own (see <see cref="RandomSource.Derive"/>) start from it.</summary>
    public int Seed { get; }

    public EngineLog Log { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public AudioSystem Audio { get; }

    public ResourceRegistry Resources { get; }

    public ISettingsStore Settings { get; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>Objects shared by everything in this scene, one per type (see <see cref="SceneServices"/>).</summary>
    public SceneServices Services { get; }

    public bool Started { get; private set; }

    /// <summary>Exceptions thrown by components, routines or callbacks, caught so the frame could go on.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>True once the game asked to end the session (its quit button); the host ends it as closing the window does.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit() => IsQuitRequested = true;

    public event Action<Exception, string>? ExceptionReported;

    public IReadOnlyList<GameObject> Roots => _roots;

    public void MakeCurrent() => t_current = this;

    /// <summary>Objects created inside the scope stay detached (templates are built this way).</summary>
    public static IDisposable DetachedScope()
    {
        var previous = t_current;
        t_current = null;
        return new RestoreCurrent(previous);
    }

    // ---- systems -------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : ISceneSystem
    {
        _systems.Add(system);
        if (_systemPasses > 0)
        {
            // Joining the phase lists now would shift the pass that is running.
            _systemsToJoin.Add(system);
            return system;
        }

        JoinPhases(system);
        return system;
    }

    private void JoinPhases(ISceneSystem system)
    {
        AddSorted(_fixedSystems, system as IFixedStepSystem);
        AddSorted(_earlySystems, system as IEarlyUpdateSystem);
        AddSorted(_updateSystems, system as IUpdateSystem);
        AddSorted(_lateSystems, system as ILateUpdateSystem);
        AddSorted(_endSystems, system as IEndOfFrameSystem);
    }

    private void EndSystemPass()
    {
        if (--_systemPasses > 0 || _systemsToJoin.Count == 0)
        {
            return;
        }

        foreach (var system in _systemsToJoin)
        {
            JoinPhases(system);
        }

        _systemsToJoin.Clear();
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Every system that is a <typeparamref name="T"/>, in the order they were added.</summary>
    public IEnumerable<T> FindSystems<T>() where T : class
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                yield return match;
            }
        }
    }

    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    private static void AddSorted<T>(List<T> list, T? system) where T : class, ISceneSystem
    {
        if (system is null)
        {
            return;
        }

        var index = list.Count;
        while (index > 0 && list[index - 1].Order > system.Order)
        {
            index--;
        }

        list.Insert(index, system);
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>
    /// Runs the start-up waves: the when-created step of every active object's components, then
    /// the first-frame step of every enabled one. The order inside each wave is not promised.
    /// </summary>
    public void Start()
    {
        if (Started)
        {
            return;
        }

        MakeCurrent();
        Started = true;
        var wave = new List<Behaviour>();
        foreach (var root in _roots.ToArray())
        {
            CollectActive(root, wave);
        }

        Shuffle(wave);
        foreach (var behaviour in wave)
        {
            if (!behaviour.awoken && !behaviour.IsDestroyed)
            {
                behaviour.awoken = true;
                Call(behaviour, static b => b.InvokeAwake(), "Awake");
            }
        }

        foreach (var behaviour in wave)
        {
            RefreshBehaviour(behaviour);
        }

        RunPendingStarts();
    }

    private void CollectActive(GameObject obj, List<Behaviour> wave)
    {
        if (!obj.ActiveSelf || obj.destroyed)
        {
            return;
        }

        obj.runningActive = true;
        foreach (var component in obj.Components)
        {
            if (component is Behaviour behaviour)
            {
                wave.Add(behaviour);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectActive(child.GameObject, wave);
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Step(float unscaledDeltaTime, Action? render = null)
    {
        MakeCurrent();
        if (!Started)
        {
            Start();
        }

        Clock.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        RunPendingStarts();

        while (Clock.NextFixedStepDue())
        {
            Clock.AdvanceFixedStep();
            Clock.InFixedStep = true;
            try
            {
                _fixedUpdaters.ForEach(this, static b => b.InvokeFixedUpdate(), "FixedUpdate");
                // A system created during the pass (on first use) joins from the next pass.
                _systemPasses++;
                try
                {
                    foreach (var system in _fixedSystems)
                    {
                        try
                        {
                            system.FixedStep(Clock.FixedDeltaTime);
                        }
                        catch (Exception e)
                        {
                            ReportException(e, $"fixed step of {system.GetType().Name}");
                        }
                    }
                }
                finally
                {
                    EndSystemPass();
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        RunPendingStarts();
        RunSystems(_earlySystems, static s => ((IEarlyUpdateSystem)s).EarlyUpdate());

        _updaters.ForEach(this, static b => b.InvokeUpdate(), "Update");
        Coroutines.Tick();
        RunSystems(_updateSystems, static s => ((IUpdateSystem)s).Update());

        _lateUpdaters.ForEach(this, static b => b.InvokeLateUpdate(), "LateUpdate");
        RunSystems(_lateSystems, static s => ((ILateUpdateSystem)s).LateUpdate());

        if (render is not null)
        {
            try
            {
                render();
            }
            catch (Exception e)
            {
                ReportException(e, "render");
            }
        }

        RunSystems(_endSystems, static s => ((IEndOfFrameSystem)s).EndOfFrame());

        QueueDueRemovals();
        ProcessRemovals();
    }

    /// <summary>
    /// A system created during the pass (the tween runner on the first tween, say) takes part from
    /// the next pass instead of breaking this one.
    /// </summary>
    private void RunSystems<T>(List<T> systems, Action<ISceneSystem> action) where T : ISceneSystem
    {
        _systemPasses++;
        try
        {
            foreach (var system in systems)
            {
                Guard(system, action);
            }
        }
        finally
        {
            EndSystemPass();
        }
    }

    private void Guard(ISceneSystem system, Action<ISceneSystem> action)
    {
        try
        {
            action(system);
        }
        catch (Exception e)
        {
            ReportException(e, system.GetType().Name);
        }
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            Shuffle(_startBatch);
            foreach (var behaviour in _startBatch)
            {
                behaviour.startQueued = false;
                if (!behaviour.running || behaviour.started || behaviour.IsDestroyed)
                {
                    continue;
                }

                behaviour.started = true;
                Call(behaviour, static b => b.InvokeStart(), "Start");
                if (behaviour.running)
                {
                    Register(behaviour);
                }
            }

            _startBatch.Clear();
        }
    }

    private void Shuffle(List<Behaviour> list)
    {
        if (_waveShuffle is null)
        {
            return;
        }

        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = _waveShuffle.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void Register(Behaviour behaviour)
    {
        var info = behaviour.TypeInfo;
        if (info.HasUpdate)
        {
            _updaters.Add(behaviour);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(behaviour);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdaters.Add(behaviour);
        }
    }

    private void Unregister(Behaviour behaviour)
    {
        _updaters.Remove(behaviour);
        _lateUpdaters.Remove(behaviour);
        _fixedUpdaters.Remove(behaviour);
    }

    internal void Call(Behaviour behaviour, Action<Behaviour> step, string stepName)
    {
        try
        {
            step(behaviour);
        }
        catch (Exception e)
        {
            ReportException(e, $"{stepName} of {behaviour}");
        }
    }

    /// <summary>Counts and logs a caught fault; the frame goes on.</summary>
    public void ReportException(Exception exception, string context)
    {
        ExceptionCount++;
        Log.Error($"Exception in {context}: {exception}");
        ExceptionReported?.Invoke(exception, context);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour behaviour || !Started || !component.GameObject.runningActive)
        {
            return;
        }

        behaviour.awoken = true;
        Call(behaviour, static b => b.InvokeAwake(), "Awake");
        RefreshBehaviour(behaviour);
    }

    /// <summary>Brings a subtree's running state in line with its active flags after a change.</summary>
    internal void RefreshActivation(GameObject obj)
    {
        if (!Started || !ReferenceEquals(obj.Scene, this))
        {
            return;
        }

        var parent = obj.Transform.Parent;
        Walk(obj, parent is null || parent.GameObject.runningActive);
    }

    private void Walk(GameObject obj, bool parentRunning)
    {
        var shouldRun = parentRunning && obj.ActiveSelf && !obj.destroyed && ReferenceEquals(obj.Scene, this);
        if (shouldRun != obj.runningActive)
        {
            obj.runningActive = shouldRun;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour behaviour || behaviour.destroyed)
                {
                    continue;
                }

                if (shouldRun && !behaviour.awoken)
                {
                    behaviour.awoken = true;
                    Call(behaviour, static b => b.InvokeAwake(), "Awake");
                }

                RefreshBehaviour(behaviour);
            }
        }

        // Callbacks may change the hierarchy, so walk a snapshot of the children.
        var snapshot = _childSnapshots.Count > 0 ? _childSnapshots.Pop() : new List<Transform>();
        // By index: AddRange would box the read-only view and its enumerator on every switch.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            snapshot.Add(children[i]);
        }

        foreach (var child in snapshot)
        {
            Walk(child.GameObject, obj.runningActive);
        }

        snapshot.Clear();
        _childSnapshots.Push(snapshot);
    }

    internal void RefreshBehaviour(Behaviour behaviour)
    {
        var shouldRun = behaviour.GameObject.runningActive && behaviour.Enabled && !behaviour.IsDestroyed;
        if (shouldRun == behaviour.running)
        {
            return;
        }

        behaviour.running = shouldRun;
        if (shouldRun)
        {
            Call(behaviour, static b => b.InvokeOnEnable(), "OnEnable");
            if (!behaviour.started)
            {
                if (!behaviour.startQueued)
                {
                    behaviour.startQueued = true;
                    _pendingStart.Add(behaviour);
                }
            }
            else if (behaviour.running)
            {
                Register(behaviour);
            }
        }
        else
        {
            Unregister(behaviour);
            Call(behaviour, static b => b.InvokeOnDisable(), "OnDisable");
        }
    }

    // ---- membership ----------------------------------------------------------------------

    internal void AdoptRoot(GameObject obj)
    {
        obj.SetSceneRecursive(this);
        if (obj.Transform.Parent is null && !_roots.Contains(obj))
        {
            _roots.Add(obj);
        }

        RefreshActivation(obj);
    }

    internal void ReleaseRoot(GameObject obj)
    {
        if (obj.runningActive)
        {
            // Leaving the scene for a detached parent: stop everything below it first.
            Walk(obj, false);
        }

        _roots.Remove(obj);
    }

    internal void UpdateRootMembership(GameObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            if (!_roots.Contains(obj))
            {
                _roots.Add(obj);
            }
        }
        else
        {
            _roots.Remove(obj);
        }
    }

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    // ---- creation and removal ------------------------------------------------------------

    /// <summary>
    /// Deep-clones a template or a live object (see <see cref="CloneMap"/> for how references are
    /// remapped) and puts the copy into this scene under <paramref name="parent"/>, keeping the
    /// source's local pose. Active components of the copy are awake when this returns.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var clone = CloneDetached(original);
        Place(clone, parent);
        return clone;
    }

    /// <summary>Like <see cref="Instantiate(GameObject, Transform?)"/>, at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = CloneDetached(original);
        var t = clone.Transform;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            t.SetLocalPositionAndRotation(
                Vector3.Transform(position, parent.WorldToLocal),
                Quaternion.Inverse(parent.Rotation) * rotation);
        }

        Place(clone, parent);
        return clone;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(original.GameObject, parent);
        return FindClonedComponent(original, clone);
    }

    private static T FindClonedComponent<T>(T original, GameObject clone) where T : Component
    {
        var index = 0;
        foreach (var c in original.GameObject.Components)
        {
            if (ReferenceEquals(c, original))
            {
                break;
            }

            if (c.GetType() == original.GetType())
            {
                index++;
            }
        }

        foreach (var c in clone.Components)
        {
            if (c.GetType() == original.GetType() && index-- == 0)
            {
                return (T)c;
            }
        }

        throw new InvalidOperationException("The clone lost a component.");
    }

    private static GameObject CloneDetached(GameObject original)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot clone '{original.Name}': it has been removed.", nameof(original));
        }

        var clone = Cloner.Clone(original);
        clone.Name = original.Name + "(Clone)";
        return clone;
    }

    private void Place(GameObject clone, Transform? parent)
    {
        MakeCurrent();
        if (parent is not null && ReferenceEquals(parent.GameObject.Scene, this))
        {
            clone.Transform.SetParent(parent, false);
        }
        else
        {
            if (parent is not null)
            {
                clone.Transform.SetParent(parent, false);
            }

            AdoptRoot(clone.Transform.Root.GameObject);
        }
    }

    /// <summary>
    /// Removes an object (with its subtree) or a component at the end of this frame, or after
    /// <paramref name="delaySeconds"/> of game time. Until then it is fully alive.
    /// </summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform transform)
        {
            target = transform.GameObject;
        }

        if (delaySeconds > 0f)
        {
            _delayedRemovals.Add((target, Clock.TimeAsDouble + delaySeconds));
            return;
        }

        if (target is GameObject obj)
        {
            if (obj.destroyQueued)
            {
                return;
            }

            obj.destroyQueued = true;
        }

        _removals.Add(target);
    }

    /// <summary>Removes at once. Meant for tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case GameObject obj:
                RemoveObject(obj);
                break;
            case Transform t:
                RemoveObject(t.GameObject);
                break;
            case Component component:
                RemoveComponent(component);
                break;
        }
    }

    private void QueueDueRemovals()
    {
        if (_delayedRemovals.Count == 0)
        {
            return;
        }

        var now = Clock.TimeAsDouble + 1e-9;
        for (var i = _delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedRemovals[i];
            if (due <= now)
            {
                _delayedRemovals.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void ProcessRemovals()
    {
        // Removals can queue more removals (OnDestroy destroying something else): go until quiet.
        for (var i = 0; i < _removals.Count; i++)
        {
            DestroyImmediate(_removals[i]);
        }

        _removals.Clear();
    }

    private void RemoveObject(GameObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        if (ReferenceEquals(obj.Scene, this) && obj.runningActive)
        {
            Walk(obj, false);
        }

        NotifyDestroyed(obj);
        obj.Transform.RemoveFromParentListOnly();
        _roots.Remove(obj);
    }

    private void NotifyDestroyed(GameObject obj)
    {
        obj.destroyed = true;
        foreach (var component in obj.Components)
        {
            if (component is Behaviour behaviour && behaviour.awoken && !behaviour.destroyed)
            {
                Call(behaviour, static b => b.InvokeOnDestroy(), "OnDestroy");
            }

            component.destroyed = true;
        }

        foreach (var child in obj.Transform.Children)
        {
            NotifyDestroyed(child.GameObject);
        }
    }

    private void RemoveComponent(Component component)
    {
        if (component.destroyed)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        }

        if (component is Behaviour behaviour)
        {
            component.destroyed = true;
            if (behaviour.running)
            {
                behaviour.running = false;
                Unregister(behaviour);
                Call(behaviour, static b => b.InvokeOnDisable(), "OnDisable");
            }

            if (behaviour.awoken)
            {
                Call(behaviour, static b => b.InvokeOnDestroy(), "OnDestroy");
            }
        }

        component.destroyed = true;
        component.GameObject.RemoveComponentEntry(component);
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>The first object active in the hierarchy with this tag, searching the scene depth first.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindWithTag(GameObject obj, string tag)
    {
        if (obj.destroyed || !obj.ActiveSelf)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindWithTag(child.GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var root in _roots)
        {
            CollectWithTag(root, tag, results);
        }

        return results;
    }

    private static void CollectWithTag(GameObject obj, string tag, List<GameObject> results)
    {
        if (obj.destroyed || !obj.ActiveSelf)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectWithTag(child.GameObject, tag, results);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>Every object in the scene, active or not.</summary>
    public int CountObjects()
    {
        var count = 0;
        foreach (var root in _roots)
        {
            count += CountSubtree(root);
        }

        return count;
    }

    private static int CountSubtree(GameObject obj)
    {
        var count = 1;
        foreach (var child in obj.Transform.Children)
        {
            count += CountSubtree(child.GameObject);
        }

        return count;
    }

    /// <summary>
    /// Releases what the scene's systems hold outside managed memory (the physics world), at once
    /// rather than whenever the finaliser gets to it. The scene must not be stepped afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }

        _systems.Clear();
        _fixedSystems.Clear();
        _earlySystems.Clear();
        _updateSystems.Clear();
        _lateSystems.Clear();
        _endSystems.Clear();
        if (ReferenceEquals(t_current, this))
        {
            t_current = null;
        }
    }

    private sealed class RestoreCurrent(Scene? previous) : IDisposable
    {
        public void Dispose() => t_current = previous;
    }
}
