namespace Beamstride.Engine.Core;

/// <summary>
/// The objects one scene shares with everything in it, one per type: the game's registry of managers,
/// its save data, anything a component must find without a static. Each scene has its own, so two
/// scenes (two tests side by side, a game and a tool) never see each other's services.
/// </summary>
/// <remarks>
/// Lookups are by exact type. A service lives as long as its scene; nothing here is disposed.
/// Everything runs on the scene's game thread, so nothing is locked.
/// </remarks>
public sealed class SceneServices
{
    private readonly Scene _scene;
    private readonly Dictionary<Type, object> _services = new();

    internal SceneServices(Scene scene) => _scene = scene;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<Scene, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }

        var made = create(_scene) ?? throw new InvalidOperationException($"The factory of the scene service {typeof(T).Name} returned nothing.");
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when the scene has none.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Puts <paramref name="service"/> in as the scene's <typeparamref name="T"/>; one already there is an error.</summary>
    /// <exception cref="InvalidOperationException">The scene already has a <typeparamref name="T"/>.</exception>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"The scene already has a {typeof(T).Name}; a scene holds one of each service.");
        }

        return service;
    }
}
