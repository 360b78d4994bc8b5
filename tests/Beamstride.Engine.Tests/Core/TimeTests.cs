/*
 * Checks coroutines: their waits, nesting, stopping and failure. A Routines component owns the
 * coroutines and keeps a log, and the tests count frames of 1/60 s until an entry appears.
 * StartCoroutine runs the body up to its first yield at once; the rest is resumed by later scene
 * steps. Scaled waits follow game time and so depend on Clock.TimeScale, real-time waits do not.
 */
using System.Collections;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

internal sealed class Routines : Behaviour
{
    public readonly List<string> log = new();
}

public class TimeTests
{
    /// <summary>
    /// Logs before and after one yield, so the "ends" entry shows in which frame the given
    /// instruction was fulfilled.
    /// </summary>
    private static IEnumerator Wait(List<string> log, string name, object instruction)
    {
        log.Add($"{name} begins");
        yield return instruction;
        log.Add($"{name} ends");
    }

    [Fact]
    public void A_scaled_wait_stands_still_at_time_scale_zero_while_a_real_time_wait_runs()
    {
        var scene = new Scene();
        var host = new GameObject().AddComponent<Routines>();
        scene.Start();
        scene.Clock.TimeScale = 0f;
        host.StartCoroutine(Wait(host.log, "scaled", new WaitForSeconds(0.25f)));
        host.StartCoroutine(Wait(host.log, "real", new WaitForSecondsRealtime(0.4f)));
        Assert.Equal(new[] { "scaled begins", "real begins" }, host.log);

        // 0.4 s is 24 frames, so the real-time wait is still open after 23 and ends with the next,
        // although game time stands still.
        Frames.Run(scene, 23);
        Assert.DoesNotContain("real ends", host.log);
        Frames.Run(scene, 1);
        Assert.Contains("real ends", host.log);

        Frames.Run(scene, 100);
        Assert.DoesNotContain("scaled ends", host.log);

        scene.Clock.TimeScale = 1f;
        // 0.25 s is 15 frames. The 124 paused frames must not count, so the wait ends on the 15th
        // frame after the scale returns to 1.
        Frames.Run(scene, 14);
        Assert.DoesNotContain("scaled ends", host.log);
        Frames.Run(scene, 1);
        Assert.Contains("scaled ends", host.log);
    }

    [Fact]
    public void Yield_null_resumes_next_frame_even_when_started_during_update()
    {
        var scene = new Scene();
        var host = new GameObject().AddComponent<Routines>();
        scene.Step(1f / 60f);
        var startFrame = scene.Clock.FrameCount;
        var resumedAt = -1;
        IEnumerator OneFrame()
        {
            yield return null;
            resumedAt = scene.Clock.FrameCount;
        }

        // Runs as far as the yield immediately; the next Step raises FrameCount by one and resumes
        // the routine in that frame.
        host.StartCoroutine(OneFrame());
        scene.Step(1f / 60f);
        Assert.Equal(startFrame + 1, resumedAt);
    }

    [Fact]
    public void Routines_end_with_their_owner_and_can_be_stopped()
    {
        var scene = new Scene();
        var host = new GameObject().AddComponent<Routines>();
        scene.Start();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = host.StartCoroutine(Forever());
        Frames.Run(scene, 3);
        host.StopCoroutine(routine);
        var stoppedAt = ticks;
        Frames.Run(scene, 3);
        Assert.Equal(stoppedAt, ticks);

        host.StartCoroutine(Forever());
        scene.Destroy(host.GameObject);
        // The owner is removed at the end of a frame, so its routine may still tick in the first
        // one. The count is read only after two frames, when it must stand still.
        Frames.Run(scene, 2);
        var afterRemoval = ticks;
        Frames.Run(scene, 3);
        Assert.Equal(afterRemoval, ticks);
        Assert.Equal(0, scene.Coroutines.Count);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine()
    {
        var scene = new Scene();
        var host = new GameObject().AddComponent<Routines>();
        scene.Start();
        IEnumerator Inner()
        {
            host.log.Add("inner");
            yield return new WaitForSeconds(0.1f);
            host.log.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Yielding an enumerator directly and yielding the handle from StartCoroutine both
            // hold the outer routine until the inner one is done.
            yield return Inner();
            host.log.Add("outer after inner");
            yield return host.StartCoroutine(Inner());
            host.log.Add("outer done");
        }

        host.StartCoroutine(Outer());
        // Each inner wait of 0.1 s takes about 6 frames, so 30 frames leave ample room for both.
        Frames.Run(scene, 30);
        Assert.Equal(new[] { "inner", "inner done", "outer after inner", "inner", "inner done", "outer done" }, host.log);
    }

    [Fact]
    public void A_throwing_routine_is_counted_and_ends()
    {
        var scene = new Scene();
        var host = new GameObject().AddComponent<Routines>();
        scene.Start();
        IEnumerator Bad()
        {
            // Yielding first moves the exception into a scene step, where it is counted and the
            // routine dropped, instead of into the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("routine fault");
        }

        host.StartCoroutine(Bad());
        Frames.Run(scene, 3);
        Assert.Equal(1, scene.ExceptionCount);
        Assert.Equal(0, scene.Coroutines.Count);
    }
}
