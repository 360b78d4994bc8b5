/*
 * Runs one set of checks against both MemorySettingsStore and FileSettingsStore, with the kind
 * passed to each theory as a text. Create builds the store, the test changes it, and
 * NowAndAfterRelaunch then yields it and, for the file kind, a second store that has to read
 * everything back from disk. The temporary folder and the log belong to one test case, as xUnit
 * makes a new instance of the class for each.
 */
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>
/// Behaviour every store shares. For the file store each check is made again on a fresh instance
/// over the same folder, so the file must carry exactly what memory held.
/// </summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    public void Dispose() => _folder.Dispose();

    private ISettingsStore Create(string kind) => kind switch
    {
        "memory" => new MemorySettingsStore(),
        "file" => new FileSettingsStore(_folder.Root, _log),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>What the next launch would see once this one saved: a new file store, or the same memory store.</summary>
    private IEnumerable<ISettingsStore> NowAndAfterRelaunch(ISettingsStore store)
    {
        // The iterator is lazy: the caller's checks on the live store run before Save is called,
        // so a fault in saving cannot be mixed up with one in memory.
        yield return store;
        if (store is FileSettingsStore)
        {
            store.Save();
            yield return new FileSettingsStore(_folder.Root, _log);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void MissingKeysGiveTheDefaults(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("audio.volume"));
        Assert.Equal(0, store.GetInt("audio.volume"));
        Assert.Equal(7, store.GetInt("audio.volume", 7));
        Assert.Equal(string.Empty, store.GetString("player.name"));
        Assert.Equal("Ada", store.GetString("player.name", "Ada"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void IntsKeepTheirValuesIncludingTheExtremes(string kind)
    {
        var values = new Dictionary<string, int>
        {
            ["zero"] = 0,
            ["negative"] = -1,
            ["min"] = int.MinValue,
            ["max"] = int.MaxValue,
            ["audio.volume"] = 80,
        };
        var store = Create(kind);
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        foreach (var view in NowAndAfterRelaunch(store))
        {
            foreach (var (key, value) in values)
            {
                Assert.True(view.HasKey(key));
                // The default passed in is none of the stored values, so a lost key cannot pass as
                // a stored one, least of all "zero", which equals the usual default.
                Assert.Equal(value, view.GetInt(key, 12345));
            }
        }

        // Only the file store is given this log; saving and reading back these values must produce
        // no message.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StringsKeepTheirTextExactly(string kind)
    {
        // Chosen to strain the file format: quotes and backslashes need escaping, control
        // characters include a NUL in mid-text, padding must not be trimmed, and both keys and
        // values go beyond ASCII. The empty text must also stay a present key.
        var values = new Dictionary<string, string>
        {
            ["empty"] = string.Empty,
            ["plain"] = "Ada",
            ["accents and emoji"] = "Zoë ✓ 🚀 日本語",
            ["json-ish"] = "quote \" backslash \\ slash / {\"a\":1}",
            ["control"] = "line\nfeed\ttab\r\u0001\u0000end",
            ["spaces"] = "  padded  ",
            ["ключ"] = "значение",
        };
        var store = Create(kind);
        foreach (var (key, value) in values)
        {
            store.SetString(key, value);
        }

        foreach (var view in NowAndAfterRelaunch(store))
        {
            foreach (var (key, value) in values)
            {
                Assert.True(view.HasKey(key));
                Assert.Equal(value, view.GetString(key, "unset"));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReadingWithTheOtherTypeGivesTheDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("difficulty", 42);
        // The text "42" would parse as a number, but GetInt must still give its default: types are
        // not converted in either direction, and HasKey is true whatever the type.
        store.SetString("name", "42");

        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.Equal("fallback", view.GetString("difficulty", "fallback"));
            Assert.Equal(string.Empty, view.GetString("difficulty"));
            Assert.Equal(-5, view.GetInt("name", -5));
            Assert.Equal(0, view.GetInt("name"));
            Assert.True(view.HasKey("difficulty"));
            Assert.True(view.HasKey("name"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SettingTheOtherTypeReplacesTheValue(string kind)
    {
        var store = Create(kind);
        // Both directions are tried: number to text on "slot", text to number on "mode". A key
        // holds one value, so the former type must read as missing afterwards.
        store.SetInt("slot", 3);
        store.SetString("slot", "three");
        store.SetString("mode", "hard");
        store.SetInt("mode", 2);

        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.Equal("three", view.GetString("slot"));
            Assert.Equal(-1, view.GetInt("slot", -1));
            Assert.Equal(2, view.GetInt("mode"));
            Assert.Equal("none", view.GetString("mode", "none"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKeyRemovesOnlyThatKey(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("c", 3);

        store.DeleteKey("a");
        store.DeleteKey("b");
        // Deleting a key that was never set must pass quietly; an empty key, by contrast, is
        // misuse and throws.
        store.DeleteKey("never-set");

        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.False(view.HasKey("a"));
            Assert.False(view.HasKey("b"));
            Assert.Equal(9, view.GetInt("a", 9));
            Assert.Equal("gone", view.GetString("b", "gone"));
            Assert.Equal(3, view.GetInt("c"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteAllEmptiesTheStoreWhichStaysUsable(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");

        store.DeleteAll();

        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.False(view.HasKey("a"));
            Assert.False(view.HasKey("b"));
        }

        // For the file store this set follows a save of the emptied state, so the store has to
        // notice the new change and write again.
        store.SetInt("a", 5);
        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.Equal(5, view.GetInt("a"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LoneSurrogatesAreReplacedSoMemoryAndFileAgree(string kind)
    {
        var store = Create(kind);
        // D800 is followed by b and DC00 preceded by it, so neither has its partner. Each turns
        // into one U+FFFD and the text stays five characters long. In a key the same fault throws
        // instead, as the last Misuses entry shows.
        store.SetString("name", "a\uD800b\uDC00c");

        foreach (var view in NowAndAfterRelaunch(store))
        {
            Assert.Equal("a\uFFFDb\uFFFDc", view.GetString("name"));
        }
    }

    public static TheoryData<string, string> MisuseCases
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var kind in new[] { "memory", "file" })
            {
                foreach (var misuse in Misuses.Keys)
                {
                    data.Add(kind, misuse);
                }
            }

            return data;
        }
    }

    private static readonly Dictionary<string, Action<ISettingsStore>> Misuses = new()
    {
        ["GetInt null key"] = s => s.GetInt(null!),
        ["SetInt empty key"] = s => s.SetInt("", 1),
        ["GetString empty key"] = s => s.GetString(""),
        ["GetString null default"] = s => s.GetString("k", null!),
        ["SetString null key"] = s => s.SetString(null!, "v"),
        ["SetString null value"] = s => s.SetString("k", null!),
        ["HasKey null key"] = s => s.HasKey(null!),
        ["DeleteKey empty key"] = s => s.DeleteKey(""),
        ["SetInt key with lone surrogate"] = s => s.SetInt("bad\uD800", 1),
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void MisuseByCallersThrowsArgumentExceptions(string kind, string misuse)
    {
        var store = Create(kind);

        // ThrowsAny accepts subclasses, so an ArgumentNullException for null and a plain
        // ArgumentException for an empty key both pass.
        Assert.ThrowsAny<ArgumentException>(() => Misuses[misuse](store));
        store.Save();
        // A rejected call must leave no change behind, so Save has nothing to write and not even a
        // temporary file appears.
        Assert.Empty(_folder.FileNames());
    }
}
