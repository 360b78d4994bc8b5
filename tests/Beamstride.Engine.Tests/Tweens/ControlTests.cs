/*
 * Drives tweens through control calls, callbacks and failures, then checks values, callback counts
 * and the scene's exception count. A test builds its own TweenWorld, starts tweens on objects in
 * that world's scene and advances time with Step, in frames of 1/60 s, or Run, in seconds. Control
 * goes either through the TweenHandle or through static Tween calls that select by id or target
 * and return how many tweens they hit. Exceptions thrown in callbacks do not reach the test but
 * are counted by the scene, so some tests check that count explicitly.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class ControlTests
{
    public enum Selector
    {
        Handle,
        Id,
        Target,
    }

    /// <summary>
    /// Kills through one of three routes and returns the number killed. The handle route reports a
    /// fixed 1, so there only the caller's later asserts prove the kill. The id route looks for
    /// "bump", which the caller must have set.
    /// </summary>
    private static int KillBy(Selector selector, TweenWorld world, TweenHandle handle, Transform target, bool complete)
    {
        switch (selector)
        {
            case Selector.Handle:
                handle.Kill(complete);
                return 1;
            case Selector.Id:
                return Tween.Kill(world.Scene, "bump", complete);
            default:
                return Tween.KillTarget(target, complete);
        }
    }

    [Theory]
    [InlineData(Selector.Handle, false)]
    [InlineData(Selector.Handle, true)]
    [InlineData(Selector.Id, false)]
    [InlineData(Selector.Id, true)]
    [InlineData(Selector.Target, false)]
    [InlineData(Selector.Target, true)]
    public void Killing_stops_where_it_is_or_first_jumps_to_the_end(Selector selector, bool complete)
    {
        var world = new TweenWorld();
        var box = world.Make();
        var other = world.Make();
        var completed = 0;
        var killed = 0;
        var tween = box.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetId("bump").OnComplete(() => completed++).OnKill(() => killed++);
        var bystander = other.TweenMove(new Vector3(0f, 10f, 0f), 1f).SetId("other");
        // 15 frames are 0.25 s of a 1 s tween. Under the default OutQuad ease that is 1 - 0.75² =
        // 0.4375, so x is about 4.4, not the midpoint.
        world.Step(15);
        var halfway = box.Position.X;

        Assert.Equal(1, KillBy(selector, world, tween, box, complete));
        // Gives a tween that survived the kill time to move on, while the bystander is only 0.5 s
        // into its second.
        world.Step(15);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 10f : halfway, box.Position.X);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.True(bystander.IsPlaying);
        Assert.Equal(0, Tween.Kill(world.Scene, "bump"));
    }

    [Fact]
    public void Complete_rewind_and_restart_of_a_kept_tween()
    {
        var world = new TweenWorld();
        var label = world.Add<FakeLabel>();
        var completions = 0;
        var starts = 0;
        // Without SetAutoKill(false) completion would end the tween, and the later Rewind and
        // Restart would have nothing to act on.
        var tween = label.TweenFade(0f, 0.5f).SetDelay(0.25f).SetAutoKill(false)
            .OnStart(() => starts++).OnComplete(() => completions++);

        // 20 frames are 0.33 s, past the 0.25 s delay, so OnStart has already run once.
        world.Step(20);
        tween.Complete();
        Assert.Equal(0f, label.Color.A);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        // Completing a finished tween again must not repeat OnComplete.
        tween.Complete();
        Assert.Equal(1, completions);

        tween.Rewind();
        Assert.Equal(1f, label.Color.A);
        // Delay and fade take 0.75 s together, so a rewound tween that was still running would
        // reach alpha 0 here.
        world.Run(1f);
        Assert.Equal(1f, label.Color.A);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        // Restart replays the delay too: 0.2 s is still inside it, and 0.8 s in total is past the
        // 0.75 s end.
        world.Run(0.2f);
        Assert.Equal(1f, label.Color.A);
        world.Run(0.6f);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(2, starts);
        Assert.Equal(2, completions);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Rewinding_by_id_then_killing_leaves_each_element_in_its_start_pose()
    {
        var world = new TweenWorld();
        var finger = world.Make();
        var label = world.Add<FakeLabel>();
        finger.TweenLocalMoveX(-85f, 1f).SetLoops(-1, LoopType.Yoyo).SetId("loop");
        label.TweenFade(0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId("loop").SetDelay(0.2f);
        world.Run(1.3f);

        // Rewind has to come before Kill, because a plain kill leaves values where they are.
        // Rewound tweens keep their id, so the kill finds both again.
        Assert.Equal(2, Tween.Rewind(world.Scene, "loop"));
        Assert.Equal(2, Tween.Kill(world.Scene, "loop"));

        Assert.Equal(0f, finger.LocalPosition.X);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(0, Tween.Count(world.Scene, "loop"));
    }

    [Fact]
    public void Completing_an_endless_tween_finishes_its_current_loop()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var tween = slider.TweenValue(4f, 1f).SetLoops(-1, LoopType.Incremental);
        // The third loop runs from 8 to 12 and is half done at 2.5 s. Complete takes the end of
        // that loop, 12, as the final value, since an endless tween has no last loop.
        world.Run(2.5f);

        tween.Complete();

        Assert.Equal(12f, slider.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var tween = slider.TweenValue(1f, 1f).SetEase(Ease.Linear);
        world.Step(15);
        tween.Pause();
        var held = slider.Value;
        // Twice as many frames as before the pause, none of which may count: 15 + 15 running
        // frames give 0.5 at the end.
        world.Step(30);
        Assert.Equal(held, slider.Value);
        Assert.False(tween.IsPlaying);

        Assert.Equal(1, Tween.PlayTarget(slider));
        world.Step(15);
        Near.Equal(0.5f, slider.Value, 1e-3f);
    }

    [Fact]
    public void Killing_itself_and_others_from_callbacks_is_safe()
    {
        var world = new TweenWorld();
        var a = world.Add<FakeSlider>();
        var b = world.Add<FakeSlider>();
        var c = world.Add<FakeSlider>();
        // Both handles are declared ahead of the lambda because it captures the variables and
        // reads them only when it runs, after second has been assigned.
        TweenHandle second = default;
        TweenHandle first = default;
        var replacementDone = false;
        var updates = 0;
        first = a.TweenValue(1f, 1f).OnUpdate(() =>
        {
            if (++updates == 3)
            {
                // Kill itself, an earlier and a later tween, then start a new one in the same breath.
                first.Kill();
                second.Kill(complete: true);
                Tween.KillTarget(c);
                // Starts on the same slider as the tween just killed, so a at -1 shows that the
                // old tween no longer writes to it.
                a.TweenValue(-1f, 0.1f).OnComplete(() => replacementDone = true);
            }
        });
        second = b.TweenValue(1f, 1f);
        c.TweenValue(1f, 1f);

        // Exactly enough frames to reach the third update, where the callback does its kills.
        world.Step(3);
        Assert.False(first.IsActive);
        Assert.Equal(1f, b.Value);
        var cHeld = c.Value;
        world.Run(0.5f);

        Assert.True(replacementDone);
        Assert.Equal(-1f, a.Value);
        Assert.Equal(cHeld, c.Value);
        Assert.Equal(3, updates);
        // An exception inside the callback would show up only in this count.
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_tween_on_a_removed_object_dies_quietly()
    {
        var world = new TweenWorld();
        var coin = world.Make("coin");
        var image = world.Add<FakeImage>("icon");
        var completed = 0;
        var killed = 0;
        var move = coin.TweenMove(new Vector3(0f, 5f, 0f), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // Single children add 1 and the sequence adds 10, so the total tells which callbacks ran:
        // fade plus sequence is 11, and 12 would mean that the scale or the move had completed as
        // well.
        var sequence = Tween.Sequence(world.Scene)
            .Append(image.TweenFade(0f, 0.5f).OnComplete(() => completed++))
            .Append(coin.TweenScale(2f, 0.5f).OnComplete(() => completed++))
            .OnComplete(() => completed += 10);
        // 10 frames are 0.17 s, so the move and the fade are under way and the scale has not had
        // its turn.
        world.Step(10);

        world.Scene.Destroy(coin.GameObject);
        world.Step();
        world.Run(2f);

        Assert.False(move.IsActive);
        Assert.Equal(1, killed);
        Assert.Equal(0, world.Scene.ExceptionCount);

        // The sequence goes on without the removed child: the fade finishes, the scale is skipped.
        Assert.Equal(11, completed);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, Tween.CompleteTarget(coin));
    }

    [Fact]
    public void A_throwing_callback_is_counted_once_and_the_others_go_on()
    {
        var world = new TweenWorld();
        var a = world.Add<FakeSlider>();
        var b = world.Add<FakeSlider>();
        var reported = new List<string>();
        world.Scene.ExceptionReported += (_, context) => reported.Add(context);
        var laterCompleted = false;
        // Throws at 0.25 s, while b still has 0.25 s to go, so b completing proves that the scene
        // kept updating. The id is set so that the reported context can be matched to this tween.
        a.TweenValue(1f, 0.25f).SetId("faulty").OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenValue(1f, 0.5f).OnComplete(() => laterCompleted = true);

        world.Run(1f);

        Assert.Equal(1, world.Scene.ExceptionCount);
        Assert.Contains("faulty", reported[0]);
        Assert.True(laterCompleted);
        Assert.Equal(1f, a.Value);
    }

    [Fact]
    public void A_setter_that_throws_is_reported_once_and_ends_its_tween()
    {
        var world = new TweenWorld();
        var calls = 0;
        // The setter throws whenever it is called, and a second of frames follows, so a single
        // call means that the first failure ended the tween.
        var tween = Tween.To(() => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("broken setter");
        }, 1f, 1f, world.Scene);

        world.Run(1f);

        Assert.Equal(1, calls);
        Assert.Equal(1, world.Scene.ExceptionCount);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Plain_value_tweens_use_the_current_scene_or_need_one()
    {
        var world = new TweenWorld();
        var values = new List<float>();
        // No scene is passed, so the tween lands in the current one, which world.Run then
        // advances.
        Tween.Value(2f, 4f, 0.5f, values.Add).SetEase(Ease.Linear);
        world.Run(0.6f);

        Assert.Equal(4f, values[^1]);
        // The first value written is already one frame along: 2 + 2 * (1/60) / 0.5 is about 2.07,
        // not the start value 2.
        Assert.True(values[0] > 2f && values[0] < 2.1f);
        using (Scene.DetachedScope())
        {
            // With no current scene the creating call itself throws, rather than a later update.
            Assert.Throws<InvalidOperationException>(() => Tween.Value(0f, 1f, 1f, _ => { }));
        }
    }
}
