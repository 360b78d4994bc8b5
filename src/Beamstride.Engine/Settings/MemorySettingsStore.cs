namespace Beamstride.Engine.Settings;

/// <summary>Settings that live only as long as the object: for tests and throwaway runs.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();
    private readonly Lock _lock = new();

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
