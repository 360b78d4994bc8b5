/*
 * Checks how a sequence lays child tweens, intervals and callbacks out on one timeline, then
 * loops, completes, rewinds or kills them as a unit. Each test builds its own TweenWorld, chains
 * the calls before the first step, then advances whole frames and compares values or recorded
 * times. Building first matters, because a sequence that has started throws on further changes.
 * Start times come from the sequence's own Elapsed, read inside callbacks, so those tests declare
 * the handle before the chain that assigns it.
 */
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A callback runs on the first frame that reaches its time, so a recording may be up to one
    /// frame late. It may not be early beyond the float margin: for 0.25 the accepted range is
    /// about 0.2499 to 0.2668.
    /// </summary>
    private static void AssertAt(float expected, float recorded) =>
        Assert.InRange(recorded, expected - 1e-4f, expected + TweenWorld.Frame + 1e-4f);

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_land_at_their_times()
    {
        var world = new TweenWorld();
        var a = world.Add<FakeSlider>();
        var b = world.Add<FakeSlider>();
        var c = world.Add<FakeSlider>();
        var d = world.Add<FakeSlider>();
        var seen = new Dictionary<string, float>();
        SequenceHandle sequence = default;
        // The lambda captures the variable, not its value, so it reads the handle assigned below
        // even though Mark is called while that chain is still being built.
        Action Mark(string name) => () => seen[name] = sequence.Elapsed;

        // Before the last call a and b start at 0, d at 0.25, c at 0.5 where a ends, the inserted
        // callback at 0.6, and the interval runs from 1.0 to 1.5. PrependInterval then shifts all
        // of it by 0.25, which gives the times asserted below and a length of 1.75.
        sequence = Tween.Sequence(world.Scene)
            .Append(a.TweenValue(1f, 0.5f).SetEase(Ease.Linear).OnStart(Mark("a")))
            .Join(b.TweenValue(1f, 0.25f).SetEase(Ease.Linear).OnStart(Mark("b")))
            .Append(c.TweenValue(1f, 0.5f).SetEase(Ease.Linear).OnStart(Mark("c")))
            .Insert(0.25f, d.TweenValue(1f, 0.5f).SetEase(Ease.Linear).OnStart(Mark("d")))
            .AppendInterval(0.5f)
            .AppendCallback(Mark("end"))
            .InsertCallback(0.6f, Mark("inserted"))
            .PrependInterval(0.25f);

        Assert.Equal(1.75f, sequence.Duration);
        // 30 frames are 0.5 s: a is 0.25 s into its 0.5 s, b has just ended, and c waits until
        // 0.75.
        world.Step(30);
        Near.Equal(0.5f, a.Value, 1e-3f);
        Near.Equal(1f, b.Value);
        Assert.Equal(0f, c.Value);

        world.Run(1.5f);

        AssertAt(0.25f, seen["a"]);
        AssertAt(0.25f, seen["b"]);
        AssertAt(0.5f, seen["d"]);
        AssertAt(0.75f, seen["c"]);
        AssertAt(0.85f, seen["inserted"]);
        AssertAt(1.75f, seen["end"]);
        Assert.All(new[] { a, b, c, d }, s => Assert.Equal(1f, s.Value));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Nested_sequences_play_in_place_and_replay_with_the_outer_loops()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var box = world.Make();
        var innerStarts = 0;
        var lastStarted = -1f;
        SequenceHandle outer = default;
        var inner = Tween.Sequence(world.Scene)
            .Append(slider.TweenValue(1f, 0.5f).OnStart(() => innerStarts++))
            .Append(slider.TweenValue(2f, 0.5f));
        outer = Tween.Sequence(world.Scene)
            .Append(box.TweenMoveX(1f, 0.25f))
            .Append(inner)
            .Append(box.TweenMoveY(1f, 0.25f).OnStart(() => lastStarted = outer.Elapsed))
            .SetLoops(2);
        var done = false;
        outer.OnComplete(() => done = true);

        // 0.25 s move, the inner 1 s, then the last 0.25 s.
        Assert.Equal(1.5f, outer.Duration);
        // Neither sequence has been stepped yet, so the refusal comes from inner already having a
        // parent, not from a started sequence.
        Assert.Throws<ArgumentException>(() => outer.Append(inner));
        // 1.4 s is past the last tween's start at 1.25 but inside the first loop, so lastStarted
        // is read before the second loop can overwrite it.
        world.Run(1.4f);
        AssertAt(1.25f, lastStarted);
        world.Run(0.2f);

        // The second loop started over: the box is back at the start, the inner sequence plays again.
        Assert.Equal(0f, box.Position.Y);
        Assert.True(box.Position.X < 1f);
        world.Run(1.5f);
        Assert.Equal(2, innerStarts);
        Assert.True(done);
        Assert.Equal(2f, slider.Value);
        // Both axes end at 1, not 2: the second loop repeats the same moves and does not add to
        // the first.
        Assert.Equal(new System.Numerics.Vector3(1f, 1f, 0f), box.Position);
    }

    [Fact]
    public void Tweens_of_the_same_value_hand_it_on_and_a_restart_loop_rewinds_to_the_first_start()
    {
        var world = new TweenWorld();
        var finger = world.Make();
        finger.LocalPosition = new System.Numerics.Vector3(35f, 0f, 0f);
        // One loop lasts 2.875 s, where the second tween ends. That tween starts from the -60 the
        // first one left, so at 2.75 s it is 75 % of the way from -60 to -40, which is -45.
        Tween.Sequence(world.Scene)
            .Insert(0.5f, finger.TweenLocalMoveY(-60f, 0.5f).SetEase(Ease.Linear))
            .Insert(2.375f, finger.TweenLocalMoveY(-40f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetId("HoldToPlay");

        world.Run(1.5f);
        Near.Equal(-60f, finger.LocalPosition.Y);
        world.Run(1.25f);
        Near.Equal(-45f, finger.LocalPosition.Y, 0.05f);

        // 3.0 s: 0.125 s into the second loop, before the first tween starts: back at the original 0.
        world.Run(0.25f);
        Near.Equal(0f, finger.LocalPosition.Y, 1e-3f);

        // 3.7 s: 0.825 s into the loop, the first tween 65 % of the way to -60 again.
        world.Step(42);
        Near.Equal(-39f, finger.LocalPosition.Y, 0.05f);
        Assert.Equal(35f, finger.LocalPosition.X);

        // Rewound and killed by id, the finger is left in its start pose.
        Assert.Equal(1, Tween.Rewind(world.Scene, "HoldToPlay"));
        Assert.Equal(1, Tween.Kill(world.Scene, "HoldToPlay"));
        world.Step(10);
        Assert.Equal(new System.Numerics.Vector3(35f, 0f, 0f), finger.LocalPosition);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_raises_its_callbacks_both_ways()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var passes = new List<float>();
        SequenceHandle sequence = default;
        sequence = Tween.Sequence(world.Scene)
            .Append(slider.TweenValue(10f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => passes.Add(sequence.Elapsed))
            .SetLoops(2, LoopType.Yoyo);

        // 1.5 s is halfway through the backward pass, so the value is 5 again.
        world.Run(1.5f);
        Near.Equal(5f, slider.Value, 0.01f);
        world.Run(0.6f);

        Assert.Equal(0f, slider.Value);
        Assert.Equal(2, passes.Count);
        AssertAt(0.25f, passes[0]);
        // The callback sits 0.25 s from the start, so the backward pass meets it at 2 - 0.25 =
        // 1.75. Elapsed keeps counting across loops and does not run back.
        AssertAt(1.75f, passes[1]);
    }

    [Fact]
    public void Completing_a_sequence_puts_every_child_at_its_end_and_skips_the_callbacks_between()
    {
        var world = new TweenWorld();
        var box = world.Make();
        var image = world.Add<FakeImage>();
        var log = new List<string>();
        var sequence = Tween.Sequence(world.Scene)
            .Append(box.TweenMoveX(5f, 1f).OnComplete(() => log.Add("move done")))
            .AppendCallback(() => log.Add("between"))
            .Append(image.TweenFade(0f, 1f))
            .OnComplete(() => log.Add("sequence done"));

        // Ten frames are about 0.17 s: the move is under way, while the callback at 1 s and the
        // fade after it are still ahead.
        world.Step(10);
        sequence.Complete();

        Assert.Equal(new[] { "move done", "sequence done" }, log);
        Assert.Equal(5f, box.Position.X);
        Assert.Equal(0f, image.Color.A);
        Assert.False(sequence.IsActive);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void A_started_sequence_refuses_changes_and_a_started_tween_cannot_join_one()
    {
        var world = new TweenWorld();
        var box = world.Make();
        var running = box.TweenMoveX(1f, 1f);
        var sequence = Tween.Sequence(world.Scene).AppendInterval(1f);
        world.Step();

        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        // The receiving sequence is new and could still be changed, so only the running tween can
        // be the cause, hence an argument error.
        Assert.Throws<ArgumentException>(() => Tween.Sequence(world.Scene).Append(running));
    }

    [Fact]
    public void Controlling_a_nested_tween_does_nothing_and_killing_the_sequence_kills_its_children()
    {
        var world = new TweenWorld();
        var box = world.Make();
        var childKilled = false;
        var child = box.TweenMoveX(1f, 1f).OnKill(() => childKilled = true);
        var sequence = Tween.Sequence(world.Scene).Append(child);

        // Kill and Pause on a nested child are ignored without an exception, whereas SetLoops
        // below throws. IsPlaying is checked after more frames to show that the pause did not take
        // hold later.
        child.Kill();
        child.Pause();
        Assert.True(child.IsActive);
        world.Step(6);
        Assert.True(child.IsPlaying);
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(3));

        sequence.Kill();
        Assert.False(child.IsActive);
        Assert.True(childKilled);
        var stoppedAt = box.Position.X;
        world.Step(6);
        Assert.Equal(stoppedAt, box.Position.X);
    }

    [Fact]
    public void Prepend_moves_what_is_there_later_and_a_real_time_sequence_plays_at_time_scale_zero()
    {
        var world = new TweenWorld();
        var first = world.Add<FakeSlider>();
        var second = world.Add<FakeSlider>();
        var secondStartedAt = -1f;
        SequenceHandle sequence = default;
        sequence = Tween.Sequence(world.Scene)
            .Append(second.TweenValue(1f, 0.5f).OnStart(() => secondStartedAt = sequence.Elapsed))
            .Prepend(first.TweenValue(1f, 0.25f))
            .SetUpdate(realTime: true);
        // Scaled time now stands still, so only an update in real time can move the sliders. The
        // prepended 0.25 s tween pushes the 0.5 s one back, for a total of 0.75.
        world.Scene.Clock.TimeScale = 0f;

        Assert.Equal(0.75f, sequence.Duration);
        world.Run(0.5f);
        Assert.Equal(1f, first.Value);
        AssertAt(0.25f, secondStartedAt);
        world.Run(0.3f);
        Assert.Equal(1f, second.Value);
    }
}
