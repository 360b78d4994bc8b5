using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Waves;

/// <summary>The game's own enemy template in the real game scene: the parts found by name work together.</summary>
public sealed class RealSceneEnemyTests
{
    /// <summary>The real game scene launched, its menu faded in and the run started by the game's own call.</summary>
    private static (HeadlessHost Host, Scene Scene, GameplayManager Gameplay) StartRun(int seed, ISettingsStore? settings = null)
    {
        var (host, scene) = RealGame.Launch(seed, settings);
        host.Step();
        var gameplay = RootManager.Of(scene).gameplayManager;
        Assert.True(host.RunUntil(RealGame.MenuReady, 200));
        gameplay.StartGame();
        return (host, scene, gameplay);
    }

    [Fact]
    public void The_first_touch_brings_real_enemies_that_chase_get_hurt_and_die_cut_apart()
    {
        var (host, scene, gameplay) = StartRun(7);
        host.Step();

        Assert.NotEmpty(gameplay.enemies);
        var enemy = gameplay.enemies[0];
        Assert.NotNull(enemy.renderer);
        Assert.NotNull(enemy.hpBar);
        Assert.NotNull(enemy.hpBarBoss);
        Assert.NotNull(enemy.getHitTxt);
        Assert.NotNull(enemy.targetPos);
        Assert.NotNull(enemy.slicePlane);
        Assert.Equal(Beamstride.Game.Content.Characters.EnemyTemplate.EnemyColors[0], enemy.renderer.Material.GetColor(Material.BaseColor));

        var start = enemy.Transform.Position;
        host.RunFrames(30);
        var player = gameplay.player!.Transform.Position;
        Assert.True(
            System.Numerics.Vector3.Distance(enemy.Transform.Position, player) < System.Numerics.Vector3.Distance(start, player),
            "the enemy closes in on the player");

        var cuts = SliceSystem.For(scene).DemolitionCount;
        enemy.TakeDamage(5);
        Assert.True(enemy.hpBar.GameObject.ActiveSelf);
        enemy.TakeDamage(100_000);
        host.Step();

        Assert.True(enemy.isDead);
        Assert.Equal(1, gameplay.killCount);
        Assert.Equal(cuts + 1, SliceSystem.For(scene).DemolitionCount);
        host.RunFrames(70);
        Assert.False(enemy.GameObject.Exists());
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void On_level_two_real_enemies_wear_the_second_hat_of_the_shop()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("level", 2);
        var (host, scene, gameplay) = StartRun(9, settings);
        host.Step();

        var enemy = gameplay.enemies[0];
        Assert.NotNull(enemy.hat);
        Assert.StartsWith("Hat02", enemy.hat.Name, StringComparison.Ordinal);

        enemy.Die();
        Assert.NotNull(enemy.hat.GetComponent<Beamstride.Engine.Physics.MeshCollider>()!.Mesh);
        host.RunFrames(200);
        Assert.False(enemy.hat.Exists());
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_real_big_boss_gets_its_label()
    {
        var (host, scene, gameplay) = StartRun(3);

        gameplay.SpawnBoss(BossType.Big);
        host.RunFrames(130);

        var boss = gameplay.lastBoss!;
        Assert.True(boss.hpBar!.GameObject.ActiveSelf);
        var label = boss.hpBar.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        Assert.Equal("<size=18>LEVEL 1</size>\nLAST BOSS", label.Text);

        // The size tag counts in the label's own units: the label must stay a caption over the bar,
        // not letters taller than the screen in front of the camera.
        var layout = label.GetLayout();
        var scale = label.Transform.LossyScale;
        var barWidth = boss.hpBar.Size.X * boss.hpBar.Transform.LossyScale.X;
        Assert.Equal(2, layout.Lines.Count);
        Assert.InRange(layout.Size.Y * scale.Y, 0.3f, 2f);
        Assert.InRange(layout.Size.X * scale.X, 0.3f * barWidth, 1.5f * barWidth);
        Assert.True(layout.Lines[0].Height < layout.Lines[1].Height, "the level line is the smaller one");
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_real_enemy_pushed_up_onto_the_crowd_comes_back_down_within_the_beams_reach(bool boss)
    {
        var (host, scene, gameplay) = StartRun(4);
        host.Step();

        if (boss)
        {
            gameplay.SpawnBoss(BossType.Big);
        }

        var enemy = boss ? gameplay.lastBoss! : gameplay.enemies[0];
        host.Step();
        var lifted = enemy.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f);
        enemy.GetComponent<Beamstride.Engine.Physics.Rigidbody>()!.Position = lifted;
        host.Step();
        Assert.True(enemy.Transform.Position.Y > 1f);

        // The pursuit cancels any climb but must not hold one up there: its feet above the beam's
        // height it could never be hit, and a big boss out of reach never ends the run.
        host.RunFrames(60 * 10);

        Assert.False(enemy.isDead);
        Assert.InRange(enemy.Transform.Position.Y, -0.2f, 0.2f);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
