using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Autoplay;

[Collection("Managers")]
public class AutoPlayerTests
{
    private static bool EnemyInReach(GameplayManager gameplay)
    {
        var player = gameplay.movement!.Transform.Position;
        foreach (var enemy in gameplay.enemies)
        {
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
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        var scene = new Scene(new SceneOptions { Seed = 2 });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();
        scene.Start();

        Assert.True(host.RunUntil(_ => RootManager.gameplayManager.gameState == GameState.InGame, 240));
        Assert.Equal(1, player.Taps);
        var gameplay = RootManager.gameplayManager;

        // Nothing near yet: the finger stays up and the character waits where it stands.
        host.Step();
        Assert.False(EnemyInReach(gameplay));
        Assert.False(scene.Input.PointerHeld);
        var waitedAt = gameplay.movement!.distanceTravelled;

        Assert.True(host.RunUntil(_ => EnemyInReach(gameplay), 60 * 20));
        host.RunFrames(3);
        Assert.True(scene.Input.PointerHeld);
        host.RunFrames(30);
        Assert.True(gameplay.movement.distanceTravelled > waitedAt);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
