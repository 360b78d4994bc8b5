/*
 * Plays the real game headlessly to check that bodies block one another and that a boss finds its
 * way round a house. StartRun brings the game from launch through the menu into a run, and the
 * tests then step the host frame by frame, recording the worst overlap seen. Distances are
 * measured on the ground plane from collider sizes, through BodyRadius, Flat and SinksInto. Both
 * tests also require that the scene counted no exceptions.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Physics;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Enemies;

/// <summary>Characters in the real game are solid to one another: an enemy stops at the hero's surface and still hurts it.</summary>
public sealed class SolidBodiesTests
{
    /// <summary>
    /// The order matters: one step comes before the managers are looked up, and the menu must be
    /// ready before StartGame. The seed is passed to the launch so that a case can be repeated.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene, GameplayManager Gameplay) StartRun(int seed)
    {
        var (host, scene) = RealGame.Launch(seed);
        host.Step();
        var gameplay = RootManager.Of(scene).gameplayManager;
        Assert.True(host.RunUntil(RealGame.MenuReady, 200));
        gameplay.StartGame();
        return (host, scene, gameplay);
    }

    /// <summary>The radius of a character's upright body on the ground, as its capsule is scaled.</summary>
    internal static float BodyRadius(GameObject character)
    {
        var capsule = character.GetComponent<CapsuleCollider>()!;
        var scale = character.Transform.LossyScale;
        // The wider of the two horizontal scales counts: a radius of 0.45 scaled by 2 gives 0.9.
        return capsule.Radius * MathF.Max(scale.X, scale.Z);
    }

    /// <summary>
    /// Ignores height, so bodies whose origins sit at different levels are still compared by their
    /// footprints.
    /// </summary>
    internal static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(3, true)]
    public void Enemies_chasing_the_standing_hero_stop_at_its_surface_and_still_hurt_it(int seed, bool boss)
    {
        var (host, scene, gameplay) = StartRun(seed);
        host.Step();
        if (boss)
        {
            gameplay.SpawnBoss(BossType.Mini);
        }

        var hero = gameplay.movement!;
        var heroRadius = BodyRadius(hero.GameObject);
        // Holds the smallest gap seen, so it falls below zero once bodies overlap. It starts at
        // the maximum so that the first measured gap replaces it.
        var deepest = float.MaxValue;
        // Counts enemy-frames in contact, not separate enemies.
        var touching = 0;
        var startHealth = hero.curPlayerHp;

        // Nobody fires: the crowd reaches the hero and presses on it for a while.
        for (var frame = 0; frame < 60 * 25 && gameplay.gameState == GameState.InGame; frame++)
        {
            host.Step();
            foreach (var enemy in gameplay.enemies)
            {
                if (!enemy.Exists() || enemy.isDead)
                {
                    continue;
                }

                // Surface to surface: centres 0.8 apart with radii 0.45 and 0.4 give -0.05, a
                // slight overlap that the 0.08 tolerance below still accepts.
                var gap = Flat(enemy.Transform.Position, hero.Transform.Position) - heroRadius - BodyRadius(enemy.GameObject);
                deepest = MathF.Min(deepest, gap);
                if (gap < 0.1f)
                {
                    touching++;
                }
            }
        }

        // Checked first, because with no enemy near the hero the depth check would pass without
        // proving anything.
        Assert.True(touching > 0, "an enemy reached the hero");
        Assert.True(deepest > -0.08f, $"an enemy sank {-deepest:0.00} into the hero");
        Assert.True(hero.curPlayerHp < startHealth, "the enemies at its surface hurt the hero");
        Assert.Equal(0, scene.ExceptionCount);
    }

    /// <summary>How deep a body of <paramref name="radius"/> at <paramref name="at"/> sinks into a box collider, on the ground plane (negative: clear of it).</summary>
    private static float SinksInto(BoxCollider box, Vector3 at, float radius)
    {
        // In the box's own space its sides lie along the axes, so clamping finds the nearest point
        // even when the house is turned.
        var local = box.Transform.InverseTransformPoint(at) - box.Center;
        var half = box.Size * 0.5f;
        var nearest = new Vector2(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Z, -half.Z, half.Z));
        var scale = box.Transform.LossyScale.X;
        // The local distance is scaled back to world units, with one factor for both ground axes.
        // A point 0.5 outside a box of scale 2 is 1 away, so a radius of 0.6 gives -0.4. A centre
        // inside the box gives the whole radius, the largest result possible.
        return radius - (Vector2.Distance(nearest, new Vector2(local.X, local.Z)) * scale);
    }

    [Theory]
    [InlineData(BossType.Mini, 0)]
    [InlineData(BossType.Big, 0)]
    [InlineData(BossType.Mini, 1)]
    [InlineData(BossType.Big, 1)]
    public void A_boss_walking_at_a_house_goes_round_it_without_entering(BossType type, int which)
    {
        var (host, scene, gameplay) = StartRun(5);
        host.Step();
        // Sorting by instance id gives the houses a fixed order, so the index picks a definite
        // one.
        var houses = scene.FindObjectsOfType<Beamstride.Game.Content.Props.PropBody>()
            .Where(b => b.GameObject.Transform.Parent!.GameObject.Name.StartsWith("house", StringComparison.Ordinal))
            .Select(b => b.GetComponent<BoxCollider>()!)
            .OrderBy(b => b.InstanceId)
            .ToList();
        Assert.True(houses.Count >= 2, "level one has its two houses");
        var house = houses[which];

        // The boss starts just behind the house, seen from the hero, and walks straight at it.
        gameplay.SpawnBoss(type);
        var boss = gameplay.activeBosses[^1];
        var hero = gameplay.movement!;
        var radius = BodyRadius(boss.GameObject);
        var centre = house.Transform.Position;
        var behind = Vector3.Normalize(new Vector3(centre.X - hero.Transform.Position.X, 0f, centre.Z - hero.Transform.Position.Z));
        // Continues the line from hero to house beyond the house's centre, by 2 plus the boss's
        // radius, so that the direct way to the hero leads through the house.
        boss.Transform.Position = new Vector3(centre.X, 0f, centre.Z) + (behind * (2f + radius));
        var startApart = Flat(boss.Transform.Position, hero.Transform.Position);
        var houseApart = Flat(centre, hero.Transform.Position);

        var deepest = float.MinValue;
        var passed = false;
        for (var frame = 0; frame < 60 * 40 && !passed; frame++)
        {
            host.Step();
            if (!boss.Exists())
            {
                // A boss that disappears leaves passed false, so the test fails rather than ending
                // quietly.
                break;
            }

            deepest = MathF.Max(deepest, SinksInto(house, boss.Transform.Position, radius));
            // Passed means at least one unit nearer to the hero than the house's centre is; merely
            // reaching its side is not enough.
            passed = Flat(boss.Transform.Position, hero.Transform.Position) < houseApart - 1f;
        }

        // The starting value is hugely negative and would satisfy the next check, so this proves
        // that a depth was measured.
        Assert.True(deepest > -10f, "the boss was watched");
        Assert.True(deepest < 0.15f, $"the boss sank {deepest:0.00} into the house");
        Assert.True(passed, $"the boss got round the house (from {startApart:0.0} to the hero, the house at {houseApart:0.0})");
        Assert.Equal(0, scene.ExceptionCount);
    }
}
