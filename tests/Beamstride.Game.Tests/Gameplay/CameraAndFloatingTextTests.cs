/*
 * Checks the timed effects of a run frame by frame: floating texts above the player, camera
 * shakes, and the choice of virtual camera. Each test builds a small GameplayWorld, triggers an
 * effect through the gameplay manager and steps a fixed number of frames of 1/60 s, so that each
 * reading falls at a known point of the animation. Frame counts add up within a test, so changing
 * one step shifts every later reading.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class CameraAndFloatingTextTests
{
    [Fact]
    public void A_floating_text_waits_its_delay_fades_in_rises_drifts_and_fades_out_and_its_label_stays()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;
        var before = gameplay.movement!.Transform.ChildCount;

        gameplay.FloatingText("TO WIN!", Color.Green, 7, 1.25f, 1.25f, 1f);

        var label = gameplay.movement.GetComponentsInChildren<TextLabel>(includeInactive: true).Single();
        var t = label.Transform;
        Assert.Same(gameplay.movement.Transform, t.Parent);
        Assert.Equal(before + 1, gameplay.movement.Transform.ChildCount);
        Assert.Equal(("TO WIN!", 7f), (label.Text, label.FontSize));
        // The template label sits 1.5 above its parent and the test path lies at height 0, which
        // gives the starting height.
        Assert.Equal(1.5f, t.Position.Y, 4);

        // The delay: nothing moves for 1.25 s.
        world.Step(74);
        // 74 frames are 1.233 s, one frame short of the 1.25 s delay; the two steps that follow
        // end one frame into the fade.
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(1.5f, t.Position.Y, 4);
        world.Step(2);
        Assert.InRange(label.Color.A, 0.01f, 0.99f);
        Assert.InRange(t.Position.Y, 1.5001f, 1.9999f);

        // Full colour and the first rise 0.3 s after the delay.
        world.Step(17);
        // 93 frames in all are 1.55 s, the 1.25 s delay plus the 0.3 s fade-in.
        Assert.Equal(Color.Green, label.Color);
        Assert.Equal(2f, t.Position.Y, 3);

        // Then the drift over the duration, and the fade-out 0.3 s after it.
        world.Step(75);
        // 75 more frames are the 1.25 s duration; the 18 after them are the 0.3 s fade-out, during
        // which the text still rises by another half unit.
        Assert.Equal(2.5f, t.Position.Y, 3);
        Assert.Equal(1f, label.Color.A);
        world.Step(18);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(3f, t.Position.Y, 3);

        // Fading out does not remove the label. It lives on under the player until the session
        // ends, and then goes when that frame finishes.
        world.Run(5f);
        Assert.True(label.Exists());
        gameplay.EndSession();
        world.Step();
        Assert.False(label.Exists());
    }

    [Fact]
    public void Without_a_player_a_floating_text_is_skipped()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        // Ending the session inside a stepped frame lets the player's removal complete before the
        // text is asked for.
        world.InNextFrame(world.Gameplay.EndSession);

        world.Gameplay.FloatingText("KEEP UPGRADING", Color.White, 4, 1f, 0f, 1f);

        Assert.Empty(world.Scene.FindObjectsOfType<TextLabel>(includeInactive: true));
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(2f, 0.4f, 0.09f)]
    [InlineData(4f, 0.4f, 0.08f)]
    [InlineData(1f, 1f, 0.5f)]
    public void A_shake_raises_the_amplitude_to_its_power_at_half_time_and_back_to_zero(float power, float duration, float speed)
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var noise = world.MainVcam.Noise;
        // The peak lies at half the duration: 0.4 s gives 12 frames up and 12 down, 1 s gives 30
        // and 30.
        var halfFrames = (int)MathF.Round(duration / 2f / GameplayWorld.Frame);

        world.Gameplay.CamShake(power, duration, speed);

        // The frequency is set by the call itself, before any frame is stepped; only the amplitude
        // is animated.
        Assert.Equal(speed, noise.FrequencyGain);
        world.Step(halfFrames / 2);
        Assert.InRange(noise.AmplitudeGain, 0.01f * power, 0.99f * power);
        // Stepping the remainder rather than a second half keeps the sum exact when the count is
        // odd.
        world.Step(halfFrames - (halfFrames / 2));
        Assert.Equal(power, noise.AmplitudeGain, 4);
        world.Step(halfFrames / 2);
        Assert.InRange(noise.AmplitudeGain, 0.01f * power, 0.99f * power);
        world.Step(halfFrames - (halfFrames / 2));
        Assert.Equal(0f, noise.AmplitudeGain, 4);

        world.Run(1f);
        Assert.Equal(0f, noise.AmplitudeGain);
        // The frequency keeps the last shake's value, so the camera's stillness rests on the
        // amplitude alone.
        Assert.Equal(speed, noise.FrequencyGain);
    }

    [Fact]
    public void Each_shake_after_an_ended_one_rises_to_its_own_power_over_its_own_time()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var noise = world.MainVcam.Noise;

        // Played one after another, later shakes must not keep anything of the earlier ones.
        foreach (var (power, duration) in new[] { (2f, 0.4f), (4f, 1f), (1f, 0.2f) })
        {
            var halfFrames = (int)MathF.Round(duration / 2f / GameplayWorld.Frame);
            world.Gameplay.CamShake(power, duration, 0.1f);
            world.Step(halfFrames);
            Assert.Equal(power, noise.AmplitudeGain, 4);
            world.Step(halfFrames / 2);
            Assert.InRange(noise.AmplitudeGain, 0.01f * power, 0.99f * power);
            world.Step(halfFrames - (halfFrames / 2));
            Assert.Equal(0f, noise.AmplitudeGain, 4);
            // The idle frames make sure one shake is over before the next begins.
            world.Step(3);
        }
    }

    [Fact]
    public void Overlapping_shakes_each_run_to_their_end_and_leave_the_camera_still()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var noise = world.MainVcam.Noise;

        world.Gameplay.CamShake(2f, 0.4f, 0.09f);
        world.Step(6);
        world.Gameplay.CamShake(4f, 0.4f, 0.08f);
        Assert.Equal(0.08f, noise.FrequencyGain);

        // The first shake is over after 18 more frames; the second one carries on down from its own peak.
        world.Step(18);
        // The bound starts at the second shake's power and then follows each reading, so the
        // amplitude may not rise again. The lower bound shows that the end of the first shake did
        // not cut the second one short.
        var last = 4f;
        // Counts the second shake's own frames: it began 6 frames after the first, so 19 to 23 are
        // still falling and the step after the loop is its 24th and last.
        for (var frame = 19; frame < 24; frame++)
        {
            world.Step();
            Assert.InRange(noise.AmplitudeGain, 0.001f, last);
            last = noise.AmplitudeGain;
        }

        world.Step();
        Assert.Equal(0f, noise.AmplitudeGain, 4);
    }

    [Fact]
    public void The_rig_shows_the_camera_of_the_run_state()
    {
        var world = new GameplayWorld();
        world.BeginRun();
        var brain = world.MainCamera.GetComponent<Beamstride.Engine.Cameras.CameraBrain>()!;
        // The brain's active camera is read only after a frame has run, here and again after the
        // win.
        world.Step();
        Assert.Same(world.MainVcam, brain.ActiveVirtualCamera);

        world.Gameplay.RunWinStage();
        world.Step();

        Assert.Same(world.WinVcam, brain.ActiveVirtualCamera);
    }
}
