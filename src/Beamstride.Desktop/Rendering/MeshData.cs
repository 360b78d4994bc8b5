using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Rendering;

/// <summary>One vertex as the GPU gets it: 48 bytes, interleaved.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct GpuVertex
{
    public Vector3 Position;
    public Vector2 TexCoord;
    public Vector3 Normal;

    /// <summary>RGBA, one byte each, red lowest.</summary>
    public uint Color;

    /// <summary>The normal averaged over every vertex at this position, so an outline shell has no cracks at hard edges.</summary>
    public Vector3 OutlineNormal;

    public const int Size = 48;
    public const int OffsetTexCoord = 12;
    public const int OffsetNormal = 20;
    public const int OffsetColor = 32;
    public const int OffsetOutlineNormal = 36;
}

/// <summary>A piece of a mesh drawable with 16-bit indices (Raylib draws elements as unsigned shorts).</summary>
public sealed class MeshChunk
{
    public MeshChunk(GpuVertex[] vertices, ushort[] indices, int[]? sourceVertices)
    {
        Vertices = vertices;
        Indices = indices;
        SourceVertices = sourceVertices;
    }

    public GpuVertex[] Vertices { get; }

    public ushort[] Indices { get; }

    /// <summary>For each chunk vertex, its index in the whole mesh; null when the chunk is the whole mesh.</summary>
    public int[]? SourceVertices { get; }
}

/// <summary>Turns the engine's meshes into what the GPU draws: interleaved vertices, outline normals, winding, chunks.</summary>
public static class MeshData
{
    public const int MaxChunkVertices = ushort.MaxValue;

    /// <summary>
    /// The mesh as chunks of at most <paramref name="maxChunkVertices"/> vertices. Triangles are
    /// reversed: our left-handed world sees front faces clockwise, OpenGL culls by anticlockwise fronts.
    /// </summary>
    public static List<MeshChunk> Build(Mesh mesh, int maxChunkVertices = MaxChunkVertices)
    {
        var all = new GpuVertex[mesh.Vertices.Length];
        FillVertices(mesh, all);
        var triangles = mesh.Triangles;
        var usable = triangles.Length - (triangles.Length % 3);
        var chunks = new List<MeshChunk>();
        if (all.Length <= maxChunkVertices)
        {
            var indices = new ushort[usable];
            var count = FillIndices(triangles, all.Length, indices);
            chunks.Add(new MeshChunk(all, count == indices.Length ? indices : indices[..count], null));
            return chunks;
        }

        // Too many vertices for 16-bit indices: cut the triangle list into runs that each use few enough.
        var remap = ArrayPool<int>.Shared.Rent(all.Length);
        remap.AsSpan(0, all.Length).Fill(-1);
        var source = new List<int>();
        var list = new List<ushort>();
        try
        {
            for (var t = 0; t < usable; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)all.Length || (uint)b >= (uint)all.Length || (uint)c >= (uint)all.Length)
                {
                    continue;
                }

                var fresh = (remap[a] >= 0 ? 0 : 1) + (remap[b] >= 0 ? 0 : 1) + (remap[c] >= 0 ? 0 : 1);
                if (source.Count + fresh > maxChunkVertices)
                {
                    chunks.Add(Finish(all, source, list));
                    foreach (var used in source)
                    {
                        remap[used] = -1;
                    }

                    source.Clear();
                    list.Clear();
                }

                list.Add(Local(remap, source, a));
                list.Add(Local(remap, source, c));
                list.Add(Local(remap, source, b));
            }

            if (list.Count > 0)
            {
                chunks.Add(Finish(all, source, list));
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(remap);
        }

        return chunks;
    }

    private static ushort Local(int[] remap, List<int> source, int index)
    {
        var local = remap[index];
        if (local < 0)
        {
            local = source.Count;
            remap[index] = local;
            source.Add(index);
        }

        return (ushort)local;
    }

    /// <summary>
    /// The mesh's vertices as the GPU gets them into <paramref name="into"/> (at least as long as the
    /// mesh's vertex list), so an upload can use a pooled buffer rather than a new one per mesh.
    /// </summary>
    public static void FillVertices(Mesh mesh, Span<GpuVertex> into)
    {
        var positions = mesh.Vertices;
        var normals = mesh.Normals.Length == positions.Length ? mesh.Normals : ComputeNormals(positions, mesh.Triangles);
        var outline = ArrayPool<Vector3>.Shared.Rent(positions.Length);
        SmoothNormals(positions, normals, outline.AsSpan(0, positions.Length));
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            into[i] = new GpuVertex
            {
                Position = positions[i],
                TexCoord = i < uvs.Length ? uvs[i] : Vector2.Zero,
                Normal = normals[i],
                Color = colors is not null && i < colors.Length ? Pack(colors[i]) : 0xFFFFFFFFu,
                OutlineNormal = outline[i],
            };
        }

        ArrayPool<Vector3>.Shared.Return(outline);
    }

    /// <summary>
    /// The triangles of a mesh of <paramref name="vertexCount"/> (at most 65,535) vertices as 16-bit
    /// indices in OpenGL's winding into <paramref name="into"/>, leaving out triangles that point past
    /// the vertices; returns how many indices were written.
    /// </summary>
    public static int FillIndices(int[] triangles, int vertexCount, Span<ushort> into)
    {
        var usable = triangles.Length - (triangles.Length % 3);
        var count = 0;
        for (var t = 0; t < usable; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            into[count++] = (ushort)a;
            into[count++] = (ushort)c;
            into[count++] = (ushort)b;
        }

        return count;
    }

    /// <summary>Whether each triangle's three corners carry the same colour (a mesh of parts tinted whole).</summary>
    public static bool OneColorPerTriangle(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var color = vertices[indices[t]].Color;
            if (vertices[indices[t + 1]].Color != color || vertices[indices[t + 2]].Color != color)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Per-vertex normals from the faces around each vertex, weighted by area.</summary>
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] triangles)
    {
        var normals = new Vector3[positions.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
            {
                continue;
            }

            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = MathEx.NormalizedOrZero(normals[i]);
        }

        return normals;
    }

    /// <summary>
    /// Each vertex's normal averaged with the normals of every other vertex at the same position
    /// (within a thousandth of a unit), so split vertices at a hard edge push the outline out together.
    /// </summary>
    public static Vector3[] SmoothNormals(Vector3[] positions, Vector3[] normals)
    {
        var result = new Vector3[positions.Length];
        SmoothNormals(positions, normals, result);
        return result;
    }

    /// <inheritdoc cref="SmoothNormals(Vector3[], Vector3[])"/>
    public static void SmoothNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector3> result)
    {
        // Sorting the vertices by where they stand brings the ones sharing a point together without a
        // table per mesh; the index breaks ties, so each point's normals are summed in vertex order.
        var count = positions.Length;
        var keys = ArrayPool<PositionKey>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var p = positions[i] * 1000f;
                keys[i] = new PositionKey((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z), i);
            }

            Array.Sort(keys, 0, count);
            var start = 0;
            while (start < count)
            {
                var end = start + 1;
                while (end < count && keys[end].SamePoint(keys[start]))
                {
                    end++;
                }

                var sum = Vector3.Zero;
                for (var j = start; j < end; j++)
                {
                    // Each distinct direction counts once, so a face that happens to split a vertex (a
                    // texture seam) does not pull the outline towards itself.
                    var n = NormalAt(normals, keys[j].Index);
                    if (n == Vector3.Zero || SeenBefore(keys, normals, start, j, n))
                    {
                        continue;
                    }

                    keys[j].Counted = true;
                    sum += n;
                }

                var s = MathEx.NormalizedOrZero(sum);
                for (var j = start; j < end; j++)
                {
                    var index = keys[j].Index;
                    result[index] = s == Vector3.Zero && index < normals.Length ? normals[index] : s;
                }

                start = end;
            }
        }
        finally
        {
            ArrayPool<PositionKey>.Shared.Return(keys);
        }
    }

    private static Vector3 NormalAt(ReadOnlySpan<Vector3> normals, int index) => index < normals.Length ? normals[index] : Vector3.Zero;

    private static bool SeenBefore(PositionKey[] keys, ReadOnlySpan<Vector3> normals, int start, int j, Vector3 n)
    {
        for (var k = start; k < j; k++)
        {
            if (keys[k].Counted && Vector3.DistanceSquared(normals[keys[k].Index], n) < 1e-6f)
            {
                return true;
            }
        }

        return false;
    }

    public static uint Pack(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }

    private static MeshChunk Finish(GpuVertex[] all, List<int> source, List<ushort> indices)
    {
        var vertices = new GpuVertex[source.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = all[source[i]];
        }

        return new MeshChunk(vertices, indices.ToArray(), source.ToArray());
    }

    /// <summary>A vertex's position rounded to a thousandth of a unit, then its index.</summary>
    private struct PositionKey(int x, int y, int z, int index) : IComparable<PositionKey>
    {
        public readonly int X = x;
        public readonly int Y = y;
        public readonly int Z = z;
        public readonly int Index = index;

        /// <summary>Whether this vertex's normal went into its point's sum.</summary>
        public bool Counted;

        public readonly bool SamePoint(in PositionKey other) => X == other.X && Y == other.Y && Z == other.Z;

        public readonly int CompareTo(PositionKey other)
        {
            var c = X.CompareTo(other.X);
            if (c == 0)
            {
                c = Y.CompareTo(other.Y);
            }

            if (c == 0)
            {
                c = Z.CompareTo(other.Z);
            }

            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}
