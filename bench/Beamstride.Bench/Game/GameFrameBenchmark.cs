/*
 * Measures the bytes per frame of the game on the headless host, in stretches whose order matters.
 * Run plays until a fight begins, warms up, measures one window with nothing hooked and a second
 * with AllocationProfiler installed, then plays to the end of the run and 600 frames beyond.
 * Outside the second window, frames go through the local function Step, which leaves the built-in
 * player's bytes out and tallies each frame by phase. The second window uses StepMeasured instead,
 * and PrintRows turns the profiler's totals into tables. The plain window comes first so that the
 * wrappers cannot affect its figures.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Bench.Game;

/// <summary>
/// The real game on the headless host, played by the built-in player as <c>--headless --autoplay</c>
/// plays it: waits for a fight (in game, enemies alive), then counts the managed bytes of each frame
/// over a window, charges a second window's bytes to behaviour types and scene systems, lists the
/// types the runtime saw allocated, and plays on to the end of the run for the whole-run average the
/// summary reports.
/// </summary>
public sealed class GameFrameBenchmark : IBenchmark
{
    public string Name => "game-frame";

    public string Description => "the real level 1 played by the built-in player: bytes per frame in a fight, by behaviour and system [seed] [warm-up] [frames]";

    public void Run(string[] args)
    {
        // The arguments are positional, and each one that is missing or not a number falls back on
        // its own.
        var seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1;
        var warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 300;
        var frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 1200;

        using var sampler = new AllocationTypeSampler();
        var scene = new Scene(new SceneOptions { Seed = seed });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        var log = LevelRunLog.Of(scene);
        var player = new AutoPlayer(scene);
        var profiler = new AllocationProfiler();
        long playerBytes = 0;
        // Raised inside the host's Step, so the player's bytes are summed apart here for the local
        // Step to subtract.
        host.BeforeFrame += _ =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.Act();
            playerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        scene.Start();

        bool InFight() =>
            RootManager.Of(scene).gameplayManager.gameState == GameState.InGame &&
            RootManager.Of(scene).gameplayManager.enemies.Exists(e => e.Exists() && !e.isDead);

        // Every frame outside window two is also tallied by what the game was doing, so the menus,
        // the walk between fights and the end screen are seen as well as the fight.
        var phases = new SortedDictionary<string, (int Frames, long Bytes, int Quiet)>(StringComparer.Ordinal);
        // Kills (the body is cut into new meshes) and spawns (enemies cloned from their template)
        // are events, not the frame's own work: frames with one are counted apart.
        var eventful = false;
        long Step()
        {
            var gameplay = RootManager.Of(scene).gameplayManager;
            var kills = gameplay.killCount;
            var alive = gameplay.enemies.Count;
            var playerBefore = playerBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // With 900 bytes for the whole step and 200 for the player inside it, the frame counts
            // 700. The tallying below runs after this reading and is not in it.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (playerBytes - playerBefore);
            // Looked up again in case the step put another manager in place.
            gameplay = RootManager.Of(scene).gameplayManager;
            eventful = gameplay.killCount != kills || gameplay.enemies.Count > alive;
            // The order of the tests matters: the first 60 frames count as start-up whatever the
            // state, and an InGame frame with no living enemy falls through to the plain state
            // name.
            var phase = host.Statistics.Frames <= 60 ? "start-up (first second)"
                : InFight() ? (eventful ? "InGame, fighting: frames with a kill or a spawn" : "InGame, fighting: all other frames")
                : gameplay.gameState.ToString();
            // An unknown phase yields a tuple of zeros, so its first frame needs no special case.
            phases.TryGetValue(phase, out var tally);
            phases[phase] = (tally.Frames + 1, tally.Bytes + bytes, tally.Quiet + (bytes == 0 ? 1 : 0));
            return bytes;
        }

        bool StepUntil(Func<bool> done, int maxFrames)
        {
            // The condition is asked before each step, so one that already holds costs no frame;
            // the final ask tells success from running out of frames.
            for (var i = 0; i < maxFrames && !done(); i++)
            {
                Step();
            }

            return done();
        }

        // 18,000 frames, five minutes at 60 frames a second.
        if (!StepUntil(InFight, 60 * 60 * 5))
        {
            Console.WriteLine("No fight began within five minutes of game time; nothing to measure.");
            return;
        }

        var fightFrame = host.Statistics.Frames;
        for (var i = 0; i < warmup; i++)
        {
            Step();
        }
        Console.WriteLine($"seed {seed}: first fight at frame {fightFrame}; {warmup} frames of warm-up, then two windows of {frames} frames");

        // Window one: nothing hooked, the frame as the game runs it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var perFrame = new long[frames];
        var fightFrames = 0;
        long fightBytes = 0;
        var steadyFrames = 0;
        long steadyBytes = 0;
        // Restarted so that the player's average printed below covers this window alone. Step
        // works with differences and is not disturbed.
        playerBytes = 0;
        sampler.Record(true);
        for (var i = 0; i < frames; i++)
        {
            perFrame[i] = Step();
            // Asked after the step, so a frame is classed by the state it ended in.
            if (InFight())
            {
                fightFrames++;
                fightBytes += perFrame[i];
                if (!eventful)
                {
                    steadyFrames++;
                    steadyBytes += perFrame[i];
                }
            }
        }

        sampler.Record(false);
        var sorted = perFrame.OrderBy(b => b).ToArray();
        var zeroFrames = perFrame.Count(b => b == 0);
        // For 1200 frames the median is entry 600 and the 90th percentile entry 1080 of the sorted
        // sizes, counted from 0.
        Console.WriteLine($"game frame (built-in player left out): {perFrame.Average(),9:0.0} bytes/frame mean, median {sorted[frames / 2]}, 90th {sorted[frames * 9 / 10]}, max {sorted[^1]}; {zeroFrames} of {frames} frames allocated nothing");
        Console.WriteLine($"  in the {fightFrames} frames that ended in a fight: {(fightFrames == 0 ? 0 : fightBytes / (double)fightFrames),9:0.0} bytes/frame");
        Console.WriteLine($"  steady play, the {steadyFrames} of those with no kill and no spawn: {(steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames),9:0.0} bytes/frame");
        Console.WriteLine($"built-in player (AutoPlayer.Act):       {playerBytes / (double)frames,9:0.0} bytes/frame");

        // Window two: every behaviour step and system call charged separately.
        profiler.Install(scene);
        long total = 0;
        long steadyTotal = 0;
        var steadyCount = 0;
        for (var i = 0; i < frames; i++)
        {
            // Done before the counter is read, so the wrappers it creates are not part of the
            // frame's bytes.
            profiler.WrapRoutines(scene);
            var gameplay = RootManager.Of(scene).gameplayManager;
            var kills = gameplay.killCount;
            var alive = gameplay.enemies.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            StepMeasured(host, profiler, player);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            gameplay = RootManager.Of(scene).gameplayManager;
            // The same split that eventful makes, worked out here because this window does not go
            // through Step.
            var steady = InFight() && gameplay.killCount == kills && gameplay.enemies.Count <= alive;
            profiler.EndFrame(steady);
            total += bytes;
            if (steady)
            {
                steadyTotal += bytes;
                steadyCount++;
            }
        }

        profiler.Uninstall();
        PrintRows(profiler, steadyOnly: false, frames, $"window two, by behaviour step and system (exclusive bytes; {total / (double)frames:0.0} bytes/frame in all):", total);
        // The divisor is at least 1, so a window without a steady frame does not divide by zero.
        PrintRows(profiler, steadyOnly: true, Math.Max(1, steadyCount), $"window two, its {steadyCount} steady-play frames only ({(steadyCount == 0 ? 0 : steadyTotal / (double)steadyCount):0.0} bytes/frame in all):", steadyTotal);

        Console.WriteLine();
        Console.WriteLine("window one, allocated types as the runtime sampled them (about one sample per 100 kB):");
        foreach (var (type, bytes) in sampler.Snapshot().Take(20))
        {
            Console.WriteLine($"  {bytes / (double)frames,9:0.0} bytes/frame  {type}");
        }

        if (!StepUntil(() => log.RunsEnded >= 1 && log.IsSettled, 60 * 60 * 60))
        {
            Console.WriteLine("The run did not end within an hour of game time.");
            return;
        }

        // Taken before the extra frames below, so they do not enter the run's summary.
        var summary = host.Summarize();
        Console.WriteLine();
        Console.WriteLine($"whole run: {summary["frames"]} frames, allocatedBytesPerFrame {summary["measured"]?["allocatedBytesPerFrame"]} (as the --stats summary has it, built-in player included), wins {summary["wins"]}, kills {summary["kills"]}, exceptions {summary["exceptions"]}");

        // Ten more seconds: the next level's menu, which a player may leave standing for a while.
        for (var i = 0; i < 600; i++)
        {
            Step();
        }

        Console.WriteLine();
        Console.WriteLine("every frame but window two's, by what the game was doing (built-in player left out, the run's end plus 600 frames):");
        Console.WriteLine($"  {"frames",7} {"bytes/frame",11} {"frames allocating nothing",26}  phase");
        foreach (var (phase, tally) in phases)
        {
            Console.WriteLine($"  {tally.Frames,7} {tally.Bytes / (double)tally.Frames,11:0.0} {tally.Quiet,26}  {phase}");
        }
    }

    private static void PrintRows(AllocationProfiler profiler, bool steadyOnly, int frames, string title, long total)
    {
        // Rows is evaluated lazily, and the list keeps the passes below from working out the
        // medians again.
        var rows = profiler.Rows(steadyOnly).OrderByDescending(r => r.Bytes).ToList();
        // Sums all rows although at most 30 are printed, so the last line holds only bytes that no
        // row was charged with: 1000 in total and 900 charged leave 100.
        var charged = rows.Sum(r => r.Bytes);
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"  {"bytes/frame",11} {"calls/frame",11} {"calls that allocated",21} {"median of those",16}  where");
        foreach (var row in rows.Where(r => r.Bytes > 0).Take(30))
        {
            Console.WriteLine($"  {row.Bytes / (double)frames,11:0.0} {row.Calls / (double)frames,11:0.0} {row.CallsThatAllocated,21} {row.MedianAllocation,16}  {row.Key}");
        }

        Console.WriteLine($"  {(total - charged) / (double)frames,11:0.0} {"",11} {"",21} {"",16}  the rest (the profiler's own bookkeeping, routines the frame they start or nest)");
    }

    /// <summary>What <see cref="HeadlessHost.Step"/> does, in the same order, with each part charged on its own.</summary>
    private static void StepMeasured(HeadlessHost host, AllocationProfiler profiler, AutoPlayer player)
    {
        var scene = host.Scene;
        profiler.Begin("[host] pointer script");
        host.Pointer.Feed(scene.Input);
        profiler.End();
        profiler.Begin("[host] built-in player");
        // Called directly, because the host's own Step, which raises BeforeFrame, is not used
        // here. The player's bytes are therefore part of this window's total, under a row of their
        // own.
        player.Act();
        profiler.End();
        // Runs outside any Begin and End, so whatever it allocates ends up in the rest.
        if (scene.Screen.RequestedResolution is { } wanted)
        {
            scene.Screen.Report(wanted.Width, wanted.Height);
        }

        // Behaviour steps, systems and wrapped routines open their own calls inside this one and
        // are subtracted, which leaves the loop's own share.
        profiler.Begin("[scene] frame loop outside behaviours, systems and routines");
        scene.Step(HeadlessHost.FrameSeconds);
        profiler.End();
        profiler.Begin("[host] audio output");
        scene.Audio.Output.Advance(HeadlessHost.FrameSeconds);
        profiler.End();
        profiler.Begin("[host] run statistics (object count every 10th frame)");
        // Keeps the host's run figures going through this window, so the summary printed later
        // includes its frames.
        host.Statistics.AfterFrame(scene);
        profiler.End();
    }
}
