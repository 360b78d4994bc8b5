using Beamstride.Engine.Diagnostics;

namespace Beamstride.Game.Core.Run;

/// <summary>
/// The run's <see cref="GameState"/> and the moves it may make, all in one table: the menu starts
/// a run, a run ends in death or victory, death can be revived, anything may go back to the menu,
/// and a pop-up may cover any state and hand back the one it covered. A move the table forbids is
/// refused and written to the log as one line, so a wrong call shows up instead of bending the run.
/// </summary>
public sealed class GameStateMachine
{
    private GameState _covered = GameState.MainMenu;

    public GameState State { get; private set; } = GameState.MainMenu;

    /// <summary>Whether the table lets a run in <paramref name="from"/> go to <paramref name="to"/>; staying put is always allowed.</summary>
    public bool Allows(GameState from, GameState to) => from == to || to switch
    {
        GameState.MainMenu => true,
        GameState.LevelMenu => true,
        GameState.InGame => from is GameState.MainMenu or GameState.DeadStage || (from == GameState.LevelMenu && _covered == GameState.InGame),
        GameState.DeadStage or GameState.WinStage => from == GameState.InGame || (from == GameState.LevelMenu && _covered == to),
        _ => false,
    };

    /// <summary>Moves to <paramref name="to"/> when the table allows it; otherwise keeps the state and logs the refused move.</summary>
    public bool MoveTo(GameState to, EngineLog? log)
    {
        var from = State;
        if (!Allows(from, to))
        {
            log?.Warning($"Game state: the move from {from} to {to} is not allowed; the state stays {from}.");
            return false;
        }

        if (to == GameState.LevelMenu && from != GameState.LevelMenu)
        {
            _covered = from;
        }

        State = to;
        return true;
    }
}
