using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Beamstride.Engine.Settings;

/// <summary>
/// Reads and writes the settings file: <c>{"version":1,"ints":{...},"strings":{...}}</c>.
/// See README.md in this folder for the rules.
/// </summary>
internal static class SettingsFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is only ever read by the game and by people poking at it in an editor, never by a
        // browser, so there is no reason to turn accented names into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // People do hand-edit this file; forgive the two mistakes editors make easiest.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    internal sealed class ParseResult
    {
        /// <summary>Why the whole file is unusable, or null if it was read.</summary>
        public string? Problem { get; init; }

        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

        /// <summary>Entries dropped because their value had the wrong type or their key was unusable.</summary>
        public List<string> Skipped { get; } = [];
    }

    public static byte[] Serialize(SettingsValues values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);

            // Sorted so that the same settings always give the same bytes, which keeps diffs of a
            // hand-kept copy readable.
            writer.WriteStartObject("ints");
            foreach (var pair in values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }

            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (var pair in values.Strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static ParseResult Parse(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
            span = bytes.Span;
        }

        if (span.IsEmpty)
        {
            return Fail("is empty");
        }

        // Checked up front so that a file of random bytes is reported as what it is, and so that
        // no string read below can fail half way through.
        if (!Utf8.IsValid(span))
        {
            return Fail("is not UTF-8 text");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            return Fail($"is not valid JSON ({e.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Fail($"holds a JSON {Describe(root.ValueKind)} instead of an object");
            }

            if (!root.TryGetProperty("version", out var version))
            {
                return Fail("has no \"version\"");
            }

            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number))
            {
                return Fail($"has a {Describe(version.ValueKind)} \"version\" instead of a whole number");
            }

            if (number != Version)
            {
                // Most likely written by a newer build. Set aside rather than half-understood, so that
                // going back to the newer build can still recover it from the copy.
                return Fail($"has version {number}, this build reads version {Version}");
            }

            var result = new ParseResult();
            var problem = ReadSection(root, "ints", result, ReadInt) ?? ReadSection(root, "strings", result, ReadString);
            return problem is null ? result : Fail(problem);
        }
    }

    /// <summary>Reads one section into <paramref name="result"/>; returns why it is unusable, or null.</summary>
    private static string? ReadSection(
        JsonElement root,
        string name,
        ParseResult result,
        Action<JsonProperty, ParseResult> readEntry)
    {
        // A missing section is simply empty: a file written by hand with only strings is fine.
        if (!root.TryGetProperty(name, out var section) || section.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            return $"has a {Describe(section.ValueKind)} \"{name}\" instead of an object";
        }

        foreach (var entry in section.EnumerateObject())
        {
            readEntry(entry, result);
        }

        return null;
    }

    private static void ReadInt(JsonProperty entry, ParseResult result)
    {
        if (TryGetKey(entry, out var key) && TryGetWholeNumber(entry.Value, out var value))
        {
            result.Ints[key] = value;
        }
        else
        {
            result.Skipped.Add("ints." + key);
        }
    }

    /// <summary>
    /// An int however it is written: <c>2</c>, <c>2.0</c> and <c>2e0</c> are all 2, since editors
    /// and other tools write whole numbers that way. A fraction, or a number no int can hold, is not.
    /// </summary>
    private static bool TryGetWholeNumber(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (element.TryGetInt32(out value))
        {
            return true;
        }

        // Decimal rather than double, so that 2.0000000001 is not rounded into a whole number.
        if (element.TryGetDecimal(out var number)
            && number == decimal.Truncate(number)
            && number >= int.MinValue
            && number <= int.MaxValue)
        {
            value = (int)number;
            return true;
        }

        return false;
    }

    private static void ReadString(JsonProperty entry, ParseResult result)
    {
        // A key can only hold one type; if a hand edit put it in both sections the int, read first, wins.
        if (TryGetKey(entry, out var key)
            && entry.Value.ValueKind == JsonValueKind.String
            && !result.Ints.ContainsKey(key)
            && TryGetText(entry.Value, out var value))
        {
            result.Strings[key] = value;
        }
        else
        {
            result.Skipped.Add("strings." + key);
        }
    }

    /// <summary>The entry's name if it can be a key; otherwise a printable stand-in for the log.</summary>
    private static bool TryGetKey(JsonProperty entry, out string key)
    {
        if (!TryGetText(entry, out key) || (key.Length > 0 && !SettingsValues.IsValidKey(key)))
        {
            key = "(unreadable name)";
            return false;
        }

        if (key.Length == 0)
        {
            key = "(empty name)";
            return false;
        }

        return true;
    }

    // An escaped lone surrogate such as "\ud800" is valid JSON but not valid text, and reading it
    // throws; such an entry is skipped like any other bad one.
    private static bool TryGetText(JsonProperty entry, out string text)
    {
        try
        {
            text = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static bool TryGetText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "missing",
    };

    private static ParseResult Fail(string problem) => new() { Problem = problem };
}
