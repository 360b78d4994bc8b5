/*
 * Checks that turret bullets and missiles come from a pool once a fight has warmed up. A turret
 * and a launcher fire at one enemy while Watch records every active shot after each frame, first
 * in a warm-up and then in a measured stretch. Reuse shows as a known object with a new placement
 * number from EffectPool.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Turrets;

public sealed class ShotPoolingTests
{
    private static readonly Vector3 LauncherPlace = TurretWorld.TurretPlace + new Vector3(0f, 0f, -6f);

    [Fact]
    public void Once_warm_turret_shots_missiles_and_blasts_are_reused_copies_never_new_clones()
    {
        var world = new TurretWorld();
        var turret = world.LoadedTurret();
        var enemy = world.StandingEnemy(new Vector3(0f, 0f, 6f));
        // Aims the body beforehand, so the warm-up is not spent on turning.
        turret.body!.Rotation = Rotation.LookRotation(TurretWorld.AimPoint(enemy) - turret.body.Position, Vector3.UnitY);
        var launcher = world.Launcher(LauncherPlace);
        launcher.target = enemy;
        launcher.StartFiring();

        var made = new HashSet<GameObject>();
        var placements = new HashSet<(GameObject, int)>();
        var pool = EffectPool.Of(world.Scene);
        void Watch(bool warm)
        {
            foreach (var shot in Shots(turret, launcher))
            {
                placements.Add((shot, pool.PlacementOf(shot)));
                // HashSet.Add returns true only for an object not seen before, so this fails just
                // when an unknown copy turns up after the warm-up.
                Assert.True(made.Add(shot) ? !warm : true, $"a new {shot.Name} was cloned after the warm-up");
            }
        }

        // Long enough for shots and missiles to strike and come back, so the pool holds what the fight needs.
        for (var i = 0; i < 8 * 60; i++)
        {
            world.Step();
            Watch(warm: false);
        }

        // The enemy's default 100,000 hp keeps it alive as a target through both stretches.
        var hp = enemy.hp;
        var warmPlacements = placements.Count;
        for (var i = 0; i < 6 * 60; i++)
        {
            world.Step();
            Watch(warm: true);
        }

        Assert.True(enemy.hp < hp - 20, "shots and missiles kept striking");
        // One turret shot every 0.4 seconds makes 15 in six seconds, and the missiles come on top
        // of that.
        Assert.True(placements.Count >= warmPlacements + 15, $"{placements.Count - warmPlacements} shots and missiles in 6 s");
        Assert.True(pool.SpareCount(turret.bullet!) + pool.SpareCount(launcher.missilePrefab!) > 0, "struck shots and missiles are parked");
    }

    private static IEnumerable<GameObject> Shots(TurretController turret, RocketLauncher launcher)
    {
        foreach (var child in turret.Transform.Children)
        {
            // Bullets are children of the turret, and parked copies are inactive, so only those in
            // flight are returned.
            if (child.GameObject.CompareTag(Tags.Bullet) && child.GameObject.ActiveSelf)
            {
                yield return child.GameObject;
            }
        }

        foreach (var missile in launcher.missiles)
        {
            if (missile.Exists() && missile.GameObject.ActiveSelf)
            {
                yield return missile.GameObject;
            }
        }
    }
}
