/*
 * Checks two small coin components separately. CoinPositioner, tested on a real interface canvas,
 * places an icon left of a label by a distance that grows with the label's text.
 * CoinAnimationController, tested in a bare scene with a hand-built animator controller, puts each
 * coin into the spin state at a different point of its loop.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Tests.Interface.Effects;

public sealed class CoinHelpersTests
{
    [Fact]
    public void The_coin_icon_sits_left_of_the_price_and_further_left_for_a_longer_one()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var price = new GameObject("Price");
        price.Transform.SetParent(world.Canvas.Transform, false);
        var rect = price.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, 60f);
        rect.AnchoredPosition = new Vector2(40f, -200f);
        var label = price.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "50";
        // The price is laid out once before the icon joins, as a pop-up's is before it shows.
        world.Step();
        var icon = new GameObject("Coin");
        icon.Transform.SetParent(world.Canvas.Transform, false);
        icon.AddComponent<RectTransform>();
        var positioner = icon.AddComponent<CoinPositioner>();
        positioner.snapToThis = label;
        world.Step();

        var shortX = icon.Transform.Position.X;
        Assert.Equal(price.Transform.Position.Y, icon.Transform.Position.Y, 3);
        Assert.Equal(1f, icon.Transform.Position.Z);
        // More than Gap to the left, because the width of the text counts as well.
        Assert.True(shortX < price.Transform.Position.X - CoinPositioner.Gap, $"icon at {shortX}");

        label.Text = "125000";
        // Called directly, with no step in between, so the new position must come from the changed
        // text within this call.
        positioner.UpdatePos();
        Assert.True(icon.Transform.Position.X < shortX, $"{icon.Transform.Position.X} is not left of {shortX}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_coin_starts_its_spin_at_its_own_point_of_the_loop(int seed)
    {
        var world = new GameTestScene(seed);
        // GameObject's constructor takes no scene, so this one has to be current before the coins
        // are made.
        world.Scene.MakeCurrent();
        var controller = new AnimatorController("Coin");
        // The default state is Idle, so finding a coin in the spin state proves that the component
        // switched it.
        controller.DefaultState = controller.AddState("Idle", new AnimationClip("Idle", 1f, true));
        controller.AddState(CoinAnimationController.SpinState, new AnimationClip("Spin", 2f, true));
        var coins = new List<Animator>();
        for (var i = 0; i < 6; i++)
        {
            var coin = new GameObject("Coin" + i);
            var animator = coin.AddComponent<Animator>();
            animator.Controller = controller;
            coin.AddComponent<CoinAnimationController>();
            coins.Add(animator);
        }

        world.Start();
        world.Step();

        Assert.All(coins, a => Assert.True(a.CurrentStateInfo.IsName(CoinAnimationController.SpinState), a.CurrentStateInfo.ToString()));
        // The remainder drops completed loops: 0.25 and 1.25 are the same point of the spin and
        // count once.
        var phases = coins.Select(a => MathF.Round(a.CurrentStateInfo.NormalizedTime % 1f, 3)).Distinct().Count();
        // Five of six leaves room for one pair of coins that happen to share a phase after
        // rounding.
        Assert.True(phases >= 5, $"only {phases} different phases");
    }
}
