using Beamstride.Engine.Core;
using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core;

// The end-of-level screen.
public partial class GUIManager
{
    /// <summary>Enters the end state and puts up a new end-of-level screen from <see cref="endLevelUITemplate"/> (none when the scene has no template).</summary>
    public void EndLevelUI(
        EndScreen screenType,
        int setLevelCollectedAmount,
        float setLevelMultiplierAmount,
        string optionalRewardedLoseText,
        string optionalInterstitialLoseText,
        bool usingRewardSlider,
        bool usingFillObject,
        float fillPercentStart,
        float fillPercentEnd,
        ShopItem? fillObject)
    {
        guiActiveState = screenType == EndScreen.Fail ? UIState.FailLevel : UIState.SuccessLevel;
        if (endLevelUITemplate is null)
        {
            return;
        }

        endLevelUi = _endLevelHost!.Open(endLevelUITemplate);
        endLevelUi.InitEndLevelUI(
            screenType,
            setLevelCollectedAmount,
            setLevelMultiplierAmount,
            optionalRewardedLoseText,
            optionalInterstitialLoseText,
            usingRewardSlider,
            usingFillObject,
            fillPercentStart,
            fillPercentEnd,
            fillObject);
    }

    public void KillEndLevelUI() => _endLevelHost!.Close(endLevelUi);

    /// <summary>Seconds from a reward's answer to the end of the run when coins fly in.</summary>
    public const float MultiplyCoinEndDelay = 1.8f;

    /// <summary>Seconds from any other answer to the end of the run.</summary>
    public const float AnswerEndDelay = 0.2f;

    /// <summary>
    /// The reward manager's answer to a request of the end screen: the coin multiplier's coins fly
    /// in, then the level is recorded (a claimed item does not raise the unlock progress) and the
    /// run ends.
    /// </summary>
    public void RewardedAdCompleted(RewardedContext context, bool isWin)
    {
        var delay = AnswerEndDelay;
        if (context == RewardedContext.MultiplyCoin)
        {
            if (endLevelUi.Exists())
            {
                endLevelUi.RunMultiplyCoinAnimation();
            }

            delay = gameplayManager.numCoins != 0 ? MultiplyCoinEndDelay : AnswerEndDelay;
        }

        var raiseProgress = context != RewardedContext.ClaimItem;
        animManager.CallAfter(() => FinishLevel(isWin, raiseProgress), delay);
    }

    /// <summary>The reward manager's answer to a level end: the level is recorded and the run ends.</summary>
    public void InterstitialAdCompleted(bool isWin)
    {
        animManager.CallAfter(() => FinishLevel(isWin, true), AnswerEndDelay);
    }

    private void FinishLevel(bool isWin, bool raiseUnlockProgress)
    {
        // The answer belongs to the screen that asked; once that screen has ended its run (it goes
        // at the end of the frame), recording again would advance the level twice.
        var screen = endLevelUi;
        if (!screen.Exists() || screen.HasEnded)
        {
            return;
        }

        if (isWin)
        {
            levelManager.OnLevelSuccess(raiseUnlockProgress);
        }
        else
        {
            levelManager.OnLevelFail();
        }

        screen.EndCurrentLevel();
    }
}
