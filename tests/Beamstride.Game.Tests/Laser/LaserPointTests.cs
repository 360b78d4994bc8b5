/*
 * Checks how MoveLaser carries the laser point round the character, and how the beams, glows, end
 * effect, body target and laser object follow it. Drag stands in for a touched frame by writing
 * the touch fields and calling MoveLaser directly, without a scene step; the finger test instead
 * queues pointer input and steps the scene. Yaw and Radius reduce the point to an angle and a
 * ground distance, which the expected numbers are written in.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

public sealed class LaserPointTests
{
    /// <summary>
    /// Measured from +z towards +x, so straight ahead is 0 and right is 90. Adding 360 before the
    /// remainder keeps left turns positive: an offset of x -20, z 9 gives -65.77, reported as
    /// 294.23.
    /// </summary>
    private static float Yaw(Vector3 offset) => ((MathF.Atan2(offset.X, offset.Z) * 57.29578f) + 360f) % 360f;

    /// <summary>
    /// Height is left out, so the result is slightly less than the full length of the offset.
    /// </summary>
    private static float Radius(Vector3 offset) => MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));

    /// <summary>One touched frame whose drag is the given share of the screen width on each axis.</summary>
    private static void Drag(LaserRig rig, float shareX, float shareY)
    {
        var width = rig.Scene.Screen.Width;
        var movement = rig.Movement;
        movement.isTouching = true;
        // The start is rewritten on each call, so every Drag is a fresh gesture. Just the
        // difference between the two positions matters; the start itself can be any point.
        movement.touchStartPosition = new Vector2(300f, 400f);
        movement.touchPosition = movement.touchStartPosition + new Vector2(shareX * width, shareY * width);
        movement.MoveLaser();
    }

    /// <summary>
    /// The rig has already stepped untouched frames, and the point is still exactly 9 ahead; a
    /// touched frame would have pulled it in to about 8.977.
    /// </summary>
    [Fact]
    public void The_laser_point_starts_at_its_length_towards_world_forward_at_its_height()
    {
        var rig = new LaserRig();

        Assert.Equal(new Vector3(0f, 0.65f, 9f), rig.Movement.laserLocalPos);
    }

    // A full-width drag moves the point 100 × 4 / 10 = 40 units before it is pulled back onto its
    // circle; the drag's direction survives the pull, the radius stays within the laser's length.
    // Vertical drags count in widths too, so a tall screen gives the same result as a wide one.
    [Theory]
    [InlineData(1f, 0f, 720, 77.3196f, 8.99887f)]
    [InlineData(1f, 0f, 1440, 77.3196f, 8.99887f)]
    [InlineData(0f, 1f, 720, 0f, 8.99921f)]
    [InlineData(0f, 1f, 360, 0f, 8.99921f)]
    [InlineData(-0.5f, 0f, 720, 294.2277f, 8.99605f)]
    [InlineData(0f, -1f, 720, 180f, 8.99802f)]
    [InlineData(0.25f, 0.25f, 1080, 27.7585f, 8.99588f)]
    public void A_drag_pushes_the_point_round_the_character_by_widths_of_the_screen(
        float shareX, float shareY, int width, float yaw, float radius)
    {
        // Expected values come from adding the drag to the start point, scaling the whole offset,
        // height included, to length 9, then restoring the height. For a full width right, (40,
        // 0.65, 9) is 41.0052 long, so the radius is 41 × 9 / 41.0052 = 8.99887 and the yaw is
        // atan(40 / 9) = 77.32.
        var rig = new LaserRig(width, 1280);

        Drag(rig, shareX, shareY);

        var offset = rig.Movement.laserLocalPos;
        Assert.Equal(yaw, Yaw(offset), 2);
        Assert.Equal(radius, Radius(offset), 3);
        Assert.Equal(0.65f, offset.Y);
    }

    [Theory]
    [InlineData(9f, 0.65f, 8.97650f)]
    [InlineData(12f, 0.65f, 11.98238f)]
    [InlineData(9f, 2f, 8.77496f)]
    public void Held_still_the_point_settles_on_the_circle_short_of_the_length_by_its_height(
        float length, float height, float settled)
    {
        var rig = new LaserRig();
        rig.Movement.laserLength = length;
        rig.Movement.laserY = height;

        // Each touched frame rescales the point and restores its height, so the radius converges
        // to where radius² + height² = length². For length 9 and height 2 that is √(81 - 4) =
        // 8.77496; the many repeats leave no visible remainder.
        for (var i = 0; i < 600; i++)
        {
            Drag(rig, 0f, 0f);
        }

        Assert.Equal(settled, Radius(rig.Movement.laserLocalPos), 3);
        Assert.Equal(height, rig.Movement.laserLocalPos.Y);
    }

    [Fact]
    public void A_longer_laser_reaches_further_only_from_the_next_touched_frame()
    {
        var rig = new LaserRig();
        var movement = rig.Movement;
        movement.laserLength = 12f;

        movement.isTouching = false;
        movement.MoveLaser();
        Assert.Equal(new Vector3(0f, 0.65f, 9f), movement.laserLocalPos);

        // The pull works outward as well: from 9 ahead, one frame gives 12 × 9 / 9.0234, about
        // 11.97, already inside the range though not yet fully settled.
        Drag(rig, 0f, 0f);
        Assert.InRange(Radius(movement.laserLocalPos), 11.9f, 12f);
    }

    [Fact]
    public void Beams_glows_and_end_effect_show_only_while_touching_and_reach_the_laser_point()
    {
        var rig = new LaserRig();
        var movement = rig.Movement;
        var left = movement.leftEyeRenderer!;
        var right = movement.rightEyeRenderer!;
        Assert.Equal(2, left.PositionCount);
        Assert.Equal(rig.LeftEye.Transform.Position, left.GetPosition(0));
        Assert.False(left.Enabled);
        Assert.False(right.Enabled);

        // This point is off the circle, about 5 units out, so the drag moves it. The end position
        // is therefore read back after the call, not computed from these numbers.
        movement.laserLocalPos = new Vector3(4f, 0.65f, 3f);
        Drag(rig, 0f, 0f);

        var end = movement.GetLaserWorldPos();
        Assert.True(left.Enabled);
        Assert.True(right.Enabled);
        Assert.True(rig.EndFx.ActiveSelf);
        Assert.True(movement.eye1!.IsPlaying);
        Assert.True(movement.eye2!.IsPlaying);
        Assert.Equal(rig.LeftEye.Transform.Position, left.GetPosition(0));
        Assert.Equal(rig.RightEye.Transform.Position, right.GetPosition(0));
        Assert.Equal(end, left.GetPosition(1));
        Assert.Equal(end, right.GetPosition(1));
        Assert.Equal(end, rig.BodyTarget.Position);

        movement.isTouching = false;
        movement.MoveLaser();

        Assert.False(left.Enabled);
        Assert.False(right.Enabled);
        Assert.False(rig.EndFx.ActiveSelf);
        Assert.False(movement.eye1.IsPlaying);
        Assert.False(movement.eye2.IsPlaying);
        // Releasing hides the effects but leaves the body target at the last end point.
        Assert.Equal(end, rig.BodyTarget.Position);
    }

    [Fact]
    public void The_laser_object_sits_between_the_eyes_and_stretches_exactly_to_the_end_point()
    {
        var rig = new LaserRig();
        var movement = rig.Movement;
        movement.laserLocalPos = new Vector3(-5f, 0.65f, 7f);

        Drag(rig, 0f, 0f);

        var anchor = movement.anchoredLaser!.Transform;
        var end = movement.GetLaserWorldPos();
        var middle = (rig.LeftEye.Transform.Position + rig.RightEye.Transform.Position) * 0.5f;
        Assert.Equal(middle, anchor.Position);
        // The scale can equal the distance because the laser object is one unit long along z; x
        // stays 1, so stretching does not thicken it.
        Assert.Equal(Vector3.Distance(middle, end), anchor.LocalScale.Z, 4);
        Assert.Equal(1f, anchor.LocalScale.X);

        // The far end of its unit length along z lands on the end point.
        var reached = anchor.TransformPoint(Vector3.UnitZ);
        Assert.Equal(end.X, reached.X, 3);
        Assert.Equal(end.Y, reached.Y, 3);
        Assert.Equal(end.Z, reached.Z, 3);
    }

    [Fact]
    public void While_paused_the_laser_neither_moves_nor_changes_what_it_shows()
    {
        var rig = new LaserRig();
        var movement = rig.Movement;
        rig.Gameplay.gamePaused = true;

        // Unpaused, this full-width drag would swing the point to about 77 degrees, so an
        // unchanged point shows that the pause stopped it.
        Drag(rig, 1f, 0f);

        Assert.Equal(new Vector3(0f, 0.65f, 9f), movement.laserLocalPos);
        Assert.False(movement.leftEyeRenderer!.Enabled);
    }

    [Fact]
    public void The_beams_end_where_the_hit_test_stopped_them()
    {
        var rig = new LaserRig();
        // Written by hand, with the point itself still about 9 ahead, so a beam ending at z 4 must
        // have taken this position over the laser point.
        rig.Slicer.laserHitPos = new Vector3(0.5f, 1f, 4f);

        Drag(rig, 0f, 0f);

        Assert.Equal(new Vector3(0.5f, 1f, 4f), rig.Movement.leftEyeRenderer!.GetPosition(1));
        Assert.Equal(new Vector3(0.5f, 1f, 4f), rig.BodyTarget.Position);
    }

    [Fact]
    public void The_real_finger_swings_the_point_and_fires_the_beams_only_while_held()
    {
        var rig = new LaserRig();
        rig.Box(5f);
        var input = rig.Scene.Input;
        var start = new Vector2(200f, 300f);

        input.QueuePointerPress(start);
        rig.Test.Step();

        // The press itself drags nothing: the point only settles onto its circle.
        Assert.Equal(0f, Yaw(rig.Movement.laserLocalPos), 3);
        Assert.InRange(Radius(rig.Movement.laserLocalPos), 8.97f, 9f);
        Assert.True(rig.Movement.leftEyeRenderer!.Enabled);

        // A quarter of the 720-pixel width to the right: 10 units sideways from about 8.98 ahead.
        input.QueuePointerMove(start + new Vector2(180f, 0f));
        rig.Test.Step();
        // The press frame had already settled the point to 8.9766, so the yaw is atan(10 / 8.9766)
        // = 48.087; starting from 9 it would be 48.013, which two decimals tell apart.
        Assert.Equal(48.087f, Yaw(rig.Movement.laserLocalPos), 2);
        Assert.True(rig.Slicer.meshCollider!.Enabled);

        input.QueuePointerRelease(start + new Vector2(180f, 0f));
        rig.Test.Step();
        Assert.False(rig.Movement.isTouching);
        Assert.False(rig.Movement.leftEyeRenderer.Enabled);
        Assert.False(rig.Slicer.meshCollider.Enabled);
    }

    [Fact]
    public void A_character_without_beams_on_its_eyes_still_moves_its_laser_point()
    {
        var rig = new LaserRig();
        // This character has no eye children, so its renderers stay null and MoveLaser has to cope
        // with that. A full-width drag from a different start position must still give the same
        // 77.32 degrees as on the full rig.
        var bare = new GameObject("Bare", rig.Scene).AddComponent<Beamstride.Game.Player.CharMovement>();
        bare.isTouching = true;
        bare.touchStartPosition = new Vector2(10f, 10f);
        bare.touchPosition = new Vector2(10f + rig.Scene.Screen.Width, 10f);

        bare.MoveLaser();

        Assert.Null(bare.leftEyeRenderer);
        Assert.Equal(77.3196f, Yaw(bare.laserLocalPos), 2);
    }
}
