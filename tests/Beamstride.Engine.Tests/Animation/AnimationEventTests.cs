/*
 * Checks when clip events reach receivers: once per pass, in playback order, and no further once a
 * receiver changes the state. Each test builds a clip with timed events, puts it on a character in
 * a started scene, steps fixed frames and compares what the receivers wrote down. Receivers must
 * be added before the first step, or the event at time 0 would pass unseen.
 */
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>A one-second clip with "Step" 1 at its start and "Step" 2 half-way.</summary>
    private static AnimatorController Stepping(bool loop)
    {
        var clip = TestClips.Clock("Walk", 1f, loop);
        // The later event is added first, so the order seen by the tests comes from the event
        // times and not from the order of adding.
        clip.AddEvent(0.5f, "Step", 2).AddEvent(0f, "Step", 1);
        return TestClips.Controller(clip);
    }

    /// <summary>
    /// The log sits on the animator's own object, since receivers on child objects get nothing.
    /// </summary>
    private static (AnimWorld World, Animator Animator, EventLog Log) Make(AnimatorController controller)
    {
        var world = new AnimWorld();
        var character = world.Character(controller, out var animator);
        var log = character.AddComponent<EventLog>();
        return (world, animator, log);
    }

    // Total played time: 1/60 × 170 = 2.83 s, 0.3 × 9 = 2.7 s, 0.3 × 3 at speed 3 = 2.7 s,
    // 0.3 × 1 at speed 8 = 2.4 s (one frame across more than two passes).
    [Theory]
    [InlineData(1f / 60f, 170, 1f, 3, 3)]
    [InlineData(0.3f, 9, 1f, 3, 3)]
    [InlineData(0.3f, 3, 3f, 3, 3)]
    [InlineData(0.3f, 1, 8f, 3, 2)]
    public void Looping_events_fire_once_per_pass_even_when_frames_skip_over_them(float frameSeconds, int frames, float speed, int starts, int halves)
    {
        var (world, animator, log) = Make(Stepping(loop: true));
        animator.Speed = speed;

        world.Step(frames, frameSeconds);

        // Starts fall at 0, 1 and 2 s and halves at 0.5, 1.5 and 2.5 s, so 2.4 s of play reaches
        // three starts but only two halves.
        Assert.Equal(starts, log.Count("Step", 1));
        Assert.Equal(halves, log.Count("Step", 2));

        // Always in playback order: 1, 2, 1, 2, …
        for (var i = 0; i < log.received.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? 1 : 2, log.received[i].Value);
        }
    }

    [Fact]
    public void One_shot_events_fire_once_including_one_at_the_very_end()
    {
        var clip = TestClips.Clock("Once", 1f, loop: false);
        clip.AddEvent(0.5f, "Mid").AddEvent(1f, "End", 7);
        var (world, _, log) = Make(TestClips.Controller(clip));

        // 29 frames end at 0.483 s, just short of "Mid"; two more end at 0.517 s, just past it.
        world.Step(29);
        Assert.Empty(log.received);
        world.Step(2);
        Assert.Equal(new[] { ("Mid", 0) }, log.received);

        // Three more seconds run far beyond the end of the clip, so a repeated "End" would show up
        // here.
        world.Step(180);
        Assert.Equal(new[] { ("Mid", 0), ("End", 7) }, log.received);
    }

    [Fact]
    public void Playing_a_state_again_raises_its_events_again()
    {
        var (world, animator, log) = Make(Stepping(loop: false));

        world.Step(120);
        // The start is a fraction of the clip, here also 0.25 s, so the event at 0 lies behind it
        // and stays silent.
        animator.Play("Walk", 0, 0.25f);
        world.Step(120);

        // Before the jump both; after it (from 0.25 on) only the half-way one.
        Assert.Equal(new[] { ("Step", 1), ("Step", 2), ("Step", 2) }, log.received);
    }

    [Fact]
    public void Only_running_receivers_on_the_animators_object_get_events_and_a_faulty_one_does_not_stop_the_rest()
    {
        var world = new AnimWorld();
        var character = world.Character(Stepping(loop: true), out _);
        var faulty = character.AddComponent<EventLog>();
        // EventLog records an event before it throws, so the faulty receiver also counts three,
        // and the scene counts one exception for each.
        faulty.throwOnEvent = true;
        var healthy = character.AddComponent<EventLog>();
        var disabled = character.AddComponent<EventLog>();
        disabled.Enabled = false;
        var onChild = AnimWorld.Hips(character).GameObject.AddComponent<EventLog>();

        world.Step(80); // 1.33 s: events at 0, 0.5 and 1 s

        Assert.Equal(3, faulty.received.Count);
        Assert.Equal(3, healthy.received.Count);
        Assert.Empty(disabled.received);
        Assert.Empty(onChild.received);
        Assert.Equal(3, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_receiver_that_jumps_to_another_state_is_not_sent_the_rest_of_the_frames_events()
    {
        var world = new AnimWorld();
        var walk = TestClips.Clock("Walk", 1f, loop: true);
        walk.AddEvent(0.25f, "Step", 1).AddEvent(0.5f, "Step", 2);
        var rest = TestClips.Marker("Rest", 1f);
        var controller = TestClips.Controller(walk, rest);
        var character = world.Character(controller, out var animator);
        var jumper = character.AddComponent<JumpOnEvent>();
        jumper.animator = animator;

        // One frame of two thirds of the clip covers both events; the first one sends the character to "Rest".
        animator.Speed = 2f;
        world.Step(1, 1f / 3f);

        // A second call would mean that the event at 0.5 still arrived after the jump.
        Assert.Equal(1, jumper.calls);
        Assert.True(animator.CurrentStateInfo.IsName("Rest"));
    }

    private sealed class JumpOnEvent : Behaviour, IAnimationEventReceiver
    {
        public Animator? animator;
        public int calls;

        public void OnAnimationEvent(AnimationEvent animationEvent)
        {
            calls++;
            // Changes the state from inside the callback, while the animator still has an event of
            // the same frame left to deliver.
            animator!.Play("Rest");
        }
    }
}
