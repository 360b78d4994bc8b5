/*
 * Runs scenes through HeadlessHost without a window and checks what is left afterwards: the
 * summary, as JSON on disk and in memory, and the settings file. The host steps frames, fills its
 * own summary fields and lets systems that implement ISummaryContributor add theirs. Tests that
 * touch the disk use a uniquely named path and delete it in a finally block.
 */
using System.Numerics;
using System.Text.Json;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class GameFacts : ISummaryContributor
    {
        /// <summary>
        /// Sets one number and one string array, so both a plain value and a list are followed
        /// through to the JSON.
        /// </summary>
        public void Contribute(RunSummary summary)
        {
            summary.Set("kills", 12);
            summary.Set("powers", new[] { "Dmg", "Orbit" });
        }
    }

    [Fact]
    public void The_summary_has_the_host_fields_and_what_the_game_adds()
    {
        var scene = new Scene();
        scene.AddSystem(new GameFacts());
        // The object is handed to no scene, yet maxLiveObjects is expected to be 1, so
        // constructing it after the scene is enough for it to be counted.
        _ = new GameObject("a");
        var host = new HeadlessHost(scene);
        // The script holds two presses, the tap and the later press at x = 30, which is where the
        // expected pointerPresses of 2 and lastPressX of 30 come from.
        host.Pointer.Tap(new Vector2(10, 20)).Wait(5).Press(new Vector2(30, 40)).Hold(3).Release(new Vector2(30, 40));
        host.RunFrames(120);

        var path = Path.Combine(Path.GetTempPath(), $"beamstride-summary-{Guid.NewGuid():N}.json");
        try
        {
            host.Summarize().WriteTo(path);
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            Assert.Equal(120, root.GetProperty("frames").GetInt32());
            // 120 frames make 2.0 seconds, so each headless frame advances the clock by 1/60 s.
            Assert.Equal(2.0, root.GetProperty("seconds").GetDouble(), 3);
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            Assert.Equal(2, root.GetProperty("pointerPresses").GetInt32());
            Assert.Equal(30, root.GetProperty("lastPressX").GetDouble());
            Assert.Equal(1, root.GetProperty("maxLiveObjects").GetInt32());
            Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
            Assert.Equal(12, root.GetProperty("kills").GetInt32());
            Assert.Equal(new[] { "Dmg", "Orbit" }, root.GetProperty("powers").EnumerateArray().Select(e => e.GetString()));
            Assert.True(root.GetProperty("measured").TryGetProperty("allocatedBytesPerFrame", out _));
            // No system here sets "wins", so the key must be absent rather than written with a
            // default.
            Assert.False(root.TryGetProperty("wins", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Game_time_seconds_follow_the_time_scale_and_real_time_does_not()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.RunFrames(60);
        // The second 60 frames run with game time stopped: seconds stays at 1.0 while realSeconds
        // reaches 2.0.
        scene.Clock.TimeScale = 0f;
        host.RunFrames(60);
        var summary = host.Summarize();
        Assert.Equal(1.0, summary["seconds"]!.GetValue<double>(), 3);
        Assert.Equal(2.0, summary["realSeconds"]!.GetValue<double>(), 3);
        Assert.Equal(0.0, summary["timeScale"]!.GetValue<double>());
    }

    [Fact]
    public void Ending_the_session_writes_the_settings_the_scene_still_holds()
    {
        var folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", $"host-end-{Guid.NewGuid():N}");
        try
        {
            var store = new FileSettingsStore(folder, new EngineLog());
            var scene = new Scene(new SceneOptions { Settings = store });
            var host = new HeadlessHost(scene);
            host.RunFrames(10);
            store.SetInt("coin", 12);

            host.End();

            // A second store on the same folder has to read the value from disk, which proves it
            // left the first store's memory.
            Assert.Equal(12, new FileSettingsStore(folder, new EngineLog()).GetInt("coin"));
            Assert.Equal(1, store.WriteCount);
            // Ending twice must not write twice, so the count stays at 1 after the second call.
            host.End();
            Assert.Equal(1, store.WriteCount);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
