/*
 * Drives animators through a world stepped at 60 frames a second and checks when states change,
 * how poses mix on the way and what happens to triggers. Make wraps a finished controller in a
 * world with one character; tests then set parameters, step and read state information or bone
 * offsets. Marker clips hold the hips at a fixed x, which shows the mix of states, while clock
 * clips move y by one unit a second, which shows playback time. Parameters and transitions are
 * added before Make, since a controller in use refuses changes.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tests.Animation;

public class TransitionTests
{
    /// <summary>
    /// Hands back the world for stepping, the animator for parameters and state, and the character
    /// for reading bones.
    /// </summary>
    private static (AnimWorld World, Animator Animator, Beamstride.Engine.Core.GameObject Character) Make(AnimatorController controller)
    {
        var world = new AnimWorld();
        var character = world.Character(controller, out var animator);
        return (world, animator, character);
    }

    [Fact]
    public void A_trigger_starts_its_transition_once_and_is_used_up()
    {
        var controller = TestClips.Controller(TestClips.Marker("Idle", 1f), TestClips.Clock("Run", 4f, loop: true));
        controller.AddTrigger("Run");
        // A duration of 0 switches state within the step that sees the trigger, so no fade is left
        // to wait for.
        controller.AddAnyStateTransition(controller.FindState("Run")!).OnTrigger("Run").WithDuration(0f);
        var (world, animator, character) = Make(controller);

        world.Step();
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));

        animator.SetTrigger("Run");
        Assert.True(animator.GetBool("Run"));
        world.Step();
        Assert.True(animator.CurrentStateInfo.IsName("Run"));
        Assert.False(animator.GetBool("Run"));

        // Asking again while it plays neither restarts it nor gets consumed: the state goes on.
        world.Step(29);
        animator.SetTrigger("Run");
        world.Step();
        Assert.True(animator.CurrentStateInfo.IsName("Run"));
        // The step that switched left the clock at 0, and 29 + 1 steps followed, giving 0.5 s. A
        // restart by the second trigger would have put it back to 0.
        Near.Equal(30f / 60f, AnimWorld.HipsOffset(character).Y, 1e-3f);
        Assert.True(animator.GetBool("Run"));
    }

    /// <summary>
    /// The two cases differ only in the reset: a trigger left pending carries the animator on to C
    /// as soon as B is reached, while a cleared one leaves it in B.
    /// </summary>
    [Theory]
    [InlineData(false, "C")]
    [InlineData(true, "B")]
    public void A_trigger_nobody_wants_yet_waits_until_it_is_used_or_reset(bool resetBeforeReachingB, string expected)
    {
        // Only B listens for "t"; it is set while A plays.
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f), TestClips.Marker("C", 3f));
        controller.AddBool("go").AddTrigger("t");
        controller.FindState("A")!.AddTransition(controller.FindState("B")!).WhenBool("go", true).WithDuration(0f);
        controller.FindState("B")!.AddTransition(controller.FindState("C")!).OnTrigger("t").WithDuration(0f);
        var (world, animator, _) = Make(controller);

        animator.SetTrigger("t");
        world.Step(30);
        Assert.True(animator.CurrentStateInfo.IsName("A"));
        Assert.True(animator.GetBool("t"));

        if (resetBeforeReachingB)
        {
            animator.ResetTrigger("t");
        }

        animator.SetBool("go", true);
        // The route to C needs two changes, A to B and then B to C on the waiting trigger; three
        // steps leave room for both.
        world.Step(3);
        Assert.True(animator.CurrentStateInfo.IsName(expected));
        // Holds in both cases, since the trigger was either used up by the change to C or cleared
        // by the reset.
        Assert.False(animator.GetBool("t"));
    }

    /// <summary>
    /// The pairs with value equal to threshold pin down the edges: Greater and Less are strict, so
    /// 2 against 2 does not move the state.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.6f, false)]
    public void Held_conditions_decide_whether_the_state_changes(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f));
        // The parameter must be declared with the type under test before the condition names it.
        // The discard is there because a switch expression has to yield a value.
        _ = type switch
        {
            AnimatorParameterType.Int => controller.AddInt("p"),
            AnimatorParameterType.Bool => controller.AddBool("p"),
            _ => controller.AddFloat("p"),
        };
        controller.FindState("A")!.AddTransition(controller.FindState("B")!).When("p", mode, threshold).WithDuration(0f);
        var (world, animator, _) = Make(controller);

        // Each type has its own setter, and reading the value back first separates a storage
        // failure from a condition that was judged wrongly.
        switch (type)
        {
            case AnimatorParameterType.Int:
                animator.SetInteger("p", (int)value);
                Assert.Equal((int)value, animator.GetInteger("p"));
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool("p", value != 0f);
                Assert.Equal(value != 0f, animator.GetBool("p"));
                break;
            default:
                animator.SetFloat("p", value);
                Assert.Equal(value, animator.GetFloat("p"));
                break;
        }

        world.Step();
        Assert.Equal(moves ? "B" : "A", animator.CurrentStateInfo.Name);
    }

    [Theory]
    [InlineData(false, 1f, 59, 61)] // one-shot: leaves when it has played through
    [InlineData(true, 0.5f, 29, 31)] // looping: leaves half-way through the first pass
    [InlineData(true, 1.5f, 89, 91)] // looping, exit past one pass: after one and a half passes
    public void Exit_time_transitions_leave_at_their_normalised_time(bool loop, float exitTime, int stillBefore, int goneAfter)
    {
        var controller = TestClips.Controller(TestClips.Clock("A", 1f, loop), TestClips.Marker("B", 2f));
        controller.FindState("A")!.AddTransition(controller.FindState("B")!).AtExitTime(exitTime).WithDuration(0f);
        var (world, animator, _) = Make(controller);

        // A lasts 1 s, or 60 frames, so exit times 1, 0.5 and 1.5 fall on frames 60, 30 and 90.
        // Checking one frame to either side allows for rounding in the summed time.
        world.Step(stillBefore);
        Assert.True(animator.CurrentStateInfo.IsName("A"));
        world.Step(goneAfter - stillBefore);
        Assert.True(animator.CurrentStateInfo.IsName("B"));
    }

    [Fact]
    public void A_looping_exit_time_with_a_condition_waits_for_the_next_pass_after_the_condition()
    {
        var controller = TestClips.Controller(TestClips.Clock("A", 1f, loop: true), TestClips.Marker("B", 2f));
        controller.AddBool("ready");
        // On a looping state an exit time below 1 comes round in every pass, here at 0.5 s, 1.5 s
        // and so on, and the condition must hold when such a point is crossed.
        controller.FindState("A")!.AddTransition(controller.FindState("B")!).AtExitTime(0.5f).WhenBool("ready", true).WithDuration(0f);
        var (world, animator, _) = Make(controller);

        world.Step(42); // 0.7 s: the first exit point went by while not ready
        // The state is already past 0.5 in this pass. If being past the point were enough, the
        // change would come at once instead of at 1.5 s.
        animator.SetBool("ready", true);
        world.Step(47); // 1.483 s
        Assert.True(animator.CurrentStateInfo.IsName("A"));
        world.Step(2); // 1.517 s
        Assert.True(animator.CurrentStateInfo.IsName("B"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f, armDegrees: 0f), TestClips.Marker("B", 2f, armDegrees: 90f));
        controller.AddTrigger("go");
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("go").WithDuration(0.5f);
        var (world, animator, character) = Make(controller);
        world.Step();

        animator.SetTrigger("go");
        // The step that takes the trigger only opens the fade at progress 0, so the pose is still
        // entirely A. Until the fade ends, the source stays the current state and the target is
        // the next one.
        world.Step();
        Assert.True(animator.IsInTransition);
        Assert.True(animator.CurrentStateInfo.IsName("A"));
        Assert.True(animator.NextStateInfo.IsName("B"));
        Near.Equal(1f, AnimWorld.HipsOffset(character).X);

        // The fade lasts 0.5 s, or 30 frames, so 15 frames bring it half-way: x is midway between
        // 1 and 2, and the arm midway between 0° and 90°.
        world.Step(15);
        Near.Equal(0.5f, animator.TransitionProgress, 1e-3f);
        Near.Equal(1.5f, AnimWorld.HipsOffset(character).X, 1e-3f);
        Near.Equal(Rotation.Euler(45f, 0f, 0f), AnimWorld.Arm(character).LocalRotation);

        // That makes 31 frames of fading, one more than needed, so rounding cannot leave the fade
        // just short of its end.
        world.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentStateInfo.IsName("B"));
        Assert.False(animator.NextStateInfo.IsValid);
        Near.Equal(2f, AnimWorld.HipsOffset(character).X);
        Near.Equal(Rotation.Euler(90f, 0f, 0f), AnimWorld.Arm(character).LocalRotation);
    }

    [Fact]
    public void An_interrupted_cross_fade_goes_on_from_the_pose_on_screen()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f), TestClips.Marker("C", 3f));
        controller.AddTrigger("b").AddTrigger("c");
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("b").WithDuration(0.5f);
        controller.AddAnyStateTransition(controller.FindState("C")!).OnTrigger("c").WithDuration(0.5f);
        var (world, animator, character) = Make(controller);

        animator.SetTrigger("b");
        world.Step(16); // half-way from A to B: x = 1.5 on screen
        Near.Equal(1.5f, AnimWorld.HipsOffset(character).X, 1e-3f);

        animator.SetTrigger("c");
        // The first of these steps takes the trigger and 15 fade, so x is midway between the
        // frozen 1.5 and 3, which is 2.25. Starting from B's own pose would give 2.5 instead.
        world.Step(16); // half-way from that pose to C
        Assert.True(animator.NextStateInfo.IsName("C"));
        Near.Equal(2.25f, AnimWorld.HipsOffset(character).X, 2e-3f);

        world.Step(16);
        Assert.False(animator.IsInTransition);
        Near.Equal(3f, AnimWorld.HipsOffset(character).X);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.9f, true)]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_ends_any_fade(float normalizedTime, bool duringFade)
    {
        // The target moves y only, so anything left in x after the jump would come from A, B or an
        // unfinished fade.
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f), TestClips.Clock("Clock", 2f, loop: false));
        controller.AddTrigger("b");
        // A full second is far longer than the ten steps below, so the fade is certain to be
        // running when Play is called.
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("b").WithDuration(1f);
        var (world, animator, character) = Make(controller);
        if (duringFade)
        {
            animator.SetTrigger("b");
            world.Step(10);
            Assert.True(animator.IsInTransition);
        }

        animator.Play("Clock", 0, normalizedTime);
        // Checked before any step: the jump takes effect inside Play itself.
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentStateInfo.IsName("Clock"));
        world.Step();

        // The one frame since the jump has played on from there.
        Near.Equal((normalizedTime * 2f) + AnimWorld.Frame, AnimWorld.HipsOffset(character).Y, 1e-3f);
        Near.Equal(0f, AnimWorld.HipsOffset(character).X);
        Near.Equal(normalizedTime + (AnimWorld.Frame / 2f), animator.CurrentStateInfo.NormalizedTime, 1e-4f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Speed_scales_playback_time(float speed)
    {
        var controller = TestClips.Controller(TestClips.Clock("Clock", 4f, loop: true));
        var (world, animator, character) = Make(controller);
        animator.Speed = speed;

        world.Step(60);

        // Sixty frames are one second, so the clock reads the speed itself. The 4 s clip keeps
        // even double speed from wrapping, and speed 0 must leave the clock at 0.
        Near.Equal(speed, AnimWorld.HipsOffset(character).Y, 2e-3f);
        Near.Equal(speed / 4f, animator.CurrentStateInfo.NormalizedTime, 1e-3f);
    }

    [Fact]
    public void A_cross_fade_lasts_its_duration_in_animation_time()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f));
        controller.AddTrigger("b");
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("b").WithDuration(0.5f);
        var (world, animator, character) = Make(controller);
        animator.Speed = 2f;

        animator.SetTrigger("b");
        world.Step(9); // eight frames of fading at double speed: 0.267 of 0.5 s
        Near.Equal(1f + (16f / 30f), AnimWorld.HipsOffset(character).X, 2e-3f);
        // Sixteen fading frames at double speed cover 0.533 s, past the 0.5 s duration. Measured
        // in unscaled time the fade would be only 0.267 s in and still running.
        world.Step(8);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void At_time_scale_zero_everything_stands_still_and_triggers_wait()
    {
        var controller = TestClips.Controller(TestClips.Clock("Clock", 4f, loop: true), TestClips.Marker("B", 2f));
        controller.AddTrigger("b");
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("b").WithDuration(0f);
        var (world, animator, character) = Make(controller);
        world.Step(30);
        // Taken after half a second so that the pose differs from the start, and compared exactly
        // below, since a stopped clock must not let even rounding creep in.
        var pose = AnimWorld.Hips(character).LocalPosition;
        var time = animator.CurrentStateInfo.NormalizedTime;

        world.Scene.Clock.TimeScale = 0f;
        // The transition has no duration and would fire on the next step if conditions were still
        // judged while time stands still.
        animator.SetTrigger("b");
        world.Step(60);

        Assert.Equal(pose, AnimWorld.Hips(character).LocalPosition);
        Assert.Equal(time, animator.CurrentStateInfo.NormalizedTime);
        Assert.True(animator.CurrentStateInfo.IsName("Clock"));
        Assert.True(animator.GetBool("b"));

        world.Scene.Clock.TimeScale = 1f;
        // One step with time running is enough, which shows that the trigger was kept and not lost
        // during the pause.
        world.Step();
        Assert.True(animator.CurrentStateInfo.IsName("B"));
    }

    [Fact]
    public void A_one_shot_state_holds_its_last_pose_while_its_time_counts_on()
    {
        var controller = TestClips.Controller(TestClips.Clock("Once", 0.5f, loop: false));
        var (world, animator, character) = Make(controller);

        // 90 frames are 1.5 s, three times the clip's length. The normalised time reaches 3 while
        // the pose stays at the clip's end, y = 0.5.
        world.Step(90);

        Near.Equal(0.5f, AnimWorld.HipsOffset(character).Y);
        Near.Equal(3f, animator.CurrentStateInfo.NormalizedTime, 1e-3f);
        Assert.False(animator.CurrentStateInfo.Loop);
    }

    [Fact]
    public void CrossFade_by_name_blends_like_a_transition()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 3f));
        var (world, animator, character) = Make(controller);
        world.Step();

        animator.CrossFade("B", 0.25f);
        // The fade lasts 15 frames and is opened by the call, so no step goes into starting it as
        // with a trigger: eight steps give 8/15 of the way from 1 to 3.
        world.Step(8);

        Assert.True(animator.IsInTransition);
        Near.Equal(1f + (2f * 8f / 15f), AnimWorld.HipsOffset(character).X, 2e-3f);
        // Sixteen steps in all, one beyond the fade's 15, so only B's pose remains.
        world.Step(8);
        Near.Equal(new Vector3(3f, 0f, 0f), AnimWorld.HipsOffset(character));
    }
}
