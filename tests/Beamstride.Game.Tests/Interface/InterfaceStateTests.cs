/*
 * Pins down the rules for switching interface states with SetUIState. A call during a running
 * transition is dropped whole, a move the state table forbids is logged and ignored, and a state
 * that is never a target throws. An accepted call runs the exit steps of the old state at once,
 * while guiActiveState may change only when a fade-in ends, with _isTransition set until then.
 * UIStateOverride bypasses all this, and some tests use that to set up a starting state. The
 * remaining tests cover the wiring of the canvas and the interface modules.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class InterfaceStateTests
{
    /// <summary>
    /// Runs without a shuffle seed and with three different ones, so the wiring may not depend on
    /// anything the seed changes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(2024)]
    public void The_canvas_wires_every_element_and_enters_the_main_menu_when_the_shine_has_faded_in(int? shuffleSeed)
    {
        var world = new InterfaceWorld(coins: 37, shuffleSeed: shuffleSeed);
        var gui = world.Gui;

        world.Start();

        Assert.Same(gui, RootManager.Of(world.Scene).uiManager);
        Assert.NotNull(gui.pulseFx);
        Assert.NotNull(gui.popupText);
        Assert.NotNull(gui._levelsSectionUi);
        Assert.NotNull(gui._levelProgressSectionUi);
        Assert.NotNull(gui._collectibleUi);
        Assert.NotNull(gui._collectibleUiBg);
        Assert.NotNull(gui._collectibleUiIcon);
        Assert.NotNull(gui._collectibleUiText);
        Assert.NotNull(gui._controllerUi);
        Assert.NotNull(gui._dimBgPanel);
        Assert.NotNull(gui._mainCamera);
        Assert.NotNull(gui._levelCompletedSprite);
        Assert.NotNull(gui._levelNextSprite);
        Assert.NotNull(gui._levelCurrentSprite);
        // It must be the same object, not an equal one: gameplay updates the bar through its own
        // reference while the interface shows it through this one.
        Assert.Same(world.Gameplay.levelProgress!.progressBar, gui.LevelProgressBar);
        // Sorted first, because a dictionary promises no order; a missing module and an extra one
        // both fail.
        Assert.Equal(["HapticButton", "MuteButton", "TapTap", "UIPopUp", "UITransition"], gui.UIModules.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((720, 1280), world.Scene.Screen.RequestedResolution);
        Assert.Equal(60, world.Scene.Screen.TargetFrameRate);
        Assert.Equal(0, world.Scene.Screen.VSyncCount);

        // The first frame's entry: sections shown at once, the state only when the shine is in.
        Assert.True(gui._levelsSectionUi.ActiveSelf);
        Assert.True(gui._controllerUi.ActiveSelf);
        Assert.True(gui._collectibleUi.ActiveSelf);
        Assert.True(gui.hapticButton!.GameObject.ActiveSelf);
        Assert.True(gui.muteButton!.GameObject.ActiveSelf);
        Assert.Equal("37", gui._collectibleUiText.GetComponent<Label>()!.Text);
        // The sections are already visible although the state is still Preload, so visibility
        // alone does not tell that the menu has been entered.
        Assert.Equal(UIState.Preload, gui.guiActiveState);
        Assert.True(gui._isTransition);

        var frames = world.StepUntil(() => gui.guiActiveState == UIState.MainMenu);

        // The switch is seen on the first frame at or after the end of the fade, so up to one
        // frame more than the duration is accepted, with 0.001 s for float rounding.
        Assert.InRange(frames * InterfaceWorld.Frame, GUIManager.LevelsAnimDuration - 0.001f, GUIManager.LevelsAnimDuration + InterfaceWorld.Frame + 0.001f);
        Assert.False(gui._isTransition);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_call_within_the_main_menu_fade_in_is_dropped_with_its_exit_steps()
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.Start();
        world.Run(0.2f);
        Assert.True(gui._isTransition);

        // Made in mid-transition, so the call must be dropped and not queued: the fade-in ends in
        // the main menu and no run follows.
        gui.SetUIState(UIState.InGame);

        // Nothing of the in-game switch happened: no exit steps, no entry.
        world.Run(0.15f);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.True(gui._levelsSectionUi!.ActiveSelf);
        Assert.True(gui._controllerUi!.ActiveSelf);
        Assert.True(gui.hapticButton!.GameObject.ActiveSelf);
        Assert.True(gui.muteButton!.GameObject.ActiveSelf);
        Assert.False(gui._levelProgressSectionUi!.ActiveSelf);
        // A full alpha shows that the fade-out of the level boxes was not even started.
        Assert.Equal(1f, world.Find<Image>(gui._levelsSectionUi, "LevelBox1").Color.A);

        // Once the fade-in is over the same call is taken.
        gui.SetUIState(UIState.InGame);
        // The same call now acts before any frame is stepped: the exit steps hide the button and
        // the run's section is shown.
        Assert.False(gui.hapticButton.GameObject.ActiveSelf);
        Assert.True(gui._levelProgressSectionUi.ActiveSelf);
    }

    [Fact]
    public void A_call_within_the_in_game_fade_in_is_dropped_and_the_state_follows_the_level_number_fade()
    {
        var world = new InterfaceWorld(storedLevel: 3);
        var gui = world.Gui;
        world.StartAndSettle();

        // Starting the game shows the run's section, but the interface state stays MainMenu until
        // the level number has faded in.
        world.Gameplay.StartGame();
        var levelLabel = world.Find<Label>(world.Find("CurrentLevelBox"), "Text");
        Assert.Equal("3", levelLabel.Text);
        Assert.True(gui._isTransition);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);

        world.Run(0.5f);
        // Dropped because of the transition, so no end screen is created and the pending switch to
        // InGame goes on undisturbed.
        gui.SetUIState(UIState.SuccessLevel, false, 12);
        Assert.Null(gui.endLevelUi);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);

        var frames = world.StepUntil(() => gui.guiActiveState == UIState.InGame);
        // The 30 are the frames of the half second already run, added so that the time is measured
        // from StartGame.
        Assert.InRange((30 + frames) * InterfaceWorld.Frame, GUIManager.LevelProgressFadeInDuration - 0.001f, GUIManager.LevelProgressFadeInDuration + InterfaceWorld.Frame + 0.001f);
        Assert.False(gui._isTransition);
        Assert.True(gui._levelProgressSectionUi!.ActiveSelf);
        Assert.Equal(1f, levelLabel.Color.A);

        // The identical call is accepted once the run is entered, so it was the timing and not the
        // arguments that had it dropped.
        gui.SetUIState(UIState.SuccessLevel, false, 12);
        Assert.Equal(UIState.SuccessLevel, gui.guiActiveState);
        Assert.True(gui.endLevelUi.Exists());
    }

    [Fact]
    public void Without_a_progress_display_the_run_is_entered_at_once_and_nothing_is_held()
    {
        // With this game type there is no progress section to fade in, so nothing remains to wait
        // for and the state changes inside the call.
        var world = new InterfaceWorld(configure: gui => gui.GameType = GameType.None);
        var gui = world.Gui;
        world.StartAndSettle();

        gui.SetUIState(UIState.InGame);

        Assert.Equal(UIState.InGame, gui.guiActiveState);
        Assert.False(gui._isTransition);
    }

    [Fact]
    public void A_delayed_entry_waits_a_quarter_second_but_the_exit_steps_run_at_once()
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.StartAndSettle();
        world.BeginRun();

        gui.SetUIState(UIState.MainMenu, delayBeforeTransition: true);

        // The run's section fades out at once; the menu comes a quarter second later.
        Assert.True(Tween.IsTweening(world.Find<Label>(world.Find("CurrentLevelBox"), "Text")));
        // At 0.2 s the quarter second is not over and the menu is hidden; at 0.3 s, after the next
        // run, it has to be up.
        world.Run(0.2f);
        Assert.False(gui._levelsSectionUi!.ActiveSelf);
        Assert.False(gui.hapticButton!.GameObject.ActiveSelf);
        world.Run(0.1f);
        Assert.True(gui._levelsSectionUi.ActiveSelf);
        Assert.True(gui.hapticButton.GameObject.ActiveSelf);
        // In all 0.55 s: the delay of 0.25 s, then the menu's own fade-in, which is what finally
        // sets the state.
        world.Run(0.25f);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.False(gui._levelProgressSectionUi!.ActiveSelf);
    }

    /// <summary>
    /// Two are named states that can only be set by other means, and 42 is a value cast into the
    /// enum without being one of its names.
    /// </summary>
    [Theory]
    [InlineData(UIState.Preload)]
    [InlineData(UIState.LevelMenu)]
    [InlineData((UIState)42)]
    public void States_the_interface_never_switches_to_are_refused_naming_the_parameter(UIState state)
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.StartAndSettle();
        // Stored after the menu has settled, so that _currentLevel can show whether the call read
        // the settings again.
        world.Settings.SetInt("level", 4);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => gui.SetUIState(state));

        Assert.Equal("uiState", error.ParamName);
        // The level number is refreshed even though the call throws; the state and the sections
        // are left as they were.
        Assert.Equal(4, gui._currentLevel);
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.True(gui._levelsSectionUi!.ActiveSelf);
        Assert.True(gui.hapticButton!.GameObject.ActiveSelf);
        // Half a second more, to catch a switch that was scheduled before the exception.
        world.Step(30);
        Assert.True(gui._levelsSectionUi.ActiveSelf);
    }

    /// <summary>
    /// Each pair names two valid states whose order is wrong, such as an end screen straight from
    /// the menu. Unlike a state that is never a target, this does not throw.
    /// </summary>
    [Theory]
    [InlineData(UIState.Preload, UIState.InGame)]
    [InlineData(UIState.MainMenu, UIState.FailLevel)]
    [InlineData(UIState.MainMenu, UIState.SuccessLevel)]
    [InlineData(UIState.SuccessLevel, UIState.InGame)]
    [InlineData(UIState.SuccessLevel, UIState.FailLevel)]
    [InlineData(UIState.FailLevel, UIState.SuccessLevel)]
    public void A_move_the_state_table_does_not_allow_is_refused_with_one_log_line(UIState from, UIState to)
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.StartAndSettle();
        // The override changes the state without touching the sections, so the menu is on screen
        // in every case and serves as the common baseline below.
        gui.UIStateOverride(from, world.Gameplay.gameState);

        gui.SetUIState(to, false, 12);
        // A full second, longer than the quarter-second delay, so that late effects of a refused
        // move would show up as well.
        world.Step(60);

        // Nothing of the switch happened: the menu stays up, no end screen, no run section.
        Assert.Equal(from, gui.guiActiveState);
        Assert.Null(gui.endLevelUi);
        Assert.True(gui._levelsSectionUi!.ActiveSelf);
        Assert.True(gui.hapticButton!.GameObject.ActiveSelf);
        Assert.False(gui._levelProgressSectionUi!.ActiveSelf);
        // Exactly one matching line: the refusal must be reported, and not again on later frames.
        var refusal = Assert.Single(world.Scene.Log.Lines, line => line.Text.Contains("no move", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, refusal.Level);
        Assert.Contains($"from {from} to {to}", refusal.Text, StringComparison.Ordinal);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void An_override_sets_both_states_and_touches_no_section()
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.StartAndSettle();

        // LevelMenu is refused by SetUIState, so reaching it here shows that the override skips
        // that check, and it sets the gameplay state along with the interface state.
        gui.UIStateOverride(UIState.LevelMenu, GameState.LevelMenu);

        Assert.Equal(UIState.LevelMenu, gui.guiActiveState);
        Assert.Equal(GameState.LevelMenu, world.Gameplay.gameState);
        Assert.True(gui._levelsSectionUi!.ActiveSelf);
        Assert.False(gui._isTransition);
    }

    [Fact]
    public void Modules_a_scene_did_not_register_fail_with_a_key_lookup_and_closing_no_pop_up_is_harmless()
    {
        var world = new InterfaceWorld();
        var gui = world.Gui;
        world.StartAndSettle();
        // As in a scene whose content registered none of the three modules.
        gui.UIModules.Remove("UIPopUp");
        gui.UIModules.Remove("TapTap");
        gui.UIModules.Remove("UITransition");

        // Opening a module looks it up by key, so a missing registration surfaces as
        // KeyNotFoundException at the call and not as a silent no-op.
        Assert.Throws<KeyNotFoundException>(() => gui.PopUp("A", "B", "C", 5, () => { }, null, "YES", "NO", "Button"));
        Assert.Throws<KeyNotFoundException>(gui.InitTapTap);
        Assert.Throws<KeyNotFoundException>(() => gui.UITransition(() => { }, "World", "1"));
        // The closing calls need neither the module nor an open instance, so callers may use them
        // without checking first.
        gui.PopUpClose();
        gui.KillTapTap();
        gui.UpdateShop();
        // The failed openings left nothing half made: both fields are still null.
        Assert.Null(gui.activePopUp);
        Assert.Null(gui.tapTapObj);
    }
}
