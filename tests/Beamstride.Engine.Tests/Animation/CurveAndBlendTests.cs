/*
 * Checks keyframe and sine curves, the weights of a two-parameter blend tree, and the rules a
 * controller must meet to compile. The curve tests sample a curve directly; the weight test calls
 * the tree without an animator, and the blend state test then runs such a tree through a stepped
 * world. Directions builds the tree for the weight cases, while Two gives most broken controllers
 * a sound pair of states. Compile is the turning point: it rejects faulty controllers, and
 * afterwards the controller and its clip refuse edits.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Animation;

public class CurveAndBlendTests
{
    [Fact]
    public void Smooth_keys_pass_through_every_key_and_never_swing_past_them()
    {
        // The spacing is uneven on purpose of the check: slopes of 1, then 0.4, then about -1.47
        // meet at the keys, so tangents that ignored their neighbours could carry the curve above
        // 1.2 or make it dip on the way up.
        var curve = Curve.Keys(Key.Smooth(0f, 0f), Key.Smooth(1f, 1f), Key.Smooth(1.5f, 1.2f), Key.Smooth(3f, -1f));

        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(1.2f, curve.Evaluate(1.5f), 5);
        Assert.Equal(-1f, curve.Evaluate(3f), 5);

        // Between keys the curve stays within them: rising to the peak, falling after it.
        var previous = curve.Evaluate(0f);
        for (var t = 0.01f; t <= 3f; t += 0.01f)
        {
            var v = curve.Evaluate(t);
            Assert.InRange(v, -1f - 1e-4f, 1.2f + 1e-4f);
            // Samples from 1.5 to 1.51 get only the range check, because the step across the peak
            // compares a value after it with one before it, and either may be the larger.
            if (t < 1.5f)
            {
                Assert.True(v >= previous - 1e-5f, $"dips at {t}");
            }
            else if (t > 1.51f)
            {
                Assert.True(v <= previous + 1e-5f, $"rises at {t}");
            }

            previous = v;
        }

        // Held outside the keys.
        Assert.Equal(0f, curve.Evaluate(-2f));
        Assert.Equal(-1f, curve.Evaluate(9f), 5);
    }

    [Theory]
    [InlineData(KeyShape.Linear, Ease.Linear, 5f)]
    [InlineData(KeyShape.Step, Ease.Linear, 0f)]
    [InlineData(KeyShape.Eased, Ease.InQuad, 2.5f)]
    [InlineData(KeyShape.Eased, Ease.OutQuad, 7.5f)]
    [InlineData(KeyShape.Smooth, Ease.Linear, 5f)]
    public void Each_key_shape_sets_how_the_curve_arrives(KeyShape shape, Ease ease, float atHalf)
    {
        // The second key's shape governs the segment that ends at it. Time 1 is half-way through
        // the two seconds, so InQuad gives 0.5² × 10 = 2.5, OutQuad gives (1 - 0.5²) × 10 = 7.5,
        // and Step still holds the first key's 0 until time 2.
        var curve = Curve.Keys(Key.Smooth(0f, 0f), new Key(2f, 10f, shape, ease));

        Assert.Equal(atHalf, curve.Evaluate(1f), 4);
        Assert.Equal(10f, curve.Evaluate(2f), 4);
    }

    [Fact]
    public void Looping_keys_repeat_and_run_smoothly_round_the_end()
    {
        // The first and last keys share the value 0, so the curve has no jump where time 2 wraps
        // to time 0.
        var curve = Curve.LoopKeys(2f, Key.Smooth(0f, 0f), Key.Smooth(0.5f, 1f), Key.Smooth(1.5f, -1f), Key.Smooth(2f, 0f));

        // 4.3 is two whole loops past 0.3, and -0.1 wraps backwards to 1.9, so negative times must
        // fold into the loop as well.
        Assert.Equal(curve.Evaluate(0.3f), curve.Evaluate(4.3f), 4);
        Assert.Equal(curve.Evaluate(1.9f), curve.Evaluate(-0.1f), 4);

        // Across the wrap the curve keeps going (here rising through zero) rather than kinking flat.
        var before = curve.Evaluate(1.99f);
        var after = curve.Evaluate(2.01f);
        Assert.True(before < 0f && after > 0f, $"{before} → {after}");
        // The rise over the last 0.01 s must match the rise over the first 0.01 s of the next pass
        // to two decimals; a tangent flattened on one side of the wrap would make them differ.
        Assert.Equal(after - curve.Evaluate(2f), curve.Evaluate(2f) - before, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 2f)]
    [InlineData(3f, 0f, -2f)]
    [InlineData(0f, 0.25f, 2f)]
    [InlineData(1f, 0.25f, 0f)]
    public void Sine_swings_have_an_amplitude_period_and_phase_in_cycles(float time, float phase, float expected)
    {
        // With amplitude 2 and period 4, time 1 is a quarter cycle and gives 2, while time 3 is
        // three quarters and gives -2. A phase of 0.25 adds a quarter cycle: time 0 then gives 2,
        // and time 1 reaches half a cycle and gives 0.
        var curve = Curve.Sine(2f, 4f, phase);

        Assert.Equal(expected, curve.Evaluate(time), 4);
        // 4000 s is exactly 1000 periods, so a long-running clock must still land on the same
        // value, here to three decimals.
        Assert.Equal(curve.Evaluate(time), curve.Evaluate(time + 4000f), 3);
    }

    /// <summary>
    /// The order of the Add calls fixes the index of each weight. The centre clip goes in last so
    /// that the four directions keep the same indices with or without it.
    /// </summary>
    private static BlendTree2D Directions(bool withCentre)
    {
        var tree = new BlendTree2D("Run", "X", "Z");
        tree.Add(new AnimationClip("F", 1f, true), 0f, 1f)
            .Add(new AnimationClip("B", 1f, true), 0f, -1f)
            .Add(new AnimationClip("R", 1f, true), 1f, 0f)
            .Add(new AnimationClip("L", 1f, true), -1f, 0f);
        if (withCentre)
        {
            tree.Add(new AnimationClip("C", 1f, true), 0f, 0f);
        }

        return tree;
    }

    // Weights in the order F, B, R, L, C.
    [Theory]
    [InlineData(false, 0f, 1f, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(false, 1f, 0f, new[] { 0f, 0f, 1f, 0f })]
    [InlineData(false, 0f, -1f, new[] { 0f, 1f, 0f, 0f })]
    [InlineData(false, -1f, 0f, new[] { 0f, 0f, 0f, 1f })]
    [InlineData(false, 0.70710677f, 0.70710677f, new[] { 0.5f, 0f, 0.5f, 0f })]
    [InlineData(false, -0.70710677f, -0.70710677f, new[] { 0f, 0.5f, 0f, 0.5f })]
    [InlineData(false, 0.5f, -0.8660254f, new[] { 0f, 2f / 3f, 1f / 3f, 0f })] // 30° from back towards right
    [InlineData(false, 0f, 0.2f, new[] { 1f, 0f, 0f, 0f })] // without a centre clip only the direction counts
    [InlineData(false, 0f, 0f, new[] { 0.25f, 0.25f, 0.25f, 0.25f })]
    [InlineData(true, 0f, 0.5f, new[] { 0.5f, 0f, 0f, 0f, 0.5f })]
    [InlineData(true, 0f, 0f, new[] { 0f, 0f, 0f, 0f, 1f })]
    [InlineData(true, 2f, 0f, new[] { 0f, 0f, 1f, 0f, 0f })]
    public void Directional_blend_weights_follow_the_angle_and_the_centre_takes_the_rest(bool withCentre, float x, float z, float[] expected)
    {
        var tree = Directions(withCentre);
        var weights = new float[tree.Clips.Count];

        // The weights are written into the caller's array, one slot per clip. With a centre clip,
        // distance counts too: (0, 0.5) gives half forward and half centre, while (2, 0) lies
        // beyond the clip at distance 1 and gives right everything. With no centre and no
        // direction, the four clips share equally.
        tree.ComputeWeights(x, z, weights);

        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], weights[i], 4);
        }

        Assert.Equal(1f, weights.Sum(), 4);
    }

    /// <summary>
    /// Runs the weights through a real animator, so that pose mixing and the shared playback time
    /// are checked together.
    /// </summary>
    [Fact]
    public void A_blend_state_mixes_its_clips_by_the_parameters_and_keeps_them_in_step()
    {
        // Forward moves the hips along x and lasts 1 s; right moves them along z and lasts 2 s.
        var forward = new AnimationClip("F", 1f, true);
        forward.Bone("Hips").Move(x: Curve.Constant(1f));
        forward.Bone("Arm").Rotate(x: Curve.Constant(-40f));
        var right = new AnimationClip("R", 2f, true);
        right.Bone("Hips").Move(z: Curve.Constant(1f));
        var tree = new BlendTree2D("Run", "X", "Z").Add(forward, 0f, 1f).Add(right, 1f, 0f);
        // Z starts at 1 and X at its default, which points the blend straight at the forward clip:
        // the first step must show that clip's hips offset alone.
        var controller = new AnimatorController("Blend").AddFloat("X").AddFloat("Z", 1f);
        controller.AddState("Run", tree);
        var world = new AnimWorld();
        var character = world.Character(controller, out var animator);

        world.Step();
        Near.Equal(new Vector3(1f, 0f, 0f), AnimWorld.HipsOffset(character));

        // Sine and cosine of 45° put the blend midway between the two clips, so each weighs one
        // half.
        animator.SetFloat("X", 0.70710677f);
        animator.SetFloat("Z", 0.70710677f);
        var before = animator.CurrentStateInfo.NormalizedTime;
        world.Step(45);

        Near.Equal(new Vector3(0.5f, 0f, 0.5f), AnimWorld.HipsOffset(character), 1e-3f);
        // Only the forward clip has a curve for the arm. The other clip's half counts as no
        // rotation, which turns -40° into -20°.
        Near.Equal(Beamstride.Engine.Mathematics.Rotation.Euler(-20f, 0f, 0f), AnimWorld.Arm(character).LocalRotation, 1e-4f);

        // Half of each: one pass lasts 1.5 s, so 0.75 s is half a pass.
        Near.Equal(1.5f, animator.CurrentStateInfo.Length, 1e-4f);
        Near.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime - before, 1e-3f);
    }

    /// <summary>
    /// Every entry breaks one rule and must fail in Compile, not while it is being built. In the
    /// entries that use Two, the call runs before FindState in the argument is evaluated, so the
    /// states exist by the time they are looked up.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> BrokenControllers => new()
    {
        { "no states", _ => { } },
        { "unknown parameter", c => Two(c).AddAnyStateTransition(c.FindState("B")!).OnTrigger("Missing") },
        { "trigger compared as a number", c => Two(c.AddTrigger("t")).AddAnyStateTransition(c.FindState("B")!).When("t", AnimatorConditionMode.Greater, 1f) },
        { "float compared for equality", c => Two(c.AddFloat("f")).AddAnyStateTransition(c.FindState("B")!).When("f", AnimatorConditionMode.Equals, 1f) },
        { "neither condition nor exit time", c => Two(c).FindState("A")!.AddTransition(c.FindState("B")!) },
        { "blend on an int", c => c.AddInt("X").AddFloat("Z").AddState("Run", new BlendTree2D("Run", "X", "Z").Add(new AnimationClip("F", 1f, true), 0f, 1f)) },
        { "empty blend", c => c.AddFloat("X").AddFloat("Z").AddState("Run", new BlendTree2D("Run", "X", "Z")) },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_is_refused_when_it_is_compiled(string why, Action<AnimatorController> build)
    {
        var controller = new AnimatorController(why);
        // Building happens outside the assertion, so an exception thrown here would fail the test
        // instead of passing for a refusal by Compile.
        build(controller);

        Assert.Throws<InvalidOperationException>(controller.Compile);
    }

    [Fact]
    public void A_controller_in_use_can_no_longer_be_changed()
    {
        var clip = TestClips.Marker("A", 1f);
        var controller = TestClips.Controller(clip);
        // Compiling locks the clip along with the controller: the last three calls below go to the
        // clip itself and must be refused too.
        controller.Compile();

        Assert.Throws<InvalidOperationException>(() => controller.AddTrigger("late"));
        Assert.Throws<InvalidOperationException>(() => controller.AddState("B", TestClips.Marker("B", 1f)));
        Assert.Throws<InvalidOperationException>(() => clip.Bone("Head"));
        Assert.Throws<InvalidOperationException>(() => clip.Bone("Hips").Move(y: Curve.Constant(1f)));
        Assert.Throws<InvalidOperationException>(() => clip.AddEvent(0.5f, "Late"));
    }

    /// <summary>
    /// Adds states A and B to the controller it was given and returns that same controller, so a
    /// case can chain its one fault onto an otherwise valid setup.
    /// </summary>
    private static AnimatorController Two(AnimatorController controller)
    {
        controller.AddState("A", TestClips.Marker("A", 1f));
        controller.AddState("B", TestClips.Marker("B", 2f));
        return controller;
    }
}
