/*
 * Checks the multiplier slider of the win screen and the coins its buttons show and pay. The zone
 * tests call SliderZones and IsBetween directly; the others open a win through EndLevelWorld and
 * place the arrow with ApplySliderValue or let it run. A zone's multiplier and the run's bonus
 * multiplier are multiplied together, and the coins flown are the share above the collected ones.
 * The shown counter and the saved coins are compared separately, because a flight may change the
 * first without the second.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.UI;
using Beamstride.Game.UI.EndLevel;

namespace Beamstride.Game.Tests.EndLevel;

public sealed class SliderAndCoinsTests
{
    /// <summary>
    /// The rows sit on the bounds, where two zones meet: 0.25 belongs to red and yellow and comes
    /// out yellow, 0.45 to yellow and green and comes out green. Reordering the zones would change
    /// these answers.
    /// </summary>
    [Theory]
    [InlineData(0f, SliderZone.Red)]
    [InlineData(0.2f, SliderZone.Red)]
    [InlineData(0.25f, SliderZone.Yellow)]
    [InlineData(0.45f, SliderZone.Green)]
    [InlineData(0.5f, SliderZone.Green)]
    [InlineData(0.55f, SliderZone.Green)]
    [InlineData(0.6f, SliderZone.Yellow)]
    [InlineData(0.75f, SliderZone.Yellow)]
    [InlineData(0.8f, SliderZone.Red)]
    [InlineData(1f, SliderZone.Red)]
    public void The_zone_under_the_arrow_is_the_last_one_whose_ranges_hold_the_pass_fraction(float v, SliderZone expected)
    {
        Assert.Equal(expected, SliderZones.ZoneAt(v));
    }

    /// <summary>
    /// The second row passes the bounds the wrong way round, the third puts the value on a bound,
    /// and the fourth lies just outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, true)]
    [InlineData(0.5f, 1f, 0f, true)]
    [InlineData(0.25f, 0.25f, 0.45f, true)]
    [InlineData(0.46f, 0.25f, 0.45f, false)]
    public void IsBetween_includes_both_bounds_whichever_is_larger(float value, float a, float b, bool expected)
    {
        Assert.Equal(expected, EndLevelUIController.IsBetween(value, a, b));
    }

    /// <summary>
    /// An alpha of 0.65 marks a zone that holds the arrow. At 0.25 red and yellow are both dimmed,
    /// yet the single active area is yellow, the later of the two.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.65f, 0.65f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.65f)]
    [InlineData(0.1f, 0.65f, 1f, 1f)]
    public void Every_zone_holding_the_arrow_is_drawn_dimmed_and_the_last_one_is_chosen(float v, float red, float yellow, float green)
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40);

        screen.ApplySliderValue(v);

        Assert.Equal(red, screen.sliderRed!.Color.A, 3);
        Assert.Equal(yellow, screen.sliderYellow!.Color.A, 3);
        Assert.Equal(green, screen.sliderGreen!.Color.A, 3);
        Assert.Same(screen.ZoneImage(SliderZones.ZoneAt(v)!.Value), screen.rewardSliderActiveArea);
    }

    /// <summary>
    /// The bonus multiplier is 1 here, so the texts are the bare zone factors and the button reads
    /// 40 x 2, 40 x 3 and 40 x 5 as the arrow goes from red through yellow to green.
    /// </summary>
    [Fact]
    public void Forty_coins_read_x2_x3_x5_and_the_rewarded_button_follows_the_arrow()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40);

        Assert.True(screen.multiplierSliderParent!.ActiveSelf);
        Assert.False(screen.fillingRewardParent!.ActiveSelf);
        Assert.Equal("x5", screen.greenMultiplierText!.Text);
        Assert.Equal(["x3", "x3"], new[] { screen.yellowMultiplierText1!.Text, screen.yellowMultiplierText2!.Text });
        Assert.Equal(["x2", "x2"], new[] { screen.redMultiplierText1!.Text, screen.redMultiplierText2!.Text });

        var shown = new List<string>();
        foreach (var v in new[] { 0.1f, 0.3f, 0.5f })
        {
            screen.ApplySliderValue(v);
            shown.Add(screen.winRewardedButtonText!.Text);
        }

        Assert.Equal(["80", "120", "200"], shown);
    }

    [Fact]
    public void The_running_arrow_bips_at_each_zone_change_and_lights_the_zone_it_is_in()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40);
        // The arrow has been running since the screen opened, so bips heard before this point are
        // subtracted.
        var bips = w.Played("Bip");

        w.World.Run(0.65f);

        // One pass crosses red, yellow, green, yellow, red: at least four changes.
        Assert.True(w.Played("Bip") - bips >= 4, $"{w.Played("Bip") - bips} bips");
        Assert.Equal(SliderZones.ZoneAt(screen.sliderValue), screen.ActiveZone);
    }

    [Fact]
    public void A_press_in_green_plays_GreenWin_flies_the_coins_and_the_counter_rises_by_160_then_shows_the_saved_total()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40);
        w.World.Run(2.5f);
        var saved = w.Prefs.coins;
        var counter = w.CounterText;

        // The press follows in the same breath as the placing, with no frame between them in which
        // the running arrow could leave green.
        screen.ApplySliderValue(0.5f);
        screen.RewardedButtonOnClick();

        Assert.Equal(1, w.Played("GreenWin"));
        Assert.Equal(5f, w.Gui.extraMultiplierAmount);
        Assert.Equal(1, w.Played("CoinCollect"));
        w.World.Run(1.5f);
        // The 40 collected coins are not flown again: the counter gains 40 x (5 - 1) = 160, not
        // 200.
        Assert.Equal((int.Parse(counter) + 160).ToString(), w.CounterText);

        // Together with the 1.5 s above this passes the 1.8 s that a coin flight holds the screen
        // open.
        w.World.Run(0.4f);
        Assert.False(screen.Exists());
        // The flight only showed coins: with advertising off nothing was paid, and the counter shows the saved total again.
        Assert.Equal(saved, w.Prefs.coins);
        Assert.Equal(saved.ToString(), w.CounterText);
    }

    /// <summary>
    /// With a bonus multiplier of 1 the share above the collected coins is 40 x (1 - 1) = 0, so
    /// there is nothing to fly and the short delay applies.
    /// </summary>
    [Fact]
    public void The_interstitial_button_with_no_bonus_multiplier_flies_no_coins_and_ends_after_0_2_s()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40);
        w.World.Run(2.5f);
        var counter = w.CounterText;
        var coinSounds = w.Played("CoinCollect");

        w.World.Tap(EndScreenButtons.ShownInterstitial(screen).GetComponent<Engine.UI.RectTransform>()!);

        Assert.False(screen.multiplierSliderParent!.ActiveSelf);
        Assert.Equal(coinSounds, w.Played("CoinCollect"));
        w.World.Run(0.15f);
        Assert.True(screen.Exists());
        w.World.Run(0.1f);
        Assert.False(screen.Exists());
        Assert.Equal(counter, w.CounterText);
    }

    /// <summary>
    /// The bonus scales the zone factors too: green reads 5 x 1.5 = 7.5, while the plain button
    /// offers 10 x 1.5 = 15.
    /// </summary>
    [Fact]
    public void Multiplier_one_and_a_half_with_ten_coins_shows_15_and_x1_5_and_pays_the_share_once()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(10, 1.5f);
        Assert.Equal("15", screen.winInterstitialButtonText!.Text);
        Assert.Equal("x1.5", screen.winInterstitialMultipText!.Text);
        Assert.Equal("x7.5", screen.greenMultiplierText!.Text);
        var saved = w.Prefs.coins;

        screen.InterstitialButtonOnClick();
        w.World.Run(0.3f);

        // The run's end pays (1.5 - 1) x 10 into the save; the screen's flight paid nothing more.
        Assert.Equal(saved + 5, w.Prefs.coins);
        Assert.Equal((saved + 5).ToString(), w.CounterText);
    }

    /// <summary>
    /// Both rows give a product below one: 0 x 1 makes a share of -40 coins and 2 x 0.4 one of -8.
    /// The counter must stay put instead of running backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0.4f)]
    public void A_share_below_nothing_never_counts_the_shown_coins_down(float zoneMultiplier, float bonusMultiplier)
    {
        var w = new EndLevelWorld();
        var screen = w.OpenWin(40, bonusMultiplier);
        w.World.Run(2.5f);
        var counter = w.CounterText;

        // The factor is written straight into the field because no zone yields 0, and the
        // animation is started without a press.
        screen.extraMultiplierAmount = zoneMultiplier;
        screen.RunMultiplyCoinAnimation();
        w.World.Run(1.5f);

        Assert.Equal(counter, w.CounterText);
    }
}
