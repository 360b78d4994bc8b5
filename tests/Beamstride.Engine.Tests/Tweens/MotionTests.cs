/*
 * Checks the tweens that move along a shape: jumps, paths, shakes and punches. OnUpdate callbacks
 * record the pose frame by frame, because the interesting part lies between the ends, and the
 * final pose is compared after the tween has run out. Shakes and punches must return to the pose
 * they started from, so that pose is often set to something other than the default. Shake tests
 * seed their TweenWorld, which makes the random motion repeatable.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class MotionTests
{
    [Fact]
    public void A_jump_lands_on_its_end_and_peaks_at_its_power_above_the_line()
    {
        var world = new TweenWorld();
        var coin = world.Make("coin", new Vector3(0f, 0f, 0f));
        var end = new Vector3(4f, 1f, 2f);
        var highestAboveLine = float.MinValue;
        var landed = false;
        // The straight line from start to end climbs 1 over 4 units of x, so taking off x / 4
        // leaves only the height of the hop.
        coin.TweenJump(end, 2f, 1, 0.75f).SetEase(Ease.Linear)
            .OnUpdate(() => highestAboveLine = MathF.Max(highestAboveLine, coin.Position.Y - (coin.Position.X / 4f)))
            .OnComplete(() => landed = true);

        // 22 frames are 0.367 s of 0.75 s, just short of halfway, which is why the checks below
        // need some slack.
        world.Step(22);

        // Halfway along, the line is at y 0.5 and the hop adds its full power.
        Near.Equal(2.5f, coin.Position.Y, 0.03f);
        Near.Equal(2f, coin.Position.X, 0.06f);
        world.Run(0.5f);
        Assert.True(landed);
        Near.Equal(end, coin.Position, 1e-5f);
        Assert.InRange(highestAboveLine, 1.99f, 2.0001f);
    }

    [Fact]
    public void Several_hops_touch_the_line_between_them()
    {
        var world = new TweenWorld();
        var ball = world.Make();
        // Three hops in 1.5 s take 0.5 s, or 30 frames, each.
        ball.TweenJump(new Vector3(6f, 0f, 0f), 1f, 3, 1.5f).SetEase(Ease.Linear);

        // A third of the way: the end of the first hop, back on the ground.
        world.Step(30);
        Near.Equal(0f, ball.Position.Y, 0.05f);
        Near.Equal(2f, ball.Position.X, 0.05f);
    }

    [Fact]
    public void A_path_starts_where_the_object_stands_passes_its_points_and_ends_on_the_last()
    {
        var world = new TweenWorld();
        var arrow = world.Make("arrow", new Vector3(0f, 0f, 0f));
        // The points leave out the start; the path begins at the arrow's own position.
        var points = new[] { new Vector3(0f, -45f, 0f), new Vector3(-168f, -68f, 0f) };
        var closestToMiddle = float.MaxValue;
        arrow.TweenLocalPath(points, 0.65f).SetEase(Ease.Linear)
            .OnUpdate(() => closestToMiddle = MathF.Min(closestToMiddle, Vector3.Distance(arrow.LocalPosition, points[0])));

        // One frame covers about 5.5 units, so a length under 8 shows that the arrow did not jump
        // to the first point.
        world.Step(1);
        Assert.True(arrow.LocalPosition.Length() < 8f);
        world.Run(0.7f);

        Near.Equal(points[1], arrow.LocalPosition, 1e-4f);

        // Frames are 1/60 s apart at roughly 330 units a second, so some frame comes within 3 units.
        Assert.True(closestToMiddle < 3f, $"closest approach {closestToMiddle}");
    }

    [Fact]
    public void A_path_moves_at_an_even_speed_along_the_curve()
    {
        var world = new TweenWorld();
        var finger = world.Make();
        // The points lie 1, 5 and 7 units apart, so giving each stretch equal time would make the
        // speed uneven.
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 5f, 0f), new Vector3(8f, 5f, 0f) };
        var steps = new List<float>();
        var last = finger.Position;
        finger.TweenPath(points, 1f, 20).SetEase(Ease.Linear).OnUpdate(() =>
        {
            steps.Add(Vector3.Distance(last, finger.Position));
            last = finger.Position;
        });

        world.Run(1.2f);

        Near.Equal(points[2], finger.Position, 1e-4f);
        // The last step is dropped because the end of the path can cut it short.
        steps.RemoveAt(steps.Count - 1);
        var mean = steps.Average();
        Assert.All(steps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
    }

    [Fact]
    public void A_shake_comes_back_to_rest_within_its_strength_and_repeats_with_the_seed()
    {
        // Builds a fresh world for each run, so equal seeds start from the same random state.
        // Returns one pose per update, after checking that the cell is back at rest.
        static List<Vector3> Shake(int seed)
        {
            var world = new TweenWorld(seed);
            var cell = world.Make("cell", new Vector3(1f, 2f, 3f));
            var poses = new List<Vector3>();
            cell.TweenShakePosition(new Vector3(0.5f, 0.2f, 0f), 0.75f, 15, 90f).OnUpdate(() => poses.Add(cell.LocalPosition));
            world.Run(1f);
            Near.Equal(new Vector3(1f, 2f, 3f), cell.LocalPosition, 1e-6f);
            return poses;
        }

        var first = Shake(7);
        var again = Shake(7);
        var otherSeed = Shake(8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.All(first, p =>
        {
            // Rest plus or minus strength: 1 ± 0.5 for x and 2 ± 0.2 for y. Strength on z is zero,
            // so z must stay exactly 3.
            Assert.InRange(p.X, 0.5f - 1e-4f, 1.5f + 1e-4f);
            Assert.InRange(p.Y, 1.8f - 1e-4f, 2.2f + 1e-4f);
            Assert.Equal(3f, p.Z);
        });
        // A shake that never moved would pass the range checks above.
        Assert.True(first.Max(p => MathF.Abs(p.X - 1f)) > 0.25f, "the shake should actually move");
    }

    [Fact]
    public void A_fading_rotation_shake_on_one_axis_kicks_to_its_strength_and_settles()
    {
        var world = new TweenWorld(3);
        var body = world.Make();
        // Starting turned by 90 degrees shows that the shake is applied relative to the rest
        // rotation.
        body.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        var rest = body.LocalRotation;
        var kicks = new List<float>();
        body.TweenShakeRotation(new Vector3(-10f, 0f, 0f), 0.2f, 1, 2f)
            .OnUpdate(() => kicks.Add(Rotation.Angle(rest, body.LocalRotation)));

        world.Run(0.3f);

        Near.Equal(rest, body.LocalRotation, 1e-3f);
        // The angle is measured from rest, so the peak should come close to the strength of 10
        // without passing it.
        Assert.InRange(kicks.Max(), 9.5f, 10.01f);
    }

    [Fact]
    public void An_inverted_shake_builds_up_instead_of_dying_down()
    {
        var world = new TweenWorld(5);
        var cell = world.Make();
        var offsets = new List<float>();
        cell.TweenShakePosition(1f, 1f, 10, 0f).SetInverted()
            .OnUpdate(() => offsets.Add(cell.LocalPosition.Length()));

        world.Run(1.1f);

        Assert.Equal(Vector3.Zero, cell.LocalPosition);
        // Compares roughly the first third of a second with the time after 0.58 s. The offsets
        // grow, yet the cell still ends exactly at rest.
        Assert.True(offsets.Take(20).Max() < offsets.Skip(35).Max());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_towards_its_direction_and_returns(float elasticity)
    {
        var world = new TweenWorld();
        var icon = world.Make();
        icon.LocalScale = Vector3.One;
        var xs = new List<float>();
        icon.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.5f, 6, elasticity).OnUpdate(() => xs.Add(icon.LocalScale.X));

        world.Run(0.6f);

        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.InRange(xs.Max(), 1.18f, 1.25f);
        // With zero elasticity the scale never swings below rest; with 1 it swings back well past
        // it.
        if (elasticity == 0f)
        {
            Assert.All(xs, x => Assert.True(x >= 1f - 1e-6f));
        }
        else
        {
            Assert.True(xs.Min() < 0.9f);
        }
    }

    [Fact]
    public void A_rotation_punch_turns_about_the_given_axis_and_returns()
    {
        var world = new TweenWorld();
        var pin = world.Make();
        var rolls = new List<float>();
        pin.TweenPunchRotation(new Vector3(0f, 0f, 30f), 0.4f).OnUpdate(() => rolls.Add(pin.LocalEulerAngles.Z));

        world.Run(0.5f);

        Near.Equal(Quaternion.Identity, pin.LocalRotation, 1e-3f);
        // One roll near the 30 degree punch is enough, so how the backswing's angles are reported
        // does not matter.
        Assert.Contains(rolls, r => r > 20f && r < 31f);
    }
}
