using System.Text.Json.Nodes;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// Plays a <see cref="SessionRecording"/> again on the headless host, frame by frame, and says where
/// the replay first differs from the recording: at a digest (frame and value) or in the summary.
/// </summary>
public sealed class SessionReplay
{
    private readonly SessionRecording _recording;
    private readonly HeadlessHost? _host;
    private int _nextInput;
    private int _nextCheckpoint;

    /// <param name="host">A host over a scene built from the recording's seed, settings and switches, not started yet.</param>
    public SessionReplay(SessionRecording recording, HeadlessHost host)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        host.Scene.Screen.Report(recording.ScreenWidth, recording.ScreenHeight);
    }

    /// <summary>For a host that steps by itself (the window): it calls <see cref="FeedNextFrame"/> before each frame and <see cref="CheckAfterFrame"/> after it.</summary>
    public SessionReplay(SessionRecording recording)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
    }

    public int Frame { get; private set; }

    public bool IsFinished => Frame >= _recording.Frames;

    /// <summary>The first difference found, or null while the replay agrees with the recording.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Plays one recorded frame; false once the recording is over or the replay went its own way.</summary>
    public bool Step()
    {
        if (IsFinished || Divergence is not null)
        {
            return false;
        }

        var host = _host ?? throw new InvalidOperationException("This replay is played by a host that steps by itself.");
        host.Step(FeedNextFrame(host.Scene));
        return CheckAfterFrame(host.Scene);
    }

    /// <summary>Queues the next recorded frame's input and returns how long that frame was (for a host that steps by itself, such as the window).</summary>
    public float FeedNextFrame(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var frame = Math.Min(Frame, Math.Max(0, _recording.Frames - 1));
        _nextInput = _recording.Feed(scene, Frame, _nextInput);
        return _recording.FrameSeconds is { Count: > 0 } times ? times[Math.Min(frame, times.Count - 1)] : HeadlessHost.FrameSeconds;
    }

    /// <summary>Closes a frame played by <paramref name="scene"/>: compares the digest when the recording took one here. False once the replay went its own way.</summary>
    public bool CheckAfterFrame(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Frame++;
        while (_nextCheckpoint < _recording.Checkpoints.Count && _recording.Checkpoints[_nextCheckpoint].Frame <= Frame)
        {
            var checkpoint = _recording.Checkpoints[_nextCheckpoint++];
            if (checkpoint.Frame == Frame && Divergence is null)
            {
                Divergence = Compare(checkpoint, StateDigest.Take(scene));
            }
        }

        return Divergence is null;
    }

    /// <summary>Plays the rest of the recording; null when it all agreed.</summary>
    public string? PlayToEnd()
    {
        while (Step())
        {
        }

        return Divergence;
    }

    /// <summary>Compares the summary of the replay with the recorded one; the first differing field, or null.</summary>
    public string? CompareSummary(RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        if (_recording.Summary is not { } recorded)
        {
            return null;
        }

        var replayed = SessionRecording.PlayedPart(summary);
        foreach (var (key, value) in recorded)
        {
            // A windowed session's summary also describes the window (its size, frame rate, font),
            // which the headless replay has none of; what both have must agree.
            if (!replayed.ContainsKey(key))
            {
                continue;
            }

            var again = replayed[key];
            if (!JsonNode.DeepEquals(value, again))
            {
                Divergence ??= $"the summary's \"{key}\" is {again?.ToJsonString() ?? "missing"}, recorded {value?.ToJsonString() ?? "missing"}";
                return Divergence;
            }
        }

        return null;
    }

    private static string? Compare(RecordedCheckpoint recorded, StateDigest now)
    {
        foreach (var (name, value) in recorded.Values)
        {
            long? again = null;
            foreach (var pair in now.Values)
            {
                if (pair.Key == name)
                {
                    again = pair.Value;
                    break;
                }
            }

            if (again != value)
            {
                return $"frame {recorded.Frame}: {name} is {again?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing"}, recorded {SessionRecording.Describe(value)}";
            }
        }

        return null;
    }
}
