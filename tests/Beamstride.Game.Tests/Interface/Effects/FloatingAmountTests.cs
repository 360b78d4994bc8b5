/*
 * Follows the single floating amount label through AddFloatingText: what it says, where it rises,
 * how it pops and when it leaves. Amounts added while it shows join a running total, and each one
 * restarts the wait before the fade-out. Once it has faded, the next amount begins a new total at
 * the starting position, so the pauses between calls decide which of the two behaviours a test
 * sees.
 */
using System.Numerics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Tests.Interface.Effects;

public sealed class FloatingAmountTests
{
    /// <summary>
    /// The total is cut toward zero, not rounded: 2.7 shows +2, adding -0.9 gives 1.8 and shows +1,
    /// and -2.7 shows -2. Zero takes the plus sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f }, new[] { "+5" })]
    [InlineData(new[] { 5f, -8f }, new[] { "+5", "-3" })]
    [InlineData(new[] { -8f, 3f }, new[] { "-8", "-5" })]
    [InlineData(new[] { 0f }, new[] { "+0" })]
    [InlineData(new[] { 2.7f, -0.9f }, new[] { "+2", "+1" })]
    [InlineData(new[] { -2.7f }, new[] { "-2" })]
    public void Amounts_added_while_the_amount_shows_add_up_to_a_signed_whole_number(float[] amounts, string[] shown)
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = Label(world);

        for (var i = 0; i < amounts.Length; i++)
        {
            world.Gui.AddFloatingText(amounts[i], 0.3f, Vector3.Zero);
            Assert.Equal(shown[i], label.Text);
            // Half a second is well within the 1.75 s stay, so the next amount joins this total.
            world.Run(0.5f);
        }
    }

    [Fact]
    public void The_amount_rises_in_beside_its_point_and_fades_out_a_little_after_the_last_change()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = Label(world);
        var at = new Vector3(0f, 1f, 6f);
        var screen = Beamstride.Engine.Rendering.Camera.Main(world.Scene)!.WorldToScreenPoint(at);

        world.Gui.AddFloatingText(5f, 0.3f, at);
        Assert.True(world.Gui._floatingTextOnGoing);
        Assert.Equal(1, Tween.Count(world.Scene, FloatingAmount.IntroId));
        // It starts 50 to the right of the projected point and level with it, then climbs 50
        // during the intro of 0.3 s.
        Assert.Equal(screen.X + 50f, label.Transform.Position.X, 3);
        Assert.Equal(screen.Y, label.Transform.Position.Y, 3);
        Assert.Equal(world.Canvas.Transform.Position.Z, label.Transform.Position.Z);
        world.Run(0.35f);
        Assert.Equal(screen.Y + 50f, label.Transform.Position.Y, 3);
        Assert.Equal(1f, label.Color.A, 3);

        // Each change restarts the 1.75 s before it leaves.
        world.Run(1.2f);
        world.Gui.AddFloatingText(1f, 0.3f, at);
        // More than 3 s after the first amount but only 1.5 s after the second, so the label is
        // still up only if the second one restarted the wait.
        world.Run(1.5f);
        Assert.Equal(1f, label.Color.A, 3);
        Assert.Equal("+6", label.Text);

        // This makes 1.8 s since the last change, just past the 1.75 s, so the outro has begun but
        // not ended.
        world.Run(0.3f);
        Assert.Equal(1, Tween.Count(world.Scene, FloatingAmount.OutroId));
        world.Run(0.4f);
        Assert.Equal(0f, label.Color.A, 3);
        // The outro climbs another 50 on top of the intro's 50.
        Assert.Equal(screen.Y + 100f, label.Transform.Position.Y, 3);
        Assert.False(world.Gui._floatingTextOnGoing);

        // Gone, a new amount starts afresh instead of adding to the old one.
        world.Gui.AddFloatingText(-8f, 0.3f, at);
        // Had the old +6 been kept, this would read -2.
        Assert.Equal("-8", label.Text);
        Assert.Equal(screen.Y, label.Transform.Position.Y, 3);
    }

    [Fact]
    public void Each_change_pops_the_amount_from_a_third_larger()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = Label(world);
        world.Gui.AddFloatingText(5f, 0.3f, Vector3.Zero);
        world.Run(0.5f);
        // Checks that the intro has left the scale at 1, so the larger scale below can only come
        // from the second amount.
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);

        world.Gui.AddFloatingText(5f, 0.3f, Vector3.Zero);
        world.Step();
        Assert.True(label.Transform.LocalScale.X > 1.25f, $"scale {label.Transform.LocalScale.X}");
        world.Run(0.3f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
    }

    private static Label Label(InterfaceWorld world) => world.Find("CollectedAmountText").GetComponent<Label>()!;
}
