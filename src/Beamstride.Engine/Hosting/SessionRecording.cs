using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beamstride.Engine.Input;

namespace Beamstride.Engine.Hosting;

/// <summary>One input event of a recorded frame.</summary>
public readonly record struct RecordedInput(int Frame, RecordedInputKind Kind, float X, float Y, int Code);

public enum RecordedInputKind : byte
{
    PointerPress = 0,
    PointerRelease = 1,
    PointerMove = 2,
    KeyDown = 3,
    KeyUp = 4,
    TypedChar = 5,

    /// <summary>The window gained (code 1) or lost (code 0) the focus before this frame.</summary>
    Focus = 6,
}

/// <summary>The state digest taken at one frame of a recorded session.</summary>
public sealed record RecordedCheckpoint(int Frame, IReadOnlyList<KeyValuePair<string, long>> Values);

/// <summary>
/// Everything needed to play a session again: the seed, the save data it started from, the options
/// that change what the game does, each frame's input (and its length, when frames were not the
/// fixed 60 Hz step), the screen size, and digests of the state along the way with the summary at
/// the end, so a replay can tell where it first went its own way.
/// </summary>
/// <remarks>
/// Stored as gzip-compressed JSON. <see cref="FormatVersion"/> changes when the layout does; the
/// game version is kept too, since a session recorded by another build of the game would not play
/// the same. Both are checked when a file is read.
/// </remarks>
public sealed class SessionRecording
{
    public const int FormatVersion = 1;
    private const string FormatName = "beamstride-session";

    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    /// <summary>The save data as the session found it, in the settings file's form.</summary>
    public required string StartSettings { get; init; }

    /// <summary>Command-line switches that change the game's course (not the input), such as "--powers".</summary>
    public List<string> Switches { get; init; } = new();

    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    public int Frames { get; set; }

    /// <summary>Each frame's length in seconds; null when every frame was the fixed headless step.</summary>
    public List<float>? FrameSeconds { get; set; }

    public List<RecordedInput> Inputs { get; } = new();

    public List<RecordedCheckpoint> Checkpoints { get; } = new();

    /// <summary>The summary at the end, without what was measured rather than played.</summary>
    public JsonObject? Summary { get; set; }

    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var root = new JsonObject
        {
            ["format"] = FormatName,
            ["formatVersion"] = FormatVersion,
            ["gameVersion"] = GameVersion,
            ["seed"] = Seed,
            ["switches"] = new JsonArray(Switches.Select(s => (JsonNode)s).ToArray()),
            ["screen"] = new JsonArray(ScreenWidth, ScreenHeight),
            ["frames"] = Frames,
            ["startSettings"] = StartSettings,
        };
        if (FrameSeconds is not null)
        {
            root["frameSeconds"] = new JsonArray(FrameSeconds.Select(s => (JsonNode)s).ToArray());
        }

        var inputs = new JsonArray();
        foreach (var input in Inputs)
        {
            inputs.Add(new JsonArray(input.Frame, (int)input.Kind, input.X, input.Y, input.Code));
        }

        root["inputs"] = inputs;
        var checkpoints = new JsonArray();
        foreach (var checkpoint in Checkpoints)
        {
            var values = new JsonObject();
            foreach (var (name, value) in checkpoint.Values)
            {
                values[name] = value;
            }

            checkpoints.Add(new JsonObject { ["frame"] = checkpoint.Frame, ["values"] = values });
        }

        root["checkpoints"] = checkpoints;
        root["summary"] = Summary?.DeepClone();

        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var file = File.Create(temp))
        using (var zip = new GZipStream(file, CompressionLevel.SmallestSize))
        using (var writer = new Utf8JsonWriter(zip))
        {
            root.WriteTo(writer);
        }

        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a recording made by this very build of the game.</summary>
    /// <exception cref="FormatException">The file is no session recording, or one of another layout or game version.</exception>
    public static SessionRecording Load(string path, string gameVersion)
    {
        JsonObject root;
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            root = JsonNode.Parse(zip)?.AsObject() ?? throw new FormatException($"'{path}' is empty.");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException)
        {
            throw new FormatException($"'{path}' is not a session recording ({e.Message}).", e);
        }

        if ((string?)root["format"] != FormatName)
        {
            throw new FormatException($"'{path}' is not a session recording.");
        }

        var format = (int?)root["formatVersion"];
        if (format != FormatVersion)
        {
            throw new FormatException($"'{path}' is a recording of layout {format}; this build reads layout {FormatVersion} only.");
        }

        var recorded = (string?)root["gameVersion"];
        if (recorded != gameVersion)
        {
            throw new FormatException($"'{path}' was recorded by Beamstride {recorded}; this is {gameVersion}, which would not play it the same.");
        }

        try
        {
            var recording = new SessionRecording
            {
                GameVersion = recorded,
                Seed = (int)root["seed"]!,
                StartSettings = (string)root["startSettings"]!,
                Switches = root["switches"]!.AsArray().Select(n => (string)n!).ToList(),
                ScreenWidth = (int)root["screen"]![0]!,
                ScreenHeight = (int)root["screen"]![1]!,
                Frames = (int)root["frames"]!,
                FrameSeconds = root["frameSeconds"]?.AsArray().Select(n => (float)n!).ToList(),
                Summary = root["summary"]?.AsObject().DeepClone().AsObject(),
            };
            foreach (var node in root["inputs"]!.AsArray())
            {
                var a = node!.AsArray();
                recording.Inputs.Add(new RecordedInput((int)a[0]!, (RecordedInputKind)(int)a[1]!, (float)a[2]!, (float)a[3]!, (int)a[4]!));
            }

            foreach (var node in root["checkpoints"]!.AsArray())
            {
                var values = node!["values"]!.AsObject().Select(p => new KeyValuePair<string, long>(p.Key, (long)p.Value!)).ToList();
                recording.Checkpoints.Add(new RecordedCheckpoint((int)node["frame"]!, values));
            }

            return recording;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            throw new FormatException($"'{path}' is a damaged session recording ({e.Message}).", e);
        }
    }

    /// <summary>Queues the recorded input of <paramref name="frame"/> on <paramref name="scene"/>, from <paramref name="next"/> on; returns where the next frame's input starts.</summary>
    public int Feed(Core.Scene scene, int frame, int next)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var input = scene.Input;
        while (next < Inputs.Count && Inputs[next].Frame == frame)
        {
            var e = Inputs[next++];
            var at = new Vector2(e.X, e.Y);
            switch (e.Kind)
            {
                case RecordedInputKind.PointerPress:
                    input.QueuePointerPress(at);
                    break;
                case RecordedInputKind.PointerRelease:
                    input.QueuePointerRelease(at);
                    break;
                case RecordedInputKind.PointerMove:
                    input.QueuePointerMove(at);
                    break;
                case RecordedInputKind.KeyDown:
                    input.QueueKey((Key)e.Code, true);
                    break;
                case RecordedInputKind.KeyUp:
                    input.QueueKey((Key)e.Code, false);
                    break;
                case RecordedInputKind.TypedChar:
                    input.QueueTypedChar((char)e.Code);
                    break;
                case RecordedInputKind.Focus:
                    scene.Screen.ReportFocus(e.Code != 0);
                    break;
            }
        }

        return next;
    }

    /// <summary>The summary's played figures only: what a replay must reproduce exactly.</summary>
    public static JsonObject PlayedPart(RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var all = JsonNode.Parse(summary.ToJson())!.AsObject();
        all.Remove(RunSummary.MeasuredKey);
        return all;
    }

    internal static string Describe(long value) => value.ToString(CultureInfo.InvariantCulture);
}
