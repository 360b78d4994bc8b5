/*
 * Checks the shop screen as a whole: tabs, the grid of cells, the coin counter, closing and the
 * layout at different sizes. Each test builds a ShopWorld from a catalogue and opens the screen,
 * and those that tap let it settle first. They then compare the cells in the grid with the
 * screen's lookup by uid and with the shop's own state. Recorded sounds show which action was
 * taken.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

using static Beamstride.Game.Tests.ShopScreen.ShopWorld;

namespace Beamstride.Game.Tests.ShopScreen;

public sealed class ShopScreenTests
{
    /// <summary>
    /// Uids are unique only within a type: 0 and 1 are both a hat and a skin. That lets the tests
    /// notice a cell of the wrong type behind a correct number.
    /// </summary>
    private static ShopManager.GameAvailableItem[] HatsAndSkins() =>
    [
        Entry(0, ItemType.Hat, owned: true),
        Entry(1, ItemType.Hat, ItemQuality.Rare),
        Entry(2, ItemType.Hat, ItemQuality.Legendary),
        Entry(0, ItemType.Skin, owned: true),
        Entry(1, ItemType.Skin, ItemQuality.Epic),
    ];

    [Fact]
    public void Opening_shows_the_hats_at_full_opacity_the_skins_tab_at_half_and_hides_the_shop_button()
    {
        var world = new ShopWorld(coins: 100, catalogue: HatsAndSkins());

        var screen = world.Open();

        Assert.Equal(ItemType.Hat, screen.activeTab);
        Assert.Equal(ItemType.Hat, world.Shop.GetActiveShopType());
        Assert.Equal(["HATS", "SKINS"], TabLabels(screen));
        Assert.Equal(1f, TabImage(screen.addedHatsTab!).Color.A);
        Assert.Equal(0.5f, TabImage(screen.addedSkinsTab!).Color.A);
        Assert.Equal(Color.White.WithAlpha(1f), TabImage(screen.addedHatsTab!).Color);
        Assert.Equal([0, 1, 2], world.Cells().Select(c => c.myItemUid));
        Assert.All(world.Cells(), c => Assert.Equal(ItemType.Hat, c.myItemType));
        // The keys are sorted before comparing because a dictionary promises no order, while the
        // cells above must already stand in catalogue order.
        Assert.Equal([0, 1, 2], screen.shopButtons.Keys.Order());
        Assert.False(world.Shop.shopButton!.GameObject.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void Tapping_the_shown_tab_only_clicks_and_the_other_tab_rebuilds_the_grid_with_its_items()
    {
        var world = new ShopWorld(coins: 100, catalogue: HatsAndSkins());
        var screen = world.Open();
        world.Settle();
        var before = world.Cells();
        // Earlier clicks, such as any from opening, are counted first so that the later check
        // looks at new ones alone.
        var clicks = world.Played("Button").Count;

        world.Tap(screen.addedHatsTab!);
        world.World.Step();

        // The very same cells must remain, which shows that tapping the active tab does not
        // rebuild the grid.
        Assert.Equal(before, world.Cells());
        Assert.All(before, c => Assert.False(c.IsDestroyed));
        var click = Assert.Single(world.Played("Button").Skip(clicks));
        Assert.Equal(ShopUIController.TabClickPitch, click.Pitch, 3);

        world.Tap(screen.addedSkinsTab!);
        // The extra frame lets the old cells actually be destroyed before the grid is read again.
        world.World.Step();

        Assert.Equal(ItemType.Skin, screen.activeTab);
        Assert.Equal([0, 1], world.Cells().Select(c => c.myItemUid));
        Assert.All(world.Cells(), c => Assert.Equal(ItemType.Skin, c.myItemType));
        Assert.All(before, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0.5f, TabImage(screen.addedHatsTab!).Color.A);
        Assert.Equal(1f, TabImage(screen.addedSkinsTab!).Color.A);
        // Switching must restyle or replace the two tabs, not add another pair beside them.
        Assert.Equal(2, TabLabels(screen).Count);
    }

    [Fact]
    public void Items_won_by_a_reward_are_left_out_while_no_reward_can_be_shown_owned_or_not()
    {
        // Uids 1 and 3 are both rewarded, one owned and one locked, so the test covers both sides;
        // uid 2 shows that an External item stays.
        var world = new ShopWorld(coins: 5000, catalogue:
        [
            Entry(0, ItemType.Hat, owned: true),
            Entry(1, ItemType.Hat, ItemQuality.Epic, ItemSource.Rewarded, owned: true),
            Entry(2, ItemType.Hat, ItemQuality.Rare, ItemSource.External),
            Entry(3, ItemType.Hat, ItemQuality.Legendary, ItemSource.Rewarded),
        ]);
        // This is the condition the result depends on: with a reward ready, the rewarded items
        // need not be left out.
        Assert.False(world.Shop.adManager.IsRewardedReady());

        world.Open();

        Assert.Equal([0, 2], world.Cells().Select(c => c.myItemUid));
        // The lookup must leave them out as well, or a refresh could reach an item that has no
        // cell.
        Assert.Equal([0, 2], world.Screen!.shopButtons.Keys.Order());
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1250, "1,250")]
    [InlineData(2000, "2,000")]
    [InlineData(1234567, "1,234,567")]
    public void The_coin_text_shows_the_saved_coins_with_thousands_separators(int coins, string shown)
    {
        var world = new ShopWorld(coins: coins, catalogue: HatsAndSkins());

        var screen = world.Open();

        Assert.Equal(shown, screen.shopCoinText!.Text);
    }

    [Fact]
    public void Counting_the_coins_runs_from_the_number_shown_to_the_new_balance_over_a_second()
    {
        var world = new ShopWorld(coins: 5400, catalogue: HatsAndSkins());
        var screen = world.Open();
        Assert.Equal("5,400", screen.shopCoinText!.Text);

        screen.CountCoinsTo(1400);
        world.World.Run(0.5f);

        // The separators are removed before parsing because the default integer style does not
        // accept them.
        var halfway = int.Parse(screen.shopCoinText.Text.Replace(",", string.Empty), System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are excluded, so a counter that has not started at 5400 or has already jumped
        // to 1400 fails.
        Assert.InRange(halfway, 1401, 5399);
        Assert.Contains(",", screen.shopCoinText.Text);

        // The total is now 1.1 seconds, past the one second the count takes.
        world.World.Run(0.6f);

        Assert.Equal("1,400", screen.shopCoinText.Text);
    }

    [Fact]
    public void Closing_clicks_low_clears_the_open_screen_and_brings_the_shop_button_back()
    {
        var world = new ShopWorld(coins: 100, catalogue: HatsAndSkins());
        var screen = world.Open();
        world.Settle();
        var close = screen.GetComponentInChildren<ShopCloseButton>()!.button!;

        world.Tap(close);
        // The frame after the tap lets the destruction of the screen take effect before it is
        // checked.
        world.World.Step();

        Assert.Null(world.Shop.activeUiController);
        Assert.Null(world.Shop.GetActiveShopType());
        Assert.True(screen.IsDestroyed);
        Assert.True(world.Shop.shopButton!.GameObject.ActiveSelf);
        // The last button sound is the closing one, told apart from other clicks by its pitch.
        Assert.Equal(ShopUIController.ClosePitch, world.Played("Button").Last().Pitch, 3);
        // The closing tap must not also reach the start tap of the menu behind the shop.
        Assert.NotEqual(GameState.InGame, world.World.Gameplay.gameState);
    }

    [Fact]
    public void A_press_on_the_backdrop_neither_closes_the_shop_nor_starts_the_run_behind_it()
    {
        var world = new ShopWorld(coins: 100, catalogue: HatsAndSkins());
        var screen = world.Open();
        world.Settle();

        // The point lies near the screen's corner, outside the panel, where the backdrop alone can
        // catch the press.
        world.World.Tap(new System.Numerics.Vector2(10f, 10f));
        world.World.Step();

        Assert.Same(screen, world.Shop.activeUiController);
        Assert.Equal(GameState.MainMenu, world.World.Gameplay.gameState);
    }

    /// <summary>
    /// The cases pair item counts with a shorter and a taller screen, so the grid has to fit its
    /// rows to the height it gets.
    /// </summary>
    [Theory]
    [InlineData(10, 1280)]
    [InlineData(12, 1280)]
    [InlineData(12, 1560)]
    [InlineData(16, 1280)]
    [InlineData(20, 1560)]
    public void Every_cell_of_a_tab_stands_inside_the_panel_on_the_screen(int hats, int screenHeight)
    {
        // Qualities repeat in steps of four, so hat 5 gets quality value 1; hat 0 alone is owned,
        // giving a mix of owned and locked cells.
        var catalogue = Enumerable.Range(0, hats).Select(i => Entry(i, ItemType.Hat, (ItemQuality)(i % 4), owned: i == 0)).ToArray();
        var world = new ShopWorld(coins: 100, screenHeight: screenHeight, catalogue: catalogue);
        var screen = world.Open();
        world.Settle();
        world.World.Step();

        // The panel is found through its GrowIn component, and its rectangle is final only because
        // the world has settled.
        var panel = screen.GetComponentInChildren<GrowIn>()!.GetComponent<RectTransform>()!.ScreenRect;
        var cells = world.Cells();
        // The count comes first, since a missing cell would pass the position checks below
        // unnoticed.
        Assert.Equal(hats, cells.Count);
        Assert.InRange(panel.Y, 0f, screenHeight);
        Assert.InRange(panel.YMax, 0f, screenHeight);
        foreach (var cell in cells)
        {
            var r = cell.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"cell {cell.myItemUid} at {r} leaves the panel {panel}");
        }

        // No two cells overlap: each has its own place to be tapped.
        var rects = cells.Select(c => c.GetComponent<RectTransform>()!.ScreenRect).ToList();
        // Starting the inner loop at i + 1 compares each pair once and keeps a cell from being
        // compared with itself.
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                // Two cells overlap only if they cross on both axes. Half a unit is forgiven for
                // rounding: if one ends at 100 and the next starts at 99.6, that is not below 99.5
                // and counts as touching.
                Assert.False(rects[i].X < rects[j].XMax - 0.5f && rects[j].X < rects[i].XMax - 0.5f && rects[i].Y < rects[j].YMax - 0.5f && rects[j].Y < rects[i].YMax - 0.5f, $"cells {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Refreshing_or_warning_about_an_item_without_a_cell_in_the_shown_tab_does_nothing()
    {
        var world = new ShopWorld(coins: 100, catalogue: HatsAndSkins());
        var screen = world.Open();
        var cells = world.Cells();

        // Hat 1 does have a cell, so this call does nothing only if the type is compared as well
        // as the number.
        screen.UpdateCell(new ShopItem(1, ItemType.Skin));
        // Uid 42 is in neither list, so a missing key must be passed over without throwing.
        screen.UpdateCell(new ShopItem(42, ItemType.Hat));
        screen.TriggerCellNegativity(new ShopItem(42, ItemType.Hat));
        world.World.Step();

        Assert.Equal(cells, world.Cells());
        // A warning for an item without a cell must stay silent too, not just leave the cells
        // still.
        Assert.Empty(world.Played("Error"));
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    /// <summary>
    /// Reads the labels in child order, which is the order the test expects on screen. Each child
    /// of the container must carry a ShopTab with a label, or this throws.
    /// </summary>
    private static List<string> TabLabels(ShopUIController screen) =>
        Enumerable.Range(0, screen.tabButtonContainer!.ChildCount)
            .Select(i => screen.tabButtonContainer.GetChild(i).GameObject.GetComponent<ShopTab>()!.label!.Text)
            .ToList();

    private static Image TabImage(Button tab) => tab.GetComponent<ShopTab>()!.image!;
}
