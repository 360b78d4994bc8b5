/*
 * Drives purchases from the tap on the shop button to the saved settings. OpenShop stores a coin
 * balance, launches the game, waits for the menu and opens the screen; the Game record it returns
 * then taps cells and reads screen, equipment and settings. Tests compare what the cells show with
 * what was saved. The last test lets the automatic player do the tapping over several runs
 * instead.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Tests.ShopScreen;

/// <summary>
/// The shop screen on the real game scene, with the game's catalogue, shop manager and equipment:
/// what a tap on a cell buys, wears or refuses, as the player sees it.
/// </summary>
public sealed class ShopPurchaseFlowTests
{
    private sealed record Game(HeadlessHost Host, Scene Scene, MemorySettingsStore Settings)
    {
        public ShopManager Shop => RootManager.Of(Scene).shopManager;

        public ShopUIController Screen => Shop.activeUiController ?? throw new InvalidOperationException("no shop screen is open");

        /// <summary>
        /// Taps the centre of the element's screen rectangle and steps one frame, so the press has
        /// been handled before the caller checks its effect. The element must be on screen and
        /// uncovered.
        /// </summary>
        public void Tap(Component element)
        {
            Host.Pointer.Tap(element.GetComponent<RectTransform>()!.ScreenRect.Center);
            Host.Step();
        }

        /// <summary>
        /// Cells are keyed by uid alone and belong to the shown tab, so a uid without a cell there
        /// throws.
        /// </summary>
        public ItemHolderController Cell(int uid) => Screen.shopButtons[uid];

        public ShopItem Worn(ItemType type) => RootManager.Of(Scene).gameplayManager.equipment!.GetEquippedItemFor(type)!;
    }

    private static Game OpenShop(int coins)
    {
        var settings = new MemorySettingsStore();
        // The balance has to be in the store before launch, so that the game starts with it.
        settings.SetInt("coin", coins);
        var (host, scene) = RealGame.Launch(settings: settings);
        Assert.True(host.RunUntil(RealGame.MenuReady, 600));
        var game = new Game(host, scene, settings);
        Assert.True(game.Shop.shopButton!.GameObject.ActiveInHierarchy);

        game.Tap(game.Shop.shopButton);
        // An open screen is not enough: until its panel has grown, cells are not at their final
        // places and a tap could miss.
        Assert.True(host.RunUntil(_ => game.Shop.activeUiController is { } s && s.GetComponentInChildren<GrowIn>() is { IsGrown: true }, 120));
        return game;
    }

    /// <summary>
    /// Takes the first locked entry that coins can buy, leaving out rewarded ones because they are
    /// not sold for coins. It throws when nothing costs at most the given amount.
    /// </summary>
    private static ShopManager.GameAvailableItem LockedForCoins(ShopManager shop, ItemType type, int most) =>
        shop.GetAvailableItemsFor(type)!.First(e => !e.itemUnlocked && e.itemSource != ItemSource.Rewarded && e.itemPrice <= most);

    [Fact]
    public void Buying_an_item_of_the_shown_tab_moves_Using_from_the_old_cell_to_the_new_and_counts_the_coins_down()
    {
        var game = OpenShop(coins: 5000);
        var worn = game.Worn(ItemType.Hat);
        var oldCell = game.Cell(worn.uid);
        Assert.Equal("Using", oldCell.priceTextMesh!.Text);
        Assert.False(oldCell.collectibleIcon!.GameObject.ActiveSelf);
        var entry = LockedForCoins(game.Shop, ItemType.Hat, 5000);
        var newCell = game.Cell(entry.itemUID);
        Assert.Equal(ItemHolderController.FormatPrice(entry.itemPrice), newCell.priceTextMesh!.Text);

        game.Tap(newCell);

        Assert.Equal("Using", newCell.priceTextMesh.Text);
        Assert.Equal(game.Shop.equippedTextColor, newCell.priceTextMesh.Color);
        Assert.False(newCell.collectibleIcon!.GameObject.ActiveSelf);
        Assert.Equal("Owned", oldCell.priceTextMesh.Text);
        Assert.Equal(game.Shop.ownedTextColor, oldCell.priceTextMesh.Color);
        Assert.Equal(5000 - entry.itemPrice, game.Settings.GetInt("coin"));
        // The saved balance drops at once, but the shown number counts down over time, so the text
        // is read after 70 more frames.
        game.Host.RunFrames(70);
        Assert.Equal(ShopUIController.FormatCoins(5000 - entry.itemPrice), game.Screen.shopCoinText!.Text);

        // Back to the old item: an owned cell is worn by a tap, for nothing.
        game.Tap(oldCell);

        Assert.Equal("Using", oldCell.priceTextMesh.Text);
        Assert.Equal("Owned", newCell.priceTextMesh.Text);
        // The balance still lacks just the one price: putting the old hat back on cost nothing.
        Assert.Equal(5000 - entry.itemPrice, game.Settings.GetInt("coin"));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public void A_tap_on_an_item_dearer_than_the_coins_shakes_its_cell_and_changes_nothing()
    {
        var game = OpenShop(coins: 100);
        // The saved ownership list is kept as text from before the tap, to prove that the refusal
        // wrote nothing into it.
        var items = game.Settings.GetString("items");
        // No price limit is given here; the test relies on the first locked hat sold for coins
        // costing more than 100.
        var entry = game.Shop.GetAvailableItemsFor(ItemType.Hat)!.First(e => !e.itemUnlocked && e.itemSource != ItemSource.Rewarded);
        var cell = game.Cell(entry.itemUID);

        game.Tap(cell);

        Assert.Equal(1, Tween.Count(game.Scene, ItemHolderController.ResetErrorId));
        Assert.Equal(ItemHolderController.FormatPrice(entry.itemPrice), cell.priceTextMesh!.Text);
        Assert.False(entry.itemUnlocked);
        Assert.Equal(100, game.Settings.GetInt("coin"));
        Assert.Equal(items, game.Settings.GetString("items"));
        Assert.Equal("100", game.Screen.shopCoinText!.Text);
    }

    [Fact]
    public void Refreshing_a_skin_leaves_the_hat_cell_of_the_same_number_showing_its_hat()
    {
        var game = OpenShop(coins: 0);
        // Uids repeat between types, so this skin shares its number with a hat; uid 0 is passed
        // over.
        var skin = game.Shop.availableSkinItems.First(e => e.itemUID != 0);
        var hatCell = game.Cell(skin.itemUID);
        var hat = hatCell.shopItemData;

        // The hats tab is showing. A lookup by number alone would find the hat's cell and fill it
        // with the skin, so the type has to be compared too.
        game.Screen.UpdateCell(new ShopItem(skin.itemUID, ItemType.Skin));

        Assert.Same(hat, hatCell.shopItemData);
        Assert.Equal(ItemType.Hat, hatCell.myItemType);
    }

    [Fact]
    public void The_built_in_player_buys_and_wears_an_item_it_can_afford_within_a_few_runs()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("coin", 4000);
        var (host, scene) = RealGame.Launch(seed: 1, settings: settings);
        var player = new AutoPlayer(scene);
        // The player acts before each frame, so its taps are part of the input that frame handles.
        host.BeforeFrame += _ => player.Act();
        var log = LevelRunLog.Of(scene);

        // A visit falls due within the first four menus, so four runs are enough.
        Assert.True(host.RunUntil(_ => log.RunsEnded >= 4 && log.IsSettled, 60 * 60 * 60));

        var owned = scene.Settings.GetString("items").Split(',');
        var worn = scene.Settings.GetString("active_items").Split(',');
        // Two entries count as the starting wardrobe, so a third is needed to show a purchase.
        Assert.True(owned.Length > 2, $"bought nothing: {string.Join(",", owned)}");
        // Buying is not enough: something other than the two starting items, "0-0" and "0-1", must
        // also be worn.
        Assert.Contains(worn, w => w != "0-0" && w != "0-1");
        // The automatic player must have closed the shop behind it, or the screen would still be
        // registered here.
        Assert.Null(RootManager.Of(scene).shopManager.activeUiController);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
