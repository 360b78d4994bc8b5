using System.Text;

namespace Beamstride.Engine.Settings;

/// <summary>
/// The in-memory table shared by every store, so that they all agree on the typing rules.
/// The two dictionaries never share a key. Mutators report whether anything changed so a
/// persistent store can skip writing the file when nothing did.
/// </summary>
internal sealed class SettingsValues
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    public int Count => _ints.Count + _strings.Count;

    public int GetInt(string key, int defaultValue)
    {
        CheckKey(key);
        return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(defaultValue);
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public bool SetInt(string key, int value)
    {
        CheckKey(key);
        var removed = _strings.Remove(key);
        if (!removed && _ints.TryGetValue(key, out var old) && old == value)
        {
            return false;
        }

        _ints[key] = value;
        return true;
    }

    public bool SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        value = ReplaceLoneSurrogates(value);
        var removed = _ints.Remove(key);
        if (!removed && _strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return false;
        }

        _strings[key] = value;
        return true;
    }

    public bool DeleteKey(string key)
    {
        CheckKey(key);
        var removedInt = _ints.Remove(key);
        var removedString = _strings.Remove(key);
        return removedInt || removedString;
    }

    public bool DeleteAll()
    {
        if (Count == 0)
        {
            return false;
        }

        _ints.Clear();
        _strings.Clear();
        return true;
    }

    /// <summary>
    /// Keys come from code, so a stray surrogate in one is a bug. Rejecting it beats storing it
    /// under a name the file cannot hold and finding it missing on the next launch.
    /// </summary>
    private static void CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!IsValidKey(key))
        {
            throw new ArgumentException("Setting keys must be valid UTF-16 text.", nameof(key));
        }
    }

    internal static bool IsValidKey(string key) => key.Length > 0 && !HasLoneSurrogate(key);

    internal static string ReplaceLoneSurrogates(string text) =>
        HasLoneSurrogate(text) ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)) : text;

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return true;
            }
        }

        return false;
    }
}
