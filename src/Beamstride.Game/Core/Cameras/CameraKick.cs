using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Core.Cameras;

/// <summary>
/// Short jolts of the main camera on top of what the rig shows: a kill nudges the view in towards
/// the fight, a hit taken knocks it back. Each kick snaps out to its full size in a few hundredths
/// of a second and eases home, and kicks that overlap add up.
/// </summary>
/// <remarks>
/// A late system that runs after the camera rig has placed the camera for the frame, so the kick
/// is laid on the frame's pose and never builds up: the rig places the camera afresh every frame.
/// It runs on real time, so a kick still lands while a hit-stop slows the game. A handful of kicks
/// are kept in a fixed set; a new one beyond that replaces the oldest. Nothing is allocated.
/// </remarks>
public sealed class CameraKick : ILateUpdateSystem
{
    /// <summary>Seconds from the kick to its full size.</summary>
    public const float RiseSeconds = 0.03f;

    /// <summary>Seconds a kick lasts in all, after which the camera is back where the rig put it.</summary>
    public const float Seconds = 0.28f;

    /// <summary>The most a pile of kicks may move the camera, in world units.</summary>
    public const float MaxOffset = 0.6f;

    private const int MaxKicks = 6;

    private readonly Scene _scene;
    private readonly Kick[] _kicks = new Kick[MaxKicks];
    private int _next;

    // What the last frame laid on the camera and where that left it: a camera nobody has placed
    // since (no rig on it) is taken back first, so kicks never pile up on it.
    private Vector3 _laidWorld;
    private Vector3 _leftAt;
    private Transform? _laidOn;

    private CameraKick(Scene scene) => _scene = scene;

    /// <summary>Runs just after the camera rig (-100), before anything else reads the camera.</summary>
    public int Order => -90;

    /// <summary>The offset laid on the camera in the last frame.</summary>
    public Vector3 LastOffset { get; private set; }

    public static CameraKick Of(Scene scene) => scene.GetOrAddSystem(static s => new CameraKick(s));

    /// <summary>Kicks the camera <paramref name="size"/> world units along <paramref name="direction"/> (in the camera's own axes: x right, y up, z forward).</summary>
    public void Add(Vector3 direction, float size)
    {
        if (size <= 0f || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        _kicks[_next] = new Kick(Vector3.Normalize(direction) * size, 0f);
        _next = (_next + 1) % MaxKicks;
    }

    /// <summary>How far along a kick is, as a share of its size, <paramref name="age"/> seconds after it began.</summary>
    internal static float Envelope(float age)
    {
        if (age <= 0f || age >= Seconds)
        {
            return 0f;
        }

        if (age < RiseSeconds)
        {
            var up = age / RiseSeconds;
            return up * (2f - up);
        }

        // Home again with an ease-out: fast at first, then gently into place.
        var t = (age - RiseSeconds) / (Seconds - RiseSeconds);
        var left = 1f - t;
        return left * left * left;
    }

    public void LateUpdate()
    {
        var dt = _scene.Clock.UnscaledDeltaTime;
        var sum = Vector3.Zero;
        var any = false;
        for (var i = 0; i < _kicks.Length; i++)
        {
            ref var kick = ref _kicks[i];
            if (!kick.IsLive)
            {
                continue;
            }

            kick = kick with { Age = kick.Age + dt };
            if (kick.Age >= Seconds)
            {
                kick = default;
                continue;
            }

            sum += kick.Offset * Envelope(kick.Age);
            any = true;
        }

        var camera = Camera.Main(_scene);
        var t = camera?.Transform;
        if (_laidOn is not null)
        {
            if (ReferenceEquals(_laidOn, t) && t!.Position == _leftAt)
            {
                t.Position -= _laidWorld;
            }

            _laidOn = null;
        }

        if (!any || t is null)
        {
            LastOffset = Vector3.Zero;
            return;
        }

        if (sum.Length() > MaxOffset)
        {
            sum = Vector3.Normalize(sum) * MaxOffset;
        }

        LastOffset = sum;
        _laidWorld = Vector3.Transform(sum, t.Rotation);
        t.Position += _laidWorld;
        _leftAt = t.Position;
        _laidOn = t;
    }

    private readonly record struct Kick(Vector3 Offset, float Age)
    {
        public bool IsLive => Offset != Vector3.Zero;
    }
}
