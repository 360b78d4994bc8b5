using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// Glues placed, coloured copies of primitive meshes into one mesh. Each copy's colour goes into the
/// vertex colours, so one plain material draws a many-coloured model in one go; each copy may also
/// name a bone, which gives the rigid skinning table of a character's body.
/// </summary>
internal sealed class MeshComposer
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private readonly List<int> _bones = new();

    public int VertexCount => _positions.Count;

    /// <summary>The bone of every vertex so far, in the order <see cref="Add(Mesh, Matrix4x4, Color, int)"/> gave them.</summary>
    public int[] VertexBones => _bones.ToArray();

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="placement"/> (scale, then turn, then move).</summary>
    public MeshComposer Add(Mesh mesh, Matrix4x4 placement, Color color, int bone = 0)
    {
        var first = _positions.Count;
        Matrix4x4.Invert(placement, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var tint = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], placement));
            _normals.Add(i < normals.Length ? MathEx.NormalizedOrZero(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
            _uvs.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            _colors.Add(tint is not null && i < tint.Length ? tint[i] * color : color);
            _bones.Add(bone);
        }

        // A mirroring placement turns faces inside out; swap the winding back.
        var mirrored = placement.GetDeterminant() < 0f;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            _triangles.Add(first + triangles[i]);
            _triangles.Add(first + triangles[mirrored ? i + 2 : i + 1]);
            _triangles.Add(first + triangles[mirrored ? i + 1 : i + 2]);
        }

        return this;
    }

    public MeshComposer Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, int bone = 0) =>
        Add(mesh, Place(position, Quaternion.Identity, scale), color, bone);

    public MeshComposer Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color, int bone = 0) =>
        Add(mesh, Place(position, rotation, scale), color, bone);

    /// <summary>
    /// Stands a convex outline in the x–z plane up as a flat-topped slab from <paramref name="bottom"/>
    /// to <paramref name="top"/>: a lid facing up and walls facing out (no floor; it sits on something).
    /// </summary>
    public MeshComposer AddSlab(IReadOnlyList<Vector2> outline, float bottom, float top, Color lid, Color walls, int bone = 0)
    {
        var n = outline.Count;
        if (n < 3)
        {
            return this;
        }

        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= n;
        var hub = Vertex(new Vector3(centre.X, top, centre.Y), Vector3.UnitY, new Vector2(0.5f, 0.5f), lid, bone);
        var rim = _positions.Count;
        for (var i = 0; i < n; i++)
        {
            Vertex(new Vector3(outline[i].X, top, outline[i].Y), Vector3.UnitY, outline[i] * 0.05f, lid, bone);
        }

        for (var i = 0; i < n; i++)
        {
            Face(hub, rim + i, rim + ((i + 1) % n), Vector3.UnitY);
        }

        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var outward = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            if (Vector2.Dot(new Vector2(outward.X, outward.Z), ((a + b) * 0.5f) - centre) < 0f)
            {
                outward = -outward;
            }

            var length = edge.Length();
            var v0 = Vertex(new Vector3(a.X, bottom, a.Y), outward, new Vector2(along, 0f), walls, bone);
            var v1 = Vertex(new Vector3(b.X, bottom, b.Y), outward, new Vector2(along + length, 0f), walls, bone);
            var v2 = Vertex(new Vector3(a.X, top, a.Y), outward, new Vector2(along, 1f), walls, bone);
            var v3 = Vertex(new Vector3(b.X, top, b.Y), outward, new Vector2(along + length, 1f), walls, bone);
            Face(v0, v2, v1, outward);
            Face(v1, v2, v3, outward);
            along += length;
        }

        return this;
    }

    /// <summary>Points round a circle, or round a rectangle of half-size <paramref name="half"/> with corners of <paramref name="corner"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public static List<Vector2> RoundedOutline(Vector2 centre, Vector2 half, float corner, float yawDegrees, int pointsPerCorner = 8)
    {
        corner = Math.Clamp(corner, 0.01f, MathF.Min(half.X, half.Y));
        var inner = half - new Vector2(corner);
        var yaw = yawDegrees * MathEx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(yaw);
        var points = new List<Vector2>();
        Vector2[] corners = [new(inner.X, inner.Y), new(-inner.X, inner.Y), new(-inner.X, -inner.Y), new(inner.X, -inner.Y)];
        for (var c = 0; c < 4; c++)
        {
            for (var k = 0; k <= pointsPerCorner; k++)
            {
                var a = (c * MathF.PI / 2f) + (MathF.PI / 2f * k / pointsPerCorner);
                var p = corners[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);

                // A yaw turns +z towards +x, the way the world's turns go.
                var q = centre + new Vector2((p.X * cos) + (p.Y * sin), (-p.X * sin) + (p.Y * cos));

                // Where the corners meet (a circle has no straight sides) two points fall together.
                if (points.Count == 0 || Vector2.DistanceSquared(points[^1], q) > 1e-8f)
                {
                    points.Add(q);
                }
            }
        }

        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-8f)
        {
            points.RemoveAt(points.Count - 1);
        }

        return points;
    }

    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color, int bone)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        _bones.Add(bone);
        return _positions.Count - 1;
    }

    // A triangle wound so that its front faces along `facing`.
    private void Face(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        _triangles.Add(a);
        if (Vector3.Dot(n, facing) >= 0f)
        {
            _triangles.Add(b);
            _triangles.Add(c);
        }
        else
        {
            _triangles.Add(c);
            _triangles.Add(b);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
