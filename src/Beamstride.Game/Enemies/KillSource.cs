namespace Beamstride.Game.Enemies;

/// <summary>What dealt an enemy the damage that killed it, for the run summary's kill counts.</summary>
public enum KillSource
{
    Laser = 0,
    Turret = 1,

    /// <summary>The enemy a missile struck.</summary>
    Rocket = 2,
    Orbiter = 3,
    Spikes = 4,
    Wall = 5,

    /// <summary>An enemy caught in a missile's blast beside the one it struck.</summary>
    Blast = 6,
}
