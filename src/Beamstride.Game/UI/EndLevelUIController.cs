using System.Globalization;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.UI;

/// <summary>
/// The end-of-level screen: "SUCCESS" with the coins collected after a win, "TRY AGAIN" after a
/// death, and one button that ends the run (its result was stored when the level was decided).
/// </summary>
/// <remarks>
/// This is the first, plain form of the screen. Still to come: the coin multiplier slider and its
/// zones, the unlock-item fill, the rewarded and interstitial buttons with their countdown bars, the
/// win and lose effects, and the answers of the reward manager (which will take over from the one
/// button's direct call to the level manager). Until then the slider and fill arguments of
/// <see cref="InitEndLevelUI"/> are accepted and not used; the unlock item is kept in <see cref="myRewardItem"/>.
/// </remarks>
public class EndLevelUIController : DuoBehaviour
{
    public const string SUCCESS_TITLE = "SUCCESS";
    public const string FAIL_TITLE = "TRY AGAIN";
    public const string CONTINUE_TEXT = "CONTINUE";
    public const string RETRY_TEXT = "RETRY";
    public const float fillDuration = 2.5f;

    private const float BackdropAlpha = 0.85f;
    private const float BackdropFadeSeconds = 0.5f;

    public Label? titleText;

    /// <summary>The dark backdrop; it also keeps the pointer off the level behind the screen.</summary>
    public Image? shadowDimBg;

    /// <summary>Everything except the backdrop; shown once the backdrop has faded in.</summary>
    public GameObject? UIContainer;

    /// <summary>Holds the button; it bounces in after the title.</summary>
    public Transform? footerParent;

    /// <summary>The coin icon and amount of a win.</summary>
    public GameObject? collectedCoinsParent;

    public Label? collectedCoinsText;

    /// <summary>"CONTINUE" after a win, "RETRY" after a loss.</summary>
    public Button? continueButton;

    public Label? continueButtonText;

    public ShopItem? myRewardItem;

    public bool fillItemUnlocked;

    public float levelCollectedAmount;

    public float levelMultiplierAmount;

    public float extraMultiplierAmount;

    public EndScreen activeScreen = EndScreen.Success;

    private bool _closing;

    protected override void Awake()
    {
        LoadManagers();
        // Listeners are not copied with the template, so each screen binds its own button.
        if (continueButton.Exists())
        {
            continueButton.OnClick.AddListener(ContinueButtonOnClick);
        }
    }

    /// <summary>Sets the screen up for one end of level: the backdrop fades in over 0.5 s, then the title, the coins and the button appear.</summary>
    public void InitEndLevelUI(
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
        LoadManagers();
        activeScreen = screenType;
        levelCollectedAmount = setLevelCollectedAmount;
        levelMultiplierAmount = screenType == EndScreen.Success ? setLevelMultiplierAmount : 0f;
        myRewardItem = fillObject;

        if (UIContainer.Exists())
        {
            UIContainer.SetActive(false);
        }

        if (shadowDimBg.Exists())
        {
            shadowDimBg.TweenFade(BackdropAlpha, BackdropFadeSeconds).From(0f).OnComplete(SetUpScreen);
        }
        else
        {
            SetUpScreen();
        }
    }

    private void SetUpScreen()
    {
        var win = activeScreen == EndScreen.Success;
        if (UIContainer.Exists())
        {
            UIContainer.SetActive(true);
        }

        if (titleText.Exists())
        {
            titleText.Text = win ? SUCCESS_TITLE : FAIL_TITLE;
            titleText.TweenFade(1f, 1f).From(0f);
        }

        if (footerParent.Exists())
        {
            // Held at nothing until its delay is up, then it bounces in.
            footerParent.TweenScale(1f, 1f).From(new System.Numerics.Vector3(0f)).SetDelay(win ? 1.25f : 0.25f).SetEase(Ease.OutBounce);
        }

        // A lost level passes a placeholder amount, so only a win shows coins.
        if (collectedCoinsParent.Exists())
        {
            collectedCoinsParent.SetActive(win);
        }

        if (win && collectedCoinsText.Exists())
        {
            collectedCoinsText.Text = levelCollectedAmount.ToString("n0", CultureInfo.InvariantCulture);
        }

        if (continueButtonText.Exists())
        {
            continueButtonText.Text = win ? CONTINUE_TEXT : RETRY_TEXT;
        }
    }

    /// <summary>Tells the level manager how the run ended (it builds the level already stored) and ends the run. Only the first press counts.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="activeScreen"/> is neither Success nor Fail.</exception>
    public void ContinueButtonOnClick()
    {
        if (_closing)
        {
            return;
        }

        // The screen goes away with the run's end, but only at the end of the frame; a second
        // press before then must not end the run twice.
        _closing = true;
        if (continueButton.Exists())
        {
            continueButton.Interactable = false;
        }

        audioManager.PlaySfx(SoundNames.Button, 1f);
        switch (activeScreen)
        {
            case EndScreen.Success:
                levelManager.OnLevelSuccess(true);
                break;
            case EndScreen.Fail:
                levelManager.OnLevelFail();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(activeScreen), activeScreen, "Unknown kind of end screen.");
        }

        EndCurrentLevel();
    }

    /// <summary>Ends the level run and returns the interface to its main menu, which removes this screen.</summary>
    public void EndCurrentLevel()
    {
        gameplayManager.EndSession();
        uiManager.SetUIState(UIState.MainMenu);
    }
}
