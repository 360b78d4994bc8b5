/*
 * Tests how rewarded requests, their rewards and the related timers behave in a started end-level
 * world. Requests made through ShowRewardedWith complete without paying anything. To reach the
 * payouts, tests set the pending context themselves and call RewardedCompleted(true), which picks
 * the reward from that context. Results are read from the save, the player's values and the reward
 * manager's own fields.
 */
using Beamstride.Game.Core;
using Beamstride.Game.Rewards;
using Beamstride.Game.Tests.EndLevel;

namespace Beamstride.Game.Tests.Rewards;

public sealed class RewardRequestTests
{
    private static EndLevelWorld Started()
    {
        var w = new EndLevelWorld(storedLevel: 4);
        w.World.StartAndSettle();
        return w;
    }

    [Theory]
    [InlineData(RewardedContext.ShopUnlock)]
    [InlineData(RewardedContext.LoseBenefit)]
    [InlineData(RewardedContext.MultiplyCoin)]
    public void A_request_completes_at_once_without_benefit_and_is_forgotten(RewardedContext context)
    {
        var w = Started();
        w.Gameplay.numCoins = 40;
        var coins = w.Prefs.coins;
        // An item is set so that the null check below proves it was cleared.
        w.Rewards.currentShopItem = new Beamstride.Game.Shop.ShopItem(1, Beamstride.Game.Shop.ItemType.Hat);

        w.Rewards.ShowRewardedWith(context, true);

        Assert.Equal(coins, w.Prefs.coins);
        Assert.Equal(RewardedContext.None, w.Rewards.currentRewardedContext);
        Assert.Null(w.Rewards.currentShopItem);
        Assert.Equal(4, w.Rewards.lastRewardedLevel);
        Assert.True(w.Rewards.isJustRewardedWatched);
    }

    /// <summary>
    /// The second request comes at 30 s. At 50 s the first window would have run out but the flag
    /// still holds; at 75.5 s, 45.5 s after the second request, it is gone.
    /// </summary>
    [Fact]
    public void A_new_request_restarts_the_45_s_window_of_the_last_one()
    {
        var w = Started();
        w.Rewards.ShowRewardedWith(RewardedContext.LoseBenefit, false);
        w.World.Run(30f);
        w.Rewards.ShowRewardedWith(RewardedContext.LoseBenefit, false);

        w.World.Run(20f);
        Assert.True(w.Rewards.isJustRewardedWatched);
        w.World.Run(25.5f);
        Assert.False(w.Rewards.isJustRewardedWatched);
    }

    [Fact]
    public void The_first_interstitial_control_holds_for_the_first_40_s()
    {
        var w = new EndLevelWorld();
        w.World.Start();
        w.World.Step();
        Assert.True(w.Rewards.isFirstInterstitialControlActive);

        // Only one frame has passed so far, so this stays just under 40 s and the next 0.6 s goes
        // over it.
        w.World.Run(39.5f);
        Assert.True(w.Rewards.isFirstInterstitialControlActive);
        w.World.Run(0.6f);
        Assert.False(w.Rewards.isFirstInterstitialControlActive);
    }

    /// <summary>
    /// The rows fit coins × bonus × (extra − 1), with both factors held at 1 or more: 40 × 1 × 4 =
    /// 160 and 10 × 1.5 × 1 = 15. A bonus of 0.5 counts as 1, giving 10 × 1 × 2 = 20, and an extra
    /// of 0 still pays 7 × 2 × 1 = 14.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 5f, 160)]
    [InlineData(1.5f, 10, 2f, 15)]
    [InlineData(0.5f, 10, 3f, 20)]
    [InlineData(2f, 7, 0f, 14)]
    public void A_watched_coin_multiplier_would_pay_its_share_into_the_save(float bonus, int coins, float extra, int paid)
    {
        var w = Started();
        w.World.BeginRun();
        w.Gameplay.bonusMultiplier = bonus;
        w.Gameplay.numCoins = coins;
        w.Gui.extraMultiplierAmount = extra;
        var before = w.Prefs.coins;

        w.Rewards.currentRewardedContext = RewardedContext.MultiplyCoin;
        w.Rewards.RewardedCompleted(true);

        Assert.Equal(before + paid, w.Prefs.coins);
    }

    [Fact]
    public void Watched_hit_point_and_damage_rewards_would_strengthen_the_player_and_hide_their_buttons()
    {
        var w = Started();
        w.World.BeginRun();
        var movement = w.Gameplay.movement!;
        var damage = movement.playerDmg;
        var hp = movement.playerHp;

        w.Rewards.currentRewardedContext = RewardedContext.AddDmg;
        w.Rewards.RewardedCompleted(true);
        w.Rewards.currentRewardedContext = RewardedContext.AddHp;
        w.Rewards.RewardedCompleted(true);

        Assert.Equal(damage + 8, movement.playerDmg);
        Assert.Equal(hp + 1, movement.playerHp);
        // The pattern also accepts a button that does not exist; only one that is present and
        // active fails.
        Assert.False(w.Gui.rewardedDamageButton is { } d && d.GameObject.ActiveSelf);
        Assert.False(w.Gui.rewardedHpButton is { } h && h.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_level_end_is_counted()
    {
        var w = Started();

        w.Rewards.LevelCompleted(true);
        w.Rewards.LevelCompleted(false);

        Assert.Equal(2, w.Rewards.currentInterstitialCounter);
        // Wins and losses both count, while the win flag keeps just the latest result, here the
        // loss.
        Assert.False(w.Rewards.isCurrentLevelWin);
    }
}
