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
}
