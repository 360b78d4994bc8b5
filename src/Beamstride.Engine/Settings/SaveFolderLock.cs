namespace Beamstride.Engine.Settings;

/// <summary>
/// An exclusive hold on a save folder for as long as one copy of the game runs. Each copy keeps its
/// save in memory and rewrites the whole file, so two copies on one folder would silently undo each
/// other's progress; the second one has to know it is the second.
/// </summary>
/// <remarks>
/// The hold is an open lock file that no other process may open: the runtime asks the system for an
/// exclusive lock on it (a whole-file lock on Unix, a sharing mode on Windows), which the system drops
/// by itself when the process ends, even by kill -9, so a crash never leaves the folder held.
/// </remarks>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "settings.lock";

    private readonly FileStream _stream;

    private SaveFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder, creating it if needed. Null when it cannot be taken, with
    /// <paramref name="problem"/> saying why in words that fit after the folder's name.
    /// </summary>
    public static SaveFolderLock? TryTake(string folder, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be made ({e.Message})";
            return null;
        }

        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = string.Empty;
            return new SaveFolderLock(stream);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot be written ({e.Message})";
            return null;
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            // The file is there and could not be had: another process holds it.
            problem = "is in use by another copy of the game";
            return null;
        }
        catch (IOException e)
        {
            problem = $"cannot be written ({e.Message})";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
