/*
 * Drives the end screen through its two endings: the filling unlock item after a win, and the loss
 * screen with its countdown. A test builds its own EndLevelWorld, opens the screen with OpenWin or
 * OpenLoss, then alternates presses or ad answers with World.Run and reads the screen, the sound
 * counts, the reward manager and the stored settings. Both openers run half a second after the
 * screen appears, so the waits below count from that moment. Delays are checked from both sides:
 * one look just before they elapse and one just after.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Tests.EndLevel;

public sealed class FillAndLossTests
{
    private static readonly ShopItem Hat = new(3, ItemType.Hat);

    /// <summary>
    /// The win adds 20 to the stored 80 and reaches 100, so the item counts as unlocked as soon as
    /// the screen opens, while the white fill still shows the old 80 percent.
    /// </summary>
    [Fact]
    public void An_item_at_80_percent_fills_to_full_with_a_drum_roll_and_offers_only_its_claim_which_presses_itself_10_s_later()
    {
        var w = new EndLevelWorld(hats: [EndLevelWorld.Item(3)]);
        var screen = w.OpenWin(40, unlockItem: Hat, unlockProgress: 80);

        Assert.True(screen.fillItemUnlocked);
        Assert.Equal(1, w.Played("DrumRoll"));
        Assert.Equal(0, w.Played("GoingUp"));
        Assert.False(screen.winRewardedButtonParent!.ActiveSelf);
        Assert.False(screen.winInterstitialButtonParent!.ActiveSelf);
        Assert.False(screen.multiplierSliderParent!.ActiveSelf);
        Assert.False(screen.fillRewardedButtonParent!.ActiveSelf);
        Assert.Equal(0.8f, screen.fillWhite!.FillAmount, 2);

        // The fill animation is over by now, which brings up the claim button and the way past it,
        // and starts the 10 s countdown.
        w.World.Run(2.55f);
        Assert.Equal(1f, screen.fillWhite.FillAmount, 3);
        Assert.StartsWith("<size=50>% </size>100\n", screen.fillPercentageText!.Text);
        Assert.True(screen.fillRewardedButtonParent.ActiveSelf);
        Assert.True(screen.fillInterstitialButtonParent!.ActiveInHierarchy);
        Assert.Equal(1, w.Played("FillComplete"));

        // The press falls between 9.8 s and 10.3 s after the previous check, so the countdown runs
        // from the end of the fill and not from the opening of the screen.
        w.World.Run(9.8f);
        Assert.True(screen.Exists());
        Assert.Equal(0, w.Played("Button"));
        w.World.Run(0.5f);

        // The claim hands the item over and closes the screen without raising the progress.
        Assert.Equal(1, w.Played("Button"));
        Assert.False(screen.Exists());
        Assert.Equal(Hat, w.Rewards.currentUnlockItem);
        Assert.Equal(0, w.Rewards.currentUnlockProgress);
    }

    [Fact]
    public void Passing_over_a_full_item_moves_on_to_the_next_with_no_progress_and_the_win_still_raises_it()
    {
        // Item 4 has to be in the catalogue as well, because passing over item 3 needs another one
        // to move on to.
        var w = new EndLevelWorld(hats: [EndLevelWorld.Item(3), EndLevelWorld.Item(4)]);
        var screen = w.OpenWin(40, unlockItem: Hat, unlockProgress: 100);
        w.World.Run(3f);

        screen.InterstitialButtonOnClick();
        w.World.Run(0.3f);

        Assert.False(screen.Exists());
        Assert.Equal(new ShopItem(4, ItemType.Hat), w.Rewards.currentUnlockItem);
        // Progress is cleared for the new item first and the win adds its step afterwards; in the
        // other order the new item would be left at zero.
        Assert.Equal(BestAdManager.UNLOCK_ITEM_PROGRESS, w.Rewards.currentUnlockProgress);
    }

    [Fact]
    public void An_item_at_20_percent_fills_to_40_going_up_beside_the_slider()
    {
        // 20 plus the win's 20 stays short of 100, so the rising sound replaces the drum roll and
        // the multiplier slider remains on show.
        var w = new EndLevelWorld(hats: [EndLevelWorld.Item(3)]);
        var screen = w.OpenWin(40, unlockItem: Hat, unlockProgress: 20);

        Assert.Equal(1, w.Played("GoingUp"));
        Assert.Equal(0, w.Played("DrumRoll"));
        Assert.True(screen.multiplierSliderParent!.ActiveSelf);
        Assert.True(screen.winRewardedButtonParent!.ActiveSelf);
        Assert.True(screen.fillingRewardParent!.ActiveSelf);

        w.World.Run(2.55f);
        Assert.Equal(0.4f, screen.fillWhite!.FillAmount, 3);
        Assert.Equal("<size=50>% </size>40", screen.fillPercentageText!.Text);
        Assert.False(screen.fillRewardedButtonParent!.ActiveSelf);
        Assert.Equal(0, w.Played("FillComplete"));
    }

    [Fact]
    public void The_loss_screen_stays_after_its_rewarded_button_and_both_buttons_come_back_after_3_s()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenLoss();
        Assert.Equal("TRY AGAIN", screen.titleText!.Text);
        Assert.True(screen.loseInterstitialButtonParent!.ActiveSelf);
        // The loss layout brings its own interstitial button and hides the win's, which is why the
        // test asks ShownInterstitial for the one that is active.
        Assert.False(screen.interstitialButton!.GameObject.ActiveSelf);
        w.World.Run(2.5f);

        screen.RewardedButtonOnClick();
        var exit = EndScreenButtons.ShownInterstitial(screen);
        Assert.False(screen.rewardedButton!.Interactable);
        Assert.False(exit.Interactable);

        // 2.9 s and then 0.2 s more bracket the 3 s during which both buttons are locked.
        w.World.Run(2.9f);
        Assert.False(screen.rewardedButton.Interactable);
        w.World.Run(0.2f);
        Assert.True(screen.Exists());
        Assert.True(screen.rewardedButton.Interactable);
        Assert.True(exit.Interactable);
        Assert.Equal(1, w.StoredLevel);

        // The countdown was stopped by the press and never presses by itself.
        w.World.Run(10f);
        Assert.Equal(1, w.Played("Button"));

        // This press goes through the pointer at the place where the button is drawn, so it also
        // needs the button to be interactable again. The 0.25 s wait covers the 0.2 s before the
        // run ends.
        w.World.Tap(exit.GetComponent<RectTransform>()!);
        w.World.Run(0.25f);
        Assert.False(screen.Exists());
        Assert.Equal(1, w.StoredLevel);
        Assert.Equal(1, w.World.Settings.GetInt("lose_count", 0));
    }

    [Fact]
    public void The_loss_countdown_runs_down_over_10_s_and_then_presses_the_rewarded_button()
    {
        var w = new EndLevelWorld();
        var screen = w.OpenLoss();
        var bar = screen.loseRewardedButtonDecaySlider!;

        w.World.Run(5f);
        // Rounding to one decimal leaves some room for the exact frame on which the countdown
        // began.
        Assert.Equal(0.5f, bar.Value, 1);
        Assert.Equal(0, w.Played("Button"));
        w.World.Run(5.1f);

        Assert.Equal(0f, bar.Value);
        Assert.Equal(1, w.Played("Button"));
        Assert.False(screen.rewardedButton!.Interactable);
        Assert.True(screen.Exists());
    }

    /// <summary>
    /// The delay depends on whether coins fly: 1.8 s with 40 coins to multiply, 0.2 s with none or
    /// when an item is claimed. Claiming is the case that leaves the progress at 20.
    /// </summary>
    [Theory]
    [InlineData(RewardedContext.MultiplyCoin, 40, 1.8f, true)]
    [InlineData(RewardedContext.MultiplyCoin, 0, 0.2f, true)]
    [InlineData(RewardedContext.ClaimItem, 40, 0.2f, false)]
    public void A_reward_answer_ends_the_win_after_its_delay_raising_the_unlock_progress_unless_the_item_was_claimed(RewardedContext context, int coins, float delay, bool raised)
    {
        var w = new EndLevelWorld(storedLevel: 2, hats: [EndLevelWorld.Item(3)]);
        var screen = w.OpenWin(coins, unlockItem: Hat, unlockProgress: 20);

        w.Gui.RewardedAdCompleted(context, true);
        w.World.Run(delay - 0.05f);
        Assert.True(screen.Exists());
        // The progress still reads 20 just before the delay is up, so it is raised when the run
        // ends and not when the answer arrives.
        Assert.Equal(20, w.Rewards.currentUnlockProgress);
        w.World.Run(0.1f);

        Assert.False(screen.Exists());
        Assert.Equal(raised ? 40 : 20, w.Rewards.currentUnlockProgress);
        Assert.Equal(3, w.StoredLevel);
        // The next level is built some frames after the screen closes, so the test waits for its
        // world before comparing the level in play with the stored one.
        w.World.StepUntil(() => w.Gameplay.world.Exists());
        Assert.Equal(3, w.World.Levels.currentLevel);
    }

    [Theory]
    [InlineData(true, 3, 40)]
    [InlineData(false, 2, 20)]
    public void A_level_end_answer_ends_the_run_after_0_2_s_and_records_the_outcome(bool win, int level, int progress)
    {
        var w = new EndLevelWorld(storedLevel: 2, hats: [EndLevelWorld.Item(3)]);
        var screen = win ? w.OpenWin(10, unlockItem: Hat, unlockProgress: 20) : w.OpenLoss();
        // OpenLoss sets no progress, so it is written here to give the loss the same starting
        // value as the win.
        w.Rewards.currentUnlockProgress = 20;

        w.Gui.InterstitialAdCompleted(win);
        w.World.Run(0.15f);
        Assert.True(screen.Exists());
        w.World.Run(0.1f);

        Assert.False(screen.Exists());
        Assert.Equal(level, w.StoredLevel);
        Assert.Equal(progress, w.Rewards.currentUnlockProgress);
        Assert.Equal(win ? 0 : 1, w.World.Settings.GetInt("lose_count", 0));
    }

    [Fact]
    public void A_second_answer_after_the_screen_has_gone_does_not_advance_the_level_again()
    {
        // Both answers arrive with no frame between them, so the second comes while the first
        // one's 0.2 s delay is pending. A level counted twice would store 3 instead of 2.
        var w = new EndLevelWorld();
        w.OpenWin(10);
        w.Gui.InterstitialAdCompleted(true);
        w.Gui.InterstitialAdCompleted(true);
        w.World.Run(0.5f);
        w.World.StepUntil(() => w.Gameplay.world.Exists());

        Assert.Equal(2, w.StoredLevel);
        Assert.Equal(1, w.World.Settings.GetInt("win_count", 0));
    }
}
