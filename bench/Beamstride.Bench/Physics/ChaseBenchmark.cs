/*
 * Measures what the engine layer costs over bare Jitter2. For each crowd size RunSize builds a
 * RawChase and an EngineChase from the same start positions, steps both untimed, then times them
 * in alternating blocks and prints one row. Both sides steer through Target and ChaseVelocity and
 * share the constants, so a change to the task reaches both. Settings made only in one constructor
 * must be matched by hand in the other, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EngineScene = Beamstride.Engine.Core.Scene;

namespace Beamstride.Bench.Physics;

/// <summary>
/// Capsules that chase a moving point every physics step, as enemies chase the player: once
/// through the engine (components, transform sync, contact dispatch to a listener on every
/// capsule, the whole scene frame) and once on a bare Jitter2 world with the same bodies, shapes
/// and settings, stepped side by side in the same process. Reports ms per step for both, their
/// ratio, and managed bytes allocated per step after warm-up.
/// </summary>
public sealed class ChaseBenchmark : IBenchmark
{
    /// <summary>
    /// Used for the raw step, the engine frame, the target's pace and the raw damping alike, so
    /// changing it changes the chase as well as the step.
    /// </summary>
    private const float StepSeconds = 0.02f;
    private const float Speed = 3f;
    private const float Radius = 0.4f;
    private const float Height = 1.8f;

    public string Name => "physics";

    public string Description => "50 / 200 / 1000 capsules chasing a point: engine layer vs raw Jitter2, ms and bytes per step [steps] [warm-up steps]";

    public void Run(string[] args)
    {
        var sizes = new[] { 50, 200, 1000 };
        // An argument that is missing or not a number falls back to the default without a message.
        var steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1000;
        var warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 2000;
        Console.WriteLine($"{steps} measured steps per size after {warmup} warm-up steps, raw and engine in alternating blocks of 50");
        Console.WriteLine($"{"capsules",8} {"raw ms",9} {"engine ms",10} {"ratio",6} {"raw B/step",11} {"engine B/step",14} {"contacts",9} {"mean gap raw/engine",20}");
        foreach (var count in sizes)
        {
            RunSize(count, steps, warmup);
        }
    }

    private static void RunSize(int count, int steps, int warmup)
    {
        var starts = StartPositions(count);
        var raw = new RawChase(starts);
        var engine = new EngineChase(starts);

        // Long enough for the capsules to crowd round the point, so that contact pools (Jitter's
        // and ours) have grown to the size the crowd needs before bytes are counted.
        for (var i = 0; i < warmup; i++)
        {
            raw.Step();
            engine.Step();
        }

        const int block = 50;
        double rawMs = 0, engineMs = 0;
        long rawBytes = 0, engineBytes = 0;
        var watch = new Stopwatch();
        // Alternating blocks spread slow drifts of the machine, such as its clock speed, over both
        // sides. Whole blocks are run, so the count of steps is rounded up.
        for (var done = 0; done < steps; done += block)
        {
            // The counter sees this thread's allocations only. It is read outside the timed span,
            // before the watch restarts and after its time is taken.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < block; i++)
            {
                raw.Step();
            }

            rawMs += watch.Elapsed.TotalMilliseconds;
            rawBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < block; i++)
            {
                engine.Step();
            }

            engineMs += watch.Elapsed.TotalMilliseconds;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The steps really run, which the averages must divide by: 120 asked for gives (120 + 49)
        // / 50 = 3 blocks, 150 steps. At least one step must be asked for.
        var measured = (steps + block - 1) / block * block;
        // A ratio above 1 means the engine side is slower. Contacts is the count after the last
        // step, not an average, and the two gaps should be close if both crowds behaved alike.
        Console.WriteLine(
            $"{count,8} {rawMs / measured,9:0.000} {engineMs / measured,10:0.000} {engineMs / rawMs,6:0.00} " +
            $"{(double)rawBytes / measured,11:0.0} {(double)engineBytes / measured,14:0.0} {engine.Contacts,9} " +
            $"{raw.MeanGap(),9:0.00} / {engine.MeanGap(),-9:0.00}");
        // Released before the next size is built, so that its figures are not taken beside these
        // worlds.
        raw.Dispose();
        engine.Dispose();
    }

    /// <summary>A seeded scatter on a ring around the origin, the same for both worlds.</summary>
    private static Vector3[] StartPositions(int count)
    {
        // The fixed seed and two draws per capsule make a smaller crowd's positions the first ones
        // of a larger crowd.
        var random = new Random(12345);
        var starts = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // From 6 up to 36 units from the origin, around the target's circle of radius 8.
            var distance = 6f + (random.NextSingle() * 30f);
            // Half the height puts the centre at 0.9, so the capsule's foot just meets the
            // ground's top at 0.
            starts[i] = new Vector3(MathF.Cos(angle) * distance, Height / 2f, MathF.Sin(angle) * distance);
        }

        return starts;
    }

    /// <summary>The point the capsules chase: walking a circle, as the player walks the path.</summary>
    private static Vector3 Target(long step)
    {
        // 0.005 radians a step, a full circle in about 1257 steps. On a radius of 8 that is 2
        // units a second, slower than Speed, so the capsules can catch up and crowd.
        var t = step * StepSeconds * 0.25f;
        return new Vector3(MathF.Cos(t) * 8f, 0f, MathF.Sin(t) * 8f);
    }

    /// <summary>
    /// Scales the horizontal offset to length Speed: an offset of (3, 0, 4) has length 5 and gives
    /// (1.8, 0, 2.4). Within 0.0001 of the target it returns zero, which avoids dividing by a
    /// length of zero. Y is zero in both cases, so setting this velocity also clears any vertical
    /// speed.
    /// </summary>
    private static Vector3 ChaseVelocity(Vector3 position, Vector3 target)
    {
        var to = target - position;
        to.Y = 0f;
        var length = to.Length();
        return length < 1e-4f ? Vector3.Zero : to * (Speed / length);
    }

    private sealed class RawChase : IDisposable
    {
        private readonly World _world;
        private readonly RigidBody[] _bodies;
        /// <summary>
        /// Raised before aiming, so the first step chases Target(1), as Chaser does with StepCount
        /// + 1.
        /// </summary>
        private long _step;

        public RawChase(Vector3[] starts)
        {
            // The settings the engine layer gives its world and bodies.
            _world = new World { AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
            var ground = _world.CreateRigidBody();
            // One unit thick and centred at -0.5, so its top lies at 0, as with the engine side's
            // ground.
            ground.AddShape(new BoxShape(200f, 1f, 200f));
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(0f, -0.5f, 0f);

            _bodies = new RigidBody[starts.Length];
            for (var i = 0; i < starts.Length; i++)
            {
                var body = _world.CreateRigidBody();
                // Jitter's capsule takes the length of the straight part without the round ends:
                // 1.8 - 0.8 = 1.
                body.AddShape(new CapsuleShape(Radius, Height - (2f * Radius)));
                body.Position = starts[i];
                // Must follow AddShape, which works out a mass from the shape and would replace
                // this one.
                body.SetMassInertia(1f);
                // Free to move and to turn about Y only, which keeps the capsule upright; the
                // engine side does this by freezing rotation about X and Z.
                body.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
                // No linear damping; the angular part is the fraction of spin lost per step, 0.001
                // / 1.001 or about 0.000999. It is worked out from StepSeconds because Jitter
                // applies it once per step.
                body.Damping = (0f, 0.05f * StepSeconds / (1f + (0.05f * StepSeconds)));
                _bodies[i] = body;
            }
        }

        public void Step()
        {
            _step++;
            var target = Target(_step);
            foreach (var body in _bodies)
            {
                body.Velocity = ChaseVelocity(body.Position, target);
            }

            // Kept on the calling thread, the only one whose allocations RunSize counts.
            _world.Step(StepSeconds, multiThread: false);
        }

        /// <summary>
        /// Mean horizontal distance to the point aimed at in the last step; heights are dropped
        /// because the target lies at Y 0.
        /// </summary>
        public float MeanGap()
        {
            var target = Target(_step);
            var sum = 0f;
            foreach (var body in _bodies)
            {
                sum += Vector3.Distance(body.Position with { Y = 0f }, target);
            }

            return sum / _bodies.Length;
        }

        public void Dispose() => _world.Dispose();
    }

    private sealed class EngineChase : IDisposable
    {
        private readonly EngineScene _scene;
        private readonly Chaser[] _chasers;

        public EngineChase(Vector3[] starts)
        {
            _scene = new EngineScene();
            var ground = new GameObject("Ground", _scene);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

            _chasers = new Chaser[starts.Length];
            for (var i = 0; i < starts.Length; i++)
            {
                var enemy = new GameObject("Enemy", _scene) { Tag = "Enemy" };
                enemy.Transform.Position = starts[i];
                var body = enemy.AddComponent<Rigidbody>();
                body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                var capsule = enemy.AddComponent<CapsuleCollider>();
                capsule.Radius = Radius;
                capsule.Height = Height;
                _chasers[i] = enemy.AddComponent<Chaser>();
                // Set before the scene starts, since FixedUpdate uses body without a null check.
                _chasers[i].body = body;
            }

            _scene.Start();
        }

        public int Contacts => PhysicsWorld.Of(_scene).ContactCount;

        public void Step() => _scene.Step(StepSeconds);

        public float MeanGap()
        {
            // The world's own step count stands in for RawChase's counter, so both gaps are
            // measured to the same point after equally many steps.
            var target = Target(PhysicsWorld.Of(_scene).StepCount);
            var sum = 0f;
            foreach (var chaser in _chasers)
            {
                sum += Vector3.Distance(chaser.Transform.Position with { Y = 0f }, target);
            }

            return sum / _chasers.Length;
        }

        public void Dispose() => PhysicsWorld.Of(_scene).Dispose();
    }

    /// <summary>Sets its body's velocity towards the point every step and listens to its contacts, as an enemy does.</summary>
    private sealed class Chaser : Behaviour
    {
        public Rigidbody body = null!;
        public int touches;
        private PhysicsWorld? _world;

        /// <summary>
        /// Looked up once and kept; FixedUpdate relies on Start having run first.
        /// </summary>
        protected override void Start() => _world = PhysicsWorld.Of(this);

        /// <summary>
        /// StepCount holds the steps already finished, so the one about to run is one higher: the
        /// first aims at Target(1).
        /// </summary>
        protected override void FixedUpdate() =>
            body.Velocity = ChaseVelocity(Transform.Position, Target(_world!.StepCount + 1));

        protected override void OnCollisionStay(Collision collision)
        {
            // EngineChase tags the capsules but not the ground, so standing on the ground is not
            // counted.
            if (collision.GameObject.CompareTag("Enemy"))
            {
                touches++;
            }
        }
    }
}
