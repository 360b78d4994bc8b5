/*
 * Supplies a sphere shape for physics from a serialized radius and the object's scale; radius
 * changes invalidate the geometry.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Beamstride.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            InvalidateGeometry();
        }
    }

    private protected override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous)
    {
        // Radius 0.5 at scale (1, 3, 2) passes 1.5 to Dimension.
        var radius = Dimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        // An existing sphere is resized and returned as the same instance; null or another shape
        // type gets a new one.
        if (previous is ColliderSphereShape sphere)
        {
            sphere.Radius = radius;
            return sphere;
        }

        return new ColliderSphereShape(this, radius);
    }
}
