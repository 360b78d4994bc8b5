/*
 * Checks the seeded random source and the way pointer events reach a scene's input. The input
 * tests script a pointer through a HeadlessHost, whose Step applies the events due and advances
 * the scene, and then read scene.Input. Down and Up last for one frame, while Held tells the state
 * after the frame's events.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;

namespace Beamstride.Engine.Tests.Core;

public class RandomAndInputTests
{
    [Fact]
    public void Int_draws_exclude_the_upper_bound_and_float_draws_reach_both()
    {
        var random = new RandomSource(5);
        var ints = Enumerable.Range(0, 5000).Select(_ => random.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);
        // An empty integer range returns its lower bound instead of failing.
        Assert.Equal(7, random.Range(7, 7));

        var floats = Enumerable.Range(0, 5000).Select(_ => random.Range(-1f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        // With 5000 draws over a width of 2, missing the outer 0.01 at either end is practically
        // impossible, and the fixed seed makes the outcome repeatable.
        Assert.True(floats.Min() < -0.99f && floats.Max() > 0.99f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new RandomSource(123);
        var b = new RandomSource(123);
        var c = new RandomSource(124);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
        Assert.Equal(20, a.DrawCount);
    }

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_is_seen_as_both()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        // No Hold separates press from release, so both fall into one frame: Down and Up are true
        // together, and Held is already false.
        host.Pointer.Tap(new Vector2(100, 200)).Wait(1);
        host.Step();
        Assert.True(scene.Input.PointerDown);
        Assert.True(scene.Input.PointerUp);
        Assert.False(scene.Input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), scene.Input.PointerPosition);
        host.Step();
        Assert.False(scene.Input.PointerDown);
        Assert.False(scene.Input.PointerUp);
        Assert.Equal(1, scene.Input.PointerPressCount);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_keep_their_own_positions()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.Pointer.Press(new Vector2(10, 10)).Hold(1);
        host.RunFrames(2);
        // Queued directly on the input, release before press. That order leaves the pointer held
        // at the end and gives PointerPosition the press's value.
        scene.Input.QueuePointerRelease(new Vector2(20, 20));
        scene.Input.QueuePointerPress(new Vector2(300, 400));
        host.Step();
        Assert.True(scene.Input.PointerDown && scene.Input.PointerUp && scene.Input.PointerHeld);
        Assert.Equal(new Vector2(20, 20), scene.Input.PointerUpPosition);
        Assert.Equal(new Vector2(300, 400), scene.Input.PointerDownPosition);
        Assert.Equal(new Vector2(300, 400), scene.Input.PointerPosition);
    }

    [Fact]
    public void A_scripted_press_hold_drag_release_reaches_the_input_frame_by_frame()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.Pointer.Press(new Vector2(0, 0)).Hold(2).Drag(new Vector2(0, 0), new Vector2(0, 100), 4).Release(new Vector2(0, 100));
        var seen = new List<(bool Down, bool Held, bool Up, float Y)>();
        for (var i = 0; i < 9; i++)
        {
            host.Step();
            seen.Add((scene.Input.PointerDown, scene.Input.PointerHeld, scene.Input.PointerUp, scene.Input.PointerPosition.Y));
        }

        // Frame 0 presses, 1 and 2 hold, 3 to 6 drag in four steps of 25, 7 releases and 8 is
        // idle. Skip(1).Take(6) therefore covers the hold and the drag.
        Assert.True(seen[0].Down && seen[0].Held);
        Assert.All(seen.Skip(1).Take(6), s => Assert.True(s.Held && !s.Down));
        Assert.Equal(new[] { 25f, 50f, 75f, 100f }, seen.Skip(3).Take(4).Select(s => s.Y));
        Assert.True(seen[7].Up && !seen[7].Held);
        Assert.False(seen[8].Up);
    }
}
