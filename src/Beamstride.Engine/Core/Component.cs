namespace Beamstride.Engine.Core;

/// <summary>
/// A part attached to a <see cref="Core.GameObject"/>. Public fields and fields marked
/// <see cref="SerializeFieldAttribute"/> are copied when the object is cloned; other private fields
/// start fresh in the clone, as the constructor leaves them.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized]
    private GameObject _gameObject = null!;

    [NonSerialized]
    internal bool destroyed;

    public GameObject GameObject => _gameObject;

    public Transform Transform => _gameObject.Transform;

    public Scene? Scene => _gameObject.Scene;

    public override bool IsDestroyed => destroyed || _gameObject.IsDestroyed;

    public override string Name
    {
        get => _gameObject.Name;
        set => _gameObject.Name = value;
    }

    public string Tag
    {
        get => _gameObject.Tag;
        set => _gameObject.Tag = value;
    }

    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// Called on the clone after its fields were copied, so engine components can fix up state
    /// that plain field copying cannot express.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneMap map)
    {
    }
}

/// <summary>Marks a non-public field as part of the component's stored settings: it is copied into clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
