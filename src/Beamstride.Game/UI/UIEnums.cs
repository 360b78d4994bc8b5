namespace Beamstride.Game.UI;

/// <summary>The interface state; see <see cref="Core.GUIManager.SetUIState"/> for how it changes.</summary>
public enum UIState
{
    /// <summary>Before the first main menu has faded in.</summary>
    Preload = 0,
    MainMenu = 1,
    InGame = 2,
    FailLevel = 3,
    SuccessLevel = 4,

    /// <summary>A pop-up is open over the current screen.</summary>
    LevelMenu = 5,
}

/// <summary>Which control hint the main menu animates.</summary>
public enum ControllerType
{
    DragSideWays = 0,
    DragFourWays = 1,
    TapToStart = 2,
    HoldToPlay = 3,
}

/// <summary>What the level progress section shows during a run.</summary>
public enum GameType
{
    Normal = 0,
    Race = 1,
    None = 2,
}

/// <summary>Kinds of end-screen buttons. Kept for the scene data; nothing reads it.</summary>
public enum ButtonType
{
    Rewarded = 0,
    Normal = 1,
}

/// <summary>Which end-of-level screen to show.</summary>
public enum EndScreen
{
    Success = 0,
    Fail = 1,
}
