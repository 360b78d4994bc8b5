namespace Beamstride.Game.Core;

/// <summary>Where a level run stands. Most gameplay acts only while it is <see cref="InGame"/>.</summary>
public enum GameState
{
    MainMenu = 0,
    InGame = 1,
    DeadStage = 2,
    WinStage = 3,

    /// <summary>A pop-up is open over the run; the state before it comes back when it closes.</summary>
    LevelMenu = 4,
}

/// <summary>Which virtual camera the rig shows.</summary>
public enum CameraState
{
    Default = 0,
    Win = 1,
    Lose = 2,
}
