/*
 * Records sessions with the real executable, plays them again in a second process and compares the
 * outcome. Record starts a seeded headless session that leaves its recording and summary in the
 * process's own folder; a test waits for it to exit before it loads the recording or passes it to
 * --replay. The exit code tells whether the replay agreed, and the output says where it did not.
 * Other tests edit or forge a recording to see it rejected.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Beamstride.Desktop.Tests.Window;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Content;

namespace Beamstride.Desktop.Tests.CommandLine;

/// <summary>
/// Same seed, same play: a session recorded by the real executable plays again exactly, two
/// processes with one seed agree at every frame, and a replay that goes its own way says where.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// A recording is accepted only by the build that made it, so tests that load or forge one need
    /// the version exactly as the game assembly states it.
    /// </summary>
    private static readonly string GameVersion =
        typeof(GameScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>
    /// "{folder}" stands for the launched process's own folder, so two recordings made side by side
    /// do not share a save or overwrite each other. Numbers are formatted invariantly, so the
    /// command line does not depend on the machine's culture.
    /// </summary>
    private static AppProcess Record(int runs, int seed, params string[] extra) =>
        AppProcess.Launch(["--headless", "--autoplay", "--runs", runs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", "{folder}/save",
            "--stats", "{folder}/stats.json", "--record", "{folder}/session.rec", .. extra]);

    private static string RecordingOf(AppProcess app) => Path.Combine(app.Folder, "session.rec");

    [Fact]
    public void A_recorded_session_replays_to_the_same_summary()
    {
        using var recorded = Record(runs: 2, seed: 7);
        Assert.Equal(ExitCodes.Done, recorded.WaitForExit(TimeSpan.FromMinutes(5)));

        using var replay = AppProcess.Launch(["--replay", RecordingOf(recorded), "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, replay.WaitForExit(TimeSpan.FromMinutes(5)));
        Assert.Contains("played the same as recorded", replay.Output, StringComparison.Ordinal);

        var original = recorded.Stats();
        var again = replay.Stats();
        foreach (var key in new[] { "frames", "seconds", "runs", "wins", "losses", "kills", "killsBy", "coinsCollected", "powers", "levelReached", "pointerPresses", "exceptions" })
        {
            // Checked first because two missing values compare as equal: a key absent from both
            // summaries would otherwise pass.
            Assert.True(original.ContainsKey(key), $"the summary has no {key}");
            Assert.True(JsonNode.DeepEquals(original[key], again[key]), $"{key}: {again[key]} against {original[key]}");
        }

        // The replay worked on a copy of the save data: its own folder holds no save.
        Assert.False(Directory.Exists(Path.Combine(replay.Folder, "data", "Beamstride")));
    }

    [Fact]
    public void Two_processes_with_one_seed_agree_at_every_frame()
    {
        // A digest at every frame gives one checkpoint per frame, so a difference can be pinned to
        // the frame where it begins.
        using var first = Record(runs: 2, seed: 11, "--digest-every", "1");
        using var second = Record(runs: 2, seed: 11, "--digest-every", "1");
        Assert.Equal(ExitCodes.Done, first.WaitForExit(TimeSpan.FromMinutes(5)));
        Assert.Equal(ExitCodes.Done, second.WaitForExit(TimeSpan.FromMinutes(5)));

        var a = SessionRecording.Load(RecordingOf(first), GameVersion);
        var b = SessionRecording.Load(RecordingOf(second), GameVersion);
        // Guards against an agreement that means little because both sessions ended early.
        Assert.True(a.Frames > 1000, $"only {a.Frames} frames were played");
        Assert.Equal(a.Frames, a.Checkpoints.Count);
        // Goes only as far as the shorter run. If one run ended sooner, the loop still reports the
        // first differing value instead of failing on an index; the lengths are compared
        // afterwards.
        for (var i = 0; i < Math.Min(a.Checkpoints.Count, b.Checkpoints.Count); i++)
        {
            var (x, y) = (a.Checkpoints[i], b.Checkpoints[i]);
            for (var v = 0; v < x.Values.Count; v++)
            {
                Assert.True(x.Values[v].Equals(y.Values[v]), $"The runs first differ at frame {x.Frame}: {x.Values[v]} against {y.Values[v]}.");
            }
        }

        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Inputs, b.Inputs);
        Assert.True(JsonNode.DeepEquals(a.Summary, b.Summary), $"{a.Summary}\nagainst\n{b.Summary}");
    }

    [Fact]
    public void A_replay_with_a_tap_missing_names_the_frame_and_the_value_that_went_its_own_way()
    {
        using var recorded = Record(runs: 1, seed: 3, "--digest-every", "1");
        Assert.Equal(ExitCodes.Done, recorded.WaitForExit(TimeSpan.FromMinutes(5)));
        var recording = SessionRecording.Load(RecordingOf(recorded), GameVersion);

        // Leave out the tap that starts the run: nothing after it can play the same.
        var press = recording.Inputs.FindIndex(e => e.Kind == RecordedInputKind.PointerPress);
        var frame = recording.Inputs[press].Frame;
        // Removes all input of that frame, not the press alone, so nothing that was recorded
        // together with the tap is left behind.
        recording.Inputs.RemoveAll(e => e.Frame == frame);
        var tampered = Path.Combine(recorded.Folder, "tampered.rec");
        recording.Save(tampered);

        using var replay = AppProcess.Launch(["--replay", tampered]);
        Assert.Equal(ExitCodes.ReplayDiffered, replay.WaitForExit(TimeSpan.FromMinutes(5)));
        // The message must give the frame, the name of the value, what the replay got and what was
        // recorded; both numbers may be negative.
        Assert.Matches(@"went its own way at frame \d+: \w+ is -?\d+, recorded -?\d+", replay.Output);
    }

    [Fact]
    public void A_headless_recording_watched_in_the_window_plays_the_same()
    {
        using var recorded = AppProcess.Launch(["--headless", "--autoplay", "--frames", "600", "--seed", "4", "--save-dir", "{folder}/save", "--record", "{folder}/session.rec"]);
        Assert.Equal(ExitCodes.Done, recorded.WaitForExit());

        // --watch plays the recording in a window, so this test needs a display. The result must
        // not depend on the window being there, although the session was recorded without one.
        using var watched = AppProcess.Launch(["--replay", RecordingOf(recorded), "--watch", "--window", "540x960"]);
        Assert.Equal(ExitCodes.Done, watched.WaitForExit(TimeSpan.FromMinutes(3)));
        Assert.Contains("played the same as recorded", watched.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_session_replays_headless_at_its_recorded_frame_lengths()
    {
        using var recorded = AppProcess.Launch(["--autoplay", "--frames", "400", "--seed", "6", "--window", "540x960", "--save-dir", "{folder}/save", "--record", "{folder}/session.rec"]);
        Assert.Equal(ExitCodes.Done, recorded.WaitForExit(TimeSpan.FromMinutes(3)));
        var recording = SessionRecording.Load(RecordingOf(recorded), GameVersion);
        // A window's frames vary in length, so the recording carries one length for each of the
        // 400 frames, and the headless replay steps by those.
        Assert.NotNull(recording.FrameSeconds);
        Assert.Equal(400, recording.FrameSeconds!.Count);

        using var replay = AppProcess.Launch(["--replay", RecordingOf(recorded)]);
        Assert.Equal(ExitCodes.Done, replay.WaitForExit(TimeSpan.FromMinutes(3)));
        Assert.Contains("played the same as recorded", replay.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("another build")]
    [InlineData("not a recording")]
    [InlineData("damaged save data")]
    public void A_file_that_is_not_a_recording_of_this_build_is_refused_with_a_message(string what)
    {
        var folder = Directory.CreateTempSubdirectory("beamstride-replay-").FullName;
        var path = Path.Combine(folder, "session.rec");
        if (what == "another build")
        {
            // The settings are valid here, so the foreign version is the only reason to refuse the
            // file.
            new SessionRecording { GameVersion = "0.0.1-elsewhere", Seed = 1, StartSettings = "{\"version\":1}" }.Save(path);
        }
        else if (what == "damaged save data")
        {
            // Carries the right version, so the file passes that check and fails on its settings,
            // a JSON array that is cut off.
            new SessionRecording { GameVersion = GameVersion, Seed = 1, StartSettings = "[1, 2" }.Save(path);
        }
        else
        {
            File.WriteAllText(path, "frames: 12");
        }

        using var replay = AppProcess.Launch(["--replay", path]);
        // A refused recording ends with the same exit code as a replay that differed; only the
        // message tells them apart.
        Assert.Equal(ExitCodes.ReplayDiffered, replay.WaitForExit());
        Assert.Contains(what switch
        {
            "another build" => "was recorded by Beamstride 0.0.1-elsewhere",
            "damaged save data" => "The settings text",
            _ => "is not a session recording",
        }, replay.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("crashed", replay.Output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with "   at ", so their absence shows that the user
        // got a message and not a trace.
        Assert.DoesNotContain("   at ", replay.Output, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }
}
