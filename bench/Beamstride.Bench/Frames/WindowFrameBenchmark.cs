/*
 * Plays the game in a desktop window and gathers time and allocation figures only for frames in
 * which a level is being played. The callback given to host.Run closes the interval opened at the
 * end of the previous callback and decides whether it counts, then lets the built-in player and
 * the power trial act and opens the next interval. The run ends when enough intervals have been
 * counted, and the histogram, the byte totals and the type sampler's table are printed.
 */
using System.Diagnostics;
using System.Globalization;
using Beamstride.Bench.Game;
using Beamstride.Desktop;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Bench.Frames;

/// <summary>
/// The real game in the real window, played by the built-in player with every power from the start
/// (<c>--autoplay --powers</c>): the frame times while a level is being played (the game's 60 Hz cap,
/// or uncapped with <c>--uncapped</c>), and the managed bytes of each such frame, split into what
/// drawing allocated and the rest, with the types the runtime saw allocated. Needs a display.
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    public string Name => "window-frame";

    public string Description => "the real game in a 720x1280 window with every power: frame ms median/p95/p99 and bytes per frame in play [--uncapped] [--frames N] [--seed N]";

    public void Run(string[] args)
    {
        var frames = Option(args, "--frames", 1200);
        var seed = Option(args, "--seed", 1);
        var width = Option(args, "--width", 720);
        var height = Option(args, "--height", 1280);
        var uncapped = args.Contains("--uncapped");
        // On Linux the window needs a display server, so an unset or empty DISPLAY ends the run
        // with a hint before the host is opened.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("  needs a display: xvfb-run -a -s \"-screen 0 1280x1400x24\" dotnet run -c Release --project bench/Beamstride.Bench -- window-frame");
            return;
        }

        using var sampler = new AllocationTypeSampler();
        using var host = DesktopHost.Open(new DesktopOptions { WindowWidth = width, WindowHeight = height, OpenAudio = false, Uncapped = uncapped });
        var scene = new Scene(new SceneOptions { Seed = seed, AudioOutput = host.Audio });
        GameScene.Build(scene);
        var player = new AutoPlayer(scene);
        var trial = new PowerTrial(scene);
        var inPlay = new FrameTimeHistogram();
        var playFrames = 0;
        long playBytes = 0, playRenderBytes = 0;
        // Readings from the end of the previous callback. The first callback finds zeros here, but
        // wasInPlay is still false then, so they are not used.
        long last = 0, bytesAtLast = 0, renderAtLast = 0;
        var wasInPlay = false;
        // Goes up only while play continues from one callback to the next and is never reset, so
        // 60 such frames are skipped once per run and the 61st is the first counted.
        var warmed = 0;

        host.Run(scene, s =>
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var render = host.RenderAllocatedBytes;
            var gameplay = RootManager.Of(s).gameplayManager;
            var playing = gameplay is not null && gameplay.gameState == GameState.InGame;
            // A frame counts once the level has been played a second: the power grant and the
            // first kills' one-off work are the warm-up's.
            if (playing && wasInPlay && ++warmed > 60)
            {
                // An interval counts only when both its ends lie in play, so a frame that enters
                // or leaves a level is dropped.
                inPlay.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                playBytes += bytes - bytesAtLast;
                playRenderBytes += render - renderAtLast;
                playFrames++;
                // Sets the sampler for the interval that follows, as the one just closed is
                // already over.
                sampler.Record(true);
            }
            else
            {
                sampler.Record(false);
            }

            wasInPlay = playing;
            player.Act();
            trial.Act();
            // Taken after both Act calls, so their time and bytes fall between two intervals and
            // stay out of the totals.
            last = Stopwatch.GetTimestamp();
            bytesAtLast = GC.GetAllocatedBytesForCurrentThread();
            renderAtLast = host.RenderAllocatedBytes;
        }, _ => playFrames >= frames);
        sampler.Record(false);

        var stats = host.RenderStats;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {width}x{height}, {(uncapped ? "uncapped" : "the game's own cap")}, {playFrames} frames in play (of {host.Statistics.Frames}), last frame {stats.DrawCalls} draws, {stats.Triangles:N0} triangles"));
        // The floor of 0.001 ms keeps the frame rate finite when the median is 0; a median of
        // 16.67 ms prints as 60.0 fps.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame ms   median {inPlay.Percentile(0.5),6:0.00}  p95 {inPlay.Percentile(0.95),6:0.00}  p99 {inPlay.Percentile(0.99),6:0.00}  worst {inPlay.WorstMilliseconds,6:0.00}  ({1000.0 / Math.Max(0.001, inPlay.Percentile(0.5)):0.0} fps at the median)"));
        var perFrame = playFrames == 0 ? 0 : (double)playBytes / playFrames;
        var renderPerFrame = playFrames == 0 ? 0 : (double)playRenderBytes / playFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bytes per frame in play {perFrame,8:0.0}  of which drawing {renderPerFrame,8:0.0}  the rest (game, built-in player) {perFrame - renderPerFrame,8:0.0}"));
        Console.WriteLine("  types allocated in play (sampled about every 100 kB):");
        foreach (var (type, bytes) in sampler.Snapshot().Take(12))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {bytes / 1024.0,10:0.0} kB  {type}"));
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The fallback also applies when the name is the last argument or its value is no integer:
        // "--frames 300" gives 300, a trailing "--frames" gives 1200.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
