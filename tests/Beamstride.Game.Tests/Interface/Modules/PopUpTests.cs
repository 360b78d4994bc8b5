/*
 * Exercises the pop-up that GUIManager.PopUp opens over the main menu: its states, texts, buttons,
 * sounds, animation and removal. While open it holds both the UI state and the game state at
 * LevelMenu, and closing it puts back the two states its controller remembered. Tests start from
 * SettledWorld, open through Open or PopUp, and reach the controller through gui.activePopUp.
 * Timing matters throughout: the opening scale needs some frames, and a closed pop-up is removed
 * only at the end of a frame.
 */
using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Modules;

namespace Beamstride.Game.Tests.Interface.Modules;

public sealed class PopUpTests
{
    /// <summary>
    /// One of the clips InterfaceWorld supplies, and not "Button", so the positive action can be
    /// counted apart from ordinary clicks.
    /// </summary>
    private const string PositiveSound = "CoinCollect";

    [Fact]
    public void A_pop_up_opened_from_the_main_menu_holds_LevelMenu_and_its_negative_button_puts_the_menu_back()
    {
        var world = SettledWorld();
        var gui = world.Gui;
        var declined = 0;

        Open(gui, positive: () => { }, negative: () => declined++);
        // Gives the pop-up its first frame before the states are read.
        world.Step();

        var popUp = Controller(gui);
        Assert.Equal(UIState.LevelMenu, gui.guiActiveState);
        Assert.Equal(GameState.LevelMenu, world.Gameplay.gameState);
        Assert.Equal(UIState.MainMenu, popUp.previousUiState);
        Assert.Equal(GameState.MainMenu, popUp.previousGameState);
        Assert.Same(gui.Transform, popUp.Transform.Parent);
        // Opening alone has already played one click, at the lowered pitch; the press on the
        // negative button below makes it two.
        AssertClickAt(world, 0.8f, 1);

        // Lets the opening scale finish, so the button is tapped at its full size and final place.
        world.Run(0.3f);
        world.Tap(popUp.negativeButton!.GetComponent<RectTransform>()!);
        world.Step();

        Assert.Equal(1, declined);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);
        Assert.False(popUp.GameObject.Exists());
        AssertClickAt(world, 0.8f, 2);
        Assert.False(world.Gameplay.gameState == GameState.InGame, "a press on the pop-up must not start the run");
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void PopUpClose_runs_the_negative_action_once_restores_both_states_and_forgets_the_pop_up()
    {
        var world = SettledWorld();
        var gui = world.Gui;
        var declined = 0;
        Open(gui, positive: () => { }, negative: () => declined++);
        world.Step();
        var popUp = Controller(gui);

        gui.PopUpClose();

        // Checked without a frame in between: the action, the cleared reference and both states
        // are all done when PopUpClose returns.
        Assert.Equal(1, declined);
        Assert.Null(gui.activePopUp);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);

        // With no active pop-up left, a second close must do nothing; the count below stays at 1.
        gui.PopUpClose();
        world.Step();

        Assert.Equal(1, declined);
        Assert.False(popUp.GameObject.Exists());
    }

    [Fact]
    public void A_pop_up_closed_before_its_first_frame_leaves_the_states_as_they_were()
    {
        var world = SettledWorld();
        var gui = world.Gui;
        // The null negative action also makes the close below cope with having nothing to call.
        Open(gui, positive: () => { }, negative: null);

        // No frame has run since opening, so the pop-up closes before its own first frame. The two
        // frames after it would reveal a late switch to LevelMenu.
        gui.PopUpClose();
        world.Step(2);

        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);
        // Inactive objects are included, so a pop-up that was merely hidden would be found.
        Assert.Empty(world.Canvas.GetComponentsInChildren<PopUpController>(includeInactive: true));
    }

    [Fact]
    public void A_second_UpdatePopUp_replaces_texts_and_actions_without_replaying_the_opening_scale()
    {
        var world = SettledWorld();
        var gui = world.Gui;
        var calls = new List<string>();

        gui.PopUp("NEW HAT!", "Cowboy Hat", "Wear it on every island.", 1500, () => calls.Add("buy first"), () => calls.Add("no first"), "BUY", "NO THANKS", PositiveSound);
        var popUp = Controller(gui);
        var first = gui.activePopUp;
        // The opening scale starts at once from 0.75.
        Assert.Equal(PopUpController.OpeningScale, popUp.Transform.LocalScale.X, 3);
        world.Run(0.3f);
        Assert.Equal(1f, popUp.Transform.LocalScale.X, 3);

        // Called while the first pop-up is still open, which makes this an update of the same
        // object.
        gui.PopUp("NEW SKIN!", "Robot Skin", "Shiny and new.", 25, () => calls.Add("buy second"), () => calls.Add("no second"), "GET", "LATER", PositiveSound);
        world.Step();

        Assert.Same(first, gui.activePopUp);
        // A replayed opening would stand close to 0.75 one frame after the call.
        Assert.Equal(1f, popUp.Transform.LocalScale.X, 3);
        Assert.Equal(["NEW SKIN!", "Robot Skin", "Shiny and new.", "25", "GET", "LATER"],
            new[] { popUp.upperTitle, popUp.header, popUp.infoText, popUp.priceText, popUp.positiveButtonText, popUp.negativeButtonText }.Select(l => l!.Text));
        // The new actions must replace the old listeners. If they were added, one press would log
        // both "buy first" and "buy second".
        Assert.Equal(1, popUp.positiveButton!.OnClick.ListenerCount);
        Assert.Equal(1, popUp.negativeButton!.OnClick.ListenerCount);

        // The positive button leaves the pop-up open, so the negative one can still be pressed
        // after it.
        popUp.positiveButton.Press();
        popUp.negativeButton.Press();

        Assert.Equal(["buy second", "no second"], calls);
    }

    [Fact]
    public void The_positive_button_runs_its_action_with_its_sound_bumps_the_text_flashes_the_backdrop_and_stays_open()
    {
        var world = SettledWorld();
        var gui = world.Gui;
        var bought = 0;
        Open(gui, positive: () => bought++, negative: null);
        world.Run(0.3f);
        var popUp = Controller(gui);
        var backdrop = popUp.GetComponent<Image>()!;
        Assert.Equal(backdrop.Color, popUp.defaultBgColor);

        world.Tap(popUp.positiveButton!.GetComponent<RectTransform>()!);

        Assert.Equal(1, bought);
        Assert.Equal(1, world.PlayedCount(PositiveSound));
        // The positive sound plays at normal pitch, unlike the click at 0.8.
        Assert.Equal(1f, world.Audio.Calls.Last(c => c.Kind == AudioCallKind.Play && c.ClipName == PositiveSound).Pitch);

        var peakScale = 0f;
        var nearestGreen = float.MaxValue;
        // Both effects rise and fall again within these frames, so the extremes are gathered frame
        // by frame and the resting values checked afterwards.
        for (var frame = 0; frame < 36; frame++)
        {
            world.Step();
            peakScale = MathF.Max(peakScale, popUp.infoText!.Transform.LocalScale.X);
            nearestGreen = MathF.Min(nearestGreen, Distance(backdrop.Color, popUp.positiveColor));
        }

        // The true peak can fall between two frames, hence the room below 1.1; the small margin
        // above only absorbs float rounding.
        Assert.InRange(peakScale, 1.09f, 1.1001f);
        Assert.True(nearestGreen < 0.02f, $"the backdrop came within {nearestGreen} of the flash colour");
        Assert.Equal(1f, popUp.infoText!.Transform.LocalScale.X, 3);
        // Exact equality: the flash has to end on the default colour itself, not just near it.
        Assert.Equal(popUp.defaultBgColor, backdrop.Color);
        Assert.True(popUp.GameObject.Exists());
        Assert.Same(popUp.GameObject, gui.activePopUp);
        Assert.Equal(UIState.LevelMenu, gui.guiActiveState);
        Assert.Equal(GameState.LevelMenu, world.Gameplay.gameState);
    }

    /// <summary>
    /// One, four and six digits give texts of different widths, so a coin at a fixed place could
    /// not pass every row.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1500)]
    [InlineData(123456)]
    public void The_price_shows_in_decimal_with_the_coin_icon_just_left_of_it(int price)
    {
        var world = SettledWorld();
        var gui = world.Gui;
        gui.PopUp("NEW HAT!", "Cowboy Hat", "Wear it.", price, () => { }, null, "BUY", "NO", PositiveSound);
        world.Run(0.3f);
        var popUp = Controller(gui);
        var label = popUp.priceText!;
        var coin = ((Component)popUp.myCoinIcon!).GetComponent<RectTransform>()!;
        Assert.True(coin.Transform.IsChildOf(popUp.Transform), "the pop-up must move its own coin, not the template's");

        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        var layout = label.GetLayout();
        // The run's X counts from the left edge of the label's rectangle. Adding Rect.X gives a
        // point in the label's own space, and TransformPoint brings it to where it can be compared
        // with the coin's ScreenRect.
        var textLeft = label.Transform.TransformPoint(new Vector3(label.RectTransform.Rect.X + layout.Runs[0].X, 0f, 0f)).X;
        var coinRight = coin.ScreenRect.XMax;
        // Below 0 the coin would overlap the first digit; above 30 it would no longer sit next to
        // the price.
        Assert.InRange(textLeft - coinRight, 0f, 30f);
        Assert.Equal(label.RectTransform.ScreenRect.Center.Y, coin.ScreenRect.Center.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pop_up_that_is_gone_or_closing_is_not_reused(bool removedElsewhere)
    {
        var world = SettledWorld();
        var gui = world.Gui;
        Open(gui, positive: () => { }, negative: null);
        world.Step();
        var old = gui.activePopUp!;
        if (removedElsewhere)
        {
            // Destroyed through the scene, not through GUIManager, so no close runs and the
            // manager may still refer to the dead object.
            world.Scene.Destroy(old);
            world.Step();
        }
        else
        {
            // Closed by its own button; its removal waits for the end of the frame.
            Controller(gui).negativeButton!.Press();
        }

        // In the closing case no frame has run since the press, so the old pop-up still exists
        // here. Reusing it would put the new content on an object about to be removed.
        Open(gui, positive: () => { }, negative: null);

        Assert.NotSame(old, gui.activePopUp);
        world.Step(2);
        Assert.True(gui.activePopUp.Exists());
        Assert.False(old.Exists());
        // The old pop-up's closing must not bring the main menu state back over the new one.
        Assert.Equal(UIState.LevelMenu, gui.guiActiveState);
    }

    private static InterfaceWorld SettledWorld()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        return world;
    }

    private static void Open(GUIManager gui, Action positive, Action? negative) =>
        gui.PopUp("NEW HAT!", "Cowboy Hat", "Wear it on every island.", 1500, positive, negative, "BUY", "NO THANKS", PositiveSound);

    /// <summary>
    /// Valid only between opening and closing, since PopUpClose sets activePopUp to null.
    /// </summary>
    private static PopUpController Controller(GUIManager gui) =>
        gui.activePopUp!.GetComponent<PopUpController>() ?? throw new InvalidOperationException("the pop-up has no controller");

    /// <summary>
    /// Counts the clicks since the world was created and checks the pitch of the latest only.
    /// expectedClicks must be at least 1, because the last entry is read.
    /// </summary>
    private static void AssertClickAt(InterfaceWorld world, float pitch, int expectedClicks)
    {
        var clicks = world.Audio.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipName == "Button").ToList();
        Assert.Equal(expectedClicks, clicks.Count);
        Assert.Equal(pitch, clicks[^1].Pitch, 3);
    }

    /// <summary>
    /// Sum of the four channel differences, alpha included: 0.005 off in each channel already gives
    /// 0.02, the limit used for the flash.
    /// </summary>
    private static float Distance(Engine.Mathematics.Color a, Engine.Mathematics.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A);
}
