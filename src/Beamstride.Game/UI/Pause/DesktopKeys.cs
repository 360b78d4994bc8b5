using Beamstride.Engine.Core;
using Beamstride.Engine.Input;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI.Pause;

/// <summary>
/// What a desktop player's keys and window do to the game: Esc pauses a run and resumes it, closes
/// the shop, and on the main menu asks whether to quit; M mutes through the menu's sound switch; the window losing
/// the focus during a run pauses it.
/// </summary>
public sealed class DesktopKeys : DuoBehaviour
{
    public const string QuitTitle = "QUIT?";
    public const string QuitHeader = "Leave Beamstride?";
    public const string QuitInfo = "Your progress is saved.";
    public const string QuitYes = "QUIT";
    public const string QuitNo = "PLAY ON";

    /// <summary>The pause overlay of the canvas.</summary>
    public PauseMenuController? pauseMenu;

    private bool _wasFocused = true;
    private Action _quit = null!;

    protected override void Awake() => _quit = () => pauseMenu?.Quit();

    // On the first frame every manager has taken its place in the registry.
    protected override void Start() => LoadManagers();

    protected override void Update()
    {
        var scene = Scene!;
        var input = scene.Input;
        var focused = scene.Screen.IsFocused;
        if (_wasFocused && !focused)
        {
            pauseMenu?.Open();
        }

        _wasFocused = focused;

        if (input.GetKeyDown(Key.M))
        {
            uiManager.MuteToggle();
        }

        if (!input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (pauseMenu is { IsOpen: true })
        {
            pauseMenu.Resume();
        }
        else if (gameplayManager.gameState == GameState.InGame)
        {
            pauseMenu?.Open();
        }
        else if (shopManager.activeUiController is { } shop && shop.Exists())
        {
            // Esc backs out of the shop, as its close button does.
            shop.CloseShop();
        }
        else if (uiManager.guiActiveState == UIState.MainMenu && !uiManager.activePopUp.Exists() && !shopManager.activeUiController.Exists())
        {
            AskToQuit();
        }
        else if (uiManager.activePopUp.Exists())
        {
            // Esc on the question closes it, as its negative button does.
            uiManager.PopUpClose();
        }
    }

    private void AskToQuit()
    {
        if (!uiManager.UIModules.ContainsKey("UIPopUp"))
        {
            return;
        }

        uiManager.PopUp(QuitTitle, QuitHeader, QuitInfo, 0, _quit, null, QuitYes, QuitNo, Core.Names.SoundNames.Button);
    }

}
