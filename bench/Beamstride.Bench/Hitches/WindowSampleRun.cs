using System.Diagnostics;
using System.Globalization;
using Beamstride.Desktop;
using Beamstride.Engine.Core;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Run;
using Beamstride.Game.Core.Warmup;

namespace Beamstride.Bench.Hitches;

/// <summary>
/// A sample in a real window (<c>--window FRAMES</c>): the game as the windowed executable runs it,
/// the built-in player acting after each frame, and each frame's whole length from one frame's end
/// to the next (the wait for the 60 Hz pace included), as a player sees it.
/// </summary>
public static class WindowSampleRun
{
    public static void Run(SampleOptions options, int frameCount)
    {
        var warmupOptions = new WarmupOptions { PrepareAssemblies = [typeof(DesktopHost).Assembly] };
        var startWatch = Stopwatch.StartNew();
        using var host = DesktopHost.Open(new DesktopOptions { MaxFrames = frameCount, WindowWidth = 540, WindowHeight = 960 });
        var scene = new Scene(new SceneOptions { Seed = options.Seed, Settings = new MemorySettingsStore(), AudioOutput = host.Audio });
        var early = SampleWarmup.BeforeBuild(options.Warmup, warmupOptions);
        GameScene.Build(scene);
        GameStateDigest.Of(scene);
        var runs = LevelRunLog.Of(scene);
        var player = new AutoPlayer(scene);
        var buildMs = startWatch.Elapsed.TotalMilliseconds;
        var waitWatch = Stopwatch.StartNew();
        var warmup = early.BeforeFrames(options.Warmup, warmupOptions);
        var waitedMs = waitWatch.Elapsed.TotalMilliseconds;

        var events = new FrameEvents(scene);
        var frames = new List<FrameSample>(frameCount);
        var last = Stopwatch.GetTimestamp();
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compile = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var collections = GC.CollectionCount(0);
        host.Run(scene, s =>
        {
            var now = Stopwatch.GetTimestamp();
            var what = events.AfterFrame();
            var methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compileNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var collectionsNow = GC.CollectionCount(0);
            frames.Add(new FrameSample(frames.Count + 1, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, (int)(methodsNow - methods), (compileNow - compile).TotalMilliseconds, collectionsNow - collections, what, events.Phase));
            (methods, compile, collections) = (methodsNow, compileNow, collectionsNow);

            // What the player queues after one frame reaches the next, as in the windowed executable.
            player.Act();
            last = Stopwatch.GetTimestamp();
        });

        var report = warmup.Finish();
        using var file = new StreamWriter(options.OutPath);
        file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# build {buildMs:0.0} ms; warm-up {report?.Elapsed.TotalMilliseconds ?? 0:0.0} ms; waited {waitedMs:0.0} ms; window; runs {runs.RunsEnded}; kills {runs.Kills}; exceptions {scene.ExceptionCount}; digest 0"));
        file.WriteLine($"# {report?.ToString() ?? "no warm-up"}");
        foreach (var frame in frames)
        {
            file.WriteLine(frame.ToLine());
        }
    }
}
