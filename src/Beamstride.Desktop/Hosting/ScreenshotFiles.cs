using System.Globalization;

namespace Beamstride.Desktop.Hosting;

/// <summary>
/// Where a screenshot taken with F12 goes: "Beamstride" in the user's pictures folder, else the
/// game's own folder in the user's data directory; never the working directory, which is the
/// repository's root when the README's command is followed.
/// </summary>
public static class ScreenshotFiles
{
    /// <summary>The folder inside the pictures folder.</summary>
    public const string PicturesSubfolder = "Beamstride";

    /// <summary>"Beamstride 2025-01-31 14-05-09.png" in the pictures folder's "Beamstride" when the pictures folder exists, else in <paramref name="fallbackFolder"/>; never over an existing file. The folder may not exist yet.</summary>
    public static string NextPath(DateTime now, string? picturesFolder, string fallbackFolder, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var folder = !string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder) ? Path.Combine(picturesFolder, PicturesSubfolder) : fallbackFolder;
        var stem = "Beamstride " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}).png");
        }

        return path;
    }

    /// <summary>"Screenshots" in the game's folder of the user's data directory (where the save lives by default).</summary>
    public static string FallbackFolder() => Path.Combine(Beamstride.Engine.Settings.SettingsLocation.Resolve(null), "Screenshots");

    /// <summary>The user's pictures folder as the platform names it (XDG on Linux), or null.</summary>
    public static string? PicturesFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(folder) ? null : folder;
    }
}
