using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.Interface;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.EndLevel;

/// <summary>
/// The real interface with every sound of the end screen recorded, a small catalogue of its own
/// (the shop's arrays are filled by the scene data, which these tests do without), and the ways
/// into a win or a loss screen.
/// </summary>
internal sealed class EndLevelWorld
{
    public static readonly string[] Sounds = ["Button", "CoinCollect", "Death", "LevelFail", "LevelSuccess", "GreenWin", "DrumRoll", "GoingUp", "FillComplete", "Bip"];

    public EndLevelWorld(int storedLevel = 1, ShopManager.GameAvailableItem[]? hats = null, ShopManager.GameAvailableItem[]? skins = null, MemorySettingsStore? settings = null)
    {
        World = new InterfaceWorld(settings, storedLevel);
        World.AudioManager.sfxClips = Array.ConvertAll(Sounds, name => new AudioManager.SfxClipsClass
        {
            clipName = name,
            audioClip = new AudioClip(name, new float[32]),
            usingPitch = true,
        });
        Shop = World.Scene.FindObjectOfType<ShopManager>()!;
        Shop.availableHatItems = hats ?? [];
        Shop.availableSkinItems = skins ?? [];
        Rewards = World.Scene.FindObjectOfType<BestAdManager>()!;
    }

    public InterfaceWorld World { get; }

    public ShopManager Shop { get; }

    public BestAdManager Rewards { get; }

    public GUIManager Gui => World.Gui;

    public GameplayManager Gameplay => World.Gameplay;

    public PlayerPreferences Prefs => PlayerPreferences.Of(World.Scene);

    public EndLevelUIController Screen => Gui.endLevelUi!;

    public static ShopManager.GameAvailableItem Item(int uid, ItemType type = ItemType.Hat, ItemSource source = ItemSource.Shop, bool unlocked = false) =>
        new() { itemUID = uid, itemType = type, itemSource = source, itemUnlocked = unlocked, itemName = "Item " + uid };

    /// <summary>Wins a run with <paramref name="coins"/> collected; the screen is up with its backdrop faded in and its set-up run.</summary>
    public EndLevelUIController OpenWin(int coins, float bonusMultiplier = 1f, ShopItem? unlockItem = null, int unlockProgress = 0)
    {
        World.StartAndSettle();
        World.BeginRun();
        Gameplay.numCoins = coins;
        Gameplay.bonusMultiplier = bonusMultiplier;
        Rewards.currentUnlockItem = unlockItem;
        Rewards.currentUnlockProgress = unlockProgress;
        Gameplay.RunWinStage();
        World.StepUntil(() => Gui.endLevelUi.Exists());
        World.Run(0.5f);
        return Screen;
    }

    /// <summary>
    /// Wins a run in a world already started, keeping the reward manager's own unlock item and
    /// progress; the screen is up with its set-up run.
    /// </summary>
    public EndLevelUIController OpenWinAfterStart(int coins)
    {
        World.StepUntil(() => Gui.guiActiveState == UIState.MainMenu && !Gui._isTransition && Gameplay.world.Exists());
        World.BeginRun();
        Gameplay.numCoins = coins;
        Gameplay.RunWinStage();
        World.StepUntil(() => Gui.endLevelUi.Exists());
        World.Run(0.5f);
        return Screen;
    }

    /// <summary>Loses a run; the screen is up with its set-up run.</summary>
    public EndLevelUIController OpenLoss()
    {
        World.StartAndSettle();
        World.BeginRun();
        Gameplay.Die();
        World.StepUntil(() => Gui.endLevelUi.Exists());
        World.Run(0.5f);
        return Screen;
    }

    public int Played(string clip) => World.PlayedCount(clip);

    public int StoredLevel => World.Settings.GetInt("level", 1);

    public string CounterText => World.Scene.FindObjectOfType<CoinCounterController>()!.counterText!.Text;
}
