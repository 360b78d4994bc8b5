using Beamstride.Engine.Core;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// Everything a backend draws in one scene, kept up to date as components are enabled and disabled,
/// so a frame never has to search the hierarchy. The lists are in no particular order (removal swaps
/// the last entry in); sort where order matters, e.g. transparent renderers back to front.
/// </summary>
public sealed class RenderRegistry : ISceneSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<Camera> _cameras = new();
    private Camera? _main;

    public RenderRegistry(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public static RenderRegistry For(Scene scene) => scene.GetOrAddSystem(static s => new RenderRegistry(s));

    /// <summary>Every enabled renderer on an active object: meshes, skinned meshes, lines, sprites, world text.</summary>
    public ReadOnlyItems<Renderer> Renderers => new(_renderers);

    public ReadOnlyItems<ParticleSystem> ParticleSystems => new(_particleSystems);

    public ReadOnlyItems<BlobShadow> Shadows => new(_shadows);

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public ReadOnlyItems<Camera> Cameras => new(_cameras);

    /// <summary>The first enabled camera tagged "MainCamera", remembered until it stops qualifying.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_main is not null && _main.IsActiveAndEnabled && _main.CompareTag(Camera.MainCameraTag))
            {
                return _main;
            }

            _main = null;
            foreach (var camera in _cameras)
            {
                if (camera.IsActiveAndEnabled && camera.CompareTag(Camera.MainCameraTag))
                {
                    _main = camera;
                    break;
                }
            }

            return _main;
        }
    }

    internal void Add(Renderer renderer) => AddSlot(_renderers, renderer, ref renderer.registrySlot);

    internal void Remove(Renderer renderer) => RemoveSlot(_renderers, ref renderer.registrySlot, static (r, s) => r.registrySlot = s);

    internal void Add(ParticleSystem system) => AddSlot(_particleSystems, system, ref system.registrySlot);

    internal void Remove(ParticleSystem system) => RemoveSlot(_particleSystems, ref system.registrySlot, static (p, s) => p.registrySlot = s);

    internal void Add(BlobShadow shadow) => AddSlot(_shadows, shadow, ref shadow.registrySlot);

    internal void Remove(BlobShadow shadow) => RemoveSlot(_shadows, ref shadow.registrySlot, static (b, s) => b.registrySlot = s);

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        if (ReferenceEquals(_main, camera))
        {
            _main = null;
        }
    }

    private static void AddSlot<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }

        slot = list.Count;
        list.Add(item);
    }

    private static void RemoveSlot<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count)
        {
            slot = -1;
            return;
        }

        var last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }

        list.RemoveAt(last);
        slot = -1;
    }
}
