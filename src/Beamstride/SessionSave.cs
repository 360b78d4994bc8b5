using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;

namespace Beamstride;

/// <summary>
/// Where a session keeps its save data: a claimed save folder, or, for a headless run given no
/// folder, memory only, so that trying the README's headless example never moves the player's own
/// game on by a level and a few hundred coins.
/// </summary>
internal sealed class SessionSave : IDisposable
{
    private readonly FileSettingsStore? _file;
    private readonly MemorySettingsStore? _memory;

    private SessionSave(FileSettingsStore? file, MemorySettingsStore? memory)
    {
        _file = file;
        _memory = memory;
    }

    public ISettingsStore Store => (ISettingsStore?)_file ?? _memory!;

    public static SessionSave Open(LaunchOptions options, EngineLog log, Func<string, string?> getEnvironmentVariable)
    {
        var folderGiven = options.SaveDir is not null || !string.IsNullOrWhiteSpace(getEnvironmentVariable(SettingsLocation.EnvironmentVariable));
        if (options.Headless && !folderGiven)
        {
            log.Info("Headless without --save-dir: the save data starts fresh and stays in memory; the player's own save is not touched.");
            return new SessionSave(null, new MemorySettingsStore());
        }

        // The session claims its folder, so a second copy of the game on the same folder plays
        // without saving rather than writing over the first one's progress.
        var file = new FileSettingsStore(SettingsLocation.Resolve(options.SaveDir, getEnvironmentVariable), log);
        file.ClaimFolder();
        return new SessionSave(file, null);
    }

    /// <summary>Where the save lives, for a person to read.</summary>
    public string Where => _file is null ? "memory (this headless session only)" : $"'{_file.FolderPath}'";

    /// <summary>Forgets every saved value and writes that at once.</summary>
    public void Reset()
    {
        Store.DeleteAll();
        Store.Save();
    }

    /// <summary>Everything held now, in the settings file's form.</summary>
    public string ToFileText() => _file?.ToFileText() ?? _memory!.ToFileText();

    /// <summary>Saves what is left and says, once more at exit, when the session's progress did not reach the disk; true when it did (or was never meant to).</summary>
    public bool Finish(RunSummary summary)
    {
        if (_file is null)
        {
            summary.Set("saved", "memory");
            return true;
        }

        _file.Save();
        var problem = _file.SavingProblem ?? (_file.HasUnsavedChanges ? $"'{_file.FilePath}' could not be written" : null);
        summary.Set("saved", problem is null);
        if (problem is null)
        {
            return true;
        }

        Console.Error.WriteLine($"This session was not saved: {problem}.");
        return false;
    }

    public void Dispose() => _file?.Dispose();
}
