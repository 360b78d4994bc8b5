using System.Numerics;
using Beamstride.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>
/// The scene's physics: one Jitter2 world holding every enabled <see cref="Rigidbody"/> and
/// <see cref="Collider"/>, stepped in the scene's fixed steps (so never at time scale 0), with
/// contact callbacks after each step and ray and overlap queries in between.
/// </summary>
/// <remarks>
/// Each step: pending colliders join their bodies, transforms the game moved are pushed into the
/// world (teleports), queued forces and kinematic moves are applied, Jitter steps, dynamic poses
/// are written back to the transforms, and the contacts that began, continued or ended are
/// reported to every running behaviour on the objects of both colliders (and on each collider's
/// body object, when that is another object). A contact needs a body on at least one side.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>A layer mask that lets every layer through.</summary>
    public const int AllLayers = ~0;

    private readonly World _jitter;
    private readonly ContactTracker _contacts;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _queue = new();
    private readonly List<Rigidbody> _massDirty = new();
    private readonly List<Collider> _scratch = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly PairFilter _pairFilter;
    private float _stepDelta;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _stepDelta = scene.Clock.FixedDeltaTime;
        _contacts = new ContactTracker(scene);
        _pairFilter = new PairFilter(_ignoredLayers, _contacts);
        _jitter = new World
        {
            // Sleeping bodies stop being tested, which would silence the stay callbacks of resting
            // contacts; the game's bodies are few and nearly always moving anyway.
            AllowDeactivation = false,
            NarrowPhaseFilter = _contacts,
            BroadPhaseFilter = _pairFilter,

            // Jitter meets touching pairs in the order of its pair hash set, whose slots follow the
            // runtime's per-process random hash seed; its regular solver works through the contacts
            // in that order, so the same seed played out differently in another process. This one
            // solves them in an order of their own (by group of touching bodies, then by shape),
            // for a little more time per step than a world of our size notices.
            SolveMode = SolveMode.Deterministic,
        };
        InitialiseQueries();
    }

    /// <summary>The physics world of <paramref name="scene"/>, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));

    /// <summary>The physics world of the scene <paramref name="component"/> lives in.</summary>
    public static PhysicsWorld Of(Component component) =>
        Of(component.Scene ?? throw new InvalidOperationException($"'{component.Name}' is not in a scene."));

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The bodies in the order they joined, for a digest of the world's state.</summary>
    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Colliders in the world without a body of their own.</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Collider pairs touching as of the last step.</summary>
    public int ContactCount => _contacts.ActiveCount;

    /// <summary>The underlying Jitter world, for diagnostics and benchmarks. Do not add or change bodies behind the components' backs.</summary>
    internal World Jitter => _jitter;

    /// <summary>Frees Jitter's unmanaged buffers now rather than at finalisation; the world steps no more.</summary>
    public void Dispose() => _jitter.Dispose();

    /// <summary>Stops (or restarts) solid contacts between two layers. Triggers on those layers stop reporting to each other too.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        SetIgnored(layerA, layerB, ignore);
        SetIgnored(layerB, layerA, ignore);
        var any = false;
        foreach (var row in _ignoredLayers)
        {
            any |= row != 0;
        }

        _pairFilter.AnyIgnored = any;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_ignoredLayers[layerA & 31] & (1u << (layerB & 31))) != 0;

    private void SetIgnored(int row, int column, bool ignore)
    {
        var bit = 1u << (column & 31);
        _ignoredLayers[row & 31] = ignore ? _ignoredLayers[row & 31] | bit : _ignoredLayers[row & 31] & ~bit;
    }

    // ---- the step ----------------------------------------------------------------------------

    public void FixedStep(float deltaTime)
    {
        if (_jitter.IsDisposed)
        {
            return;
        }

        _stepDelta = deltaTime;
        SyncTransforms();
        ApplyPendingMotion(deltaTime);
        RecomputeMasses();

        StepCount++;
        _contacts.BeginStep(StepCount);
        _jitter.Step(deltaTime, multiThread: false);

        WriteBack();
        _contacts.Dispatch();
    }

    /// <summary>
    /// Brings the world up to date with the scene: colliders enabled since the last step join it,
    /// and transforms the game moved carry their bodies and static colliders along. Steps and
    /// queries do this themselves.
    /// </summary>
    public void SyncTransforms()
    {
        Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.PoseVersion != rb.syncedPoseVersion)
            {
                Teleport(rb);
            }

            var list = rb.colliders;
            for (var j = 0; j < list.Count; j++)
            {
                var c = list[j];
                var ct = c.Transform;
                if (ct.PoseVersion != c.syncedPoseVersion)
                {
                    c.syncedPoseVersion = ct.PoseVersion;

                    // A collider beside its body cannot have moved to another body; only one on a
                    // child may have been put under a nearer one.
                    if (!ReferenceEquals(ct, t) && !ReferenceEquals(FindBody(c), rb))
                    {
                        Queue(c);
                    }
                    else if (c.NeedsRefit(t))
                    {
                        Refit(c, rb.body!, t);
                        MarkMassDirty(rb);
                    }
                }
            }
        }

        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.PoseVersion == c.syncedPoseVersion)
            {
                continue;
            }

            c.syncedPoseVersion = t.PoseVersion;
            if (FindBody(c) is not null)
            {
                // Put under a body since the last step: it joins that body below.
                Queue(c);
                continue;
            }

            var sb = c.staticBody!;
            if (c.NeedsRefit(t))
            {
                Refit(c, sb, t);
            }

            JVector position = t.Position;
            JQuaternion rotation = t.Rotation;
            if (sb.Position != position)
            {
                sb.Position = position;
            }

            if (sb.Orientation != rotation)
            {
                sb.Orientation = rotation;
            }
        }

        Flush();
    }

    private static void Teleport(Rigidbody rb)
    {
        var t = rb.Transform;
        var jb = rb.body!;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position != rb.syncedPosition)
        {
            jb.Position = position;
            rb.syncedPosition = position;
        }

        if (rotation != rb.syncedRotation)
        {
            if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            {
                // Physics never turns this body, so its orientation is only the facing the game
                // gives it (characters turning to their target a little every frame). Jitter's
                // setter would treat each turn as a teleport: drop the body's saved contacts and
                // file it again in the broad phase, every step. Written straight into the body's
                // data it is a turn like one Jitter integrates itself, the contacts carried on.
                ref var data = ref jb.Data;
                data.Orientation = rotation;
            }
            else
            {
                jb.Orientation = rotation;
            }

            rb.syncedRotation = rotation;
        }

        rb.syncedPoseVersion = t.PoseVersion;
    }

    /// <summary>
    /// Folds queued forces into the velocities and turns kinematic moves into one step's velocity.
    /// Forces are not handed to Jitter because it would only apply them a step later.
    /// </summary>
    private void ApplyPendingMotion(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.body!;
            if (rb.IsKinematic)
            {
                if (rb.moveTarget is { } target)
                {
                    var gap = target - (Vector3)jb.Position;
                    jb.Velocity = gap / dt;
                }

                if (rb.rotateTarget is { } turn)
                {
                    jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, turn, dt);
                }

                continue;
            }

            if (rb.pendingAcceleration != Vector3.Zero)
            {
                jb.Velocity = (Vector3)jb.Velocity + (rb.pendingAcceleration * dt);
                rb.pendingAcceleration = Vector3.Zero;
            }

            if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero)
            {
                JVector torque = rb.pendingTorque;
                ref var data = ref jb.Data;
                var turn = (Vector3)JVector.Transform(in torque, in data.InverseInertiaWorld) + rb.pendingAngularAcceleration;
                jb.AngularVelocity = (Vector3)jb.AngularVelocity + (turn * dt);
                rb.pendingTorque = Vector3.Zero;
                rb.pendingAngularAcceleration = Vector3.Zero;
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sine = axis.Length();
        if (sine < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sine, delta.W);
        return axis / sine * (angle / dt);
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.body!;
            Vector3 position = jb.Position;
            Quaternion rotation = jb.Orientation;
            var moved = position != rb.syncedPosition;
            var turned = rotation != rb.syncedRotation;
            if (moved || turned)
            {
                // Only what changed is written: every write marks the object's whole rig stale,
                // and most bodies (the characters, rotation frozen) only ever slide.
                var t = rb.Transform;
                if (!turned)
                {
                    t.Position = position;
                }
                else if (t.Parent is null)
                {
                    t.SetLocalPositionAndRotation(position, rotation);
                }
                else if (!moved)
                {
                    t.Rotation = rotation;
                }
                else
                {
                    t.SetPositionAndRotation(position, rotation);
                }

                rb.syncedPosition = position;
                rb.syncedRotation = rotation;
                rb.syncedPoseVersion = t.PoseVersion;
                var list = rb.colliders;
                for (var j = 0; j < list.Count; j++)
                {
                    list[j].syncedPoseVersion = list[j].Transform.PoseVersion;
                }
            }

            if (rb.moveTarget is not null || rb.rotateTarget is not null)
            {
                // A kinematic move lasts one step; the body then rests where it was sent.
                if (rb.moveTarget is not null)
                {
                    jb.Velocity = JVector.Zero;
                }

                if (rb.rotateTarget is not null)
                {
                    jb.AngularVelocity = JVector.Zero;
                }

                rb.moveTarget = null;
                rb.rotateTarget = null;
            }
        }
    }

    // ---- membership --------------------------------------------------------------------------

    internal void Queue(Collider collider)
    {
        if (!collider.queued)
        {
            collider.queued = true;
            _queue.Add(collider);
        }
    }

    internal void AddCollider(Collider collider) => Queue(collider);

    internal void RemoveCollider(Collider collider)
    {
        Detach(collider);
        _contacts.EndPairsOf(collider);
    }

    /// <summary>The collider is gone for good: its own static body leaves Jitter too.</summary>
    internal void ForgetCollider(Collider collider)
    {
        Detach(collider);
        if (collider.staticBody is { } sb)
        {
            _jitter.Remove(sb);
            collider.staticBody = null;
        }
    }

    /// <summary>Places every collider that became enabled (or needs a new shape) since the last call.</summary>
    internal void Flush()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _queue.Count; i++)
        {
            var c = _queue[i];
            c.queued = false;
            if (c.IsActiveAndEnabled && ReferenceEquals(c.world, this))
            {
                Place(c);
            }
        }

        _queue.Clear();
    }

    private void Place(Collider c)
    {
        Detach(c);
        var rb = FindBody(c);
        if (rb is not null)
        {
            var shape = c.PrepareShape(rb.Transform);
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.body = rb;
            rb.colliders.Add(c);
            MarkMassDirty(rb);
        }
        else
        {
            var t = c.Transform;
            var sb = c.staticBody;
            if (sb is null)
            {
                sb = _jitter.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                sb.Tag = c;
                c.staticBody = sb;
            }

            sb.Position = t.Position;
            sb.Orientation = t.Rotation;
            sb.AddShape(c.PrepareShape(t), MassInertiaUpdateMode.Preserve);
            c.staticSlot = _statics.Count;
            _statics.Add(c);
        }

        c.syncedPoseVersion = c.Transform.PoseVersion;
    }

    /// <summary>Takes the collider's shape out of Jitter; contacts are left alone.</summary>
    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape is null)
        {
            return;
        }

        if (c.body is { } rb)
        {
            rb.body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            MarkMassDirty(rb);
            c.body = null;
        }
        else if (c.staticBody is { } sb)
        {
            sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            var last = _statics.Count - 1;
            var moved = _statics[last];
            _statics[c.staticSlot] = moved;
            moved.staticSlot = c.staticSlot;
            _statics.RemoveAt(last);
            c.staticSlot = -1;
        }

        c.shape = null;
    }

    /// <summary>Rebuilds a collider's shape on the same Jitter body after its scale, settings or placement changed.</summary>
    private static void Refit(Collider c, RigidBody jb, Transform host)
    {
        jb.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        jb.AddShape(c.PrepareShape(host), MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The nearest body in the world on the collider's object or above it.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.body is not null && ReferenceEquals(rb.world, this))
            {
                return rb;
            }
        }

        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body is not null)
        {
            return;
        }

        var t = rb.Transform;
        var jb = _jitter.CreateRigidBody();
        jb.Tag = rb;
        rb.body = jb;
        rb.syncedPosition = t.Position;
        rb.syncedRotation = t.Rotation;
        rb.syncedPoseVersion = t.PoseVersion;
        jb.Position = rb.syncedPosition;
        jb.Orientation = rb.syncedRotation;
        rb.slot = _bodies.Count;
        _bodies.Add(rb);
        Configure(rb);
        var (velocity, angular) = rb.StoredVelocities;
        jb.Velocity = velocity;
        jb.AngularVelocity = angular;

        // Colliders below that were static, or belonged to a body further up, now belong here.
        _scratch.Clear();
        rb.GameObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.IsActiveAndEnabled && ReferenceEquals(c.world, this))
            {
                Queue(c);
            }
        }

        _scratch.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb is null)
        {
            return;
        }

        rb.KeepVelocities(jb.Velocity, jb.AngularVelocity);
        for (var i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Detach(c);
            if (c.IsActiveAndEnabled)
            {
                // Still enabled: it becomes static, or joins a body further up.
                Queue(c);
            }
        }

        _jitter.Remove(jb);
        rb.body = null;
        rb.massDirty = false;
        rb.moveTarget = null;
        rb.rotateTarget = null;
        var last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        _bodies.RemoveAt(last);
        rb.slot = -1;
    }

    /// <summary>Applies a body's settings to its Jitter body.</summary>
    internal void Configure(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb is null)
        {
            return;
        }

        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
        jb.Friction = rb.Friction;
        jb.Restitution = rb.Restitution;
        if (rb.IsKinematic)
        {
            jb.AffectedByGravity = false;
            jb.Damping = (0f, 0f);
        }
        else
        {
            jb.AffectedByGravity = rb.UseGravity;
            jb.Damping = (StepDamping(rb.Drag), StepDamping(rb.AngularDrag));
        }

        MarkMassDirty(rb);
        RecomputeMasses();
    }

    private float StepDamping(float perSecond) => perSecond * _stepDelta / (1f + (perSecond * _stepDelta));

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (!rb.massDirty && rb.body is not null)
        {
            rb.massDirty = true;
            _massDirty.Add(rb);
        }
    }

    private void RecomputeMasses()
    {
        for (var i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            rb.massDirty = false;
            if (rb.body is { } jb)
            {
                SetMass(rb, jb);
            }
        }

        _massDirty.Clear();
    }

    private static void SetMass(Rigidbody rb, RigidBody jb)
    {
        if (rb.IsKinematic)
        {
            // Infinitely heavy but still "dynamic" to Jitter, so that it meets static and other
            // kinematic colliders in the broad phase (triggers need that) and is never pushed.
            var none = JSymmetricMatrix.Zero;
            jb.SetMassInertia(in none, 0f, true);
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in rb.colliders)
        {
            if (c.IsTrigger || c.shape is null)
            {
                continue;
            }

            c.shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        inertia = volume > 1e-9f ? inertia * (rb.Mass / volume) : JSymmetricMatrix.Identity * rb.Mass;
        try
        {
            jb.SetMassInertia(in inertia, rb.Mass, false);
        }
        catch (ArgumentException)
        {
            // A sliver of a shape can give an inertia too thin to invert; a solid lump will do.
            var lump = JSymmetricMatrix.Identity * rb.Mass;
            jb.SetMassInertia(in lump, rb.Mass, false);
        }
    }
}
