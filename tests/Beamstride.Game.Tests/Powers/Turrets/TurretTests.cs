/*
 * Checks a turret from target choice to the kill: range, build time, aim, firing rhythm and the
 * run log. Narrow tests call GetTarget or TryShoot directly on a turret in a fresh TurretWorld,
 * while the others step the world and watch what the turret does by itself. StartTurret has to run
 * its build before a turret turns and fires, which LoadedTurret does for the tests that need it.
 * Bullets and NearestBarrelLine read the shots from the scene.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Turrets;

public sealed class TurretTests
{
    /// <summary>
    /// The limit lies at the square root of 75, about 8.66: 8.6 squared is 73.96 and still inside.
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(8.6f, true)]
    [InlineData(8.7f, false)] // squared 75.69: the limit is on the squared distance
    [InlineData(9f, false)]
    public void A_turret_targets_enemies_whose_squared_distance_is_below_75(float distance, bool targeted)
    {
        var world = new TurretWorld();
        var turret = world.Turret();
        var enemy = world.StandingEnemy(new Vector3(0f, 0f, distance));

        turret.GetTarget();

        Assert.Equal(targeted, ReferenceEquals(enemy, turret.target));
    }

    [Fact]
    public void The_nearest_enemy_wins_the_earlier_on_a_tie_and_none_in_range_keeps_the_target()
    {
        var world = new TurretWorld();
        var turret = world.Turret();
        // The farther enemy is spawned first, so picking simply the first in range would fail. The
        // other two are both 5 away and differ only in order.
        var far = world.StandingEnemy(new Vector3(0f, 0f, 7f));
        var first = world.StandingEnemy(new Vector3(5f, 0f, 0f));
        var tied = world.StandingEnemy(new Vector3(-5f, 0f, 0f));

        turret.GetTarget();
        Assert.Same(first, turret.target);
        Assert.NotSame(far, turret.target);
        Assert.NotSame(tied, turret.target);

        foreach (var enemy in (Enemy[])[far, first, tied])
        {
            // The shift puts each enemy at least 30 units away, beyond the range, so the second
            // search finds nobody and must leave the target alone.
            enemy.Transform.Position += new Vector3(0f, 0f, 30f);
        }

        turret.GetTarget();
        Assert.Same(first, turret.target);
    }

    [Fact]
    public void The_build_shows_root_and_body_and_loads_the_turret_after_1_725_seconds()
    {
        var world = new TurretWorld();
        var turret = world.Turret();
        Assert.Equal(Vector3.Zero, turret.body!.LocalScale);
        Assert.Equal(Vector3.Zero, turret.root!.LocalScale);

        turret.StartTurret();
        // The two runs bracket the end of the build: 1.65 seconds is just short of it, and 1.85 in
        // total is past it.
        world.Run(1.65f);
        Assert.False(turret.isLoaded);
        Assert.False(turret.targetLaser!.Enabled);

        world.Run(0.2f);
        Assert.True(turret.isLoaded);
        Assert.True(turret.targetLaser.Enabled);
        Assert.Equal(Vector3.One, turret.root.LocalScale);
        Assert.Equal(Vector3.One, turret.body.LocalScale);
        Assert.Equal(0.5f, turret.body.LocalPosition.Y, 3);
        Assert.True(TurretController.AngleBetween(turret.guns!.Forward, Vector3.UnitZ) < 0.5f, "the guns swung level, facing the world's forward");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(7.5f, true)]
    [InlineData(8.5f, false)]
    [InlineData(40f, false)]
    public void A_turret_fires_only_when_aimed_within_8_degrees(float error, bool fires)
    {
        var world = new TurretWorld();
        var turret = world.LoadedTurret();
        turret.isLoaded = false; // no turning: the body stays where the test puts it
        var enemy = world.StandingEnemy(new Vector3(0f, 0f, 6f));
        turret.target = enemy;
        var toAim = TurretWorld.AimPoint(enemy) - turret.Transform.Position;
        // Turns the exact aim direction by the given error about the vertical, so the body points
        // that many degrees to the side of the enemy.
        turret.body!.Rotation = Rotation.LookRotation(Vector3.Transform(toAim, Rotation.Euler(0f, error, 0f)), Vector3.UnitY);

        turret.TryShoot();

        // The cooldown must start only with a shot; a refused shot leaves the turret ready to fire
        // as soon as it is aimed.
        Assert.Equal(fires, turret.isOnCd);
        Assert.Equal(fires ? 1 : 0, Bullets(turret).Count);
    }

    [Fact]
    public void A_turret_turned_away_turns_without_firing_and_fires_once_aimed()
    {
        var world = new TurretWorld();
        var turret = world.LoadedTurret();
        var enemy = world.StandingEnemy(new Vector3(6f, 0f, 0f)); // 90 degrees off the body's forward
        var errors = new List<float>();
        var firstShot = -1;
        for (var frame = 0; frame < 120 && firstShot < 0; frame++)
        {
            // Taken before the step, while turning and firing happen within it. The last entry
            // therefore belongs to the start of the frame that fired.
            errors.Add(TurretController.AngleBetween(turret.body!.Forward, TurretWorld.AimPoint(enemy) - turret.Transform.Position));
            world.Step();
            if (Bullets(turret).Count > 0)
            {
                firstShot = frame;
            }
        }

        Assert.True(firstShot > 0, "it fires once it has turned");
        // The 2.5 degrees allow for the turn made between measuring and firing. Frames without a
        // shot must show an error above 5.5, and the firing frame must begin below 10.5.
        Assert.All(errors.Take(firstShot), e => Assert.True(e > 8f - 2.5f, $"fired too early, the error was {e}°"));
        Assert.True(errors[^1] < 8f + 2.5f, "no shot was fired while the error was well above 8°");
    }

    [Fact]
    public void Shots_leave_the_barrels_in_turn_at_most_one_every_0_4_seconds()
    {
        var world = new TurretWorld();
        var turret = world.LoadedTurret();
        var enemy = world.StandingEnemy(new Vector3(0f, 0f, 6f));
        turret.body!.Rotation = Rotation.LookRotation(TurretWorld.AimPoint(enemy) - turret.body.Position, Vector3.UnitY);
        // Bullets are pooled: a shot is one placement of a copy, not the copy itself.
        var pool = EffectPool.Of(world.Scene);
        var seen = new HashSet<(GameObject, int)>();
        var shots = new List<(float Time, int Barrel)>();
        for (var frame = 0; frame < 150; frame++)
        {
            world.Step();
            foreach (var bullet in Bullets(turret))
            {
                // Add succeeds only the first time a placement is seen, so a bullet in flight over
                // many frames counts once, while a reused copy counts again.
                if (seen.Add((bullet, pool.PlacementOf(bullet))))
                {
                    shots.Add((world.Scene.Clock.Time, NearestBarrelLine(turret, bullet.Transform.Position)));
                }
            }
        }

        Assert.True(shots.Count >= 5, $"{shots.Count} shots in 2.5 s");
        // Four barrels fire in index order, and the fifth shot starts again at barrel 0.
        Assert.Equal([0, 1, 2, 3, 0], shots.Take(5).Select(s => s.Barrel));
        for (var i = 1; i < shots.Count; i++)
        {
            // The small allowance absorbs rounding in the float clock times.
            Assert.True(shots[i].Time - shots[i - 1].Time >= 0.4f - 1e-4f, $"shot {i} came {shots[i].Time - shots[i - 1].Time} s after the one before");
        }
    }

    [Fact]
    public void A_built_turret_kills_an_enemy_in_range_and_the_kill_counts_for_the_turret()
    {
        var world = new TurretWorld();
        var turret = world.Turret();
        var enemy = world.StandingEnemy(new Vector3(-3f, 0f, 5f), hp: 30);
        turret.StartTurret();

        world.Run(1.6f);
        // At 1.6 seconds the build is not over, so the turret must not yet have picked a target,
        // although the enemy, at squared distance 34, is well in range.
        Assert.False(enemy.isDead);
        Assert.Null(turret.target);
        world.Run(3f);

        Assert.True(enemy.isDead, $"bullets hurt the enemy they enter; hp {enemy.hp}, target {turret.target?.Name}, cd {turret.isOnCd}, barrel {turret.lastBarrel}");
        Assert.Equal(KillSource.Turret, enemy.killedBy);
        var log = LevelRunLog.Of(world.Scene);
        Assert.Equal(1, log.KillsBy(KillSource.Turret));
        Assert.Equal(0, log.KillsBy(KillSource.Laser));
        var summary = new RunSummary();
        log.Contribute(summary);
        Assert.Equal(1, (long)summary["killsBy"]!["turret"]!);
        // Compares the keys in sequence, so the summary must list every kill source, also those
        // without kills, in this order.
        Assert.Equal(["laser", "turret", "rocket", "orbiter", "spikes", "wall", "blast"], summary["killsBy"]!.AsObject().Select(p => p.Key));
    }

    private static List<GameObject> Bullets(TurretController turret)
    {
        var bullets = new List<GameObject>();
        foreach (var child in turret.Transform.Children)
        {
            // The turret has other children too, hence the tag; pooled bullets that are parked
            // stay out because they are inactive.
            if (child.GameObject.CompareTag(Tags.Bullet) && child.GameObject.Exists() && child.GameObject.ActiveSelf)
            {
                bullets.Add(child.GameObject);
            }
        }

        return bullets;
    }

    /// <summary>The barrel along whose line a bullet flies: its distance from the line through the muzzle.</summary>
    private static int NearestBarrelLine(TurretController turret, Vector3 bulletPosition)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < turret.barrels.Length; i++)
        {
            var barrel = turret.barrels[i];
            var muzzle = barrel.GetChild(0).Position;
            var along = barrel.Forward;
            var offset = bulletPosition - muzzle;
            // Removes the part of the offset that runs along the barrel, leaving the sideways
            // distance however far the bullet has flown. With an offset of (0.1, 0, 5) and a
            // barrel along +z, 0.1 remains. Barrel.Forward has to be a unit vector for this.
            var across = offset - (Vector3.Dot(offset, along) * along);
            // The strict comparison keeps the lower index on a tie.
            if (across.Length() < bestDistance)
            {
                bestDistance = across.Length();
                best = i;
            }
        }

        return best;
    }
}
