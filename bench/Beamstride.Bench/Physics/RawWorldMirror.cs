using System.Diagnostics;
using Beamstride.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Beamstride.Bench.Physics;

/// <summary>
/// A bare Jitter world kept a copy of the engine's: the same bodies with the same settings and
/// masses, the same shapes as plain Jitter shapes, and, taken just before each engine step, the
/// same poses and velocities. Stepping it after the engine's step does the work a game on raw
/// Jitter would do for the same frame.
/// </summary>
internal sealed class RawWorldMirror : IDisposable
{
    private readonly World _raw;
    private readonly Dictionary<RigidBody, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _gone = new();
    private long _capture;

    public RawWorldMirror(World engine)
    {
        _raw = new World
        {
            AllowDeactivation = false,
            SolveMode = engine.SolveMode,
            NarrowPhaseFilter = new RawContactFilter(),
            Gravity = engine.Gravity,
            SubstepCount = engine.SubstepCount,
            SolverIterations = engine.SolverIterations,
        };
    }

    /// <summary>Stopwatch ticks spent setting the copies' poses where the engine's differed, since the last <see cref="TakeTeleportTicks"/>.</summary>
    public long TeleportTicks { get; private set; }

    public long TakeTeleportTicks()
    {
        var ticks = TeleportTicks;
        TeleportTicks = 0;
        return ticks;
    }

    /// <summary>Bodies in the copy.</summary>
    public int BodyCount => _entries.Count;

    /// <summary>Bodies whose pose, after both steps, is further than a tenth of a millimetre from the engine's.</summary>
    public int Drifted { get; private set; }

    public void Dispose() => _raw.Dispose();

    /// <summary>Brings the copy up to the engine world's state; call it when the engine's step begins.</summary>
    public void Capture(World engine)
    {
        _capture++;
        foreach (var body in engine.RigidBodies)
        {
            if (ReferenceEquals(body, engine.NullBody))
            {
                continue;
            }

            if (!_entries.TryGetValue(body, out var entry))
            {
                entry = new Entry(_raw.CreateRigidBody());
                _entries.Add(body, entry);
            }

            entry.Seen = _capture;
            Copy(body, entry);
        }

        foreach (var (body, entry) in _entries)
        {
            if (entry.Seen != _capture)
            {
                _raw.Remove(entry.Raw);
                _gone.Add(body);
            }
        }

        foreach (var body in _gone)
        {
            _entries.Remove(body);
        }

        _gone.Clear();
    }

    public void Step(float deltaTime) => _raw.Step(deltaTime, multiThread: false);

    /// <summary>Counts the bodies whose copies ended the step somewhere else than the engine's.</summary>
    public void Compare()
    {
        var drifted = 0;
        foreach (var (body, entry) in _entries)
        {
            if ((body.Position - entry.Raw.Position).LengthSquared() > 1e-8f)
            {
                drifted++;
            }
        }

        Drifted = drifted;
    }

    private void Copy(RigidBody from, Entry entry)
    {
        var to = entry.Raw;
        if (!SameShapes(from, entry))
        {
            while (to.Shapes.Count > 0)
            {
                to.RemoveShape(to.Shapes[^1], MassInertiaUpdateMode.Preserve);
            }

            entry.Source.Clear();
            foreach (var shape in from.Shapes)
            {
                entry.Source.Add(shape);
                to.AddShape(RawShapes.Copy(shape), MassInertiaUpdateMode.Preserve);
            }

            entry.MassCopied = false;
        }

        if (to.MotionType != from.MotionType)
        {
            to.MotionType = from.MotionType;
            entry.MassCopied = false;
        }

        if (!entry.MassCopied || to.Mass != from.Mass || to.InverseInertia != from.InverseInertia)
        {
            var inverse = from.InverseInertia;
            var symmetric = new JSymmetricMatrix(inverse.M11, inverse.M12, inverse.M13, inverse.M22, inverse.M23, inverse.M33);
            to.SetMassInertia(in symmetric, from.Mass > 0f && float.IsFinite(from.Mass) ? 1f / from.Mass : 0f, true);
            to.Tag = from.Tag is Rigidbody { IsKinematic: false } ? RawContactFilter.Movable : null;
            entry.MassCopied = true;
        }

        if (to.AllowedMotion != from.AllowedMotion)
        {
            to.AllowedMotion = from.AllowedMotion;
        }

        if (to.AffectedByGravity != from.AffectedByGravity)
        {
            to.AffectedByGravity = from.AffectedByGravity;
        }

        if (to.Damping != from.Damping)
        {
            to.Damping = from.Damping;
        }

        if (to.Friction != from.Friction)
        {
            to.Friction = from.Friction;
        }

        if (to.Restitution != from.Restitution)
        {
            to.Restitution = from.Restitution;
        }

        // Only real differences are written: setting a pose drops the body's saved contacts, as a
        // teleport in the game does, and the copy should lose them exactly when the engine does.
        if (to.Position != from.Position || to.Orientation != from.Orientation)
        {
            // A game on raw Jitter pays for its teleports too: these are timed with its step.
            var start = Stopwatch.GetTimestamp();
            if (to.Position != from.Position)
            {
                to.Position = from.Position;
            }

            if (to.Orientation != from.Orientation)
            {
                to.Orientation = from.Orientation;
            }

            TeleportTicks += Stopwatch.GetTimestamp() - start;
        }

        if (to.Velocity != from.Velocity)
        {
            to.Velocity = from.Velocity;
        }

        if (to.AngularVelocity != from.AngularVelocity)
        {
            to.AngularVelocity = from.AngularVelocity;
        }
    }

    private static bool SameShapes(RigidBody from, Entry entry)
    {
        var shapes = from.Shapes;
        if (shapes.Count != entry.Source.Count)
        {
            return false;
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            if (!ReferenceEquals(shapes[i], entry.Source[i]))
            {
                return false;
            }
        }

        return true;
    }

    private sealed class Entry(RigidBody raw)
    {
        public readonly RigidBody Raw = raw;
        public readonly List<RigidBodyShape> Source = new();
        public long Seen;
        public bool MassCopied;
    }
}
