/*
 * Measures the mean time and managed allocation of a frame in a small synthetic level. Run lays
 * out the ground, player, orbiters, coins and enemies, starts the scene, steps it through a
 * warm-up and then times the remaining frames. The private behaviours supply the load as the scene
 * steps: PathWalker moves the player and issues the queries, Spinner and Pulse keep triggers
 * moving and resizing, and Chaser steers enemies by the player's transform. Run reads the walker's
 * counters at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using EngineScene = Beamstride.Engine.Core.Scene;

namespace Beamstride.Bench.Physics;

/// <summary>
/// The physics paths a level run leans on besides the chase: a player body placed on its path
/// every frame with orbiting trigger children, coins as static triggers, a shrinking collider,
/// enemies chasing and touching the player, and per frame four laser rays and a blast overlap.
/// 60 Hz frames over 50 Hz steps. Reports ms and managed bytes per frame after warm-up.
/// </summary>
public sealed class PlayerSceneBenchmark : IBenchmark
{
    public string Name => "physics-play";

    public string Description => "player placed every frame, orbiting triggers, coins, 200 chasers, rays and overlaps: ms and bytes per frame";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var scene = new EngineScene();
        var ground = new GameObject("Ground", scene);
        // The box is 1 thick, so centring it at -0.5 puts its top face at y = 0, the height
        // PathWalker keeps the player at.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        var player = new GameObject("Player", scene) { Tag = "Player" };
        player.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var body = player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 1, 0);
        var walker = player.AddComponent<PathWalker>();
        var ring = new GameObject("Orbit", scene);
        // The ring sits at the player's origin and the orbiters hang from the ring, so they follow
        // the player's path and turn with the spin.
        ring.Transform.SetParent(player.Transform, false);
        ring.AddComponent<Spinner>();
        for (var i = 0; i < 4; i++)
        {
            var orbiter = new GameObject("Orbiter", scene) { Tag = "Orbiter" };
            orbiter.Transform.SetParent(ring.Transform, false);
            // Quarter turns: the first orbiter sits at (2, 1, 0), the second at (0, 1, 2), and so
            // on round the ring.
            var angle = i * MathF.PI / 2f;
            orbiter.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 2f, 1f, MathF.Sin(angle) * 2f);
            var sphere = orbiter.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
        }

        for (var i = 0; i < 200; i++)
        {
            var coin = new GameObject("Coin", scene) { Tag = "Coin" };
            // 200 coins at 0.1 radians apart go round the circle a little over three times, so the
            // laps interleave.
            coin.Transform.Position = new Vector3(MathF.Cos(i * 0.1f) * 20f, 0.5f, MathF.Sin(i * 0.1f) * 20f);
            var trigger = coin.AddComponent<SphereCollider>();
            trigger.Radius = 0.3f;
            trigger.IsTrigger = true;
            coin.AddComponent<Pulse>();
        }

        // A fixed seed gives the same enemy layout on each run, which keeps results comparable.
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var enemy = new GameObject("Enemy", scene) { Tag = "Enemy" };
            // Spreads enemies from -30 to 30 on both axes; 0.9 is half the capsule height, so they
            // start standing on the ground.
            enemy.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 60f, 0.9f, (random.NextSingle() - 0.5f) * 60f);
            var rb = enemy.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Set before scene.Start because Chaser reads its target without a null check.
            enemy.AddComponent<Chaser>().target = player.Transform;
        }

        scene.Start();
        // About 33 simulated seconds, more than one full lap of the player's path.
        for (var i = 0; i < 2000; i++)
        {
            scene.Step(1f / 60f);
        }

        // Counts allocations of this thread only; anything allocated on another thread would not
        // show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Fixed steps of 1/50 s do not line up with these frames: six frames last 0.1 s and
            // hold five steps, so some frames run no physics step.
            scene.Step(1f / 60f);
        }

        watch.Stop();
        // Read before the report is formatted, so its strings stay out of the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var world = PhysicsWorld.Of(scene);
        // Ray hits and overlaps include the warm-up, whereas contacts is the count at the end of
        // the last frame.
        Console.WriteLine($"{frames} frames after 2000 warm-up: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, " +
                          $"{(double)bytes / frames:0.0} bytes/frame; {world.ContactCount} contacts, {walker.hits} ray hits, " +
                          $"{walker.overlaps} overlaps, {scene.ExceptionCount} exceptions");
        world.Dispose();
    }

    /// <summary>Places the player on a circular path every frame and fires its lasers and a blast query.</summary>
    private sealed class PathWalker : Behaviour
    {
        /// <summary>
        /// Both buffers are reused by every query, so the walker creates no result arrays per
        /// frame.
        /// </summary>
        private readonly RaycastHit[] _hits = new RaycastHit[16];
        private readonly Collider[] _blast = new Collider[10];
        public long hits;
        public long overlaps;
        private float _distance;

        protected override void Update()
        {
            _distance += 4f * Time.DeltaTime;
            // Arc length over radius gives the angle: a lap is about 94.2 units, or 23.6 s at 4
            // units a second.
            var angle = _distance / 15f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 15f, 0f, MathF.Sin(angle) * 15f);
            var world = PhysicsWorld.Of(this);
            var eye = Transform.Position + new Vector3(0, 1.5f, 0);
            for (var i = 0; i < 4; i++)
            {
                // The four rays stand one radian apart and sweep three times as fast as the player
                // circles. The slight tilt drops them about 0.9 over their 9 units, from 1.5 to
                // 0.6, so they end above the ground.
                var aim = new Vector3(MathF.Cos(angle * 3f + i), -0.1f, MathF.Sin(angle * 3f + i));
                hits += world.Raycast(eye, aim, 9f, _hits);
            }

            overlaps += world.OverlapSphere(Transform.Position, 3f, _blast);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Coin"))
            {
                // Nothing here turns a coin back on, so the number of active coins can only fall
                // during a run.
                other.GameObject.SetActive(false);
            }
        }
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by DeltaTime keeps the spin rate the same whatever the frame length.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 180f * Time.DeltaTime, 0));
    }

    /// <summary>A coin breathing in size, as collected coins shrink: its trigger follows the scale.</summary>
    private sealed class Pulse : Behaviour
    {
        /// <summary>
        /// The scale runs between 0.8 and 1.2, taking a coin's 0.3 radius from 0.24 to 0.36. All
        /// coins share the same phase, so active ones change size together.
        /// </summary>
        protected override void Update() =>
            Transform.LocalScale = new Vector3(1f + (0.2f * MathF.Sin(Time.Time * 4f)));
    }

    private sealed class Chaser : Behaviour
    {
        public Transform target = null!;
        private Rigidbody _body = null!;
        public int touches;

        /// <summary>
        /// Needs a Rigidbody on the same object; Run adds it before this behaviour.
        /// </summary>
        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var to = target.Position - Transform.Position;
            to.Y = 0f;
            var length = to.Length();
            // Scales the flat offset to a speed of 3: (6, 0, 8) has length 10 and becomes (1.8, 0,
            // 2.4). The threshold avoids dividing by a length near zero. Y is zero as well, so any
            // vertical speed is dropped at each fixed step.
            _body.Velocity = length < 1e-3f ? Vector3.Zero : to * (3f / length);
        }

        protected override void OnCollisionStay(Collision collision)
        {
            if (collision.GameObject.CompareTag("Player"))
            {
                touches++;
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Orbiter"))
            {
                // Pushes the enemy away from the orbiter; normalising makes the push the same
                // strength at any distance, and VelocityChange leaves mass out of it.
                _body.AddForce(Vector3.Normalize(Transform.Position - other.Transform.Position) * 5f, ForceMode.VelocityChange);
            }
        }
    }
}
