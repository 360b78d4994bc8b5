using System.Text.Json;
using System.Text.Json.Nodes;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// The JSON summary a run writes at exit: one object with camelCase keys. The host fills what it
/// knows; the game adds its own fields through <see cref="ISummaryContributor"/>. Fields nobody can
/// fill are left out rather than faked.
/// </summary>
/// <remarks>
/// Everything at the top level is what the session played, and a replay of it must agree exactly.
/// Figures that measure the machine rather than the game (allocation, which varies a little with the
/// runtime's own work) go under <see cref="MeasuredKey"/>, so comparing two runs can leave them out.
/// </remarks>
public sealed class RunSummary
{
    /// <summary>The nested object holding what was measured rather than played.</summary>
    public const string MeasuredKey = "measured";

    private readonly JsonObject _fields = new();

    /// <summary>A measured figure, kept under <see cref="MeasuredKey"/>.</summary>
    public void SetMeasured(string key, double value)
    {
        if (_fields[MeasuredKey] is not JsonObject measured)
        {
            measured = new JsonObject();
            _fields[MeasuredKey] = measured;
        }

        measured[key] = double.IsFinite(value) ? value : 0d;
    }

    /// <summary>A measured object of named figures (frame time percentiles…), kept under <see cref="MeasuredKey"/>.</summary>
    public void SetMeasured(string key, IEnumerable<KeyValuePair<string, double>> figures)
    {
        if (_fields[MeasuredKey] is not JsonObject measured)
        {
            measured = new JsonObject();
            _fields[MeasuredKey] = measured;
        }

        var map = new JsonObject();
        foreach (var (name, value) in figures)
        {
            map[name] = double.IsFinite(value) ? value : 0d;
        }

        measured[key] = map;
    }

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

    /// <summary>
    /// Writes the summary. A regular file (or a new one) is replaced atomically, so a reader never
    /// sees half a file, and a link to one is followed so the link stays a link. Anything else that
    /// can be written (a terminal, <c>/dev/stdout</c>, a named pipe) is written in place: replacing it
    /// by a rename would put a file where the device or pipe was.
    /// </summary>
    /// <exception cref="IOException">The path is a folder or otherwise cannot be written.</exception>
    public void WriteTo(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var text = ToJson() + "\n";
        var kind = Settings.FileTypeProbe.DescribeIfNotRegular(full);
        if (kind == "a folder")
        {
            throw new IOException($"'{path}' is a folder.");
        }

        if (kind is not null)
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            return;
        }

        if (File.Exists(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            full = target.FullName;
        }

        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = full + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, full, overwrite: true);
    }
}

/// <summary>A scene system that adds fields to the run summary (the game's kills, coins, runs…).</summary>
public interface ISummaryContributor : Core.ISceneSystem
{
    void Contribute(RunSummary summary);
}
