using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Run;
using Beamstride.Game.Core.Warmup;

namespace Beamstride.Bench.Hitches;

/// <summary>
/// One sample of the hitches benchmark, run in a process of its own so that the JIT starts cold:
/// the game built and played headless as <c>--headless --autoplay --runs N --seed S</c> plays it,
/// every frame timed, with the methods the main thread compiled in it and what the game did. It
/// writes one line per frame to the file it is given; <see cref="HitchBenchmark"/> reads them.
/// </summary>
public sealed class HitchSampleRun : IBenchmark
{
    public string Name => "hitch-sample";

    public string Description => "one cold-process sample for 'hitches' (run by it): --seed S --runs N --out FILE [--warmup none|background|wait]";

    public void Run(string[] args)
    {
        var options = SampleOptions.Parse(args);
        if (options.WindowFrames is { } windowFrames)
        {
            WindowSampleRun.Run(options, windowFrames);
            return;
        }

        using var jit = options.JitLog ? new JitEventLog() : null;
        var mainThread = JitEventLog.CurrentOsThreadId();
        var frameSpans = new List<(DateTime Start, DateTime End)>();
        var startWatch = Stopwatch.StartNew();
        var warmupOptions = options.Warmup == WarmupMode.WaitPrepare
            ? new WarmupOptions { PrepareAssemblies = [typeof(GameScene).Assembly, typeof(Scene).Assembly, typeof(Jitter2.World).Assembly] }
            : new WarmupOptions();
        var early = SampleWarmup.BeforeBuild(options.Warmup, warmupOptions);
        var scene = new Scene(new SceneOptions { Seed = options.Seed, Settings = new MemorySettingsStore() });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        GameStateDigest.Of(scene);
        var runs = LevelRunLog.Of(scene);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();
        var buildMs = startWatch.Elapsed.TotalMilliseconds;

        var warmupWatch = Stopwatch.StartNew();
        var warmup = early.BeforeFrames(options.Warmup, warmupOptions);
        var waitedMs = warmupWatch.Elapsed.TotalMilliseconds;
        scene.Start();

        var events = new FrameEvents(scene);
        var frames = new List<FrameSample>(1 << 16);
        var watch = new Stopwatch();
        var digest = new DigestChain();
        while (!(runs.RunsEnded >= options.Runs && runs.IsSettled) && host.Statistics.Frames < MaxFrames)
        {
            var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compile = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var collections = GC.CollectionCount(0);
            var began = DateTime.UtcNow;
            watch.Restart();
            host.Step();
            watch.Stop();
            if (jit is not null)
            {
                frameSpans.Add((began, DateTime.UtcNow));
            }

            var what = events.AfterFrame();
            frames.Add(new FrameSample(
                host.Statistics.Frames,
                watch.Elapsed.TotalMilliseconds,
                (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methods),
                (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compile).TotalMilliseconds,
                GC.CollectionCount(0) - collections,
                what,
                events.Phase));
            digest.Add(StateDigest.Take(scene));
        }

        host.End();
        var report = warmup.Finish();
        var warmupMs = report?.Elapsed.TotalMilliseconds ?? 0;
        using var file = new StreamWriter(options.OutPath);
        file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# build {buildMs:0.0} ms; warm-up {warmupMs:0.0} ms; waited {waitedMs:0.0} ms; runs {runs.RunsEnded}; wins {runs.Wins}; kills {runs.Kills}; exceptions {scene.ExceptionCount}; digest {digest.Value:x16}; gc {GCSettings.IsServerGC}"));
        file.WriteLine($"# {report?.ToString() ?? "no warm-up"}");
        foreach (var frame in frames)
        {
            file.WriteLine(frame.ToLine());
        }

        if (jit is not null)
        {
            WriteJitLog(options.OutPath + ".jit", jit, mainThread, frames, frameSpans);
        }
    }

    /// <summary>For every frame that compiled for more than a millisecond, the methods the main thread compiled in it.</summary>
    private static void WriteJitLog(string path, JitEventLog jit, long mainThread, List<FrameSample> frames, List<(DateTime Start, DateTime End)> spans)
    {
        // The runtime hands its events over a little later, on a thread of its own.
        Thread.Sleep(1500);
        var compiled = jit.Snapshot().Where(c => c.ThreadId == mainThread).OrderBy(c => c.Finished).ToList();
        using var file = new StreamWriter(path);
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i].CompileMs < 1)
            {
                continue;
            }

            var (start, end) = spans[i];
            foreach (var c in compiled.Where(c => c.Finished >= start && c.Finished <= end))
            {
                file.WriteLine($"{frames[i].Frame}\t{c.Tier}\t{c.Name}");
            }
        }
    }

    // Two hours of game time: a sample that has not ended by then has lost its way.
    private const int MaxFrames = 60 * 60 * 60 * 2;

    /// <summary>Every frame's digest folded into one number, so two samples that played the same say so.</summary>
    private sealed class DigestChain
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(StateDigest digest)
        {
            foreach (var (_, value) in digest.Values)
            {
                Value = unchecked((Value ^ (ulong)value) * 1099511628211UL);
            }
        }
    }
}
