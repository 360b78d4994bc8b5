using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and queries. Solid colliders push; triggers only report.
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it;
/// without one it is static and follows its transform when the game moves it.
/// </summary>
/// <remarks>
/// Sizes are given in the object's local space and scaled by its world scale. A collider joins the
/// physics world when it becomes enabled and active and leaves it when it is disabled, deactivated
/// or removed.
/// </remarks>
public abstract class Collider : Behaviour
{
    // Below this a scaled dimension would make a degenerate shape (objects shrink to 0 as they vanish).
    private const float MinimumDimension = 1e-4f;
    private const float OffsetTolerance = 1e-5f;

    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector3 _center;

    [NonSerialized]
    internal PhysicsWorld? world;

    /// <summary>The body this collider's shape is attached to, or null while it is static or out of the world.</summary>
    [NonSerialized]
    internal Rigidbody? body;

    /// <summary>The collider's own static Jitter body, kept while the component lives so that re-enabling costs nothing.</summary>
    [NonSerialized]
    internal RigidBody? staticBody;

    /// <summary>The shape currently in the Jitter world: the primitive itself or the primitive placed off the body origin.</summary>
    [NonSerialized]
    internal RigidBodyShape? shape;

    [NonSerialized]
    internal long syncedPoseVersion = -1;

    [NonSerialized]
    internal bool queued;

    [NonSerialized]
    internal int staticSlot = -1;

    [NonSerialized]
    internal List<ContactPair>? contacts;

    /// <summary>The behaviours on this collider's object that hear contacts, kept between steps.</summary>
    internal ContactListeners listeners;

    [NonSerialized]
    private RigidBodyShape? _primitive;

    [NonSerialized]
    private ColliderOffsetShape? _offsetShape;

    [NonSerialized]
    private Vector3 _builtScale;

    [NonSerialized]
    private Vector3 _builtPrimitiveScale;

    [NonSerialized]
    private Vector3 _builtOffset;

    [NonSerialized]
    private Quaternion _builtRotation = Quaternion.Identity;

    [NonSerialized]
    private bool _geometryDirty = true;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;

            // Triggers carry no mass, so the body's inertia changes with the flag.
            if (body is not null)
            {
                world?.MarkMassDirty(body);
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            InvalidateGeometry();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => shape is null ? null : body;

    /// <summary>
    /// The world-space box around the shape at its transform's current pose, or an empty box at the
    /// object's position while the collider is out of the world.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsActiveAndEnabled || world is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            world.Flush();
            if (shape is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var host = body?.Transform ?? Transform;
            JQuaternion orientation = host.Rotation;
            JVector position = host.Position;
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    protected sealed override void OnEnable()
    {
        var scene = Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
        world = PhysicsWorld.Of(scene);
        world.AddCollider(this);
    }

    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    protected sealed override void OnDestroy() => world?.ForgetCollider(this);

    /// <summary>Builds the Jitter primitive for this collider at <paramref name="scale"/>, reusing <paramref name="previous"/> when it is of the right kind.</summary>
    private protected abstract RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous);

    /// <summary>Turns the primitive's own axis (Jitter capsules stand along y) into the collider's axis.</summary>
    private protected virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>
    /// Whether the primitive is built once at unit scale and scaled by its placement on the body,
    /// for shapes that are costly to rebuild; the others take the scale into their own sizes.
    /// </summary>
    private protected virtual bool ScalesByPlacement => false;

    /// <summary>Settings changed: rebuild the shape before the next step or query.</summary>
    private protected void InvalidateGeometry()
    {
        _geometryDirty = true;
        if (shape is not null && IsActiveAndEnabled)
        {
            world?.Queue(this);
        }
    }

    private protected static float Dimension(float value) => MathF.Max(MathF.Abs(value), MinimumDimension);

    private protected static Vector3 Dimensions(Vector3 value) =>
        new(Dimension(value.X), Dimension(value.Y), Dimension(value.Z));

    /// <summary>Whether the scale or the pose relative to <paramref name="host"/> moved away from what the shape was built for.</summary>
    internal bool NeedsRefit(Transform host)
    {
        if (_geometryDirty || _primitive is null)
        {
            return true;
        }

        var scale = Vector3.Abs(Transform.LossyScale);
        if (scale != _builtScale)
        {
            return true;
        }

        if (ReferenceEquals(host, Transform))
        {
            return false;
        }

        ComputeOffset(host, scale, out var offset, out var rotation);
        return Vector3.DistanceSquared(offset, _builtOffset) > OffsetTolerance * OffsetTolerance ||
               MathF.Abs(Quaternion.Dot(rotation, _builtRotation)) < 1f - OffsetTolerance;
    }

    /// <summary>Makes the Jitter shape for attaching to a body whose frame is <paramref name="host"/>. The old shape must be detached.</summary>
    internal RigidBodyShape PrepareShape(Transform host)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var primitiveScale = ScalesByPlacement ? Vector3.One : scale;
        if (_geometryDirty || _primitive is null || primitiveScale != _builtPrimitiveScale)
        {
            _primitive = BuildPrimitive(primitiveScale, _primitive);
            _builtPrimitiveScale = primitiveScale;
            _geometryDirty = false;
        }

        _builtScale = scale;
        ComputeOffset(host, scale, out var offset, out var rotation);
        _builtOffset = offset;
        _builtRotation = rotation;
        var placementScale = ScalesByPlacement ? Dimensions(scale) : Vector3.One;
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f && placementScale == Vector3.One)
        {
            shape = _primitive;
            return _primitive;
        }

        JVector translation = offset;
        JVector stretch = placementScale;
        var matrix = JMatrix.CreateFromQuaternion(rotation) * JMatrix.CreateScale(in stretch);
        if (_offsetShape is null || !ReferenceEquals(_offsetShape.OriginalShape, _primitive))
        {
            _offsetShape = new ColliderOffsetShape(this, _primitive, translation, matrix);
        }
        else
        {
            _offsetShape.Translation = translation;
            _offsetShape.Transformation = matrix;
        }

        shape = _offsetShape;
        return _offsetShape;
    }

    private void ComputeOffset(Transform host, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var local = _center * scale;
        if (ReferenceEquals(host, Transform))
        {
            offset = local;
            rotation = AxisRotation;
            return;
        }

        var own = Transform.Rotation;
        var inverseHost = Quaternion.Conjugate(host.Rotation);
        var worldCenter = Transform.Position + Vector3.Transform(local, own);
        offset = Vector3.Transform(worldCenter - host.Position, inverseHost);
        rotation = Quaternion.Normalize(inverseHost * own * AxisRotation);
    }
}
