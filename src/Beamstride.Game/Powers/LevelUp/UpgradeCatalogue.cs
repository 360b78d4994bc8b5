namespace Beamstride.Game.Powers.LevelUp;

/// <summary>What the level-up screen shows of one upgrade: its button's name, its title and its one-line description.</summary>
public readonly record struct UpgradeEntry(UpgradeType Type, string ButtonName, string Title, string Description);

/// <summary>
/// The catalogue of the level-up screen: one entry per <see cref="UpgradeType"/>, in the order of
/// the type's values, and the first level on which each of the four late upgrades can be chosen.
/// </summary>
public static class UpgradeCatalogue
{
    /// <summary>The prefix of every upgrade button's name; the upgrade's name follows.</summary>
    public const string ButtonPrefix = "Upgrade_";

    /// <summary>The name of the locked badge under every upgrade button.</summary>
    public const string LockedName = "Locked";

    public static int Count => Entries.Count;

    /// <summary>Indexed by the upgrade's value.</summary>
    public static IReadOnlyList<UpgradeEntry> Entries { get; } =
    [
        Entry(UpgradeType.ExtraChar, "EXTRA HERO", "A buddy walks behind you and fires too"),
        Entry(UpgradeType.Hp, "EXTRA HEART", "One more heart, filled"),
        Entry(UpgradeType.Dmg, "POWER BEAM", "Your laser hits 8 harder"),
        Entry(UpgradeType.Orbit, "ORBITERS", "Two orbs circle you and smash enemies"),
        Entry(UpgradeType.Shield, "SHIELD", "A bubble that stops the next hit"),
        Entry(UpgradeType.Turret, "TURRET", "Builds a turret that shoots for you"),
        Entry(UpgradeType.Wall, "FENCES", "Walls that hold the enemies back"),
        Entry(UpgradeType.Spikes, "SPIKES", "A ring of spikes that hurts enemies"),
        Entry(UpgradeType.CriticalChance, "CRITICAL HIT", "20% more chance of a critical hit"),
        Entry(UpgradeType.LaserLength, "LONG LASER", "Your laser reaches 2 further"),
        Entry(UpgradeType.Penetration, "PIERCING BEAM", "The beam passes through 2 more"),
        Entry(UpgradeType.RefillHp, "FULL HEAL", "Fills all your hearts again"),
        Entry(UpgradeType.Rocket, "ROCKETS", "A rocket launcher on your back"),
    ];

    /// <summary>The upgrades that start locked and the level from which each can be chosen, in the order they are checked.</summary>
    public static IReadOnlyList<KeyValuePair<UpgradeType, int>> UnlockLevels { get; } =
    [
        new(UpgradeType.ExtraChar, 2),
        new(UpgradeType.Orbit, 2),
        new(UpgradeType.Rocket, 3),
        new(UpgradeType.Turret, 3),
    ];

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="type"/> is not in the catalogue.</exception>
    public static UpgradeEntry Of(UpgradeType type)
    {
        var index = (int)type;
        if (index < 0 || index >= Entries.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not an upgrade of the catalogue.");
        }

        return Entries[index];
    }

    private static UpgradeEntry Entry(UpgradeType type, string title, string description) =>
        new(type, ButtonPrefix + type, title, description);
}
