using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.UI;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

/// <summary>
/// The interface manager. It owns the interface state <see cref="guiActiveState"/>: when the level
/// run moves between main menu, run and end of level it calls <see cref="SetUIState"/>, and the
/// manager fades the screen sections of that state in and the others out, creates or removes the
/// end-of-level screen and shows or hides the main-menu switches. It also carries the head-up
/// effects: the coin counter with its flying coins and floating amount, the pop text and the pulse.
/// </summary>
/// <remarks>
/// <para>
/// This is the interface's public face; the work of each screen section is done by its controller in
/// <c>Game/UI</c>, which the canvas builder hands over through an <see cref="InterfaceLayout"/> on the
/// canvas root. The manager's files are split by concern: the state machine
/// (<c>GUIManager.States.cs</c>), the main-menu sections and switches (<c>.MainMenu.cs</c>,
/// <c>.Switches.cs</c>), the run's sections (<c>.InGame.cs</c>), the end of level
/// (<c>.EndLevel.cs</c>) and the pop-up, transition, tap prompt and shop entry points (<c>.Modules.cs</c>).
/// </para>
/// <para>
/// A scene without an interface (tests of the level run, tools) still gets a working state machine:
/// a section that is not there is skipped, and an entry whose fade-in has nothing to fade completes
/// at once. A section that is there but lacks a child it needs is a content mistake and fails loudly
/// when the manager is created.
/// </para>
/// <para>
/// <c>_isTransition</c> is the only guard between deferred steps: while the main-menu or in-game
/// fade-in runs, a new <see cref="SetUIState"/> is dropped, not queued.
/// </para>
/// <para>
/// Still to come with later parts of the interface: the
/// pop-up, transition and tap prompt controllers that <see cref="PopUp"/>, <see cref="UITransition"/>
/// and <see cref="InitTapTap"/> create; the shop screen that <see cref="UpdateShop"/> refreshes; the
/// shop button of the main menu; the reward answers of the end screen.
/// </para>
/// </remarks>
public partial class GUIManager : DuoBehaviour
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
    public const string LevelCompletedSpritePath = ResourcePaths.LevelCompletedSprite;
    public const string LevelNextSpritePath = ResourcePaths.LevelNextSprite;
    public const string LevelCurrentSpritePath = ResourcePaths.LevelCurrentSprite;
    public const string MuteButtonModulePath = ResourcePaths.MuteButton;
    public const string HapticButtonModulePath = ResourcePaths.HapticButton;

    /// <summary>The wait before an entry step when a caller asks for one.</summary>
    public const float DelayBeforeTransitionSeconds = 0.25f;

    /// <summary>The in-game fade-in: the level number's fade, whose end is the entry into <see cref="UIState.InGame"/>.</summary>
    public const float LevelProgressFadeInDuration = 0.55f;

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

    // The sections' controllers, as the canvas handed them over; none in a scene without an interface.
    private LevelsSectionController? _levels;
    private ControlsHintController? _controlsHint;
    private LevelProgressSectionController? _levelProgress;
    private CoinCounterController? _coinCounter;
    private Image? _dimBgImage;
    private EndLevelScreenHost? _endLevelHost;

    // Completion steps, made once so that state changes do not make new delegates each time.
    private readonly Action _enterMainMenu;
    private readonly Action _enterInGame;
    private readonly Action _mainMenuShown;
    private readonly Action _inGameShown;
    private readonly Action _levelsSkullHidden;
    private readonly Action _pulseShown;

    public GUIManager()
    {
        _enterMainMenu = EnterMainMenu;
        _enterInGame = EnterInGame;
        _mainMenuShown = () => CompleteEntry(UIState.MainMenu);
        _inGameShown = () => CompleteEntry(UIState.InGame);
        _levelsSkullHidden = () => GuiActiveState(false, _controllerUi);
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

        _mainCamera = scene.FindWithTag(Camera.MainCameraTag);
        _endLevelHost = new EndLevelScreenHost(Transform);
        BindLayout(GetComponent<InterfaceLayout>());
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

    /// <summary>Takes the sections the canvas built; each section checks its children here, so a broken canvas fails as the scene is made.</summary>
    private void BindLayout(InterfaceLayout? layout)
    {
        if (layout is null)
        {
            return;
        }

        pulseFx = layout.pulse;
        popupText = layout.popUpText;
        _dimBgImage = layout.dimBackground;
        _dimBgPanel = _dimBgImage?.GameObject;

        // Each section is kept only once it has checked its children, so a broken one stops here
        // loudly instead of failing again at every state change.
        layout.levels?.Bind(_mainMenuShown, _levelsSkullHidden);
        _levels = layout.levels;
        _levelsSectionUi = _levels?.GameObject;

        layout.controlsHint?.Bind();
        _controlsHint = layout.controlsHint;
        _controllerUi = _controlsHint?.GameObject;

        layout.levelProgress?.Bind();
        _levelProgress = layout.levelProgress;
        _levelProgressSectionUi = _levelProgress?.GameObject;
        _levelProgressBar = _levelProgress?.progressBar;

        layout.coinCounter?.Bind();
        _coinCounter = layout.coinCounter;
        _collectibleUi = _coinCounter?.GameObject;
        _collectibleUiBg = _coinCounter?.background?.GameObject;
        _collectibleUiText = _coinCounter?.counterText?.GameObject;
        _collectibleUiIcon = _coinCounter?.icon?.GameObject;
    }

    /// <summary>
    /// Puts the two switch templates and the pop-up, transition and tap-prompt templates into <see cref="UIModules"/>. A scene that registered no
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

        // The game's own modules; a scene that registers none simply has no pop-up, transition or tap prompt.
        LoadOptionalModule("TapTap", ResourcePaths.TapTap);
        LoadOptionalModule("UIPopUp", ResourcePaths.PopUp);
        LoadOptionalModule("UITransition", ResourcePaths.Transition);
    }

    private void LoadOptionalModule(string key, string path)
    {
        if (Scene!.Resources.Load<GameObject>(path) is { } template)
        {
            UIModules[key] = template;
        }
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

    /// <summary>Winds every tween with id <paramref name="animName"/> back to its start (delay included) and kills it, leaving its element in the start pose.</summary>
    public void KillObjAnimLoop(string animName)
    {
        var scene = Scene!;
        Tween.Rewind(scene, animName, includeDelay: true);
        Tween.Kill(scene, animName);
    }
}
