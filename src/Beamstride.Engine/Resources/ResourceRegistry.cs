using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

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
/// <remarks>
/// Pictures painted in code (<see cref="RegisterPicture"/>) are the slow part of a start. With a
/// <see cref="Cache"/> they are read back from an earlier launch; with <see cref="PaintAhead"/> each
/// starts being made on a worker thread as soon as it is registered, and a load waits only for the
/// one it asks for. Without either (tests), a picture is painted on the thread that first loads it.
/// </remarks>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Where painted pictures are kept between launches; none keeps nothing.</summary>
    public ContentCache? Cache { get; set; }

    /// <summary>Start making each picture on a worker thread when it is registered, instead of when it is first loaded.</summary>
    public bool PaintAhead { get; set; }

    private int _picturesRegistered;
    private int _picturesMade;

    /// <summary>How many pictures have been registered so far, and how many of them are made: for a loading bar.</summary>
    public (int Made, int Registered) PictureProgress => (Volatile.Read(ref _picturesMade), Volatile.Read(ref _picturesRegistered));

    /// <summary>
    /// Registers a picture drawn in code. <paramref name="paint"/> must touch nothing but the picture it
    /// makes, since it may run on a worker thread, and must draw the same picture every time, since a
    /// later launch may read the kept copy instead.
    /// </summary>
    public void RegisterPicture(string path, Func<Sprite> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        path = Normalize(path);
        var cache = Cache;
        Func<Sprite> make = cache is null ? paint : () => PictureCoding.ReadOrPaint(cache, "picture-" + path, paint);
        var entry = new Entry(typeof(Sprite), () =>
        {
            var picture = make();
            Interlocked.Increment(ref _picturesMade);
            return picture;
        });
        _entries[path] = entry;
        Interlocked.Increment(ref _picturesRegistered);
        if (PaintAhead)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static e => RealiseAhead(e), entry, preferLocal: false);
        }
    }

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

    private static object? Resolve(Entry entry) => Volatile.Read(ref entry.Value) ?? Realise(entry);

    private static void RealiseAhead(Entry entry)
    {
        try
        {
            Realise(entry);
        }
        catch (Exception)
        {
            // Left unmade: the load that asks for it paints it again and meets the same fault where
            // it can be reported, instead of on a worker thread where it would end the process.
        }
    }

    // Only pictures are ever made off the main thread, but every entry takes its lock: a load then
    // waits for a worker that is still painting instead of painting the picture a second time.
    private static object? Realise(Entry entry)
    {
        lock (entry.Making)
        {
            if (entry.Value is null)
            {
                using (Scene.DetachedScope())
                {
                    Volatile.Write(ref entry.Value, entry.Build());
                }
            }

            return entry.Value;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class Entry(Type type, Func<object> build)
    {
        public readonly Lock Making = new();

        public object? Value;

        public Type Type { get; } = type;

        public Func<object> Build { get; } = build;
    }
}
