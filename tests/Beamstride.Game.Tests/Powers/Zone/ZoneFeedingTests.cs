/*
 * Covers how coins flow from the run into the upgrade zone, what each upgrade costs, and when the
 * flow stops or a message appears. Tests about timing call Enter and then count physics steps,
 * each of which moves at most one coin. Tests about prices use Buy, which calls the zone's feeding
 * method directly and lets no scene time pass. Both ways act on the same state: the run's numCoins
 * falls as the zone's curCoin rises, until the price is met and the level goes up.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Zone;

public sealed class ZoneFeedingTests
{
    [Fact]
    public void Twenty_five_coins_pay_the_first_price_level_up_on_the_next_step_and_the_rest_flows_in()
    {
        var z = new ZoneWorld(coins: 25);
        z.Enter();
        Assert.Equal("BASE LV.1", z.Zone.wallText!.Text);
        Assert.Equal("NEXT", z.Zone.infoText!.Text);

        // One coin moves per step, so the run's coins and the zone's add up to 25 throughout. The
        // integer division gives one sound for every fourth coin: 7 paid is 7 / 4 = 1 sound, 20
        // paid is 5.
        for (var paid = 1; paid <= 20; paid++)
        {
            z.PhysicsStep();
            Assert.Equal(paid, z.Zone.curCoin);
            Assert.Equal(25 - paid, z.Gameplay.numCoins);
            Assert.Equal(paid / 20f, z.FillShown, 5);
            Assert.Equal(paid / 4, z.Played("TransferMoney"));
            // This holds even at the twentieth coin, because the purchase falls on the following
            // step.
            Assert.Equal(1, z.Gameplay.playerLevel);
        }

        // The fifth coin left with the twentieth; none is still gone when the price is in.
        Assert.Equal(5, z.CoinsInFlight());
        Assert.All(TransferPitches(z), p => Assert.Equal(1.1f, p, 5));

        // The buying step takes no coin itself, which is why 5 of the 25 are still in the run
        // afterwards.
        z.PhysicsStep();
        Assert.Equal(2, z.Gameplay.playerLevel);
        Assert.Equal(1, z.Zone.curUpgradeLevel);
        Assert.Equal(0, z.Zone.curCoin);
        Assert.Equal("BASE LV.2", z.Zone.wallText.Text);
        Assert.Equal(0f, z.FillShown);
        Assert.Equal(1, z.Played("UpgradeUp"));
        Assert.Equal(5, z.Gameplay.numCoins);

        LeaveLevelUpChoice(z);
        z.PhysicsStep(5);
        Assert.Equal(5, z.Zone.curCoin);
        Assert.Equal(0, z.Gameplay.numCoins);
        Assert.Equal(5f / 20f, z.FillShown, 5);

        // The coins land within 0.75 s and are gone; the building is back at its resting size.
        z.PhysicsStep(50);
        Assert.Equal(0, z.CoinsInFlight());
        Assert.Equal(55f, z.Zone.baseBuilding!.Transform.LocalScale.X, 3);
        Assert.Equal(0, z.Scene.ExceptionCount);
    }

    /// <summary>
    /// The rows sit on both sides of price changes: 2 bought still costs 20 and 3 costs 30, 11
    /// costs 35 and 12 costs 55. The last row, 29, is the final purchase before the maximum.
    /// Reaching it spends 1510 coins, so 2000 covers every row.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(6, 35)]
    [InlineData(11, 35)]
    [InlineData(12, 55)]
    [InlineData(18, 70)]
    [InlineData(24, 80)]
    [InlineData(29, 80)]
    public void The_price_rises_after_the_third_sixth_twelfth_eighteenth_and_twenty_fourth_upgrade(int bought, int price)
    {
        var z = new ZoneWorld(coins: 2000);
        var spent = 0;
        while (z.Zone.curUpgradeLevel < bought)
        {
            // The price is read before buying, since the purchase may move it to the next tier.
            spent += z.Zone.CurrentPrice;
            Buy(z);
        }

        Assert.Equal(price, z.Zone.CurrentPrice);
        Assert.Equal(2000 - spent, z.Gameplay.numCoins);
        Assert.Equal(1 + bought, z.Gameplay.playerLevel);
        Assert.Equal($"BASE LV.{bought + 1}", z.Zone.wallText!.Text);
    }

    /// <summary>
    /// The tiers add up as 3 × 20 + 3 × 30 + 6 × 35 + 6 × 55 + 6 × 70 + 6 × 80 = 1590, leaving 10
    /// of the 1600 coins.
    /// </summary>
    [Fact]
    public void All_thirty_upgrades_cost_1590_coins_and_then_the_zone_is_maxed()
    {
        var z = new ZoneWorld(coins: 1600);
        for (var i = 0; i < 30; i++)
        {
            Buy(z);
        }

        Assert.Equal(10, z.Gameplay.numCoins);
        Assert.True(z.Zone.IsMaxed);
        Assert.Equal("MAXED!", z.Zone.infoText!.Text);
        Assert.Equal("BASE LV.31", z.Zone.wallText!.Text);
        Assert.Equal(0f, z.FillShown);
    }

    [Fact]
    public void A_maxed_zone_shows_maxed_and_takes_no_coins()
    {
        var z = new ZoneWorld(coins: 40);
        z.Zone.curUpgradeLevel = 30;
        // The level was set directly instead of bought, so the texts and fill are refreshed by
        // hand.
        z.Zone.UpdateVisualStatus();
        z.Enter();

        // 120 steps are 2.4 s, longer than the 2 s between money messages, so a repeating message
        // would show up as well.
        z.PhysicsStep(120);

        Assert.Equal("MAXED!", z.Zone.infoText!.Text);
        Assert.Equal(0f, z.FillShown);
        Assert.Equal(40, z.Gameplay.numCoins);
        Assert.Equal(0, z.Zone.curCoin);
        Assert.Equal(1, z.Gameplay.playerLevel);
        Assert.Equal(0, z.FloatingTexts("NOT ENOUGH MONEY!"));
        z.Zone.CheckIfEnoughToUpgrade();
        Assert.False(z.Zone.upgradeAvailable);
    }

    [Fact]
    public void Not_enough_money_shows_on_entering_then_every_two_seconds_while_staying()
    {
        var z = new ZoneWorld(coins: 0);
        z.Enter();
        Assert.Equal(0, z.FloatingTexts("NOT ENOUGH MONEY!"));
        z.PhysicsStep();
        Assert.Equal(1, z.FloatingTexts("NOT ENOUGH MONEY!"));
        var red = Assert.Single(z.Gameplay.movement!.GetComponentsInChildren<Engine.Rendering.TextLabel>(includeInactive: true), l => l.Text == "NOT ENOUGH MONEY!");
        Assert.Equal(4f, red.FontSize);

        // 2 s is 100 physics steps: the message rests for all of them, then comes again.
        z.PhysicsStep(99);
        Assert.Equal(1, z.FloatingTexts("NOT ENOUGH MONEY!"));
        // The first message came on step 1, so the second is due about step 101; stopping at step
        // 103 leaves a little slack.
        z.PhysicsStep(3);
        Assert.Equal(2, z.FloatingTexts("NOT ENOUGH MONEY!"));
        // This ends at step 200, less than 100 steps after the second message at its earliest. The
        // 6 steps that follow reach past the third at its latest.
        z.PhysicsStep(97);
        Assert.Equal(2, z.FloatingTexts("NOT ENOUGH MONEY!"));
        z.PhysicsStep(6);
        Assert.Equal(3, z.FloatingTexts("NOT ENOUGH MONEY!"));
    }

    [Fact]
    public void Not_enough_money_waits_a_second_and_a_half_after_the_last_coin_paid()
    {
        var z = new ZoneWorld(coins: 3);
        z.Enter();
        z.PhysicsStep(3);
        Assert.Equal(3, z.Zone.curCoin);
        Assert.True(z.Zone.isCoinJustArrived);

        // The last coin went in on the third step; 1.5 s is 75 steps from there.
        z.PhysicsStep(74);
        Assert.Equal(0, z.FloatingTexts("NOT ENOUGH MONEY!"));
        z.PhysicsStep(3);
        Assert.False(z.Zone.isCoinJustArrived);
        Assert.Equal(1, z.FloatingTexts("NOT ENOUGH MONEY!"));
    }

    [Fact]
    public void A_finger_on_the_screen_stops_the_flow_and_lifting_it_resumes_it()
    {
        var z = new ZoneWorld(coins: 30);
        z.Enter();
        z.PhysicsStep(3);
        Assert.Equal(3, z.Zone.curCoin);

        var input = z.Scene.Input;
        var at = new System.Numerics.Vector2(z.Scene.Screen.Width * 0.5f, z.Scene.Screen.Height * 0.5f);
        input.QueuePointerPress(at);
        z.PhysicsStep();
        // The count is taken one step after the press, so it does not matter whether that step
        // still let a coin through.
        var held = z.Zone.curCoin;
        z.PhysicsStep(20);
        Assert.True(z.Gameplay.movement!.isTouching);
        Assert.False(z.Zone.activeInteractor!.CanInteract());
        Assert.Equal(held, z.Zone.curCoin);
        Assert.Equal(30 - held, z.Gameplay.numCoins);

        input.QueuePointerRelease(at);
        z.PhysicsStep(2);
        var resumed = z.Zone.curCoin;
        // Two steps are allowed for the release to be noticed; from then on the flow must be
        // exactly one coin per step again.
        Assert.True(resumed > held);
        z.PhysicsStep(4);
        Assert.Equal(resumed + 4, z.Zone.curCoin);
    }

    [Fact]
    public void Only_the_object_tagged_player_is_served_and_leaving_stops_the_flow()
    {
        var z = new ZoneWorld(coins: 10);
        // A second interactor without the player tag stands 1 unit away, well inside the trigger.
        // Gravity is off so that it cannot fall out before the zone has had to choose.
        var extra = new GameObject("ExtraChar", z.Scene);
        extra.Transform.Position = z.Gameplay.player!.Transform.Position + new System.Numerics.Vector3(1f, 0f, 0f);
        extra.AddComponent<CapsuleCollider>();
        extra.AddComponent<Rigidbody>().UseGravity = false;
        extra.AddComponent<CharInteractor>();

        z.Enter();
        Assert.NotSame(extra.GetComponent<CharInteractor>(), z.Zone.activeInteractor);
        Assert.Same(z.Gameplay.player.GetComponentInChildren<CharInteractor>(), z.Zone.activeInteractor);

        z.PhysicsStep(2);
        var paid = z.Zone.curCoin;
        // The trigger is too large to walk out of, so switching it off plays the part of leaving.
        // One more coin may pass before the zone notices, hence the allowance of paid + 1.
        z.Zone.GetComponent<BoxCollider>()!.Enabled = false;
        z.PhysicsStep(5);
        Assert.Null(z.Zone.activeInteractor);
        Assert.True(z.Zone.curCoin <= paid + 1);
        var left = z.Zone.curCoin;
        z.PhysicsStep(10);
        Assert.Equal(left, z.Zone.curCoin);
    }

    [Fact]
    public void Outside_the_run_the_zone_takes_nothing()
    {
        var z = new ZoneWorld(coins: 10);
        z.Enter();
        // The state changes only after the zone has taken on the player, so it is the state and
        // not a missing interactor that holds the coins back.
        z.Gameplay.gameState = GameState.DeadStage;

        z.PhysicsStep(10);

        Assert.Equal(10, z.Gameplay.numCoins);
        Assert.Equal(0, z.Zone.curCoin);
    }

    /// <summary>Pays the next price in and buys it, one feeding step at a time.</summary>
    private static void Buy(ZoneWorld z)
    {
        var level = z.Zone.curUpgradeLevel;
        // A price of 20 takes 21 calls, 20 coins and the purchase, and the top price of 80 takes
        // 81. The cap of 200 lets a zone that refuses coins fail the assertion below instead of
        // looping forever.
        for (var i = 0; i < 200 && z.Zone.curUpgradeLevel == level; i++)
        {
            z.Zone.TryGetCoin();
        }

        Assert.Equal(level + 1, z.Zone.curUpgradeLevel);
    }

    private static IEnumerable<float> TransferPitches(ZoneWorld z)
    {
        foreach (var call in z.World.Audio.Calls)
        {
            if (call.Kind == AudioCallKind.Play && call.ClipName == "TransferMoney")
            {
                yield return call.Pitch;
            }
        }
    }

    /// <summary>
    /// Whatever the level-up brings up stops game time until a power is picked; the pick is the
    /// level-up screen's own business, so here game time simply goes on.
    /// </summary>
    private static void LeaveLevelUpChoice(ZoneWorld z)
    {
        z.Gameplay.upgradeUi!.uiActive = false;
        z.Scene.Clock.TimeScale = 1f;
    }
}
