/*
 * Watches whole fence sets from the power templates grow, shrink and hide, and checks how their
 * pieces are equipped. AnimateFence(true) raises a set and AnimateFence(false) lowers it; both
 * play its dust. Run then advances to moments just before and after a stage should end, which
 * brackets the durations. Pieces and Dust split a set's children into walls and effect.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Powers.Orbiters;

namespace Beamstride.Game.Tests.Powers.Fences;

public sealed class FenceTests
{
    private static IEnumerable<Transform> Pieces(FenceController fence)
    {
        // The effect is a direct child like the walls but has no wall to check, so it is skipped
        // by name. The sequence is lazy: each assertion walks the children anew and reads their
        // current scale.
        foreach (var child in fence.Transform.Children)
        {
            if (child.GameObject.Name != ChildNames.Vfx)
            {
                yield return child;
            }
        }
    }

    private static ParticleSystem Dust(FenceController fence) =>
        fence.Transform.FindObjectWithName(ChildNames.Vfx)!.GetComponent<ParticleSystem>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fence_set_grows_up_first_and_out_last_with_its_dust(int level)
    {
        var world = new PowerWorld();
        var fence = world.Fence(level);
        Assert.False(Dust(fence).IsPlaying);

        world.World.InNextFrame(() => fence.AnimateFence(true));
        Assert.True(Dust(fence).IsPlaying);
        Assert.All(Pieces(fence), p => Assert.True(p.LocalScale.Y < 0.5f, "starts flat"));

        // Height and depth take the base duration, the width twice as long.
        world.World.Run(0.55f);
        // At 0.55 s height and depth are done and the width is not; at 1.05 s the width is done
        // too. Both checks are needed to pin down the two durations.
        Assert.All(Pieces(fence), p =>
        {
            Assert.Equal(1f, p.LocalScale.Y, 3);
            Assert.Equal(1f, p.LocalScale.Z, 3);
            Assert.True(p.LocalScale.X < 1f, "still widening");
        });
        world.World.Run(0.5f);
        Assert.All(Pieces(fence), p => Assert.Equal(Vector3.One, p.LocalScale));
        Assert.True(fence.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_replaced_set_shrinks_and_hides_while_the_next_grows_and_both_remain()
    {
        var world = new PowerWorld();
        var first = world.Fence(1);
        world.World.InNextFrame(() => first.AnimateFence(true));
        world.World.Run(1.2f);
        // The dust is stopped and cleared so that seeing it play later can only come from the
        // lowering.
        Dust(first).Stop(clear: true);

        FenceController second = null!;
        world.World.InNextFrame(() =>
        {
            // Lowering the old set and raising the new one happen in the same frame, so their
            // animations overlap.
            first.AnimateFence(false);
            second = world.Fence(2);
            second.AnimateFence(true);
        });
        Assert.True(Dust(first).IsPlaying, "the falling set raises its dust again");

        // Active after 0.4 s and hidden after 0.6 s: hiding has to wait for the shrinking to end.
        world.World.Run(0.4f);
        Assert.True(first.GameObject.ActiveSelf, "still shrinking");
        world.World.Run(0.2f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.All(Pieces(first), p =>
        {
            // The pieces end at 0.01, not at zero, in height and depth.
            Assert.Equal(0.01f, p.LocalScale.Y, 3);
            Assert.Equal(0.01f, p.LocalScale.Z, 3);
        });

        world.World.Run(0.6f);
        // Hidden does not mean destroyed; the old set must still exist once the new one is fully
        // grown.
        Assert.True(first.GameObject.Exists());
        Assert.True(second.GameObject.ActiveSelf);
        Assert.All(Pieces(second), p => Assert.Equal(Vector3.One, p.LocalScale));
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_piece_is_a_wall_with_hit_points_a_hidden_bar_and_debris(int level)
    {
        var world = new PowerWorld();
        var fence = world.Fence(level);

        Assert.All(Pieces(fence), p =>
        {
            Assert.Equal(Tags.Wall, p.GameObject.Tag);
            var wall = p.GetComponent<WallController>()!;
            Assert.True(wall.wallHp >= 10f);
            // Hit points start equal to the maximum, so a new piece is undamaged.
            Assert.Equal(wall.wallHp, wall.wallMaxHp);
            Assert.Same(p, wall.wallHpBar!.Transform.Parent);
            Assert.False(wall.wallHpBar.GameObject.ActiveSelf);
            Assert.NotNull(wall.vfx);
            Assert.NotNull(wall.boundsRenderer);
        });
    }
}
