/*
 * Checks how a held finger walks the player along a path and how its laser point turns the body.
 * Each test builds its own PlayerWorld, queues finger input with Press, MoveFinger or Release, and
 * then calls Step, because the input takes effect only when a frame runs. Results are read from
 * the movement component: distanceTravelled, the touch positions, laserLocalPos and the transform.
 * Extra characters are compared with the player's movement, which they trail. The last test skips
 * Step in its measured part and calls the movement methods directly to count allocated bytes.
 */
using System.Numerics;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// measurement below apart from the others in that collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteeringTests
{
    /// <summary>
    /// Length of one simulated frame in seconds, used for expected distances: one frame of walking
    /// is 3.1 / 60, about 0.052 units.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Holding_walks_at_its_speed_and_lifting_stops_at_once()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        Assert.Equal(0f, movement.distanceTravelled, 4);

        w.Press();
        w.Step(60);

        Assert.True(movement.isTouching);
        // Sixty frames make one second, so the distance is also the speed, 3.1 units per second.
        // The path runs along Z here, so the position shows the same number.
        Assert.Equal(3.1f, movement.distanceTravelled, 3);
        Assert.Equal(3.1f, movement.Transform.Position.Z, 3);

        w.Release();
        // This frame lets the release take effect before the resting position is noted. The
        // distance is still 3.1 afterwards, so the release frame itself adds no walking.
        w.Step();
        var stoppedAt = movement.Transform.Position;
        w.Step(30);

        Assert.False(movement.isTouching);
        Assert.Equal(3.1f, movement.distanceTravelled, 3);
        Assert.Equal(stoppedAt, movement.Transform.Position);
    }

    [Fact]
    public void Holding_past_the_end_of_the_path_goes_on_from_its_start()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        movement.distanceTravelled = 19f;

        w.Press();
        w.Step(60);

        // The distance keeps counting past the end, 19 + 3.1 = 22.1, while the position wraps:
        // 22.1 on a path of 20 units lands at 2.1. Code that reads distanceTravelled must
        // therefore not take it for a place within one lap.
        Assert.Equal(22.1f, movement.distanceTravelled, 3);
        Assert.Equal(2.1f, movement.Transform.Position.Z, 3);
        Assert.Equal(0f, movement.Transform.Position.X, 4);
    }

    [Fact]
    public void Outside_the_run_a_held_finger_does_not_walk()
    {
        // The world is built but the run is not begun, so the press arrives while walking is not
        // allowed.
        var w = new PlayerWorld(begin: false);
        w.World.StartAndBuild();
        var movement = w.Movement;

        w.Press();
        w.Step(30);

        Assert.False(movement.isTouching);
        Assert.Equal(0f, movement.distanceTravelled, 4);
    }

    [Fact]
    public void While_the_level_up_choice_is_open_the_finger_neither_walks_nor_aims()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        var upgradeUi = w.World.UpgradeUi;
        w.Press();
        w.Step(30);
        // Distance and aim are noted with the finger already down, so a change while the choice is
        // open would show against both.
        var walked = movement.distanceTravelled;
        var aimed = movement.laserLocalPos;

        upgradeUi.uiActive = true;
        w.MoveFinger(PlayerWorld.Finger + new Vector2(200f, 0f));
        w.Step(30);

        Assert.False(movement.isTouching);
        Assert.Equal(walked, movement.distanceTravelled, 5);
        Assert.Equal(aimed, movement.laserLocalPos);

        upgradeUi.uiActive = false;
        // The finger was not lifted in between, so this also shows that walking resumes without a
        // new press.
        w.MoveFinger(PlayerWorld.Finger);
        w.Step(30);

        Assert.True(movement.isTouching);
        // Thirty frames would give 1.55 units; asking for more than 1 leaves room for a few frames
        // before the walk resumes.
        Assert.True(movement.distanceTravelled > walked + 1f);
    }

    /// <summary>
    /// The walk goes towards +Z in each row. With the laser point at +X the body faces +X and its
    /// right side points to -Z, so the walk is a step to the left: X = -1, Z = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, 0f, 1f)]
    [InlineData(0f, -9f, 0f, -1f)]
    [InlineData(9f, 0f, -1f, 0f)]
    [InlineData(-9f, 0f, 1f, 0f)]
    public void The_walk_blend_is_the_walk_seen_from_the_body_facing_its_laser_point(float laserX, float laserZ, float x, float z)
    {
        var w = new PlayerWorld();
        var animator = w.GiveAnimator();
        var movement = w.Movement;
        movement.laserLocalPos = new Vector3(laserX, movement.laserY, laserZ);

        w.Press();
        w.Step(3);
        // The point is written again right before the measured frame, so the blend is judged
        // against exactly this direction even if the earlier frames moved it.
        movement.laserLocalPos = new Vector3(laserX, movement.laserY, laserZ);
        w.Step();

        Assert.True(movement.isTouching);
        Assert.Equal(x, animator.GetFloat("X"), 3);
        Assert.Equal(z, animator.GetFloat("Z"), 3);
    }

    [Fact]
    public void The_body_turns_towards_the_laser_point()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        movement.laserLocalPos = new Vector3(9f, movement.laserY, 0f);

        w.Step(90);

        // A yaw of 90 degrees turns +Z into +X, which the forward vector confirms independently of
        // the stored angle.
        Assert.Equal(90f, movement.rotation, 2);
        var forward = Vector3.Transform(Vector3.UnitZ, movement.Transform.Rotation);
        Assert.Equal(1f, forward.X, 2);
    }

    [Fact]
    public void Extra_characters_stand_one_two_and_three_units_behind_and_walk_and_stop_with_the_player()
    {
        var w = new PlayerWorld();
        var extras = new[] { w.AddExtraCharacter(), w.AddExtraCharacter(), w.AddExtraCharacter() };
        w.Movement.distanceTravelled = 5f;
        w.Movement.laserLocalPos = new Vector3(3f, w.Movement.laserY, 4f);

        w.Press();
        w.Step(60);

        var lead = w.Movement.distanceTravelled;
        Assert.Equal(8.1f, lead, 3);
        for (var k = 1; k <= extras.Length; k++)
        {
            var extra = extras[k - 1];
            Assert.True(extra.isTouching);
            Assert.Equal(w.Movement.laserLocalPos, extra.laserLocalPos);

            // The extra may have placed itself before or after the player in this frame.
            var z = extra.Transform.Position.Z;
            // For k = 1 and a lead of 8.1 the range is about 7.047 to 7.101: one unit behind, less
            // at most one frame of walking, with 0.001 for rounding.
            Assert.InRange(z, lead - k - (3.1f * Frame) - 0.001f, lead - k + 0.001f);
        }

        w.Release();
        // Two frames are needed because an extra that moves before the player sees the stop one
        // frame later.
        w.Step(2);
        var stopped = Array.ConvertAll(extras, e => e.Transform.Position.Z);
        w.Step(30);

        for (var k = 0; k < extras.Length; k++)
        {
            Assert.False(extras[k].isTouching);
            Assert.Equal(stopped[k], extras[k].Transform.Position.Z, 4);
            Assert.Equal(w.Movement.distanceTravelled - (k + 1), extras[k].distanceTravelled, 4);
        }
    }

    [Fact]
    public void The_press_frame_tracks_with_no_drag_and_a_move_shows_as_the_drag_of_its_frame()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;

        w.Press();
        w.Step();
        Assert.Equal(movement.touchStartPosition, movement.touchPosition);

        w.MoveFinger(PlayerWorld.Finger + new Vector2(30f, -10f));
        w.Step();
        // The drag is the finger's shift since the previous frame, so touchStartPosition has to
        // follow the finger from frame to frame.
        Assert.Equal(new Vector2(30f, -10f), movement.touchPosition - movement.touchStartPosition);

        w.Release();
        w.Step();
        Assert.Equal(Vector2.Zero, movement.touchPosition);
        Assert.Equal(Vector2.Zero, movement.touchStartPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(200f, -80f)]
    public void A_finger_lifted_and_put_down_again_within_one_frame_keeps_walking_with_no_drag(float dx, float dy)
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        w.Press();
        w.Step(30);
        var walked = movement.distanceTravelled;
        var aimed = movement.laserLocalPos;

        // The release and the new press reach the same frame, the press somewhere else.
        w.Release();
        w.Press(PlayerWorld.Finger + new Vector2(dx, dy));
        w.Step();

        Assert.True(movement.isTouching);
        Assert.Equal(movement.touchStartPosition, movement.touchPosition);
        Assert.Equal(aimed, movement.laserLocalPos);

        w.Step(30);
        Assert.True(movement.isTouching);
        // 31 frames count: the one with the lift and new press, plus the 30 after it. That is
        // about 1.602 units, so the swap costs not even one frame of walking.
        Assert.Equal(walked + (31 * 3.1f * Frame), movement.distanceTravelled, 3);
    }

    [Fact]
    public void A_tap_inside_one_frame_does_not_walk()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;

        // Press and release are both queued before a frame runs, so the first frame already finds
        // the finger lifted.
        w.Press();
        w.Release();
        w.Step(10);

        Assert.False(movement.isTouching);
        Assert.Equal(0f, movement.distanceTravelled, 4);
        Assert.Equal(Vector2.Zero, movement.touchPosition);
    }

    [Fact]
    public void Steering_the_player_and_three_extra_characters_allocates_nothing_per_frame()
    {
        var w = new PlayerWorld();
        w.GiveAnimator();
        var extras = new[] { w.AddExtraCharacter(), w.AddExtraCharacter(), w.AddExtraCharacter() };
        var movement = w.Movement;
        w.Press();
        // These frames let one-time allocations happen before the counter is read, so that only
        // the steady cost per frame is measured.
        w.Step(30);
        Assert.True(movement.isTouching);

        // The counter covers this thread only, and the loop calls the movement methods directly,
        // so work done by the rest of the world's frame is not charged to steering. The foreach
        // runs over an array and allocates nothing itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            movement.ProcessTouch();
            movement.MoveBody();
            foreach (var extra in extras)
            {
                extra.MoveBody();
            }
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
