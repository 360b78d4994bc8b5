/*
 * Checks how a rocket launcher launches and steers its missiles, and how their kills are credited.
 * Some tests put missiles into launcher.missiles by hand and call SteerMissiles directly, without
 * StartFiring, so that one call can be measured alone. The others start firing and step the world,
 * letting the launcher's cooldown, the missiles' flight and the blast play out. Each test has its
 * own TurretWorld, where the only enemies near the launcher are those it places.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Turrets;

public sealed class RocketLauncherTests
{
    /// <summary>
    /// Twenty units behind the turret place and one above it, so enemies set near that place stand
    /// ahead of the launcher along +z.
    /// </summary>
    private static readonly Vector3 LauncherPlace = TurretWorld.TurretPlace + new Vector3(0f, 1f, -20f);

    [Fact]
    public void Missiles_launched_at_one_target_turn_together_to_the_next_when_it_dies()
    {
        var world = new TurretWorld();
        var launcher = world.Launcher(LauncherPlace);
        var first = world.StandingEnemy(new Vector3(-6f, 0f, 0f));
        var next = world.StandingEnemy(new Vector3(6f, 0f, 0f));
        launcher.target = first;
        Vector3[] starts = [new(-2f, 2f, -10f), new(0f, 3f, -12f), new(2f, 2f, -14f)];
        foreach (var start in starts)
        {
            launcher.missiles.Add(world.Missile(TurretWorld.TurretPlace + start, Vector3.UnitZ));
        }

        launcher.SteerMissiles();
        Assert.Same(first, launcher.target);

        first.Die();
        // Measured after the first enemy's death but before steering. No frame is stepped until
        // the second measurement, so the missiles keep their positions and the whole change in
        // error comes from turning.
        var before = launcher.missiles.Select(m => ErrorTowards(m, next)).ToList();
        launcher.SteerMissiles();

        Assert.Same(next, launcher.target);
        Assert.Equal(3, launcher.missiles.Count);
        for (var i = 0; i < 3; i++)
        {
            var turned = before[i] - ErrorTowards(launcher.missiles[i], next);
            // One steering call turns a missile by 6 degrees. Each start lies well over 6 degrees
            // off the next enemy, so no missile reaches its aim and turns less.
            Assert.InRange(turned, 6f - 0.05f, 6f + 0.05f);
        }
    }

    [Fact]
    public void With_no_enemy_left_the_missiles_in_flight_are_destroyed_one_per_step()
    {
        var world = new TurretWorld();
        var launcher = world.Launcher(LauncherPlace);
        for (var i = 0; i < 3; i++)
        {
            launcher.missiles.Add(world.Missile(LauncherPlace + new Vector3(i, 0f, 0f), Vector3.UnitZ));
        }

        // A separate copy of the list, since the launcher drops entries from its own. It shows
        // that the missile objects really go, not just their entries.
        var flying = launcher.missiles.ToList();
        for (var left = 2; left >= 0; left--)
        {
            launcher.SteerMissiles();
            world.Step();
            Assert.Equal(left, launcher.missiles.Count);
            Assert.Equal(left, flying.Count(m => m.Exists()));
        }
    }

    [Fact]
    public void With_an_empty_enemy_list_the_launcher_keeps_cycling_its_cooldown_without_launching()
    {
        var world = new TurretWorld();
        var launcher = world.Launcher(LauncherPlace);
        launcher.StartFiring();

        var cooling = new List<bool>();
        // 300 frames are five seconds, room for several cooldowns of 1.5 seconds.
        for (var i = 0; i < 4 * 75; i++)
        {
            world.Step();
            cooling.Add(launcher.onCooldown);
        }

        Assert.Empty(launcher.missiles);
        // Counts the changes from off to on between neighbouring samples: off, on, on, off, on
        // gives 2. A cooldown already running in the first sample is not counted.
        var restarts = cooling.Zip(cooling.Skip(1)).Count(p => !p.First && p.Second);
        Assert.InRange(restarts, 2, 3);
    }

    public static TheoryData<bool, bool, int> Launches() => new()
    {
        // firing started, still in the run, launches in 3.2 s (one at once, then every 1.5 s)
        { false, true, 0 },
        { true, true, 3 },
        { true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_launcher_fires_only_after_StartFiring_and_only_while_the_run_is_in_game(bool started, bool inGame, int launches)
    {
        var world = new TurretWorld();
        var launcher = world.Launcher(LauncherPlace);
        launcher.missileSpeed = 0f; // the missiles stay where they leave, so none hits and vanishes
        world.StandingEnemy(new Vector3(0f, 0f, 3f));
        if (!inGame)
        {
            // Set before StartFiring, so that not even the launch made at once can slip through.
            world.Gameplay.gameState = GameState.WinStage;
        }

        if (started)
        {
            launcher.StartFiring();
        }

        world.Run(3.2f);

        Assert.Equal(launches, launcher.missiles.Count);
        // Counting the missiles under the world object as well catches any that were launched but
        // not kept in the launcher's list.
        Assert.Equal(launches, world.Gameplay.world!.GetComponentsInChildren<Missile>().Count);
    }

    [Fact]
    public void A_missile_flies_to_its_target_blows_up_and_the_kills_count_for_rockets_and_the_blast()
    {
        var world = new TurretWorld();
        var launcher = world.Launcher(LauncherPlace);
        var struck = world.StandingEnemy(new Vector3(0f, 0f, 0f), hp: 5);
        var beside = world.StandingEnemy(new Vector3(1.5f, 0f, 0f), hp: 5);
        launcher.target = struck;
        launcher.StartFiring();
        // StepUntil returns -1 when its frames run out, so a result above 0 means the launch came
        // in time.
        Assert.True(world.StepUntil(() => launcher.missiles.Count == 1, 10) > 0);
        var missile = launcher.missiles[0];

        Assert.True(world.StepUntil(() => struck.isDead, 400) > 0, "the missile homes in and strikes");
        world.Step();

        Assert.True(beside.isDead, "the blast kills the one beside it too");
        var log = LevelRunLog.Of(world.Scene);
        // The struck enemy is credited to the rocket and its neighbour, 1.5 units away, to the
        // blast. Each kill must be counted once, under one source.
        Assert.Equal((1L, 1L, 0L), (log.KillsBy(KillSource.Rocket), log.KillsBy(KillSource.Blast), log.KillsBy(KillSource.Laser)));
        // Missiles are pooled: gone means parked, out of the world, until a later launch.
        Assert.False(missile.Exists() && missile.GameObject.ActiveInHierarchy, "the missile is gone with its blast");
        Assert.Equal(0, EffectPool.Of(world.Scene).PlacementOf(missile.GameObject));
    }

    /// <summary>
    /// The angle in degrees between the missile's nose and the line from it to the enemy's aim
    /// point; 0 means it flies straight at the enemy.
    /// </summary>
    private static float ErrorTowards(Transform missile, Enemy enemy) =>
        TurretController.AngleBetween(missile.Forward, TurretWorld.AimPoint(enemy) - missile.Position);
}
