/*
 * Checks what ending a session resets, what it leaves alone, and what it pays out. The tests put a
 * run into a state full of non-default values, call EndSession, and compare the manager's fields,
 * the saved coins and the scene objects. References in the manager are cleared at once, while the
 * objects themselves disappear when the frame finishes, so existence is tested on both sides of a
 * step. The last test carries on into the next level build.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class EndSessionTests
{
    [Fact]
    public void Ending_the_run_resets_what_belongs_to_the_run_and_keeps_warning_pause_and_camera()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        gameplay.RunWinStage();
        world.Run(1.6f);
        var oldWorld = gameplay.world!;
        var oldPlayer = gameplay.player!;
        var extra = oldPlayer.GetComponent<CharMovement>()!;
        // The player's own movement component serves as the entry; the list only has to be
        // non-empty for its clearing to show.
        gameplay.extraChars.Add(extra);
        gameplay.playerLevel = 6;
        gameplay.killCount = 42;
        gameplay.fenceLevel = 1;
        gameplay.rocketLevel = 2;
        gameplay.spikeLevel = 3;
        gameplay.turretLevel = 2;
        gameplay.isBigBossSpawned = true;
        gameplay.upgradeWarning = true;
        world.UpgradeUi.levelCounter = 4;
        gameplay.GamePauseToggle();

        gameplay.EndSession();

        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.Null(gameplay.world);
        Assert.Null(gameplay.player);
        Assert.False(world.Confetti.IsPlaying);
        // The player level goes back to 1, while the kill counts and power levels go back to 0.
        Assert.Equal(
            (1, 0, 0, 0, 0, 0, 0),
            (gameplay.playerLevel, gameplay.reqLevelFinishKillCount, gameplay.killCount, gameplay.fenceLevel, gameplay.rocketLevel, gameplay.spikeLevel, gameplay.turretLevel));
        Assert.Empty(gameplay.turrets);
        Assert.Empty(gameplay.extraChars);
        Assert.Empty(gameplay.spawnPoints);
        Assert.Equal(0, world.UpgradeUi.levelCounter);
        Assert.False(gameplay.isBigBossSpawned);

        Assert.True(gameplay.upgradeWarning);
        Assert.True(gameplay.gamePaused);
        // EndSession does not resume a paused game, so the clock stays stopped until something
        // else restarts it.
        Assert.Equal(0f, world.Scene.Clock.TimeScale);
        Assert.Equal(CameraState.Win, gameplay.cameraState);

        // Removal takes effect at the end of the frame.
        Assert.True(oldWorld.Exists());
        Assert.True(oldPlayer.Exists());
        // The step still completes the removal although the time scale is 0.
        world.Step();
        Assert.False(oldWorld.Exists());
        Assert.False(oldPlayer.Exists());
    }

    /// <summary>
    /// Worked cases: 1.5 with 10 coins pays 0.5 × 10 = 5, and 2.25 with 3 coins pays 3.75, cut to
    /// 3. A multiplier of 0.5 pays nothing rather than taking coins away.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 0)]
    [InlineData(0.5f, 40, 0)]
    [InlineData(1.5f, 10, 5)]
    [InlineData(2.25f, 3, 3)]
    [InlineData(3f, 0, 0)]
    public void Bonus_coins_are_the_multiplier_above_one_times_the_run_coins_truncated(float multiplier, int runCoins, int bonus)
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;
        // Read before the run's coins are set, so the comparison also shows that neither setting
        // them nor ending the session adds the run coins themselves, only the bonus.
        var before = PlayerPreferences.Of(world.Scene).coins;
        gameplay.numCoins = runCoins;
        gameplay.bonusMultiplier = multiplier;

        gameplay.EndSession();

        Assert.Equal(before + bonus, PlayerPreferences.Of(world.Scene).coins);
        Assert.Equal(0, gameplay.numCoins);
        Assert.Equal(1f, gameplay.bonusMultiplier);
    }

    [Fact]
    public void The_next_set_up_after_an_ending_starts_with_fresh_lists_and_counters()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var gameplay = world.Gameplay;
        gameplay.killCount = 30;
        gameplay.playerLevel = 4;
        gameplay.Die();
        world.Run(2.1f);

        world.CloseEndScreen(won: false);
        // Closing the end screen already runs one frame; after this second one the next level must
        // be in place.
        world.Step();

        // A loss keeps level 1, so the positions are those of the first template again. Comparing
        // the whole list would also expose points left over from the ended run.
        Assert.Equal(GameplayTestContent.SpawnWorldPositions(1), gameplay.spawnPoints);
        Assert.Equal(2, gameplay.turrets.Count);
        Assert.All(gameplay.turrets, t => Assert.True(t.Exists()));
        Assert.Empty(gameplay.extraChars);
        Assert.Equal(0, gameplay.killCount);
        Assert.Equal(1, gameplay.playerLevel);
        Assert.Equal(100, gameplay.reqLevelFinishKillCount);
        Assert.Single(world.Scene.FindGameObjectsWithTag("Player"));
        Assert.Equal(0, world.Scene.ExceptionCount);
    }
}
