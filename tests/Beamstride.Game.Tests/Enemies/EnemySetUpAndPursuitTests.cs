/*
 * Checks what an enemy looks like and carries after its set-up, and how it then chases the player.
 * A test builds an EnemyWorld, calls Begin so that the run exists, and then uses Spawn or
 * SpawnBoss. Spawn calls SetUpEnemy itself, so tints, hit points and speed are asserted at once,
 * while the hat, the boss bar and the pursuit are read after the world has been stepped. Expected
 * colours come from EnemyTestContent.Tints, the same array the template hands to its enemies.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Enemies;

public sealed class EnemySetUpAndPursuitTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kind_tints_the_body_with_darker_shade_and_outline(int powerIndex)
    {
        var world = new EnemyWorld();
        world.Begin();

        var enemy = world.Spawn(new Vector3(0f, 0f, 8f), powerIndex: powerIndex);

        var c = EnemyTestContent.Tints[powerIndex];
        var material = enemy.renderer!.Material;
        AssertColor(c, material.GetColor(Material.BaseColor));
        // Shade is 60% and outline 20% of the tint, with alpha kept out of the scaling. Tint 0
        // (0.2, 0.8, 0.4) gives shade (0.12, 0.48, 0.24) and outline (0.04, 0.16, 0.08).
        AssertColor(new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A), material.GetColor(Material.ShadeColor));
        AssertColor(new Color(c.R * 0.2f, c.G * 0.2f, c.B * 0.2f, c.A), material.GetColor(Material.OutlineColor));
        Assert.Equal(material.GetColor(Material.ShadeColor), enemy.color2);
        Assert.Equal(AnimationType.Zw, enemy.animator!.currentAnimationType);
        Assert.False(enemy.GetComponentInChildren<AnimationEventController>()!.isBoss);

        // Each enemy owns its tint.
        var other = world.Spawn(new Vector3(2f, 0f, 8f), powerIndex: (powerIndex + 1) % 3);
        // The second enemy takes the next tint, wrapping from 2 to 0. If both wrote to one shared
        // material, the first body would now show that colour.
        AssertColor(c, enemy.renderer.Material.GetColor(Material.BaseColor));
        Assert.NotEqual(c, other.renderer!.Material.GetColor(Material.BaseColor));
    }

    [Fact]
    public void Set_up_takes_hit_points_and_speed()
    {
        var world = new EnemyWorld();
        world.Begin();

        var enemy = world.Spawn(new Vector3(0f, 0f, 8f), hp: 130, speed: 2.2f);

        Assert.Equal(130f, enemy.hp);
        Assert.Equal(130f, enemy.maxHp);
        Assert.Equal(2.2f, enemy.speed);
        Assert.False(enemy.isBoss);
    }

    [Theory]
    [InlineData(1, 5, null)]
    [InlineData(2, 5, "Hat02")]
    [InlineData(4, 5, "Hat04")]
    [InlineData(7, 5, "Hat02")]
    [InlineData(6, 5, "Hat01")]
    public void From_level_two_every_enemy_wears_the_levels_hat(int level, int hats, string? expected)
    {
        // Level one gives no hat; after that the row repeats as (level - 1) % hats + 1. With five
        // hats, level 6 gives 5 % 5 + 1 = Hat01 and level 7 gives Hat02.
        var world = new EnemyWorld(level: level, hats: hats);
        world.Begin();

        var enemy = world.Spawn(new Vector3(0f, 0f, 8f));
        world.World.Step();

        if (expected is null)
        {
            Assert.Null(enemy.hat);
            return;
        }

        Assert.NotNull(enemy.hat);
        // Matching the start of the name accepts whatever an instantiated copy may have appended
        // to it.
        Assert.StartsWith(expected, enemy.hat.Name, StringComparison.Ordinal);
        Assert.Equal(ChildNames.HatPlace, enemy.hat.Transform.Parent!.GameObject.Name);
    }

    [Theory]
    [InlineData(BossType.Mini, "<size=18>LEVEL 5</size>\nMINI BOSS")]
    [InlineData(BossType.Big, "<size=18>LEVEL 5</size>\nLAST BOSS")]
    public void A_boss_gets_its_label_and_shows_its_bar_two_seconds_later(BossType type, string label)
    {
        var world = new EnemyWorld(level: 5);
        world.Begin();

        world.Gameplay.SpawnBoss(type);
        // The boss just spawned is the last entry of the list.
        var boss = world.Gameplay.activeBosses[^1];

        Assert.True(boss.isBoss);
        Assert.Equal(type, boss.bossType);
        Assert.Equal(type == BossType.Mini ? 1000f : 2000f, boss.hp);
        Assert.Equal(AnimationType.BossWalk, boss.animator!.currentAnimationType);
        Assert.True(boss.GetComponentInChildren<AnimationEventController>()!.isBoss);
        Assert.Equal(ChildNames.BossHpBar, boss.hpBar!.GameObject.Name);
        Assert.Equal(ChildNames.BossHitTextAnchor, boss.getHitTxt!.GameObject.Name);
        Assert.Equal(label, boss.hpBar.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        Assert.NotEmpty(boss.bossMats);
        // At least one boss material must carry the boss colour while being a different object
        // from the body renderer's own, so colouring the body alone is not enough.
        Assert.Contains(boss.bossMats, m => m.GetColor(Material.BaseColor) == boss.color && !ReferenceEquals(m, boss.renderer!.Material));

        // The two runs bracket the two-second delay: still hidden at 1.9 seconds, shown by 2.1.
        world.World.Run(1.9f);
        Assert.False(boss.hpBar.GameObject.ActiveSelf);
        world.World.Run(0.2f);
        Assert.True(boss.hpBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pursuit_runs_straight_at_the_player_and_cancels_any_climb()
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(6f, 0f, 8f), speed: 1.25f);
        world.World.Step(3);

        var body = enemy.GetComponent<Rigidbody>()!;
        // A strong upward push stands in for a body climbing over another; the next steps must
        // replace it with level motion.
        body.Velocity = new Vector3(0f, 9f, 0f);
        world.World.Step(2);

        var toPlayer = world.Gameplay.player!.Transform.Position - enemy.Transform.Position;
        // Height is dropped before normalising, so the full speed of 1.25 lies on the ground
        // plane.
        toPlayer.Y = 0f;
        var expected = Vector3.Normalize(toPlayer) * 1.25f;
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(expected.X, body.Velocity.X, 2);
        Assert.Equal(expected.Z, body.Velocity.Z, 2);
        Assert.Equal(enemy.GetDirection(world.Gameplay.player), enemy.rotation, 1);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(-1f, 1f, 315f)]
    public void Direction_is_the_yaw_towards_the_target(float dx, float dz, float yaw)
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(3f, 0f, 8f));
        var target = new Engine.Core.GameObject("Target");
        // The offset is added to the enemy's own position, so the yaw depends on dx and dz alone.
        // Zero points along +Z and the angle grows towards +X, staying positive: (-1, 1) is 315,
        // not -45.
        target.Transform.Position = enemy.Transform.Position + new Vector3(dx, 0f, dz);

        Assert.Equal(yaw, enemy.GetDirection(target), 3);
    }

    /// <summary>
    /// Compares to three decimals, because the scaled tints are float products. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }
}
