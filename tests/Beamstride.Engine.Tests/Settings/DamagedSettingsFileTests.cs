/*
 * Puts an unusable settings file on disk, opens a FileSettingsStore over it and checks what is
 * left afterwards. Content that can be read but not understood is moved to a ".bad" name and the
 * game gets defaults. A file that cannot be read, or is not a regular file, stays in place and
 * saving is off for that store; those tests all end in AssertKeptForTheSession. The constructor
 * does the loading and moving, so a test must prepare the folder first. The folder and the log are
 * shared by the stores a test opens.
 */
using System.Text;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

public sealed class DamagedSettingsFileTests : IDisposable
{
    /// <summary>
    /// Holds 80 and "Ada", which differ from the fallbacks 50 and "guest" used below, so a value
    /// that leaks out of a damaged file shows up.
    /// </summary>
    private const string Good = """{"version":1,"ints":{"audio.volume":80},"strings":{"player.name":"Ada"}}""";

    /// <summary>
    /// Maps a case name to a factory for its bytes. Several cases isolate one cause: the huge one
    /// is Good plus MaxFileBytes spaces, still valid JSON, so its size alone must reject it; the
    /// nested one has 100 arrays inside an object, 101 levels against the 64 System.Text.Json
    /// allows by default; the UTF-8 one puts 0x28 after 0xC3, which needs a continuation byte.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Damage = new()
    {
        ["empty"] = () => [],
        ["only whitespace"] = () => Utf8("  \n\t "),
        ["only a byte order mark"] = () => [0xEF, 0xBB, 0xBF],
        ["truncated JSON"] = () => Utf8(Good[..(Good.Length / 2)]),
        ["missing closing brace"] = () => Utf8(Good[..^1]),
        ["not JSON"] = () => Utf8("audio.volume=80\nplayer.name=Ada\n"),
        ["sections of the wrong type"] = () => Utf8("""{"version":1,"ints":"loud","strings":["Ada"]}"""),
        ["strings section a number"] = () => Utf8("""{"version":1,"ints":{},"strings":5}"""),
        ["version as text"] = () => Utf8("""{"version":"1","ints":{"a":1}}"""),
        ["version fractional"] = () => Utf8("""{"version":1.5,"ints":{"a":1}}"""),
        ["no version"] = () => Utf8("""{"ints":{"audio.volume":80}}"""),
        ["newer version"] = () => Utf8("""{"version":2,"ints":{"audio.volume":80}}"""),
        ["array instead of object"] = () => Utf8("""[{"version":1,"ints":{"audio.volume":80}}]"""),
        ["bare string"] = () => Utf8("\"settings\""),
        ["null"] = () => Utf8("null"),
        ["too deeply nested"] = () => Utf8("{\"version\":1,\"x\":" + new string('[', 100) + new string(']', 100) + "}"),
        ["huge but otherwise valid"] = () => Utf8(Good + new string(' ', FileSettingsStore.MaxFileBytes)),
        ["binary garbage"] = BinaryGarbage,
        ["UTF-16 text"] = () => Encoding.Unicode.GetBytes(Good),
        ["invalid UTF-8 inside a string"] = () => [.. Utf8("{\"version\":1,\"strings\":{\"a\":\""), 0xC3, 0x28, .. Utf8("\"}}")],
    };

    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();

    /// <summary>
    /// Passes the names alone, so test output shows a short label and the test looks the bytes up
    /// in Damage.
    /// </summary>
    public static TheoryData<string> DamageCases => new(Damage.Keys);

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.PathOf(FileSettingsStore.DefaultFileName);

    private string BadCopyPath => SettingsPath + ".bad";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] BinaryGarbage()
    {
        // The fixed seed gives the same bytes on each run, and 0xFF, which cannot occur in UTF-8,
        // guarantees that they are not text by luck.
        var bytes = new byte[4096];
        new Random(20240613).NextBytes(bytes);
        bytes[0] = 0xFF;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedFileIsSetAsideByteForByteAndTheGameStartsWithDefaults(string damage)
    {
        var content = Damage[damage]();
        File.WriteAllBytes(SettingsPath, content);

        var store = new FileSettingsStore(_folder.Root, _log);

        // HasKey is asked as well as GetInt, because a fallback value alone would not show whether
        // the key was stored.
        Assert.False(store.HasKey("audio.volume"));
        Assert.Equal(50, store.GetInt("audio.volume", 50));
        Assert.Equal("guest", store.GetString("player.name", "guest"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(BadCopyPath, line.Text, StringComparison.Ordinal);
        // The file must be moved rather than copied; that frees the name for the save further
        // down.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(content, File.ReadAllBytes(BadCopyPath));

        // Carrying on afterwards gives a clean file, and the copy is left alone.
        store.SetInt("audio.volume", 30);
        store.Save();
        // Drops the warning from the first load, so the empty log below speaks for the second load
        // alone.
        _log.Clear();
        Assert.Equal(30, new FileSettingsStore(_folder.Root, _log).GetInt("audio.volume"));
        Assert.Empty(_log.Lines);
        Assert.Equal(content, File.ReadAllBytes(BadCopyPath));
    }

    public static TheoryData<string> ReadFailures => new() { "io", "access" };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void AFileThatCannotBeReadIsLeftWhereItIsAndNeverSavedOver(string failure)
    {
        File.WriteAllText(SettingsPath, Good);
        var content = File.ReadAllBytes(SettingsPath);

        // Throwing from the step hook once the file is opened for reading simulates a failing
        // device or denied access without needing either.
        var store = new FileSettingsStore(_folder.Root, _log, FileSettingsStore.DefaultFileName, step =>
        {
            if (step == SettingsFileStep.ReadOpened)
            {
                throw failure == "io" ? new IOException("device error") : new UnauthorizedAccessException("access denied");
            }
        });

        var line = Assert.Single(_log.Lines);
        // The reason in brackets is the message of the thrown exception, so each case also proves
        // that its own error reached the log.
        Assert.Contains($"could not be read ({(failure == "io" ? "device error" : "access denied")})", line.Text, StringComparison.Ordinal);
        Assert.Contains("left where it is", line.Text, StringComparison.Ordinal);
        AssertKeptForTheSession(store, content);
    }

    /// <summary>
    /// Root can read a file whatever its mode bits say, so the test has to run as an ordinary user.
    /// </summary>
    [UnixNotRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadPermissionIsLeftWhereItIsAndNeverSavedOver()
    {
        File.WriteAllText(SettingsPath, Good);
        var content = File.ReadAllBytes(SettingsPath);
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        try
        {
            var store = new FileSettingsStore(_folder.Root, _log);

            Assert.Contains("could not be read", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
            // Access is restored before the checks because they read the file's bytes. It also
            // shows that the decision made at load holds: the file is readable again, yet the
            // store must still refuse to save.
            File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            AssertKeptForTheSession(store, content);
        }
        finally
        {
            // Repeats the restore for the case where an assertion fails before the one above is
            // reached.
            File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>Nothing on disk changes however often the game saves, and the refusal is said once.</summary>
    private void AssertKeptForTheSession(FileSettingsStore store, byte[] content) =>
        AssertKeptForTheSession(store, () => Assert.Equal(content, File.ReadAllBytes(SettingsPath)));

    /// <summary>
    /// Takes the comparison as an action because a pipe or device has no bytes to compare. Call it
    /// after the load has logged its line, since the count taken here is the baseline for the
    /// refusal.
    /// </summary>
    private void AssertKeptForTheSession(FileSettingsStore store, Action assertUnchanged)
    {
        Assert.False(store.HasKey("audio.volume"));
        Assert.True(store.IsSavingDisabled);
        var linesBefore = _log.Lines.Count;

        // Two saves with different values give the store something to write both times, so one
        // added log line proves that the refusal is not repeated.
        store.SetInt("audio.volume", 30);
        store.Save();
        store.SetInt("audio.volume", 40);
        store.Save();

        // Changes still work in memory: the last value is returned and stays marked as unsaved.
        Assert.Equal(40, store.GetInt("audio.volume"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(0, store.WriteCount);
        // A lone settings file means that neither a ".bad" copy nor a temporary file was made.
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
        assertUnchanged();
        Assert.Equal(linesBefore + 1, _log.Lines.Count);
        Assert.StartsWith("Settings not saved", _log.Lines.Last().Text, StringComparison.Ordinal);
    }

    [UnixTheory]
    [InlineData("a named pipe")]
    [InlineData("a character device")]
    public void AFileThatIsNotRegularIsNeverOpenedAndNeverSavedOver(string kind)
    {
        if (kind == "a named pipe")
        {
            UnixFiles.MakeNamedPipe(SettingsPath);
        }
        else
        {
            // The link leads to a character device, so the store and FileTypeProbe must both
            // describe the target and not the link.
            File.CreateSymbolicLink(SettingsPath, "/dev/null");
        }

        // Reading a named pipe waits for a writer; should that come back, this fails instead of
        // hanging the run: writing to the pipe releases the reader.
        var opening = Task.Run(() => new FileSettingsStore(_folder.Root, _log));
        if (!opening.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(SettingsPath, FileMode.Open, FileAccess.Write))
            {
            }

            // Lets the released task finish before the test fails, so it is not still using the
            // folder when Dispose runs.
            opening.Wait();
            Assert.Fail("Opening the store waited on the named pipe.");
        }

        var store = opening.Result;
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"is {kind}, not a regular file", line.Text, StringComparison.Ordinal);
        // Asks for the kind of file again instead of its content, since reading the pipe would
        // block.
        AssertKeptForTheSession(store, () => Assert.Equal(kind, FileTypeProbe.DescribeIfNotRegular(SettingsPath)));
    }

    [Fact]
    public void EarlierCopiesAreKeptAndTheNextFreeNumberIsUsed()
    {
        File.WriteAllText(BadCopyPath, "first");
        File.WriteAllText(BadCopyPath + ".1", "second");
        File.WriteAllText(SettingsPath, "third");

        // Constructing the store is enough to move the file, which is why the next line can write
        // a new one under the same name. With ".bad" and ".bad.1" taken, "third" goes to ".bad.2"
        // and "fourth" to ".bad.3".
        new FileSettingsStore(_folder.Root, _log);
        File.WriteAllText(SettingsPath, "fourth");
        new FileSettingsStore(_folder.Root, _log);

        Assert.Equal("first", File.ReadAllText(BadCopyPath));
        Assert.Equal("second", File.ReadAllText(BadCopyPath + ".1"));
        Assert.Equal("third", File.ReadAllText(BadCopyPath + ".2"));
        Assert.Equal("fourth", File.ReadAllText(BadCopyPath + ".3"));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void WhenEveryCopySlotIsTakenTheLastOneIsReused()
    {
        File.WriteAllText(BadCopyPath, "copy 0");
        // Together with the plain ".bad" this fills 100 names, the last being ".bad.99".
        for (var i = 1; i < 100; i++)
        {
            File.WriteAllText($"{BadCopyPath}.{i}", $"copy {i}");
        }

        File.WriteAllText(SettingsPath, "newest");

        new FileSettingsStore(_folder.Root, _log);

        // Slots 0 and 98 stand for the copies that must survive; the content of ".bad.99" is
        // replaced and no ".bad.100" appears.
        Assert.Equal("copy 0", File.ReadAllText(BadCopyPath));
        Assert.Equal("copy 98", File.ReadAllText(BadCopyPath + ".98"));
        Assert.Equal("newest", File.ReadAllText(BadCopyPath + ".99"));
        Assert.False(File.Exists(BadCopyPath + ".100"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedIsStillOneLineAndDefaults()
    {
        File.WriteAllText(SettingsPath, "not json");
        // A folder squatting on every copy name makes the move fail.
        Directory.CreateDirectory(BadCopyPath + ".99");
        File.WriteAllText(BadCopyPath, "copy");
        // Stops at 98 because the folder holds 99. With the other names taken the store falls back
        // to the last slot, where a file cannot replace a folder.
        for (var i = 1; i < 99; i++)
        {
            File.WriteAllText($"{BadCopyPath}.{i}", "copy");
        }

        var store = new FileSettingsStore(_folder.Root, _log);

        Assert.False(store.HasKey("audio.volume"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("could not move it aside", line.Text, StringComparison.Ordinal);
    }
}
