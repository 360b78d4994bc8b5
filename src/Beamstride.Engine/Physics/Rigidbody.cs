using System.Numerics;
using Beamstride.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step and divided by the mass.</summary>
    Force,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse: the velocity changes at once by the argument divided by the mass.</summary>
    Impulse,

    /// <summary>The velocity changes at once by the argument, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Motion a body may not make, along or about the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts its object under the physics simulation: the colliders on the object and below it move
/// with it as one body. A dynamic body's pose is written to the transform after every step; a
/// kinematic body moves only by its velocity, <see cref="MovePosition"/> or the game setting its
/// transform, and pushes dynamic bodies without being pushed. Setting the transform of any body
/// between steps teleports it there before the next step.
/// </summary>
/// <remarks>The body's origin is its centre of mass; its inertia comes from its solid colliders.</remarks>
public sealed class Rigidbody : Behaviour
{
    [SerializeField]
    private float _mass = 1f;

    [SerializeField]
    private bool _useGravity = true;

    [SerializeField]
    private bool _isKinematic;

    [SerializeField]
    private RigidbodyConstraints _constraints;

    [SerializeField]
    private float _drag;

    [SerializeField]
    private float _angularDrag = 0.05f;

    [SerializeField]
    private float _friction = 0.2f;

    [SerializeField]
    private float _restitution;

    [NonSerialized]
    internal PhysicsWorld? world;

    [NonSerialized]
    internal RigidBody? body;

    [NonSerialized]
    internal readonly List<Collider> colliders = new();

    /// <summary>The behaviours on the body's object that hear its child colliders' contacts, kept between steps.</summary>
    internal ContactListeners listeners;

    [NonSerialized]
    internal int slot = -1;

    [NonSerialized]
    internal bool massDirty;

    [NonSerialized]
    internal long syncedPoseVersion = -1;

    [NonSerialized]
    internal Vector3 syncedPosition;

    [NonSerialized]
    internal Quaternion syncedRotation;

    [NonSerialized]
    internal Vector3 pendingAcceleration;

    [NonSerialized]
    internal Vector3 pendingTorque;

    [NonSerialized]
    internal Vector3 pendingAngularAcceleration;

    [NonSerialized]
    internal Vector3? moveTarget;

    [NonSerialized]
    internal Quaternion? rotateTarget;

    [NonSerialized]
    private Vector3 _velocity;

    [NonSerialized]
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            _mass = value;
            if (body is not null)
            {
                world?.MarkMassDirty(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            world?.Configure(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            world?.Configure(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            world?.Configure(this);
        }
    }

    /// <summary>Linear damping per second (0 for none); the velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            world?.Configure(this);
        }
    }

    /// <summary>Angular damping per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            world?.Configure(this);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            world?.Configure(this);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            world?.Configure(this);
        }
    }

    /// <summary>World velocity in units per second. Frozen axes read and stay 0 while the body is in the world.</summary>
    public Vector3 Velocity
    {
        get => body is null ? _velocity : (Vector3)body.Velocity;
        set
        {
            if (body is null)
            {
                _velocity = value;
            }
            else
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? _angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            if (body is null)
            {
                _angularVelocity = value;
            }
            else
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position: its transform's. Setting it teleports the body before the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's world rotation: its transform's. Setting it turns the body before the next step.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Whether the body currently takes part in the simulation.</summary>
    public bool IsInWorld => body is not null;

    /// <summary>Kinematic bodies take no forces, as they take no pushes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>
    /// A turning push about the body's centre. Torques and angular impulses go through the body's
    /// inertia, so they need the body to be in the world; out of it they are ignored.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                if (body is not null)
                {
                    JVector impulse = torque;
                    ref var data = ref body.Data;
                    AngularVelocity += (Vector3)JVector.Transform(in impulse, in data.InverseInertiaWorld);
                }

                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>
    /// A kinematic body travels to <paramref name="position"/> during the next step, pushing what is
    /// in the way; any other body is teleported there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && body is not null)
        {
            moveTarget = position;
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && body is not null)
        {
            rotateTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            Rotation = rotation;
        }
    }

    internal void KeepVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal (Vector3 Velocity, Vector3 AngularVelocity) StoredVelocities => (_velocity, _angularVelocity);

    protected override void OnEnable()
    {
        var scene = Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
        world = PhysicsWorld.Of(scene);
        world.AddBody(this);
    }

    protected override void OnDisable() => world?.RemoveBody(this);
}
