/*
 * Checks the coin counter and the coloured pulse of the interface by sampling them at chosen
 * moments. Each test starts its own InterfaceWorld and lets it settle, so opening fades do not mix
 * with the values measured. Run advances by seconds and Step by frames, with 15 frames making the
 * quarter second in which a pulse rises or falls.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Interface;

public sealed class CoinCounterAndPulseTests
{
    [Fact]
    public void The_counter_changes_only_while_its_section_shows()
    {
        var world = new InterfaceWorld(coins: 37);
        world.StartAndSettle();
        var gui = world.Gui;
        var counter = Counter(world);
        Assert.Equal("37", counter.Text);

        gui.UpdateCoinText(40);
        Assert.Equal("40", counter.Text);

        gui.KillCollectibleSection();
        // The section stays active while it closes, so the test waits until it is really hidden
        // before trying the update that must be ignored.
        world.StepUntil(() => !gui._collectibleUi!.ActiveSelf);
        gui.UpdateCoinText(99);
        Assert.Equal("40", counter.Text);

        gui.InitCollectibleSection();
        gui.UpdateCoinText(99);
        Assert.Equal("99", counter.Text);
        // Setting the number completes the section's fade-in with it.
        Assert.Equal(1f, counter.Color.A);
    }

    [Fact]
    public void A_picked_up_coin_counts_up_by_four_between_a_half_and_one_and_a_quarter_seconds()
    {
        var world = new InterfaceWorld(coins: 10);
        world.StartAndSettle();
        var counter = Counter(world);

        world.Gui.AddCollectibleToUI(4, 0f, 1f, true, false, new Vector3(1f, 0f, 5f), 1, true);

        // Samples fall at 0.6, 0.9 and 1.25 seconds: still 10, then partway, then 10 + 4 = 14. The
        // middle check takes a range, as the exact number depends on the curve of the count.
        world.Run(0.6f);
        Assert.Equal("10", counter.Text);
        world.Run(0.3f);
        Assert.InRange(int.Parse(counter.Text, System.Globalization.CultureInfo.InvariantCulture), 11, 13);
        world.Run(0.35f);
        Assert.Equal("14", counter.Text);
        Assert.Equal(1, world.PlayedCount("CoinCollect"));
    }

    [Fact]
    public void Coins_in_quick_succession_each_finish_the_last_count_so_none_is_lost()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var counter = Counter(world);
        counter.Text = string.Empty;

        // Calls come three frames apart, far closer than one count lasts. Each must complete the
        // one before it to reach 5 * 4 = 20; starting from a half-counted number would lose coins.
        for (var i = 0; i < 5; i++)
        {
            world.Gui.AddCollectibleToUI(4, 0f, 1f, true, false, Vector3.Zero, 1, true);
            world.Step(3);
        }

        world.Run(1.5f);
        Assert.Equal("20", counter.Text);
    }

    [Fact]
    public void A_faster_count_waits_and_runs_shorter_and_without_icons_is_silent()
    {
        var world = new InterfaceWorld(coins: 100);
        world.StartAndSettle();
        var counter = Counter(world);

        world.Gui.AddCollectibleToUI(50, -175f, 1.25f, false, true, Vector3.Zero, 0, false);

        // Nothing has changed at 0.45 seconds, and by 1.05 all 50 are added, sooner than the 1.25
        // seconds of an ordinary pickup.
        world.Run(0.45f);
        Assert.Equal("100", counter.Text);
        world.Run(0.6f);
        Assert.Equal("150", counter.Text);
        Assert.Equal(0, world.PlayedCount("CoinCollect"));
    }

    [Fact]
    public void A_pulse_flashes_up_to_a_third_in_a_quarter_second_and_back_in_another()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var pulse = world.Gui.pulseFx!;
        var red = new Color(1f, 0f, 0f);

        world.Gui.Pulse(red);
        Assert.Equal(0f, pulse.Color.A);
        Assert.Equal((1f, 0f, 0f), (pulse.Color.R, pulse.Color.G, pulse.Color.B));

        world.Step(15);
        Assert.Equal(0.35f, pulse.Color.A, 4);
        // Frame 23 is on the way down, and frame 30 ends the second quarter second at zero.
        world.Step(8);
        Assert.InRange(pulse.Color.A, 0.01f, 0.34f);
        world.Step(7);
        Assert.Equal(0f, pulse.Color.A);
    }

    [Fact]
    public void A_second_pulse_stops_the_first_and_restarts_from_nothing_in_its_colour()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var pulse = world.Gui.pulseFx!;

        world.Gui.Pulse(new Color(1f, 0f, 0f));
        // Eighteen frames are past the peak, so the first pulse is fading and still visible when
        // the second begins.
        world.Step(18);
        Assert.True(pulse.Color.A > 0.2f);

        var green = new Color(0f, 1f, 0f);
        world.Gui.Pulse(green);
        Assert.Equal(0f, pulse.Color.A);
        Assert.Equal((0f, 1f, 0f), (pulse.Color.R, pulse.Color.G, pulse.Color.B));

        world.Step(15);
        Assert.Equal(0.35f, pulse.Color.A, 4);
        world.Step(15);
        Assert.Equal(0f, pulse.Color.A);
        // Ten more frames at zero show that nothing left of the first pulse is still changing the
        // alpha.
        world.Step(10);
        Assert.Equal(0f, pulse.Color.A);
    }

    [Fact]
    public void The_pulse_never_catches_the_pointer()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        world.Gui.Pulse(new Color(1f, 1f, 1f));
        // The tap comes at the pulse's peak, when it covers the screen most strongly, and must
        // still reach the touch area that starts the run.
        world.Step(15);

        world.Tap(new Vector2(360f, 500f));

        Assert.Equal(Beamstride.Game.Core.GameState.InGame, world.Gameplay.gameState);
    }

    private static Label Counter(InterfaceWorld world) => world.Gui._collectibleUiText!.GetComponent<Label>()!;
}
