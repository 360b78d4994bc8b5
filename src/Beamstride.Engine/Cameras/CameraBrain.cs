using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Cameras;

/// <summary>
/// Sits on the main camera and shows the rig: each frame it picks the highest-priority enabled
/// <see cref="VirtualCamera"/> (ties go to the one enabled most recently), blends to it when it
/// changes, and writes the pose to this object's transform and the field of view to its
/// <see cref="Camera"/>.
/// </summary>
/// <remarks>
/// It runs from the <see cref="CameraRig"/> late system, after every component's <c>LateUpdate</c>,
/// so targets moved anywhere in the frame are seen the same frame. Blends run on game time unless
/// <see cref="IgnoreTimeScale"/>.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    [NonSerialized]
    private VirtualCamera? _live;

    [NonSerialized]
    private VirtualCamera? _blendFrom;

    [NonSerialized]
    private CameraPose _blendFromPose;

    [NonSerialized]
    private CameraBlend _blend;

    [NonSerialized]
    private float _blendElapsed;

    [NonSerialized]
    private bool _blending;

    [NonSerialized]
    private Camera? _camera;

    [field: SerializeField]
    public CameraBlend DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 1f);

    [field: SerializeField]
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The camera shown, or being blended to.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>0..1 through the current blend, before easing; 1 when not blending.</summary>
    public float BlendProgress => _blending && _blend.Time > 0f ? Math.Clamp(_blendElapsed / _blend.Time, 0f, 1f) : 1f;

    /// <summary>The pose last written to the camera.</summary>
    public CameraPose Output { get; private set; }

    /// <summary>Raised when a new camera goes live: the new one, then the one before (either may be null).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>Finishes any blend at once on the next update.</summary>
    public void CutToActive() => _blending = false;

    /// <summary>One rig step; the scene's camera rig calls it after the frame's late updates.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var rig = Scene?.GetSystem<CameraRig>();
        var best = rig?.PickBest();
        if (!ReferenceEquals(best, _live))
        {
            Switch(best);
        }

        if (_live is null)
        {
            return;
        }

        var target = _live.UpdateState(deltaTime);
        var pose = target;
        if (_blending)
        {
            if (_blendFrom is not null && _blendFrom.IsActiveAndEnabled)
            {
                // The outgoing shot keeps moving while it fades, so the blend has no frozen end.
                _blendFromPose = _blendFrom.UpdateState(deltaTime);
            }

            _blendElapsed += deltaTime;
            var t = _blend.Evaluate(_blendElapsed / _blend.Time);
            pose = CameraPose.Lerp(_blendFromPose, target, t);
            // A hair of tolerance: sixty frames of 1/60 s summed in floats fall just short of a second.
            if (_blendElapsed >= _blend.Time - 1e-4f)
            {
                EndBlend();
                pose = target;
            }
        }

        Apply(pose);
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _live;
        if (previous is not null)
        {
            previous.IsLive = false;
        }

        var blend = next?.BlendIn ?? DefaultBlend;
        if (previous is null || next is null || blend.IsCut)
        {
            EndBlend();
        }
        else
        {
            // From mid-blend, start from what is on screen now; otherwise from the outgoing shot itself.
            _blendFrom = _blending ? null : previous;
            _blendFromPose = _blending ? Output : previous.State;
            _blend = blend;
            _blendElapsed = 0f;
            _blending = true;
        }

        _live = next;
        if (next is not null)
        {
            next.IsLive = true;
            next.SnapToTarget();
        }

        try
        {
            CameraActivated?.Invoke(next, previous);
        }
        catch (Exception e)
        {
            Scene?.ReportException(e, $"camera activation listener of {this}");
        }
    }

    private void EndBlend()
    {
        _blending = false;
        _blendFrom = null;
        _blendElapsed = 0f;
    }

    private void Apply(in CameraPose pose)
    {
        Output = pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (!_camera.Exists() || !ReferenceEquals(_camera.GameObject, GameObject))
        {
            _camera = GetComponent<Camera>();
        }

        if (_camera is not null)
        {
            _camera.FieldOfView = pose.FieldOfView;
        }
    }

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            CameraRig.For(scene).Add(this);
        }
    }

    protected override void OnDisable()
    {
        Scene?.GetSystem<CameraRig>()?.Remove(this);
        if (_live is not null)
        {
            _live.IsLive = false;
        }

        _live = null;
        EndBlend();
    }
}
