/*
 * Compares the cost of the game's physics step with that of a bare Jitter world given the same
 * state. Run builds the level, waits for the main menu, puts TimedPhysics in the real system's
 * place and then drives frames through either the auto player or the closure HeavyFight returns.
 * In each fixed step the wrapper calls the real system, whose PreStep and PostStep events stamp
 * the times and fill the mirror, and only then steps the mirror. Totals build up across steps, so
 * Reset has to run between warm-up and measurement.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Physics;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Bench.Physics;

/// <summary>
/// The engine's physics step in the real game's frames against raw Jitter2 doing the same work.
/// The real level runs headless; its physics system is wrapped so that each step is timed in three
/// parts (before Jitter: joins and transform sync; Jitter's own step, narrow-phase filter included;
/// after it: poses written back and contacts delivered). At the start of Jitter's step the world is
/// copied into a bare Jitter world (same bodies, masses, settings and shapes, as plain Jitter shapes,
/// the same poses and velocities), which is stepped just after, timed alone.
/// </summary>
public sealed class GameWorldBenchmark : IBenchmark
{
    /// <summary>
    /// A refill floor rather than a cap: groups are spawned while the count is below it, so a group
    /// larger than the gap carries the count past 50.
    /// </summary>
    private const int Crowd = 50;

    public string Name => "physics-game";

    public string Description => "the engine's physics step in the real level's frames against a raw Jitter2 copy of the same world [play|fight] [frames] [seed]";

    public void Run(string[] args)
    {
        // Only the exact words play and fight have an effect; any other mode steps the scene with
        // neither an auto player nor a staged fight.
        var mode = args.Length > 0 ? args[0] : "play";
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 7200;
        var seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 1;

        var scene = new Scene(new SceneOptions { Seed = seed });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        AutoPlayer? player = mode == "play" ? new AutoPlayer(scene) : null;
        if (player is not null)
        {
            // Hooked before Start, so the auto player is also at work during the wait for the menu
            // and the warm-up.
            host.BeforeFrame += _ => player.Act();
        }

        scene.Start();
        var root = RootManager.Of(scene);
        // The menu must be active with its transition over and the gameplay world must exist, all
        // in the same check. Giving up here happens before the wrapper is installed.
        if (host.RunUntil(_ => root.uiManager is { guiActiveState: Beamstride.Game.UI.UIState.MainMenu, _isTransition: false } && root.gameplayManager.world.Exists(), 600) is false)
        {
            Console.WriteLine("The main menu never came; nothing to measure.");
            return;
        }

        // Installed before HeavyFight runs its opening frames, so the mirror follows those too;
        // Reset later drops their times.
        var timed = TimedPhysics.Install(scene);
        Action frame = mode == "fight" ? HeavyFight(scene, host) : () => host.Step();

        // A level in progress whose enemies are all dead does not count as a fight.
        bool InFight() => root.gameplayManager.gameState == GameState.InGame && root.gameplayManager.enemies.Exists(e => e.Exists() && !e.isDead);

        // Warm-up: first calls compiled, pools filled, in both worlds.
        for (var i = 0; i < 600; i++)
        {
            frame();
        }

        timed.Reset();
        for (var i = 0; i < frames; i++)
        {
            // Sampled once ahead of the frame, so every physics step inside that frame carries the
            // same flag even if the last enemy dies during it.
            timed.Fighting = InFight();
            frame();
        }

        Console.WriteLine($"seed {seed}, {mode}: {frames} frames after 600 of warm-up; {timed.Steps} physics steps, {timed.FightSteps} of them in a fight; exceptions {scene.ExceptionCount}");
        timed.Print();
        timed.Dispose();
    }

    /// <summary>The powers benchmark's fight: finger down on the spot, fifty enemies kept on the field, every power at its top level.</summary>
    private static Action HeavyFight(Scene scene, HeadlessHost host)
    {
        var gameplay = RootManager.Of(scene).gameplayManager;
        gameplay.StartGame();
        host.RunFrames(60);
        // Puts the kill goal at about 1.07 billion, out of reach of a run, while half the int
        // range stays free for sums made with it.
        gameplay.reqLevelFinishKillCount = int.MaxValue / 2;
        var movement = gameplay.movement!;
        movement.moveSpeed = 0f;
        var centre = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height * 0.35f);
        // The frame stepped right after lets the press arrive before the closure queues its first
        // move.
        scene.Input.QueuePointerPress(centre);
        host.Step();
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
        var angle = 0f;
        // The closure keeps angle between calls, so the pointer goes on circling from where the
        // last frame left it.
        return () =>
        {
            if (movement.curPlayerHp < movement.playerHp)
            {
                movement.Heal();
            }

            // Relies on SpawnGroup adding to the list before it returns, as the loop has no other
            // way out. A dead enemy still in the list counts towards the crowd.
            while (gameplay.enemies.Count < Crowd)
            {
                gameplay.SpawnGroup();
            }

            // At 0.02 radians a frame the pointer closes its circle in about 314 frames.
            angle += 0.02f;
            scene.Input.QueuePointerMove(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f));
            host.Step();
        };
    }

    /// <summary>Stands in for the scene's physics system in its fixed-step list, timing the real one and stepping the raw copy.</summary>
    private sealed class TimedPhysics : IFixedStepSystem, IDisposable
    {
        private readonly PhysicsWorld _world;
        private readonly RawWorldMirror _mirror;
        /// <summary>
        /// Stopwatch stamps of the current step only; a _jitterStart of zero means PreStep has not
        /// fired.
        /// </summary>
        private long _preStart, _jitterStart, _jitterEnd;
        private readonly List<double> _ratios = new();
        /// <summary>
        /// Sums in milliseconds. _raw already contains _rawTeleports, so Print subtracts the latter
        /// to get the bare step alone.
        /// </summary>
        private double _pre, _jitter, _post, _raw, _rawTeleports, _fightEngine, _fightRaw;
        private long _bodies, _contacts, _drifted;

        private TimedPhysics(PhysicsWorld world)
        {
            _world = world;
            _mirror = new RawWorldMirror(world.Jitter);
            // In ticks: if the step starts at 100, this handler is entered at 130 and the copy
            // ends at 180, then _jitterStart is 180 and _preStart becomes 150, leaving 30 for the
            // part before Jitter.
            world.Jitter.PreStep += _ =>
            {
                var captureStart = Stopwatch.GetTimestamp();
                _mirror.Capture(_world.Jitter);
                _jitterStart = Stopwatch.GetTimestamp();
                // The copy's own cost is nobody's: the time before Jitter ends where it began.
                _preStart += _jitterStart - captureStart;
            };
            world.Jitter.PostStep += _ => _jitterEnd = Stopwatch.GetTimestamp();
        }

        /// <summary>
        /// Passes on the real system's order, so the wrapper sorts where the system it replaces
        /// would.
        /// </summary>
        public int Order => _world is ISceneSystem s ? s.Order : 0;

        public bool Fighting { get; set; }

        public int Steps { get; private set; }

        public int FightSteps { get; private set; }

        public static TimedPhysics Install(Scene scene)
        {
            var world = PhysicsWorld.Of(scene);
            var field = typeof(Scene).GetField("_fixedSystems", BindingFlags.NonPublic | BindingFlags.Instance)
                ?? throw new InvalidOperationException("The scene keeps its fixed-step systems elsewhere now.");
            var list = (List<IFixedStepSystem>)field.GetValue(scene)!;
            // The slot is overwritten in place, which keeps the other systems' order and leaves
            // the real world reachable only through the wrapper. A world not in the list gives -1,
            // and the assignment below throws.
            var index = list.IndexOf(world);
            var timed = new TimedPhysics(world);
            list[index] = timed;
            return timed;
        }

        /// <summary>
        /// Clears the sums but not the mirror, whose bodies stay built, so the first measured step
        /// does not pay for creating them.
        /// </summary>
        public void Reset()
        {
            _ratios.Clear();
            _pre = _jitter = _post = _raw = _rawTeleports = _fightEngine = _fightRaw = 0;
            _bodies = _contacts = _drifted = 0;
            Steps = FightSteps = 0;
        }

        public void FixedStep(float deltaTime)
        {
            var start = Stopwatch.GetTimestamp();
            // Kept in a field because the PreStep handler moves it forward while the real step
            // runs.
            _preStart = start;
            _jitterStart = _jitterEnd = 0;
            _world.FixedStep(deltaTime);
            var end = Stopwatch.GetTimestamp();
            if (_jitterStart == 0)
            {
                // No Jitter step (the world was disposed): nothing to compare.
                return;
            }

            var rawStart = Stopwatch.GetTimestamp();
            // Runs after the end stamp, so none of it is charged to the engine, and with the same
            // deltaTime, so that Compare finds both worlds at the same moment.
            _mirror.Step(deltaTime);
            var rawEnd = Stopwatch.GetTimestamp();
            _mirror.Compare();

            // _preStart is the step's start moved on by the time the copy took.
            var pre = Stopwatch.GetElapsedTime(_preStart, _jitterStart).TotalMilliseconds;
            var jitter = Stopwatch.GetElapsedTime(_jitterStart, _jitterEnd).TotalMilliseconds;
            var post = Stopwatch.GetElapsedTime(_jitterEnd, end).TotalMilliseconds;
            // Teleports are made during the capture, outside the rawStart to rawEnd span, so they
            // are taken separately and added to raw. At 10 million ticks a second, 5000 ticks come
            // to 0.5 ms.
            var rawTeleports = _mirror.TakeTeleportTicks() * 1000.0 / Stopwatch.Frequency;
            var raw = Stopwatch.GetElapsedTime(rawStart, rawEnd).TotalMilliseconds + rawTeleports;
            _rawTeleports += rawTeleports;
            _pre += pre;
            _jitter += jitter;
            _post += post;
            _raw += raw;
            // One ratio per step lets the median resist a few slow steps that would sway the ratio
            // of sums: 0.1 + 0.6 + 0.1 ms against 0.5 ms gives 1.6.
            _ratios.Add((pre + jitter + post) / raw);
            _bodies += _mirror.BodyCount;
            _contacts += _world.ContactCount;
            _drifted += _mirror.Drifted;
            Steps++;
            if (Fighting)
            {
                FightSteps++;
                _fightEngine += pre + jitter + post;
                _fightRaw += raw;
            }
        }

        public void Print()
        {
            // Keeps the averages at zero when no step was counted; the ratios of sums are floating
            // point and print NaN then instead of throwing.
            var n = Math.Max(1, Steps);
            var engine = _pre + _jitter + _post;
            // The median and Pick both index by rank, so the sort has to come first.
            _ratios.Sort();
            // An even count takes the upper of the two middle values: with four ratios, index 2.
            var median = _ratios.Count == 0 ? 0 : _ratios[_ratios.Count / 2];
            Console.WriteLine($"  bodies {_bodies / (double)n:0.0} and contact pairs {_contacts / (double)n:0.0} per step on average; copies off the engine's pose after a step: {_drifted / (double)n:0.00} per step");
            Console.WriteLine($"  raw Jitter2 copy          {_raw / n,8:0.0000} ms/step  (its step and the teleports the game made)");
            Console.WriteLine($"    of which teleports      {_rawTeleports / n,8:0.0000} ms/step  (engine against the raw step alone: {engine / (_raw - _rawTeleports):0.000}x)");
            Console.WriteLine($"  engine step               {engine / n,8:0.0000} ms/step  (sum {engine / _raw:0.000}x raw, median step {median:0.000}x, p10 {Pick(0.1):0.000}x, p90 {Pick(0.9):0.000}x)");
            Console.WriteLine($"    before Jitter (sync)    {_pre / n,8:0.0000} ms/step");
            Console.WriteLine($"    Jitter's step           {_jitter / n,8:0.0000} ms/step  ({_jitter / (_raw - _rawTeleports):0.000}x the raw step: the contact filter and the engine's shapes)");
            Console.WriteLine($"    after Jitter (write-back, contacts to listeners) {_post / n,8:0.0000} ms/step");
            if (FightSteps > 0)
            {
                Console.WriteLine($"  fight steps only: engine {_fightEngine / FightSteps:0.0000} ms, raw {_fightRaw / FightSteps:0.0000} ms, {_fightEngine / _fightRaw:0.000}x");
            }
        }

        /// <summary>
        /// Rounds the rank down without interpolating: of 50 ratios, 0.1 gives index 4 (from 4.9)
        /// and 0.9 gives index 44 (from 44.1).
        /// </summary>
        private double Pick(double q) => _ratios.Count == 0 ? 0 : _ratios[(int)(q * (_ratios.Count - 1))];

        /// <summary>
        /// Frees only the raw world. The wrapper stays in the scene's list, so the scene must not
        /// be stepped afterwards.
        /// </summary>
        public void Dispose() => _mirror.Dispose();
    }
}
