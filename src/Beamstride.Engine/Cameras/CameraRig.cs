using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Cameras;

/// <summary>
/// The scene's virtual cameras and brains. As a late system it runs after every component's
/// <c>LateUpdate</c> and steps each brain once a frame.
/// </summary>
public sealed class CameraRig : ILateUpdateSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    public CameraRig(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Runs early among late systems, so whatever reads the camera afterwards sees this frame's pose.</summary>
    public int Order => -100;

    public static CameraRig For(Scene scene) => scene.GetOrAddSystem(static s => new CameraRig(s));

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public ReadOnlyItems<VirtualCamera> Cameras => new(_cameras);

    /// <summary>The camera a brain shows: highest priority, and among equals the most recently enabled.</summary>
    public VirtualCamera? PickBest()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (best is null || camera.Priority > best.Priority ||
                (camera.Priority == best.Priority && camera.activationStamp > best.activationStamp))
            {
                best = camera;
            }
        }

        return best;
    }

    public void LateUpdate()
    {
        for (var i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            var clock = Scene.Clock;
            brain.ManualUpdate(brain.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        }
    }

    internal void Add(VirtualCamera camera)
    {
        camera.activationStamp = ++_stamp;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
