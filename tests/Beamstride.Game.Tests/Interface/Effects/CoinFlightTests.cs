/*
 * Drives coin pick-ups through AddCollectibleToUI on a settled interface and follows the icons
 * frame by frame until the counter takes them. Expected starting points come from the main
 * camera's projection of a world point, raised by CoinFlights.RiseAbove. The tests watch icons
 * through Flying, which keeps the copies from AllCopies whose Image is enabled: a landed icon
 * drops out of Flying but stays under the canvas for reuse. Run takes seconds and Step takes
 * frames, at 60 frames to the second, so the numbers of both must be added up together when a
 * timing is changed.
 */
using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Tests.Interface.Effects;

public sealed class CoinFlightTests
{
    /// <summary>
    /// Off the centre in X, so a start taken from the origin or from the player lands on a
    /// different screen point than a start taken from the coin.
    /// </summary>
    private static readonly Vector3 CoinAt = new(1.5f, 0.75f, 6f);

    [Fact]
    public void A_picked_up_coin_shows_one_icon_above_it_that_reaches_the_counter_as_it_bumps()
    {
        var world = new InterfaceWorld(coins: 0);
        world.StartAndSettle();
        var counterIcon = world.Gui._collectibleUiIcon!.Transform;
        var screen = Camera.Main(world.Scene)!.WorldToScreenPoint(CoinAt);

        world.Gui.AddCollectibleToUI(4, 0f, 1f, true, false, CoinAt, 1, true);

        // The transform stays readable after landing, because the icon is only hidden; the final
        // position is checked through this same reference.
        var icon = Assert.Single(Flying(world));
        Assert.Equal(screen.X, icon.Position.X, 3);
        Assert.Equal(screen.Y + CoinFlights.RiseAbove, icon.Position.Y, 3);
        // On the canvas's plane, not at the coin's depth, where the interface would not draw it.
        Assert.Equal(world.Canvas.Transform.Position.Z, icon.Position.Z);
        Assert.Equal(new Vector3(0.5f), icon.LocalScale);
        Assert.Equal(Vector3.One, world.Gui._collectibleUiBg!.Transform.LocalScale);

        // The flight of 0.65 s is 39 frames. This runs 36 of them, so the icon must still be on
        // its way, and the 5 further steps below reach frame 41, past the landing and the frame
        // that notices it.
        world.Run(0.6f);
        Assert.Single(Flying(world));
        Assert.True(Vector2.Distance(Flat(icon.Position), Flat(counterIcon.Position)) > 0.5f);
        // The counter still holds its old number while the icon is in the air, which shows that
        // the amount is not put on display at the pick-up.
        Assert.Equal("0", CounterText(world));

        // The move takes 0.65 s; its landing is seen by the next frame.
        world.Step(5);
        Assert.Empty(Flying(world));
        Assert.Equal(Flat(counterIcon.Position), Flat(icon.Position));
        Assert.True(world.Gui._collectibleUiBg.Transform.LocalScale.X > 1.1f, "the pill does not bump");
        Assert.True(counterIcon.LocalScale.X > 1.1f, "the icon does not bump");

        world.Run(0.3f);
        Assert.Equal(1f, world.Gui._collectibleUiBg.Transform.LocalScale.X, 3);
        // The number counts up rather than jumping: about 0.3 s after the landing it is strictly
        // between 0 and 4, and it reaches 4 within the next 0.35 s.
        Assert.InRange(Count(world), 1, 3);
        world.Run(0.35f);
        Assert.Equal("4", CounterText(world));
    }

    [Fact]
    public void Without_skipping_an_icon_grows_in_drifts_out_waits_and_flies_home()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var counterIcon = world.Gui._collectibleUiIcon!.Transform;
        var screen = Camera.Main(world.Scene)!.WorldToScreenPoint(CoinAt);
        var start = new Vector2(screen.X, screen.Y + CoinFlights.RiseAbove);

        world.Gui.AddCollectibleToUI(4, 175f, 1f, true, false, CoinAt, 1, false);
        var icon = Assert.Single(Flying(world));
        world.Step();
        Assert.True(icon.LocalScale.X < 0.1f, $"scale {icon.LocalScale.X} right after the pick-up");

        // End of the drift: full flight size, somewhere in the spread square round the start.
        world.Step(39);
        // Forty frames have passed, about 0.67 s, so the growth and the drift are over but the
        // flight home has not begun.
        Assert.Equal(0.5f, icon.LocalScale.X, 3);
        var drift = Flat(icon.Position) - start;
        // The spread of 175 bounds each axis separately, hence a square and not a circle; the
        // extra 0.01 absorbs float rounding.
        Assert.InRange(MathF.Abs(drift.X), 0f, 175.01f);
        Assert.InRange(MathF.Abs(drift.Y), 0f, 175.01f);
        // The two range checks would also pass for an icon that never moved, so the length of the
        // drift is checked as well.
        Assert.True(drift.Length() > 1f, "the icon did not drift");
        var spreadPoint = Flat(icon.Position);

        // The wait of 0.065 s: still at the spread point 0.7 s after the pick-up.
        world.Step(2);
        Assert.Equal(spreadPoint, Flat(icon.Position));

        // 1.365 s in all.
        world.StepUntil(() => Flying(world).Count == 0, 50);
        // The whole trip is about 82 frames and 42 are spent, so the limit of 50 more leaves
        // roughly ten frames of slack.
        Assert.Equal(Flat(counterIcon.Position), Flat(icon.Position));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(15, 1)]
    public void Each_icon_asked_for_flies_and_the_sound_plays_once_if_any_does(int icons, int sounds)
    {
        var world = new InterfaceWorld(coins: 10);
        world.StartAndSettle();

        // The amount is credited whatever the number of icons: 10 stored coins plus 20 make 30,
        // even in the case with no icon and no sound.
        world.Gui.AddCollectibleToUI(20, 175f, 1.25f, false, true, Vector3.Zero, icons, false);

        Assert.Equal(icons, Flying(world).Count);
        Assert.Equal(sounds, world.PlayedCount("CoinCollect"));
        world.Run(2f);
        Assert.Empty(Flying(world));
        Assert.Equal("30", CounterText(world));
    }

    [Fact]
    public void From_the_player_the_icons_start_above_the_player_and_without_one_above_the_origin()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var camera = Camera.Main(world.Scene)!;

        // With the fifth argument true the start comes from the player and the passed CoinAt is
        // ignored; a null player falls back to the world origin.
        world.Gui._playerTransform = null;
        world.Gui.AddCollectibleToUI(4, 0f, 1f, true, true, CoinAt, 1, true);
        var fromOrigin = Assert.Single(Flying(world));
        Assert.Equal(camera.WorldToScreenPoint(Vector3.Zero).Y + CoinFlights.RiseAbove, fromOrigin.Position.Y, 3);
        // One second outlasts the 0.65 s flight, so the first icon has landed and the next
        // Assert.Single sees only the icon started from the player.
        world.Run(1f);

        var player = new GameObject("Somebody");
        player.Transform.Position = new Vector3(-2f, 0f, 4f);
        world.Gui.SetPlayer(player.Transform);
        world.Gui.AddCollectibleToUI(4, 0f, 1f, true, true, CoinAt, 1, true);
        var fromPlayer = Assert.Single(Flying(world));
        Assert.Equal(camera.WorldToScreenPoint(player.Transform.Position).X, fromPlayer.Position.X, 3);
    }

    [Fact]
    public void A_stream_of_coins_loses_none_and_reuses_the_landed_icons()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var counter = world.Gui._collectibleUiText!.GetComponent<Label>()!;
        counter.Text = string.Empty;
        var bumps = 0;
        var bg = world.Gui._collectibleUiBg!.Transform;

        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 6; i++)
            {
                world.Gui.AddCollectibleToUI(4, 0f, 1f, true, false, CoinAt + new Vector3(i, 0f, 0f), 1, true);
                // Six coins start within 18 frames while each flies for 39, so all six are in the
                // air together before the first one lands.
                world.Step(3);
            }

            // These 90 frames let the whole round land, so the second round finds every icon free
            // again.
            for (var f = 0; f < 90; f++)
            {
                var before = bg.LocalScale.X;
                world.Step();
                // Counts frames in which the pill is above 1.2 and still growing, leaving out the
                // way back down. One bump can add more than one to the count.
                bumps += bg.LocalScale.X > 1.2f && before < bg.LocalScale.X ? 1 : 0;
            }
        }

        // Two rounds of six coins worth 4 each make 48, so a coin lost to an overlap would show
        // here.
        Assert.Equal("48", counter.Text);
        Assert.Empty(Flying(world));
        // Six in the air at most at once, and the second round flew the same copies.
        Assert.InRange(AllCopies(world).Count, 1, 6);
        Assert.True(bumps >= 2, $"{bumps} bumps");
    }

    [Fact]
    public void The_effects_draw_nothing_from_the_scene_random_stream()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        // The drift and the choice of a success word both vary by chance, yet they must not
        // advance the scene's own stream, or anything else drawing from it would get different
        // numbers.
        var draws = world.Scene.Random.DrawCount;

        world.Gui.AddCollectibleToUI(60, -175f, 1.25f, false, true, Vector3.Zero, 15, false);
        world.Gui.PopText(null, false, "#FFFFFF");

        Assert.Equal(draws, world.Scene.Random.DrawCount);
        // Proves that the icons really took off; otherwise an unchanged draw count would mean
        // nothing.
        Assert.Equal(15, Flying(world).Count);
    }

    /// <summary>
    /// Drops the depth, so positions are compared on the screen plane only.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static string CounterText(InterfaceWorld world) => world.Gui._collectibleUiText!.GetComponent<Label>()!.Text;

    private static int Count(InterfaceWorld world) => int.Parse(CounterText(world), CultureInfo.InvariantCulture);

    // The copies of the counter's icon live directly under the interface's root; the counter's own is deeper.
    private static List<Transform> AllCopies(InterfaceWorld world)
    {
        // Only direct children are searched and matched by the start of their name, so a renamed
        // icon object would make every search here come back empty.
        var found = new List<Transform>();
        var root = world.Canvas.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name.StartsWith("CollectibleIcon", StringComparison.Ordinal))
            {
                found.Add(child);
            }
        }

        return found;
    }

    /// <summary>
    /// Every copy must carry an Image on its own object, since the lookup has no fallback. The
    /// result is a snapshot: call it again after stepping.
    /// </summary>
    private static List<Transform> Flying(InterfaceWorld world) => AllCopies(world).Where(t => t.GameObject.GetComponent<Image>()!.Enabled).ToList();
}
