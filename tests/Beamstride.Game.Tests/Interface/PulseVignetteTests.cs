using Beamstride.Engine.Core;
using Beamstride.Game.Content.Interface;
using Xunit;

namespace Beamstride.Game.Tests.Interface;

/// <summary>The screen pulse tints the rim of the world view, never its middle nor the interface.</summary>
public sealed class PulseVignetteTests
{
    // Points in half sizes from the picture's centre, and whether the tint must be (nearly) full there.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.3f, -0.4f, false)]
    [InlineData(0.55f, 0f, false)]
    [InlineData(0f, 0.55f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1f, true)]
    [InlineData(0.98f, 0.98f, true)]
    public void The_pulse_picture_is_clear_in_the_middle_and_full_at_the_edges(float x, float y, bool atEdge)
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var texture = world.Gui.pulseFx!.Sprite!.Texture;

        var px = Math.Clamp((int)(((x + 1f) * 0.5f) * texture.Width), 0, texture.Width - 1);
        var py = Math.Clamp((int)(((y + 1f) * 0.5f) * texture.Height), 0, texture.Height - 1);
        var alpha = texture.GetPixel(px, py).A;

        if (atEdge)
        {
            Assert.True(alpha > 0.8f, $"the edge at ({x}, {y}) is tinted only {alpha}");
        }
        else
        {
            Assert.Equal(0f, alpha);
        }
    }

    [Fact]
    public void The_tint_only_grows_from_the_middle_out()
    {
        var previous = -1f;
        for (var i = 0; i <= 50; i++)
        {
            var a = VignetteSprite.AlphaAt(i / 50f, i / 100f);
            Assert.True(a >= previous, $"the tint falls at step {i}");
            previous = a;
        }
    }

    [Fact]
    public void The_pulse_is_drawn_under_every_other_part_of_the_interface()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var pulse = world.Gui.pulseFx!.Transform;
        var root = pulse.Parent!;

        // The canvas draws its children in order, so the first child is under all the others.
        Assert.Equal(GameCanvas.CanvasName, root.GameObject.Name);
        Assert.Equal(0, pulse.GetSiblingIndex());
        Assert.True(root.ChildCount > 3);
        Assert.Empty(pulse.Children);
    }
}
