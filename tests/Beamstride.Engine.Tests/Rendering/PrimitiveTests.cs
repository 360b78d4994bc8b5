/*
 * Checks the geometry of generated meshes against known sizes, volumes and directions. Build turns
 * a kind name from the test data into a mesh, and AssertWellFormed checks its arrays, normals and
 * triangles before shape-specific checks run. Solids are then tested for closure through
 * DirectedEdges and for outward winding through SignedVolume, while flat shapes are tested by the
 * direction of their faces. The helpers read the mesh without changing it.
 */
using System.Numerics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Volumes come from the ideal curved shapes. The sphere has radius 0.5, so r cubed is 0.125;
    /// the capsule is a cylinder of height 1 plus one such sphere; the torus has radii 0.5 and
    /// 0.15, so its width is 2 * (0.5 + 0.15) = 1.3. The hexagonal prism measures 1 across corners
    /// and half the root of 3 across flats.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Solids => new()
    {
        // kind, expected bounds size, expected volume, relative tolerance of the faceted volume
        { "cube", new Vector3(1f), 1f, 1e-4f },
        { "box", new Vector3(1f, 2f, 3f), 6f, 1e-4f },
        { "rounded box", new Vector3(1f, 2f, 3f), RoundedBoxVolume(1f, 2f, 3f, 0.2f), 0.01f },
        { "sphere", new Vector3(1f), 4f / 3f * MathF.PI * 0.125f, 0.04f },
        { "capsule", new Vector3(1f, 2f, 1f), (MathF.PI * 0.25f) + (4f / 3f * MathF.PI * 0.125f), 0.04f },
        { "cylinder", new Vector3(1f, 2f, 1f), MathF.PI * 0.25f * 2f, 0.02f },
        { "hexagonal prism", new Vector3(1f, 1f, MathF.Sqrt(3f) / 2f), 1.5f * MathF.Sqrt(3f) * 0.25f, 1e-3f },
        { "cone", new Vector3(1f), MathF.PI * 0.25f / 3f, 0.02f },
        { "torus", new Vector3(1.3f, 0.3f, 1.3f), 2f * MathF.PI * MathF.PI * 0.5f * 0.0225f, 0.06f },
    };

    /// <summary>
    /// The names must match those in the test data; an unknown one throws, so a mistyped row fails
    /// instead of testing the wrong shape.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "cube" => Primitives.Cube(),
        "box" => Primitives.Box(new Vector3(1f, 2f, 3f)),
        "rounded box" => Primitives.RoundedBox(new Vector3(1f, 2f, 3f), 0.2f),
        "sphere" => Primitives.Sphere(),
        "capsule" => Primitives.Capsule(),
        "cylinder" => Primitives.Cylinder(),
        "hexagonal prism" => Primitives.Cylinder(0.5f, 1f, 6, flatSides: true),
        "cone" => Primitives.Cone(),
        "torus" => Primitives.Torus(),
        "plane" => Primitives.Plane(4f, 2f, 3),
        "quad" => Primitives.Quad(),
        "disc" => Primitives.Disc(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_outward_facing_and_the_right_size(string kind, Vector3 size, float volume, float tolerance)
    {
        var mesh = Build(kind);

        AssertWellFormed(mesh);
        // Closed and consistently wound: once positions are welded, every edge is used once each way.
        var edges = DirectedEdges(mesh);
        // A count above one means two triangles run along an edge in the same direction, through a
        // flipped or repeated face. A missing reverse edge means no neighbour closes that side.
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{kind}: edge {a}->{b} used {count} times");
            Assert.True(edges.ContainsKey((b, a)), $"{kind}: edge {a}->{b} has no partner, so the surface has a hole");
        }

        // Outward winding makes the enclosed volume positive.
        Assert.Equal(volume, SignedVolume(mesh), volume * tolerance);
        AssertClose(size, mesh.Bounds.Size, 1e-3f);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 1e-3f);
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f, 4f, 0f, 2f)]
    [InlineData("quad", 0f, 0f, -1f, 1f, 1f, 0f)]
    [InlineData("disc", 0f, 1f, 0f, 1f, 0f, 1f)]
    public void Flat_shapes_face_their_stated_side(string kind, float nx, float ny, float nz, float sx, float sy, float sz)
    {
        var mesh = Build(kind);
        var facing = new Vector3(nx, ny, nz);

        AssertWellFormed(mesh);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var n = FaceNormal(mesh, i);
            // Both vectors have unit length, so the limit allows a tilt of about 2.5 degrees. A
            // triangle without area yields a zero normal and fails too.
            Assert.True(Vector3.Dot(n, facing) > 0.999f, $"{kind}: triangle {i / 3} faces {n}");
        }

        AssertClose(new Vector3(sx, sy, sz), mesh.Bounds.Size, 1e-3f);
    }

    [Fact]
    public void Recalculated_normals_match_the_faces_of_a_flat_shape()
    {
        var mesh = Primitives.Cube();
        // Cloned first, so the comparison still means something if recalculation writes into the
        // same array.
        var built = (Vector3[])mesh.Normals.Clone();
        var version = mesh.Version;

        mesh.RecalculateNormals();

        // A cube's vertices are not shared between faces, so smoothing changes nothing.
        for (var i = 0; i < built.Length; i++)
        {
            AssertClose(built[i], mesh.Normals[i], 1e-5f);
        }

        Assert.True(mesh.Version > version);
    }

    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.True(mesh.TriangleCount > 0);
        // Indices are checked before FaceNormal uses them to look up vertices, so a bad index
        // fails with a clear message.
        foreach (var index in mesh.Triangles)
        {
            Assert.InRange(index, 0, mesh.VertexCount - 1);
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 1e-3f);
        }

        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var face = FaceNormal(mesh, i);
            Assert.True(face != Vector3.Zero, $"{mesh.Name}: triangle {i / 3} has no area");
            for (var k = 0; k < 3; k++)
            {
                var vertexNormal = mesh.Normals[mesh.Triangles[i + k]];
                // Smooth shapes have vertex normals that lean away from the flat face, so up to
                // about 84 degrees is accepted; a normal on the wrong side of the face is not.
                Assert.True(Vector3.Dot(face, vertexNormal) > 0.1f, $"{mesh.Name}: triangle {i / 3} faces {face} but its vertex normal is {vertexNormal}");
            }
        }
    }

    /// <summary>
    /// Takes the position of the triangle's first index in Triangles, not the triangle's number.
    /// Corners (0,0,0), (1,0,0), (0,1,0) give +Z, and swapping two corners reverses it. The cross
    /// product's length is twice the area, so a tiny one is returned as zero rather than normalized
    /// into noise.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, int i)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
        return n.LengthSquared() < 1e-14f ? Vector3.Zero : Vector3.Normalize(n);
    }

    /// <summary>
    /// Counts each edge by its direction after merging vertices at the same place. Meshes repeat
    /// positions where normals or texture coordinates differ, and without the merge those seams
    /// would look like holes. Positions are rounded to steps of 0.0001, and each new rounded
    /// position gets the next id.
    /// </summary>
    private static Dictionary<(int, int), int> DirectedEdges(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        var weld = new int[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            weld[i] = id;
        }

        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The remainder wraps the last corner to the first, giving edges 0 to 1, 1 to 2
                // and 2 to 0.
                var edge = (weld[mesh.Triangles[i + k]], weld[mesh.Triangles[i + ((k + 1) % 3)]]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }

        return edges;
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle; each product is six
    /// times one volume. The corners (1,0,0), (0,1,0), (0,0,1) add 1, hence 1/6. The total is the
    /// enclosed volume only for a closed mesh.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var sum = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }

        return (float)(sum / 6.0);
    }

    /// <summary>
    /// Splits the shape into a core box, six face slabs, edge pieces that form one full cylinder
    /// per axis, and corners that form one sphere. For 1, 2, 3 and radius 0.2 the core is 0.6 by
    /// 1.6 by 2.6 and the sum is about 2.496 + 2.672 + 0.603 + 0.034 = 5.80. The radius must not
    /// exceed half the shortest side, or a core length turns negative.
    /// </summary>
    private static float RoundedBoxVolume(float a, float b, float c, float r)
    {
        float x = a - (2f * r), y = b - (2f * r), z = c - (2f * r);
        return (x * y * z) + (2f * r * ((x * y) + (y * z) + (x * z))) + (MathF.PI * r * r * (x + y + z)) + (4f / 3f * MathF.PI * r * r * r);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
