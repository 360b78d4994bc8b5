/*
 * Checks the states of a run: the menu, play, death, revival and victory, and what each change
 * does to the player's body, cameras, sounds, screens and coins. A GameplayWorld is taken to the
 * menu with StartAndBuild or straight into play with BeginRun, then the gameplay object's methods
 * are called directly. The state changes within the call, whereas the end screens follow after a
 * delay in game time, so tests run the world to just before and just after that moment. Calls that
 * do not fit the current state must leave it alone.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class RunStateTests
{
    /// <summary>
    /// Searches below the player, inactive labels included, so a text that exists but is hidden
    /// still counts. The order of the result matters to the first test, which compares it as a
    /// sequence.
    /// </summary>
    private static List<TextLabel> FloatingTexts(GameplayWorld world) =>
        world.Gameplay.player!.GetComponentsInChildren<TextLabel>(includeInactive: true);

    [Fact]
    public void The_first_touch_starts_the_run_and_announces_the_kill_target()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        // The interface must be out of its transition first, because StartGame does nothing while
        // one is under way.
        world.WaitUntilMenuIsIdle();

        world.Gameplay.StartGame();

        Assert.Equal(GameState.InGame, world.Gameplay.gameState);
        Assert.Equal(UIState.InGame, world.Gui.guiActiveState);
        Assert.True(world.Progress.GameObject.ActiveSelf);
        Assert.False(world.TouchArea.ActiveSelf);
        var texts = FloatingTexts(world);
        Assert.Equal(["Defeat 100 Enemies", "TO WIN!"], texts.Select(t => t.Text));
        Assert.Equal([5f, 7f], texts.Select(t => t.FontSize));
        Assert.All(texts, t => Assert.Same(world.Gameplay.movement!.Transform, t.Transform.Parent));
    }

    [Fact]
    public void A_second_touch_is_ignored()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        // A frame passes between the two touches, so the second one meets a run that is already
        // going.
        world.Step();

        world.Gameplay.StartGame();

        // Still the two labels of the first touch; a repeated start would have added two more.
        Assert.Equal(2, FloatingTexts(world).Count);
        Assert.Equal(GameState.InGame, world.Gameplay.gameState);
    }

    [Fact]
    public void A_touch_during_the_interface_transition_does_nothing_and_the_next_one_after_it_starts_the_run()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        world.WaitUntilMenuIsIdle();
        // Set by hand to hold the interface in a transition without depending on how long a real
        // one takes.
        world.Gui._isTransition = true;

        world.Gameplay.StartGame();

        Assert.Equal(GameState.MainMenu, world.Gameplay.gameState);
        Assert.Empty(FloatingTexts(world));
        Assert.True(world.TouchArea.ActiveSelf);

        world.Gui._isTransition = false;
        world.Gameplay.StartGame();

        Assert.Equal(GameState.InGame, world.Gameplay.gameState);
    }

    [Fact]
    public void Dying_freezes_the_player_shows_the_lose_camera_and_the_fail_screen_two_seconds_later()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        var player = gameplay.player!.Transform;

        gameplay.Die();

        Assert.Equal(GameState.DeadStage, gameplay.gameState);
        Assert.Equal(RigidbodyConstraints.FreezeAll, gameplay.playerRigidbody!.Constraints);
        // The main camera stops following but keeps looking at the player, while the lose camera
        // takes over the following.
        Assert.Null(world.MainVcam.Follow);
        Assert.Same(player, world.MainVcam.LookAt);
        Assert.Same(player, world.LoseVcam.Follow);
        Assert.Equal(CameraState.Lose, gameplay.cameraState);
        // The camera in charge holds priority 10 and the other two 9, so a change of camera state
        // has to lower the old one as well as raise the new one.
        Assert.Equal((9, 9, 10), (world.MainVcam.Priority, world.WinVcam.Priority, world.LoseVcam.Priority));
        Assert.Equal(AnimationType.Death, gameplay.animator!.currentAnimationType);
        Assert.Equal(1, world.PlayedCount("Death"));

        // The delay is two seconds: nothing shows at 1.9, and at 1.9 + 0.15 = 2.05 both the sound
        // and the screen have come.
        world.Run(1.9f);
        Assert.Equal(0, world.PlayedCount("LevelFail"));
        Assert.Equal(UIState.InGame, world.Gui.guiActiveState);

        world.Run(0.15f);
        Assert.Equal(1, world.PlayedCount("LevelFail"));
        Assert.Equal(UIState.FailLevel, world.Gui.guiActiveState);
    }

    [Fact]
    public void The_fail_screen_waits_on_game_time_while_the_game_is_paused()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        world.Gameplay.Die();
        // Pausing directly after the death leaves the whole delay still to run. Three seconds of
        // paused running would outlast it if it were measured in real time, and after resuming the
        // full two seconds are needed.
        world.Gameplay.GamePauseToggle();

        world.Run(3f);
        Assert.Equal(UIState.InGame, world.Gui.guiActiveState);

        world.Gameplay.GamePauseToggle();
        world.Run(2.05f);
        Assert.Equal(UIState.FailLevel, world.Gui.guiActiveState);
    }

    [Fact]
    public void Reviving_unfreezes_the_player_refills_its_hit_points_and_restores_the_main_camera()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        // Emptied by hand, since Die is called directly here and no hit has used the points up.
        // Without this the refill to 3 would prove nothing.
        gameplay.movement!.curPlayerHp = 0;
        gameplay.Die();
        // Runs past the two-second delay, so the revival also has to bring the interface back from
        // the fail screen.
        world.Run(2.1f);

        gameplay.Revive();

        Assert.Equal(GameState.InGame, gameplay.gameState);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, gameplay.playerRigidbody!.Constraints);
        Assert.Equal(3, gameplay.movement.curPlayerHp);
        Assert.Same(gameplay.player!.Transform, world.MainVcam.Follow);
        Assert.Equal(CameraState.Default, gameplay.cameraState);
        Assert.Equal((10, 9, 9), (world.MainVcam.Priority, world.WinVcam.Priority, world.LoseVcam.Priority));
        Assert.Equal(UIState.InGame, world.Gui.guiActiveState);
    }

    [Fact]
    public void Winning_plays_confetti_stills_and_turns_the_player_to_the_camera_then_shows_the_success_screen()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        // The body is given both kinds of motion so that the zeros checked below are the work of
        // RunWinStage.
        gameplay.playerRigidbody!.Velocity = new Vector3(1f, 0f, 2f);
        gameplay.playerRigidbody.AngularVelocity = new Vector3(0f, 3f, 0f);
        world.MainCamera.Transform.Position = new Vector3(6f, 8f, 6f);

        gameplay.RunWinStage();

        Assert.Equal(GameState.WinStage, gameplay.gameState);
        Assert.True(world.Confetti.IsPlaying);
        Assert.Equal(Vector3.Zero, gameplay.playerRigidbody.Velocity);
        Assert.Equal(Vector3.Zero, gameplay.playerRigidbody.AngularVelocity);
        var facing = gameplay.player!.Transform.Forward;
        Assert.Equal(0f, facing.Y, 4);
        // The camera's x and z are equal, which gives a yaw of 45 degrees. Its height of 8 is left
        // out, so the player turns without tilting back.
        Assert.Equal(45f, Beamstride.Engine.Mathematics.Rotation.Yaw(facing), 2);
        Assert.Equal(AnimationType.Dance, gameplay.animator!.currentAnimationType);
        Assert.Equal(CameraState.Win, gameplay.cameraState);
        Assert.Equal((9, 10, 9), (world.MainVcam.Priority, world.WinVcam.Priority, world.LoseVcam.Priority));
        // The success sound plays within the call, unlike the fail sound, which waits for its
        // screen.
        Assert.Equal(1, world.PlayedCount("LevelSuccess"));

        // The success screen is absent at 1.4 seconds and present at 1.55, earlier than the fail
        // screen would be.
        world.Run(1.4f);
        Assert.Equal(UIState.InGame, world.Gui.guiActiveState);

        world.Run(0.15f);
        Assert.Equal(UIState.SuccessLevel, world.Gui.guiActiveState);
    }

    [Fact]
    public void Calls_in_the_wrong_state_change_nothing()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;

        // Before the first touch nothing ends or revives the run.
        gameplay.Die();
        gameplay.RunWinStage();
        gameplay.Revive();
        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.Equal(CameraState.Default, gameplay.cameraState);

        // A trap after the win.
        world.WaitUntilMenuIsIdle();
        gameplay.StartGame();
        gameplay.RunWinStage();
        gameplay.Die();
        gameplay.Revive();

        Assert.Equal(GameState.WinStage, gameplay.gameState);
        Assert.Equal(CameraState.Win, gameplay.cameraState);
        Assert.Equal(AnimationType.Dance, gameplay.animator!.currentAnimationType);
        // FreezeRotation and a main camera that still follows show that the late death left no
        // trace on body or cameras.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, gameplay.playerRigidbody!.Constraints);
        Assert.Same(gameplay.player!.Transform, world.MainVcam.Follow);
        Assert.Equal(0, world.PlayedCount("Death"));
        // Longer than the two-second fail delay, so a fail screen wrongly queued by the ignored
        // death would have shown by now.
        world.Run(2.5f);
        Assert.Equal(UIState.SuccessLevel, world.Gui.guiActiveState);
        Assert.Equal(0, world.PlayedCount("LevelFail"));
    }

    [Fact]
    public void A_win_after_death_is_ignored()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;

        gameplay.Die();
        gameplay.RunWinStage();

        Assert.Equal(GameState.DeadStage, gameplay.gameState);
        Assert.Equal(CameraState.Lose, gameplay.cameraState);
        Assert.False(world.Confetti.IsPlaying);
        Assert.Equal(0, world.PlayedCount("LevelSuccess"));
        // Outlasts the delays of both end screens, so a success screen queued by mistake would be
        // noticed.
        world.Run(2.5f);
        Assert.Equal(UIState.FailLevel, world.Gui.guiActiveState);
    }

    [Fact]
    public void The_pause_switch_stops_and_resumes_game_time()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();

        world.Gameplay.GamePauseToggle();
        Assert.True(world.Gameplay.gamePaused);
        Assert.Equal(0f, world.Scene.Clock.TimeScale);

        world.Gameplay.GamePauseToggle();
        Assert.False(world.Gameplay.gamePaused);
        Assert.Equal(1f, world.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Collected_coins_reach_the_saved_balance_at_once_and_stay_after_a_lost_run()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        var prefs = PlayerPreferences.Of(world.Scene);
        // Balances are compared with this starting value, so the test does not depend on what the
        // world's settings hold at first.
        var before = prefs.coins;

        gameplay.GainCoin(new Vector3(1f, 0f, 2f));
        gameplay.GainCoin(Vector3.Zero);

        // Two pickups of 4 make 8, whatever position is passed in. The preferences and the
        // settings beneath them must agree before the run ends.
        Assert.Equal(8, gameplay.numCoins);
        Assert.Equal(before + 8, prefs.coins);
        Assert.Equal(before + 8, world.Settings.GetInt("coin", 0));

        gameplay.Die();
        world.Run(2.1f);
        world.CloseEndScreen(won: false);

        // Closing the end screen clears the run's own count but not the balance, and a lost run
        // leaves the level at 1.
        Assert.Equal(0, gameplay.numCoins);
        Assert.Equal(before + 8, prefs.coins);
        Assert.Equal(1, PlayerPreferences.Of(world.Scene).GetLevel());
    }
}
