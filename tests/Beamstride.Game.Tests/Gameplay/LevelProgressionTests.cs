/*
 * Checks which level and which template come next after a win, a loss or an end without a result.
 * The template choice is tested on a bare LevelManager, while the other tests play through a
 * GameplayWorld. There, closing the end screen removes the old level and stores the result, and
 * the following Step builds the next level. Tests that look at the new level must therefore step
 * once after closing.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class LevelProgressionTests
{
    /// <summary>
    /// Gives a LevelManager whose scene is never started, enough for GetPrefabLevelToPlay, which
    /// works from the two counts set here. The scene is made current first because the GameObject
    /// is created without naming one.
    /// </summary>
    private static LevelManager Unstarted(int numLevels, int numSkipLevels)
    {
        new Scene(new SceneOptions { Seed = 1 }).MakeCurrent();
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        levels.numLevels = numLevels;
        levels.numSkipLevels = numSkipLevels;
        return levels;
    }

    /// <summary>
    /// With 10 templates and 3 skipped, levels 1 to 10 play in order, then templates 4 to 10
    /// repeat: level 11 plays 4 and level 18 plays 4 again. A skip count that is negative, or not
    /// below the number of templates, acts as 0, so the whole list repeats.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { 1, 2, 3, 1, 2, 3, 1, 2, 3, 1 })]
    [InlineData(10, 3, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 4, 5, 6, 7, 8, 9, 10, 4, 5 })]
    [InlineData(3, 3, new[] { 1, 2, 3, 1, 2, 3, 1 })]
    [InlineData(3, 5, new[] { 1, 2, 3, 1, 2, 3, 1 })]
    [InlineData(3, -1, new[] { 1, 2, 3, 1, 2, 3, 1 })]
    [InlineData(4, 1, new[] { 1, 2, 3, 4, 2, 3, 4, 2, 3, 4 })]
    [InlineData(1, 0, new[] { 1, 1, 1, 1 })]
    public void Levels_play_their_templates_in_order_then_cycle_past_the_skipped_ones(int numLevels, int numSkipLevels, int[] templates)
    {
        var levels = Unstarted(numLevels, numSkipLevels);

        var played = Enumerable.Range(1, templates.Length).Select(levels.GetPrefabLevelToPlay);

        Assert.Equal(templates, played);
    }

    [Fact]
    public void A_level_manager_without_templates_says_so()
    {
        var levels = Unstarted(0, 0);

        var error = Assert.Throws<InvalidOperationException>(() => levels.GetPrefabLevelToPlay(1));

        // The message has to name the field that must be set.
        Assert.Contains("numLevels", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_install_starts_on_level_one_with_template_one()
    {
        var world = new GameplayWorld();

        world.Start();

        Assert.Equal((1, 1), (world.Levels.currentLevel, world.Levels.prefabLevel));
    }

    [Fact]
    public void A_won_level_advances_and_its_successor_is_built_one_frame_after_the_old_one_left_the_scene()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        gameplay.RunWinStage();
        world.Run(1.6f);
        // Both references are taken now because the manager drops its world when the end screen
        // closes, and the old objects must still be checked afterwards.
        var oldWorld = gameplay.world!;
        var oldPlayer = gameplay.player!;

        world.CloseEndScreen(won: true);

        Assert.False(oldWorld.Exists());
        Assert.False(oldPlayer.Exists());
        // No step has run since closing, so the old level is gone and the win already stored
        // before a successor exists.
        Assert.Null(gameplay.world);
        Assert.Equal(2, PlayerPreferences.Of(world.Scene).GetLevel());
        Assert.Equal(1, PlayerPreferences.Of(world.Scene).GetWinCount());

        world.Step();

        Assert.Equal((2, 2), (world.Levels.currentLevel, world.Levels.prefabLevel));
        Assert.Equal("Level2(Clone)", gameplay.world!.Name);
        // A single path object proves the old level's path is gone; otherwise the tag lookup below
        // could return the wrong one.
        Assert.Single(world.Scene.FindGameObjectsWithTag("Path"));
        Assert.Equal(GameplayTestContent.PathStartX(2), gameplay.player!.Transform.Position.X);
        Assert.Same(world.Scene.FindWithTag("Path")!.GetComponent<Beamstride.Engine.Paths.SplinePath>(), gameplay.movement!.path);
        Assert.Equal(110, gameplay.reqLevelFinishKillCount);
        Assert.Equal(GameplayTestContent.SpawnWorldPositions(2), gameplay.spawnPoints);
        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.True(world.TouchArea.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_lost_level_is_rebuilt_with_the_same_level_and_template()
    {
        var world = new GameplayWorld(storedLevel: 2);
        world.BeginRun();
        world.Gameplay.Die();
        world.Run(2.1f);

        world.CloseEndScreen(won: false);
        world.Step();

        // A loss raises only the lose count; the stored level stays at 2, so the same template is
        // chosen again.
        Assert.Equal((2, 2), (world.Levels.currentLevel, world.Levels.prefabLevel));
        Assert.Equal("Level2(Clone)", world.Gameplay.world!.Name);
        Assert.Equal(2, PlayerPreferences.Of(world.Scene).GetLevel());
        Assert.Equal(1, PlayerPreferences.Of(world.Scene).GetLoseCount());
        Assert.Equal(0, PlayerPreferences.Of(world.Scene).GetWinCount());
    }

    [Fact]
    public void With_three_templates_the_fourth_win_leads_to_level_five_on_template_two()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();

        // Each win raises the level by one, 1 to 5, and the templates run 1, 2, 3, 1, 2. The menu
        // must be idle before each StartGame.
        for (var win = 1; win <= 4; win++)
        {
            world.WaitUntilMenuIsIdle();
            world.Gameplay.StartGame();
            world.Gameplay.RunWinStage();
            world.Run(1.6f);
            world.CloseEndScreen(won: true);
            world.Step();
        }

        Assert.Equal((5, 2), (world.Levels.currentLevel, world.Levels.prefabLevel));
        Assert.Equal("Level2(Clone)", world.Gameplay.world!.Name);
        Assert.Equal(4, PlayerPreferences.Of(world.Scene).GetWinCount());
    }

    [Fact]
    public void Ending_without_a_result_rebuilds_the_stored_level_and_starting_does_nothing()
    {
        var world = new GameplayWorld(storedLevel: 3);
        world.StartAndBuild();

        world.Levels.OnLevelStart();
        // EndSession and OnLevelEnd run in one frame with neither a win nor a death before them,
        // so no count changes and level 3 is rebuilt.
        world.InNextFrame(() =>
        {
            world.Gameplay.EndSession();
            world.Levels.OnLevelEnd();
        });
        world.Step();

        Assert.Equal("Level3(Clone)", world.Gameplay.world!.Name);
        Assert.Equal(3, PlayerPreferences.Of(world.Scene).GetLevel());
        Assert.Equal((0, 0), (PlayerPreferences.Of(world.Scene).GetWinCount(), PlayerPreferences.Of(world.Scene).GetLoseCount()));
    }
}
