using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Slicing;

/// <summary>
/// Geometry to cut, as views over arrays the caller owns: a mesh's own arrays, or the blade's
/// scratch buffers holding a posed body. Attribute spans shorter than the positions count as absent.
/// </summary>
internal readonly ref struct SourceGeometry
{
    public SourceGeometry(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Triangles = triangles;
    }

    public ReadOnlySpan<Vector3> Positions { get; }

    public ReadOnlySpan<Vector3> Normals { get; }

    public ReadOnlySpan<Vector2> Uvs { get; }

    public ReadOnlySpan<Color> Colors { get; }

    public ReadOnlySpan<int> Triangles { get; }

    public bool HasNormals => Normals.Length >= Positions.Length;

    public bool HasUvs => Uvs.Length >= Positions.Length;

    public bool HasColors => Colors.Length >= Positions.Length;

    public static SourceGeometry Of(Mesh mesh) =>
        new(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors ?? [], mesh.Triangles);
}

/// <summary>
/// One growing output mesh. Reused between cuts: <see cref="Clear"/> keeps the lists' capacity, so
/// only the final <see cref="ToMesh"/> allocates.
/// </summary>
internal sealed class MeshAccumulator
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Triangles = new();

    /// <summary>Whether any vertex so far came with a colour; the others then read as white, which tints nothing.</summary>
    public bool HasColors { get; private set; }

    /// <summary>Some vertex came without a normal; the mesh gets smooth normals computed instead.</summary>
    public bool MissingNormals { get; set; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Triangles.Count / 3;

    public bool IsEmpty => Triangles.Count == 0;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Colors.Clear();
        Triangles.Clear();
        HasColors = false;
        MissingNormals = false;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color)
    {
        if (color is { } c)
        {
            if (!HasColors)
            {
                HasColors = true;
                for (var i = 0; i < Positions.Count; i++)
                {
                    Colors.Add(Color.White);
                }
            }

            Colors.Add(c);
        }
        else if (HasColors)
        {
            Colors.Add(Color.White);
        }

        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>
    /// Six times the enclosed volume and its first moment, by the divergence theorem: positive for a
    /// closed mesh whose faces point out.
    /// </summary>
    public (double SixVolume, Vector3 Moment) VolumeMoment()
    {
        double six = 0;
        var moment = Vector3.Zero;
        for (var i = 0; i + 2 < Triangles.Count; i += 3)
        {
            var a = Positions[Triangles[i]];
            var b = Positions[Triangles[i + 1]];
            var c = Positions[Triangles[i + 2]];
            var v = Vector3.Dot(a, Vector3.Cross(b, c));
            six += v;
            // The tetrahedron's centroid is (a + b + c + origin) / 4.
            moment += (a + b + c) * (v / 4f);
        }

        return (six, moment);
    }

    /// <summary>The box around the vertices; an empty box at the origin when there are none.</summary>
    public Bounds PositionBounds()
    {
        if (Positions.Count == 0)
        {
            return default;
        }

        var min = Positions[0];
        var max = min;
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>A new mesh of what was gathered, with every position taken relative to <paramref name="origin"/>.</summary>
    public Mesh ToMesh(string name, Vector3 origin)
    {
        var vertices = new Vector3[Positions.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Positions[i] - origin;
        }

        var mesh = new Mesh(name)
        {
            Vertices = vertices,
            Normals = Normals.ToArray(),
            Uvs = Uvs.ToArray(),
            Colors = HasColors ? Colors.ToArray() : null,
            Triangles = Triangles.ToArray(),
        };
        if (MissingNormals)
        {
            mesh.RecalculateNormals();
        }

        mesh.RecalculateBounds();
        return mesh;
    }
}
