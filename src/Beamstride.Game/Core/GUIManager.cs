using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core;

/// <summary>
/// The interface manager. It owns the interface state <see cref="guiActiveState"/>: when the level
/// run moves between main menu, run and end of level it calls <see cref="SetUIState"/>, and the
/// manager fades the screen sections of that state in and the others out, creates or removes the
/// end-of-level screen and shows or hides the main-menu switches. It also carries the coin counter
/// and the screen pulse.
/// </summary>
/// <remarks>
/// <para>
/// The layout is looked up by name when the manager is created (see <c>GameCanvas</c> for the tree).
/// A scene without an interface (tests of the level run, tools) still gets a working state machine:
/// a section that is not there is skipped, and an entry whose fade-in has nothing to fade completes
/// at once. A section that is there but lacks a child it needs is a content mistake and fails loudly.
/// </para>
/// <para>
/// <c>_isTransition</c> is the only guard between deferred steps: while the main-menu or in-game
/// fade-in runs, a new <see cref="SetUIState"/> is dropped, not queued.
/// </para>
/// <para>
/// Still to come with later parts of the interface: the pop text, the floating amount, the flying
/// coin icons and the counter's bump (<see cref="AddCollectibleToUI"/> only counts up for now); the
/// pop-up, transition and tap prompt controllers that <see cref="PopUp"/>, <see cref="UITransition"/>
/// and <see cref="InitTapTap"/> create; the shop screen that <see cref="UpdateShop"/> refreshes; the
/// shop button of the main menu; the reward answers of the end screen.
/// </para>
/// </remarks>
public class GUIManager : DuoBehaviour
{
    public const int LevelCount = 5;
    public const float UiNotSpecificAnimDuration = 0.5f;
    public const float NonRewardedButtonDelay = 1.5f;
    public const string LevelProgressSectionObjName = "CurrentLevelProgress";
    public const string CollectibleUiObjName = "CollectibleSection";
    public const float AddCollectibleAnimDuration = 1.25f;
    public const string ControllerUiTitle = "DRAG TO MOVE";
    public const float ControlSectionFadeInDuration = 0.5f;
    public const float ControllerUiFingerSpeed = 1.0f;
    public const string ControllerUiObjName = "ControllerSection";
    public const float LevelsAnimDuration = 0.25f;
    public const string LevelsSectionObjName = "LevelsSection";
    public const bool BossLevelActive = true;
    public const bool KeysLevelsActive = true;
    public const int KeyLevelsDivider = 2;
    public const string DimObjBgName = "DIMBg";
    public const float DimDuration = 0.25f;
    public const float DimAmount = 0.5f;

    public const string SafeAreaObjName = "SafeArea";
    public const string PulseObjName = "Pulse";
    public const string PopUpTextObjName = "PopUpText";
    public const string LevelCompletedSpritePath = "Canvas/levelCompleted";
    public const string LevelNextSpritePath = "Canvas/levelNext";
    public const string LevelCurrentSpritePath = "Canvas/levelCurrent";
    public const string MuteButtonModulePath = "Prefabs/UI/MuteButton";
    public const string HapticButtonModulePath = "Prefabs/UI/HapticButton";

    /// <summary>The wait before an entry step when a caller asks for one.</summary>
    public const float DelayBeforeTransitionSeconds = 0.25f;

    /// <summary>The in-game fade-in: the level number's fade, whose end is the entry into <see cref="UIState.InGame"/>.</summary>
    public const float LevelProgressFadeInDuration = 0.55f;

    private const float PulseAlpha = 0.35f;
    private const float PulseHalfDuration = 0.25f;
    private const float CountUpSeconds = AddCollectibleAnimDuration / 2f;

    private static readonly string[] BoxNames = ["", "LevelBox1", "LevelBox2", "LevelBox3", "LevelBox4", "LevelBox5"];
    private static readonly string[] KeyNames = ["", "Level1KeyIcon", "Level2KeyIcon", "Level3KeyIcon", "Level4KeyIcon"];

    private static readonly Vector3[] FourWaysPath =
    [
        new(-10f, 5f, 0f), new(-50f, -40f, 0f), new(-10f, -90f, 0f),
        new(140f, 5f, 0f), new(185f, -40f, 0f), new(140f, -90f, 0f),
    ];

    private static readonly Action NoAction = static () => { };

    /// <summary>The level the sections show; the saved level, reloaded at every <see cref="SetUIState"/>.</summary>
    internal int _currentLevel = 1;

    public IReadOnlyList<string> SuccessTexts { get; } = ["Great!", "Awesome!", "Perfect!", "Success!"];

    public IReadOnlyList<string> FailTexts { get; } = ["Unlucky", "Failed", "Try Again"];

    internal GameObject? _mainCamera;

    internal Transform? _playerTransform;

    /// <summary>A section fade-in is running; <see cref="SetUIState"/> is ignored meanwhile.</summary>
    internal bool _isTransition;

    public UIState guiActiveState = UIState.Preload;

    internal bool _floatingTextOnGoing;

    internal bool _popTextOnGoing;

    internal float _popTextDuration = 1f;

    public Label? popupText;

    internal GameObject? _levelProgressSectionUi;

    public GameType GameType = GameType.None;

    internal Slider? _levelProgressBar;

    internal GameObject? _collectibleUi;

    internal GameObject? _collectibleUiText;

    internal GameObject? _collectibleUiBg;

    internal GameObject? _collectibleUiIcon;

    public ControllerType ControllerType = ControllerType.DragFourWays;

    internal GameObject? _controllerUi;

    internal SequenceHandle _fingerSeq;

    internal Sprite? _levelCompletedSprite;

    internal Sprite? _levelNextSprite;

    internal Sprite? _levelCurrentSprite;

    internal GameObject? _levelsSectionUi;

    internal GameObject? _dimBgPanel;

    public Image? pulseFx;

    /// <summary>The end-of-level screen's template, set by the scene.</summary>
    public GameObject? endLevelUITemplate;

    public EndLevelUIController? endLevelUi;

    public GameObject? activePopUp;

    public GameObject? tapTapObj;

    /// <summary>A name entry field; the game offers none, so nothing assigns it.</summary>
    public TextField? enterPlayerName;

    public Dictionary<string, GameObject> UIModules = new(StringComparer.Ordinal);

    /// <summary>The extra coin multiplier picked on the end screen's slider (read by the reward manager).</summary>
    public float extraMultiplierAmount;

    public bool isHapticOn;

    public bool isAudioOn;

    public Button? hapticButton;

    public Button? muteButton;

    public Button? rewardedDamageButton;

    public Button? rewardedHpButton;

    public Button? settingsButton;

    // Completion steps, made once so that state changes do not make new delegates each time.
    private readonly Action _enterMainMenu;
    private readonly Action _enterInGame;
    private readonly Action _mainMenuShown;
    private readonly Action _inGameShown;
    private readonly Action _levelsChestShown;
    private readonly Action _levelsSkullHidden;
    private readonly Action _levelsShineHidden;
    private readonly Action _levelsHidden;
    private readonly Action _levelProgressHidden;
    private readonly Action _collectibleHidden;
    private readonly Action _controlsFingerHidden;
    private readonly Action _controlsTextShown;
    private readonly Action _pulseShown;

    public GUIManager()
    {
        _enterMainMenu = EnterMainMenu;
        _enterInGame = EnterInGame;
        _mainMenuShown = () => CompleteEntry(UIState.MainMenu);
        _inGameShown = () => CompleteEntry(UIState.InGame);
        _levelsChestShown = OnLevelsChestShown;
        _levelsSkullHidden = OnLevelsSkullHidden;
        _levelsShineHidden = OnLevelsShineHidden;
        _levelsHidden = () => GuiActiveState(false, _levelsSectionUi);
        _levelProgressHidden = () => GuiActiveState(false, _levelProgressSectionUi);
        _collectibleHidden = () => GuiActiveState(false, _collectibleUi);
        _controlsFingerHidden = OnControlsFingerHidden;
        _controlsTextShown = OnControlsTextShown;
        _pulseShown = OnPulseShown;
    }

    /// <summary>The level run's progress bar: the first slider inside the level progress section (none without that section).</summary>
    public Slider? LevelProgressBar
    {
        get => _levelProgressBar;
        set => _levelProgressBar = value;
    }

    protected override void Awake()
    {
        RootManager.Of(this).uiManager = this;

        var scene = Scene!;
        var screen = scene.Screen;
        screen.VSyncCount = 0;
        screen.TargetFrameRate = 60;
        // Render 720 wide at the device's shape; the host scales that to its window.
        screen.SetResolution(720, (int)(720f * screen.Height / screen.Width));

        FindLayout();
        _levelCompletedSprite = scene.Resources.Load<Sprite>(LevelCompletedSpritePath);
        _levelNextSprite = scene.Resources.Load<Sprite>(LevelNextSpritePath);
        _levelCurrentSprite = scene.Resources.Load<Sprite>(LevelCurrentSpritePath);
    }

    protected override void Start()
    {
        LoadManagers();
        LoadModules();
        SetUIState(UIState.MainMenu);
        UpdateCoinText(Prefs.GetCoins());
    }

    private void FindLayout()
    {
        _mainCamera = Scene!.FindWithTag(Camera.MainCameraTag);
        var root = Transform;
        pulseFx = root.Find(PulseObjName)?.GameObject.GetComponent<Image>();
        popupText = root.Find(PopUpTextObjName)?.GameObject.GetComponent<Label>();

        var safeArea = root.Find(SafeAreaObjName);
        if (safeArea is null)
        {
            return;
        }

        _dimBgPanel = safeArea.Find(DimObjBgName)?.GameObject;
        _controllerUi = safeArea.Find(ControllerUiObjName)?.GameObject;
        _levelsSectionUi = safeArea.Find(LevelsSectionObjName)?.GameObject;
        _levelProgressSectionUi = safeArea.Find(LevelProgressSectionObjName)?.GameObject;
        _collectibleUi = safeArea.Find(CollectibleUiObjName)?.GameObject;
        if (_collectibleUi is not null)
        {
            var collectible = _collectibleUi.Transform;
            _collectibleUiBg = collectible.Find("CollectibleBG")?.GameObject;
            _collectibleUiText = collectible.Find("CollectibleText")?.GameObject;
            _collectibleUiIcon = collectible.Find("CollectibleIcon")?.GameObject;
        }

        _levelProgressBar = _levelProgressSectionUi?.GetComponentInChildren<Slider>(includeInactive: true);
    }

    // ---- modules ---------------------------------------------------------------------------

    /// <summary>
    /// Puts the two switch templates into <see cref="UIModules"/>. A scene that registered no
    /// switch templates (one without an interface) simply gets no switches.
    /// </summary>
    public void LoadModules()
    {
        var resources = Scene!.Resources;
        if (resources.Load<GameObject>(MuteButtonModulePath) is { } mute)
        {
            UIModules["MuteButton"] = mute;
        }

        if (resources.Load<GameObject>(HapticButtonModulePath) is { } haptic)
        {
            UIModules["HapticButton"] = haptic;
        }
    }

    // ---- state machine ---------------------------------------------------------------------

    /// <summary>
    /// Switches the interface to <paramref name="uiState"/>: the exit steps run at once, the entry
    /// step at once or (with <paramref name="delayBeforeTransition"/>) 0.25 s later. Dropped entirely
    /// while a fade-in holds <c>_isTransition</c>. <see cref="guiActiveState"/> becomes
    /// <see cref="UIState.MainMenu"/> or <see cref="UIState.InGame"/> only when the entry's fade-in
    /// completes; the end states set it at once. The remaining arguments go to the end screen.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="uiState"/> is Preload or LevelMenu, which are never switched to.</exception>
    public void SetUIState(
        UIState uiState,
        bool delayBeforeTransition = false,
        int collectedCoinAmount = 1,
        float multiplierAmount = 1f,
        string rewardedLoseText = "REVIVE?",
        string interstitialLoseText = "RETRY",
        bool usingRewardSlider = true,
        bool usingFillObject = true,
        float fillPercentStart = 0f,
        float fillPercentEnd = 0.2f,
        ShopItem? fillObject = null)
    {
        if (_isTransition)
        {
            return;
        }

        _currentLevel = Prefs.GetLevel();

        Action entry;
        switch (uiState)
        {
            case UIState.MainMenu:
                audioManager.OnMainMenu();
                KillLevelProgressSection();
                KillEndLevelUI();
                entry = _enterMainMenu;
                break;
            case UIState.InGame:
                MainMenuModules(false);
                KillLevelsSection();
                KillControlsSection();
                KillEndLevelUI();
                entry = _enterInGame;
                break;
            case UIState.FailLevel:
            case UIState.SuccessLevel:
                KillLevelProgressSection();
                EndLevelUI(
                    uiState == UIState.FailLevel ? EndScreen.Fail : EndScreen.Success,
                    collectedCoinAmount,
                    multiplierAmount,
                    rewardedLoseText,
                    interstitialLoseText,
                    usingRewardSlider,
                    usingFillObject,
                    fillPercentStart,
                    fillPercentEnd,
                    fillObject);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "The interface is never switched to this state.");
        }

        if (delayBeforeTransition)
        {
            animManager.CallAfter(entry, DelayBeforeTransitionSeconds);
        }
        else
        {
            entry();
        }
    }

    private void EnterMainMenu()
    {
        MainMenuModules(true);
        InitLevelsSection();
        InitControlsSection();
        InitCollectibleSection();
        GuiActiveState(false, rewardedHpButton?.GameObject);
        GuiActiveState(false, rewardedDamageButton?.GameObject);
    }

    private void EnterInGame()
    {
        GuiActiveState(false, rewardedHpButton?.GameObject);
        GuiActiveState(false, rewardedDamageButton?.GameObject);
        InitCollectibleSection();
        InitLevelProgressSection();
    }

    private void CompleteEntry(UIState state)
    {
        _isTransition = false;
        guiActiveState = state;
    }

    /// <summary>Sets the game state and the interface state directly, touching no section (the pop-up enters and leaves LevelMenu this way).</summary>
    public void UIStateOverride(UIState uistate, GameState gamestate)
    {
        gameplayManager.gameState = gamestate;
        guiActiveState = uistate;
    }

    /// <summary>Shows or hides <paramref name="obj"/>; an absent object is skipped.</summary>
    public void GuiActiveState(bool activeState, GameObject? obj)
    {
        if (obj.Exists())
        {
            obj.SetActive(activeState);
        }
    }

    public void SetPlayer(Transform player) => _playerTransform = player;

    public void SetPlayerName(string name)
    {
        if (enterPlayerName.Exists())
        {
            enterPlayerName.Text = name;
        }
    }

    // ---- main-menu switches ----------------------------------------------------------------

    /// <summary>Creates the vibration and sound switches on first use, then shows (<paramref name="init"/>) or hides them with their saved state.</summary>
    public void MainMenuModules(bool init)
    {
        if (!hapticButton.Exists() && UIModules.TryGetValue("HapticButton", out var hapticTemplate))
        {
            hapticButton = Scene!.Instantiate(hapticTemplate, Transform).GetComponent<Button>();
            hapticButton?.OnClick.AddListener(HapticToggle);
        }

        GuiActiveState(init, hapticButton?.GameObject);
        UpdateHapticStateFromSave();

        if (!muteButton.Exists() && UIModules.TryGetValue("MuteButton", out var muteTemplate))
        {
            muteButton = Scene!.Instantiate(muteTemplate, Transform).GetComponent<Button>();
            muteButton?.OnClick.AddListener(MuteToggle);
        }

        GuiActiveState(init, muteButton?.GameObject);
        UpdateAudioStateFromSave();

        // The shop's own button joins these once the shop screen exists.
    }

    public void HapticToggle()
    {
        UpdateHapticState(!isHapticOn);
        audioManager.PlaySfx("Button", 1f);
    }

    /// <summary>The volume changes before the click sounds, so switching sound off is silent and switching it on is heard.</summary>
    public void MuteToggle()
    {
        UpdateAudioState(!isAudioOn);
        audioManager.PlaySfx("Button", 1f);
    }

    /// <summary>The desktop has no vibration: the switch is only shown and saved, and the run reads the flag.</summary>
    public void UpdateHapticState(bool isActive)
    {
        ShowSwitch(hapticButton, isActive);
        isHapticOn = isActive;
        gameplayManager.isHapticsEnabled = isActive;
        Prefs.SaveHapticState(!isActive);
    }

    public void UpdateAudioState(bool isActive)
    {
        ShowSwitch(muteButton, isActive);
        isAudioOn = isActive;
        Scene!.Audio.MasterVolume = isActive ? 1f : 0f;
        Prefs.SaveSoundState(!isActive);
    }

    public void UpdateHapticStateFromSave() => UpdateHapticState(!Prefs.IsHapticMuted());

    public void UpdateAudioStateFromSave() => UpdateAudioState(!Prefs.IsSoundMuted());

    private static void ShowSwitch(Button? button, bool on)
    {
        if (!button.Exists())
        {
            return;
        }

        var t = button.Transform;
        (t.Find("On") ?? throw MissingChild(button.GameObject, "On")).GameObject.SetActive(on);
        (t.Find("Off") ?? throw MissingChild(button.GameObject, "Off")).GameObject.SetActive(!on);
    }

    // ---- end-of-level screen ---------------------------------------------------------------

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

        var screen = Scene!.Instantiate(endLevelUITemplate, Transform);
        endLevelUi = screen.GetComponent<EndLevelUIController>()
            ?? throw new InvalidOperationException($"The end-of-level template '{endLevelUITemplate.Name}' has no {nameof(EndLevelUIController)}.");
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

    public void KillEndLevelUI()
    {
        if (endLevelUi.Exists())
        {
            Scene!.Destroy(endLevelUi.GameObject);
        }
    }

    // ---- pop-up, transition, tap prompt, shop ----------------------------------------------

    /// <summary>
    /// Opens the pop-up, or reuses the open one. No "UIPopUp" module is loaded by the game, so this
    /// fails with a key lookup unless a scene registers one. Handing the texts and actions to the
    /// pop-up comes with the pop-up's controller, which is not built yet.
    /// </summary>
    public void PopUp(
        string setUpperTitle,
        string setHeader,
        string setInfoText,
        int setPriceText,
        Action setPositiveButton,
        Action? setNegativeButton,
        string setPositiveButtonText,
        string setNegativeButtonText,
        string desiredPositiveButtonSound)
    {
        if (!activePopUp.Exists())
        {
            activePopUp = Scene!.Instantiate(UIModules["UIPopUp"], Transform);
        }
    }

    /// <summary>
    /// Closes the open pop-up; nothing when none is open. Closing through the pop-up's negative
    /// button comes with the pop-up's controller; until then the pop-up's object is removed.
    /// </summary>
    public void PopUpClose()
    {
        if (!activePopUp.Exists())
        {
            return;
        }

        Scene!.Destroy(activePopUp);
        activePopUp = null;
    }

    /// <summary>
    /// Puts the full-screen transition cover at the top of the scene. No "UITransition" module is
    /// loaded by the game, so this fails with a key lookup unless a scene registers one. Starting the
    /// cover (<c>TransitionStart</c>) comes with the transition's controller.
    /// </summary>
    public virtual void UITransition(Action callThisAfter, string worldName, string levelNo)
    {
        Scene!.Instantiate(UIModules["UITransition"]);
    }

    /// <summary>Shows the tap prompt unless one is up. No "TapTap" module is loaded by the game, so this fails with a key lookup unless a scene registers one.</summary>
    public void InitTapTap()
    {
        if (!tapTapObj.Exists())
        {
            tapTapObj = Scene!.Instantiate(UIModules["TapTap"], Transform);
        }
    }

    public void KillTapTap()
    {
        if (tapTapObj.Exists())
        {
            Scene!.Destroy(tapTapObj);
        }

        tapTapObj = null;
    }

    /// <summary>Refreshes the open shop screen. There is no shop screen yet, so there is never one open.</summary>
    public void UpdateShop()
    {
    }

    /// <summary>Refreshes one cell of the open shop screen. There is no shop screen yet, so there is never one open.</summary>
    public void UpdateSingleShopCell(ShopItem item)
    {
    }

    /// <summary>Shakes one cell of the open shop screen. There is no shop screen yet, so there is never one open.</summary>
    public void TriggerShopCellNegativity(ShopItem item)
    {
    }

    // ---- coin counter and pulse ------------------------------------------------------------

    /// <summary>Shows <paramref name="amount"/> on the coin counter, only while the coin section is shown; a running count-up jumps to its end first.</summary>
    public void UpdateCoinText(int amount)
    {
        if (!_collectibleUi.Exists() || !_collectibleUi.ActiveSelf || CounterLabel() is not { } label)
        {
            return;
        }

        Tween.CompleteTarget(label);
        label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Adds <paramref name="amountToAdd"/> to the coin counter with a count-up that starts after
    /// 0.625 s ÷ <paramref name="animSpeedMultiplier"/> and lasts as long; a running count-up
    /// jumps to its end first, so no coin is lost from the total shown.
    /// </summary>
    /// <remarks>
    /// The icons that fly from <paramref name="fromPosition"/> (or the player) into the counter, and
    /// the counter's bump when they land, are later work: for now <paramref name="iconSpreadFactor"/>,
    /// <paramref name="centerPlayer"/>, <paramref name="fromPosition"/> and
    /// <paramref name="skipFirstStep"/> change nothing, and <paramref name="floatingIconAmount"/>
    /// only decides whether the coin sound plays. <paramref name="textActive"/> is not used.
    /// </remarks>
    public void AddCollectibleToUI(
        int amountToAdd,
        float iconSpreadFactor,
        float animSpeedMultiplier,
        bool textActive,
        bool centerPlayer,
        Vector3 fromPosition,
        int floatingIconAmount,
        bool skipFirstStep)
    {
        if (CounterLabel() is not { } label)
        {
            return;
        }

        if (label.Text.Length == 0)
        {
            label.Text = "0";
        }

        if (floatingIconAmount > 0)
        {
            audioManager.PlaySfx("CoinCollect", 1f);
        }

        Tween.CompleteTarget(label);
        var shown = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
        var seconds = CountUpSeconds / animSpeedMultiplier;
        label.TweenCounter(shown, shown + amountToAdd, seconds).SetDelay(seconds);
    }

    /// <summary>Flashes the full-screen pulse in <paramref name="color"/>: up to alpha 0.35 in 0.25 s and back in 0.25 s. A new pulse restarts from 0.</summary>
    public void Pulse(Color color)
    {
        if (!pulseFx.Exists())
        {
            return;
        }

        Tween.KillTarget(pulseFx);
        pulseFx.Color = color;
        pulseFx.TweenFade(PulseAlpha, PulseHalfDuration).From(0f).OnComplete(_pulseShown);
    }

    private void OnPulseShown()
    {
        if (pulseFx.Exists())
        {
            pulseFx.TweenFade(0f, PulseHalfDuration);
        }
    }

    private Label? CounterLabel() => _collectibleUiText.Exists() ? _collectibleUiText.GetComponent<Label>() : null;

    // ---- levels section --------------------------------------------------------------------

    /// <summary>
    /// Shows the five levels of the current group: completed, current (pulsing) and next boxes, key
    /// markers on the even boxes from the current one on, the boss skull, the progress line and the
    /// turning shine. Holds <c>_isTransition</c> until the shine has faded in, which enters the main menu.
    /// </summary>
    public void InitLevelsSection()
    {
        var section = _levelsSectionUi;
        if (!section.Exists())
        {
            // Nothing to fade in: the main menu is entered at once.
            CompleteEntry(UIState.MainMenu);
            return;
        }

        if (section.ActiveSelf)
        {
            return;
        }

        GuiActiveState(false, settingsButton?.GameObject);

        var level = _currentLevel;
        var groupBase = LevelCount * FloorDiv(level - 1, LevelCount);
        var currentBox = level - groupBase;
        var completed = 0;
        for (var i = 1; i <= LevelCount; i++)
        {
            var box = ImageChild(section, BoxNames[i]);
            var label = box.GetComponentInChildren<Label>(includeInactive: true) ?? throw MissingChild(box.GameObject, "a text label");
            var number = groupBase + i;
            label.Text = number.ToString(CultureInfo.InvariantCulture);
            box.TweenFade(1f, LevelsAnimDuration);
            label.TweenFade(1f, LevelsAnimDuration);

            var t = box.Transform;
            Tween.RewindTarget(t);
            Tween.KillTarget(t);
            t.LocalScale = Vector3.One;

            if (number < level)
            {
                box.Sprite = _levelCompletedSprite;
                t.LocalScale = new Vector3(0.85f);
                completed++;
            }
            else if (number > level)
            {
                box.Sprite = _levelNextSprite;
            }
            else
            {
                box.Sprite = _levelCurrentSprite;
                t.TweenScale(1.15f, 1f).SetLoops(-1, LoopType.Yoyo);
            }

            if (KeysLevelsActive && i % KeyLevelsDivider == 0 && i >= currentBox && i % LevelCount != 0)
            {
                ImageChild(section, KeyNames[i]).TweenFade(1f, LevelsAnimDuration);
            }
        }

        var skull = ImageChild(section, "Level5SkullIcon");
        if (BossLevelActive && level % LevelCount == 0)
        {
            skull.Transform.TweenScale(0.85f, 1f).SetLoops(-1, LoopType.Yoyo);
        }

        section.SetActive(true);
        skull.TweenFade(1f, LevelsAnimDuration);

        SliderChild(section, "LevelProgress").Value = 100f / LevelCount * completed;

        var shine = ImageChild(section, "ShineEffect");
        shine.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 5f, RotateMode.Euler)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);

        _isTransition = true;
        shine.TweenFade(1f, LevelsAnimDuration).OnComplete(_mainMenuShown);

        ImageChild(section, "ChestIcon").TweenFade(1f, LevelsAnimDuration / 2f).OnComplete(_levelsChestShown);
    }

    private void OnLevelsChestShown()
    {
        if (_levelsSectionUi.Exists())
        {
            SliderChild(_levelsSectionUi, "LevelProgress").Transform.TweenScale(1f, LevelsAnimDuration / 2f);
        }
    }

    /// <summary>Fades the levels section out and hides it; the current box's pulse runs on while hidden until the next <see cref="InitLevelsSection"/>.</summary>
    public void KillLevelsSection()
    {
        var section = _levelsSectionUi;
        if (!section.Exists() || !section.ActiveSelf)
        {
            return;
        }

        GuiActiveState(false, settingsButton?.GameObject);

        const float fade = LevelsAnimDuration / 2f;
        ImageChild(section, "Level5SkullIcon").TweenFade(0f, fade).OnComplete(_levelsSkullHidden);
        ImageChild(section, "ShineEffect").TweenFade(0f, fade).OnComplete(_levelsShineHidden);

        for (var i = 1; i <= LevelCount; i++)
        {
            if (i != LevelCount)
            {
                ImageChild(section, KeyNames[i]).TweenFade(0f, fade);
            }

            var box = ImageChild(section, BoxNames[i]);
            box.TweenFade(0f, fade);
            (box.GetComponentInChildren<Label>(includeInactive: true) ?? throw MissingChild(box.GameObject, "a text label")).TweenFade(0f, fade);
        }

        SliderChild(section, "LevelProgress").Transform.TweenScale(0f, LevelsAnimDuration / 4f);
        ImageChild(section, "ChestIcon").TweenFade(0f, fade).OnComplete(_levelsHidden);
    }

    private void OnLevelsSkullHidden()
    {
        if (_levelsSectionUi.Exists())
        {
            var skull = ImageChild(_levelsSectionUi, "Level5SkullIcon").Transform;
            Tween.RewindTarget(skull);
            Tween.KillTarget(skull);
        }

        GuiActiveState(false, _controllerUi);
    }

    private void OnLevelsShineHidden()
    {
        if (_levelsSectionUi.Exists())
        {
            Tween.KillTarget(ImageChild(_levelsSectionUi, "ShineEffect").Transform);
        }
    }

    // ---- level progress section ------------------------------------------------------------

    /// <summary>
    /// Shows the level run's section. Normal: the level number fades in over 0.55 s, holding
    /// <c>_isTransition</c>, and its end enters the in-game state; None: the state is entered at once;
    /// Race: the racing position fades in.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="GameType"/> has no known value.</exception>
    public void InitLevelProgressSection()
    {
        var section = _levelProgressSectionUi;
        if (!section.Exists())
        {
            CompleteEntry(UIState.InGame);
            return;
        }

        if (section.ActiveSelf)
        {
            return;
        }

        section.SetActive(true);
        switch (GameType)
        {
            case GameType.None:
                CompleteEntry(UIState.InGame);
                break;
            case GameType.Race:
                LabelChild(section, "RaceTypeLevelText").TweenFade(1f, LevelProgressFadeInDuration).OnComplete(_inGameShown);
                break;
            case GameType.Normal:
            {
                var levelBox = section.Transform.Find("CurrentLevelBox") ?? throw MissingChild(section, "CurrentLevelBox");
                var levelLabel = levelBox.GameObject.GetComponentInChildren<Label>(includeInactive: true)
                    ?? throw MissingChild(levelBox.GameObject, "a text label");
                levelLabel.Text = _currentLevel.ToString(CultureInfo.InvariantCulture);
                if (_levelProgressBar.Exists())
                {
                    _levelProgressBar.Value = _levelProgressBar.MinValue;
                }

                _isTransition = true;
                levelLabel.TweenFade(1f, LevelProgressFadeInDuration).OnComplete(_inGameShown);

                var raceLabel = section.Transform.Find("RaceTypeLevelText")?.GameObject.GetComponent<Label>();
                foreach (var graphic in section.GetComponentsInChildren<Graphic>(includeInactive: true))
                {
                    // The section's fade-out dims every label, so the run's other labels (the
                    // enemies left) must come back too, or a second run would show them blank.
                    // The racing position stays dark in a normal run.
                    if (graphic is Image || (graphic is Label && !ReferenceEquals(graphic, levelLabel) && !ReferenceEquals(graphic, raceLabel)))
                    {
                        graphic.TweenFade(1f, UiNotSpecificAnimDuration);
                    }
                }

                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(GameType), GameType, "Unknown kind of level progress display.");
        }
    }

    /// <summary>Fades every label and image of the level run's section out over 0.5 s and then hides it.</summary>
    public void KillLevelProgressSection()
    {
        var section = _levelProgressSectionUi;
        if (!section.Exists() || !section.ActiveSelf)
        {
            return;
        }

        foreach (var graphic in section.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            switch (graphic)
            {
                case Label label:
                    label.TweenFade(0f, UiNotSpecificAnimDuration).OnComplete(_levelProgressHidden);
                    break;
                case Image image:
                    image.TweenFade(0f, UiNotSpecificAnimDuration);
                    break;
            }
        }
    }

    /// <summary>Shows the player's place in a race ("1st", "2nd" …) with a pop; nothing when the text is already shown or the run is no race.</summary>
    public void UpdateRacingPos(int playerPos)
    {
        var section = _levelProgressSectionUi;
        if (!section.Exists() || !section.ActiveSelf || GameType != GameType.Race)
        {
            return;
        }

        var suffix = playerPos switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        var text = "<size=55>" + playerPos.ToString(CultureInfo.InvariantCulture) + "</size><size=9> </size>" + suffix;
        var label = LabelChild(section, "RaceTypeLevelText");
        if (label.Text == text)
        {
            return;
        }

        Tween.CompleteTarget(label.Transform);
        var scale = label.Transform.LocalScale;
        label.Transform.TweenScale(scale, 0.35f).From(new Vector3(1.5f));
        label.Text = text;
    }

    // ---- collectible section ---------------------------------------------------------------

    public void InitCollectibleSection()
    {
        var section = _collectibleUi;
        if (!section.Exists() || section.ActiveSelf)
        {
            return;
        }

        section.SetActive(true);
        CollectibleGraphic(_collectibleUiBg, "CollectibleBG").TweenFade(1f, UiNotSpecificAnimDuration);
        CollectibleGraphic(_collectibleUiIcon, "CollectibleIcon").TweenFade(1f, UiNotSpecificAnimDuration);
        CollectibleGraphic(_collectibleUiText, "CollectibleText").TweenFade(1f, UiNotSpecificAnimDuration);
    }

    public void KillCollectibleSection()
    {
        var section = _collectibleUi;
        if (!section.Exists() || !section.ActiveSelf)
        {
            return;
        }

        CollectibleGraphic(_collectibleUiBg, "CollectibleBG").TweenFade(0f, UiNotSpecificAnimDuration);
        CollectibleGraphic(_collectibleUiIcon, "CollectibleIcon").TweenFade(0f, UiNotSpecificAnimDuration);
        CollectibleGraphic(_collectibleUiText, "CollectibleText").TweenFade(0f, UiNotSpecificAnimDuration).OnComplete(_collectibleHidden);
    }

    private Graphic CollectibleGraphic(GameObject? element, string name) =>
        (element.Exists() ? element.GetComponent<Graphic>() : null) ?? throw MissingChild(_collectibleUi!, name);

    // ---- controls hint ---------------------------------------------------------------------

    /// <summary>Shows the controls section and starts the hint animation of <see cref="ControllerType"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="ControllerType"/> has no known value.</exception>
    public void InitControlsSection()
    {
        var section = _controllerUi;
        if (!section.Exists() || section.ActiveSelf)
        {
            return;
        }

        section.SetActive(true);
        var finger = ImageChild(section, "Finger");
        var fingerT = finger.Transform;
        const Ease sine = Ease.InOutSine;
        switch (ControllerType)
        {
            case ControllerType.DragSideWays:
                fingerT.TweenLocalMoveX(-85f, ControllerUiFingerSpeed).SetEase(sine).SetLoops(-1, LoopType.Yoyo).SetId("fingerObjMove");
                Tween.Sequence(Scene)
                    .Append(ImageChild(section, "Arrow").TweenFade(1f, ControlSectionFadeInDuration))
                    .Append(finger.TweenFade(1f, ControlSectionFadeInDuration));
                break;
            case ControllerType.DragFourWays:
            {
                var z = fingerT.LocalPosition.Z;
                fingerT.LocalPosition = new Vector3(140f, -90f, z);
                fingerT.LocalScale = new Vector3(1.25f);
                Span<Vector3> path = stackalloc Vector3[FourWaysPath.Length];
                for (var i = 0; i < path.Length; i++)
                {
                    path[i] = FourWaysPath[i] with { Z = z };
                }

                fingerT.TweenLocalPath(path, 2f * ControllerUiFingerSpeed, 10)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Restart)
                    .SetId("DragFourWaysAnimSeq");
                finger.TweenFade(1f, ControlSectionFadeInDuration);
                ImageChild(section, "Infinity").TweenFade(1f, ControlSectionFadeInDuration);
                break;
            }

            case ControllerType.TapToStart:
                break;
            case ControllerType.HoldToPlay:
            {
                var text = LabelChild(section, "Text");
                var area = ImageChild(section, "Area");
                var areaT = area.Transform;
                text.Text = ControllerUiTitle;
                fingerT.LocalPosition = fingerT.LocalPosition with { X = 35f };
                fingerT.LocalScale = new Vector3(1.25f);
                _fingerSeq = Tween.Sequence(Scene)
                    .Insert(0.5f, fingerT.TweenLocalMoveY(-60f, 0.5f).SetEase(sine))
                    .Insert(0.5f, fingerT.TweenLocalRotate(new Vector3(-30f, 0f, 10f), 0.5f).SetEase(sine))
                    .Insert(0.5f, fingerT.TweenScale(1.15f, 0.5f).SetEase(sine))
                    .Insert(0.5f, areaT.TweenScale(1f, 1.5f).SetEase(sine))
                    .Insert(0.5f, area.TweenFade(0.75f, 1.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenLocalMoveY(-40f, 0.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenScale(1.25f, 0.5f).SetEase(sine))
                    .Insert(2.375f, area.TweenFade(0f, 0.75f).SetEase(sine))
                    .Insert(2.375f, areaT.TweenScale(1.25f, 0.75f).SetEase(sine))
                    .SetLoops(-1, LoopType.Restart)
                    .SetId("HoldToPlayAnimSeq");
                text.TweenFade(1f, ControlSectionFadeInDuration).OnComplete(_controlsTextShown);
                finger.TweenFade(1f, ControlSectionFadeInDuration);
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(ControllerType), ControllerType, "Unknown kind of control hint.");
        }
    }

    private void OnControlsTextShown()
    {
        // A hint closed before its text had faded in must not leave the text breathing while hidden.
        if (!_controllerUi.Exists() || !_controllerUi.ActiveSelf)
        {
            return;
        }

        var text = LabelChild(_controllerUi, "Text");
        text.TweenFade(0.5f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId("TextAnimFade");
        text.Transform.TweenScale(0.9f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId("TextAnimScale");
    }

    /// <summary>Fades the hint out over 0.25 s, then stops its loops in their start pose and hides the section.</summary>
    public void KillControlsSection()
    {
        var section = _controllerUi;
        if (!section.Exists() || !section.ActiveSelf)
        {
            return;
        }

        const float fade = 0.25f;
        ImageChild(section, "Infinity").TweenFade(0f, fade);
        LabelChild(section, "Text").TweenFade(0f, fade);
        ImageChild(section, "Area").TweenFade(0f, fade);
        ImageChild(section, "Arrow").TweenFade(0f, fade);
        ImageChild(section, "Finger").TweenFade(0f, fade).OnComplete(_controlsFingerHidden);
    }

    private void OnControlsFingerHidden()
    {
        switch (ControllerType)
        {
            case ControllerType.DragSideWays:
                KillObjAnimLoop("fingerObjMove");
                break;
            case ControllerType.DragFourWays:
                KillObjAnimLoop("DragFourWaysAnimSeq");
                break;
            case ControllerType.TapToStart:
                break;
            case ControllerType.HoldToPlay:
                KillObjAnimLoop("HoldToPlayAnimSeq");
                KillObjAnimLoop("TextAnimScale");
                KillObjAnimLoop("TextAnimFade");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ControllerType), ControllerType, "Unknown kind of control hint.");
        }

        GuiActiveState(false, _controllerUi);
    }

    /// <summary>Winds every tween with id <paramref name="animName"/> back to its start (delay included) and kills it, leaving its element in the start pose.</summary>
    public void KillObjAnimLoop(string animName)
    {
        var scene = Scene!;
        Tween.Rewind(scene, animName, includeDelay: true);
        Tween.Kill(scene, animName);
    }

    // ---- dim background --------------------------------------------------------------------

    /// <summary>Darkens the screen to alpha 0.5 over 0.25 s, then runs <paramref name="doOnComplete"/>; nothing when it is already dark. The returned action is empty.</summary>
    public Action DoDimBg(Action? doOnComplete)
    {
        var panel = _dimBgPanel;
        if (!panel.Exists() || panel.ActiveSelf)
        {
            return NoAction;
        }

        panel.SetActive(true);
        var image = panel.GetComponent<Image>() ?? throw MissingChild(panel, "an image");
        image.TweenFade(DimAmount, DimDuration).OnComplete(doOnComplete);
        return NoAction;
    }

    public void KillDimBg()
    {
        var panel = _dimBgPanel;
        if (!panel.Exists() || !panel.ActiveSelf)
        {
            return;
        }

        var image = panel.GetComponent<Image>() ?? throw MissingChild(panel, "an image");
        image.TweenFade(0f, DimDuration).OnComplete(() => GuiActiveState(false, panel));
    }

    // ---- layout lookups --------------------------------------------------------------------

    private static Image ImageChild(GameObject section, string name) =>
        (section.Transform.Find(name) ?? throw MissingChild(section, name)).GameObject.GetComponent<Image>()
        ?? throw MissingChild(section, name + " (an image)");

    private static Label LabelChild(GameObject section, string name) =>
        (section.Transform.Find(name) ?? throw MissingChild(section, name)).GameObject.GetComponent<Label>()
        ?? throw MissingChild(section, name + " (a text label)");

    private static Slider SliderChild(GameObject section, string name) =>
        (section.Transform.Find(name) ?? throw MissingChild(section, name)).GameObject.GetComponent<Slider>()
        ?? throw MissingChild(section, name + " (a slider)");

    private static KeyNotFoundException MissingChild(GameObject parent, string name) =>
        new($"The interface element '{parent.Name}' has no child {name}.");

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : ((a - b + 1) / b);
}
