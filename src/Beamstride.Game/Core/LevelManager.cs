using System.Collections;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// Knows the player's level and which level template is played for it, records each run's result
/// in the save data and has the next level built.
/// </summary>
/// <remarks>
/// <para>
/// Levels are numbered from 1 without end; the game ships <see cref="numLevels"/> templates, so
/// later levels reuse them in a cycle that leaves out the first <see cref="numSkipLevels"/>
/// (the tutorial levels).
/// </para>
/// <para>
/// A run's result is stored the moment the run is decided (<see cref="RecordLevelSuccess"/>,
/// <see cref="RecordLevelFail"/>), not when its end screen closes: a player who quits, crashes or
/// loses power while the end screen is up keeps the win. Closing the screen then only builds the
/// level the save data already names; a result is stored once per run however the run ends.
/// </para>
/// </remarks>
public class LevelManager : DuoBehaviour
{
    /// <summary>Number of level templates, numbered 1 to this.</summary>
    public int numLevels = 3;

    /// <summary>Leading templates left out once every template has been played; outside 1 to <see cref="numLevels"/> − 1 nothing is left out.</summary>
    public int numSkipLevels;

    /// <summary>The player's level number, from 1.</summary>
    public int currentLevel { get; private set; }

    /// <summary>The template number played for <see cref="currentLevel"/>, from 1 to <see cref="numLevels"/>.</summary>
    public int prefabLevel { get; private set; }

    // What the run now ending has already stored, so that closing its end screen stores nothing twice.
    private RunResult _stored;

    private enum RunResult
    {
        None,
        Won,
        Lost,
    }

    protected override void Awake()
    {
        RootManager.Of(this).levelManager = this;
        InitWithLevel(Prefs.GetLevel());
    }

    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>The template number for <paramref name="level"/>.</summary>
    public int GetPrefabLevelToPlay(int level)
    {
        var n = numLevels;
        if (n < 1)
        {
            throw new InvalidOperationException($"{nameof(numLevels)} is {n}; the game needs at least one level template.");
        }

        var s = numSkipLevels;
        if (level > n && s > 0 && s < n)
        {
            return s + Modulo(level - n - 1, n - s) + 1;
        }

        return Modulo(level - 1, n) + 1;
    }

    public void InitWithLevel(int level)
    {
        currentLevel = level;
        prefabLevel = GetPrefabLevelToPlay(level);
    }

    /// <summary>Sets the level as <see cref="InitWithLevel"/> does and builds its run.</summary>
    public void ResetLevel(int level)
    {
        InitWithLevel(level);
        gameplayManager.SetupGame(prefabLevel);
    }

    /// <summary>The level is won: the next level and the win are on disk when this returns. A second call in the same run stores nothing.</summary>
    public void RecordLevelSuccess()
    {
        if (_stored == RunResult.Won)
        {
            return;
        }

        _stored = RunResult.Won;
        var prefs = Prefs;
        prefs.IncreaseLevel();
        prefs.IncreaseWinCount();
    }

    /// <summary>The level is lost: the loss is on disk when this returns and the stored level stays. A second call in the same run counts nothing.</summary>
    public void RecordLevelFail()
    {
        if (_stored == RunResult.Lost)
        {
            return;
        }

        _stored = RunResult.Lost;
        Prefs.IncreaseLoseCount();
    }

    /// <summary>The dead player was revived: the loss counted at the death is taken back, and the run goes on undecided.</summary>
    public void TakeBackLevelFail()
    {
        if (_stored != RunResult.Lost)
        {
            return;
        }

        _stored = RunResult.None;
        Prefs.DecreaseLoseCount();
    }

    /// <summary>
    /// A won level's end screen closed: the next level, stored when the level was won, is prepared.
    /// A win not stored yet is stored now.
    /// </summary>
    public void OnLevelSuccess(bool shouldIncreaseUnlockProgress)
    {
        // With the closing, not with the win: claiming the full item is what closes the screen
        // without raising the progress.
        if (shouldIncreaseUnlockProgress && adManager.Exists())
        {
            adManager.IncreaseUnlockProgress();
        }

        RecordLevelSuccess();
        EndRun();
    }

    /// <summary>A lost level's end screen closed: the same level is prepared again. A loss not counted yet is counted now.</summary>
    public void OnLevelFail()
    {
        RecordLevelFail();
        EndRun();
    }

    /// <summary>Prepares the stored level again without recording anything.</summary>
    public void OnLevelEnd()
    {
        EndRun();
    }

    public void OnLevelStart()
    {
    }

    // The next run starts with nothing stored for it.
    private void EndRun()
    {
        _stored = RunResult.None;
        PrepareNewLevel();
    }

    /// <summary>Builds the stored level one frame from now.</summary>
    public void PrepareNewLevel()
    {
        StartCoroutine(PrepareNewLevelRoutine());
    }

    private IEnumerator PrepareNewLevelRoutine()
    {
        // The run that just ended is removed at the end of this frame; waiting for the next one
        // keeps the set-up from finding the old level's tagged objects.
        yield return null;
        ResetLevel(Prefs.GetLevel());
    }

    // A level below 1 never comes from the save data, but it must not pick template 0 or less.
    private static int Modulo(int value, int divisor) => ((value % divisor) + divisor) % divisor;
}
