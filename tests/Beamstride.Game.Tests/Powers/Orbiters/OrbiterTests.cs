/*
 * Checks how orbiters are placed, grow in and do damage. Each test builds its own PowerWorld,
 * takes the orbiter controller from it and adds orbiters two at a time, then reads the children of
 * the controller's childCarrier. Tests about placement or a lasting touch stop the carrier's
 * rotation so that positions stay fixed, while the sweeping test lets it turn. Growth and damage
 * need frames to pass, so those tests run the world before they assert.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Orbiters;

public sealed class OrbiterTests
{
    /// <summary>Where an orbiter stands round the centre, in degrees about the vertical, in [0, 360).</summary>
    private static float Yaw(Vector3 offset) => ((MathF.Atan2(offset.X, offset.Z) * 57.29578f) + 360f) % 360f;

    /// <summary>
    /// The spacing is 360 divided by the number of orbiters, which is twice the number of upgrades:
    /// three upgrades give six orbiters 60 degrees apart.
    /// </summary>
    [Theory]
    [InlineData(1, 180)]
    [InlineData(2, 90)]
    [InlineData(3, 60)]
    public void Orbiters_come_in_pairs_evenly_spread_at_their_distance_facing_out(int upgrades, int spacing)
    {
        var world = new PowerWorld();
        var controller = world.OrbitalController(sweeping: false);
        for (var i = 0; i < upgrades; i++)
        {
            controller.AddOrbiter(2);
        }

        var n = upgrades * 2;
        Assert.Equal(n, controller.orbitCount);
        Assert.Equal(n, controller.childCarrier!.ChildCount);
        var carrier = controller.childCarrier;
        var yaws = new float[n];
        for (var k = 0; k < n; k++)
        {
            var orbiter = carrier.GetChild(k);
            var local = orbiter.LocalPosition;
            Assert.Equal(3f, local.Length(), 3);
            Assert.Equal(0f, local.Y, 3);
            yaws[k] = Yaw(local);

            // Turned with its place, so each orbiter faces straight out from the centre.
            var outward = Vector3.Normalize(orbiter.Position - controller.Transform.Position);
            Assert.Equal(1f, Vector3.Dot(outward, Vector3.Transform(Vector3.UnitZ, orbiter.Rotation)), 3);
        }

        // Child k (from 1) is turned (k + 1) spacings about the downward axis, that is against
        // the yaw: two stand at 0 and 180, four at 180, 90, 0 and 270.
        for (var k = 1; k <= n; k++)
        {
            // C# keeps the sign of the dividend in %, so 360 is added before the second remainder.
            // With spacing 60 and k = 1, -120 becomes 240.
            var expected = ((-(k + 1) * spacing % 360) + 360) % 360;
            // Takes the shorter way round the circle, so a yaw just below 360 still matches 0: for
            // 359.99 against 0, 899.99 % 360 - 180 gives -0.01, which is 0.01 off.
            var off = MathF.Abs(((yaws[k - 1] - expected + 540f) % 360f) - 180f);
            Assert.True(off < 0.1f, $"orbiter {k} at {yaws[k - 1]}, not {expected}");
        }
    }

    [Fact]
    public void Orbiters_pop_in_to_the_templates_size_and_the_old_ones_move_at_once()
    {
        var world = new PowerWorld();
        var controller = world.OrbitalController(sweeping: false);
        var size = world.Gameplay.prefabs["Orbiter"].Transform.LocalScale;
        controller.AddOrbiter(2);
        world.World.Run(0.6f);
        var first = controller.childCarrier!.GetChild(0);

        world.World.InNextFrame(() => controller.AddOrbiter(2));

        // Alone with its partner the first orbiter stood at 0; among four its place is -(1 + 1) *
        // 90, which is 180. No further frame runs before this check, so a gradual move would fail
        // it.
        Assert.Equal(180f, Yaw(first.LocalPosition), 1);
        var fresh = controller.childCarrier.GetChild(3);
        Assert.True(fresh.LocalScale.X < size.X * 0.5f, "a new orbiter starts small");
        world.World.Run(0.6f);
        Assert.Equal(size, fresh.LocalScale);
        Assert.Equal(size, first.LocalScale);
    }

    [Fact]
    public void An_orbiter_hurts_an_enemy_once_per_touch_and_again_when_it_comes_back()
    {
        var world = new PowerWorld();
        var controller = world.OrbitalController(sweeping: false);
        controller.AddOrbiter(2);
        world.World.Run(0.6f);
        var orbiter = controller.childCarrier!.GetChild(0);
        var spot = orbiter.Position with { Y = 0f };
        var enemy = world.PinnedEnemy(spot);
        var dmg = world.Gameplay.movement!.playerDmg;
        // A critical hit would push the loss outside the range checked below.
        world.Gameplay.movement.criticalChance = 0f;

        world.World.Run(0.5f);
        var first = 10_000f - enemy.hp;
        // The range is that of a single hit, so half a second of unbroken contact must not add up.
        // A playerDmg of 20 would allow 22 to 36.
        Assert.InRange(first, (int)((dmg - 5) * 1.5f), (int)((dmg + 4) * 1.5f));

        // Moving the enemy away ends the touch, and the steps let physics notice it. Without that
        // break, the return would not count as a new touch.
        enemy.Transform.Position = spot + new Vector3(0f, 0f, 20f);
        world.World.Step(3);
        Assert.Equal(10_000f - first, enemy.hp);
        enemy.Transform.Position = spot;
        world.World.Step(3);
        Assert.True(enemy.hp < 10_000f - first, "touching again hurts again");
    }

    [Fact]
    public void Sweeping_orbiters_strike_a_standing_enemy_each_time_one_passes()
    {
        var world = new PowerWorld();
        var controller = world.OrbitalController();
        controller.AddOrbiter(2);
        var centre = controller.Transform.Position with { Y = 0f };
        var enemy = world.PinnedEnemy(centre + new Vector3(3f, 0f, 0f));

        // One sweep takes three seconds, so two orbiters pass the enemy twice.
        var strikes = 0;
        var last = enemy.hp;
        for (var frame = 0; frame < 180; frame++)
        {
            world.World.Step();
            // A strike is seen as a drop in hp between two frames, so two hits within one frame
            // would count once.
            if (enemy.hp < last)
            {
                strikes++;
                last = enemy.hp;
            }
        }

        Assert.Equal(2, strikes);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void Without_an_orbiter_template_no_orbiter_is_added()
    {
        var world = new PowerWorld();
        var controller = world.OrbitalController();
        // Removed only after the controller exists, because creating the controller reads the same
        // prefabs table.
        world.Gameplay.prefabs.Remove("Orbiter");

        controller.AddOrbiter(2);

        Assert.Equal(0, controller.orbitCount);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }
}
