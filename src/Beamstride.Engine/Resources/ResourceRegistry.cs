using Beamstride.Engine.Core;

namespace Beamstride.Engine.Resources;

/// <summary>A named block of text stored as a resource (name lists, level data).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;
}

/// <summary>
/// Content by resource path ("Prefabs/Entities/Enemy", "Canvas/Flags/fr"). Each entry is built by
/// its registered builder the first time it is loaded and then kept; templates are built outside
/// any live scene, so they stay detached and run nothing until they are cloned.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Registers a template builder. The tree it returns is the template; it is cloned, never placed.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => Register<GameObject>(path, build);

    public void Register<T>(string path, Func<T> build) where T : class
    {
        path = Normalize(path);
        _entries[path] = new Entry(typeof(T), () => build());
    }

    /// <summary>Registers something already built.</summary>
    public void Add<T>(string path, T asset) where T : class
    {
        path = Normalize(path);
        _entries[path] = new Entry(typeof(T), () => asset) { Value = asset };
    }

    public bool Contains(string path) => _entries.ContainsKey(Normalize(path));

    /// <summary>The asset at <paramref name="path"/> if there is one of that type, else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_entries.TryGetValue(Normalize(path), out var entry) || !typeof(T).IsAssignableFrom(entry.Type))
        {
            return null;
        }

        return Resolve(entry) as T;
    }

    /// <summary>
    /// Every asset of that type under <paramref name="folder"/> and its subfolders, in path order.
    /// Null when the folder was never registered at all (no entry below it of any type).
    /// </summary>
    public List<T>? LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var any = false;
        var matches = new List<(string Path, T Asset)>();
        foreach (var (path, entry) in _entries)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            any = true;
            if (typeof(T).IsAssignableFrom(entry.Type) && Resolve(entry) is T asset)
            {
                matches.Add((path, asset));
            }
        }

        if (!any && !_folders.Contains(Normalize(folder)))
        {
            return null;
        }

        matches.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return matches.ConvertAll(static m => m.Asset);
    }

    private readonly HashSet<string> _folders = new(StringComparer.Ordinal);

    /// <summary>Declares a folder that exists even while it holds nothing, so loading it gives an empty list.</summary>
    public void RegisterFolder(string folder) => _folders.Add(Normalize(folder));

    public IEnumerable<string> Paths => _entries.Keys;

    private static object? Resolve(Entry entry)
    {
        if (entry.Value is null)
        {
            using (Scene.DetachedScope())
            {
                entry.Value = entry.Build();
            }
        }

        return entry.Value;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class Entry(Type type, Func<object> build)
    {
        public Type Type { get; } = type;

        public Func<object> Build { get; } = build;

        public object? Value { get; set; }
    }
}
