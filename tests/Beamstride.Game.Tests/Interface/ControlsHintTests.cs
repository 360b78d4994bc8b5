/*
 * Checks the animated hint that shows how to control the game, for each kind of controller. The
 * kind is set through configure before the start, since the hint is built then. Tests find the
 * finger, area and text under the controls section, let time pass, and count running loops by
 * their tween ids. Closing the section must stop those loops and put the elements back, which Pose
 * verifies within a small tolerance.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class ControlsHintTests
{
    /// <summary>
    /// Lists for each kind the ids of the loops that must be running once the hint is fully shown.
    /// TapToStart has none, as its finger stays hidden and still.
    /// </summary>
    public static TheoryData<ControllerType, string[]> Hints => new()
    {
        { ControllerType.DragSideWays, ["fingerObjMove"] },
        { ControllerType.DragFourWays, ["DragFourWaysAnimSeq"] },
        { ControllerType.TapToStart, [] },
        { ControllerType.HoldToPlay, ["HoldToPlayAnimSeq", "TextAnimScale", "TextAnimFade"] },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void Each_hint_animates_and_closing_it_leaves_the_start_pose(ControllerType type, string[] loopIds)
    {
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = type);
        var gui = world.Gui;
        world.Start();
        var section = gui._controllerUi!;
        var finger = world.Find<Image>(section, "Finger");
        var area = world.Find<Image>(section, "Area");
        var text = world.Find<Label>(section, "Text");
        // Poses are taken after the start and before time runs, so for hints that place the finger
        // themselves this is the placed pose, and closing must return to it.
        var start = Pose.Of(finger.Transform);
        var areaStart = Pose.Of(area.Transform);
        var textStart = Pose.Of(text.Transform);

        // Long enough for the text of HoldToPlay to fade in, which has to happen before its text
        // loops exist.
        world.Run(1.2f);

        Assert.True(section.ActiveSelf);
        foreach (var id in loopIds)
        {
            Assert.Equal(1, Tween.Count(world.Scene, id));
        }

        if (type == ControllerType.TapToStart)
        {
            AssertNear(start, Pose.Of(finger.Transform));
            Assert.Equal(0f, finger.Color.A);
        }
        else
        {
            Assert.False(start.Near(Pose.Of(finger.Transform)), "the finger should have moved");
            Assert.Equal(1f, finger.Color.A);
        }

        gui.KillControlsSection();
        // Closing takes some frames; the loops and poses are checked only once the section is
        // hidden.
        world.StepUntil(() => !section.ActiveSelf);

        foreach (var id in loopIds)
        {
            Assert.Equal(0, Tween.Count(world.Scene, id));
        }

        AssertNear(start, Pose.Of(finger.Transform));
        AssertNear(areaStart, Pose.Of(area.Transform));
        AssertNear(textStart, Pose.Of(text.Transform));
        Assert.Equal(0f, finger.Color.A);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    /// <summary>
    /// Read directly after the start, before the animation has carried the finger away from its
    /// placed position.
    /// </summary>
    [Theory]
    [InlineData(ControllerType.DragFourWays, 140f, -90f)]
    [InlineData(ControllerType.HoldToPlay, 35f, -40f)]
    public void A_hint_that_places_the_finger_itself_starts_there_at_a_quarter_larger(ControllerType type, float x, float y)
    {
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = type);
        world.Start();

        var finger = world.Find<Image>(world.Gui._controllerUi!, "Finger").Transform;

        Assert.Equal(x, finger.LocalPosition.X, 3);
        Assert.Equal(y, finger.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(1.25f), finger.LocalScale);
    }

    [Fact]
    public void The_figure_eight_comes_back_to_its_start_every_two_seconds()
    {
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = ControllerType.DragFourWays);
        world.Start();
        var finger = world.Find<Image>(world.Gui._controllerUi!, "Finger").Transform;

        world.Run(1f);
        // Sampled at half a loop to prove that the finger travels. Without it, a finger that never
        // moved would pass the check of its return. Its z is reused below so that only x and y
        // count.
        var half = finger.LocalPosition;
        world.Run(1f);

        Assert.True(Vector3.Distance(half, new Vector3(140f, -90f, half.Z)) > 50f, "half way round the finger is far from the start");
        Assert.True(Vector3.Distance(finger.LocalPosition, new Vector3(140f, -90f, half.Z)) < 1f, $"after one loop the finger is back, at {finger.LocalPosition}");
    }

    [Fact]
    public void Hold_to_play_shows_its_title_and_the_text_breathes_once_it_has_faded_in()
    {
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = ControllerType.HoldToPlay);
        world.Start();
        var text = world.Find<Label>(world.Gui._controllerUi!, "Text");

        Assert.Equal("DRAG TO MOVE", text.Text);
        world.Run(0.4f);
        // The fade loop is absent at 0.4 seconds and running at 0.9, so it starts when the text's
        // fade-in has ended, not together with it.
        Assert.Equal(0, Tween.Count(world.Scene, "TextAnimFade"));
        world.Run(0.5f);
        Assert.Equal(1, Tween.Count(world.Scene, "TextAnimFade"));
        Assert.True(text.Color.A < 1f);
    }

    [Fact]
    public void A_hint_closed_before_its_text_faded_in_does_not_leave_the_text_looping()
    {
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = ControllerType.HoldToPlay);
        var gui = world.Gui;
        world.Start();

        // At 0.1 seconds the text is still fading in and its loops are yet to start. The following
        // second passes the point where they would have begun, so a follow-up that survived the
        // closing would be counted.
        world.Run(0.1f);
        gui.KillControlsSection();
        world.Run(1f);

        Assert.False(gui._controllerUi!.ActiveSelf);
        Assert.Equal(0, Tween.Count(world.Scene, "TextAnimFade"));
        Assert.Equal(0, Tween.Count(world.Scene, "TextAnimScale"));
    }

    [Fact]
    public void An_unknown_hint_kind_is_refused()
    {
        // C# lets any number be cast to an enum, so a value outside the four kinds can reach the
        // interface; it must raise an error instead of showing no hint.
        var world = new InterfaceWorld(configure: gui => gui.ControllerType = (ControllerType)9);
        world.Start();

        Assert.Equal(1, world.Scene.ExceptionCount);
    }

    private static void AssertNear(Pose expected, Pose actual) =>
        Assert.True(expected.Near(actual), $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds local values, so a pose does not change when a parent moves. The text a record struct
    /// prints for itself gives AssertNear a readable message.
    /// </summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

        // q and -q are the same turn, hence the absolute dot product.
        public bool Near(Pose other) =>
            Vector3.Distance(Position, other.Position) < 1e-3f &&
            Vector3.Distance(Scale, other.Scale) < 1e-3f &&
            MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 1f - 1e-6f;
    }
}
