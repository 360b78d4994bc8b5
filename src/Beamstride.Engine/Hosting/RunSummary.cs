using System.Text.Json;
using System.Text.Json.Nodes;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// The JSON summary a run writes at exit: one object with camelCase keys. The host fills what it
/// knows; the game adds its own fields through <see cref="ISummaryContributor"/>. Fields nobody can
/// fill are left out rather than faked.
/// </summary>
public sealed class RunSummary
{
    private readonly JsonObject _fields = new();

    public void Set(string key, long value) => _fields[key] = value;

    public void Set(string key, double value) => _fields[key] = double.IsFinite(value) ? value : 0d;

    public void Set(string key, string value) => _fields[key] = value;

    public void Set(string key, bool value) => _fields[key] = value;

    public void Set(string key, IEnumerable<string> values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(v);
        }

        _fields[key] = array;
    }

    /// <summary>A nested object of counts, in the order given.</summary>
    public void Set(string key, IEnumerable<KeyValuePair<string, long>> counts)
    {
        var map = new JsonObject();
        foreach (var (name, count) in counts)
        {
            map[name] = count;
        }

        _fields[key] = map;
    }

    public bool Has(string key) => _fields.ContainsKey(key);

    public JsonNode? this[string key] => _fields[key];

    public string ToJson() => _fields.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Writes the summary atomically, so a reader never sees half a file.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, full, overwrite: true);
    }
}

/// <summary>A scene system that adds fields to the run summary (the game's kills, coins, runs…).</summary>
public interface ISummaryContributor : Core.ISceneSystem
{
    void Contribute(RunSummary summary);
}
