/*
 * Checks how the shop turns its game data into a catalogue, and how entries are looked up. The
 * price test builds a bare scene with one hat and one skin, fills the arrays by hand and then
 * starts the scene, because the start is what rewrites types and prices. The other two tests run
 * on ShopGame with the real catalogue, where an entry's uid equals its index in its array.
 */
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Shop;

/// <summary>What the shop makes of its game data when it is created: types and prices come from the quality table.</summary>
public sealed class CataloguePricesTests
{
    /// <summary>
    /// The data's own price is overwritten, whether too low, too high or zero: a legendary entered
    /// at 1 or at 99,999 costs 2000 after the start.
    /// </summary>
    [Theory]
    [InlineData(ItemQuality.Legendary, 1, 2000)]
    [InlineData(ItemQuality.Legendary, 99_999, 2000)]
    [InlineData(ItemQuality.Epic, 0, 1000)]
    [InlineData(ItemQuality.Rare, 5, 750)]
    [InlineData(ItemQuality.Common, 2000, 500)]
    public void Each_entry_costs_the_price_of_its_quality_whatever_the_data_says(ItemQuality quality, int dataPrice, int price)
    {
        var test = new GameTestScene();
        var managers = test.AddManagers();
        // The two entries begin with each other's type, so the asserts below pass only if the
        // start sets the type from the array an entry stands in.
        var hat = new ShopManager.GameAvailableItem { itemUID = 0, itemQuality = quality, itemPrice = dataPrice, itemType = ItemType.Skin };
        var skin = new ShopManager.GameAvailableItem { itemUID = 0, itemQuality = quality, itemPrice = dataPrice, itemType = ItemType.Hat };
        managers.Shop.availableHatItems = [hat];
        managers.Shop.availableSkinItems = [skin];

        test.Start();

        Assert.Equal((price, ItemType.Hat), (hat.itemPrice, hat.itemType));
        Assert.Equal((price, ItemType.Skin), (skin.itemPrice, skin.itemType));
    }

    [Fact]
    public void The_real_catalogue_has_its_basic_items_every_quality_and_every_source()
    {
        var game = new ShopGame();
        foreach (var type in new[] { ItemType.Hat, ItemType.Skin })
        {
            var items = game.Shop.GetAvailableItemsFor(type)!;
            // Uids must run 0, 1, 2 and on without gaps, in array order. Other tests rely on this
            // when they take availableHatItems[3] for ShopGame.Hat(3).
            Assert.Equal(Enumerable.Range(0, items.Length), items.Select(i => i.itemUID));
            Assert.Equal((ItemQuality.Common, ItemSource.Shop, true), (items[0].itemQuality, items[0].itemSource, items[0].itemUnlocked));
            // As many distinct values as the enum has means that no quality is missing; the next
            // line does the same for sources.
            Assert.Equal(Enum.GetValues<ItemQuality>().Length, items.Select(i => i.itemQuality).Distinct().Count());
            Assert.Equal(Enum.GetValues<ItemSource>().Length, items.Select(i => i.itemSource).Distinct().Count());
            Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.itemName)));
            Assert.All(items, i => Assert.NotNull(i.itemPrefab));
            Assert.Equal(items.Length, items.Select(i => i.itemName).Distinct().Count());
        }

        Assert.True(game.Shop.availableHatItems.Length >= 10);
        Assert.True(game.Shop.availableSkinItems.Length >= 6);
        Assert.NotNull(game.Shop.lockedItemSprite);
        Assert.NotNull(game.Shop.rewardedItemSprite);
    }

    [Fact]
    public void Lookups_find_an_entry_by_uid_within_its_type_and_give_nothing_for_no_item()
    {
        var game = new ShopGame();
        var shop = game.Shop;
        // Hat 3 and skin 3 share a uid, so a lookup that ignored the type would return the wrong
        // one of them.
        var hat = shop.availableHatItems[3];
        var skin = shop.availableSkinItems[3];

        Assert.Same(hat, shop.GetItemInfo(ShopGame.Hat(3)));
        Assert.Same(skin, shop.GetItemInfo(ShopGame.Skin(3)));
        Assert.Same(hat.itemPrefab, shop.GetItemObj(ShopGame.Hat(3)));
        Assert.Equal(skin.itemName, shop.GetItemName(ShopGame.Skin(3)));
        Assert.Null(shop.GetItemInfo(null));
        Assert.Null(shop.GetItemObj(null));
        Assert.Null(shop.GetItemIcon(null));
        Assert.Equal(string.Empty, shop.GetItemName(null));
    }
}
