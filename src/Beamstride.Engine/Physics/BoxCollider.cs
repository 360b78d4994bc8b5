/*
 * Supplies the base collider with a Jitter box; a new size only invalidates the geometry, and
 * PrepareShape later calls BuildPrimitive to apply it.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Beamstride.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            InvalidateGeometry();
        }
    }

    private protected override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous)
    {
        // Dimensions makes each edge positive and at least 1e-4, so a zero size still builds.
        var size = Dimensions(_size * scale);
        if (previous is ColliderBoxShape box)
        {
            box.Size = size;
            return box;
        }

        return new ColliderBoxShape(this, size);
    }
}
