/*
 * Checks when delayed calls on an AnimationManager run, in game time and in real time, and what
 * tags, stops, pauses and failing actions do to them. The constructor starts a scene holding one
 * manager and steps it three frames; xUnit builds a new instance for each case, so cases share no
 * state. Tests schedule actions that record the current frame, step the scene, then compare frame
 * numbers. The expected counts rest on sixty frames to the second, so 0.25 seconds is 15 frames.
 */
using Beamstride.Engine.Diagnostics;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Core;

public sealed class AnimationManagerTests
{
    private const string SafeModePrefix = "<color=#EED202><b>AnimManager Safe Mode: </b></color> ";

    private readonly GameTestScene _test;
    private readonly AnimationManager _anim;

    public AnimationManagerTests()
    {
        _test = new GameTestScene();
        _anim = _test.Add<AnimationManager>();
        _test.Start();
        _test.Step(3);
    }

    /// <summary>
    /// Read when an action runs, not when it is scheduled, so an action that stores it records the
    /// frame of its own execution.
    /// </summary>
    private int Frame => _test.Clock.FrameCount;

    /// <summary>
    /// Lets one theory cover both clocks. The tag and a null action are passed on unchanged, since
    /// some cases test exactly those.
    /// </summary>
    private void Schedule(bool realTime, Action? action, float delay, int? tag = null)
    {
        if (realTime)
        {
            _anim.CallAfterNonScaled(action, delay, tag);
        }
        else
        {
            _anim.CallAfter(action, delay, tag);
        }
    }

    /// <summary>
    /// Expected frames are the delay times 60, rounded up: 0.4 seconds is 24 frames, while 0.001
    /// seconds is 0.06 of a frame and so ends in the next one.
    /// </summary>
    [Theory]
    [InlineData(false, 0.001f, 1)]
    [InlineData(false, 0.1f, 6)]
    [InlineData(false, 0.25f, 15)]
    [InlineData(false, 1f, 60)]
    [InlineData(true, 0.001f, 1)]
    [InlineData(true, 0.4f, 24)]
    [InlineData(true, 1f, 60)]
    public void A_call_runs_once_in_the_first_frame_its_wait_is_over(bool realTime, float delay, int expectedFrames)
    {
        var scheduledAt = Frame;
        // A list, not a flag, so that a second run would add an entry and fail the comparison. The
        // 30 extra frames below give such a repeat time to show.
        var ranAt = new List<int>();

        Schedule(realTime, () => ranAt.Add(Frame), delay);
        _test.Step(expectedFrames + 30);

        Assert.Equal(new[] { scheduledAt + expectedFrames }, ranAt);
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_made_early_in_a_frame_never_ends_in_that_frame_however_short(bool realTime)
    {
        // Fixed steps run before the manager's update, so a call they make is checked that very frame.
        var scheduler = _test.Add<FixedStepScheduler>();
        var ranAt = -1;
        // The delay is tiny but above zero, so it must count as a wait and not take the immediate
        // path that delays of zero or less take.
        scheduler.Schedule = () => Schedule(realTime, () => ranAt = Frame, 1e-10f);

        _test.StepUntil(() => scheduler.ScheduledAt >= 0);
        _test.Step(3);

        Assert.Equal(scheduler.ScheduledAt + 1, ranAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scheduling_under_a_pending_tag_replaces_the_call_with_a_full_new_delay(bool realTime)
    {
        // The first call has used 15 of its 30 frames when the second replaces it. Had the new
        // call inherited the remaining wait, StepUntil would return 15 instead of 30.
        var firstRan = false;
        var secondRan = false;
        Schedule(realTime, () => firstRan = true, 0.5f, 3);
        _test.Step(15);

        Schedule(realTime, () => secondRan = true, 0.5f, 3);
        Assert.True(_anim.IsCallActive(3));
        var frames = _test.StepUntil(() => secondRan);
        _test.Step(60);

        Assert.Equal(30, frames);
        Assert.False(firstRan);
        Assert.False(_anim.IsCallActive(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_call_never_runs_and_is_inactive_at_once(bool realTime)
    {
        var ran = false;
        Schedule(realTime, () => ran = true, 0.2f, 8);
        _test.Step(3);

        _anim.StopCall(8);
        Assert.False(_anim.IsCallActive(8));
        // Stopping a tag that was already stopped, or one that was never used, must pass without
        // an exception and without bringing anything back.
        _anim.StopCall(8);
        _anim.StopCall(12345);
        _test.Step(60);

        Assert.False(ran);
    }

    [Fact]
    public void A_game_time_call_waits_out_a_pause_while_a_real_time_call_does_not()
    {
        var gameRanAt = -1;
        var realRanAt = -1;
        // At time scale zero game time stands still, so only the real-time call can finish during
        // the 120 frames: 0.4 seconds is 24 of them.
        _test.Clock.TimeScale = 0f;
        var scheduledAt = Frame;
        _anim.CallAfter(() => gameRanAt = Frame, 0.25f, 1);
        _anim.CallAfterNonScaled(() => realRanAt = Frame, 0.4f, 2);

        _test.Step(120);
        Assert.Equal(scheduledAt + 24, realRanAt);
        Assert.Equal(-1, gameRanAt);
        Assert.True(_anim.IsCallActive(1));
        Assert.False(_anim.IsCallActive(2));

        _test.Clock.TimeScale = 1f;
        var resumedAt = Frame;
        _test.Step(30);
        // None of the 0.25 second wait was used up during the pause, so all 15 frames still lie
        // ahead on resuming.
        Assert.Equal(resumedAt + 15, gameRanAt);
        Assert.False(_anim.IsCallActive(1));
    }

    /// <summary>
    /// NaN is neither above, below nor equal to zero, yet it is expected to run at once like the
    /// others. A check written as "delay &lt;= 0" would let it through as a wait.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, null)]
    [InlineData(false, 0f, 5)]
    [InlineData(false, -1f, null)]
    [InlineData(false, -1f, 5)]
    [InlineData(true, 0f, null)]
    [InlineData(true, -0.5f, 5)]
    [InlineData(false, float.NaN, 5)]
    public void A_delay_of_zero_or_less_runs_before_scheduling_returns_and_leaves_no_tag(bool realTime, float delay, int? tag)
    {
        var ranAt = new List<int>();

        Schedule(realTime, () => ranAt.Add(Frame), delay, tag);

        // Asserted before any step, which proves the action ran inside the scheduling call itself.
        // The ten steps that follow show that it was not queued as well.
        Assert.Equal(new[] { Frame }, ranAt);
        Assert.False(_anim.IsCallActive(5));
        _test.Step(10);
        Assert.Single(ranAt);
        Assert.Equal(0, _anim.PendingRecordCount);
    }

    [Fact]
    public void An_immediate_call_replaces_the_pending_call_under_its_tag()
    {
        var pendingRan = false;
        var immediateRan = false;
        _anim.CallAfter(() => pendingRan = true, 1f, 9);

        // The immediate path must cancel what is pending under the tag too. The pending call was
        // due after 60 frames, so 90 steps would expose it if it had survived.
        _anim.CallAfter(() => immediateRan = true, 0f, 9);
        _test.Step(90);

        Assert.True(immediateRan);
        Assert.False(pendingRan);
        Assert.False(_anim.IsCallActive(9));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_failing_action_logs_one_line_and_the_tag_works_again_afterwards(float delay)
    {
        var log = _test.Scene.Log;
        var linesBefore = log.Count;
        var neighbourRan = false;

        _anim.CallAfter(() => throw new InvalidOperationException("the health bar was gone"), delay, 4);
        // Scheduled after the failing call with the same delay, so it runs only if the exception
        // does not cut short the handling of later calls.
        _anim.CallAfter(() => neighbourRan = true, delay);
        _test.Step(10);

        Assert.Equal(linesBefore + 1, log.Count);
        var line = log.Lines.Last();
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith(SafeModePrefix, line.Text, StringComparison.Ordinal);
        Assert.Contains("the health bar was gone", line.Text, StringComparison.Ordinal);
        Assert.True(neighbourRan);
        Assert.False(_anim.IsCallActive(4));
        // The scene counted no exception, so the manager must have caught it itself and turned it
        // into the single log line.
        Assert.Equal(0, _test.Scene.ExceptionCount);

        var laterRan = false;
        _anim.CallAfter(() => laterRan = true, 0.1f, 4);
        Assert.True(_anim.IsCallActive(4));
        Assert.Equal(6, _test.StepUntil(() => laterRan));
        Assert.False(_anim.IsCallActive(4));
        Assert.Equal(linesBefore + 1, log.Count);
    }

    /// <summary>
    /// No number may match an untagged call. If "no tag" were stored as an ordinary number such as
    /// 0, probing with it could report or stop these calls.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-17)]
    [InlineData(45)]
    public void Untagged_calls_are_never_reported_active_and_cannot_be_stopped(int probedTag)
    {
        var gameRan = 0;
        var realRan = 0;
        _anim.CallAfter(() => gameRan++, 0.2f);
        _anim.CallAfterNonScaled(() => realRan++, 0.2f);

        Assert.False(_anim.IsCallActive(probedTag));
        _anim.StopCall(probedTag);
        _test.Step(30);

        Assert.Equal(1, gameRan);
        Assert.Equal(1, realRan);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_action_waits_its_delay_and_ends_quietly(bool realTime)
    {
        var linesBefore = _test.Scene.Log.Count;

        Schedule(realTime, null, 0.1f, 2);
        Schedule(realTime, null, 0f, 3);
        // The wait is 6 frames, so after 5 the tag must still be taken even though there is
        // nothing to run; the sixth frame frees it.
        _test.Step(5);
        Assert.True(_anim.IsCallActive(2));
        _test.Step(1);

        Assert.False(_anim.IsCallActive(2));
        Assert.False(_anim.IsCallActive(3));
        Assert.Equal(linesBefore, _test.Scene.Log.Count);
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_scheduling_order_so_an_earlier_one_can_stop_a_later_one()
    {
        var order = new List<string>();
        _anim.CallAfter(() => order.Add("first"), 0.1f);
        // The stop comes while the manager is already working through this frame's due calls, so a
        // call that is due but has not yet run must still be cancellable.
        _anim.CallAfter(() => { order.Add("stopper"); _anim.StopCall(7); }, 0.1f);
        _anim.CallAfter(() => order.Add("stopped"), 0.1f, 7);
        _anim.CallAfter(() => order.Add("last"), 0.1f);

        _test.Step(20);

        Assert.Equal(new[] { "first", "stopper", "last" }, order);
        Assert.False(_anim.IsCallActive(7));
    }

    [Fact]
    public void An_action_that_schedules_again_under_its_own_tag_keeps_the_new_call_pending()
    {
        var runs = new List<int>();
        _anim.CallAfter(
            () =>
            {
                runs.Add(Frame);
                // The inner call takes tag 5 while the outer one is still running. If the manager
                // cleared the tag after the action returned, it would drop this new call.
                _anim.CallAfter(() => runs.Add(Frame), 0.1f, 5);
            },
            0.1f,
            5);

        _test.Step(6);
        Assert.Single(runs);
        Assert.True(_anim.IsCallActive(5));
        _test.Step(20);

        // The second run comes 6 frames after the first because its 0.1 seconds count from the
        // moment the first action scheduled it.
        Assert.Equal(new[] { runs[0], runs[0] + 6 }, runs);
        Assert.False(_anim.IsCallActive(5));
    }

    [Fact]
    public void A_cancelled_call_stays_cancelled_after_its_record_is_reused()
    {
        var cancelledRan = false;
        var reuserRan = 0;
        _anim.CallAfter(() => cancelledRan = true, 0.2f, 6);
        _anim.StopCall(6);
        // One step lets the manager take back the cancelled record; the count of zero confirms
        // that before the record is used again.
        _test.Step();
        Assert.Equal(0, _anim.PendingRecordCount);

        // The only record in the pool is the cancelled call's, so this call gets it.
        _anim.CallAfter(() => reuserRan++, 0.2f, 7);
        // Tag 6 is stale by now. Stopping it must not reach the reused record, which belongs to
        // tag 7.
        _anim.StopCall(6);
        Assert.True(_anim.IsCallActive(7));
        Assert.False(_anim.IsCallActive(6));
        _test.Step(30);

        Assert.False(cancelledRan);
        Assert.Equal(1, reuserRan);
        Assert.Equal(0, _anim.PendingRecordCount);
    }

    private sealed class FixedStepScheduler : Beamstride.Engine.Core.Behaviour
    {
        public Action? Schedule;

        public int ScheduledAt { get; private set; } = -1;

        protected override void FixedUpdate()
        {
            // Makes the scheduler fire once: later fixed steps find ScheduledAt set and do
            // nothing, so the recorded frame stays that of the one call.
            if (ScheduledAt < 0 && Schedule is not null)
            {
                ScheduledAt = Scene!.Clock.FrameCount;
                Schedule();
            }
        }
    }
}
