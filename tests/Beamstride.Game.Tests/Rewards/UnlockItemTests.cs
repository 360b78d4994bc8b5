/*
 * Tests the shop item that won levels gradually unlock: how it is chosen, saved, passed over and
 * drawn on the win screen. Started builds a world from lists of hats and skins and runs one frame,
 * after which the reward manager has its item. IterateCurrentUnlockItem moves on to another locked
 * item and IncreaseUnlockProgress adds 20 points. Item and progress live both in the manager and
 * in the save, so many tests compare the two.
 */
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.EndLevel;
using static Beamstride.Game.Tests.EndLevel.EndLevelWorld;

namespace Beamstride.Game.Tests.Rewards;

public sealed class UnlockItemTests
{
    private static EndLevelWorld Started(ShopManager.GameAvailableItem[] hats, ShopManager.GameAvailableItem[]? skins = null, MemorySettingsStore? settings = null)
    {
        var w = new EndLevelWorld(hats: hats, skins: skins, settings: settings);
        w.World.Start();
        w.World.Step();
        return w;
    }

    /// <summary>
    /// Hat 0 is owned, and hats 1 and 2 come from other sources than the shop, so 5 is the first
    /// that qualifies; 6 shows that the list order decides.
    /// </summary>
    [Fact]
    public void A_fresh_install_picks_the_first_locked_shop_hat_and_saves_it_with_no_progress()
    {
        var w = Started(
            [Item(0, unlocked: true), Item(1, source: ItemSource.Rewarded), Item(2, source: ItemSource.External), Item(5), Item(6)],
            [Item(0, ItemType.Skin)]);

        Assert.Equal(new ShopItem(5, ItemType.Hat), w.Rewards.currentUnlockItem);
        Assert.Equal(0, w.Rewards.currentUnlockProgress);
        Assert.Equal(new ShopItem(5, ItemType.Hat), w.Prefs.GetUnlockItem());
        Assert.Equal(0, w.Prefs.GetUnlockItemProgress());
    }

    /// <summary>
    /// Skins are looked at once no hat qualifies; skin 0 is owned, which leaves 4.
    /// </summary>
    [Fact]
    public void With_every_hat_owned_or_not_sold_the_first_locked_shop_skin_is_picked()
    {
        var w = Started([Item(0, unlocked: true), Item(1, source: ItemSource.Rewarded)], [Item(0, ItemType.Skin, unlocked: true), Item(4, ItemType.Skin)]);

        Assert.Equal(new ShopItem(4, ItemType.Skin), w.Rewards.currentUnlockItem);
    }

    [Fact]
    public void A_saved_item_and_progress_are_read_back_without_choosing_again()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("level", 1);
        var first = Started([Item(3), Item(4)], settings: settings);
        // Moving on to hat 4 makes the saved item differ from the fresh choice, hat 3, so the
        // second world can only show 4 by reading the save.
        first.Rewards.IterateCurrentUnlockItem(false);
        first.Rewards.IncreaseUnlockProgress();

        var second = Started([Item(3), Item(4)], settings: settings);

        Assert.Equal(new ShopItem(4, ItemType.Hat), second.Rewards.currentUnlockItem);
        Assert.Equal(20, second.Rewards.currentUnlockProgress);
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 0)]
    public void Buying_the_item_keeps_the_progress_and_passing_over_it_resets_it(bool resetProgress, int expected)
    {
        var hats = new[] { Item(3), Item(4) };
        var w = Started(hats);
        w.Rewards.currentUnlockProgress = 60;
        // Memory and save start at the same 60, so the checks below show that a reset reaches both
        // and that a purchase leaves both alone.
        w.Prefs.SaveUnlockItemProgress(60);
        if (!resetProgress)
        {
            // A purchase in the shop owns the item before the manager moves on.
            hats[0].itemUnlocked = true;
        }

        w.Rewards.IterateCurrentUnlockItem(resetProgress);

        Assert.Equal(new ShopItem(4, ItemType.Hat), w.Rewards.currentUnlockItem);
        Assert.Equal(expected, w.Rewards.currentUnlockProgress);
        Assert.Equal(expected, w.Prefs.GetUnlockItemProgress());
        Assert.Equal(new ShopItem(4, ItemType.Hat), w.Prefs.GetUnlockItem());
    }

    /// <summary>
    /// The search wraps round past the end of the list and skips only the current item, so a
    /// passed-over item comes back: 3, 4, 3, 4.
    /// </summary>
    [Fact]
    public void With_two_items_left_passing_over_one_gives_the_other_and_back()
    {
        var w = Started([Item(3), Item(4)]);
        var seen = new List<ShopItem?> { w.Rewards.currentUnlockItem };
        for (var i = 0; i < 3; i++)
        {
            w.Rewards.IterateCurrentUnlockItem(true);
            seen.Add(w.Rewards.currentUnlockItem);
        }

        Assert.Equal([new ShopItem(3, ItemType.Hat), new ShopItem(4, ItemType.Hat), new ShopItem(3, ItemType.Hat), new ShopItem(4, ItemType.Hat)], seen);
    }

    [Fact]
    public void A_hat_and_a_skin_of_the_same_number_are_different_items()
    {
        var w = Started([Item(3)], [Item(3, ItemType.Skin)]);

        // Passing over hat 3 must still offer skin 3, which works only if items are compared by
        // type as well as number.
        w.Rewards.IterateCurrentUnlockItem(true);

        Assert.Equal(new ShopItem(3, ItemType.Skin), w.Rewards.currentUnlockItem);
    }

    [Fact]
    public void Six_won_levels_leave_120_in_memory_and_100_in_the_save()
    {
        var w = Started([Item(3)]);

        for (var i = 0; i < 6; i++)
        {
            w.Rewards.IncreaseUnlockProgress();
        }

        Assert.Equal(120, w.Rewards.currentUnlockProgress);
        // Each win adds 20, so six make 120; the stored value stops at 100 while the one in memory
        // runs on.
        Assert.Equal(100, w.Prefs.GetUnlockItemProgress());
    }

    [Fact]
    public void With_no_locked_shop_item_left_no_item_is_kept_or_saved_and_the_win_draws_no_fill()
    {
        var w = Started([Item(3)]);
        // An item is saved at first, so the null found later means the entry was removed and not
        // that it was never written.
        Assert.NotNull(w.Prefs.GetUnlockItem());

        w.Shop.availableHatItems[0].itemUnlocked = true;
        w.Rewards.IterateCurrentUnlockItem(true);

        Assert.Null(w.Rewards.currentUnlockItem);
        Assert.Null(w.Prefs.GetUnlockItem());
        // Without an item the win screen hides the fill but must still show the multiplier slider.
        var screen = w.OpenWinAfterStart(40);
        Assert.False(screen.fillingRewardParent!.ActiveSelf);
        Assert.True(screen.multiplierSliderParent!.ActiveSelf);
    }

    [Fact]
    public void The_win_draws_the_fill_from_the_kept_item_and_its_progress()
    {
        var w = Started([Item(3)]);
        // Progress is changed in memory only, and the screen draws it as a share of 100: 40 gives
        // a fill of 0.4.
        w.Rewards.currentUnlockProgress = 40;

        var screen = w.OpenWinAfterStart(40);

        Assert.True(screen.fillingRewardParent!.ActiveSelf);
        Assert.Equal(new ShopItem(3, ItemType.Hat), screen.myRewardItem);
        Assert.Equal(0.4f, screen.fillWhite!.FillAmount, 2);
    }
}
