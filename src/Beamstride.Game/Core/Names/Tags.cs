namespace Beamstride.Game.Core.Names;

/// <summary>
/// The tags by which the game finds scene objects and tells them apart on contact. Level, character
/// and power content must carry them, so the content sets them from here too.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Path = "Path";
    public const string UpgradeZone = "UpgradeZone";
    public const string SpawnPoints = "SpawnPoints";
    public const string Turret = "Turret";
    public const string Wall = "Wall";
    public const string Spikes = "Spikes";
    public const string Orbiter = "Orbiter";
    public const string Bullet = "Bullet";
    public const string Missile = "Missile";
    public const string Shield = "Shield";
    public const string Trap = "Trap";
    public const string Coin = "Coin";
    public const string FinishLine = "FinishLine";

    /// <summary>The virtual camera that follows the player during a run.</summary>
    public const string MainVCAM = "MainVCAM";

    /// <summary>The virtual camera of the win stage.</summary>
    public const string EndVCAMWin = "EndVCAMWin";

    /// <summary>The virtual camera of the dead stage.</summary>
    public const string EndVCAMLose = "EndVCAMLose";
}
