using System.Globalization;
using System.Runtime.InteropServices;

namespace Beamstride;

/// <summary>
/// What a crash leaves behind for a bug report: one text file with the game's version, the machine
/// and the stack trace, in the game's own folder of the user's data directory.
/// </summary>
public static class CrashLog
{
    /// <summary>The folder inside the game's data folder.</summary>
    public const string FolderName = "crash-logs";

    /// <summary>Writes the log for <paramref name="error"/> into <paramref name="folder"/> (made if needed) and returns its path; never over an older log.</summary>
    public static string Write(Exception error, string folder, string version, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var stem = "crash " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".log");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}).log");
        }

        var text = string.Join('\n',
            $"Beamstride {version} crashed at {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}.",
            $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}",
            string.Empty,
            error.ToString(),
            string.Empty);
        File.WriteAllText(path, text);
        return path;
    }
}
