/*
 * Plays the interface from the menu through a run to the end screen and back, mostly with real
 * taps at screen positions. A press on the start area begins the run, a win or a death brings up
 * the end screen, and its button writes the outcome to the settings, destroys the old world and
 * returns to the menu. Much of this is spread over frames, so the tests wait with StepUntil or Run
 * before they look. The last test repeats the cycle to catch state that the first run leaves
 * behind.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.EndLevel;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class EndScreenAndRunTests
{
    [Fact]
    public void A_press_on_the_start_area_starts_the_run_through_the_real_pointer()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var touch = world.Find(GameCanvas.TouchListenerName);
        // The listener must be active before the press for its later deactivation to prove
        // anything.
        Assert.True(touch.ActiveSelf);

        // Press and hold: the run starts on the press, not on the release.
        world.Host.Pointer.Press(new Vector2(300f, 700f)).Hold(5);
        world.Step();

        Assert.Equal(GameState.InGame, world.Gameplay.gameState);
        Assert.False(touch.ActiveSelf);
        world.Step(5);
        Assert.True(world.Gui._levelProgressSectionUi!.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_press_on_the_start_area_before_the_menu_has_settled_does_nothing()
    {
        var world = new InterfaceWorld();
        world.Start();
        // Two frames in, the menu's fade-in is still running, and that transition is what makes
        // the interface ignore the tap.
        world.Step(2);
        Assert.True(world.Gui._isTransition);

        world.Tap(new Vector2(300f, 700f));

        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_screen_button_records_the_outcome_ends_the_run_and_returns_to_the_menu(bool win)
    {
        // Starting from level 2 tells the outcomes apart: a win stores 3, a loss leaves 2.
        var world = new InterfaceWorld(storedLevel: 2);
        world.StartAndSettle();
        world.BeginRun();
        var gui = world.Gui;
        // Kept so that the destruction of this very world can be checked after the gameplay has
        // moved on to a new one.
        var oldWorld = world.Gameplay.world!;
        world.Gameplay.numCoins = 1234;

        if (win)
        {
            world.Gameplay.RunWinStage();
        }
        else
        {
            world.Gameplay.Die();
        }

        // The end screen does not exist until the run is over, so the field is null at first and
        // Exists has to cope with that.
        world.StepUntil(() => gui.endLevelUi.Exists());
        var screen = gui.endLevelUi!;
        Assert.Equal(win ? UIState.SuccessLevel : UIState.FailLevel, gui.guiActiveState);

        // Backdrop, then the title and the button bouncing in; the run's section has gone.
        world.Run(3f);
        Assert.False(gui._levelProgressSectionUi!.ActiveSelf);
        Assert.Equal(win ? "SUCCESS" : "TRY AGAIN", screen.titleText!.Text);
        // The screen carries both sets of buttons and exactly one is active, which is why the tap
        // below goes through ShownInterstitial.
        Assert.Equal(win, screen.winRewardedButtonParent!.ActiveSelf);
        Assert.Equal(!win, screen.loseRewardedButtonParent!.ActiveSelf);
        if (win)
        {
            Assert.Equal("1,234", screen.winInterstitialButtonText!.Text);
        }
        else
        {
            Assert.Equal("RETRY", screen.loseInterstitialButtonText!.Text);
        }

        Assert.Equal(0.85f, screen.shadowDimBg!.Color.A, 3);

        // A press on the backdrop does nothing; the way out does, once the answer is in.
        world.Tap(new Vector2(60f, 1200f));
        Assert.True(screen.GameObject.ActiveSelf);
        world.Tap(EndScreenButtons.ShownInterstitial(screen).GetComponent<RectTransform>()!);
        world.Run(0.25f);

        // Unwritten keys read as 0 here, so the counter of the other outcome passes whether it was
        // never written or written as 0.
        Assert.Equal(win ? 3 : 2, world.Settings.GetInt("level", 0));
        Assert.Equal(win ? 1 : 0, world.Settings.GetInt("win_count", 0));
        Assert.Equal(win ? 0 : 1, world.Settings.GetInt("lose_count", 0));
        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);
        Assert.False(screen.Exists());
        Assert.False(oldWorld.Exists());
        // The menu shows the level the next run plays: the level was recorded before the menu came back.
        Assert.Equal(win ? 3 : 2, gui._currentLevel);
        Assert.True(gui._levelsSectionUi!.ActiveSelf);

        // The menu state and the new world may arrive on different frames, so both are awaited
        // before the start area is checked.
        world.StepUntil(() => gui.guiActiveState == UIState.MainMenu && world.Gameplay.world.Exists());
        Assert.True(world.Find(GameCanvas.TouchListenerName).ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void Only_the_first_press_on_the_end_screen_counts()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        world.BeginRun();
        var gui = world.Gui;
        // Goes straight to the success screen without playing a win; BeginRun before it matters,
        // because this move is only allowed from a running game.
        gui.SetUIState(UIState.SuccessLevel, false, 5);
        var screen = gui.endLevelUi!;
        world.Run(3f);
        var button = EndScreenButtons.ShownInterstitial(screen);

        world.Tap(button.GetComponent<RectTransform>()!);
        // The first press locks the button, which is how the second tap comes to have no effect.
        Assert.False(button.Interactable);
        world.Tap(button.GetComponent<RectTransform>()!);
        world.Run(0.25f);

        // One recorded win leads to level 2; a second would have stored 3.
        Assert.Equal(2, world.Settings.GetInt("level", 0));
    }

    [Fact]
    public void A_second_run_shows_its_enemies_left_again_after_the_first_run_faded_the_section_out()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        world.BeginRun();
        var gui = world.Gui;
        // The label is held from the first run on, so the checks after the second start look at
        // the same object that was faded out.
        var enemiesLeft = world.Gameplay.levelProgress!.text!;
        var race = world.Find<Label>(gui._levelProgressSectionUi!, "RaceTypeLevelText");
        Assert.Equal(1f, enemiesLeft.Color.A);
        Assert.Contains("Enemies Left", enemiesLeft.Text);

        world.Gameplay.Die();
        world.StepUntil(() => gui.endLevelUi.Exists());
        world.Run(0.6f);
        Assert.False(gui._levelProgressSectionUi!.ActiveSelf);
        Assert.Equal(0f, enemiesLeft.Color.A);
        // Calls the click handler directly, so the test need not wait for the button to bounce in.
        gui.endLevelUi!.InterstitialButtonOnClick();
        world.StepUntil(() => gui.guiActiveState == UIState.MainMenu && world.Gameplay.world.Exists());

        world.BeginRun();

        // Activating the section again is not enough: the fade left the label at alpha 0, so the
        // second run must also restore its colour.
        Assert.Equal(1f, enemiesLeft.Color.A);
        Assert.Equal(1f, world.Gameplay.levelProgress!.progressBar!.GetComponentInChildren<Image>()!.Color.A);
        // The restoring is selective: the race label in the same section must stay invisible in
        // this kind of run.
        Assert.Equal(0f, race.Color.A);
    }
}
