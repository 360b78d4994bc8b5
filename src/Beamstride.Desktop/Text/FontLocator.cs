using System.Diagnostics;

namespace Beamstride.Desktop.Text;

/// <summary>One installed font face: its family names, style names and file.</summary>
public readonly record struct FontFace(string Family, string Style, string File);

/// <summary>
/// Picks the font the game is drawn with: a bold, friendly sans face found through fontconfig or in
/// the usual font folders. Rounded faces suit a phone game best; any plain bold sans will do.
/// </summary>
public static class FontLocator
{
    /// <summary>Families in order of preference; earlier wins.</summary>
    public static readonly string[] PreferredFamilies =
    [
        "Quicksand", "Comfortaa", "Nunito", "Varela Round", "Fredoka", "M PLUS Rounded 1c",
        "Open Sans", "Noto Sans", "DejaVu Sans", "Liberation Sans", "Arial", "Helvetica", "FreeSans",
    ];

    /// <summary>The best face on this machine, or null when none can be drawn with.</summary>
    public static FontFace? Find()
    {
        var listed = ListWithFontconfig();
        var best = Choose(listed);
        if (best is not null)
        {
            return best;
        }

        return Choose(ScanFolders(KnownFolders()));
    }

    /// <summary>The highest-scoring face that can be loaded, or null.</summary>
    public static FontFace? Choose(IEnumerable<FontFace> faces)
    {
        FontFace? best = null;
        var bestScore = int.MinValue;
        foreach (var face in faces)
        {
            var score = Score(face);
            if (score > bestScore && score > int.MinValue)
            {
                best = face;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>
    /// How well a face suits the game; <see cref="int.MinValue"/> when it cannot be used at all
    /// (not a TrueType file, a collection, monospaced or a symbol font).
    /// </summary>
    public static int Score(FontFace face)
    {
        var file = face.File.ToLowerInvariant();
        // Raylib's TrueType reader takes plain .ttf files: no collections, no CFF outlines.
        if (!file.EndsWith(".ttf", StringComparison.Ordinal))
        {
            return int.MinValue;
        }

        var family = face.Family;
        var style = face.Style.ToLowerInvariant();
        var name = (family + " " + Path.GetFileNameWithoutExtension(file)).ToLowerInvariant();
        if (name.Contains("mono", StringComparison.Ordinal) || name.Contains("symbol", StringComparison.Ordinal) ||
            name.Contains("emoji", StringComparison.Ordinal) || name.Contains("math", StringComparison.Ordinal))
        {
            return int.MinValue;
        }

        var score = 0;
        // Compared without spaces, so a family guessed from a file name ("DejaVuSans") matches too.
        var rank = Array.FindIndex(PreferredFamilies, f => family.Split(',').Any(part => Squash(part) == Squash(f)));
        if (rank >= 0)
        {
            score += (PreferredFamilies.Length - rank) * 100;
        }
        else if (name.Contains("serif", StringComparison.Ordinal) && !name.Contains("sans", StringComparison.Ordinal))
        {
            score -= 200;
        }

        var styleName = style + " " + Path.GetFileNameWithoutExtension(file);
        if (styleName.Contains("italic", StringComparison.Ordinal) || styleName.Contains("oblique", StringComparison.Ordinal))
        {
            score -= 80;
        }

        if (styleName.Contains("condensed", StringComparison.Ordinal) || styleName.Contains("narrow", StringComparison.Ordinal))
        {
            score -= 40;
        }

        if (styleName.Contains("extrabold", StringComparison.Ordinal) || styleName.Contains("black", StringComparison.Ordinal))
        {
            score += 30;
        }
        else if (styleName.Contains("semibold", StringComparison.Ordinal))
        {
            score += 40;
        }
        else if (styleName.Contains("bold", StringComparison.Ordinal))
        {
            score += 50;
        }
        else if (styleName.Contains("light", StringComparison.Ordinal) || styleName.Contains("thin", StringComparison.Ordinal))
        {
            score -= 20;
        }

        return score;
    }

    /// <summary>Parses <c>fc-list --format '%{family}\t%{style}\t%{file}\n'</c> output.</summary>
    public static List<FontFace> ParseFontconfigList(string output)
    {
        var faces = new List<FontFace>();
        foreach (var raw in output.Split('\n'))
        {
            var parts = raw.TrimEnd('\r').Split('\t');
            if (parts.Length == 3 && parts[2].Length > 0)
            {
                faces.Add(new FontFace(parts[0], parts[1], parts[2]));
            }
        }

        return faces;
    }

    /// <summary>Faces guessed from file names, for machines without fontconfig.</summary>
    public static IEnumerable<FontFace> ScanFolders(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive });
            }
            catch (IOException)
            {
                continue;
            }

            foreach (var file in files)
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var dash = stem.IndexOf('-');
                var family = dash > 0 ? stem[..dash] : stem;
                var style = dash > 0 ? stem[(dash + 1)..] : "Regular";
                yield return new FontFace(family, style, file);
            }
        }
    }

    public static IEnumerable<string> KnownFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }

        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            yield return windows;
        }
    }

    private static List<FontFace> ListWithFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format");
            start.ArgumentList.Add("%{family}\t%{style}\t%{file}\n");
            start.ArgumentList.Add(":outline=true");
            using var process = Process.Start(start);
            if (process is null)
            {
                return [];
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return [];
            }

            return ParseFontconfigList(output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return [];
        }
        catch (InvalidOperationException)
        {
            return [];
        }
    }

    private static string Squash(string name) => name.Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
}
