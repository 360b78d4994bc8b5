/*
 * Measures that switching a small tree of objects off and on, with a scene step after each switch,
 * allocates no managed memory once warmed up.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

public class ActivationAllocationTests
{
    private sealed class Idle : Behaviour
    {
    }

    [Fact]
    public void Switching_a_pooled_object_with_children_off_and_on_allocates_nothing()
    {
        // Pools park their spares switched off; a fight switches them back on many times a second.
        var scene = new Scene();
        var spare = new GameObject("spare");
        spare.AddComponent<Idle>();
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("child " + i);
            child.Transform.SetParent(spare.Transform);
            child.AddComponent<Idle>();
        }

        scene.Start();
        void Cycle()
        {
            spare.SetActive(false);
            scene.Step(Frames.Sixtieth);
            spare.SetActive(true);
            scene.Step(Frames.Sixtieth);
        }

        // Warm-up: first-time costs such as list growth and compilation fall outside the measured
        // span.
        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }

        // Counts this thread alone, so tests running beside this one cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Cycle();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the cycles really ended with the children switched on again.
        Assert.True(spare.Transform.Children[2].GameObject.ActiveInHierarchy);
    }
}
