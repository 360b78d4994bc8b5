/*
 * Checks the button the shop adds to the interface, the screen behind it, and a shop that is
 * switched off. The Scene helper builds a small test scene with a hand-made button, screen and
 * one-entry catalogues, so the real content is not needed. The shop is set up completely before
 * the start, because that is when it decides whether to make its button.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Tests.Shop;

/// <summary>The shop button the manager puts on the interface, the screen it opens, and a switched-off shop.</summary>
public sealed class ShopButtonTests
{
    private static (GameTestScene Test, Managers Managers) Scene(bool shopActive = true)
    {
        var test = new GameTestScene();
        var managers = test.AddManagers();
        // The button and the screen belong to no scene; they are handed to the shop as its
        // templates.
        var button = new GameObject("ShopButton", scene: null);
        button.AddComponent<Button>();
        var screen = new GameObject("ShopUI", scene: null);
        screen.AddComponent<ShopUIController>();
        managers.Shop.shopUIButton = button;
        managers.Shop.shopUIPrefab = screen;
        managers.Shop.shopActive = shopActive;
        managers.Shop.availableHatItems = [new ShopManager.GameAvailableItem { itemUID = 0 }];
        managers.Shop.availableSkinItems = [new ShopManager.GameAvailableItem { itemUID = 0 }];
        test.Start();
        test.Step();
        return (test, managers);
    }

    [Fact]
    public void The_button_opens_one_shop_screen_under_the_interface_however_often_it_is_pressed()
    {
        var (test, managers) = Scene();
        var errors = new List<string>();
        // Collects what is reported from here on, which covers both presses and the step after
        // them.
        test.Scene.ExceptionReported += (e, c) => errors.Add(c + ": " + e.Message);
        var shop = managers.Shop;
        Assert.NotNull(shop.shopButton);
        Assert.Same(managers.Gui.Transform, shop.shopButton.Transform.Parent);
        // Starting the shop makes only the button; the screen waits for the first press.
        Assert.Null(shop.activeUiController);

        shop.shopButton.Press();
        var screen = shop.activeUiController;
        shop.shopButton.Press();
        test.Step();

        Assert.NotNull(screen);
        Assert.Same(screen, shop.activeUiController);
        Assert.Same(managers.Gui.Transform, screen.Transform.Parent);
        // Inactive objects are searched too, so a second screen that was merely hidden would also
        // be found.
        Assert.Single(managers.Gui.GameObject.GetComponentsInChildren<ShopUIController>(includeInactive: true));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_shows_the_button_with_its_switches_and_hides_it_with_them(bool init)
    {
        var (_, managers) = Scene();

        managers.Gui.MainMenuModules(init);

        // The button is switched on or off with the menu but stays in place, so it can still be
        // read when hidden.
        Assert.Equal(init, managers.Shop.shopButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_switched_off_shop_makes_no_button_and_leaves_the_save_and_the_catalogue_alone()
    {
        var (test, managers) = Scene(shopActive: false);

        Assert.Null(managers.Shop.shopButton);
        Assert.False(managers.Shop.availableHatItems[0].itemUnlocked);
        // A shop that is switched on would have stored hat 0 and skin 0 as owned on a fresh save;
        // this one must write nothing.
        Assert.Empty(PlayerPreferences.Of(test.Scene).GetSavedItems());
        Assert.Equal(ItemType.Hat, managers.Shop.availableHatItems[0].itemType);
    }
}
