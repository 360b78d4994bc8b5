namespace Beamstride.Game.UI;

/// <summary>
/// The moves of the interface state, in one place: which states <see cref="Core.GUIManager.SetUIState"/>
/// switches to at all, and from which state each of them may be entered.
/// </summary>
/// <remarks>
/// The "from" state is <see cref="Core.GUIManager.guiActiveState"/>, which follows an entry only once
/// its fade-in is over. So a revive may come from the run itself (the fail screen is not up yet) or
/// from the fail screen, and a run may be left for the main menu straight away.
/// <see cref="UIState.LevelMenu"/> is entered and left only by the pop-up's override; while it is up a
/// pop-up's answer may start a run or go back to the menu.
/// </remarks>
public static class UIStateMoves
{
    /// <summary>The states <c>SetUIState</c> switches to; the others are refused as an argument error.</summary>
    public static bool IsSwitchTarget(UIState to) =>
        to is UIState.MainMenu or UIState.InGame or UIState.FailLevel or UIState.SuccessLevel;

    /// <summary>Whether the interface may switch from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool IsLegal(UIState from, UIState to) => (from, to) switch
    {
        (UIState.Preload, UIState.MainMenu) => true,
        (UIState.MainMenu, UIState.MainMenu or UIState.InGame) => true,
        (UIState.InGame, UIState.MainMenu or UIState.InGame or UIState.FailLevel or UIState.SuccessLevel) => true,
        (UIState.FailLevel, UIState.MainMenu or UIState.InGame) => true,
        (UIState.SuccessLevel, UIState.MainMenu) => true,
        (UIState.LevelMenu, UIState.MainMenu or UIState.InGame) => true,
        _ => false,
    };
}
