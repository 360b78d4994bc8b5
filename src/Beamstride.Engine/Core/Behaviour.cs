using System.Collections;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Core;

/// <summary>
/// Base of components with a lifecycle: game classes and engine parts that act every frame.
/// Override only the steps you need, as <c>protected override</c>; the scene calls
/// <see cref="Update"/>, <see cref="LateUpdate"/>, <see cref="FixedUpdate"/> and the contact
/// callbacks only on types that override them.
/// </summary>
/// <remarks>
/// A behaviour runs while it is enabled and its object is active in the hierarchy of a started
/// scene (<see cref="IsActiveAndEnabled"/>). It wakes once, is enabled and disabled each time it
/// starts and stops running, starts once before its first frame step, and is told once when it is
/// removed. Every step is guarded: an exception is caught, logged with its stack, counted in
/// <see cref="Scene.ExceptionCount"/>, and the frame goes on, with the steps that follow, of this
/// behaviour and of the others, still taken.
/// </remarks>
public abstract partial class Behaviour : Component
{
    [SerializeField]
    private bool _enabled = true;

    [NonSerialized]
    internal bool awoken;

    [NonSerialized]
    internal bool started;

    [NonSerialized]
    internal bool running;

    [NonSerialized]
    internal bool startQueued;

    [NonSerialized]
    internal int updateSlot = -1;

    [NonSerialized]
    internal int lateUpdateSlot = -1;

    [NonSerialized]
    internal int fixedUpdateSlot = -1;

    [NonSerialized]
    private BehaviourTypeInfo? _typeInfo;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Scene?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => running;

    internal BehaviourTypeInfo TypeInfo => _typeInfo ??= BehaviourTypeInfo.For(GetType());

    /// <summary>
    /// Called once, the first time the behaviour's object is active in the hierarchy of a started
    /// scene, whether the behaviour itself is enabled or not. Usually used to find what the object
    /// owns and to set up the behaviour's own state; other objects may not be awake yet, so reach
    /// them in <see cref="Start"/>.
    /// </summary>
    /// <remarks>
    /// In <see cref="Scene.Start"/> every active behaviour wakes before any of them is enabled, in an
    /// order that is not promised (<see cref="SceneOptions.LifecycleShuffleSeed"/> shuffles it).
    /// During play a behaviour wakes the moment it can first run: inside <c>AddComponent</c> on an
    /// active object, inside <see cref="Scene.Instantiate(GameObject, Transform?)"/> for the copy's
    /// active components, or inside the <see cref="GameObject.SetActive"/> (or the reparenting) that
    /// first makes its object active. That walk goes parent before children, components in the
    /// order they were added, and each enabled behaviour's <see cref="OnEnable"/> follows its Awake
    /// at once. An object that is never active never wakes.
    /// <para>Note: called only once; deactivating and reactivating the object does not call it again.
    /// A behaviour whose Awake throws is still enabled and started.</para>
    /// </remarks>
    protected virtual void Awake()
    {
    }

    /// <summary>
    /// Called each time the behaviour starts running: it is enabled and its object is active in the
    /// hierarchy of a started scene. The first call follows <see cref="Awake"/> and comes before
    /// <see cref="Start"/>; later ones follow <see cref="Enabled"/> set to true, or the object or an
    /// ancestor activated again. When an activation turns on a subtree, parents are enabled before
    /// their children.
    /// </summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>
    /// Called once, before the behaviour's first <see cref="FixedUpdate"/>, <see cref="Update"/> or
    /// <see cref="LateUpdate"/>; by then every behaviour that became active with it has run its
    /// Awake and, if enabled, its OnEnable. Usually used to wire up with other objects.
    /// </summary>
    /// <remarks>
    /// Starts run in batches: in <see cref="Scene.Start"/> after the opening wave's every
    /// <see cref="OnEnable"/>, at the beginning of each frame, and again after the frame's fixed steps.
    /// So a behaviour created during a fixed step or a contact callback starts before that frame's
    /// Update, and one created during Update or later starts at the beginning of the next frame,
    /// before its first FixedUpdate. The order inside a batch is not promised
    /// (<see cref="SceneOptions.LifecycleShuffleSeed"/> shuffles it). A behaviour disabled before its
    /// batch comes starts when it is next enabled.
    /// <para>Note: called only once. A behaviour whose Start throws still takes its frame steps.</para>
    /// </remarks>
    protected virtual void Start()
    {
    }

    /// <summary>
    /// Called at each fixed step while the behaviour runs: none, one or several times a frame, as
    /// many as it takes fixed time (steps of <see cref="GameClock.FixedDeltaTime"/>) to catch up with
    /// game time. <see cref="GameClock.DeltaTime"/> reads the fixed step here. At time scale 0 game
    /// time stands still, so there are no fixed steps and no calls.
    /// </summary>
    /// <remarks>
    /// Every behaviour's FixedUpdate of a step runs before the step's fixed-step systems, so what it
    /// sets on a body takes effect in that physics step, and the step's contact callbacks come after
    /// it. The order among behaviours follows the order they started or were last enabled in and is
    /// not promised. Called only on types that override it.
    /// </remarks>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>
    /// Called once a frame while the behaviour runs, at time scale 0 too: after the fixed steps, the
    /// second batch of <see cref="Start"/> calls and the early systems (so the interface has already
    /// handled this frame's pointer), and before timed routines resume and the update systems
    /// (tweens) run.
    /// </summary>
    /// <remarks>
    /// The order among behaviours follows the order they started or were last enabled in and is not
    /// promised. A behaviour that starts running during the pass takes its first Update next frame.
    /// Called only on types that override it.
    /// </remarks>
    protected virtual void Update()
    {
    }

    /// <summary>
    /// Called once a frame while the behaviour runs, after every <see cref="Update"/>, the timed
    /// routines and the update systems (tweens), and before the late systems (the camera rig) and
    /// drawing: the place to follow what moved this frame. Called only on types that override it.
    /// </summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Called each time the behaviour stops running: <see cref="Enabled"/> set to false, its object or
    /// an ancestor deactivated or moved out of the scene, or the behaviour or its object removed
    /// (then just before <see cref="OnDestroy"/>). Only a behaviour that was enabled is disabled.
    /// When a subtree stops, parents are disabled before their children.
    /// </summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>
    /// Called once, when the behaviour or its object is removed: at the end of the frame
    /// <see cref="Scene.Destroy"/> was called in (after drawing and the end-of-frame systems), at the
    /// end of the first frame its delay of game time has passed by, or at once with
    /// <see cref="Scene.DestroyImmediate"/>. Inside it the behaviour already counts as absent
    /// (<c>Exists()</c> is false).
    /// </summary>
    /// <remarks>
    /// Removing an object tells its whole subtree: first every <see cref="OnDisable"/>, then every
    /// OnDestroy, parents before children each time. Only a behaviour that woke is told: a component
    /// of an object that was never active goes without a call. Disposing the scene calls nothing.
    /// </remarks>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called in the fixed step where a trigger collider and another collider first overlap, after the
    /// physics step (so after every <see cref="FixedUpdate"/> of that step). Heard by the behaviours on
    /// the collider's object and, when the collider belongs to a body on another object, on the body's
    /// object too; <paramref name="other"/> is the other side's collider.
    /// </summary>
    /// <remarks>
    /// Only running behaviours hear contacts, and only on types that override a trigger callback. At
    /// time scale 0 there are no fixed steps and so no contact callbacks.
    /// </remarks>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Called in every later fixed step the pair still overlaps (not in the step of
    /// <see cref="OnTriggerEnter"/>), after the physics step. Heard as <see cref="OnTriggerEnter"/> is.
    /// </summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>
    /// Called once, in the first fixed step the pair no longer overlaps. When one side's collider is
    /// disabled or removed, the exit comes with the next fixed step's contacts, to whichever side is
    /// still running then. Heard as <see cref="OnTriggerEnter"/> is.
    /// </summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// Called in the fixed step where two solid colliders, at least one on a dynamic body, first touch,
    /// after the physics step. Heard by the behaviours on the collider's object
    /// and, when the collider belongs to a body on another object, on the body's object too.
    /// <paramref name="collision"/> is reused by the engine: read it here, do not keep it.
    /// </summary>
    /// <remarks>
    /// Only running behaviours hear contacts, and only on types that override a collision callback.
    /// At time scale 0 there are no fixed steps and so no contact callbacks.
    /// </remarks>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// Called in every later fixed step the pair still touches (not in the step of
    /// <see cref="OnCollisionEnter"/>). Heard as <see cref="OnCollisionEnter"/> is.
    /// </summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>
    /// Called once, in the first fixed step the pair no longer touches. When one side's collider is
    /// disabled or removed, the exit comes with the next fixed step's contacts, to whichever side is
    /// still running then. Heard as <see cref="OnCollisionEnter"/> is.
    /// </summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    // The scene and the contact tracker reach the steps through these, so that the steps can stay
    // plain protected: every override of a protected internal method in an assembly that sees the
    // engine's internals would have to repeat "internal".
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    /// <summary>
    /// Starts a timed routine owned by this component. It runs to its first yield at once, then
    /// resumes in the routine phase of later frames; it ends when the owner is removed or its object
    /// is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene, so it cannot run a routine.");
        return scene.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            Scene?.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => Scene?.Coroutines.StopAll(this);

    /// <summary>Shorthands for the owning scene's services, so game code reads like game code.</summary>
    protected GameClock Time => (Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.")).Clock;

    protected void Destroy(EngineObject? target, float delaySeconds = 0f) => Scene?.Destroy(target, delaySeconds);

    protected GameObject Instantiate(GameObject original, Transform? parent = null) =>
        (Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.")).Instantiate(original, parent);

    protected GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        (Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.")).Instantiate(original, position, rotation, parent);
}
