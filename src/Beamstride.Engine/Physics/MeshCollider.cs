using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>
/// The convex hull of <see cref="Points"/> (local space, usually a mesh's vertices). Hollow or
/// concave meshes are treated as their hull; at least four points that enclose a volume are needed.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Local-space points whose hull is the shape. Call <see cref="SetPoints"/> after changing them while the collider is live.</summary>
    public Vector3[]? Points;

    [NonSerialized]
    private JVector[] _scaled = [];

    /// <summary>Replaces the points and rebuilds the shape before the next step or query.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        Points = points.ToArray();
        InvalidateGeometry();
    }

    private protected override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous)
    {
        var points = Points;
        if (points is null || points.Length < 4)
        {
            throw new InvalidOperationException($"Mesh collider '{Name}' needs at least four points that enclose a volume.");
        }

        if (_scaled.Length != points.Length)
        {
            _scaled = new JVector[points.Length];
        }

        var scaled = MemoryMarshal.Cast<JVector, Vector3>(_scaled.AsSpan());
        for (var i = 0; i < points.Length; i++)
        {
            scaled[i] = points[i] * scale;
        }

        // A point cloud keeps no link to the span it was built from, so the scratch array is reusable.
        return new ColliderPointCloudShape(this, _scaled);
    }
}
