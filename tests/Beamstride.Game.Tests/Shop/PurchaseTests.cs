/*
 * Checks ownership, coins and clicks through the shop's public calls. Owned items live in the
 * "items" setting and worn ones in "active_items", both as uid-type pairs with 0 for hats and 1
 * for skins. A click on an owned item wears it; on a locked one, it buys or asks for a reward
 * depending on the item's source. Tests give the player coins through Prefs.UpdateCoins and then
 * compare the coins, the catalogue's unlocked flags, the equipment and the saved strings.
 */
using Beamstride.Engine.Settings;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Tests.Shop;

/// <summary>Ownership from the save, buying with coins, and clicks on shop cells, on the real game and catalogue.</summary>
public sealed class PurchaseTests
{
    [Fact]
    public void A_fresh_save_owns_and_stores_exactly_hat_0_and_skin_0()
    {
        var game = new ShopGame();

        Assert.Equal("0-0,0-1", game.Settings.GetString("items"));
        var owned = game.Shop.availableHatItems.Concat(game.Shop.availableSkinItems).Where(i => i.itemUnlocked);
        Assert.Equal([ShopGame.Hat(0), ShopGame.Skin(0)], owned.Select(i => new ShopItem(i.itemUID, i.itemType)));
    }

    [Fact]
    public void Saved_items_are_owned_and_an_entry_unlocked_by_the_data_stays_unlocked()
    {
        var settings = new MemorySettingsStore();
        // Hat 4 and skin 2 are saved as owned. Hat 2 and skin 4, the same uids with the types
        // swapped, must stay locked below.
        settings.SetString("items", "0-0,0-1,4-0,2-1");
        var game = new ShopGame(settings);

        Assert.True(game.Shop.availableHatItems[4].itemUnlocked);
        Assert.True(game.Shop.availableSkinItems[2].itemUnlocked);
        Assert.False(game.Shop.availableHatItems[2].itemUnlocked);
        Assert.False(game.Shop.availableSkinItems[4].itemUnlocked);
        Assert.Equal("0-0,0-1,4-0,2-1", settings.GetString("items"));
    }

    [Theory]
    [InlineData(ItemType.Hat, 0)]
    [InlineData(ItemType.Hat, 250)]
    [InlineData(ItemType.Skin, 0)]
    public void Buying_pays_the_price_owns_and_wears_the_item_and_saves_both_lists(ItemType type, int spare)
    {
        var game = new ShopGame();
        // The item is found by its source instead of a fixed uid, so the test does not depend on
        // where the catalogue places its shop items.
        var uid = game.FirstOf(type, ItemSource.Shop);
        var item = new ShopItem(uid, type);
        var price = game.Shop.GetItemInfo(item)!.itemPrice;
        // The price plus the spare, so exactly the spare must remain; with a spare of 0 the coins
        // just suffice.
        game.Prefs.UpdateCoins(price + spare);

        game.Shop.ShopItemClicked(item);

        Assert.Equal(spare, game.Prefs.coins);
        Assert.Equal(spare, game.Settings.GetInt("coin"));
        Assert.True(game.Shop.GetItemInfo(item)!.itemUnlocked);
        // A bought item is added at the end of the owned list, after the two starting items.
        Assert.Equal($"0-0,0-1,{uid}-{(int)type}", game.Settings.GetString("items"));
        Assert.True(game.Equipment.IsWearingItem(item));
        // In the worn list the new item takes over the place of its type: buying a hat changes the
        // first pair, buying a skin the second.
        var worn = type == ItemType.Hat ? $"{uid}-0,0-1" : $"0-0,{uid}-1";
        Assert.Equal(worn, game.Settings.GetString("active_items"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Too_few_coins_change_nothing_and_the_refusal_is_shown(int missing)
    {
        var game = new ShopGame();
        var item = ShopGame.Hat(game.FirstOf(ItemType.Hat, ItemSource.Shop));
        // A missing value of 0 leaves the player one coin short and 1 leaves two short, so the
        // first case tests the very edge of the price.
        var coins = game.Shop.GetItemInfo(item)!.itemPrice - missing - 1;
        game.Prefs.UpdateCoins(coins);
        var refused = new List<ShopItem>();
        // The refusal is announced as an event, so the list has to be attached before the attempt
        // to buy.
        game.Shop.PurchaseRefused += refused.Add;

        game.Shop.TryBuyItem(item);

        Assert.Equal([item], refused);
        Assert.Equal(coins, game.Prefs.coins);
        Assert.False(game.Shop.GetItemInfo(item)!.itemUnlocked);
        Assert.Equal("0-0,0-1", game.Settings.GetString("items"));
        Assert.True(game.Equipment.IsWearingItem(ShopGame.Hat(0)));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public void A_click_on_a_reward_item_asks_for_its_reward_and_never_spends_coins()
    {
        var game = new ShopGame();
        var item = ShopGame.Hat(game.FirstOf(ItemType.Hat, ItemSource.Rewarded));
        // This is more than the 2000 coins a legendary costs, so coins left untouched cannot be
        // explained by a lack of money.
        game.Prefs.UpdateCoins(5000);
        var refused = new List<ShopItem>();
        game.Shop.PurchaseRefused += refused.Add;

        game.Shop.ShopItemClicked(item);

        Assert.Equal(5000, game.Prefs.coins);
        Assert.False(game.Shop.GetItemInfo(item)!.itemUnlocked);
        // Asking for a reward is not a refused purchase, so the event must stay silent.
        Assert.Empty(refused);
        Assert.False(game.Equipment.IsWearingItem(item));
    }

    [Fact]
    public void An_external_item_is_bought_with_coins_like_a_shop_item()
    {
        var game = new ShopGame();
        var item = ShopGame.Skin(game.FirstOf(ItemType.Skin, ItemSource.External));
        // Exactly the price, so a balance of 0 afterwards shows that the full amount was paid.
        game.Prefs.UpdateCoins(game.Shop.GetItemInfo(item)!.itemPrice);

        game.Shop.ShopItemClicked(item);

        Assert.Equal(0, game.Prefs.coins);
        Assert.True(game.Equipment.IsWearingItem(item));
    }

    [Fact]
    public void Clicking_the_worn_hat_wears_a_new_copy_and_leaves_the_saved_list_as_it_was()
    {
        var game = new ShopGame();
        var before = game.Equipment.GetEquippedItemFor(ItemType.Hat)!.gameObject!;
        var saved = game.Settings.GetString("active_items");

        game.Shop.ShopItemClicked(ShopGame.Hat(0));

        var after = game.Equipment.GetEquippedItemFor(ItemType.Hat)!.gameObject!;
        Assert.NotSame(before, after);
        // No frame is run after the click, so the old hat may be only queued for removal at this
        // point; either state counts.
        Assert.True(before.IsRemovalQueued || before.IsDestroyed);
        Assert.Equal([after], game.HatsOnMount());
        Assert.Equal(saved, game.Settings.GetString("active_items"));
    }

    [Fact]
    public void Clicking_an_owned_item_wears_it_without_paying()
    {
        var settings = new MemorySettingsStore();
        // No worn items are saved here, so the game starts in hat 0 and skin 0, and the click
        // replaces only the hat.
        settings.SetString("items", "0-0,0-1,3-0");
        settings.SetInt("coin", 40);
        var game = new ShopGame(settings);

        game.Shop.ShopItemClicked(ShopGame.Hat(3));

        Assert.True(game.Equipment.IsWearingItem(ShopGame.Hat(3)));
        Assert.Equal(40, game.Prefs.coins);
        Assert.Equal("3-0,0-1", settings.GetString("active_items"));
    }
}
