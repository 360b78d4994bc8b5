namespace Beamstride.Engine.Settings;

/// <summary>Settings that live only as long as the object: for tests and throwaway runs.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();
    private readonly Lock _lock = new();

    /// <summary>A store holding what <paramref name="text"/>, in the settings file's form, holds; entries it cannot read are left out.</summary>
    /// <exception cref="FormatException">The text as a whole is not a settings file.</exception>
    public static MemorySettingsStore FromFileText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parsed = SettingsFileFormat.Parse(System.Text.Encoding.UTF8.GetBytes(text));
        if (parsed.Problem is { } problem)
        {
            throw new FormatException($"The settings text {problem}.");
        }

        var store = new MemorySettingsStore();
        foreach (var (key, value) in parsed.Ints)
        {
            store._values.SetInt(key, value);
        }

        foreach (var (key, value) in parsed.Strings)
        {
            store._values.SetString(key, value);
        }

        return store;
    }

    /// <summary>Everything held, in the settings file's form.</summary>
    public string ToFileText()
    {
        lock (_lock)
        {
            return System.Text.Encoding.UTF8.GetString(SettingsFileFormat.Serialize(_values));
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            return _values.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
        {
            _values.SetInt(key, value);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _values.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_lock)
        {
            _values.SetString(key, value);
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            _values.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.DeleteAll();
        }
    }

    public void Save()
    {
    }
}
