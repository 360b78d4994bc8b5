using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Player;

namespace Beamstride.Game.Powers.LevelUp;

/// <summary>
/// Which upgrades a level-up may offer now: those below their limit, in the order the screen deals
/// from, then always <see cref="UpgradeType.Hp"/> and <see cref="UpgradeType.Dmg"/>.
/// </summary>
public static class UpgradeOffers
{
    /// <summary>Below this many possible upgrades a second <see cref="UpgradeType.Dmg"/> is added, so a screen never runs short.</summary>
    public const int PadBelow = 3;

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <paramref name="gameplay"/>'s run can take now.</summary>
    public static void Collect(GameplayManager gameplay, List<UpgradeType> into)
    {
        into.Clear();
        var player = gameplay.movement;
        Add(into, UpgradeType.ExtraChar, gameplay.extraCharLevel < GameplayManager.MAX_EXTRA_CHAR_LEVEL);
        Add(into, UpgradeType.Shield, player.Exists() && !player.shieldController.Exists());
        Add(into, UpgradeType.Orbit, !player.Exists() || OrbiterCount(player.orbitalController) < GameplayManager.MAX_ORBIT_LEVEL);
        Add(into, UpgradeType.Turret, gameplay.turretLevel < GameplayManager.MAX_TURRET_LEVEL);
        Add(into, UpgradeType.Wall, gameplay.fenceLevel < GameplayManager.MAX_FENCE_LEVEL);
        Add(into, UpgradeType.Spikes, gameplay.spikeLevel < GameplayManager.MAX_SPIKE_LEVEL);
        Add(into, UpgradeType.CriticalChance, player.Exists() && player.criticalChanceLevel < GameplayManager.MAX_CRITICAL_CHANCE_LEVEL);
        Add(into, UpgradeType.LaserLength, player.Exists() && player.laserLengthLevel < GameplayManager.MAX_LASER_LENGTH_LEVEL);
        Add(into, UpgradeType.Penetration, player.Exists() && player.penetrationLevel < GameplayManager.MAX_PENETRATION_LEVEL);
        Add(into, UpgradeType.Rocket, gameplay.rocketLevel < GameplayManager.MAX_ROCKET_LEVEL);
        Add(into, UpgradeType.RefillHp, player.Exists() && player.curPlayerHp < player.playerHp);
        into.Add(UpgradeType.Hp);
        into.Add(UpgradeType.Dmg);
        if (into.Count < PadBelow)
        {
            into.Add(UpgradeType.Dmg);
        }
    }

    /// <summary>
    /// Moves every upgrade still locked on <paramref name="currentLevel"/> from <paramref name="possible"/>
    /// to <paramref name="locked"/> (cleared first). An upgrade at its limit is not in the list, so it is never shown as locked.
    /// </summary>
    public static void MoveLocked(List<UpgradeType> possible, int currentLevel, List<UpgradeType> locked)
    {
        locked.Clear();
        foreach (var (type, level) in UpgradeCatalogue.UnlockLevels)
        {
            if (currentLevel < level && possible.Remove(type))
            {
                locked.Add(type);
            }
        }
    }

    /// <summary>The orbiters a controller holds; none when there is no controller.</summary>
    public static int OrbiterCount(OrbitalUpgradeController? controller) => controller.Exists() ? controller.orbitCount : 0;

    private static void Add(List<UpgradeType> into, UpgradeType type, bool offered)
    {
        if (offered)
        {
            into.Add(type);
        }
    }
}
