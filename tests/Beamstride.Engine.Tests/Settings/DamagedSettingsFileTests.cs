using System.Text;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

public sealed class DamagedSettingsFileTests : IDisposable
{
    private const string Good = """{"version":1,"ints":{"audio.volume":80},"strings":{"player.name":"Ada"}}""";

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

    public static TheoryData<string> DamageCases => new(Damage.Keys);

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.PathOf(FileSettingsStore.DefaultFileName);

    private string BadCopyPath => SettingsPath + ".bad";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] BinaryGarbage()
    {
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

        Assert.False(store.HasKey("audio.volume"));
        Assert.Equal(50, store.GetInt("audio.volume", 50));
        Assert.Equal("guest", store.GetString("player.name", "guest"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(BadCopyPath, line.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(content, File.ReadAllBytes(BadCopyPath));

        // Carrying on afterwards gives a clean file, and the copy is left alone.
        store.SetInt("audio.volume", 30);
        store.Save();
        _log.Clear();
        Assert.Equal(30, new FileSettingsStore(_folder.Root, _log).GetInt("audio.volume"));
        Assert.Empty(_log.Lines);
        Assert.Equal(content, File.ReadAllBytes(BadCopyPath));
    }

    [Fact]
    public void AFileThatCannotBeReadIsSetAsideLikeADamagedOne()
    {
        File.WriteAllText(SettingsPath, Good);
        var content = File.ReadAllBytes(SettingsPath);

        var store = new FileSettingsStore(_folder.Root, _log, FileSettingsStore.DefaultFileName, step =>
        {
            if (step == SettingsFileStep.ReadOpened)
            {
                throw new IOException("device error");
            }
        });

        Assert.False(store.HasKey("audio.volume"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("could not be read (device error)", line.Text, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(BadCopyPath));
    }

    [Fact]
    public void EarlierCopiesAreKeptAndTheNextFreeNumberIsUsed()
    {
        File.WriteAllText(BadCopyPath, "first");
        File.WriteAllText(BadCopyPath + ".1", "second");
        File.WriteAllText(SettingsPath, "third");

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
        for (var i = 1; i < 100; i++)
        {
            File.WriteAllText($"{BadCopyPath}.{i}", $"copy {i}");
        }

        File.WriteAllText(SettingsPath, "newest");

        new FileSettingsStore(_folder.Root, _log);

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
