/*
 * Puts each damaged save text on disk, starts the real game over it and checks how the start went.
 * The rows of the corpus feed a single theory, and the kind of keeping named in a row decides
 * whether the undamaged values are checked too. Row names are more than labels: their wording
 * selects which value checks are skipped, so renaming a row can change what it tests.
 */
using System.Text;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.SaveData;

/// <summary>
/// A corpus of damaged save files, each given to the real game at start-up: the game reaches its
/// menu, says what was wrong in one line, and keeps everything else, either as values it still
/// reads or, when the file as a whole cannot be read, as a copy of the file set aside.
/// </summary>
public sealed class DamagedSaveCorpusTests : IDisposable
{
    // What a healthy save of a player on level 3 holds.
    private const string Healthy = """
        {"version":1,"ints":{"level":3,"coin":77,"sound_muted":1,"win_count":2},"strings":{"items":"0-0,2-0,0-1","active_items":"2-0,0-1"}}
        """;

    /// <summary>
    /// xUnit builds a new instance for each row, so the GUID gives each row its own folder and no
    /// row finds another's save or set-aside copy.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "corpus-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only switches the value checks at the end of the theory on or off; the check that something
    /// was kept accepts either form for both members. It is public because the public theory takes
    /// it as a parameter.
    /// </summary>
    public enum Kept
    {
        /// <summary>The file could not be read as a whole: it is set aside and the game starts afresh.</summary>
        CopyOfFile,

        /// <summary>One entry was damaged: every other value is still read.</summary>
        OtherValues,
    }

    /// <summary>
    /// Most rows edit the healthy save by text replacement, which changes nothing when the pattern
    /// is missing, so the patterns must follow any change to that text. The leading quote in
    /// "items" keeps active_items from matching. 2147483648 is one more than the largest int.
    /// </summary>
    public static TheoryData<string, string, Kept> Corpus() => new()
    {
        { "empty", "", Kept.CopyOfFile },
        { "only spaces", "   \n\t  ", Kept.CopyOfFile },
        { "random bytes", "\u0001\u0002garbage\u0003", Kept.CopyOfFile },
        { "cut off half way", Healthy[..(Healthy.Length / 2)], Kept.CopyOfFile },
        { "just an opening brace", "{", Kept.CopyOfFile },
        { "an array", "[1,2,3]", Kept.CopyOfFile },
        { "a number", "42", Kept.CopyOfFile },
        { "a later version", Healthy.Replace("\"version\":1", "\"version\":2"), Kept.CopyOfFile },
        { "version as text", Healthy.Replace("\"version\":1", "\"version\":\"1\""), Kept.CopyOfFile },
        { "no version", Healthy.Replace("\"version\":1,", ""), Kept.CopyOfFile },
        { "ints as a list", """{"version":1,"ints":[3,77],"strings":{"items":"0-0"}}""", Kept.CopyOfFile },
        { "strings as a number", """{"version":1,"ints":{"level":3},"strings":5}""", Kept.CopyOfFile },
        { "unterminated text", """{"version":1,"ints":{"level":3},"strings":{"items":"0-0""", Kept.CopyOfFile },
        { "two objects", Healthy + "{}", Kept.CopyOfFile },
        { "NaN", """{"version":1,"ints":{"level":NaN}}""", Kept.CopyOfFile },
        { "deeply nested", new string('[', 5000) + new string(']', 5000), Kept.CopyOfFile },
        { "larger than any save", "{\"version\":1,\"strings\":{\"x\":\"" + new string('a', 1_100_000) + "\"}}", Kept.CopyOfFile },
        { "level as a fraction", Healthy.Replace("\"level\":3", "\"level\":2.5"), Kept.OtherValues },
        { "level too big", Healthy.Replace("\"level\":3", "\"level\":1e300"), Kept.OtherValues },
        { "level as text", Healthy.Replace("\"level\":3", "\"level\":\"three\""), Kept.OtherValues },
        { "level null", Healthy.Replace("\"level\":3", "\"level\":null"), Kept.OtherValues },
        { "level true", Healthy.Replace("\"level\":3", "\"level\":true"), Kept.OtherValues },
        { "coins beyond a whole number", Healthy.Replace("\"coin\":77", "\"coin\":2147483648"), Kept.OtherValues },
        { "coins as an object", Healthy.Replace("\"coin\":77", "\"coin\":{\"n\":77}"), Kept.OtherValues },
        { "items as a number", Healthy.Replace("\"items\":\"0-0,2-0,0-1\"", "\"items\":5"), Kept.OtherValues },
        { "worn items as a list", Healthy.Replace("\"active_items\":\"2-0,0-1\"", "\"active_items\":[2,0]"), Kept.OtherValues },
        { "items with rubbish among them", Healthy.Replace("0-0,2-0,0-1", "0-0,x-y,2-0,0-1"), Kept.OtherValues },
        { "items of an unknown kind", Healthy.Replace("0-0,2-0,0-1", "0-0,2-0,0-1,4-9"), Kept.OtherValues },
        { "worn items with a sign", Healthy.Replace("\"active_items\":\"2-0,0-1\"", "\"active_items\":\"+2-0,0-1\""), Kept.OtherValues },
        { "an unreadable unlock item", Healthy.Replace("\"items\":", "\"unlock_item_uid\":\"hat five\",\"items\":"), Kept.OtherValues },
        { "an empty key", Healthy.Replace("\"coin\":77,", "\"coin\":77,\"\":4,"), Kept.OtherValues },
    };

    [Theory]
    [MemberData(nameof(Corpus))]
    public void A_damaged_save_starts_the_game_with_one_line_and_loses_nothing_else(string name, string content, Kept kept)
    {
        // WriteAllBytes does not create missing folders, so this comes first.
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, FileSettingsStore.DefaultFileName);
        // Held on to so that a set-aside copy can be compared byte for byte later.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        var log = new EngineLog();

        var (host, scene) = RealGame.Launch(settings: new FileSettingsStore(_folder, log));
        Assert.True(host.RunUntil(RealGame.MenuReady, 600), $"{name}: the menu never came");
        // Ended before the logs are read, so a complaint made while closing counts as well.
        host.End();

        // The store writes to its own log and the scene to another, so both are joined. Were they
        // one log, a single complaint would count twice and fail the check for one.
        var complaints = log.Lines.Concat(scene.Log.Lines).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.True(complaints.Count == 1, $"{name}: {complaints.Count} lines:\n{string.Join("\n", complaints)}");
        Assert.Equal(0, scene.ExceptionCount);

        // Whatever happened, what could not be read is somewhere to be found: the file as it was,
        // set aside, or the one damaged value kept beside its key.
        var copies = Directory.GetFiles(_folder, FileSettingsStore.DefaultFileName + ".bad*");
        // A fresh store reads the folder again, so a value found here did reach the disk.
        var stored = new FileSettingsStore(_folder, new EngineLog());
        // Text counts as kept only if it is not empty and occurs in the damaged file as written.
        // Level and coin are not among these keys, so rows that damage just those must pass
        // through a copy of the file.
        var keptBeside = new[] { "items", "active_items", "unlock_item_uid" }
            .Any(key => stored.GetString(key + PlayerPreferences.DamagedSuffix) is { Length: > 0 } text && content.Contains(text, StringComparison.Ordinal));
        Assert.True(
            keptBeside || copies.Any(c => File.ReadAllBytes(c).AsSpan().SequenceEqual(bytes)),
            $"{name}: nothing kept of what could not be read; files: {string.Join(", ", Directory.GetFiles(_folder).Select(Path.GetFileName))}");

        var prefs = PlayerPreferences.Of(scene);
        // A file set aside as a whole leaves the game with defaults, so there are no old values to
        // look for.
        if (kept == Kept.OtherValues)
        {
            // Reads win_count from disk; the default of -1 would show a lost key.
            var again = new FileSettingsStore(_folder, new EngineLog());
            Assert.True(prefs.IsSoundMuted(), $"{name}: the sound switch was lost");
            Assert.Equal(2, again.GetInt("win_count", -1));
            // Rows whose names start with "level" damaged this value, so 3 can't be expected of
            // them; "coins" works the same way below.
            if (!name.StartsWith("level", StringComparison.Ordinal))
            {
                Assert.Equal(3, prefs.GetLevel());
            }

            if (!name.StartsWith("coins", StringComparison.Ordinal))
            {
                Assert.Equal(77, prefs.coins);
            }

            // Rows about worn items contain "items" but damage active_items, so the owned list
            // must still hold uid 2. "an unreadable unlock item" lacks the final s and is checked
            // too.
            if (!name.Contains("items", StringComparison.Ordinal) || name.Contains("worn", StringComparison.Ordinal))
            {
                Assert.Contains(prefs.GetSavedItems(), i => i.uid == 2);
            }
        }
    }

    /// <summary>
    /// xUnit calls this after each row. A folder that is missing or still in use raises an
    /// IOException, which is dropped so that cleaning up does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
