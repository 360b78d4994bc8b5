/*
 * Drives the tap prompt through the GUI manager's InitTapTap and KillTapTap in a settled
 * InterfaceWorld. The first test samples the finger's angle, the flash and the text size frame by
 * frame, since the loops are endless and have no end state to check. The second counts the running
 * tweens by id to show that removing the prompt also ends its loops.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Game.UI.Modules;

namespace Beamstride.Game.Tests.Interface.Modules;

public sealed class TapPromptTests
{
    [Fact]
    public void The_prompt_pops_in_its_text_breathes_and_the_finger_taps_with_a_flash_every_half_second()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var gui = world.Gui;

        gui.InitTapTap();
        var first = gui.tapTapObj;
        // A second call while the prompt exists must keep the one already there.
        gui.InitTapTap();
        Assert.Same(first, gui.tapTapObj);
        Assert.Same(gui.Transform, first!.Transform.Parent);
        var prompt = first.GetComponent<TapTapController>()!;

        world.Step();
        Assert.Equal(0f, prompt.fingerFxImg!.Color.A, 2);
        Assert.True(prompt.Transform.LocalScale.X < 1f, "the prompt scales in from nothing");
        world.Run(0.2f);
        Assert.Equal(1f, prompt.Transform.LocalScale.X, 3);

        // Two loops of the finger, sampled every frame: it swings between upright and tilted, and
        // the flash shows at each tap and is gone in between.
        var minAngle = float.MaxValue;
        // The angle extremes start at the far ends of the float range, so the first sample
        // replaces both.
        var maxAngle = float.MinValue;
        var maxFlash = 0f;
        var minFlash = 1f;
        var maxTextScale = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            world.Step();
            var angle = SignedZ(prompt.fingerImg!.Transform);
            minAngle = MathF.Min(minAngle, angle);
            maxAngle = MathF.Max(maxAngle, angle);
            maxFlash = MathF.Max(maxFlash, prompt.fingerFxImg.Color.A);
            minFlash = MathF.Min(minFlash, prompt.fingerFxImg.Color.A);
            maxTextScale = MathF.Max(maxTextScale, prompt.text!.Transform.LocalScale.X);
        }

        Assert.InRange(maxAngle, -1f, 0.5f);
        // The frames may miss the exact turning point, so the low end of the swing is accepted
        // anywhere close to −45 degrees.
        Assert.InRange(minAngle, -45.5f, -44f);
        Assert.True(maxFlash > 0.95f, $"the flash reached only {maxFlash}");
        Assert.True(minFlash < 0.05f, $"the flash never went below {minFlash}");
        Assert.InRange(maxTextScale, 1.2f, 1.2501f);
    }

    [Fact]
    public void KillTapTap_removes_the_prompt_and_its_endless_loops()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var gui = world.Gui;
        gui.InitTapTap();
        var prompt = gui.tapTapObj!;
        world.Run(0.5f);
        Assert.Equal(1, Tween.Count(world.Scene, TapTapController.FingerLoopId));

        gui.KillTapTap();
        // The frames stepped here let the removal finish before the object and its tweens are
        // looked for.
        world.Step(2);

        Assert.Null(gui.tapTapObj);
        Assert.False(prompt.Exists());
        Assert.Equal(0, Tween.Count(world.Scene, TapTapController.FingerLoopId));
        Assert.Equal(0, Tween.Count(world.Scene, TapTapController.TextLoopId));

        gui.InitTapTap();
        Assert.True(gui.tapTapObj.Exists());
        Assert.NotSame(prompt, gui.tapTapObj);
    }

    /// <summary>The turn about the screen's normal, in degrees between -180 and 180.</summary>
    private static float SignedZ(Transform t)
    {
        // A tilt read as 315 becomes −45, so the minimum and maximum in the sampling loop stay on
        // one scale.
        var z = Engine.Mathematics.Rotation.ToEuler(t.LocalRotation).Z;
        return z > 180f ? z - 360f : z;
    }
}
