using System.Collections;
using System.Reflection;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Core;

/// <summary>
/// Base of components with a lifecycle: game classes and engine parts that act every frame.
/// Override only the steps you need; the scene calls <see cref="Update"/>, <see cref="LateUpdate"/>
/// and <see cref="FixedUpdate"/> only on types that override them.
/// </summary>
public abstract class Behaviour : Component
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

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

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

/// <summary>Which frame steps a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> s_cache = new();
    private static readonly Lock s_lock = new();

    private BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Behaviour.Update));
        HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        ListensToTriggers = Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ||
                            Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ||
                            Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider));
        ListensToCollisions = Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ||
                              Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ||
                              Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    /// <summary>Overrides a trigger callback; contacts skip behaviours that do not, which is most of them.</summary>
    public bool ListensToTriggers { get; }

    public bool ListensToCollisions { get; }

    public static BehaviourTypeInfo For(Type type)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out var info))
            {
                info = new BehaviourTypeInfo(type);
                s_cache[type] = info;
            }

            return info;
        }
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return found is not null && found.DeclaringType != typeof(Behaviour);
    }
}
