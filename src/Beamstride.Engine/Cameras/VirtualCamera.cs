using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Cameras;

/// <summary>How <see cref="VirtualCamera.FollowOffset"/> is read.</summary>
public enum FollowSpace
{
    /// <summary>Along the world axes: the camera keeps its heading whichever way the target turns.</summary>
    World,

    /// <summary>Turned with the target's heading about the vertical only.</summary>
    TargetYaw,

    /// <summary>In the target's own axes.</summary>
    TargetLocal,
}

/// <summary>
/// One shot the camera rig can show: where to stand (own pose, or following a target at an
/// offset), where to look, how wide, how much to shake. The brain on the main camera shows the
/// highest <see cref="Priority"/> of the enabled ones and blends between them.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [NonSerialized]
    internal long activationStamp;

    [NonSerialized]
    private bool _hasState;

    [NonSerialized]
    private double _noiseTime;

    [NonSerialized]
    private Vector3 _dampedPosition;

    [NonSerialized]
    private Quaternion _dampedRotation = Quaternion.Identity;

    [field: SerializeField]
    public int Priority { get; set; } = 10;

    /// <summary>Stand relative to this target; none keeps the camera's own position.</summary>
    [field: SerializeField]
    public Transform? Follow { get; set; }

    /// <summary>Aim at this target; none keeps the camera's own rotation.</summary>
    [field: SerializeField]
    public Transform? LookAt { get; set; }

    [field: SerializeField]
    public Vector3 FollowOffset { get; set; } = new(0f, 5f, -8f);

    [field: SerializeField]
    public FollowSpace FollowSpace { get; set; } = FollowSpace.World;

    /// <summary>Added to the look-at target's position (aim at a head rather than feet).</summary>
    [field: SerializeField]
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to catch up with a moving follow target; 0 sticks to it.</summary>
    [field: SerializeField]
    public float FollowDamping { get; set; }

    /// <summary>Seconds to turn towards a moving look-at target; 0 aims exactly.</summary>
    [field: SerializeField]
    public float LookAtDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    [field: SerializeField]
    public float FieldOfView { get; set; } = 60f;

    [field: SerializeField]
    public CameraNoise Noise { get; set; } = new();

    /// <summary>The blend used when the rig moves to this camera; none uses the brain's default.</summary>
    [field: SerializeField]
    public CameraBlend? BlendIn { get; set; }

    /// <summary>The pose this camera last produced, shake included.</summary>
    public CameraPose State { get; private set; }

    /// <summary>True while a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Forgets damping history, so the next update starts exactly on target.</summary>
    public void SnapToTarget() => _hasState = false;

    /// <summary>Works out this frame's pose; the brain calls it for the cameras it shows.</summary>
    public CameraPose UpdateState(float deltaTime)
    {
        var position = Follow.Exists() ? Follow.Position + OffsetInSpace(Follow) : Transform.Position;
        if (!_hasState)
        {
            _dampedPosition = position;
        }
        else if (Follow.Exists())
        {
            _dampedPosition = Vector3.Lerp(_dampedPosition, position, DampingFactor(FollowDamping, deltaTime));
        }
        else
        {
            _dampedPosition = position;
        }

        Quaternion rotation;
        if (LookAt.Exists())
        {
            var aim = LookAt.Position + LookAtOffset - _dampedPosition;
            rotation = aim.LengthSquared() > 1e-10f ? Rotation.LookRotation(aim) : Transform.Rotation;
            rotation = _hasState ? Quaternion.Slerp(_dampedRotation, rotation, DampingFactor(LookAtDamping, deltaTime)) : rotation;
        }
        else
        {
            rotation = Transform.Rotation;
        }

        _dampedRotation = rotation;
        _hasState = true;

        // The object itself shows where the shot stands, so game code can read it; the shake stays off it.
        if (Follow.Exists())
        {
            Transform.Position = _dampedPosition;
        }

        if (LookAt.Exists())
        {
            Transform.Rotation = rotation;
        }

        _noiseTime += deltaTime * Noise.Frequency * Noise.FrequencyGain;
        var (offset, turn) = Noise.Sample(_noiseTime);
        State = new CameraPose(_dampedPosition + Vector3.Transform(offset, rotation), Quaternion.Normalize(rotation * turn), FieldOfView);
        return State;
    }

    private Vector3 OffsetInSpace(Transform target) => FollowSpace switch
    {
        FollowSpace.TargetLocal => Vector3.Transform(FollowOffset, target.Rotation),
        FollowSpace.TargetYaw => Vector3.Transform(FollowOffset, Rotation.Euler(0f, Rotation.Yaw(target.Forward), 0f)),
        _ => FollowOffset,
    };

    private static float DampingFactor(float damping, float deltaTime) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-4.6f * deltaTime / damping);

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
    }
}
