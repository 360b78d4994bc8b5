namespace Beamstride.Engine.Settings;

/// <summary>Decides which folder the game keeps its settings (and other saved files) in.</summary>
public static class SettingsLocation
{
    /// <summary>Environment variable naming the folder; used when no command-line folder is given.</summary>
    public const string EnvironmentVariable = "BEAMSTRIDE_SAVE_DIR";

    /// <summary>Name of the game's folder inside the user's data directory.</summary>
    public const string FolderName = "Beamstride";

    /// <summary>
    /// The folder to use: <paramref name="optionDir"/> (from <c>--save-dir</c>) if given, else
    /// <see cref="EnvironmentVariable"/> if set, else <see cref="FolderName"/> inside the user's data
    /// directory. Blank values count as not given. The result is a full path; the folder is not
    /// created here but by whoever first writes into it, so merely looking does not leave folders
    /// behind.
    /// </summary>
    /// <param name="getEnvironmentVariable">Environment lookup; tests pass a table instead of the real one.</param>
    public static string Resolve(string? optionDir, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return Resolve(optionDir, getEnvironmentVariable, followXdg: UsesXdgDirectories);
    }

    /// <summary><see cref="Resolve(string?, Func{string, string?})"/> with the process environment.</summary>
    public static string Resolve(string? optionDir) => Resolve(optionDir, Environment.GetEnvironmentVariable);

    /// <summary>Linux and the BSDs keep per-user data where the XDG base directory rules say.</summary>
    internal static bool UsesXdgDirectories =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsIOS()
        && !OperatingSystem.IsAndroid() && !OperatingSystem.IsBrowser();

    internal static string Resolve(string? optionDir, Func<string, string?> getEnvironmentVariable, bool followXdg)
    {
        if (!string.IsNullOrWhiteSpace(optionDir))
        {
            return Path.GetFullPath(optionDir);
        }

        var fromEnvironment = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        return Path.GetFullPath(Path.Combine(UserDataDirectory(getEnvironmentVariable, followXdg), FolderName));
    }

    /// <summary>
    /// Worked out here rather than left to <see cref="Environment.GetFolderPath(Environment.SpecialFolder)"/>
    /// on XDG systems, because that reads the real environment and so could not be driven by tests.
    /// </summary>
    private static string UserDataDirectory(Func<string, string?> getEnvironmentVariable, bool followXdg)
    {
        if (followXdg)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = getEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return xdg;
            }

            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, ".local", "share");
            }
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrWhiteSpace(local))
        {
            return local;
        }

        // No home directory at all (a bare service account): next to the game beats not saving.
        return AppContext.BaseDirectory;
    }
}
