using Beamstride.Engine.Diagnostics;

namespace Beamstride.Engine.Settings;

/// <summary>Points in reading and writing the settings file, for tests that fail or crash at each one.</summary>
internal enum SettingsFileStep
{
    /// <summary>The settings file is open for reading, nothing read yet.</summary>
    ReadOpened,

    /// <summary>The temporary file exists and is empty.</summary>
    TempCreated,

    /// <summary>Half of the new content is in the temporary file.</summary>
    HalfWritten,

    /// <summary>All of the new content is written but not yet forced to disk.</summary>
    Written,

    /// <summary>The temporary file is on disk, not yet renamed over the settings file.</summary>
    Flushed,

    /// <summary>The temporary file has replaced the settings file.</summary>
    Renamed,
}

/// <summary>
/// Settings kept in memory and mirrored to one small JSON file, rewritten whole by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// Setters only change memory and mark the store unsaved: some values (the coin balance) change
/// many times a minute, and rewriting and forcing the file to disk for each of them is wasted work.
/// The owner decides when the file is written: at once for what must not be lost, a few times a
/// second for the rest (<see cref="SettingsFlushSystem"/>), and at exit. <see cref="Save"/> with
/// nothing unsaved writes nothing.
/// Each write goes to a temporary file in the same folder, is forced to disk, and is then renamed
/// over the real file, so the file on disk is always either the old one or the new one.
/// Nothing here throws for file trouble: a damaged file is set aside and the game starts with
/// defaults; a file that cannot be read, or is no regular file, is left alone and never written
/// over this session; a failed write keeps the values in memory, still unsaved, and the next
/// <see cref="Save"/> tries again. Each such event is one line in the engine log.
/// </remarks>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Larger than any real settings file could become; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".bad";

    /// <summary>How many set-aside copies are kept before the last slot is reused.</summary>
    private const int DamagedCopySlots = 100;

    private readonly SettingsValues _values = new();
    private readonly Lock _lock = new();
    private readonly EngineLog _log;
    private readonly Action<SettingsFileStep>? _stepHook;
    private bool _unsaved;
    private bool _writeFailureLogged;

    /// <summary>Why the file on disk must not be replaced this session, or null if it may be.</summary>
    private string? _doNotWrite;
    private bool _refusalLogged;
    private int _writeCount;
    private SaveFolderLock? _folderLock;
    private string? _folderProblem;

    public FileSettingsStore(string directory, EngineLog log, string fileName = DefaultFileName)
        : this(directory, log, fileName, stepHook: null)
    {
    }

    /// <param name="stepHook">
    /// Called at each <see cref="SettingsFileStep"/>. Throwing an IO exception from it acts as a
    /// failing disk; throwing anything else acts as the process dying at that point, since the store
    /// then does none of its clean-up.
    /// </param>
    internal FileSettingsStore(string directory, EngineLog log, string fileName, Action<SettingsFileStep>? stepHook)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName is "." or ".." || fileName.IndexOfAny(['/', '\\']) >= 0 || Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException("The settings file name must be a plain file name.", nameof(fileName));
        }

        FolderPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(FolderPath, fileName);
        _log = log;
        _stepHook = stepHook;
        Load();
    }

    /// <summary>The folder holding the settings file.</summary>
    public string FolderPath { get; }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True while some change has not reached the file (no <see cref="Save"/> since, or it failed).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock)
            {
                return _unsaved;
            }
        }
    }

    /// <summary>
    /// True when the file found at start-up is kept as it is for the whole session (it could not be
    /// read, is no regular file, or had entries dropped and no copy could be kept): values live in
    /// memory only and <see cref="Save"/> writes nothing.
    /// </summary>
    public bool IsSavingDisabled
    {
        get
        {
            lock (_lock)
            {
                return _doNotWrite is not null;
            }
        }
    }

    /// <summary>Why this session's settings will not reach the file, or null while they can.</summary>
    public string? SavingProblem
    {
        get
        {
            lock (_lock)
            {
                return _folderProblem ?? (_doNotWrite is null ? null : $"'{FilePath}' {_doNotWrite} at start-up");
            }
        }
    }

    /// <summary>
    /// Makes this store the only writer of its folder for as long as it lives: it takes the folder's
    /// lock (<see cref="SaveFolderLock"/>), which also proves the folder can be written. When another
    /// copy of the game holds the folder, or it cannot be made or written, the store reads what is
    /// there but never writes this session, says so in one line, and returns false.
    /// </summary>
    /// <remarks>A running game claims its folder at start-up; stores made by tools and tests need not.</remarks>
    public bool ClaimFolder()
    {
        lock (_lock)
        {
            if (_folderLock is not null)
            {
                return true;
            }

            _folderLock = SaveFolderLock.TryTake(FolderPath, out var problem);
            if (_folderLock is not null)
            {
                return true;
            }

            _doNotWrite ??= "could not be written";
            _folderProblem = $"the save folder '{FolderPath}' {problem}";
            _refusalLogged = true;
            _log.Warning($"Save folder '{FolderPath}' {problem}: this session will not be saved.");
            return false;
        }
    }

    /// <summary>Everything held in memory now, in the file's form (what a session recording starts from).</summary>
    public string ToFileText()
    {
        lock (_lock)
        {
            return System.Text.Encoding.UTF8.GetString(SettingsFileFormat.Serialize(_values));
        }
    }

    /// <summary>Lets go of the folder's lock; the values stay readable.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _folderLock?.Dispose();
            _folderLock = null;
        }
    }

    /// <summary>Files written (renamed into place) by this store so far; what a log or a test counts writes by.</summary>
    public int WriteCount
    {
        get
        {
            lock (_lock)
            {
                return _writeCount;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            return _values.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
        {
            MarkIf(_values.SetInt(key, value));
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _values.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_lock)
        {
            MarkIf(_values.SetString(key, value));
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            MarkIf(_values.DeleteKey(key));
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            MarkIf(_values.DeleteAll());
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last write that reached the disk (a change
    /// that set a value to what it already was is no change); otherwise does nothing.
    /// </summary>
    public void Save()
    {
        lock (_lock)
        {
            if (!_unsaved)
            {
                return;
            }

            if (_doNotWrite is not null)
            {
                if (!_refusalLogged)
                {
                    _refusalLogged = true;
                    _log.Warning($"Settings not saved: '{FilePath}' {_doNotWrite} at start-up, so it is not written over this session.");
                }

                return;
            }

            Write();
        }
    }

    private void MarkIf(bool changed)
    {
        // Once unsaved, the store stays so until a write succeeds, even if a later change undoes
        // this one: the file may hold neither.
        _unsaved |= changed;
    }

    private void Write()
    {
        var bytes = SettingsFileFormat.Serialize(_values);
        string? tempPath = null;
        try
        {
            Directory.CreateDirectory(FolderPath);
            tempPath = Path.Combine(FolderPath, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TempSuffix}");
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Step(SettingsFileStep.TempCreated);
                var half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                if (_stepHook is not null)
                {
                    // Push the first half out of the stream's buffer so that a crash here really
                    // leaves a half-written file behind, as it would once the OS had the bytes.
                    stream.Flush();
                    Step(SettingsFileStep.HalfWritten);
                }

                stream.Write(bytes, half, bytes.Length - half);
                Step(SettingsFileStep.Written);
                stream.Flush(flushToDisk: true);
                Step(SettingsFileStep.Flushed);
            }

            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            TryDelete(tempPath);
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _log.Warning($"Settings could not be written to '{FilePath}' ({e.Message}); keeping them in memory and retrying at the next save.");
            }

            return;
        }

        Step(SettingsFileStep.Renamed);
        _unsaved = false;
        _writeCount++;
        if (_writeFailureLogged)
        {
            _writeFailureLogged = false;
            _log.Info($"Settings written to '{FilePath}' again.");
        }
    }

    private void Load()
    {
        RemoveLeftoverTempFiles();

        byte[]? bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            var kind = FileTypeProbe.DescribeIfNotRegular(FilePath);
            if (kind is not null)
            {
                // Opening it could wait for ever (a named pipe) or read something endless (a
                // device), and renaming over it would destroy whatever someone put there on purpose.
                _doNotWrite = "is not a regular file";
                _log.Warning($"Settings file '{FilePath}' is {kind}, not a regular file; left it alone, started with default settings and will not save over it this session.");
                return;
            }

            bytes = ReadCapped();
        }
        catch (NotSupportedException)
        {
            // What the probe could not tell apart: a stream with no length is no regular file.
            _doNotWrite = "is not a regular file";
            _log.Warning($"Settings file '{FilePath}' is not a regular file; left it alone, started with default settings and will not save over it this session.");
            return;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Not being allowed to read a file says nothing about what is in it: it may hold all
            // of the player's progress, so it is neither moved nor written over.
            _doNotWrite = "could not be read";
            _log.Warning($"Settings file '{FilePath}' could not be read ({e.Message}); it is not damaged, so it is left where it is, the game starts with default settings and will not save over it this session.");
            return;
        }

        if (bytes is null)
        {
            SetAside($"is larger than {MaxFileBytes} bytes");
            return;
        }

        var result = SettingsFileFormat.Parse(bytes);
        if (result.Problem is not null)
        {
            SetAside(result.Problem);
            return;
        }

        foreach (var pair in result.Ints)
        {
            _values.SetInt(pair.Key, pair.Value);
        }

        foreach (var pair in result.Strings)
        {
            _values.SetString(pair.Key, pair.Value);
        }

        if (result.Skipped.Count > 0)
        {
            // The rest of the file is good, so it stays where it is and the next write drops these;
            // a copy of it as it was is kept first, since a dropped entry may be one the player
            // cares about (a level written by hand as 2.5, say) and only the copy still holds it.
            const int Named = 5;
            var names = string.Join(", ", result.Skipped.Take(Named));
            var more = result.Skipped.Count > Named ? $" and {result.Skipped.Count - Named} more" : string.Empty;
            var ignored = $"Settings file '{FilePath}': ignored {result.Skipped.Count} entr{(result.Skipped.Count == 1 ? "y" : "ies")} with a value of the wrong type ({names}{more})";
            var copyProblem = TryKeepCopy(bytes, out var copy);
            if (copyProblem is null)
            {
                _log.Warning($"{ignored}; kept a copy of the file as it was in '{copy}'.");
            }
            else
            {
                _doNotWrite = "could not be copied aside before dropping entries from it";
                _log.Warning($"{ignored}; could not keep a copy of it ({copyProblem}), so it is left as it is and not saved over this session.");
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to the next free copy name; returns why it could not, or null.</summary>
    private string? TryKeepCopy(byte[] bytes, out string copy)
    {
        copy = string.Empty;
        try
        {
            var (target, replace) = PickDamagedCopyPath();
            using (var stream = new FileStream(target, replace ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            copy = target;
            return null;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return e.Message;
        }
    }

    /// <summary>The file's bytes, or null if it is over <see cref="MaxFileBytes"/>.</summary>
    private byte[]? ReadCapped()
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        Step(SettingsFileStep.ReadOpened);
        if (stream.Length > MaxFileBytes)
        {
            return null;
        }

        // Read one byte past the cap so that a file still growing under us is caught too.
        var buffer = new byte[(int)stream.Length + 1];
        var total = 0;
        int read;
        while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
            if (total == buffer.Length)
            {
                if (total > MaxFileBytes)
                {
                    return null;
                }

                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxFileBytes + 1));
            }
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Moves the damaged file out of the way, byte for byte, so the player (or we) can still look
    /// at it, and logs the single line that says what happened.
    /// </summary>
    private void SetAside(string problem)
    {
        string? copy = null;
        string? moveProblem = null;
        try
        {
            var (target, replace) = PickDamagedCopyPath();
            File.Move(FilePath, target, overwrite: replace);
            copy = target;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            moveProblem = e.Message;
        }

        var where = copy is not null
            ? $"moved it to '{copy}'"
            : $"could not move it aside ({moveProblem})";
        _log.Warning($"Settings file '{FilePath}' {problem}; {where} and started with default settings.");
    }

    /// <summary>
    /// "settings.json.bad", then "settings.json.bad.1", ".bad.2" and so on: the first free name, so
    /// earlier copies are never lost. Once every slot is taken the last one is reused rather than
    /// letting a file that keeps getting damaged fill the folder.
    /// </summary>
    private (string Path, bool Replace) PickDamagedCopyPath()
    {
        var basePath = FilePath + DamagedSuffix;
        for (var i = 0; i < DamagedCopySlots; i++)
        {
            var candidate = i == 0 ? basePath : $"{basePath}.{i}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate))
            {
                return (candidate, false);
            }
        }

        return ($"{basePath}.{DamagedCopySlots - 1}", true);
    }

    /// <summary>
    /// A temporary file still here at start-up was never renamed, so the settings file it was meant
    /// to replace is intact and the temporary copy is worthless.
    /// </summary>
    private void RemoveLeftoverTempFiles()
    {
        var prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            if (!Directory.Exists(FolderPath))
            {
                return;
            }

            foreach (var path in Directory.EnumerateFiles(FolderPath, prefix + "*" + TempSuffix))
            {
                // Checked again by hand because the pattern matching of some platforms is looser.
                var name = Path.GetFileName(path);
                if (name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(TempSuffix, StringComparison.Ordinal))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Leftovers are harmless; failing to list the folder will show up again when we write.
        }
    }

    private void Step(SettingsFileStep step) => _stepHook?.Invoke(step);

    private static void TryDelete(string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Best effort: a stray temporary file is removed at the next start-up.
        }
    }

    private static bool IsFileTrouble(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException;
}
