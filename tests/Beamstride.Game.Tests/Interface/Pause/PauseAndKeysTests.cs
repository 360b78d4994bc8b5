/*
 * Launches the real game on a headless host and checks what Esc, M and a lost window focus do in
 * the menu, during a run, in the shop, at the level-up choice and on the end screen. The nested
 * Game holds the host and the scene and waits for the menu in its constructor. StartRun takes it
 * from there into a run, and Key sends a full key press. Keys and focus changes need host frames
 * to act, so the tests step the host before they read the result.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Input;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Modules;
using Beamstride.Game.UI.Pause;

namespace Beamstride.Game.Tests.Interface.Pause;

/// <summary>Esc, M and the window's focus on the real game: the pause overlay, the quit question, the sound switch.</summary>
public sealed class PauseAndKeysTests
{
    private sealed class Game
    {
        /// <summary>
        /// A new in-memory store per game keeps saved choices, such as the mute, from reaching
        /// another test. The launch fails here if the menu is not ready within the limit of 600.
        /// </summary>
        public Game()
        {
            (Host, Scene) = RealGame.Launch(settings: new MemorySettingsStore());
            Assert.True(Host.RunUntil(RealGame.MenuReady, 600));
        }

        public HeadlessHost Host { get; }

        public Scene Scene { get; }

        /// <summary>
        /// Looked up anew at every read, as are the manager and the menu below, so a test that
        /// restarts the level gets the objects current at that time.
        /// </summary>
        public GameplayManager Gameplay => RootManager.Of(Scene).gameplayManager!;

        public GUIManager Gui => RootManager.Of(Scene).uiManager!;

        /// <summary>
        /// The overlay may be inactive while closed, so the search includes inactive objects;
        /// without that, the checks for a closed overlay could find nothing.
        /// </summary>
        public PauseMenuController Pause => Scene.FindObjectOfType<PauseMenuController>(includeInactive: true)!;

        /// <summary>
        /// Press and release go into separate frames, so the key is up again at the end and the
        /// next call counts as a new press. One call therefore takes two host steps.
        /// </summary>
        public void Key(Key key)
        {
            Scene.Input.QueueKey(key, true);
            Host.Step();
            Scene.Input.QueueKey(key, false);
            Host.Step();
        }

        public void StartRun()
        {
            Gameplay.StartGame();
            Host.RunFrames(40);
            Assert.Equal(GameState.InGame, Gameplay.gameState);
        }
    }

    [Fact]
    public void Esc_pauses_a_run_so_game_time_stands_still_and_esc_again_resumes_it()
    {
        var game = new Game();
        game.StartRun();

        game.Key(Key.Escape);
        Assert.True(game.Pause.IsOpen);
        Assert.True(game.Gameplay.gamePaused);
        // Read after the pause has taken hold; the 30 frames that follow must not move the clock
        // at all, so the comparison is exact.
        var time = game.Scene.Clock.TimeAsDouble;
        game.Host.RunFrames(30);
        Assert.Equal(time, game.Scene.Clock.TimeAsDouble);

        game.Key(Key.Escape);
        Assert.False(game.Pause.IsOpen);
        Assert.False(game.Gameplay.gamePaused);
        game.Host.RunFrames(2);
        Assert.True(game.Scene.Clock.TimeAsDouble > time);
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public void The_window_losing_the_focus_pauses_a_run_but_not_the_menu()
    {
        var game = new Game();
        game.Scene.Screen.ReportFocus(false);
        game.Host.RunFrames(2);
        Assert.False(game.Pause.IsOpen);

        // The focus has to return first, or the second loss would be no change.
        game.Scene.Screen.ReportFocus(true);
        game.StartRun();
        game.Scene.Screen.ReportFocus(false);
        game.Host.RunFrames(2);
        Assert.True(game.Pause.IsOpen);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
    }

    [Fact]
    public void M_mutes_through_the_menus_sound_switch_and_the_choice_is_saved()
    {
        var game = new Game();
        game.Key(Key.M);
        Assert.False(game.Gui.isAudioOn);
        Assert.True(PlayerPreferences.Of(game.Scene).IsSoundMuted());
        Assert.Equal(0f, game.Scene.Audio.MasterVolume);

        game.Key(Key.M);
        Assert.True(game.Gui.isAudioOn);
        Assert.False(PlayerPreferences.Of(game.Scene).IsSoundMuted());
    }

    [Fact]
    public void Esc_on_the_main_menu_asks_whether_to_quit_and_quit_ends_the_session()
    {
        var game = new Game();
        game.Key(Key.Escape);
        var popUp = game.Gui.activePopUp!.GetComponent<PopUpController>()!;
        Assert.Equal(DesktopKeys.QuitTitle, popUp.upperTitle!.Text);
        Assert.False(popUp.priceRow!.ActiveSelf);

        // Esc again is the question's "no".
        game.Key(Key.Escape);
        game.Host.RunFrames(2);
        Assert.False(game.Gui.activePopUp.Exists());
        Assert.False(game.Scene.IsQuitRequested);

        game.Key(Key.Escape);
        game.Gui.activePopUp!.GetComponent<PopUpController>()!.positiveButton!.Press();
        Assert.True(game.Scene.IsQuitRequested);
    }

    [Fact]
    public void Restart_leaves_the_run_without_a_loss_and_builds_the_level_again()
    {
        var game = new Game();
        game.StartRun();
        // Kept to compare by identity: after the restart a new world object must be in place.
        var world = game.Gameplay.world;
        var losses = PlayerPreferences.Of(game.Scene).GetLoseCount();
        game.Key(Key.Escape);

        game.Pause.restartButton!.Press();
        Assert.True(game.Host.RunUntil(s => RealGame.MenuReady(s) && RootManager.Of(s).gameplayManager!.world.Exists(), 600));

        Assert.False(game.Pause.IsOpen);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        Assert.NotSame(world, game.Gameplay.world);
        Assert.Equal(GameState.MainMenu, game.Gameplay.gameState);
        Assert.Equal(losses, PlayerPreferences.Of(game.Scene).GetLoseCount());
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public void The_overlays_switches_and_buttons_do_what_they_say()
    {
        var game = new Game();
        game.StartRun();
        game.Key(Key.Escape);

        game.Pause.soundButton!.Press();
        Assert.False(game.Gui.isAudioOn);
        Assert.True(game.Pause.soundButton.GetComponent<MenuSwitch>()!.off!.ActiveSelf);
        game.Pause.vibrationButton!.Press();
        Assert.False(game.Gui.isHapticOn);

        // Drag is the aim a fresh game starts with, and one press switches it to Pointer.
        Assert.Equal(PauseMenuController.AimDragText, game.Pause.aimText!.Text);
        game.Pause.aimButton!.Press();
        Assert.Equal(Beamstride.Game.Player.AimMode.Pointer, Beamstride.Game.Player.AimChoice.Of(game.Scene).Mode);
        Assert.Equal(PauseMenuController.AimPointerText, game.Pause.aimText.Text);

        game.Pause.resumeButton!.Press();
        Assert.False(game.Pause.IsOpen);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);

        // Resume closed the overlay, so it has to be opened again to reach its quit button, which
        // ends the session without the menu's question.
        game.Key(Key.Escape);
        game.Pause.quitButton!.Press();
        Assert.True(game.Scene.IsQuitRequested);
    }

    [Fact]
    public void Esc_closes_the_shop_and_asks_nothing()
    {
        var game = new Game();
        var shop = RootManager.Of(game.Scene).shopManager!;
        shop.OpenShopScreen();
        game.Host.RunFrames(3);
        Assert.True(shop.activeUiController.Exists());

        game.Key(Key.Escape);
        game.Host.RunFrames(2);
        Assert.False(shop.activeUiController.Exists());
        // The shop takes the key for itself; the same press must not go on to open the quit
        // question.
        Assert.False(game.Gui.activePopUp.Exists());
    }

    [Fact]
    public void Esc_on_the_end_screen_changes_nothing()
    {
        var game = new Game();
        game.StartRun();
        game.Gameplay.Die();
        Assert.True(game.Host.RunUntil(s => RootManager.Of(s).uiManager!.endLevelUi.Exists(), 600));
        // Read once the end screen is up, so that only a change made after it can break the
        // comparison.
        var level = PlayerPreferences.Of(game.Scene).GetLevel();

        game.Key(Key.Escape);
        game.Host.RunFrames(10);
        Assert.False(game.Pause.IsOpen);
        Assert.False(game.Gui.activePopUp.Exists());
        Assert.True(game.Gui.endLevelUi.Exists());
        Assert.Equal(level, PlayerPreferences.Of(game.Scene).GetLevel());
    }

    [Fact]
    public void Esc_leaves_the_level_up_choice_alone()
    {
        var game = new Game();
        game.StartRun();
        game.Gameplay.LevelUp();
        game.Host.RunFrames(5);
        Assert.True(game.Gameplay.upgradeUi!.uiActive);

        game.Key(Key.Escape);
        // The run is still going on, where Esc would otherwise pause; an open level-up choice
        // holds that back.
        Assert.False(game.Pause.IsOpen);
        Assert.False(game.Gameplay.gamePaused);
    }
}
