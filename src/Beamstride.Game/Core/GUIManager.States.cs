using Beamstride.Game.Shop;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core;

// The interface state machine: which sections leave and come with each state.
public partial class GUIManager
{
    /// <summary>
    /// Switches the interface to <paramref name="uiState"/>: the exit steps run at once, the entry
    /// step at once or (with <paramref name="delayBeforeTransition"/>) 0.25 s later. Dropped entirely
    /// while a fade-in holds <c>_isTransition</c>. <see cref="guiActiveState"/> becomes
    /// <see cref="UIState.MainMenu"/> or <see cref="UIState.InGame"/> only when the entry's fade-in
    /// completes; the end states set it at once. The remaining arguments go to the end screen.
    /// </summary>
    /// <remarks>
    /// A move that <see cref="UIStateMoves"/> does not allow from the current state is refused with one
    /// warning line in the scene's log, and nothing changes except the level the sections show.
    /// </remarks>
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

        if (!UIStateMoves.IsSwitchTarget(uiState))
        {
            throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "The interface is never switched to this state.");
        }

        if (!UIStateMoves.IsLegal(guiActiveState, uiState))
        {
            Scene!.Log.Warning($"Interface: no move from {guiActiveState} to {uiState}; the switch is refused.");
            return;
        }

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
            default:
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

    /// <summary>Sets the game state and the interface state directly, touching no section (the pop-up enters and leaves LevelMenu this way).</summary>
    public void UIStateOverride(UIState uistate, GameState gamestate)
    {
        gameplayManager.gameState = gamestate;
        guiActiveState = uistate;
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
}
