using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

using static Beamstride.Game.Tests.ShopScreen.ShopWorld;

namespace Beamstride.Game.Tests.ShopScreen;

public sealed class ShopVisitTests
{
    /// <summary>
    /// The visit opens the shop by its button, reaches the item's tab (the only item for sale is a
    /// skin, and the shop opens on the hats), taps the cell and closes the shop by its own button,
    /// once bought or, in a shop whose cells buy nothing, once it gives the purchase up. While the
    /// shop is open it never leaves the tap to the player's start tap, which would land on a cell.
    /// </summary>
    [Fact]
    public void A_visit_opens_the_shop_by_its_button_reaches_the_items_tab_and_closes_the_shop_again()
    {
        var world = new ShopWorld(coins: 5000, catalogue:
        [
            Entry(0, ItemType.Hat, owned: true),
            Entry(1, ItemType.Hat, ItemQuality.Rare, owned: true),
            Entry(0, ItemType.Skin, owned: true),
            Entry(1, ItemType.Skin, ItemQuality.Epic),
        ]);
        // What the shop manager's button does: open the screen unless one is open.
        world.Shop.shopButton!.OnClick.AddListener(() =>
        {
            if (!world.Shop.activeUiController.Exists())
            {
                world.Shop.activeUiController = world.Scene.Instantiate(world.Shop.shopUIPrefab!, world.World.Gui.Transform).GetComponent<ShopUIController>();
            }
        });
        var root = RootManager.Of(world.Scene);
        var visit = new ShopVisit(world.Scene);
        var tabsSeen = new HashSet<ItemType>();
        var nullWhileOpen = 0;

        // Menus of new runs, until a visit falls due.
        for (var run = 0; run < ShopVisit.MaxRunsBetween + 1 && visit.Visits == 0; run++)
        {
            root.gameplayManager.world = new GameObject("Level " + run, world.Scene);
            var cooldown = 0;
            for (var frame = 0; frame < 60 * 40; frame++)
            {
                var open = world.Shop.activeUiController.Exists();
                var tap = visit.NextTap(root);
                if (open)
                {
                    if (world.Shop.activeUiController!.activeTab is { } shown)
                    {
                        tabsSeen.Add(shown);
                    }

                    nullWhileOpen += tap is null ? 1 : 0;
                }

                if (tap is null && !open && (visit.Visits > 0 || frame > 2))
                {
                    break;
                }

                if (tap is { } at && --cooldown <= 0)
                {
                    world.World.Tap(at);
                    cooldown = 20;
                }
                else
                {
                    world.World.Step();
                }
            }
        }

        Assert.Equal(1, visit.Visits);
        Assert.InRange(visit.Purchases, 0, 1);
        Assert.Equal(0, nullWhileOpen);
        Assert.Null(world.Shop.activeUiController);
        Assert.True(world.Shop.shopButton.GameObject.ActiveSelf);
        Assert.Contains(ItemType.Hat, tabsSeen);
        Assert.Contains(ItemType.Skin, tabsSeen);
        Assert.Equal(GameState.MainMenu, root.gameplayManager.gameState);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void No_visit_falls_due_while_every_item_for_coins_is_owned_or_too_dear()
    {
        var world = new ShopWorld(coins: 600, catalogue:
        [
            Entry(0, ItemType.Hat, owned: true),
            Entry(1, ItemType.Hat, ItemQuality.Rare),
            Entry(2, ItemType.Hat, ItemQuality.Common, ItemSource.Rewarded),
            Entry(0, ItemType.Skin, owned: true),
            Entry(1, ItemType.Skin, ItemQuality.Common, owned: true),
        ]);
        var root = RootManager.Of(world.Scene);
        var visit = new ShopVisit(world.Scene);

        var taps = new List<Vector2?>();
        for (var run = 0; run < ShopVisit.MaxRunsBetween * 3; run++)
        {
            root.gameplayManager.world = new GameObject("Level " + run, world.Scene);
            taps.Add(visit.NextTap(root));
            world.World.Step();
        }

        Assert.All(taps, Assert.Null);
        Assert.Equal(0, visit.Visits);
    }
}
