using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.Interface;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Tests.ShopScreen;

/// <summary>
/// The real interface with the shop's own templates (screen, cell, tab, shop button) on a settled
/// main menu, and a small catalogue of the test's choosing on the shop manager. The shop button is
/// made here, the way the shop manager makes it; <see cref="Open"/> creates the screen as its click does.
/// </summary>
internal sealed class ShopWorld
{
    public static readonly string[] Sounds = ["Button", "Error", "ShopBought", "CoinCollect", "Death", "LevelFail", "LevelSuccess"];

    public ShopWorld(int coins = 0, int screenHeight = 1280, params ShopManager.GameAvailableItem[] catalogue)
    {
        World = new InterfaceWorld(coins: coins);
        if (screenHeight != 1280)
        {
            Scene.Screen.Report(720, screenHeight);
        }

        World.AudioManager.sfxClips = Array.ConvertAll(Sounds, name => new AudioManager.SfxClipsClass
        {
            clipName = name,
            audioClip = new AudioClip(name, new float[32]),
            usingPitch = true,
        });
        Shop = Scene.FindObjectOfType<ShopManager>() ?? throw new InvalidOperationException("the world has no shop manager");
        Shop.shopUIPrefab = Scene.Resources.Load<GameObject>(ResourcePaths.ShopUI);
        Shop.shopUIButton = Scene.Resources.Load<GameObject>(ResourcePaths.ShopButton);
        Shop.lockedItemSprite = new Sprite("locked", new Texture2D(4, 4, "locked"));
        Shop.rewardedItemSprite = new Sprite("rewarded", new Texture2D(4, 4, "rewarded"));
        Shop.availableHatItems = catalogue.Where(e => e.itemType == ItemType.Hat).ToArray();
        Shop.availableSkinItems = catalogue.Where(e => e.itemType == ItemType.Skin).ToArray();
        World.StartAndSettle();

        // The shop manager makes the button on its first frame; until it does, the world makes one.
        if (!Shop.shopButton.Exists())
        {
            Shop.shopButton = Scene.Instantiate(Shop.shopUIButton!, World.Gui.Transform).GetComponent<Button>();
        }
    }

    public InterfaceWorld World { get; }

    public Scene Scene => World.Scene;

    public ShopManager Shop { get; }

    public ShopUIController? Screen => Shop.activeUiController;

    /// <summary>An entry as the catalogue would hold it once adjusted: type set, priced by quality.</summary>
    public static ShopManager.GameAvailableItem Entry(int uid, ItemType type, ItemQuality quality = ItemQuality.Common, ItemSource source = ItemSource.Shop, bool owned = false) => new()
    {
        itemUID = uid,
        itemName = $"{type} {uid}",
        itemType = type,
        itemQuality = quality,
        itemSource = source,
        itemUnlocked = owned,
        itemPrice = quality switch
        {
            ItemQuality.Legendary => ShopManager.LEGENDARY_PRICE,
            ItemQuality.Epic => ShopManager.EPIC_PRICE,
            ItemQuality.Rare => ShopManager.RARE_PRICE,
            _ => ShopManager.COMMON_PRICE,
        },
        itemIcon = new Sprite($"icon {type} {uid}", new Texture2D(4, 4)),
    };

    /// <summary>Opens the screen as the shop button's click does, and runs its first frame.</summary>
    public ShopUIController Open()
    {
        var screen = Scene.Instantiate(Shop.shopUIPrefab!, World.Gui.Transform).GetComponent<ShopUIController>()!;
        Shop.activeUiController = screen;
        World.Step();
        return screen;
    }

    /// <summary>Runs frames until the screen has grown in, so taps land where its controls end up.</summary>
    public void Settle() => World.StepUntil(() => Screen is { } s && s.GetComponentInChildren<GrowIn>() is { IsGrown: true }, 120);

    /// <summary>The cells of the shown tab, in grid order, leaving out those being removed.</summary>
    public List<ItemHolderController> Cells() =>
        Enumerable.Range(0, Screen!.itemGridContainer!.ChildCount)
            .Select(i => Screen.itemGridContainer.GetChild(i).GameObject)
            .Where(o => o.ActiveSelf && !o.IsDestroyed)
            .Select(o => o.GetComponent<ItemHolderController>()!)
            .ToList();

    /// <summary>A cell made from the screen's cell template on its own, under the open screen's grid.</summary>
    public ItemHolderController LooseCell(ShopManager.GameAvailableItem entry)
    {
        var screen = Screen ?? Open();
        var cell = Scene.Instantiate(screen.itemHolderPrefab!, screen.itemGridContainer).GetComponent<ItemHolderController>()!;
        cell.SetItemButton(entry);
        return cell;
    }

    public List<AudioCall> Played(string clip) =>
        World.Audio.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipName == clip).ToList();

    public void Tap(Component element) => World.Tap(element.GetComponent<RectTransform>()!);
}
