/*
 * Measures the managed memory that twenty animated characters allocate over 300 frames and
 * requires it to be zero. One shared controller drives them all; a local function changes their
 * parameters and steps the world, first for 200 unmeasured frames and then for the measured ones.
 * The event logs must be sized before stepping starts, and they later prove that events really
 * fired.
 */
using Beamstride.Engine.Animation;

namespace Beamstride.Engine.Tests.Animation;

public class FrameAllocationTests
{
    [Fact]
    public void Animating_a_crowd_allocates_nothing_per_frame()
    {
        // Blends, one-shot states, cross-fades, events and parameter changes all in play.
        var forward = TestClips.Clock("F", 1f, loop: true);
        forward.Bone("Arm").Rotate(x: Curve.Sine(30f, 1f), z: Curve.LoopKeys(1f, Key.Smooth(0f, 0f), Key.Smooth(0.5f, 10f)));
        forward.AddEvent(0.25f, "Step", 1).AddEvent(0.75f, "Step", 2);
        var right = TestClips.Marker("R", 2f, armDegrees: 20f);
        var tree = new BlendTree2D("Run", "X", "Z").Add(forward, 0f, 1f).Add(right, 1f, 0f);
        var controller = new AnimatorController("Crowd").AddFloat("X").AddFloat("Z", 1f).AddTrigger("Hop").AddTrigger("Run");
        var run = controller.AddState("Run", tree);
        var hop = controller.AddState("Hop", TestClips.Clock("Hop", 0.3f, loop: false));
        controller.AddAnyStateTransition(hop).OnTrigger("Hop").WithDuration(0.1f);
        controller.AddAnyStateTransition(run).OnTrigger("Run").WithDuration(0.1f);
        hop.AddTransition(run).AtExitTime(1f).WithDuration(0.1f);

        var world = new AnimWorld();
        var animators = new Animator[20];
        for (var i = 0; i < animators.Length; i++)
        {
            // Reserved up front, because a list that grew during the measured frames would count
            // as an allocation.
            world.Character(controller, out animators[i]).AddComponent<EventLog>().received.Capacity = 4096;
        }

        void Frame(int frame)
        {
            for (var i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                a.SetFloat("X", MathF.Sin(frame * 0.05f + i));
                a.SetFloat("Z", MathF.Cos(frame * 0.05f + i));
                // The offset by index spreads the hops over different frames. Each animator hops
                // once in 50 frames, so six times while measured.
                if ((frame + i) % 50 == 0)
                {
                    a.SetTrigger("Hop");
                }
            }

            world.Step();
        }

        // Every animator hops four times here, so one-time costs such as first-use buffers and JIT
        // work fall before the measurement.
        for (var f = 0; f < 200; f++)
        {
            Frame(f);
        }

        // This counter covers the current thread only, so work done on other threads would not
        // show up in the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 200; f < 500; f++)
        {
            Frame(f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.True(animators[0].GetComponent<EventLog>()!.received.Count > 3);
    }
}
