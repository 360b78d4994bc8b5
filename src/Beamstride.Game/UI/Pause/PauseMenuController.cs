using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.UI.Pause;

/// <summary>
/// The pause overlay of a level run: "PAUSED", resume, restart the level, quit, and the sound and
/// vibration switches. Game time stands still while it is open, through the game's own pause switch.
/// </summary>
public sealed class PauseMenuController : DuoBehaviour
{
    public Button? resumeButton;

    public Button? restartButton;

    public Button? quitButton;

    /// <summary>The sound switch; its faces show the state of the menu's own switch.</summary>
    public Button? soundButton;

    public Button? vibrationButton;

    /// <summary>Switches between aiming by drag and at the pointer; its caption says which is on.</summary>
    public Button? aimButton;

    public Label? aimText;

    public const string AimDragText = "AIM: DRAG";
    public const string AimPointerText = "AIM: POINTER";

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        LoadManagers();
        resumeButton?.OnClick.AddListener(Resume);
        restartButton?.OnClick.AddListener(RestartLevel);
        quitButton?.OnClick.AddListener(Quit);
        soundButton?.OnClick.AddListener(ToggleSound);
        vibrationButton?.OnClick.AddListener(ToggleVibration);
        aimButton?.OnClick.AddListener(ToggleAim);
    }

    /// <summary>Pauses a level run and shows the overlay; nothing outside a run, or while the level-up choice holds the time.</summary>
    public void Open()
    {
        LoadManagers();
        if (IsOpen || gameplayManager is not { gameState: GameState.InGame, gamePaused: false } || gameplayManager.upgradeUi is { uiActive: true })
        {
            return;
        }

        gameplayManager.GamePauseToggle();
        GameObject.SetActive(true);
        ShowSwitches();
        audioManager.PlaySfx(SoundNames.Button, 0.8f);
    }

    /// <summary>Closes the overlay and lets game time run again.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        GameObject.SetActive(false);
        if (gameplayManager.gamePaused)
        {
            gameplayManager.GamePauseToggle();
        }

        audioManager.PlaySfx(SoundNames.Button, 1f);
    }

    /// <summary>Leaves the run without a result and builds the same level again, back on its menu.</summary>
    public void RestartLevel()
    {
        Resume();
        levelManager.OnLevelEnd();
        gameplayManager.EndSession();
        uiManager.SetUIState(UIState.MainMenu);
    }

    /// <summary>Ends the session as closing the window does (what is held is saved by the host).</summary>
    public void Quit()
    {
        Prefs.Save();
        Scene!.RequestQuit();
    }

    private void ToggleSound()
    {
        uiManager.MuteToggle();
        ShowSwitches();
    }

    private void ToggleVibration()
    {
        uiManager.HapticToggle();
        ShowSwitches();
    }

    private void ToggleAim()
    {
        var aim = Player.AimChoice.Of(Scene!);
        aim.Set(aim.Mode == Player.AimMode.Drag ? Player.AimMode.Pointer : Player.AimMode.Drag);
        audioManager.PlaySfx(SoundNames.Button, 1.2f);
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        if (aimText.Exists())
        {
            aimText.Text = Player.AimChoice.Of(Scene!).Mode == Player.AimMode.Pointer ? AimPointerText : AimDragText;
        }

        soundButton?.GetComponent<MenuSwitch>()?.Show(uiManager.isAudioOn);
        vibrationButton?.GetComponent<MenuSwitch>()?.Show(uiManager.isHapticOn);
    }
}
