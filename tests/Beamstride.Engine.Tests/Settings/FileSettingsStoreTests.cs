/*
 * Exercises FileSettingsStore through real files: saving and loading, which changes cause a write,
 * how single bad entries are dropped, which hand edits are accepted, and what happens when a write
 * fails. Each new store over the same folder plays the part of another launch, so a test usually
 * saves with one and reads with the next. Values live in memory until Save, and the file is read
 * in the constructor. The stores of a test share one log, so line counts add up over launches
 * until it is cleared. A step hook lets tests count writes or make them fail.
 */
using System.Text;
using System.Text.Json;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.PathOf(FileSettingsStore.DefaultFileName);

    /// <summary>
    /// The hook is called at the store's file steps, during load as well as save; an exception
    /// thrown from it acts as a failure at that step.
    /// </summary>
    private FileSettingsStore Open(Action<SettingsFileStep>? hook = null) =>
        new(_folder.Root, _log, FileSettingsStore.DefaultFileName, hook);

    /// <summary>
    /// Writes without a byte order mark, so the mark is present just in the case that spells it out
    /// in its text.
    /// </summary>
    private void WriteSettingsFile(string text) => File.WriteAllText(SettingsPath, text, new UTF8Encoding(false));

    [Fact]
    public void ValuesSurviveSeveralLaunches()
    {
        var first = Open();
        first.SetInt("audio.volume", 80);
        first.SetString("player.name", "Ada");
        first.Save();

        // The second launch changes, removes and adds a key, so the third proves that a save
        // carries over deletions as well as new values.
        var second = Open();
        Assert.Equal(80, second.GetInt("audio.volume"));
        second.SetInt("audio.volume", 65);
        second.DeleteKey("player.name");
        second.SetString("video.mode", "windowed");
        second.Save();

        var third = Open();
        Assert.Equal(65, third.GetInt("audio.volume"));
        Assert.False(third.HasKey("player.name"));
        Assert.Equal("windowed", third.GetString("video.mode"));
        Assert.Empty(_log.Lines);
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
    }

    [Fact]
    public void AMissingFolderIsQuietlyEmptyAndCreatedOnTheFirstSave()
    {
        // Two missing levels, so the save has to create the parent folder too. Neither opening the
        // store nor setting a value may create anything.
        var folder = Path.Combine(_folder.Root, "not", "yet");

        var store = new FileSettingsStore(folder, _log);
        Assert.False(store.HasKey("a"));
        Assert.False(Directory.Exists(folder));

        store.SetInt("a", 1);
        Assert.False(Directory.Exists(folder));
        store.Save();

        Assert.True(File.Exists(Path.Combine(folder, FileSettingsStore.DefaultFileName)));
        Assert.Equal(1, new FileSettingsStore(folder, _log).GetInt("a"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheFileHoldsVersionIntsAndStringsSortedByKey()
    {
        // Keys are set out of order so that sorting shows, and "retyped" goes from string to int,
        // so it must end up under "ints" and leave "strings".
        var store = Open();
        store.SetString("b.name", "Zoë");
        store.SetInt("z.volume", 80);
        store.SetInt("a.speed", -3);
        store.SetString("retyped", "text");
        store.SetInt("retyped", 9);
        store.Save();

        using var document = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        var root = document.RootElement;
        Assert.Equal(["version", "ints", "strings"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(
            [("a.speed", -3), ("retyped", 9), ("z.volume", 80)],
            root.GetProperty("ints").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
        Assert.Equal(
            [("b.name", "Zoë")],
            root.GetProperty("strings").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)));
        // The parsed check above would also pass for an escaped letter; looking at the raw text
        // proves that it is written as itself.
        Assert.Contains("Zoë", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyASaveAfterAChangeWritesTheFile()
    {
        var writes = 0;
        // Counts a write when the rename is reached, which is the point where the new file takes
        // the place of the old one.
        var store = Open(step => writes += step == SettingsFileStep.Renamed ? 1 : 0);

        // The change alone writes nothing; the save after it writes once if it changed a value.
        void Expect(int expected, Action change)
        {
            var before = writes;
            change();
            // Checked before the save, so a change that wrote straight to disk would fail here.
            Assert.Equal(0, writes - before);
            // Expected is 1 or 0, and it also says whether the change must leave the store with
            // something to save.
            Assert.Equal(expected == 1, store.HasUnsavedChanges);
            store.Save();
            Assert.Equal(expected, writes - before);
            Assert.False(store.HasUnsavedChanges);
        }

        // The steps build on each other, so their order matters. After "a" is 1, setting 1 again
        // is no change but 2 is. Seven of the twelve steps write.
        Expect(1, () => store.SetInt("a", 1));
        Expect(0, () => store.SetInt("a", 1));
        Expect(1, () => store.SetInt("a", 2));
        Expect(1, () => store.SetString("b", "x"));
        Expect(0, () => store.SetString("b", "x"));
        // A change of type counts as a change even when the values look alike: "b" goes from text
        // to the int 0, then to the text "0", and both are written.
        Expect(1, () => store.SetInt("b", 0));
        Expect(1, () => store.SetString("b", "0"));
        Expect(0, () => store.DeleteKey("missing"));
        Expect(1, () => store.DeleteKey("a"));
        Expect(0, () => store.Save());
        // Key "b" is still there, so the first DeleteAll has something to remove; the second finds
        // the store empty and writes nothing.
        Expect(1, () => store.DeleteAll());
        Expect(0, () => store.DeleteAll());
        Assert.Equal(writes, store.WriteCount);
    }

    [Fact]
    public void ManyChangesBetweenSavesCostOneWriteAndTheFileHoldsTheLast()
    {
        var store = Open();
        store.SetInt("coin", 0);
        store.Save();
        var saved = File.ReadAllBytes(SettingsPath);

        // Makes 100 changes, from 4 to 400 in steps of 4, with no save in between.
        for (var coin = 4; coin <= 400; coin += 4)
        {
            store.SetInt("coin", coin);
        }

        store.SetString("name", "Ada");
        store.DeleteKey("name");

        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        // A store opened now still sees the saved 0, because the changes exist only in the first
        // store's memory.
        Assert.Equal(0, Open().GetInt("coin"));
        store.Save();
        store.Save();
        // One write for the initial 0 and one for everything since; the second of the two saves in
        // a row has nothing to do.
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(400, Open().GetInt("coin"));
        Assert.False(Open().HasKey("name"));
    }

    /// <summary>
    /// Each row gives a label, the file text, the surviving entries as "section.key=value" and the
    /// number dropped. In the row of numbers, a fraction, four values beyond the int range and a
    /// boolean make 6. A key found in both sections keeps its int even when the string comes first,
    /// and the lost string counts as 1.
    /// </summary>
    public static TheoryData<string, string, string[], int> EntriesOfTheWrongType => new()
    {
        {
            "string among ints",
            """{"version":1,"ints":{"volume":80,"speed":"fast"},"strings":{"name":"Ada"}}""",
            ["ints.volume=80", "strings.name=Ada"], 1
        },
        {
            "numbers ints cannot hold",
            """{"version":1,"ints":{"ok":1,"fraction":1.5,"huge":3000000000,"tiny":-2147483649,"coins":2147483648,"far":1e300,"flag":true},"strings":{}}""",
            ["ints.ok=1"], 6
        },
        {
            "non-strings among strings",
            """{"version":1,"ints":{},"strings":{"name":"Ada","n":5,"flag":true,"none":null,"list":["a"],"obj":{}}}""",
            ["strings.name=Ada"], 5
        },
        {
            "nested objects among ints",
            """{"version":1,"ints":{"a":{"b":1},"c":[1],"d":2},"strings":{}}""",
            ["ints.d=2"], 2
        },
        {
            "key in both sections keeps the int",
            """{"version":1,"strings":{"both":"text","other":"kept"},"ints":{"both":4}}""",
            ["ints.both=4", "strings.other=kept"], 1
        },
        {
            "names and text that are not valid",
            """{"version":1,"ints":{"":1,"\ud800":2,"good":3},"strings":{"s":"\udc00","t":"fine"}}""",
            ["ints.good=3", "strings.t=fine"], 3
        },
    };

    [Theory]
    [MemberData(nameof(EntriesOfTheWrongType))]
    public void EntriesOfTheWrongTypeAreSkippedWithOneLogLineAndTheRestKept(
        string description, string json, string[] expected, int skipped)
    {
        // The label serves to name the case in test output; the discard keeps it from being
        // reported as an unused parameter.
        _ = description;
        WriteSettingsFile(json);
        var original = File.ReadAllBytes(SettingsPath);

        var store = Open();

        foreach (var entry in expected)
        {
            var (section, key, value) = SplitEntry(entry);
            if (section == "ints")
            {
                // The fallback differs from the expected values, so a missing key cannot pass for
                // a kept one.
                Assert.Equal(int.Parse(value), store.GetInt(key, int.MinValue));
            }
            else
            {
                Assert.Equal(value, store.GetString(key, "unset"));
            }
        }

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Cut short at "entr" so that it matches both "1 entry" and "6 entries".
        Assert.Contains($"ignored {skipped} entr", line.Text, StringComparison.Ordinal);
        Assert.Contains($"'{SettingsPath}.bad'", line.Text, StringComparison.Ordinal);
        // Unlike a file that is damaged as a whole, this one stays in use, so the original is
        // copied to ".bad" and not moved.
        Assert.Equal([FileSettingsStore.DefaultFileName, FileSettingsStore.DefaultFileName + ".bad"], _folder.FileNames());
        Assert.Equal(original, File.ReadAllBytes(SettingsPath + ".bad"));

        // The next write holds exactly what was kept, so the complaint is not repeated every launch.
        store.SetInt("touch", 1);
        store.Save();
        // Both sides are sorted by ordinal comparison, so the rows above may list their entries in
        // any order.
        Assert.Equal(expected.Append("ints.touch=1").Order(StringComparer.Ordinal), EntriesInFile());
        _log.Clear();
        Open();
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// What counts is the value and not the spelling: 20e-1 is 2. The last two rows sit exactly on
    /// the limits of int.
    /// </summary>
    [Theory]
    [InlineData("2.0", 2)]
    [InlineData("2e0", 2)]
    [InlineData("20e-1", 2)]
    [InlineData("1e3", 1000)]
    [InlineData("-7.000", -7)]
    [InlineData("2147483647.0", int.MaxValue)]
    [InlineData("-2147483648.00", int.MinValue)]
    public void WholeNumbersWrittenWithAFractionOrExponentAreRead(string written, int expected)
    {
        WriteSettingsFile("{\"version\":1,\"ints\":{\"level\":" + written + "}}");

        // No row expects -1, so getting it back would mean that the number was dropped.
        Assert.Equal(expected, Open().GetInt("level", -1));
        Assert.Empty(_log.Lines);
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
    }

    /// <summary>
    /// Near misses of the accepted forms: 2.0000000001 must not be rounded to 2, and 2147483648.0
    /// is one above the largest int.
    /// </summary>
    [Theory]
    [InlineData("2.5")]
    [InlineData("2.0000000001")]
    [InlineData("2147483648.0")]
    [InlineData("-1e300")]
    public void NumbersThatAreNotWholeOrDoNotFitAreStillDropped(string written)
    {
        WriteSettingsFile("{\"version\":1,\"ints\":{\"level\":" + written + "}}");

        Assert.False(Open().HasKey("level"));
        Assert.Contains("ignored 1 entry", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DroppingEntriesKeepsTheCopyBesideEarlierOnes()
    {
        File.WriteAllText(SettingsPath + ".bad", "older damage");
        WriteSettingsFile("""{"version":1,"ints":{"level":3,"coins":2147483648}}""");
        var original = File.ReadAllBytes(SettingsPath);

        var store = Open();
        // Sets the very key that was dropped, so the save puts 5 where the file had 2147483648.
        // The old number then survives only in the copy, which must be ".bad.1" because ".bad" is
        // taken.
        store.SetInt("coins", 5);
        store.Save();

        Assert.Equal("older damage", File.ReadAllText(SettingsPath + ".bad"));
        Assert.Equal(original, File.ReadAllBytes(SettingsPath + ".bad.1"));
        Assert.Equal(3, Open().GetInt("level"));
    }

    [Fact]
    public void AFileWhoseDroppedEntriesCannotBeCopiedAsideIsNeverSavedOver()
    {
        // Every copy name taken, the last by a folder, so no copy can be written.
        File.WriteAllText(SettingsPath + ".bad", "copy");
        // Fills ".bad.1" to ".bad.98"; with ".bad" above and the folder below, all 100 names are
        // in use.
        for (var i = 1; i < 99; i++)
        {
            File.WriteAllText($"{SettingsPath}.bad.{i}", "copy");
        }

        Directory.CreateDirectory(SettingsPath + ".bad.99");
        WriteSettingsFile("""{"version":1,"ints":{"level":3,"coins":2147483648}}""");
        var original = File.ReadAllBytes(SettingsPath);

        var store = Open();
        // The good entry is loaded all the same; what the failed copy costs is the right to save,
        // since a save would destroy the dropped entry for good.
        Assert.Equal(3, store.GetInt("level"));
        Assert.Contains("not saved over this session", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
        store.SetInt("level", 4);
        store.Save();
        store.SetInt("level", 5);
        store.Save();

        Assert.True(store.IsSavingDisabled);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal(original, File.ReadAllBytes(SettingsPath));
        // One line from the load and one for the refused save; the second refusal adds none.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("Settings not saved", _log.Lines.Last().Text, StringComparison.Ordinal);
    }

    private static (string Section, string Key, string Value) SplitEntry(string entry)
    {
        // Splits at the first dot and the first equals sign, so "ints.volume=80" gives "ints",
        // "volume" and "80". A key may contain dots but no equals sign.
        var dot = entry.IndexOf('.');
        var equals = entry.IndexOf('=');
        return (entry[..dot], entry[(dot + 1)..equals], entry[(equals + 1)..]);
    }

    /// <summary>The file's entries as sorted "section.key=value" lines.</summary>
    private string[] EntriesInFile()
    {
        // Reads the JSON directly and not through a store, so a fault in loading cannot hide one
        // in saving. Both sections must be present, or GetProperty throws.
        using var document = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        return document.RootElement.GetProperty("ints").EnumerateObject().Select(p => $"ints.{p.Name}={p.Value.GetInt32()}")
            .Concat(document.RootElement.GetProperty("strings").EnumerateObject().Select(p => $"strings.{p.Name}={p.Value.GetString()}"))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    [Fact]
    public void ManySkippedEntriesStillMakeOneShortLine()
    {
        // Builds 40 entries, "k0" to "k39", with text where an int belongs. The log line gives the
        // full count but sums up 35 of them, leaving 5.
        var ints = string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"k{i}\":\"x\""));
        WriteSettingsFile("{\"version\":1,\"ints\":{" + ints + "}}");

        Open();

        var line = Assert.Single(_log.Lines);
        Assert.Contains("ignored 40 entries", line.Text, StringComparison.Ordinal);
        Assert.Contains("and 35 more", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every row holds the same two entries, "a" as 1 and "b" as "x", so one set of assertions fits
    /// all of them.
    /// </summary>
    public static TheoryData<string, string> ForgivableHandEdits => new()
    {
        { "byte order mark", "\uFEFF{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":\"x\"}}" },
        { "comments and trailing commas", "// mine\n{\"version\":1, /* vol */ \"ints\":{\"a\":1,},\"strings\":{\"b\":\"x\",},}" },
        { "unknown extra properties", "{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":\"x\"},\"notes\":[1,2]}" },
        { "sections in any order", "{\"strings\":{\"b\":\"x\"},\"ints\":{\"a\":1},\"version\":1}" },
        { "whitespace around", "\n\n  {\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":\"x\"}}  \n" },
    };

    [Theory]
    [MemberData(nameof(ForgivableHandEdits))]
    public void HandEditedFilesThatAreStillValidLoadWithoutComplaint(string description, string text)
    {
        _ = description;
        WriteSettingsFile(text);

        var store = Open();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", store.GetString("b"));
        // An empty log matters as much as the values: these forms must not be treated as damage or
        // as dropped entries.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A section may be absent, null or empty; in all three cases the store starts empty, with no
    /// warning and no ".bad" copy.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"ints\":null,\"strings\":null}")]
    [InlineData("{\"version\":1,\"ints\":{},\"strings\":{}}")]
    public void FilesWithNoEntriesAreEmptyNotDamaged(string text)
    {
        WriteSettingsFile(text);

        var store = Open();

        Assert.False(store.HasKey("a"));
        Assert.Empty(_log.Lines);
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAtLoadAndNothingElseIs()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.Save();
        // This leftover is complete, valid JSON with a newer-looking value, yet it must be deleted
        // and not adopted, so "a" stays 1 below.
        File.WriteAllText(_folder.PathOf("settings.json.0123abcd.tmp"), "{\"version\":1,\"ints\":{\"a\":2}}");
        File.WriteAllBytes(_folder.PathOf("settings.json.half.tmp"), [0x7B, 0x22]);
        File.WriteAllText(_folder.PathOf("settings.json.bad"), "older damage");
        // The next two names come close to the pattern: one belongs to another settings file, the
        // other does not end in ".tmp". Both must survive.
        File.WriteAllText(_folder.PathOf("other.json.1.tmp"), "someone else's");
        File.WriteAllText(_folder.PathOf("settings.json.tmp.keep"), "not ours");

        var store = Open();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(_log.Lines);
        Assert.Equal(["other.json.1.tmp", "settings.json", "settings.json.bad", "settings.json.tmp.keep"], _folder.FileNames());
    }

    [Fact]
    public void AnotherFileNameKeepsItsOwnFileAndLeavesTheDefaultAlone()
    {
        var controls = new FileSettingsStore(_folder.Root, _log, "controls.json");
        controls.SetString("jump", "space");
        controls.Save();
        // Looks like a leftover of the default file. The store for "controls.json" must leave it,
        // since cleaning covers leftovers of its own name.
        File.WriteAllText(_folder.PathOf("settings.json.1.tmp"), "belongs to the other store");

        var reopened = new FileSettingsStore(_folder.Root, _log, "controls.json");

        Assert.Equal("space", reopened.GetString("jump"));
        Assert.Equal(["controls.json", "settings.json.1.tmp"], _folder.FileNames());
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub/settings.json")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("..\\up.json")]
    public void FileNamesMustBePlainNames(string fileName)
    {
        // ThrowsAny also accepts types derived from ArgumentException. The row with a backslash
        // must be refused on Unix too, where that character is legal in a file name.
        Assert.ThrowsAny<ArgumentException>(() => new FileSettingsStore(_folder.Root, _log, fileName));
    }

    [Fact]
    public void AWriteThatCannotReachTheDiskIsLoggedOnceKeptInMemoryAndRetried()
    {
        // A plain file where the folder should be makes every write fail, even for root.
        var blocked = Path.Combine(_folder.Root, "blocked");
        File.WriteAllText(blocked, "in the way");
        var store = new FileSettingsStore(blocked, _log);

        // Four failed saves mix setting and deleting, so the checks below show that memory follows
        // every change while the disk has none of them.
        store.SetInt("a", 1);
        store.Save();
        store.SetString("b", "two");
        store.Save();
        store.DeleteKey("a");
        store.Save();
        store.SetInt("c", 3);
        store.Save();

        Assert.False(store.HasKey("a"));
        Assert.Equal("two", store.GetString("b"));
        Assert.Equal(3, store.GetInt("c"));
        Assert.True(store.HasUnsavedChanges);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("could not be written", line.Text, StringComparison.Ordinal);

        // With the obstacle gone the same store can create its folder, and one save writes all the
        // changes that piled up.
        File.Delete(blocked);
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        // The recovery is logged too, at Info level, so the log shows when the earlier warning
        // stopped applying.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Equal(LogLevel.Info, _log.Lines.Last().Level);
        var relaunched = new FileSettingsStore(blocked, _log);
        Assert.False(relaunched.HasKey("a"));
        Assert.Equal("two", relaunched.GetString("b"));
        Assert.Equal(3, relaunched.GetInt("c"));
    }

    [Fact]
    public void ASaveWithNothingNewStillRetriesAFailedWrite()
    {
        // The hook captures this variable and not its value, so setting it to false later repairs
        // the store that is already open.
        var failing = true;
        var store = Open(step =>
        {
            if (failing && step == SettingsFileStep.Written)
            {
                throw new IOException("disk full");
            }
        });
        store.SetInt("a", 1);
        store.Save();
        Assert.True(store.HasUnsavedChanges);
        failing = false;

        // Setting the same value again is no change, yet the store still owes the disk one.
        store.SetInt("a", 1);
        Assert.True(store.HasUnsavedChanges);
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// The steps before the rename, passed by name and parsed in the test. Renamed is left out
    /// because the new file is already in place by then.
    /// </summary>
    [Theory]
    [InlineData(nameof(SettingsFileStep.TempCreated))]
    [InlineData(nameof(SettingsFileStep.HalfWritten))]
    [InlineData(nameof(SettingsFileStep.Written))]
    [InlineData(nameof(SettingsFileStep.Flushed))]
    public void AWriteFailingAtAnyStepKeepsTheOldFileAndLeavesNoTemporaryFile(string stepName)
    {
        var failAt = Enum.Parse<SettingsFileStep>(stepName);
        // This store has no failing hook, so there is a good file with volume 50 for the failed
        // saves to endanger.
        var first = Open();
        first.SetInt("volume", 50);
        first.Save();
        var before = File.ReadAllBytes(SettingsPath);
        var failing = true;
        var store = Open(step =>
        {
            if (failing && step == failAt)
            {
                // An IOException is handled inside Save, which must delete its temporary file and
                // return normally instead of throwing.
                throw new IOException("disk full");
            }
        });

        store.SetInt("volume", 90);
        store.Save();
        store.SetString("name", "Ada");
        store.Save();

        Assert.Equal(90, store.GetInt("volume"));
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
        // Both saves failed at the same step, but the warning is given once.
        Assert.Single(_log.Lines);

        failing = false;
        // Nothing was changed since the failures, so this save succeeds purely because the store
        // remembers that it still has unsaved values, including both the volume and the name.
        store.Save();

        var relaunched = Open();
        Assert.Equal(90, relaunched.GetInt("volume"));
        Assert.Equal("Ada", relaunched.GetString("name"));
    }
}
