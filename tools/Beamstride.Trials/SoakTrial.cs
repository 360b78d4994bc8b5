using System.Diagnostics;
using System.Globalization;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.UI;

namespace Beamstride.Trials;

/// <summary>
/// Many level runs in a row with the built-in player, one game per seed side by side on the
/// headless host: no exception; every time a level's menu comes back (once the last run's effects have faded) it holds as many live, switched-on objects
/// as the first time that level's menu was shown; the managed heap after a full collection, every
/// 20 runs, does not keep growing.
/// </summary>
public sealed class SoakTrial : ITrial
{
    private const int ReportEvery = 20;

    public string Name => "soak";

    public string Description => "many level runs per seed through every screen: no exception, no object or heap growth (--runs 200 --seeds 3)";

    public int Run(TrialArgs args)
    {
        var runs = Math.Max(1, args.Int("runs", 200));
        var seeds = Math.Max(1, args.Int("seeds", 3));
        var sessions = Enumerable.Range(1, seeds).Select(seed => new Session(seed)).ToArray();
        var watch = Stopwatch.StartNew();
        var heap = new List<(int Runs, long Bytes)>();
        var threads = sessions.Select(s => new Thread(() => s.Play(runs)) { IsBackground = true, Name = $"soak seed {s.Seed}" }).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        var nextReport = ReportEvery;
        while (threads.Any(t => t.IsAlive))
        {
            Thread.Sleep(200);
            var slowest = sessions.Min(s => s.RunsEnded);
            if (slowest >= nextReport || threads.All(t => !t.IsAlive))
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                heap.Add((slowest, bytes));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {slowest,4} runs each, {watch.Elapsed.TotalSeconds,6:F0} s: heap {bytes / 1024.0 / 1024.0,7:F1} MB, objects at the menu {string.Join(" / ", sessions.Select(s => s.LastMenuObjects))}, exceptions {sessions.Sum(s => s.Exceptions)}"));
                nextReport = (slowest / ReportEvery + 1) * ReportEvery;
            }
        }

        Console.WriteLine();
        Console.WriteLine("| seed | runs | wins | losses | exceptions | menus whose objects grew | largest growth | frames |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var s in sessions)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s.Seed} | {s.RunsEnded} | {s.Wins} | {s.Losses} | {s.Exceptions} | {s.GrownMenus} | {s.LargestGrowth} | {s.Frames} |"));
        }

        Console.WriteLine();
        Console.WriteLine("| runs each | heap after a full collection (MB) |");
        Console.WriteLine("|---|---|");
        foreach (var (n, bytes) in heap)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {bytes / 1024.0 / 1024.0:F1} |"));
        }

        // After warm-up (the first report) the heap may wander but must not climb run after run.
        var warm = heap.Skip(1).ToList();
        var grows = warm.Count >= 3 && warm.Zip(warm.Skip(1)).All(p => p.Second.Bytes > p.First.Bytes) && warm[^1].Bytes > warm[0].Bytes * 1.2;
        if (grows)
        {
            Console.WriteLine("The heap grew at every report after warm-up.");
        }

        return sessions.All(s => s.Exceptions == 0 && s.GrownMenus == 0 && s.RunsEnded >= runs) && !grows ? 0 : 1;
    }

    private sealed class Session(int seed)
    {
        // An hour of game time for one run, as the command line gives it.
        private const int MaxFramesPerRun = 60 * 60 * 60;

        // Ten seconds at 60 Hz: longer than any effect of a run outlives it.
        private const int SettleFrames = 600;
        private const int WarmUpRuns = 3;

        private readonly Dictionary<int, int> _menuObjects = new();
        private readonly Dictionary<int, Dictionary<string, int>> _menuNames = new();

        public int Seed { get; } = seed;

        public volatile int RunsEnded;

        public int Wins { get; private set; }

        public int Losses { get; private set; }

        public int Exceptions { get; private set; }

        public int GrownMenus { get; private set; }

        public int LargestGrowth { get; private set; }

        public long Frames { get; private set; }

        public int LastMenuObjects { get; private set; }

        public void Play(int runs)
        {
            var scene = new Scene(new SceneOptions { Seed = Seed, Settings = new MemorySettingsStore() });
            var host = new HeadlessHost(scene);
            GameScene.Build(scene);
            var log = LevelRunLog.Of(scene);
            var player = new AutoPlayer(scene);
            var counted = -1;
            var framesAtMenu = 0;

            // At each new menu the player waits until the last run's short-lived effects (decals,
            // falling pieces) have gone, so what is counted is what stays.
            host.BeforeFrame += _ =>
            {
                if (!(log.RunsEnded != counted && log.IsSettled && MenuShown(scene)))
                {
                    player.Act();
                }
            };
            scene.Start();
            var framesThisRun = 0;
            while (log.RunsEnded < runs && framesThisRun < MaxFramesPerRun)
            {
                host.Step();
                framesThisRun++;
                Frames++;
                if (log.RunsEnded != counted && log.IsSettled && MenuShown(scene))
                {
                    if (++framesAtMenu < SettleFrames)
                    {
                        continue;
                    }

                    framesAtMenu = 0;
                    counted = log.RunsEnded;
                    framesThisRun = 0;
                    CountMenu(scene);
                    RunsEnded = log.RunsEnded;
                }
            }

            RunsEnded = log.RunsEnded;
            Wins = log.Wins;
            Losses = log.Losses;
            Exceptions = scene.ExceptionCount;
        }

        private void CountMenu(Scene scene)
        {
            // Pools fill as the first fights need them (damage numbers, effects): the first runs warm
            // the game up, and what stays after them is the level's baseline.
            if (RunsEnded < WarmUpRuns)
            {
                LastMenuObjects = Names(scene).Values.Sum();
                return;
            }

            var level = RootManager.Of(scene).levelManager?.prefabLevel ?? 0;
            // Spare pooled effects wait switched off and are reused, so only what is switched on counts.
            var names = Names(scene);
            var objects = names.Values.Sum();
            LastMenuObjects = objects;
            if (!_menuObjects.TryGetValue(level, out var first))
            {
                _menuObjects[level] = objects;
                _menuNames[level] = names;
                return;
            }

            if (objects > first)
            {
                GrownMenus++;
                LargestGrowth = Math.Max(LargestGrowth, objects - first);
                var before = _menuNames[level];
                var grown = names.Select(p => (p.Key, More: p.Value - before.GetValueOrDefault(p.Key))).Where(p => p.More > 0).OrderByDescending(p => p.More).Take(6);
                Console.WriteLine($"    seed {Seed}, run {RunsEnded}: level template {level}'s menu has {objects - first} objects more than at first: {string.Join(", ", grown.Select(g => $"{g.Key} +{g.More}"))}");
            }
        }

        private static Dictionary<string, int> Names(Scene scene)
        {
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var root in scene.Roots)
            {
                Walk(root.Transform);
            }

            return names;

            void Walk(Transform t)
            {
                // What the character wears changes when the built-in player shops (a propeller
                // cap is two objects, a plain cap one), which is not something left behind.
                if (!t.GameObject.ActiveSelf || t.GameObject.Name == ChildNames.HatPlace)
                {
                    return;
                }

                names[t.GameObject.Name] = names.GetValueOrDefault(t.GameObject.Name) + 1;
                foreach (var child in t.Children)
                {
                    Walk(child);
                }
            }
        }

        private static bool MenuShown(Scene scene) =>
            RootManager.Of(scene) is { uiManager.guiActiveState: UIState.MainMenu, gameplayManager: { } gameplay }
            && gameplay.world.Exists();
    }
}
