using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>
/// A convex shape: the hull of <see cref="Points"/> when they are set, else of <see cref="Mesh"/>'s
/// vertices, else of the vertices of the object's <see cref="MeshFilter"/> mesh. Concave meshes are
/// treated as their hull. After editing the points or the mesh in place, call <see cref="Rebuild"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    // A point cloud costs a pass over its points per support query; big meshes are boiled down to
    // points sampled on their hull, which Jitter suggests keeping to a few dozen.
    private const int MostPointsKept = 64;

    /// <summary>Local-space points whose hull is the shape; null to take a mesh's vertices.</summary>
    public Vector3[]? Points;

    [SerializeField]
    private Mesh? _mesh;

    /// <summary>The mesh whose vertices make the hull when <see cref="Points"/> is not set. Shared, not copied, by clones.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            InvalidateGeometry();
        }
    }

    /// <summary>Replaces the points and rebuilds the shape before the next step or query.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        Points = points.ToArray();
        InvalidateGeometry();
    }

    /// <summary>Takes up the current points or mesh vertices before the next step or query.</summary>
    public void Rebuild() => InvalidateGeometry();

    // The hull is built once in local space; scale goes into the shape's placement, so objects that
    // grow or shrink every frame do not rebuild it.
    private protected override bool ScalesByPlacement => true;

    private protected override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous)
    {
        var points = Points ?? _mesh?.Vertices ?? GetComponent<MeshFilter>()?.Mesh?.Vertices;
        if (points is null || points.Length < 4)
        {
            throw new InvalidOperationException($"Mesh collider '{Name}' needs at least four points that enclose a volume.");
        }

        var local = MemoryMarshal.Cast<Vector3, JVector>(points.AsSpan());
        if (points.Length <= MostPointsKept)
        {
            return new ColliderPointCloudShape(this, local);
        }

        var sampled = ShapeHelper.SampleHull(local, 3);
        return new ColliderPointCloudShape(this, CollectionsMarshal.AsSpan(sampled));
    }
}
