/*
 * Buys a hat and a skin in one game, ends it, and builds a second game on the same folder. The
 * second game has its own settings store, so whatever it knows of the first has to come from the
 * files there.
 */
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Tests.Shop;

/// <summary>What was bought and worn is still there when the game is started again on the same save folder.</summary>
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so runs never read each
    /// other's saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw, so a test that wrote nothing is
        // allowed for.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_bought_hat_and_skin_are_owned_and_worn_after_a_restart()
    {
        var first = new ShopGame(new FileSettingsStore(_folder, new EngineLog()));
        var hat = ShopGame.Hat(first.FirstOf(ItemType.Hat, ItemSource.Shop));
        var skin = ShopGame.Skin(first.FirstOf(ItemType.Skin, ItemSource.Shop));
        var price = first.Shop.GetItemInfo(hat)!.itemPrice + first.Shop.GetItemInfo(skin)!.itemPrice;
        // Enough for both items with 30 left over, the balance the second game must load.
        first.Prefs.UpdateCoins(price + 30);
        first.Shop.ShopItemClicked(hat);
        first.Shop.ShopItemClicked(skin);
        // The first game is ended before the second opens the folder.
        first.Host.End();

        var second = new ShopGame(new FileSettingsStore(_folder, new EngineLog()));

        Assert.Equal(30, second.Prefs.coins);
        Assert.True(second.Shop.GetItemInfo(hat)!.itemUnlocked);
        Assert.True(second.Shop.GetItemInfo(skin)!.itemUnlocked);
        Assert.True(second.Equipment.IsWearingItem(hat));
        Assert.True(second.Equipment.IsWearingItem(skin));
        var worn = Assert.Single(second.HatsOnMount());
        Assert.StartsWith(second.Shop.GetItemObj(hat)!.Name, worn.Name, StringComparison.Ordinal);
        Assert.Equal(0, second.Scene.ExceptionCount);
    }
}
