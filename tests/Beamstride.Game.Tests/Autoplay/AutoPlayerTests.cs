/*
 * Lets the built-in player drive the real game through the host's BeforeFrame event and checks
 * what comes of it. The first class follows the opening seconds: the tap that starts the run, the
 * finger staying up while nothing is near, then going down and moving the character. The second
 * plays a whole run and reads the result from LevelRunLog and the stored level. Both end by
 * requiring that the scene counted no exceptions.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Autoplay;

public class AutoPlayerTests
{
    private static bool EnemyInReach(GameplayManager gameplay)
    {
        var player = gameplay.movement!.Transform.Position;
        foreach (var enemy in gameplay.enemies)
        {
            // Eight tenths of the beam length leaves a margin, so an enemy counted here is well
            // inside the beam and not at its very tip.
            if (enemy.Exists() && !enemy.isDead && Vector3.Distance(enemy.Transform.Position, player) < gameplay.movement.laserLength * 0.8f)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void The_built_in_player_taps_to_start_and_holds_the_finger_only_while_an_enemy_is_in_reach()
    {
        var (host, scene) = RealGame.Launch(2);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();

        Assert.True(host.RunUntil(_ => RootManager.Of(scene).gameplayManager.gameState == GameState.InGame, 240));
        Assert.Equal(1, player.Taps);
        var gameplay = RootManager.Of(scene).gameplayManager;

        // Nothing near yet: the finger stays up and the character waits where it stands.
        host.Step();
        Assert.False(EnemyInReach(gameplay));
        Assert.False(scene.Input.PointerHeld);
        var waitedAt = gameplay.movement!.distanceTravelled;

        Assert.True(host.RunUntil(_ => EnemyInReach(gameplay), 60 * 20));
        // The player reacts before a frame, so a press needs a few frames to show in the input.
        host.RunFrames(3);
        Assert.True(scene.Input.PointerHeld);
        host.RunFrames(30);
        Assert.True(gameplay.movement.distanceTravelled > waitedAt);
        Assert.Equal(0, scene.ExceptionCount);
    }
}

public class AutoPlayedRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_built_in_player_plays_level_one_to_its_end_and_the_next_level_is_built(int seed)
    {
        var (host, scene) = RealGame.Launch(seed);
        var log = LevelRunLog.Of(scene);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();

        // Twenty minutes of game time is far more than a level takes; the run must end well before.
        Assert.True(host.RunUntil(_ => log.RunsEnded >= 1 && log.IsSettled, 60 * 60 * 20), $"kills {RootManager.Of(scene).gameplayManager.killCount}");

        Assert.Equal(1, log.Wins + log.Losses);
        Assert.True(log.Kills > 0);
        // Four coins a kill, less one kill's worth: 10 kills need at least 36 coins.
        Assert.True(log.CoinsCollected >= log.Kills * 4 - 4);
        // A win moves the stored level on to 2; a loss leaves it at 1.
        Assert.Equal(log.Wins == 1 ? 2 : 1, scene.Settings.GetInt("level", 1));
        Assert.Equal(0, scene.ExceptionCount);
    }
}
