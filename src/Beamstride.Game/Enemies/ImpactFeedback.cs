using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Core.Cameras;

namespace Beamstride.Game.Enemies;

/// <summary>
/// What the player feels when a blow lands, on top of the sounds, flashes and shakes each blow
/// already has: a kill stops the game for a blink and nudges the camera in, a boss's kill longer
/// and harder; a hit taken stops it a little longer and knocks the camera back.
/// </summary>
/// <remarks>
/// Tuned to be felt rather than seen, so that a fight of ten minutes, with a kill every second or
/// so, never tires: stops of a few hundredths of a second with a rest between them
/// (<see cref="HitStop"/>), kicks of a fifth of a unit or less that are home within 0.3 s
/// (<see cref="CameraKick"/>).
/// </remarks>
public static class ImpactFeedback
{
    public const float KillStopSeconds = 0.04f;
    public const float BossKillStopSeconds = 0.12f;
    public const float PlayerHitStopSeconds = 0.06f;

    public const float KillKick = 0.14f;
    public const float BossKillKick = 0.35f;
    public const float PlayerHitKick = 0.3f;

    /// <summary>In towards what the camera looks at.</summary>
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>Back and a little down, as if the blow shoved the one holding the camera.</summary>
    private static readonly Vector3 Recoil = new(0f, -0.35f, -1f);

    /// <summary>An enemy (a boss with <paramref name="boss"/>) was just killed.</summary>
    public static void Kill(Scene scene, bool boss)
    {
        HitStop.Of(scene).Request(boss ? BossKillStopSeconds : KillStopSeconds);
        CameraKick.Of(scene).Add(Forward, boss ? BossKillKick : KillKick);
    }

    /// <summary>
    /// The player just lost a hit point. The stop comes only while the finger is down
    /// (<paramref name="fighting"/>): it is there to make a blow felt in the middle of the action,
    /// and a player standing idle (waiting in the upgrade zone, say) keeps the game's own pace.
    /// The camera is knocked back either way.
    /// </summary>
    public static void PlayerHit(Scene scene, bool fighting)
    {
        if (fighting)
        {
            HitStop.Of(scene).Request(PlayerHitStopSeconds);
        }

        CameraKick.Of(scene).Add(Recoil, PlayerHitKick);
    }
}
