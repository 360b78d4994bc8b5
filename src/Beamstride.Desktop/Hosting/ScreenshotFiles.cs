using System.Globalization;

namespace Beamstride.Desktop.Hosting;

/// <summary>Where a screenshot taken with F12 goes: the user's pictures folder, else the working directory.</summary>
public static class ScreenshotFiles
{
    /// <summary>"Beamstride 2025-01-31 14-05-09.png" in the first of the folders that exists, never over an existing file.</summary>
    public static string NextPath(DateTime now, string? picturesFolder, string workingDirectory, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var folder = !string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder) ? picturesFolder : workingDirectory;
        var stem = "Beamstride " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}).png");
        }

        return path;
    }

    /// <summary>The user's pictures folder as the platform names it (XDG on Linux), or null.</summary>
    public static string? PicturesFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(folder) ? null : folder;
    }
}
