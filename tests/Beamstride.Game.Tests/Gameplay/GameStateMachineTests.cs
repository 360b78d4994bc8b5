/*
 * Checks which changes of game state are accepted, first on a bare GameStateMachine and then
 * through the gameplay manager. At brings a fresh machine to a starting state, Moves supplies each
 * pair of states with the expected answer, and the log shows how a refusal is reported. LevelMenu
 * is special: the machine remembers the state it was opened over, and the way back depends on
 * that.
 */
using Beamstride.Engine.Diagnostics;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Run;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class GameStateMachineTests
{
    /// <summary>
    /// Used for both ends of a move, which makes 5 × 5 = 25 cases, 17 allowed and 8 refused.
    /// </summary>
    private static readonly GameState[] Path = [GameState.MainMenu, GameState.InGame, GameState.DeadStage, GameState.WinStage, GameState.LevelMenu];

    /// <summary>A machine brought to <paramref name="state"/> by legal moves only.</summary>
    private static GameStateMachine At(GameState state, EngineLog log)
    {
        // A new machine stands in MainMenu, so that state needs no moves and falls to the default
        // arm. LevelMenu is entered straight from there, which makes MainMenu the state it covers.
        var machine = new GameStateMachine();
        GameState[] moves = state switch
        {
            GameState.InGame => [GameState.InGame],
            GameState.DeadStage => [GameState.InGame, GameState.DeadStage],
            GameState.WinStage => [GameState.InGame, GameState.WinStage],
            GameState.LevelMenu => [GameState.LevelMenu],
            _ => [],
        };
        foreach (var move in moves)
        {
            Assert.True(machine.MoveTo(move, log));
        }

        return machine;
    }

    public static TheoryData<GameState, GameState, bool> Moves()
    {
        var legal = new HashSet<(GameState, GameState)>
        {
            (GameState.MainMenu, GameState.InGame),
            (GameState.InGame, GameState.DeadStage),
            (GameState.InGame, GameState.WinStage),
            (GameState.DeadStage, GameState.InGame),
        };
        var data = new TheoryData<GameState, GameState, bool>();
        foreach (var from in Path)
        {
            foreach (var to in Path)
            {
                // Staying put is allowed, and MainMenu and LevelMenu can be entered from any
                // state; other moves must be in the table. LevelMenu to InGame is therefore
                // refused here, because the menu was opened over MainMenu and not over a run.
                var allowed = from == to || to is GameState.MainMenu or GameState.LevelMenu || legal.Contains((from, to))
                    || (from == GameState.LevelMenu && to == GameState.MainMenu);
                data.Add(from, to, allowed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Only_the_moves_of_the_table_are_taken_and_a_refused_one_is_one_log_line(GameState from, GameState to, bool allowed)
    {
        var log = new EngineLog();
        var machine = At(from, log);
        // Counted after the setup moves, so the difference belongs to the tested move alone.
        var before = log.Count;

        Assert.Equal(allowed, machine.MoveTo(to, log));

        Assert.Equal(allowed ? to : from, machine.State);
        Assert.Equal(allowed ? 0 : 1, log.Count - before);
        if (!allowed)
        {
            var line = log.Lines.Last();
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"from {from} to {to}", line.Text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(GameState.InGame)]
    [InlineData(GameState.DeadStage)]
    [InlineData(GameState.WinStage)]
    [InlineData(GameState.MainMenu)]
    public void A_pop_up_hands_back_the_state_it_covered_and_no_other(GameState covered)
    {
        var log = new EngineLog();
        var machine = At(covered, log);
        Assert.True(machine.MoveTo(GameState.LevelMenu, log));

        // MainMenu is left out of the refused states because it can be entered from the pop-up
        // whatever was covered.
        foreach (var other in (GameState[])[GameState.InGame, GameState.DeadStage, GameState.WinStage])
        {
            if (other != covered)
            {
                Assert.False(machine.MoveTo(other, log));
                Assert.Equal(GameState.LevelMenu, machine.State);
            }
        }

        // Comes after the refused attempts on purpose: a refusal must not make the machine forget
        // the covered state.
        Assert.True(machine.MoveTo(covered, log));
        Assert.Equal(covered, machine.State);
    }

    [Fact]
    public void The_manager_refuses_a_forbidden_state_through_its_scene_log_but_ignores_calls_in_the_wrong_state_quietly()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;
        var log = world.Scene.Log;
        var before = log.Count;

        // Wrong-state calls: ignored as before, nothing logged.
        gameplay.Die();
        gameplay.RunWinStage();
        gameplay.Revive();
        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.Equal(before, log.Count);

        // Assigning the property goes through the same rules: the assignment throws nothing, the
        // state stays as it was, and one line is logged.
        gameplay.gameState = GameState.WinStage;

        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.Equal(before + 1, log.Count);
        Assert.Contains("from MainMenu to WinStage", log.Lines.Last().Text, StringComparison.Ordinal);
    }
}
