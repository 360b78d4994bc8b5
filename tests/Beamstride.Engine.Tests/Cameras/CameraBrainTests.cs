/*
 * Drives a CameraBrain through whole scene frames and checks where the real camera ends up. Each
 * test builds a Rig, adds virtual cameras with Shot, changes priorities or flags, and calls Run so
 * that the brain can choose a shot and move the camera. Changes show after a step, so each check
 * follows a Run or a Step. Most expected positions come from shots placed at round distances,
 * which makes the blend fraction readable from one coordinate. The last test samples GradientNoise
 * directly, without a scene.
 */
using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        public Rig(CameraBlend blend)
        {
            Scene = new Scene();
            var obj = new GameObject("Main Camera", Scene) { Tag = Camera.MainCameraTag };
            Camera = obj.AddComponent<Camera>();
            Brain = obj.AddComponent<CameraBrain>();
            Brain.DefaultBlend = blend;
        }

        public Scene Scene { get; }

        public Camera Camera { get; }

        public CameraBrain Brain { get; }

        /// <summary>
        /// The shot joins the rig's scene enabled, so among equal priorities the order of these
        /// calls decides which one was enabled last.
        /// </summary>
        public VirtualCamera Shot(string name, Vector3 position, int priority, float fov = 60f)
        {
            var obj = new GameObject(name, Scene);
            obj.Transform.Position = position;
            var shot = obj.AddComponent<VirtualCamera>();
            shot.Priority = priority;
            shot.FieldOfView = fov;
            return shot;
        }

        public void Run(float seconds)
        {
            // Rounds because a float quotient may land just under a whole number, and truncation
            // would then lose a frame: 0.25 s must give 15 frames and 0.75 s must give 45.
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++)
            {
                Scene.Step(Frame);
            }
        }

        public Vector3 Position => Camera.Transform.Position;
    }

    /// <summary>
    /// Priorities are 5, 20 and 20, so the two rivals tie until one is switched off.
    /// </summary>
    [Fact]
    public void The_highest_priority_shows_and_ties_go_to_the_most_recently_enabled()
    {
        var rig = new Rig(CameraBlend.Cut);
        var low = rig.Shot("low", new Vector3(1f, 0f, 0f), 5);
        var high = rig.Shot("high", new Vector3(2f, 0f, 0f), 20);
        var rival = rig.Shot("rival", new Vector3(3f, 0f, 0f), 20);
        rig.Run(Frame);
        Assert.Same(rival, rig.Brain.ActiveVirtualCamera);

        rival.Enabled = false;
        rig.Run(Frame);
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(high.Transform.Position, rig.Position);

        rival.Enabled = true;
        rig.Run(Frame);
        Assert.Same(rival, rig.Brain.ActiveVirtualCamera);

        // Covers two ways to lose the screen: an inactive object drops out of the choice whatever
        // its priority, and a priority lowered to 1 falls below the 5 of the remaining shot.
        high.GameObject.SetActive(false);
        rival.Priority = 1;
        rig.Run(Frame);
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(low.Transform.Position, rig.Position);
    }

    /// <summary>
    /// Expected values are 10 times the eased fraction at t = 0.25: linear gives 0.25, ease in t² =
    /// 0.0625, ease out 1 - 0.75² = 0.4375, and ease in-out 6t⁵ - 15t⁴ + 10t³ ≈ 0.1035.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Linear, 2.5f)]
    [InlineData(BlendStyle.EaseIn, 0.625f)]
    [InlineData(BlendStyle.EaseOut, 4.375f)]
    [InlineData(BlendStyle.EaseInOut, 1.035f)]
    public void A_change_of_shot_blends_over_the_blend_time(BlendStyle style, float quarterWay)
    {
        var rig = new Rig(new CameraBlend(style, 1f));
        rig.Shot("start", Vector3.Zero, 10, fov: 40f);
        var end = rig.Shot("end", new Vector3(10f, 0f, 0f), 1, fov: 80f);
        // One frame lets the first shot take the screen, so that the later priority change is a
        // change of shot with something to blend from.
        rig.Run(Frame);
        Assert.Equal(Vector3.Zero, rig.Position);

        end.Priority = 50;
        rig.Run(0.25f);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(quarterWay, rig.Position.X, 0.01f);
        Assert.InRange(rig.Camera.FieldOfView, 40f, 80f);

        // 15 + 45 frames make the full second, so the blend must have ended exactly on the new
        // shot, with no remainder in position or field of view.
        rig.Run(0.75f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Position);
        Assert.Equal(80f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void A_cut_jumps_at_once_and_a_shot_can_ask_for_its_own_blend()
    {
        var rig = new Rig(new CameraBlend(BlendStyle.Linear, 2f));
        rig.Shot("start", Vector3.Zero, 10);
        var win = rig.Shot("win", new Vector3(0f, 4f, 0f), 1);
        // The incoming shot's own blend wins over the brain's default of two seconds, which would
        // have moved the camera only 4/120 ≈ 0.03 units in one frame.
        win.BlendIn = CameraBlend.Cut;
        rig.Run(Frame);

        win.Priority = 30;
        rig.Run(Frame);

        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(0f, 4f, 0f), rig.Position);
    }

    [Fact]
    public void A_blend_interrupted_half_way_starts_again_from_what_is_on_screen()
    {
        var rig = new Rig(new CameraBlend(BlendStyle.Linear, 1f));
        var a = rig.Shot("a", Vector3.Zero, 10);
        var b = rig.Shot("b", new Vector3(10f, 0f, 0f), 1);
        rig.Run(Frame);
        b.Priority = 20;
        // Half of a one-second linear blend leaves the camera near x = 5. Restarting from shot b
        // instead of from there would jump to about 10.
        rig.Run(0.5f);
        var onScreen = rig.Position;

        a.Priority = 30;
        rig.Run(Frame);

        // No jump: one frame into the new blend the camera has barely left where it was.
        Assert.True(Vector3.Distance(onScreen, rig.Position) < 0.5f, $"jumped from {onScreen} to {rig.Position}");
        rig.Run(1f);
        Assert.Equal(Vector3.Zero, rig.Position);
    }

    [Fact]
    public void Following_keeps_the_offset_and_the_look_at_target_in_the_middle_of_the_view()
    {
        var rig = new Rig(CameraBlend.Cut);
        // Fixes the view at 720 by 1280, so the middle tested below is (360, 640).
        rig.Scene.Screen.Report(720, 1280);
        var player = new GameObject("player", rig.Scene);
        var shot = rig.Shot("follow", Vector3.Zero, 10);
        shot.Follow = player.Transform;
        shot.LookAt = player.Transform;
        shot.FollowOffset = new Vector3(0f, 6f, -6f);
        shot.LookAtOffset = new Vector3(0f, 1f, 0f);
        // The target moves late in the frame; the rig still sees where it ended up.
        player.AddComponent<LateMover>().step = new Vector3(0.5f, 0f, 1f);

        rig.Run(0.5f);

        var target = player.Transform.Position;
        // Passes only if the camera is placed after the target's LateUpdate; a pose taken earlier
        // would lag by one frame of movement, about 0.019 units, far above the tolerance.
        Assert.True(Vector3.Distance(target + new Vector3(0f, 6f, -6f), rig.Position) < 1e-4f);
        var onScreen = rig.Camera.WorldToScreenPoint(target + Vector3.UnitY);
        Assert.Equal(360f, onScreen.X, 0.05f);
        Assert.Equal(640f, onScreen.Y, 0.05f);
    }

    [Fact]
    public void Noise_at_zero_gain_is_still_and_otherwise_a_smooth_bounded_repeatable_shake()
    {
        // Builds a new rig for each track, so two tracks with equal gains can match only if the
        // noise depends on nothing left over from an earlier run.
        Vector3[] Track(float amplitudeGain, float frequencyGain)
        {
            var rig = new Rig(CameraBlend.Cut);
            var shot = rig.Shot("shaky", new Vector3(0f, 2f, 0f), 10);
            shot.Noise.AmplitudeGain = amplitudeGain;
            shot.Noise.FrequencyGain = frequencyGain;
            shot.Noise.PositionAmplitude = new Vector3(0.2f, 0.2f, 0f);
            var path = new Vector3[120];
            for (var i = 0; i < path.Length; i++)
            {
                rig.Scene.Step(Frame);
                path[i] = rig.Position;
            }

            return path;
        }

        var still = Track(0f, 1f);
        Assert.All(still, p => Assert.Equal(new Vector3(0f, 2f, 0f), p));

        // At zero frequency the noise stops moving but may rest at an offset, so the track is
        // compared with its own first frame and not with the shot's position.
        var frozen = Track(1f, 0f);
        Assert.All(frozen, p => Assert.Equal(frozen[0], p));

        var shake = Track(1f, 1f);
        Assert.Equal(shake, Track(1f, 1f));
        Assert.Contains(shake, p => Vector3.Distance(p, new Vector3(0f, 2f, 0f)) > 0.01f);
        for (var i = 0; i < shake.Length; i++)
        {
            // Each of two axes may reach 0.2 and the third has no amplitude, so the farthest
            // corner is 0.2·√2 ≈ 0.283 away.
            Assert.True(Vector3.Distance(shake[i], new Vector3(0f, 2f, 0f)) <= 0.2f * MathF.Sqrt(2f) + 1e-4f);
            if (i > 0)
            {
                // Smooth: a 60th of a second never moves it more than a small part of the amplitude.
                Assert.True(Vector3.Distance(shake[i], shake[i - 1]) < 0.03f, $"jerked at frame {i}");
            }
        }
    }

    [Fact]
    public void At_time_scale_zero_a_blend_holds_unless_the_brain_ignores_the_time_scale()
    {
        foreach (var ignore in new[] { false, true })
        {
            var rig = new Rig(new CameraBlend(BlendStyle.Linear, 1f));
            rig.Brain.IgnoreTimeScale = ignore;
            rig.Shot("a", Vector3.Zero, 10);
            var b = rig.Shot("b", new Vector3(10f, 0f, 0f), 1);
            rig.Run(Frame);
            b.Priority = 20;
            rig.Run(0.25f);
            var before = rig.Position.X;

            rig.Scene.Clock.TimeScale = 0f;
            rig.Run(0.25f);

            if (ignore)
            {
                // A quarter second on, x should go from about 2.5 to about 5, so a margin of 1
                // tells a running blend from a held one.
                Assert.True(rig.Position.X > before + 1f);
            }
            else
            {
                Assert.Equal(before, rig.Position.X);
            }
        }
    }

    [Fact]
    public void Gradient_noise_is_continuous_and_within_its_range()
    {
        var previous = GradientNoise.Sample(0.0);
        for (var i = 1; i <= 4000; i++)
        {
            // Computed from the index so that rounding errors do not add up over the 4000 steps,
            // which cover 0 to 20.
            var x = i * 0.005;
            var v = GradientNoise.Sample(x);
            Assert.InRange(v, -1f, 1f);
            Assert.True(MathF.Abs(v - previous) < 0.03f, $"jump at {x}");
            previous = v;
        }

        // Gradient noise is zero at whole-number inputs.
        Assert.Equal(0f, GradientNoise.Sample(3.0), 1e-6f);
    }

    private sealed class LateMover : Behaviour
    {
        public Vector3 step;

        /// <summary>
        /// Speed per second times the frame time, run in LateUpdate so that the target moves after
        /// the ordinary updates.
        /// </summary>
        protected override void LateUpdate() => Transform.Position += step * Time.DeltaTime;
    }
}
