using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Slicing;

/// <summary>The two sides of a cut mesh; a side that got nothing is null.</summary>
public readonly record struct SliceResult(Mesh? Above, Mesh? Below)
{
    /// <summary>True when the plane went through the mesh, so both sides have geometry.</summary>
    public bool WasCut => Above is not null && Below is not null;
}

/// <summary>
/// Cuts a mesh by a plane into two closed pieces. Triangles that cross the plane are split, their
/// positions, normals, uvs and colours interpolated along the cut edges and their winding kept; each
/// side is then capped with a flat fill of the section (several outlines, holes and mildly concave
/// outlines included) whose faces point out of that piece.
/// </summary>
/// <remarks>
/// The plane is in the mesh's own space; "above" is where <c>n·p + d &gt; 0</c>. Caps take a planar
/// uv spread over the section (0..1 across it) and, when the mesh has vertex colours, the mean
/// colour of the rim they close, unless a cap colour is given. Vertices on the plane (within a
/// tolerance scaled to the mesh) belong to both sides, and degenerate triangles are dropped, so a
/// cut along existing edges gives clean pieces. Every call returns new meshes; when the plane misses,
/// the side holding everything gets a plain copy. Scratch buffers are kept per thread.
/// </remarks>
public static class MeshSlicer
{
    [ThreadStatic]
    private static Scratch? t_scratch;

    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> ("above" is where it points).</summary>
    public static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        var n = MathEx.NormalizedOrZero(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public static SliceResult Slice(Mesh mesh, Plane plane, Color? capColor = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var scratch = t_scratch ??= new Scratch();
        scratch.Above.Clear();
        scratch.Below.Clear();
        var source = SourceGeometry.Of(mesh);
        scratch.Worker.Cut(source, plane, scratch.Above, scratch.Below, capColor);
        var above = scratch.Above.IsEmpty ? null : scratch.Above.ToMesh(mesh.Name + " (above)", Vector3.Zero);
        var below = scratch.Below.IsEmpty ? null : scratch.Below.ToMesh(mesh.Name + " (below)", Vector3.Zero);
        return new SliceResult(above, below);
    }

    /// <summary>Like <see cref="Slice(Mesh, Plane, Color?)"/>; true when the mesh was cut in two.</summary>
    public static bool Slice(Mesh mesh, Plane plane, out Mesh? above, out Mesh? below, Color? capColor = null)
    {
        var result = Slice(mesh, plane, capColor);
        above = result.Above;
        below = result.Below;
        return result.WasCut;
    }

    private sealed class Scratch
    {
        public readonly SliceWorker Worker = new();
        public readonly MeshAccumulator Above = new();
        public readonly MeshAccumulator Below = new();
    }
}
