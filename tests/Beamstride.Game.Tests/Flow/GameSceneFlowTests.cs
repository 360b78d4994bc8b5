/*
 * Plays stretches of the real game on a headless host: the first level build, the tap that leaves
 * the main menu, and a lost and a won run carried on to the next build. Each test launches its own
 * scene, steps frames or waits for a condition under a frame limit, and reads the outcome from the
 * managers behind RootManager. Order matters throughout: a tap counts only once the menu's fade-in
 * is over, and a run is ended only after the interface has settled in its in-game state.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Settings;
using Beamstride.Engine.UI;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.EndLevel;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Flow;

/// <summary>The real game scene on the headless host, driven through the pointer as a player would.</summary>
public class GameSceneFlowTests
{
    private static readonly Vector2 ScreenMiddle = new(360f, 600f);

    /// <summary>
    /// A test that passes its own store keeps hold of it and can read afterwards what the scene
    /// saved.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) Launch(ISettingsStore? settings = null, int seed = 5, int? shuffle = null) =>
        RealGame.Launch(seed, settings, shuffle);

    private static GameplayManager Gameplay(Scene scene) => RootManager.Of(scene).gameplayManager;

    /// <summary>Waits for the end screen's buttons to finish growing in, then taps the way out where it is drawn.</summary>
    private static void PressEndScreenButton(HeadlessHost host, Scene scene) => EndScreenButtons.TapInterstitial(host, scene);

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(11)]
    public void One_frame_after_start_the_level_is_built_with_the_player_on_its_path(int? shuffle)
    {
        var (host, scene) = Launch(shuffle: shuffle);
        // Launching alone builds no level; the build belongs to the first stepped frame, so this
        // must be read before the step.
        Assert.Null(Gameplay(scene).world);

        host.Step();

        Assert.True(Gameplay(scene).world.Exists());
        Assert.True(Gameplay(scene).player.Exists());
        var path = scene.FindWithTag("Path")!.GetComponent<SplinePath>()!;
        var onPath = path.GetPointAtDistance(0f);
        var feet = Gameplay(scene).player!.Transform.Position;
        // Only X and Z are compared, so a height difference between the path and the player's feet
        // does not count.
        Assert.True(Vector2.Distance(new Vector2(onPath.X, onPath.Z), new Vector2(feet.X, feet.Z)) < 0.01f, $"{feet} vs {onPath}");
        Assert.Equal(GameState.MainMenu, Gameplay(scene).gameState);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_tap_during_the_main_menu_fade_in_is_ignored_and_one_after_it_starts_the_run()
    {
        var (host, scene) = Launch();
        host.Step();
        // Proves the fade-in is really running; without it, the ignored tap below could have some
        // other cause.
        Assert.True(RootManager.Of(scene).uiManager._isTransition);

        host.Pointer.Tap(ScreenMiddle);
        host.Step();
        Assert.Equal(GameState.MainMenu, Gameplay(scene).gameState);

        Assert.True(host.RunUntil(RealGame.MenuReady, 120));
        host.Pointer.Tap(ScreenMiddle);
        host.Step();
        Assert.Equal(GameState.InGame, Gameplay(scene).gameState);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_lost_run_ends_on_its_screen_and_the_same_level_is_built_again_after_the_button()
    {
        var settings = new MemorySettingsStore();
        var (host, scene) = Launch(settings);
        host.RunUntil(RealGame.MenuReady, 120);
        host.Pointer.Tap(ScreenMiddle);
        host.RunUntil(_ => RootManager.Of(scene).uiManager.guiActiveState == UIState.InGame && !RootManager.Of(scene).uiManager._isTransition, 120);
        // Kept so that the rebuilt level can be told from this one by reference, as both come from
        // level 1.
        var firstWorld = Gameplay(scene).world;

        Gameplay(scene).Die();
        Assert.Equal(GameState.DeadStage, Gameplay(scene).gameState);
        Assert.True(host.RunUntil(_ => RootManager.Of(scene).uiManager.guiActiveState == UIState.FailLevel, 200));

        PressEndScreenButton(host, scene);
        // Existence alone would be true at once, because the old world stays until the session
        // ends; the reference check makes the wait last until a new one is built.
        Assert.True(host.RunUntil(_ => Gameplay(scene).world.Exists() && !ReferenceEquals(Gameplay(scene).world, firstWorld), 120));

        Assert.False(firstWorld.Exists());
        Assert.Equal(GameState.MainMenu, Gameplay(scene).gameState);
        // The fallback is 1 as well, so this holds whether the loss stored 1 or stored nothing;
        // what it rules out is an advance.
        Assert.Equal(1, settings.GetInt("level", 1));
        Assert.Equal(1, LevelRunLog.Of(scene).Losses);
        Assert.True(LevelRunLog.Of(scene).IsSettled);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_won_run_advances_the_saved_level_and_builds_the_next_template()
    {
        var settings = new MemorySettingsStore();
        var (host, scene) = Launch(settings);
        host.RunUntil(RealGame.MenuReady, 120);
        host.Pointer.Tap(ScreenMiddle);
        host.RunUntil(_ => RootManager.Of(scene).uiManager.guiActiveState == UIState.InGame && !RootManager.Of(scene).uiManager._isTransition, 120);

        Gameplay(scene).RunWinStage();
        Assert.True(host.RunUntil(_ => RootManager.Of(scene).uiManager.guiActiveState == UIState.SuccessLevel, 200));
        PressEndScreenButton(host, scene);
        // Both conditions are needed: a world exists before the button takes effect, and the level
        // number by itself does not show that the next world has been built.
        Assert.True(host.RunUntil(_ => RootManager.Of(scene).levelManager.currentLevel == 2 && Gameplay(scene).world.Exists(), 160));

        Assert.Equal(2, settings.GetInt("level", 1));
        Assert.Equal(2, RootManager.Of(scene).levelManager.prefabLevel);
        Assert.StartsWith("Level2", Gameplay(scene).world!.Name);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
