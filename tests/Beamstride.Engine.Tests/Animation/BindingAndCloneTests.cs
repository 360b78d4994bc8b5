/*
 * Checks how an animator ties clip tracks to the bones of its own character and what it keeps when
 * it is cloned, switched off or given another controller. The tests build a small character, step
 * the scene by sixtieths and read the bones: a Marker clip shows as a fixed x offset of the hips,
 * a Clock clip as a y offset equal to the clip time in seconds. Clones share the controller, while
 * parameters, playback and bones belong to each animator. Templates are built detached and only
 * their clones are stepped.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tests.Animation;

public class BindingAndCloneTests
{
    [Theory]
    [InlineData("Hips", true)] // a bare name finds the bone below the "Model" wrapper
    [InlineData("Model/Hips", true)]
    [InlineData("Hips/Arm", true)]
    [InlineData("Model/Hips/Arm", true)]
    [InlineData("Other/Hips", false)]
    [InlineData("Tail", false)]
    public void Bones_are_found_by_path_or_by_the_end_of_their_path(string path, bool found)
    {
        var clip = new AnimationClip("Clip", 1f, loop: true);
        // Both the hips and the arm rest at z = 0, so whichever bone the path finds must stand at
        // exactly 0.5 after a step.
        clip.Bone(path).Move(z: Curve.Constant(0.5f));
        var world = new AnimWorld();
        var character = world.Character(TestClips.Controller(clip), out var animator);

        world.Step();

        Assert.Equal(found ? 1 : 0, animator.BoundBoneCount);
        // Looks the bone up with the same text as the clip's track, so a track that found no bone
        // must give null here too.
        var bone = animator.GetBone(path);
        Assert.Equal(found, bone is not null);
        if (bone is not null)
        {
            Assert.True(bone.IsChildOf(character.Transform));
            Assert.Equal(0.5f, bone.LocalPosition.Z, 5);
        }
    }

    [Fact]
    public void Clips_move_bones_from_their_rest_pose_and_leave_everything_else_alone()
    {
        var clip = new AnimationClip("Clip", 1f, loop: true);
        clip.Bone("Hips").Move(y: Curve.Constant(0.25f));
        clip.Bone("Arm").Rotate(z: Curve.Constant(30f)).Scale(y: Curve.Constant(2f));
        var world = new AnimWorld();
        var character = world.Character(TestClips.Controller(clip), out _);
        var hips = AnimWorld.Hips(character);
        var arm = AnimWorld.Arm(character);
        var head = hips.Find("Head")!;

        // Someone else owns what no clip moves: the hips' turn and scale, the arm's position, the head.
        hips.LocalRotation = Rotation.Euler(0f, 45f, 0f);
        hips.LocalScale = new Vector3(3f);
        head.LocalPosition = new Vector3(0f, 2f, 0f);
        world.Step(10);

        // After ten frames the hips stand at 1.25. Had the offset been added to the previous
        // frame's position, they would be at 1 + 10 × 0.25 = 3.5.
        Near.Equal(AnimWorld.HipsRest + new Vector3(0f, 0.25f, 0f), hips.LocalPosition);
        Near.Equal(Rotation.Euler(0f, 45f, 0f), hips.LocalRotation);
        Assert.Equal(new Vector3(3f), hips.LocalScale);
        Near.Equal(AnimWorld.ArmRest, arm.LocalPosition);
        Near.Equal(Rotation.Euler(0f, 0f, 30f), arm.LocalRotation);
        // Only y has a scale curve, so x and z stay at 1.
        Near.Equal(new Vector3(1f, 2f, 1f), arm.LocalScale);
        Assert.Equal(new Vector3(0f, 2f, 0f), head.LocalPosition);
    }

    [Fact]
    public void Changing_the_controller_puts_the_bones_back_to_rest()
    {
        var moving = TestClips.Controller(TestClips.Marker("A", 1f, armDegrees: 60f));
        var still = TestClips.Controller(TestClips.Clock("Other", 1f, loop: true));
        var world = new AnimWorld();
        var character = world.Character(moving, out var animator);
        world.Step(5);

        // No step follows before the checks, so the setter itself has to put the bones back and
        // bind the new clips.
        animator.Controller = still;

        Near.Equal(AnimWorld.HipsRest, AnimWorld.Hips(character).LocalPosition);
        Near.Equal(Quaternion.Identity, AnimWorld.Arm(character).LocalRotation);
        // The new controller's only clip moves the hips, so the arm is no longer a bound bone
        // although it still exists in the character.
        Assert.Null(animator.GetBone("Arm"));
        Assert.NotNull(animator.GetBone("Hips"));
    }

    [Fact]
    public void Late_update_sees_the_pose_of_the_same_frame()
    {
        var world = new AnimWorld();
        var character = world.Character(TestClips.Controller(TestClips.Clock("Clock", 10f, loop: true)), out _);
        var reader = character.AddComponent<PoseReader>();
        reader.bone = AnimWorld.Hips(character);

        world.Step(30);

        // 30 frames give 0.5 s and so an offset of 0.5. A pose one frame old would read 0.483,
        // well outside the tolerance.
        Near.Equal(0.5f, reader.lastOffset, 1e-3f);
    }

    [Fact]
    public void Clones_of_a_template_bind_their_own_bones_and_keep_their_own_parameters()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Marker("B", 2f));
        controller.AddTrigger("b").AddFloat("f");
        // With no blend time the jump is complete within one step; otherwise the hips could stand
        // between the two markers, 1 and 2.
        controller.AddAnyStateTransition(controller.FindState("B")!).OnTrigger("b").WithDuration(0f);
        var template = AnimWorld.BuildCharacter(controller, out _, detached: true);
        var world = new AnimWorld();

        var first = world.Scene.Instantiate(template);
        var second = world.Scene.Instantiate(template);
        var a1 = first.GetComponent<Animator>()!;
        var a2 = second.GetComponent<Animator>()!;
        // Only the first clone is touched, so any change in the second would mean that the two
        // share state.
        a1.SetTrigger("b");
        a1.SetFloat("f", 4f);
        world.Step();

        // The controller is the same object for both clones, so it cannot be where the parameter
        // values live.
        Assert.Same(controller, a2.Controller);
        Assert.True(a1.CurrentStateInfo.IsName("B"));
        Assert.True(a2.CurrentStateInfo.IsName("A"));
        Assert.Equal(0f, a2.GetFloat("f"));
        Assert.True(a1.GetBone("Hips")!.IsChildOf(first.Transform));
        Assert.True(a2.GetBone("Hips")!.IsChildOf(second.Transform));
        Near.Equal(2f, AnimWorld.HipsOffset(first).X);
        Near.Equal(1f, AnimWorld.HipsOffset(second).X);

        // The template itself was never played.
        Assert.Equal(AnimWorld.HipsRest, AnimWorld.Hips(template).LocalPosition);
    }

    [Fact]
    public void A_clone_of_a_live_character_goes_on_where_it_was_and_keeps_the_true_rest_pose()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Clock("Clock", 4f, loop: true));
        controller.AddTrigger("go").AddFloat("f");
        controller.AddAnyStateTransition(controller.FindState("Clock")!).OnTrigger("go").WithDuration(0f);
        var world = new AnimWorld();
        var original = world.Character(controller, out var animator);
        animator.SetTrigger("go");
        animator.SetFloat("f", 3f);
        // The trigger is set before stepping, so one of the 31 frames goes to the switch from "A"
        // and 30 count for the clock.
        world.Step(31); // half a second into "Clock": the hips stand 0.5 above rest

        var copy = world.Scene.Instantiate(original);
        var copied = copy.GetComponent<Animator>()!;
        Assert.True(copied.CurrentStateInfo.IsName("Clock"));
        Assert.Equal(3f, copied.GetFloat("f"));

        world.Step(30);
        Assert.Equal(AnimWorld.Hips(original).LocalPosition, AnimWorld.Hips(copy).LocalPosition);
        // The clock has gone from 0.5 to 1 s. A copy that took the raised hips it was cloned with
        // for the rest pose would show 1.5 here.
        Near.Equal(1f, AnimWorld.HipsOffset(copy).Y, 1e-3f);

        // From now on each goes its own way.
        copied.SetFloat("f", 5f);
        copied.Play("A");
        world.Step();
        Assert.Equal(3f, animator.GetFloat("f"));
        Assert.True(animator.CurrentStateInfo.IsName("Clock"));
        // "A" holds x at 1, which shows that the copy left the clock while the original stayed on
        // it.
        Near.Equal(1f, AnimWorld.HipsOffset(copy).X);
    }

    [Fact]
    public void An_inactive_character_is_not_stepped_and_resumes_where_it_stopped()
    {
        var world = new AnimWorld();
        var character = world.Character(TestClips.Controller(TestClips.Clock("Clock", 10f, loop: true)), out var animator);
        var system = world.Scene.GetSystem<AnimationSystem>()!;
        world.Step(30);
        // The system counts the animators it steps: the character leaves the count when it is made
        // inactive.
        Assert.Equal(1, system.Count);

        character.SetActive(false);
        world.Step(30);
        Assert.Equal(0, system.Count);
        character.SetActive(true);
        world.Step(30);

        // Only the two active stretches count: 30 + 30 frames make 1 s, where running on while
        // inactive would give 1.5 s. Of a 10 s clip that is 0.1 in normalized time.
        Near.Equal(1f, AnimWorld.HipsOffset(character).Y, 1e-3f);
        Near.Equal(0.1f, animator.CurrentStateInfo.NormalizedTime, 1e-4f);
    }

    [Fact]
    public void Unknown_names_are_ignored_and_each_is_logged_once_per_controller()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f));
        controller.AddFloat("speed");
        var world = new AnimWorld();
        world.Character(controller, out var first);
        world.Character(controller, out var second);

        // Three rounds of four calls make twelve bad requests, to be logged as three warnings. Two
        // animators ask for "Jump", so a record kept per animator would log it twice.
        for (var i = 0; i < 3; i++)
        {
            first.SetTrigger("Jump");
            second.SetTrigger("Jump");
            first.SetInteger("speed", 2); // a float, not an int
            second.Play("Fly");
        }

        world.Step();

        Assert.True(first.CurrentStateInfo.IsName("A"));
        // A name that exists with another type is refused like an unknown one: the float keeps its
        // default and is not set to 2.
        Assert.Equal(0f, first.GetFloat("speed"));
        Assert.Equal(0, world.Scene.ExceptionCount);
        var warnings = world.Scene.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Jump'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'speed'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'Fly'", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_and_jumps_set_on_a_template_carry_into_its_clones()
    {
        var controller = TestClips.Controller(TestClips.Marker("A", 1f), TestClips.Clock("Clock", 2f, loop: true));
        controller.AddInt("level");
        var template = AnimWorld.BuildCharacter(controller, out var onTemplate, detached: true);
        onTemplate.SetInteger("level", 4);
        // The start is a fraction of the clip's length: 0.5 of 2 s is 1 s.
        onTemplate.Play("Clock", 0, 0.5f);
        var world = new AnimWorld();

        var character = world.Scene.Instantiate(template);
        var animator = character.GetComponent<Animator>()!;
        world.Step();

        // The template takes the parameter and the jump without being bound to bones; both take
        // effect in the clone.
        Assert.False(onTemplate.IsBound);
        Assert.Equal(4, animator.GetInteger("level"));
        // The clone starts at 1 s and its first step adds one frame, giving about 1.017.
        Near.Equal(1f + AnimWorld.Frame, AnimWorld.HipsOffset(character).Y, 1e-3f);
    }

    private sealed class PoseReader : Behaviour
    {
        public Transform? bone;
        public float lastOffset;

        /// <summary>
        /// Reads the hips after the animator has written them in the same step, and takes off their
        /// rest height so that the result is the clip time. The bone must be assigned before the
        /// first step.
        /// </summary>
        protected override void LateUpdate() => lastOffset = bone!.LocalPosition.Y - AnimWorld.HipsRest.Y;
    }
}
