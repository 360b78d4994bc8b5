namespace Beamstride.Engine.Resources;

/// <summary>Decides which folder the game keeps its content cache in: the user's cache folder, never the save folder.</summary>
public static class CacheLocation
{
    /// <summary>Environment variable naming the cache folder (benchmarks point it at an empty folder to time a first launch).</summary>
    public const string EnvironmentVariable = "BEAMSTRIDE_CACHE_DIR";

    public const string FolderName = "Beamstride";

    /// <summary>
    /// <see cref="EnvironmentVariable"/> if set; else on Windows the local application data folder, and
    /// elsewhere XDG_CACHE_HOME (when it is an absolute path) or ~/.cache, with <see cref="FolderName"/>
    /// inside. Null when there is no such folder at all (the game then simply makes its content).
    /// </summary>
    public static string? Resolve(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        var given = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }

        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrWhiteSpace(local) ? null : Path.Combine(local, FolderName, "Cache");
        }

        // The XDG rules say a relative XDG_CACHE_HOME is invalid and must be ignored.
        var xdg = getEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        var home = getEnvironmentVariable("HOME");
        return string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, ".cache", FolderName);
    }
}
