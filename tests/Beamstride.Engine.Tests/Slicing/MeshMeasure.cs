using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Slicing;

/// <summary>Measurements that tell a closed, outward-facing piece from a broken one.</summary>
internal static class MeshMeasure
{
    /// <summary>Enclosed volume by the divergence theorem: right only for a closed mesh whose faces point out.</summary>
    public static float Volume(Mesh mesh)
    {
        double six = 0;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            six += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }

        return (float)(six / 6.0);
    }

    /// <summary>The sum of the faces' area vectors: zero for any closed surface, the missing area times its normal otherwise.</summary>
    public static Vector3 OpenArea(Mesh mesh)
    {
        var sum = Vector3.Zero;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            sum += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]) * 0.5f;
        }

        return sum;
    }

    /// <summary>The triangles lying in the plane whose faces point along <paramref name="facing"/>.</summary>
    public static List<(Vector3 A, Vector3 B, Vector3 C)> FacesIn(Mesh mesh, Plane plane, Vector3 facing)
    {
        var found = new List<(Vector3, Vector3, Vector3)>();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var n = MathEx.NormalizedOrZero(Vector3.Cross(b - a, c - a));
            if (On(a) && On(b) && On(c) && Vector3.Dot(n, facing) > 0.999f)
            {
                found.Add((a, b, c));
            }
        }

        return found;

        bool On(Vector3 p) => MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-4f;
    }

    public static float Area(List<(Vector3 A, Vector3 B, Vector3 C)> faces) =>
        faces.Sum(f => Vector3.Cross(f.B - f.A, f.C - f.A).Length() * 0.5f);

    public static Bounds BoundsOf(Mesh mesh)
    {
        mesh.RecalculateBounds();
        return mesh.Bounds;
    }

    public static void Closed(Mesh mesh, float tolerance = 1e-4f)
    {
        var open = OpenArea(mesh);
        Assert.True(open.Length() < tolerance, $"{mesh.Name} is open: area vector {open}");
    }

    public static void Near(float expected, float actual, float tolerance, string what = "value") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what = "vector") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// A prism standing on y from 0 to <paramref name="height"/> over an outline that every outline
    /// point can see from <paramref name="centre"/> (so its ends can be fanned from there).
    /// </summary>
    public static Mesh Prism(Vector2[] outline, Vector2 centre, float height)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var y in new[] { 0f, height })
        {
            var hub = vertices.Count;
            vertices.Add(new Vector3(centre.X, y, centre.Y));
            for (var i = 0; i < outline.Length; i++)
            {
                vertices.Add(new Vector3(outline[i].X, y, outline[i].Y));
            }

            for (var i = 0; i < outline.Length; i++)
            {
                var a = hub + 1 + i;
                var b = hub + 1 + ((i + 1) % outline.Length);
                if (y == 0f)
                {
                    triangles.AddRange([hub, a, b]);
                }
                else
                {
                    triangles.AddRange([hub, b, a]);
                }
            }
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var s = vertices.Count;
            vertices.AddRange([new(p.X, 0f, p.Y), new(q.X, 0f, q.Y), new(q.X, height, q.Y), new(p.X, height, p.Y)]);
            triangles.AddRange([s, s + 2, s + 1, s, s + 3, s + 2]);
        }

        var mesh = new Mesh("Prism") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        if (Volume(mesh) < 0f)
        {
            // The outline ran the other way round: turn every face over.
            var t = mesh.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }

            mesh.Triangles = t;
        }

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Several meshes as one, the way a rigged body is assembled from overlapping parts.</summary>
    public static Mesh Combine(params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (mesh, offset) in parts)
        {
            var start = vertices.Count;
            vertices.AddRange(mesh.Vertices.Select(v => v + offset));
            normals.AddRange(mesh.Normals);
            uvs.AddRange(mesh.Uvs);
            triangles.AddRange(mesh.Triangles.Select(i => i + start));
        }

        var combined = new Mesh("Combined")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
        combined.RecalculateBounds();
        return combined;
    }
}
