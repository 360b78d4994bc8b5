/*
 * Checks that finished tween objects are reused and that handles to their former use can do no
 * harm. A TweenHandle is a value that refers to a pooled object through Live, and it goes stale
 * once its tween ends. Killed tweens become reusable only after a later world.Step, so the tests
 * step between killing and creating when they want reuse.
 */
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class PoolTests
{
    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        var world = new TweenWorld();
        var first = world.Add<FakeSlider>();
        var second = world.Add<FakeSlider>();
        var old = first.TweenValue(1f, 1f).SetId("old");
        var recycled = old.Live;
        old.Kill();
        world.Step();

        var secondDone = false;
        var fresh = second.TweenValue(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => secondDone = true);
        // Same object, different handles: this is the case in which a stale handle could reach a
        // stranger's tween.
        Assert.Same(recycled, fresh.Live);
        Assert.NotEqual(old, fresh);

        old.Pause();
        old.Kill(complete: true);
        old.Complete();
        old.Rewind();
        // All ignored. The throwing callback would raise ExceptionCount if it had been attached.
        old.SetEase(Ease.InBounce).SetLoops(5).SetId("hijack").OnComplete(() => throw new InvalidOperationException());
        Assert.False(old.IsActive);
        Assert.Equal(0f, old.Elapsed);

        world.Step(15);
        Near.Equal(0.5f, second.Value, 1e-3f);
        Assert.True(fresh.IsPlaying);
        // Null shows both that "old" was cleared on reuse and that "hijack" was not applied.
        Assert.Null(fresh.Id);
        world.Run(0.3f);
        Assert.True(secondDone);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_handle_goes_stale_when_its_tween_completes_and_is_reused()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var done = slider.TweenValue(1f, 0.1f);
        world.Run(0.2f);
        Assert.False(done.IsActive);
        world.Step();

        var next = slider.TweenValue(0f, 1f);
        Assert.Equal(1, Tween.KillTarget(slider));
        Assert.False(next.IsActive);
        // The new tween died before its first frame, so the slider stays at 1 unless this stale
        // Restart revives something.
        done.Restart();
        world.Step(10);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_killed_sequence_returns_its_children_and_its_stale_handle_refuses_to_grow()
    {
        var world = new TweenWorld();
        var box = world.Make();
        var sequence = Tween.Sequence(world.Scene).Append(box.TweenMoveX(1f, 1f)).Append(box.TweenMoveY(1f, 1f));
        world.Step(3);
        sequence.Kill();
        world.Step();

        var manager = TweenManager.Of(world.Scene);
        var pooled = manager.PooledCount;
        // The sequence and its two children.
        Assert.Equal(3, pooled);
        // Unlike the control calls, which do nothing on a stale handle, appending throws.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));

        var reused = Tween.Sequence(world.Scene).Append(box.TweenScale(2f, 0.5f));
        // The new sequence and its one child take two of the three pooled objects.
        Assert.Equal(pooled - 2, manager.PooledCount);
        Assert.True(reused.IsActive);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Making_and_killing_tweens_every_frame_recycles_a_fixed_set_of_objects()
    {
        var world = new TweenWorld();
        var sliders = Enumerable.Range(0, 100).Select(_ => world.Add<FakeSlider>()).ToArray();
        var manager = TweenManager.Of(world.Scene);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var handles = new TweenHandle[100];
        for (var frame = 0; frame < 20; frame++)
        {
            for (var i = 0; i < 100; i++)
            {
                // In the first frame the handles are still default, and Kill does nothing on them.
                handles[i].Kill();
                handles[i] = sliders[i].TweenValue(frame, 1f);
                seen.Add(handles[i].Live!);
            }

            world.Step();
        }

        // One frame's worth is alive while the previous frame's worth waits in the pool.
        Assert.Equal(200, seen.Count);
        Assert.Equal(100, manager.ActiveCount);
        Assert.Equal(100, manager.PooledCount);
    }
}
