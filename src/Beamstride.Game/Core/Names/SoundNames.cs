namespace Beamstride.Game.Core.Names;

/// <summary>
/// The names of every sound effect and music entry the game plays. The audio content voices one
/// clip under each name, and the audio manager's scene data lists them all.
/// </summary>
public static class SoundNames
{
    public const string GiantStep = "GiantStep";
    public const string Hit = "Hit";
    public const string Ouch = "Ouch";
    public const string PowerUp = "PowerUp";
    public const string UpgradeUp = "UpgradeUp";
    public const string Clicked = "Clicked";
    public const string Construct = "Construct";
    public const string TurretFire = "TurretFire";
    public const string MissileFire = "MissileFire";
    public const string TransferMoney = "TransferMoney";
    public const string BossSpawned = "BossSpawned";
    public const string BossSpawned2 = "BossSpawned2";
    public const string Death = "Death";
    public const string LevelFail = "LevelFail";
    public const string LevelSuccess = "LevelSuccess";
    public const string CoinCollect = "CoinCollect";
    public const string GoingUp = "GoingUp";
    public const string DrumRoll = "DrumRoll";
    public const string FillComplete = "FillComplete";
    public const string Bip = "Bip";
    public const string GreenWin = "GreenWin";
    public const string Button = "Button";
    public const string ShopBought = "ShopBought";
    public const string Error = "Error";

    /// <summary>The pop-up's positive button.</summary>
    public const string PopUpPositive = "PopUpPositive";

    /// <summary>The music of a level run.</summary>
    public const string MainGameMusic = "MainGame";

    /// <summary>The music of the main menu.</summary>
    public const string MainMenuMusic = "MainMenu";

    /// <summary>Every sound effect, in the order the scene data lists them.</summary>
    public static IReadOnlyList<string> Effects { get; } =
    [
        GiantStep, Hit, Ouch, PowerUp, UpgradeUp, Clicked, Construct, TurretFire, MissileFire,
        TransferMoney, BossSpawned, BossSpawned2, Death, LevelFail, LevelSuccess, CoinCollect,
        GoingUp, DrumRoll, FillComplete, Bip, GreenWin, Button, ShopBought, Error, PopUpPositive,
    ];

    /// <summary>Every music entry.</summary>
    public static IReadOnlyList<string> Music { get; } = [MainGameMusic, MainMenuMusic];
}
