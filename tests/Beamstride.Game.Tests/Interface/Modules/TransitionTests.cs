/*
 * Follows the overlay that the GUI manager's UITransition puts over the canvas, from its first
 * moment to its removal. The pictures grow to full cover in 0.4 s, the caller's action runs, the
 * cover holds for 2 s and shrinks again in 0.4 s, and the overlay is gone 2.5 s after the cover
 * was complete. The tests start from SettledWorld and fetch the live overlay with Overlay right
 * after the call. TemplateWith builds a replacement template with a chosen number of pictures.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.UI.Modules;

namespace Beamstride.Game.Tests.Interface.Modules;

public sealed class TransitionTests
{
    [Fact]
    public void Without_texts_the_cover_shows_the_defaults_over_the_manager_and_holds_them_fully_visible()
    {
        var world = SettledWorld();
        var gui = world.Gui;

        gui.UITransition(() => { }, string.Empty, string.Empty);
        var overlay = Overlay(world);

        Assert.Same(gui.Transform, overlay.Transform.Parent);
        Assert.Equal(UITransition.DefaultHeaderText, overlay.headerText!.Text);
        Assert.Equal(UITransition.DefaultMiddleText, overlay.middleText!.Text);
        // No frame has run yet, so this is the starting state: texts transparent and pictures
        // scaled to nothing.
        Assert.All(overlay.uiTexts, t => Assert.Equal(0f, t.Color.A));
        Assert.All(overlay.uiImages, i => Assert.Equal(Vector3.Zero, i.Transform.LocalScale));

        // Half-way through the hold: the cover is complete and the texts are fully shown.
        world.Run(1.4f);

        Assert.All(overlay.uiImages, i => Assert.Equal(UITransition.CoverScale, i.Transform.LocalScale));
        Assert.All(overlay.uiTexts, t => Assert.Equal(1f, t.Color.A));
        Assert.True(overlay.isCalledOnce);
    }

    [Fact]
    public void Given_texts_replace_the_defaults()
    {
        var world = SettledWorld();

        world.Gui.UITransition(() => { }, "SUNNY ISLE", "Level 7");
        var overlay = Overlay(world);

        Assert.Equal("SUNNY ISLE", overlay.headerText!.Text);
        Assert.Equal("Level 7", overlay.middleText!.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void The_action_runs_once_when_the_cover_completes_however_many_pictures_the_overlay_has(int pictures)
    {
        var world = SettledWorld();
        // The template has to be swapped before the call, since the overlay is made from this
        // entry.
        world.Gui.UIModules["UITransition"] = TemplateWith(pictures);
        var start = world.Scene.Clock.TimeAsDouble;
        var ranAt = new List<double>();

        world.Gui.UITransition(() => ranAt.Add(world.Scene.Clock.TimeAsDouble - start), "A", "B");
        Assert.Equal(pictures, Overlay(world).uiImages.Count);
        // Three seconds outlast the whole transition, which ends about 2.9 s after the call, so a
        // second run of the action at a later stage would show in the list.
        world.Run(3f);

        var at = Assert.Single(ranAt);
        // Time moves in whole frames, so the action may come up to one frame after 0.4 s; the 1e-4
        // covers rounding.
        Assert.InRange(at, 0.4 - 1e-4, 0.4 + InterfaceWorld.Frame + 1e-4);
    }

    [Fact]
    public void The_overlay_uncovers_after_the_hold_and_is_gone_two_and_a_half_seconds_after_the_cover_completed()
    {
        var world = SettledWorld();
        // A negative value means the cover is not complete yet; the later checks measure from the
        // moment the action sets it.
        var coveredAt = -1.0;
        world.Gui.UITransition(() => coveredAt = world.Scene.Clock.TimeAsDouble, "A", "B");
        var overlay = Overlay(world);
        var image = overlay.uiImages[0];
        world.StepUntil(() => coveredAt >= 0);

        // The hold: 2 s at full cover.
        world.Run(1.95f);
        Assert.Equal(UITransition.CoverScale, image.Transform.LocalScale);

        // The uncover: 0.4 s down to nothing, texts fading with it.
        world.Run(0.25f);
        // At 2.2 s after the cover the 0.4 s uncover is about half done, so both values must lie
        // clearly between their ends.
        Assert.InRange(image.Transform.LocalScale.X, 0.01f, 1.99f);
        Assert.InRange(overlay.headerText!.Color.A, 0.01f, 0.99f);

        world.StepUntil(() => world.Scene.Clock.TimeAsDouble - coveredAt >= 2.45);
        Assert.True(overlay.GameObject.Exists(), "the overlay must last until 2.5 s after the cover");
        Assert.Equal(0f, image.Transform.LocalScale.X);

        // Two extra frames allow for the removal falling on a frame after its due time.
        world.StepUntil(() => world.Scene.Clock.TimeAsDouble - coveredAt >= 2.5 + (2 * InterfaceWorld.Frame));
        Assert.False(overlay.GameObject.Exists());
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void An_action_that_fails_still_lets_the_cover_lift()
    {
        var world = SettledWorld();
        var expected = new List<Exception>();
        // The scene reports the exception through this event, so the test can count it while the
        // transition carries on.
        world.Scene.ExceptionReported += (e, _) => expected.Add(e);
        world.Gui.UITransition(() => throw new InvalidOperationException("level failed to load"), "A", "B");
        var overlay = Overlay(world);

        world.Run(3f);

        Assert.Single(expected);
        Assert.False(overlay.GameObject.Exists());
    }

    private static InterfaceWorld SettledWorld()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        return world;
    }

    /// <summary>
    /// Single also fails the test if there is no overlay or more than one.
    /// </summary>
    private static UITransition Overlay(InterfaceWorld world) =>
        world.Canvas.GetComponentsInChildren<UITransition>().Single();

    /// <summary>An overlay with the given number of pictures and the two texts.</summary>
    private static GameObject TemplateWith(int pictures)
    {
        var root = new GameObject("UITransition", scene: null);
        root.AddComponent<RectTransform>().StretchToParent();
        var transition = root.AddComponent<UITransition>();
        for (var i = 0; i < pictures; i++)
        {
            var picture = new GameObject("Picture" + i, scene: null);
            picture.Transform.SetParent(root.Transform, false);
            picture.AddComponent<RectTransform>();
            picture.AddComponent<Image>().Color = Color.White;
        }

        transition.headerText = AddLabel("HeaderText");
        transition.middleText = AddLabel("MiddleText");
        return root;

        Label AddLabel(string name)
        {
            var obj = new GameObject(name, scene: null);
            obj.Transform.SetParent(root.Transform, false);
            obj.AddComponent<RectTransform>();
            return obj.AddComponent<Label>();
        }
    }
}
