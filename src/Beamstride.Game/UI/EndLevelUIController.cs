using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.EndLevel;

namespace Beamstride.Game.UI;

/// <summary>
/// The end-of-level screen: "SUCCESS" after a win, with the coins collected, the coin multiplier
/// slider and the fill of the item being unlocked; "TRY AGAIN" after a death. Its two handlers end
/// the screen through the reward manager, whose answers come back to the interface manager.
/// </summary>
public class EndLevelUIController : DuoBehaviour
{
    public const string SUCCESS_TITLE = "SUCCESS";
    public const string FAIL_TITLE = "TRY AGAIN";
    public const float fillDuration = 2.5f;

    /// <summary>What the fill percentage shows before the number.</summary>
    public const string FillPercentPrefix = "<size=50>% </size>";

    private const float BackdropAlpha = 0.85f;
    private const float BackdropFadeSeconds = 0.5f;
    private const float ActiveZoneAlpha = 0.65f;
    private const float ButtonLockSeconds = 3f;
    private const float SliderPassSeconds = 0.65f;
    private const float FooterLift = 100f;

    private static readonly Vector3 WinRewardedPlace = new(-65f, 0f, 0f);
    private static readonly Vector3 GlowSmall = new(1.5f, 0.75f, 1f);
    private static readonly Vector3 GlowLarge = new(2.25f, 1.15f, 1f);
    private static readonly Vector3 SliderMiddle = new(0f, -45f, 0f);
    private static readonly Vector3 SliderEnd = new(-168f, -68f, 0f);
    private static readonly Vector3 ArrowTilt = new(0f, 0f, 15f);

    public Image? sliderGreen;
    public Image? sliderYellow;
    public Image? sliderRed;
    public Image? sliderArrow;
    public float redMultiplier = 2f;
    public float yellowMultiplier = 3f;
    public float greenMultiplier = 5f;

    /// <summary>Elapsed fraction of the arrow's current pass.</summary>
    public float sliderValue;

    public TweenHandle sliderTween;

    /// <summary>The latest alpha change of each zone beyond the instant ones: the blink of the chosen zone.</summary>
    public TweenHandle redTween;
    public TweenHandle yellowTween;
    public TweenHandle greenTween;

    public Label? titleText;
    public Label? winRewardedButtonText;
    public Label? winInterstitialButtonText;
    public Label? loseRewardedButtonText;
    public Label? loseInterstitialButtonText;
    public Label? winInterstitialMultipText;
    public Label? greenMultiplierText;
    public Label? yellowMultiplierText1;
    public Label? yellowMultiplierText2;
    public Label? redMultiplierText1;
    public Label? redMultiplierText2;

    /// <summary>Dark and bright copies of the unlock item's icon; the bright one fills.</summary>
    public Image? fillBgDark;
    public Image? fillWhite;

    public Label? fillPercentageText;
    public GameObject? fillCompletedFx;
    public ShopItem? myRewardItem;
    public GameObject? winFx;
    public GameObject? loseFx;

    /// <summary>The banners behind the title, one per outcome; shown with the outcome's effect but not shrunk with it.</summary>
    public GameObject? winBanner;
    public GameObject? loseBanner;
    public GameObject? fillingRewardParent;
    public GameObject? multiplierSliderParent;
    public GameObject? winRewardedButtonParent;
    public GameObject? winInterstitialButtonParent;
    public GameObject? loseRewardedButtonParent;
    public GameObject? loseInterstitialButtonParent;
    public GameObject? fillRewardedButtonParent;
    public GameObject? fillInterstitialButtonParent;
    public Transform? footerParent;

    /// <summary>The glow behind the rewarded button.</summary>
    public Transform? fxRewardedButton;

    public Slider? loseRewardedButtonDecaySlider;
    public Slider? fillRewardedButtonDecaySlider;
    public Image? shadowDimBg;

    /// <summary>Everything except the backdrop.</summary>
    public GameObject? UIContainer;

    /// <summary>Video marks on the rewarded buttons; all hidden while advertising is off.</summary>
    public List<GameObject> rewardedVideoIcon = [];

    public Button? rewardedButton;
    public Button? interstitialButton;

    /// <summary>
    /// Buttons inside the interstitial groups that run <see cref="InterstitialButtonOnClick"/>:
    /// <see cref="interstitialButton"/> is hidden at set-up, and a lost level is left only this way.
    /// </summary>
    public List<Button> interstitialGroupButtons = [];

    /// <summary>The zone under the arrow.</summary>
    public Image? rewardSliderActiveArea;

    public bool fillItemUnlocked;
    public float levelCollectedAmount;
    public float buttonDecayDuration = 10f;
    public float levelMultiplierAmount;
    public float extraMultiplierAmount;
    public EndScreen activeScreen = EndScreen.Success;

    /// <summary>The zone under the arrow, as the slider's steps found it.</summary>
    public SliderZone? ActiveZone { get; private set; }

    private bool _usingRewardSlider;
    private bool _usingFillObject;
    private float _fillPercentStart;
    private float _fillPercentEnd;
    private ShopItem? _fillObject;
    private string _interstitialLoseText = string.Empty;
    private bool _bound;

    private readonly Action _setUp;
    private readonly Action _unlockButtons;
    private readonly Action _sliderStep;
    private readonly Action _fillStep;
    private readonly Action _fillDone;
    private readonly Action _rewarded;
    private readonly Action _interstitial;

    public EndLevelUIController()
    {
        _setUp = SetUpScreen;
        _unlockButtons = UnlockButtons;
        _sliderStep = OnSliderStep;
        _fillStep = OnFillStep;
        _fillDone = OnFillDone;
        _rewarded = RewardedButtonOnClick;
        _interstitial = InterstitialButtonOnClick;
    }

    protected override void Awake()
    {
        LoadManagers();
        BindButtons();
    }

    // Listeners are not copied with the template, so each screen binds its own buttons.
    private void BindButtons()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        if (rewardedButton.Exists())
        {
            rewardedButton.OnClick.AddListener(_rewarded);
        }

        if (interstitialButton.Exists())
        {
            interstitialButton.OnClick.AddListener(_interstitial);
        }

        foreach (var button in interstitialGroupButtons)
        {
            if (button.Exists())
            {
                button.OnClick.AddListener(_interstitial);
            }
        }
    }

    /// <summary>Sets the screen up for one end of level: the backdrop fades in over 0.5 s, then the set-up of a win or a loss runs.</summary>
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
        BindButtons();
        activeScreen = screenType;
        _collected = setLevelCollectedAmount;
        _multiplier = setLevelMultiplierAmount;
        _interstitialLoseText = optionalInterstitialLoseText;
        _usingRewardSlider = usingRewardSlider;
        _usingFillObject = usingFillObject;
        _fillPercentStart = fillPercentStart;
        _fillPercentEnd = fillPercentEnd;
        _fillObject = fillObject;

        if (winRewardedButtonParent.Exists())
        {
            Place(winRewardedButtonParent.Transform, WinRewardedPlace);
        }

        if (loseRewardedButtonText.Exists())
        {
            Place(loseRewardedButtonText.Transform, Vector3.Zero);
        }

        if (fillRewardedButtonParent.Exists() && fillRewardedButtonParent.GetComponentInChildren<Label>() is { } fillCaption)
        {
            Place(fillCaption.Transform, Vector3.Zero);
        }

        SetShown(interstitialButton, false);
        foreach (var icon in rewardedVideoIcon)
        {
            SetShown(icon, false);
        }

        if (UIContainer.Exists())
        {
            UIContainer.SetActive(false);
        }

        if (shadowDimBg.Exists())
        {
            shadowDimBg.TweenFade(BackdropAlpha, BackdropFadeSeconds).From(0f).OnComplete(_setUp);
        }
        else
        {
            SetUpScreen();
        }
    }

    private int _collected;
    private float _multiplier;
    private float _shownSliderAmount = float.NaN;
    private int _shownFillPercent = int.MinValue;

    private void SetUpScreen()
    {
        switch (activeScreen)
        {
            case EndScreen.Success:
                SetUpSuccess();
                break;
            case EndScreen.Fail:
                SetUpFail();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(activeScreen), activeScreen, "Unknown kind of end screen.");
        }
    }

    private void SetUpSuccess()
    {
        SetShown(UIContainer, true);
        levelCollectedAmount = _collected;
        levelMultiplierAmount = _multiplier;
        if (titleText.Exists())
        {
            titleText.Text = SUCCESS_TITLE;
        }

        GrowIn(1.25f);
        SetText(winRewardedButtonText, Coins(levelCollectedAmount));
        SetText(winInterstitialButtonText, Coins(levelCollectedAmount * levelMultiplierAmount));
        SetText(winInterstitialMultipText, "x" + levelMultiplierAmount.FormattedText(1));

        SetShown(fillRewardedButtonParent, false);
        SetShown(fillInterstitialButtonParent, false);
        SetShown(fillingRewardParent, false);
        SetShown(multiplierSliderParent, false);
        StartPulses();

        SetShown(loseFx, false);
        SetShown(loseRewardedButtonParent, false);
        SetShown(loseInterstitialButtonParent, false);
        SetShown(winFx, true);
        SetShown(winBanner, true);
        SetShown(loseBanner, false);
        SetShown(winRewardedButtonParent, true);
        SetShown(winInterstitialButtonParent, true);

        if (_usingFillObject)
        {
            if (_fillPercentEnd != 1f)
            {
                InitFillingReward(_fillPercentStart, _fillPercentEnd, _fillObject);
            }
            else
            {
                // The item completes on this screen: its claim replaces the coin buttons.
                LiftFooter();
                fillItemUnlocked = true;
                SetShown(fxRewardedButton, false);
                SetShown(winRewardedButtonParent, false);
                SetShown(winInterstitialButtonParent, false);
                SetShown(winRewardedButtonParent?.Transform.Parent, false);
                SetShown(winInterstitialButtonParent?.Transform.Parent, false);
                InitFillingReward(_fillPercentStart, _fillPercentEnd, _fillObject);
            }
        }

        if (_usingRewardSlider && _fillPercentEnd < 1f)
        {
            InitRewardSlider();
        }
    }

    private void SetUpFail()
    {
        SetShown(UIContainer, true);
        levelCollectedAmount = _collected;
        if (titleText.Exists())
        {
            titleText.Text = FAIL_TITLE;
        }

        GrowIn(0.25f);
        LiftFooter();

        // The lose texts: both buttons read the interstitial one; the rewarded text is not shown.
        SetText(loseRewardedButtonText, _interstitialLoseText);
        SetText(loseInterstitialButtonText, _interstitialLoseText);

        SetShown(fillRewardedButtonParent, false);
        SetShown(fillInterstitialButtonParent, false);
        SetShown(fillingRewardParent, false);
        SetShown(multiplierSliderParent, false);
        StartPulses();

        SetShown(loseFx, true);
        SetShown(loseRewardedButtonParent, true);
        SetShown(loseInterstitialButtonParent, true);
        SetShown(winFx, false);
        SetShown(winBanner, false);
        SetShown(loseBanner, true);
        SetShown(winRewardedButtonParent, false);
        SetShown(winInterstitialButtonParent, false);

        if (loseRewardedButtonDecaySlider.Exists())
        {
            loseRewardedButtonDecaySlider.TweenValue(0f, buttonDecayDuration).SetEase(Ease.Linear).OnComplete(_rewarded);
        }
    }

    // The footer and the hidden interstitial button bounce in after their delays, held at nothing
    // until then; the title fades in.
    private void GrowIn(float footerDelay)
    {
        if (footerParent.Exists())
        {
            footerParent.TweenScale(1f, 1f).From(Vector3.Zero).SetDelay(footerDelay).SetEase(Ease.OutBounce);
        }

        if (interstitialButton.Exists())
        {
            interstitialButton.Transform.TweenScale(1f, 1f).From(Vector3.Zero).SetDelay(2f).SetEase(Ease.OutBounce);
        }

        if (titleText.Exists())
        {
            titleText.TweenFade(1f, 1f).From(0f);
        }
    }

    private void LiftFooter()
    {
        if (footerParent.Exists())
        {
            var p = footerParent.LocalPosition;
            Place(footerParent, new Vector3(p.X, p.Y + FooterLift, p.Z));
        }
    }

    // On the canvas the layout places elements from their anchored position, so a move made
    // before the first layout pass goes through it.
    private static void Place(Transform t, Vector3 local)
    {
        if (t.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition += new Vector2(local.X - t.LocalPosition.X, local.Y - t.LocalPosition.Y);
            return;
        }

        t.LocalPosition = local;
    }

    private void StartPulses()
    {
        if (loseRewardedButtonParent?.Transform.Parent is { } holder && holder.Exists())
        {
            holder.TweenScale(1f, 1f).From(new Vector3(0.9f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        if (fxRewardedButton.Exists())
        {
            fxRewardedButton.TweenScale(GlowLarge, 1f).From(GlowSmall).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Shows the unlock item and fills its bright icon from <paramref name="fillPercentStart"/> to <paramref name="fillPercentEnd"/> over <see cref="fillDuration"/>; a full item then offers its claim.</summary>
    public void InitFillingReward(float fillPercentStart, float fillPercentEnd, ShopItem? fillObject)
    {
        SetShown(fillingRewardParent, true);
        SetShown(fillCompletedFx, false);
        myRewardItem = fillObject;
        var icon = shopManager.Exists() ? shopManager.GetItemIcon(fillObject) : null;
        if (fillBgDark.Exists())
        {
            fillBgDark.Sprite = icon ?? fillBgDark.Sprite;
        }

        _fillPercentEnd = fillPercentEnd;
        audioManager.PlaySfx(fillPercentEnd == 1f ? SoundNames.DrumRoll : SoundNames.GoingUp, 1f);
        if (!fillWhite.Exists())
        {
            return;
        }

        fillWhite.Sprite = icon ?? fillWhite.Sprite;
        fillWhite.FillAmount = fillPercentStart;
        ShowFillPercent(fillPercentStart);
        fillWhite.TweenFill(fillPercentEnd, fillDuration).OnUpdate(_fillStep).OnComplete(_fillDone);
    }

    private void OnFillStep()
    {
        if (fillWhite.Exists())
        {
            ShowFillPercent(fillWhite.FillAmount);
        }
    }

    private void ShowFillPercent(float amount)
    {
        var percent = (int)MathF.Round(amount * 100f, MidpointRounding.ToEven);
        if (percent == _shownFillPercent)
        {
            return;
        }

        _shownFillPercent = percent;
        SetText(fillPercentageText, FillPercentPrefix + percent.ToString(CultureInfo.InvariantCulture));
    }

    private void OnFillDone()
    {
        if (_fillPercentEnd != 1f)
        {
            return;
        }

        if (fillWhite.Exists())
        {
            // The bright copy loses its tint and shows the item in its own colours.
            fillWhite.Color = Engine.Mathematics.Color.White;
            fillWhite.Transform.TweenScale(1f, 3f).From(new Vector3(0.85f)).SetEase(Ease.OutBounce);
        }

        if (fillPercentageText.Exists())
        {
            fillPercentageText.TweenFade(0.5f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        if (winFx.Exists())
        {
            winFx.Transform.TweenScale(0f, 3f).SetEase(Ease.OutBounce);
        }

        if (fillCompletedFx.Exists())
        {
            var scale = fillCompletedFx.Transform.LocalScale * 1.25f;
            fillCompletedFx.Transform.TweenScale(scale, 1.5f).From(Vector3.Zero).SetEase(Ease.OutBounce);
            fillCompletedFx.SetActive(true);
        }

        if (fillPercentageText.Exists())
        {
            fillPercentageText.Text += "\n" + (shopManager.Exists() ? shopManager.GetItemName(myRewardItem) : string.Empty);
        }

        SetShown(fillRewardedButtonParent, true);
        if (fillRewardedButtonParent?.Transform.Parent is { } claim && claim.Exists())
        {
            Tween.KillTarget(claim);
            claim.TweenScale(0.9f, 1f).From(Vector3.Zero).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                if (claim.Exists())
                {
                    claim.TweenScale(1f, 1f).From(new Vector3(0.9f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                }
            });
        }

        SetShown(fillInterstitialButtonParent, true);
        if (fillInterstitialButtonParent?.Transform.Parent is { } pass && pass.Exists())
        {
            Tween.KillTarget(pass);
            pass.TweenScale(1f, 1f).From(Vector3.Zero).SetDelay(1f).SetEase(Ease.InOutSine);
        }

        SetShown(fillRewardedButtonParent?.Transform.Parent, true);
        audioManager.PlaySfx(SoundNames.FillComplete, 1f);
        if (fillRewardedButtonDecaySlider.Exists())
        {
            fillRewardedButtonDecaySlider.TweenValue(0f, buttonDecayDuration).SetEase(Ease.Linear).OnComplete(_rewarded);
        }
    }

    /// <summary>Starts the arrow swinging over the three zones and writes the zone captions.</summary>
    public void InitRewardSlider()
    {
        SetShown(multiplierSliderParent, true);
        if (sliderArrow.Exists())
        {
            var arrow = sliderArrow.Transform;
            ReadOnlySpan<Vector3> path = [SliderMiddle, SliderEnd];
            sliderTween = arrow.TweenLocalPath(path, SliderPassSeconds, 10).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).OnUpdate(_sliderStep);
            arrow.TweenLocalRotate(ArrowTilt, SliderPassSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            arrow.TweenScale(1f, SliderPassSeconds / 2f).From(new Vector3(0.85f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        SetText(greenMultiplierText, Caption(greenMultiplier));
        SetText(yellowMultiplierText1, Caption(yellowMultiplier));
        SetText(yellowMultiplierText2, Caption(yellowMultiplier));
        SetText(redMultiplierText1, Caption(redMultiplier));
        SetText(redMultiplierText2, Caption(redMultiplier));
    }

    private string Caption(float zoneMultiplier) => "x" + (levelMultiplierAmount * zoneMultiplier).FormattedText(1);

    private void OnSliderStep() => ApplySliderValue(sliderTween.LoopProgress);

    /// <summary>Lights the zone under the arrow at <paramref name="value"/> of its pass and shows what a press would pay there.</summary>
    public void ApplySliderValue(float value)
    {
        var previous = ActiveZone;
        sliderValue = value;
        var amount = levelCollectedAmount;
        foreach (var zone in SliderZones.TestOrder)
        {
            var image = ZoneImage(zone);
            if (SliderZones.Contains(zone, sliderValue))
            {
                amount = ZoneMultiplier(zone) * levelCollectedAmount;
                ActiveZone = zone;
                rewardSliderActiveArea = image;
                SetAlpha(image, ActiveZoneAlpha);
            }
            else
            {
                SetAlpha(image, 1f);
            }
        }

        // The amount changes only with the zone; writing it each step would make a string a frame.
        var shown = amount * levelMultiplierAmount;
        if (shown != _shownSliderAmount)
        {
            _shownSliderAmount = shown;
            SetText(winRewardedButtonText, Coins(shown));
        }

        if (ActiveZone != previous)
        {
            audioManager.PlaySfx(SoundNames.Bip);
        }
    }

    public Image? ZoneImage(SliderZone zone) => zone switch
    {
        SliderZone.Red => sliderRed,
        SliderZone.Yellow => sliderYellow,
        _ => sliderGreen,
    };

    public float ZoneMultiplier(SliderZone zone) => zone switch
    {
        SliderZone.Red => redMultiplier,
        SliderZone.Yellow => yellowMultiplier,
        _ => greenMultiplier,
    };

    /// <summary>
    /// The rewarded button (and the countdown bars when they run out): a loss asks for its benefit
    /// and stays; a win takes the zone under the arrow as the coin multiplier, or claims the full item.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="activeScreen"/> is neither Success nor Fail.</exception>
    public void RewardedButtonOnClick()
    {
        audioManager.PlaySfx(SoundNames.Button, 1f);
        Squish(rewardedButton);
        LockButtons();

        switch (activeScreen)
        {
            case EndScreen.Fail:
                adManager.ShowRewardedWith(RewardedContext.LoseBenefit, false);
                break;
            case EndScreen.Success:
                if (multiplierSliderParent.Exists() && multiplierSliderParent.ActiveSelf)
                {
                    if (ActiveZone is { } zone)
                    {
                        var image = ZoneImage(zone);
                        if (image.Exists())
                        {
                            var blink = image.TweenFade(1f, 0.35f).From(0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                            switch (zone)
                            {
                                case SliderZone.Red: redTween = blink; break;
                                case SliderZone.Yellow: yellowTween = blink; break;
                                default: greenTween = blink; break;
                            }
                        }

                        extraMultiplierAmount = ZoneMultiplier(zone);
                        uiManager.extraMultiplierAmount = extraMultiplierAmount;
                    }

                    if (sliderArrow.Exists())
                    {
                        Tween.KillTarget(sliderArrow.Transform);
                    }

                    adManager.ShowRewardedWith(RewardedContext.MultiplyCoin, true);
                }

                if (fillItemUnlocked)
                {
                    adManager.currentUnlockItem = myRewardItem;
                    adManager.currentUnlockProgress = 0;
                    adManager.ShowRewardedWith(RewardedContext.ClaimItem, true);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(activeScreen), activeScreen, "Unknown kind of end screen.");
        }
    }

    /// <summary>
    /// The interstitial buttons: a loss is recorded; a win pays the level multiplier's share of the
    /// coins (or passes over the full item) and is recorded. Either way the level end is counted.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="activeScreen"/> is neither Success nor Fail.</exception>
    public void InterstitialButtonOnClick()
    {
        audioManager.PlaySfx(SoundNames.Button, 0.5f);
        Squish(interstitialButton);
        LockButtons();

        bool result;
        switch (activeScreen)
        {
            case EndScreen.Fail:
                result = false;
                break;
            case EndScreen.Success:
                if (multiplierSliderParent.Exists() && multiplierSliderParent.ActiveSelf)
                {
                    multiplierSliderParent.SetActive(false);
                    var amount = (int)(levelCollectedAmount * (levelMultiplierAmount - 1f));
                    FlyCoins(amount, 15);
                }

                if (fillItemUnlocked)
                {
                    adManager.IterateCurrentUnlockItem(true);
                }

                result = true;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(activeScreen), activeScreen, "Unknown kind of end screen.");
        }

        adManager.LevelCompleted(result);
    }

    /// <summary>The coins of a slider reward fly into the counter; only the counter changes, the saved total is the run's business.</summary>
    public void RunMultiplyCoinAnimation()
    {
        if (extraMultiplierAmount == greenMultiplier)
        {
            audioManager.PlaySfx(SoundNames.GreenWin);
        }

        var amount = (int)(levelCollectedAmount * ((extraMultiplierAmount * levelMultiplierAmount) - 1f));
        FlyCoins(amount, 40);
    }

    // A multiplier below 1 (or a press before the arrow found a zone) would make the share
    // negative and count the shown total down; the flight only ever adds.
    private void FlyCoins(int amount, int maxIcons)
    {
        amount = Math.Max(0, amount);
        uiManager.AddCollectibleToUI(amount, -175f, 1.25f, false, true, Vector3.Zero, Math.Min(amount, maxIcons), false);
    }

    /// <summary>True when <paramref name="value"/> lies between the two bounds, both included, whichever is larger.</summary>
    public static bool IsBetween(float value, float bound1, float bound2) => SliderZones.IsBetween(value, bound1, bound2);

    /// <summary>True once this screen has ended its run; it is removed at the end of that frame.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Ends the level run and returns the interface to its main menu, which removes this screen.</summary>
    public void EndCurrentLevel()
    {
        HasEnded = true;
        gameplayManager.EndSession();
        uiManager.SetUIState(UIState.MainMenu);
    }

    private static void Squish(Button? button)
    {
        if (!button.Exists())
        {
            return;
        }

        var t = button.Transform;
        Tween.KillTarget(t);
        var x = t.LocalScale.X;
        t.TweenScale(0.85f * x, 0.35f).From(new Vector3(x)).SetEase(Ease.OutBounce);
    }

    // Both buttons stop taking presses for a while, and the countdowns stop for good.
    private void LockButtons()
    {
        SetInteractable(false);
        animManager.CallAfter(_unlockButtons, ButtonLockSeconds);
        if (loseRewardedButtonDecaySlider.Exists())
        {
            Tween.KillTarget(loseRewardedButtonDecaySlider);
        }

        if (fillRewardedButtonDecaySlider.Exists())
        {
            Tween.KillTarget(fillRewardedButtonDecaySlider);
        }
    }

    private void UnlockButtons()
    {
        if (rewardedButton.Exists() && interstitialButton.Exists())
        {
            SetInteractable(true);
        }
    }

    private void SetInteractable(bool on)
    {
        if (rewardedButton.Exists())
        {
            rewardedButton.Interactable = on;
        }

        if (interstitialButton.Exists())
        {
            interstitialButton.Interactable = on;
        }

        foreach (var button in interstitialGroupButtons)
        {
            if (button.Exists())
            {
                button.Interactable = on;
            }
        }
    }

    private static string Coins(float amount) => amount.ToString("n0", CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label.Exists())
        {
            label.Text = text;
        }
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image.Exists())
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component.Exists())
        {
            component.GameObject.SetActive(shown);
        }
    }
}
