using System.Diagnostics;
using System.Reflection;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Physics;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;

namespace Beamstride.Bench.Growth;

/// <summary>
/// The real game frame, headless, played by the built-in player, with 50, 200 and 1000 enemies on
/// the field: how the cost of a frame grows with the crowd. The crowd is made through the game's
/// own spawn call, past what the waves would send; the enemies are made too tough to die and the
/// character is healed and kept on the spot, so that every measured frame is a steady one with
/// exactly that many enemies. Each count plays in a fresh game scene.
/// </summary>
public sealed class GrowthBenchmark : IBenchmark
{
    public string Name => "growth";

    public string Description => "the real game frame with 50 / 200 / 1000 enemies, built-in player: ms per frame against the count [frames] [seed] [counts...]";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        var counts = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : [50, 200, 1000];
        Console.WriteLine($"seed {seed}; per count: a fresh game, the crowd spawned, 300 frames of warm-up, then {frames} frames timed");
        Console.WriteLine($"{"enemies",8} {"median ms",10} {"mean ms",8} {"p95 ms",7} {"physics ms",11} {"µs/enemy",9} {"x per enemy vs first",21} {"bodies",7} {"contacts",9} {"exceptions",10}");
        double? firstPerEnemy = null;
        foreach (var count in counts)
        {
            var row = Measure(count, frames, seed);
            if (row is not { } r)
            {
                Console.WriteLine($"{count,8} the game never reached a fight; nothing measured");
                continue;
            }

            var perEnemy = r.Median * 1000.0 / count;
            firstPerEnemy ??= perEnemy;
            Console.WriteLine($"{count,8} {r.Median,10:0.000} {r.Mean,8:0.000} {r.P95,7:0.000} {r.Physics,11:0.000} {perEnemy,9:0.0} {perEnemy / firstPerEnemy.Value,21:0.00} {r.Bodies,7} {r.Contacts,9} {r.Exceptions,10}");
        }
    }

    private readonly record struct Row(double Median, double Mean, double P95, double Physics, int Bodies, int Contacts, int Exceptions);

    private static Row? Measure(int count, int frames, int seed)
    {
        var scene = new Scene(new SceneOptions { Seed = seed });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();
        scene.Start();
        var root = RootManager.Of(scene);
        if (!host.RunUntil(_ => root.gameplayManager is { gameState: GameState.InGame } g && g.enemies.Count > 0, 60 * 60 * 3))
        {
            return null;
        }

        var gameplay = root.gameplayManager;

        // A fight that cannot end: no kill target, no walking on to the finish, no death.
        gameplay.reqLevelFinishKillCount = int.MaxValue / 2;
        var movement = gameplay.movement!;
        movement.moveSpeed = 0f;
        while (gameplay.enemies.Count < count)
        {
            gameplay.SpawnGroup();
        }

        void KeepGoing()
        {
            if (movement.curPlayerHp < movement.playerHp)
            {
                movement.Heal();
            }

            // Too tough to die, so the count stays as spawned (the beams still hit and push).
            foreach (var enemy in gameplay.enemies)
            {
                enemy.hp = float.MaxValue / 4f;
            }
        }

        var physics = PhysicsTimer.Install(scene);
        for (var i = 0; i < 300; i++)
        {
            KeepGoing();
            host.Step();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        physics.Ticks = physics.JitterTicks = physics.Steps = 0;
        Array.Clear(physics.Stages);
        var ms = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            KeepGoing();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var world = PhysicsWorld.Of(scene);
        Console.WriteLine($"    {count}: {physics.Steps} steps, Jitter's own step {physics.JitterTicks * 1000.0 / Stopwatch.Frequency / physics.Steps:0.000} ms, the engine's whole step {physics.Ticks * 1000.0 / Stopwatch.Frequency / physics.Steps:0.000} ms");
        Console.WriteLine("      Jitter's stages, ms/step: " + string.Join(", ", Enumerable.Range(0, physics.Stages.Length)
            .Where(i => physics.Stages[i] / physics.Steps >= 0.005)
            .Select(i => $"{(Jitter2.World.Timings)i} {physics.Stages[i] / physics.Steps:0.000}")));
        var mean = ms.Average();
        Array.Sort(ms);
        var row = new Row(ms[frames / 2], mean, ms[frames * 95 / 100], physics.Ticks * 1000.0 / Stopwatch.Frequency / frames,
            world.BodyCount, world.ContactCount, scene.ExceptionCount);
        world.Dispose();
        return row;
    }

    /// <summary>Stands in for the scene's physics system in its fixed-step list, adding up the time of its steps.</summary>
    private sealed class PhysicsTimer : IFixedStepSystem
    {
        private readonly PhysicsWorld world;
        private long _jitterStart;
        public long Ticks;

        /// <summary>Of <see cref="Ticks"/>, the time inside Jitter's own step.</summary>
        public long JitterTicks;

        public int Steps;

        private PhysicsTimer(PhysicsWorld world)
        {
            this.world = world;
            world.Jitter.PreStep += _ => _jitterStart = Stopwatch.GetTimestamp();
            world.Jitter.PostStep += _ => JitterTicks += Stopwatch.GetTimestamp() - _jitterStart;
        }

        /// <summary>Jitter's own stage timings, added up over the steps (its last step's stages are read after it).</summary>
        public readonly double[] Stages = new double[(int)Jitter2.World.Timings.Last];

        private void AddStages()
        {
            var timings = world.Jitter.DebugTimings;
            for (var i = 0; i < Stages.Length; i++)
            {
                Stages[i] += timings[i];
            }
        }

        public int Order => ((ISceneSystem)world).Order;

        public static PhysicsTimer Install(Scene scene)
        {
            var world = PhysicsWorld.Of(scene);
            var field = typeof(Scene).GetField("_fixedSystems", BindingFlags.NonPublic | BindingFlags.Instance)
                ?? throw new InvalidOperationException("The scene keeps its fixed-step systems elsewhere now.");
            var list = (List<IFixedStepSystem>)field.GetValue(scene)!;
            var timer = new PhysicsTimer(world);
            list[list.IndexOf(world)] = timer;
            return timer;
        }

        public void FixedStep(float deltaTime)
        {
            var start = Stopwatch.GetTimestamp();
            world.FixedStep(deltaTime);
            Ticks += Stopwatch.GetTimestamp() - start;
            Steps++;
            AddStages();
        }
    }
}
