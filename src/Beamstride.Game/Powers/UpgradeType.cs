namespace Beamstride.Game.Powers;

/// <summary>
/// The thirteen upgrades a level-up can offer. The names are part of the level-up screen's layout:
/// the button of an upgrade is named "Upgrade_" followed by its name here.
/// </summary>
public enum UpgradeType
{
    ExtraChar = 0,
    Hp = 1,
    Dmg = 2,
    Orbit = 3,
    Shield = 4,
    Turret = 5,
    Wall = 6,
    Spikes = 7,
    CriticalChance = 8,
    LaserLength = 9,
    Penetration = 10,
    RefillHp = 11,
    Rocket = 12,
}
