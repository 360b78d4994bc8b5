using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Bench.Game;

/// <summary>
/// A heavy fight on the real level 1, headless: the character holds the finger down on the spot (its
/// walk speed pinned to 0) with both lasers firing, fifty enemies on the field and the waves refilling
/// it, first with no powers and then, in the same run, with every power at its top level: three
/// extra characters, four orbiters, two turrets, three rocket launchers, three spike rings and the
/// third fence set. Frames with a kill or a spawn are events and counted apart from the steady ones.
/// </summary>
public sealed class PowersFrameBenchmark : IBenchmark
{
    private const int Crowd = 50;

    public string Name => "powers-frame";

    public string Description => "a heavy fight, 50 enemies, no powers against every power at its top level: ms and bytes per frame [seed] [frames] [profile]";

    public void Run(string[] args)
    {
        var seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1;
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;
        // "profile" as the third argument adds, after each phase's timed window, a window charged by behaviour and system.
        var profile = args.Length > 2 && args[2] == "profile";

        var scene = new Scene(new SceneOptions { Seed = seed });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        scene.Start();
        var root = RootManager.Of(scene);
        if (host.RunUntil(_ => root.uiManager is { guiActiveState: Beamstride.Game.UI.UIState.MainMenu, _isTransition: false } && root.gameplayManager.world.Exists(), 600) is false)
        {
            Console.WriteLine("The main menu never came; nothing to measure.");
            return;
        }

        var gameplay = root.gameplayManager;
        gameplay.StartGame();
        host.RunFrames(60);

        // A fight that cannot end: no kill target to reach, no walking to the finish, no death.
        gameplay.reqLevelFinishKillCount = int.MaxValue / 2;
        var movement = gameplay.movement!;
        movement.moveSpeed = 0f;
        var centre = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height * 0.35f);
        scene.Input.QueuePointerPress(centre);
        host.Step();
        var angle = 0f;

        (int Kills, int Alive) Before() => (gameplay.killCount, gameplay.enemies.Count);
        void Aim()
        {
            // The finger circles slowly, so the beams sweep the crowd.
            angle += 0.02f;
            scene.Input.QueuePointerMove(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f));
        }

        void KeepAlive()
        {
            if (movement.curPlayerHp < movement.playerHp)
            {
                movement.Heal();
            }

            while (gameplay.enemies.Count < Crowd)
            {
                gameplay.SpawnGroup();
            }
        }

        Measure("no powers", host, frames, Aim, KeepAlive, Before, gameplay, profile);

        for (var i = 0; i < 3; i++)
        {
            gameplay.UpgradeExtraCharLevel();
            gameplay.RocketLevelUp();
            gameplay.SpikesLevelUp();
            gameplay.FenceLevelUp();
        }

        gameplay.OrbitalLevelUp();
        gameplay.OrbitalLevelUp();
        gameplay.TurretLevelUp();
        gameplay.TurretLevelUp();
        host.RunFrames(120);
        Console.WriteLine($"powers: {gameplay.extraCharLevel} extra characters, rockets {gameplay.rocketLevel}, spikes {gameplay.spikeLevel}, fences {gameplay.fenceLevel}, turrets {gameplay.turretLevel}");

        Measure("every power", host, frames, Aim, KeepAlive, Before, gameplay, profile);
        Console.WriteLine($"exceptions: {scene.ExceptionCount}");
    }

    private static void Measure(string label, HeadlessHost host, int frames, Action aim, Action keepAlive, Func<(int Kills, int Alive)> before, GameplayManager gameplay, bool profile)
    {
        // Warm-up: first calls, pools and caches filled.
        for (var i = 0; i < 300; i++)
        {
            keepAlive();
            aim();
            host.Step();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var ms = new List<double>(frames);
        var steadyMs = new List<double>(frames);
        long steadyBytes = 0, eventBytes = 0;
        var events = 0;
        for (var i = 0; i < frames; i++)
        {
            // Taken before the refill: enemies it adds wake in the step, which makes it a spawn frame.
            var (kills, alive) = before();
            keepAlive();
            aim();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var time = watch.Elapsed.TotalMilliseconds;
            ms.Add(time);
            if (gameplay.killCount != kills || gameplay.enemies.Count > alive)
            {
                events++;
                eventBytes += bytes;
            }
            else
            {
                steadyMs.Add(time);
                steadyBytes += bytes;
            }
        }

        ms.Sort();
        steadyMs.Sort();
        var steady = frames - events;
        Console.WriteLine($"{label,-12} all frames: median {ms[frames / 2]:0.000} ms, p95 {ms[frames * 95 / 100]:0.000} ms, mean {ms.Average():0.000} ms");
        Console.WriteLine($"{"",-12} steady ({steady} frames, no kill or spawn): median {(steady == 0 ? 0 : steadyMs[steady / 2]):0.000} ms, {(steady == 0 ? 0 : steadyBytes / (double)steady):0.0} B/frame");
        Console.WriteLine($"{"",-12} events ({events} frames with a kill or spawn): {(events == 0 ? 0 : eventBytes / (double)events):0.0} B/frame; kills so far {gameplay.killCount}, alive {gameplay.enemies.Count}");

        if (profile)
        {
            Profile(label, host, frames, aim, keepAlive, before, gameplay);
        }
    }

    /// <summary>
    /// A third window in which no enemy can die and none is added, so every frame is a steady one:
    /// the types the runtime saw allocated (one sample about every 100 kB), over five times the frames.
    /// </summary>
    private static void PrintTypes(string label, HeadlessHost host, int frames, Action aim, Action keepAlive, GameplayManager gameplay)
    {
        var saved = new List<(Beamstride.Game.Enemies.Enemy Enemy, float Hp)>();
        foreach (var enemy in gameplay.enemies)
        {
            saved.Add((enemy, enemy.hp));
            enemy.hp = float.MaxValue / 4f;
        }

        using var sampler = new AllocationTypeSampler();
        var kills = gameplay.killCount;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sampler.Record(true);
        var profiler = new AllocationProfiler();
        profiler.Install(host.Scene);
        for (var i = 0; i < frames * 5; i++)
        {
            keepAlive();
            aim();
            profiler.WrapRoutines(host.Scene);
            host.Step();
            profiler.EndFrame(true);
        }

        profiler.Uninstall();
        foreach (var row in profiler.Rows(true).OrderByDescending(r => r.Bytes).Where(r => r.Bytes > 0).Take(12))
        {
            Console.WriteLine($"  {row.Bytes / (frames * 5.0),11:0.0} {row.Calls / (frames * 5.0),11:0.0} {row.CallsThatAllocated,21} {row.MedianAllocation,16}  {row.Key}");
        }

        sampler.Record(false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        foreach (var (enemy, hp) in saved)
        {
            enemy.hp = hp;
        }

        Console.WriteLine($"{label}: {frames * 5} frames with no enemy able to die ({gameplay.killCount - kills} died all the same), {bytes / (frames * 5.0):0.0} B/frame; allocated types as sampled:");
        foreach (var (type, total) in sampler.Snapshot().Take(15))
        {
            Console.WriteLine($"  {total / (frames * 5.0),9:0.0} B/frame  {type}");
        }
    }

    /// <summary>
    /// A second window of the same fight with every behaviour step, system call and routine charged
    /// on its own, steady frames only: where the bytes of a steady frame come from.
    /// </summary>
    private static void Profile(string label, HeadlessHost host, int frames, Action aim, Action keepAlive, Func<(int Kills, int Alive)> before, GameplayManager gameplay)
    {
        var scene = host.Scene;
        var profiler = new AllocationProfiler();
        profiler.Install(scene);
        long steadyTotal = 0;
        var steadyCount = 0;
        for (var i = 0; i < frames; i++)
        {
            var (kills, alive) = before();
            keepAlive();
            aim();
            profiler.WrapRoutines(scene);
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            profiler.Begin("[scene] frame loop outside behaviours, systems and routines");
            host.Step();
            profiler.End();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var steady = gameplay.killCount == kills && gameplay.enemies.Count <= alive;
            profiler.EndFrame(steady);
            if (steady)
            {
                steadyTotal += bytes;
                steadyCount++;
            }
        }

        profiler.Uninstall();
        PrintTypes(label, host, frames, aim, keepAlive, gameplay);
        var rows = profiler.Rows(steadyOnly: true).OrderByDescending(r => r.Bytes).ToList();
        var per = Math.Max(1, steadyCount);
        Console.WriteLine($"{label}: a second window, its {steadyCount} steady frames by behaviour step, system and routine ({steadyTotal / (double)per:0.0} B/frame measured, profiler's own bookkeeping included):");
        Console.WriteLine($"  {"bytes/frame",11} {"calls/frame",11} {"calls that allocated",21} {"median of those",16}  where");
        foreach (var row in rows.Where(r => r.Bytes > 0).Take(25))
        {
            Console.WriteLine($"  {row.Bytes / (double)per,11:0.0} {row.Calls / (double)per,11:0.0} {row.CallsThatAllocated,21} {row.MedianAllocation,16}  {row.Key}");
        }
    }
}
