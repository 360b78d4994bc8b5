namespace Beamstride.Game.Core.Names;

/// <summary>
/// Where the game loads its templates, sprites and texts. The content registers each asset under
/// the same constant the code loads it by.
/// </summary>
public static class ResourcePaths
{
    // The template table, in the order it is filled.
    public const string Enemy = "Prefabs/Entities/Enemy";
    public const string Player = "Prefabs/Player/Player";
    public const string Footstep = "Prefabs/Player/fPrefab";
    public const string LaserDecal = "Prefabs/LaserDecal";
    public const string KillVfx = "vfx/KillVfx";

    /// <summary>Followed by the fence level, 1 to 3.</summary>
    public const string FencesPrefix = "Prefabs/Fences/FencesLevel";
    public const string Fences1 = FencesPrefix + "1";
    public const string Fences2 = FencesPrefix + "2";
    public const string Fences3 = FencesPrefix + "3";
    public const string CoinFlight = "Prefabs/Para";
    public const string Heart = "Prefabs/Hp";
    public const string Orbiter = "Prefabs/Upgradeables/Orbital/Orbiter";
    public const string OrbitalController = "Prefabs/Upgradeables/Orbital/OrbitalUpgrade";
    public const string SpikesController = "Prefabs/Upgradeables/SpikeField/SpikesUpgradeController";
    public const string Shield = "Prefabs/Upgradeables/Shield/Shield";
    public const string Explosion = "vfx/Explosion";
    public const string Poof = "vfx/Poof";
    public const string FloatingText = "Prefabs/FloatingText";

    /// <summary>A rocket launcher's missile; the launchers load it themselves, it is not in the template table.</summary>
    public const string Missile = "Prefabs/Upgradeables/Rocket/Missile";

    /// <summary>Followed by the level template's number, from 1.</summary>
    public const string LevelPrefix = "Prefabs/Levels/Level";

    /// <summary>A patch of hexagon tiles that sink under the player's feet.</summary>
    public const string HexagonField = "Prefabs/Upgradeables/HexagonField/HexagonField";

    /// <summary>Folder of the flag sprites shown on name labels.</summary>
    public const string FlagsFolder = "Canvas/Flags";

    /// <summary>Folder of the hat templates of the shop.</summary>
    public const string HatsFolder = "Prefabs/Shop/Hats";

    /// <summary>A name label with a flag, to float over a character.</summary>
    public const string NameLabel = "Prefabs/Entities/NameLabel";

    /// <summary>The text of enemy names, one a line.</summary>
    public const string EnemyNames = "Util/EnemyNames";

    // Interface modules.
    public const string EndLevelUI = "Prefabs/UI/EndLevelUI";
    public const string MuteButton = "Prefabs/UI/MuteButton";
    public const string HapticButton = "Prefabs/UI/HapticButton";
    public const string TapTap = "Prefabs/UI/TapTap";
    public const string PopUp = "Prefabs/UI/UIPopUp";
    public const string Transition = "Prefabs/UI/UITransition";
    public const string ShopUI = "Prefabs/UI/ShopUI";
    public const string ShopButton = "Prefabs/UI/ShopButton";

    // Interface sprites.
    public const string LevelCompletedSprite = "Canvas/levelCompleted";
    public const string LevelNextSprite = "Canvas/levelNext";
    public const string LevelCurrentSprite = "Canvas/levelCurrent";
    public const string CoinSprite = "Canvas/coin";
    public const string SkullSprite = "Canvas/skull";
    public const string KeySprite = "Canvas/key";
    public const string ChestSprite = "Canvas/chest";
    public const string ShineSprite = "Canvas/shine";
    public const string FingerSprite = "Canvas/finger";
    public const string ArrowSprite = "Canvas/arrow";
    public const string InfinitySprite = "Canvas/infinity";
    public const string AreaSprite = "Canvas/area";
    public const string SoundOnSprite = "Canvas/soundOn";
    public const string SoundOffSprite = "Canvas/soundOff";
    public const string HapticOnSprite = "Canvas/hapticOn";
    public const string HapticOffSprite = "Canvas/hapticOff";
    public const string PillSprite = "Canvas/pill";
}
