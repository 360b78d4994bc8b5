namespace Beamstride.Engine.Settings;

/// <summary>
/// Small persistent key/value settings: int and string values by key.
/// </summary>
/// <remarks>
/// A key holds one value of one type at a time; setting it with the other type replaces it.
/// Reading a key with the other type than it was stored with returns the default (a stored int is
/// not turned into text, nor text parsed as an int), so a renamed or retyped setting falls back
/// cleanly instead of surprising the caller. Keys must be non-empty; a null or empty key, or a null
/// value, is a programming error and throws.
/// A store that persists may keep changes in memory until <see cref="Save"/>: reads always see the
/// latest value, the disk sees it once saved. Whoever owns the store saves at the moments that
/// matter (see <see cref="SettingsFlushSystem"/> for the steady trickle in between).
/// </remarks>
public interface ISettingsStore
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if none is (or it is a string).</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if none is (or it is an int).</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>
    /// Stores <paramref name="value"/>. Unpaired UTF-16 surrogates are replaced by U+FFFD on the way in,
    /// since they cannot survive being written as UTF-8; what a later read returns is what was kept.
    /// </summary>
    void SetString(string key, string value);

    /// <summary>True if the key holds a value of either type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Persists everything set so far, if anything is not yet persisted; never throws for disk
    /// trouble (what could not be written stays unsaved for the next call). A no-op for stores
    /// that do not persist, and cheap enough to call every frame when nothing changed.
    /// </summary>
    void Save();
}
