/*
 * Checks how CharAnimator turns animation requests into states of an Animator, and how
 * AnimationEventController turns a boss's footsteps into sound, dust and camera shake.
 * AnimationTests builds characters with Character, sends requests with Ask and reads the state the
 * animator reached after some steps; Gated supplies a controller in which a trigger can stay
 * pending. BossFootstepTests builds a boss with two feet, calls Step inside a frame or lets a clip
 * event call it, and finds the dust by its tag.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.Gameplay;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

public sealed class AnimationTests
{
    /// <summary>
    /// The Animator sits on a child and has its controller before CharAnimator is added, so the
    /// step at the end can set the character up with a complete model below it.
    /// </summary>
    private static CharAnimator Character(PlayerWorld w, AnimatorController controller)
    {
        w.Scene.MakeCurrent();
        var root = new GameObject("Character");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<Animator>().Controller = controller;
        var character = root.AddComponent<CharAnimator>();
        w.Step();
        return character;
    }

    /// <summary>
    /// "Running" from the start state waits for an exit time far away, so it stays remembered;
    /// from "Idle" it is taken at once. Only a reset keeps a late "Running" from firing out of turn.
    /// </summary>
    private static AnimatorController Gated()
    {
        var controller = new AnimatorController("Gated");
        controller.AddFloat("X").AddFloat("Z").AddTrigger("Idle").AddTrigger("Running");
        // The clip lasts ten seconds, so the exit time of 0.9 set below is nine seconds away, far
        // beyond the few frames the test runs.
        var start = controller.AddState("Start", new AnimationClip("Start", 10f, true));
        controller.DefaultState = start;
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var run = controller.AddState("Running", new AnimationClip("Running", 1f, true));
        start.AddTransition(run).OnTrigger("Running").AtExitTime(0.9f).WithDuration(0f);
        // No exit time here, so the idle request leaves the start state at once, even while a
        // "Running" trigger is still waiting.
        start.AddTransition(idle).OnTrigger("Idle").WithDuration(0f);
        idle.AddTransition(run).OnTrigger("Running").WithDuration(0f);
        run.AddTransition(idle).OnTrigger("Idle").WithDuration(0f);
        return controller;
    }

    /// <summary>
    /// Fixes the arguments these tests do not vary. The last one, false here, is the randomised
    /// start that its own test passes as true.
    /// </summary>
    private static void Ask(CharAnimator character, AnimationType type, bool interrupt = false) =>
        character.SetAnimation(type, -1, true, interrupt, false);

    [Fact]
    public void Asking_for_the_run_every_frame_fires_its_trigger_once()
    {
        var w = new PlayerWorld();
        var character = Character(w, TestControllers.Plain());

        // 120 frames are two seconds. A normalised time near 0.2 then means one unbroken run
        // through a ten second clip, whereas a trigger fired each frame would hold it near 0.
        for (var i = 0; i < 120; i++)
        {
            Ask(character, AnimationType.Run);
            w.Step();
        }

        var state = character.animator!.CurrentStateInfo;
        Assert.True(state.IsName("Running"), state.ToString());

        // The state restarts whenever its trigger fires: two seconds in, it fired only at the start.
        Assert.InRange(state.NormalizedTime, 0.18f, 0.21f);
    }

    [Fact]
    public void Switching_to_idle_resets_a_run_trigger_not_taken_yet()
    {
        var w = new PlayerWorld();
        var character = Character(w, Gated());

        Ask(character, AnimationType.Run);
        w.Step();
        Ask(character, AnimationType.Idle);
        // Long enough for a leftover "Running" trigger to be taken from "Idle", so ending in
        // "Idle" proves that the request cleared it.
        w.Step(20);

        Assert.Equal(AnimationType.Idle, character.currentAnimationType);
        Assert.True(character.animator!.CurrentStateInfo.IsName("Idle"), character.animator.CurrentStateInfo.ToString());
    }

    [Fact]
    public void A_non_interruptable_animation_holds_until_a_request_interrupts_it()
    {
        var w = new PlayerWorld();
        var character = Character(w, TestControllers.Plain());
        var death = character.animations[AnimationType.Death];
        // Set on this character's own entry before the request, so that the idle request which
        // follows is dropped and leaves both the recorded type and the state alone.
        death.isNoninterruptable = true;

        Ask(character, AnimationType.Death);
        w.Step();
        Ask(character, AnimationType.Idle);
        w.Step();

        Assert.Equal(AnimationType.Death, character.currentAnimationType);
        Assert.True(character.animator!.CurrentStateInfo.IsName(death.animName));

        // The same request gets through when it asks to interrupt, so the hold binds only ordinary
        // requests.
        Ask(character, AnimationType.Idle, interrupt: true);
        w.Step();

        Assert.Equal(AnimationType.Idle, character.currentAnimationType);
        Assert.True(character.animator.CurrentStateInfo.IsName("Idle"));
    }

    [Fact]
    public void A_model_that_asks_to_be_reset_fires_again_on_a_repeated_request()
    {
        var w = new PlayerWorld();
        var character = Character(w, TestControllers.Plain());
        character.animations[AnimationType.Run].shouldResetWhenTriggeredAgain = true;

        for (var i = 0; i < 60; i++)
        {
            Ask(character, AnimationType.Run);
            w.Step();
        }

        // The state restarts with each request, so after a full second it is still at its
        // beginning, where an unbroken run would be at about 0.1.
        Assert.InRange(character.animator!.CurrentStateInfo.NormalizedTime, 0f, 0.05f);
    }

    [Fact]
    public void A_randomised_request_jumps_straight_into_its_state()
    {
        var w = new PlayerWorld();
        var character = Character(w, TestControllers.Plain());

        // The final argument asks for the randomised start; a single step later the animator must
        // already be in the drawn dance state.
        character.SetAnimation(AnimationType.Dance, -1, true, false, true);
        w.Step();

        var state = character.animator!.CurrentStateInfo;
        Assert.True(state.IsName(character.animations[AnimationType.Dance].animName), state.ToString());
    }

    [Theory]
    [InlineData(AnimationType.Zw, "Zw", 3)]
    [InlineData(AnimationType.Za, "Za", 3)]
    [InlineData(AnimationType.Death, "Death", 4)]
    [InlineData(AnimationType.Dance, "Dance", 4)]
    public void Each_character_draws_its_variants_once_and_a_crowd_does_not_move_in_step(AnimationType type, string prefix, int variants)
    {
        // All twelve characters share one scene, so different names must come from separate draws
        // and not from different seeds.
        var w = new PlayerWorld();
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            var character = Character(w, TestControllers.Plain());
            var name = character.animations[type].animName;
            Assert.StartsWith(prefix, name);
            // The name is the prefix followed by a number from 1 to the count of variants: "Zw2"
            // leaves 2, which lies within 1 to 3.
            Assert.InRange(int.Parse(name[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture), 1, variants);
            seen.Add(name);

            Ask(character, type);
            w.Step();
            Assert.True(character.animator!.CurrentStateInfo.IsName(name));
            // Asked again after playing, because the variant is drawn once per character and must
            // not change with a request.
            Assert.Equal(name, character.animations[type].animName);
        }

        Assert.True(seen.Count > 1, "twelve characters all drew the same variant");
    }

    /// <summary>
    /// Joins the four drawn names into one string, so that whole sets can be compared and counted
    /// as plain values.
    /// </summary>
    private static string Variants(CharAnimator character) => string.Join(
        " ",
        character.animations[AnimationType.Zw].animName,
        character.animations[AnimationType.Za].animName,
        character.animations[AnimationType.Death].animName,
        character.animations[AnimationType.Dance].animName);

    /// <summary>
    /// Builds a whole new world for each seed, so nothing carries over between the two rounds
    /// compared in the test below.
    /// </summary>
    private static string FirstPlayerVariants(int seed)
    {
        var world = new GameplayWorld(seed: seed);
        world.StartAndBuild();
        return Variants(world.Gameplay.animator!);
    }

    [Fact]
    public void The_first_player_draws_its_variants_from_the_scene_seed()
    {
        int[] seeds = [1, 2, 3, 4, 5, 6];
        var sets = Array.ConvertAll(seeds, FirstPlayerVariants);

        // Each seed must give the same set on a second run. The next check guards against a pass
        // in which the seed has no effect at all.
        Assert.Equal(sets, Array.ConvertAll(seeds, FirstPlayerVariants));
        Assert.True(sets.Distinct().Count() > 1, $"seeds 1 to 6 all gave the first player {sets[0]}");
    }

    [Fact]
    public void Drawing_variants_leaves_the_scene_main_random_stream_where_it_was()
    {
        var w = new PlayerWorld();
        // Setting characters up must not draw from this stream, or the number of characters would
        // shift the other random results of a seeded scene.
        var draws = w.Scene.Random.DrawCount;

        for (var i = 0; i < 5; i++)
        {
            w.Scene.MakeCurrent();
            new GameObject("Character").AddComponent<CharAnimator>().SetUp();
        }

        Assert.Equal(draws, w.Scene.Random.DrawCount);
    }

    [Fact]
    public void Without_a_controller_requests_are_still_recorded()
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        // There is no model and no Animator here, so the request can only be recorded; it must
        // neither throw nor be lost.
        var character = new GameObject("Bare").AddComponent<CharAnimator>();
        w.Step();

        Ask(character, AnimationType.Death);

        Assert.Null(character.animator);
        Assert.Equal(AnimationType.Death, character.currentAnimationType);
    }
}

public sealed class BossFootstepTests
{
    /// <summary>
    /// The boss stands at (4, 0, 6) with its feet one unit to either side, so the left foot is at x
    /// 3 and the right at x 5.
    /// </summary>
    private static (PlayerWorld W, AnimationEventController Feet) Boss(bool isBoss)
    {
        var w = new PlayerWorld();
        // The copies are found by this tag, so the prefab has to carry it before the first step
        // makes one.
        w.Gameplay.prefabs["Poof"].Tag = "Poof";
        w.Scene.MakeCurrent();
        var boss = new GameObject("Boss");
        boss.Transform.Position = new Vector3(4f, 0f, 6f);
        var left = new GameObject("LeftFoot");
        left.Transform.SetParent(boss.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var right = new GameObject("RightFoot");
        right.Transform.SetParent(boss.Transform, false);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var feet = boss.AddComponent<AnimationEventController>();
        feet.leftF = left;
        feet.rightF = right;
        feet.isBoss = isBoss;
        w.Step();
        return (w, feet);
    }

    /// <summary>
    /// Dust that has settled is no longer found, although the object lives on and is used again for
    /// a later step.
    /// </summary>
    private static List<GameObject> Dust(PlayerWorld w) => w.Scene.FindGameObjectsWithTag("Poof");

    /// <summary>
    /// Foot 1 is the left one; 2 and also 0 land on the right, at x 5.
    /// </summary>
    [Theory]
    [InlineData(1, 3f)]
    [InlineData(2, 5f)]
    [InlineData(0, 5f)]
    public void A_boss_step_thuds_puffs_dust_under_its_foot_and_shakes_the_camera(int foot, float dustX)
    {
        var (w, feet) = Boss(isBoss: true);

        // Runs the step inside a frame, as an animation event would, and not between two frames.
        w.World.InNextFrame(() => feet.Step(foot));

        var step = Assert.Single(w.World.Audio.Calls, c => c.Kind == AudioCallKind.Play && c.ClipName == "GiantStep");
        Assert.InRange(step.Pitch, 0.5f, 0.6f);
        var dust = Assert.Single(Dust(w));
        Assert.Equal(new Vector3(dustX, 0f, 6f), dust.Transform.Position);
        Assert.Equal(Quaternion.Identity, dust.Transform.Rotation);
        Assert.Equal(0.08f, w.World.MainVcam.Noise.FrequencyGain, 4);

        w.World.Run(0.2f);
        Assert.True(w.World.MainVcam.Noise.AmplitudeGain > 1f, "the shake rises towards its power of 4");

        // 0.2 + 1.7 is 1.9 seconds, when the dust is still there. Another 0.2 makes 2.1, so it
        // lasts about two seconds.
        w.World.Run(1.7f);
        Assert.Single(Dust(w));
        w.World.Run(0.2f);
        Assert.Empty(Dust(w));
    }

    [Fact]
    public void Steps_reach_it_from_the_clip_events_of_its_animator()
    {
        var (w, feet) = Boss(isBoss: true);
        // Two events share one moment, and only "Step" may make the thud, so exactly one
        // "GiantStep" is expected.
        var clip = new AnimationClip("Stomp", 1f, true).AddEvent(0.5f, "Step", 1).AddEvent(0.5f, "Blink", 1);
        var controller = new AnimatorController("Boss");
        controller.DefaultState = controller.AddState("Stomp", clip);
        feet.GameObject.AddComponent<Animator>().Controller = controller;

        // 0.8 seconds pass the events at 0.5 once and end before the looping clip comes round at
        // 1.
        w.World.Run(0.8f);

        Assert.Equal(1, w.Played("GiantStep"));
        Assert.Equal(new Vector3(3f, 0f, 6f), Assert.Single(Dust(w)).Transform.Position);
    }

    [Fact]
    public void Settled_dust_rises_again_under_the_next_step_where_that_foot_lands()
    {
        var (w, feet) = Boss(isBoss: true);
        w.World.InNextFrame(() => feet.Step(1));
        var first = Assert.Single(Dust(w));
        w.World.Run(2.1f);
        Assert.Empty(Dust(w));

        // The boss moves while the dust is hidden. Its right foot is now at -2 + 1 = -1, so dust
        // reused without being placed anew would show up at the old spot.
        feet.Transform.Position = new Vector3(-2f, 0f, 9f);
        w.World.InNextFrame(() => feet.Step(2));

        var again = Assert.Single(Dust(w));
        // The same object must come back, without a parent, so that it stays where the foot landed
        // when the boss walks on.
        Assert.Same(first, again);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 0f, 9f), again.Transform.Position);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        // The reused dust gets its full two seconds again, counted from this step.
        w.World.Run(1.9f);
        Assert.Single(Dust(w));
        w.World.Run(0.2f);
        Assert.Empty(Dust(w));
    }

    [Fact]
    public void Footsteps_of_anyone_but_a_boss_do_nothing()
    {
        var (w, feet) = Boss(isBoss: false);
        // Read before the step, because the camera may have a resting shake of its own; the test
        // asks for no change, not for zero.
        var amplitude = w.World.MainVcam.Noise.AmplitudeGain;

        w.World.InNextFrame(() => feet.Step(1));
        w.World.Run(0.2f);

        Assert.Equal(0, w.Played("GiantStep"));
        Assert.Empty(Dust(w));
        Assert.Equal(amplitude, w.World.MainVcam.Noise.AmplitudeGain);
    }
}
