/*
 * Tests how a fence wall takes blows, shows its health bar and breaks. GetHit is the entry point:
 * a blow that counts lowers wallHp, shows the bar, throws debris and starts a cooldown during
 * which further blows do nothing. Most tests take a single wall from the Wall helper and call
 * GetHit themselves, spacing the calls with PastCooldown or deliberately closer. The last test
 * lets walking enemies deal the blows and watches every wall of a set frame by frame.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Powers.Orbiters;

namespace Beamstride.Game.Tests.Powers.Fences;

public sealed class WallTests
{
    /// <summary>
    /// The first piece of a level-1 fence set, with <paramref name="hp"/> starting hit points, far
    /// off the road, so the run's own enemies never touch it.
    /// </summary>
    private static WallController Wall(PowerWorld world, float hp)
    {
        var fence = world.Fence(1, new Vector3(200f, 0f, 200f));
        var wall = fence.Transform.GetChild(0).GetComponent<WallController>()!;
        // Both values are set together so that the wall starts full; the bar shows the ratio of
        // the two.
        wall.wallHp = wall.wallMaxHp = hp;
        world.World.Step();
        return wall;
    }

    /// <summary>Longer than the longest cooldown of a blow (0.5 s + at most 0.3 s).</summary>
    private const float PastCooldown = 0.85f;

    /// <summary>
    /// Each blow takes 3. The last two rows mark the limit: 3 - 3 = 0 breaks the wall, while 4 - 3
    /// = 1 leaves it standing. Hit points are not clamped, so 10 after four blows ends at -2.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 7f)]
    [InlineData(10f, 3, 1f)]
    [InlineData(10f, 4, -2f)]
    [InlineData(3f, 1, 0f)]
    [InlineData(4f, 1, 1f)]
    public void A_wall_breaks_on_the_blow_that_leaves_it_below_one(float hp, int blows, float left)
    {
        var world = new PowerWorld();
        var wall = Wall(world, hp);
        var bar = wall.wallHpBar!;

        for (var i = 0; i < blows; i++)
        {
            world.World.InNextFrame(() => wall.GetHit(3));
            // The wait makes the next blow count, and after the last one it gives a broken wall
            // time to disappear.
            world.World.Run(PastCooldown);
        }

        Assert.Equal(left, wall.wallHp);
        Assert.Equal(left < 1f, !wall.GameObject.Exists());
        // The bar is read only while the wall stands, since it goes with the wall. One blow on 10
        // hit points leaves 7 / 10 = 0.7.
        if (left >= 1f)
        {
            Assert.Equal(left / hp, bar.Material.GetFloat(Material.Health), 4);
        }

        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void Blows_inside_the_cooldown_are_ignored_and_do_not_restart_the_bar()
    {
        var world = new PowerWorld();
        var wall = Wall(world, 30f);
        var bar = wall.wallHpBar!;

        // Both calls fall in the same frame, so only the first may count: 30 - 3 = 27, not 24.
        world.World.InNextFrame(() =>
        {
            wall.GetHit(3);
            wall.GetHit(3);
        });
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(27f, wall.wallHp);

        // The cooldown is at least 0.6 s.
        world.World.Run(0.55f);
        world.World.InNextFrame(() => wall.GetHit(3));
        Assert.Equal(27f, wall.wallHp);

        // The bar keeps the timer of the blow that counted: gone a second after it.
        world.World.Run(0.45f);
        Assert.False(bar.GameObject.ActiveSelf);
        world.World.InNextFrame(() => wall.GetHit(3));
        Assert.Equal(24f, wall.wallHp);
        Assert.True(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_hides_a_second_after_the_last_blow()
    {
        var world = new PowerWorld();
        var wall = Wall(world, 30f);
        var bar = wall.wallHpBar!;

        world.World.InNextFrame(() => wall.GetHit(3));
        world.World.Run(PastCooldown);
        world.World.InNextFrame(() => wall.GetHit(3));
        Assert.Equal(24f / 30f, bar.Material.GetFloat(Material.Health), 4);

        // This is about 1.75 s after the first blow, so a bar that kept the first timer would
        // already be hidden. The second blow must have started the second anew.
        world.World.Run(0.9f);
        Assert.True(bar.GameObject.ActiveSelf);
        world.World.Run(0.15f);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void A_blow_throws_debris_from_somewhere_on_the_wall()
    {
        var world = new PowerWorld();
        var wall = Wall(world, 30f);

        world.World.InNextFrame(() => wall.GetHit(3));

        Assert.True(wall.vfx!.IsPlaying);
        // The debris position is random, so it is only required to lie within the wall's bounds,
        // with 0.001 to spare for rounding.
        var bounds = wall.boundsRenderer!.WorldBounds;
        var at = wall.vfx.Transform.Position;
        Assert.True(at.X >= bounds.Min.X - 1e-3f && at.X <= bounds.Max.X + 1e-3f, $"x {at.X}");
        Assert.True(at.Y >= bounds.Min.Y - 1e-3f && at.Y <= bounds.Max.Y + 1e-3f, $"y {at.Y}");
        Assert.True(at.Z >= bounds.Min.Z - 1e-3f && at.Z <= bounds.Max.Z + 1e-3f, $"z {at.Z}");
    }

    [Fact]
    public void Enemies_pressing_a_wall_wear_it_down_one_blow_per_cooldown_until_it_breaks()
    {
        var world = new PowerWorld();
        var fence = world.Fence(1);
        world.World.InNextFrame(() => fence.AnimateFence(true));
        // The fence is fully grown before the enemies arrive, so they meet walls of full size.
        world.World.Run(1.1f);
        var player = world.Gameplay.player!.Transform.Position;

        // Two enemies walking at the player through the ring from the same side.
        var first = world.Enemies.Spawn(player + new Vector3(0.2f, 0f, 9f), hp: 10_000, speed: 2f);
        var second = world.Enemies.Spawn(player + new Vector3(-0.2f, 0f, 10.5f), hp: 10_000, speed: 2f);
        var walls = fence.GetComponentsInChildren<WallController>().ToArray();
        var totals = new float[walls.Length];
        var lastBlow = new float[walls.Length];
        // Negative infinity stands for no blow yet, which makes the first gap infinite and lets it
        // pass the cooldown check.
        Array.Fill(lastBlow, float.NegativeInfinity);
        var blows = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            world.World.Step();
            var now = frame * (1f / 60f);
            for (var i = 0; i < walls.Length; i++)
            {
                // A broken wall reads as negative infinity. The frame it vanishes therefore counts
                // as a blow, and later frames do not, as the value cannot fall further.
                var hp = walls[i].Exists() ? walls[i].wallHp : float.NegativeInfinity;
                // The first frame only fills totals, which starts at zero and is no earlier
                // reading.
                if (frame > 0 && hp < totals[i])
                {
                    blows++;
                    // Two enemies press from the same side, yet the cooldown belongs to the wall,
                    // so their blows together must keep 0.6 s apart.
                    Assert.True(now - lastBlow[i] >= 0.6f - 1e-3f, $"two blows {now - lastBlow[i]} s apart");
                    lastBlow[i] = now;
                }

                totals[i] = hp;
            }
        }

        Assert.True(blows >= 3, $"only {blows} blows");
        // Either outcome is accepted after ten seconds, because it is not fixed whether the walls
        // outlast the enemies.
        Assert.True(first.attacking || second.attacking || Array.Exists(walls, w => !w.Exists()), "the enemies attack the wall or broke through");
        Assert.Equal(0, world.Scene.ExceptionCount);
    }
}
