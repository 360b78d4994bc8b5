using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Slicing;

/// <summary>Which sides of the plane received geometry from one cut.</summary>
[Flags]
internal enum SliceSides
{
    None = 0,
    Above = 1,
    Below = 2,
    Both = Above | Below,
}

/// <summary>
/// Cuts triangle geometry by a plane and appends the two sides, capped, to two accumulators.
/// Holds every scratch buffer between cuts; one per scene (and one per thread for the static API).
/// </summary>
/// <remarks>
/// Vertices within a small tolerance of the plane count as on it: they belong to both sides, and
/// a triangle is only split where one corner is clearly above and another clearly below. A triangle
/// lying in the plane goes to the side whose face it is (one facing up is the top of what is below).
/// </remarks>
internal sealed class SliceWorker
{
    private const int Unmapped = -1;

    private readonly Dictionary<long, int> _cutOfEdge = new();
    private readonly List<CutPoint> _cuts = new();
    private readonly List<CutEdge> _rimAbove = new();
    private readonly List<CutEdge> _rimBelow = new();
    private readonly PointWelder _welder = new();
    private readonly CapBuilder _caps = new();
    private float[] _side = [];
    private int[] _mapAbove = [];
    private int[] _mapBelow = [];
    private int[] _weldOfVertex = [];

    private Vector3 _normal;
    private float _distance;
    private float _tolerance;

    /// <summary>
    /// Cuts <paramref name="source"/> by the plane (points p with n·p + d above 0 are above).
    /// A side that gets nothing is left untouched; when every vertex is on one side the whole of the
    /// geometry is copied there, uncapped.
    /// </summary>
    public SliceSides Cut(in SourceGeometry source, Plane plane, MeshAccumulator above, MeshAccumulator below, Color? capColor)
    {
        var positions = source.Positions;
        if (positions.Length == 0 || source.Triangles.Length < 3)
        {
            return SliceSides.None;
        }

        var length = plane.Normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            throw new ArgumentException("The cutting plane needs a non-zero normal.", nameof(plane));
        }

        _normal = plane.Normal / length;
        _distance = plane.D / length;
        _tolerance = ToleranceFor(positions);
        Grow(ref _side, positions.Length);

        var anyAbove = false;
        var anyBelow = false;
        for (var i = 0; i < positions.Length; i++)
        {
            var s = Vector3.Dot(_normal, positions[i]) + _distance;
            if (MathF.Abs(s) <= _tolerance)
            {
                s = 0f;
            }

            _side[i] = s;
            anyAbove |= s > 0f;
            anyBelow |= s < 0f;
        }

        if (!anyBelow || !anyAbove)
        {
            // Nothing to cut. A mesh lying flat in the plane goes where it faces, like a face in the plane would.
            var toAbove = anyAbove || (!anyBelow && FacesDown(source));
            CopyWhole(source, toAbove ? above : below);
            return toAbove ? SliceSides.Above : SliceSides.Below;
        }

        Prepare(positions.Length);
        var triangles = source.Triangles;
        Span<int> corners = stackalloc int[3];
        Span<int> polygon = stackalloc int[4];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if ((uint)i0 >= (uint)positions.Length || (uint)i1 >= (uint)positions.Length || (uint)i2 >= (uint)positions.Length)
            {
                continue;
            }

            var face = Vector3.Cross(positions[i1] - positions[i0], positions[i2] - positions[i0]);
            if (face.LengthSquared() <= _tolerance * _tolerance * _tolerance * _tolerance)
            {
                continue;
            }

            float s0 = _side[i0], s1 = _side[i1], s2 = _side[i2];
            corners[0] = i0;
            corners[1] = i1;
            corners[2] = i2;
            if (s0 == 0f && s1 == 0f && s2 == 0f)
            {
                var up = Vector3.Dot(face, _normal) > 0f;
                Emit(source, corners, up ? below : above, !up);
                continue;
            }

            var min = MathF.Min(s0, MathF.Min(s1, s2));
            var max = MathF.Max(s0, MathF.Max(s1, s2));
            if (min >= 0f)
            {
                Emit(source, corners, above, true);
            }
            else if (max <= 0f)
            {
                Emit(source, corners, below, false);
            }
            else
            {
                Emit(source, polygon[..Clip(source, corners, polygon, true)], above, true);
                Emit(source, polygon[..Clip(source, corners, polygon, false)], below, false);
            }
        }

        _caps.Build(_rimAbove, _welder, -_normal, above, capColor, _tolerance);
        _caps.Build(_rimBelow, _welder, _normal, below, capColor, _tolerance);
        return SliceSides.Both;
    }

    /// <summary>A tolerance that scales with the geometry, so large and small meshes cut alike.</summary>
    private static float ToleranceFor(ReadOnlySpan<Vector3> positions)
    {
        var min = positions[0];
        var max = min;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var extent = max - min;
        var size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        return MathF.Max(size * 1e-5f, 1e-7f);
    }

    private bool FacesDown(in SourceGeometry source)
    {
        var sum = Vector3.Zero;
        var p = source.Positions;
        var tris = source.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] < (uint)p.Length && (uint)tris[t + 1] < (uint)p.Length && (uint)tris[t + 2] < (uint)p.Length)
            {
                sum += Vector3.Cross(p[tris[t + 1]] - p[tris[t]], p[tris[t + 2]] - p[tris[t]]);
            }
        }

        return Vector3.Dot(sum, _normal) < 0f;
    }

    private void Prepare(int vertexCount)
    {
        Grow(ref _mapAbove, vertexCount);
        Grow(ref _mapBelow, vertexCount);
        Grow(ref _weldOfVertex, vertexCount);
        Array.Fill(_mapAbove, Unmapped, 0, vertexCount);
        Array.Fill(_mapBelow, Unmapped, 0, vertexCount);
        Array.Fill(_weldOfVertex, Unmapped, 0, vertexCount);
        _cutOfEdge.Clear();
        _cuts.Clear();
        _rimAbove.Clear();
        _rimBelow.Clear();
        _welder.Reset(_tolerance * 4f);
    }

    /// <summary>
    /// The part of a triangle on one side, as corner codes: a vertex index, or the bitwise
    /// complement of a cut point's slot. Clipping a triangle by a plane leaves a convex polygon of
    /// three or four corners in the triangle's own winding.
    /// </summary>
    private int Clip(in SourceGeometry source, ReadOnlySpan<int> corners, Span<int> polygon, bool keepAbove)
    {
        var count = 0;
        for (var k = 0; k < 3; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 3];
            float sa = _side[a], sb = _side[b];
            if (keepAbove ? sa >= 0f : sa <= 0f)
            {
                polygon[count++] = a;
            }

            if ((sa > 0f && sb < 0f) || (sa < 0f && sb > 0f))
            {
                polygon[count++] = ~CutOf(source, a, b);
            }
        }

        return count;
    }

    /// <summary>The cut point on the edge between two vertices on opposite sides, made once and shared by both faces of the edge.</summary>
    private int CutOf(in SourceGeometry source, int a, int b)
    {
        // The same edge seen from either face must give the very same point.
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_cutOfEdge, ((long)lo << 32) | (uint)hi, out var existed);
        if (existed)
        {
            return slot;
        }

        var t = _side[lo] / (_side[lo] - _side[hi]);
        var p = Vector3.Lerp(source.Positions[lo], source.Positions[hi], t);
        p -= _normal * (Vector3.Dot(_normal, p) + _distance);
        var normal = source.HasNormals ? MathEx.NormalizedOrZero(Vector3.Lerp(source.Normals[lo], source.Normals[hi], t)) : Vector3.Zero;
        var uv = source.HasUvs ? Vector2.Lerp(source.Uvs[lo], source.Uvs[hi], t) : Vector2.Zero;
        Color? color = source.HasColors ? Color.LerpUnclamped(source.Colors[lo], source.Colors[hi], t) : null;
        slot = _cuts.Count;
        _cuts.Add(new CutPoint(p, normal, uv, color, _welder.Weld(p, color)));
        return slot;
    }

    /// <summary>Appends a convex polygon (fanned into triangles) to one side, and records its edges that lie in the plane.</summary>
    private void Emit(in SourceGeometry source, ReadOnlySpan<int> polygon, MeshAccumulator output, bool above)
    {
        if (polygon.Length < 3)
        {
            return;
        }

        var first = VertexOn(source, polygon[0], output, above);
        var previous = VertexOn(source, polygon[1], output, above);
        for (var k = 2; k < polygon.Length; k++)
        {
            var current = VertexOn(source, polygon[k], output, above);
            if (Vector3.Cross(output.Positions[previous] - output.Positions[first], output.Positions[current] - output.Positions[first]).LengthSquared() > 0f)
            {
                output.AddTriangle(first, previous, current);
            }

            previous = current;
        }

        var rim = above ? _rimAbove : _rimBelow;
        for (var k = 0; k < polygon.Length; k++)
        {
            var a = polygon[k];
            var b = polygon[(k + 1) % polygon.Length];
            if (OnPlane(a) && OnPlane(b))
            {
                rim.Add(new CutEdge(WeldOf(source, a), WeldOf(source, b)));
            }
        }
    }

    private bool OnPlane(int corner) => corner < 0 || _side[corner] == 0f;

    private int WeldOf(in SourceGeometry source, int corner)
    {
        if (corner < 0)
        {
            return _cuts[~corner].Weld;
        }

        ref var weld = ref _weldOfVertex[corner];
        if (weld == Unmapped)
        {
            weld = _welder.Weld(source.Positions[corner], source.HasColors ? source.Colors[corner] : null);
        }

        return weld;
    }

    private int VertexOn(in SourceGeometry source, int corner, MeshAccumulator output, bool above)
    {
        if (corner < 0)
        {
            var cuts = CollectionsMarshal.AsSpan(_cuts);
            ref var cut = ref cuts[~corner];
            ref var index = ref above ? ref cut.AboveIndex : ref cut.BelowIndex;
            if (index == Unmapped)
            {
                index = output.AddVertex(cut.Position, cut.Normal, cut.Uv, cut.Color);
                output.MissingNormals |= !source.HasNormals;
            }

            return index;
        }

        var map = above ? _mapAbove : _mapBelow;
        if (map[corner] == Unmapped)
        {
            map[corner] = AddSourceVertex(source, corner, output);
        }

        return map[corner];
    }

    private static int AddSourceVertex(in SourceGeometry source, int i, MeshAccumulator output)
    {
        output.MissingNormals |= !source.HasNormals;
        return output.AddVertex(
            source.Positions[i],
            source.HasNormals ? source.Normals[i] : Vector3.Zero,
            source.HasUvs ? source.Uvs[i] : Vector2.Zero,
            source.HasColors ? source.Colors[i] : null);
    }

    private static void CopyWhole(in SourceGeometry source, MeshAccumulator output)
    {
        var offset = output.VertexCount;
        for (var i = 0; i < source.Positions.Length; i++)
        {
            AddSourceVertex(source, i, output);
        }

        var tris = source.Triangles;
        var count = source.Positions.Length;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] < (uint)count && (uint)tris[t + 1] < (uint)count && (uint)tris[t + 2] < (uint)count)
            {
                output.AddTriangle(offset + tris[t], offset + tris[t + 1], offset + tris[t + 2]);
            }
        }
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[Math.Max(length, array.Length * 2)];
        }
    }

    private struct CutPoint(Vector3 position, Vector3 normal, Vector2 uv, Color? color, int weld)
    {
        public Vector3 Position = position;
        public Vector3 Normal = normal;
        public Vector2 Uv = uv;
        public Color? Color = color;
        public int Weld = weld;
        public int AboveIndex = Unmapped;
        public int BelowIndex = Unmapped;
    }
}
