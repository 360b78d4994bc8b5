/*
 * Tests how engine meshes become vertex and index chunks for the GPU. Build reverses the winding,
 * fills in missing normals and colours, packs colours into 32 bits and splits meshes that exceed
 * the vertex limit. SmoothNormals, also tested directly, averages the normals of vertices that
 * share a point. The last test limits how much memory Build may allocate.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Tests.Rendering;

public class MeshDataTests
{
    [Fact]
    public void Triangles_are_reversed_for_opengls_anticlockwise_fronts()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Triangles = [0, 1, 2],
        };
        var chunk = Assert.Single(MeshData.Build(mesh));
        // The first index stays and the other two swap, which turns the winding round.
        Assert.Equal(new ushort[] { 0, 2, 1 }, chunk.Indices);
        // An uncut mesh keeps its vertex order, so it carries no map back to the source.
        Assert.Null(chunk.SourceVertices);
    }

    [Fact]
    public void Vertices_carry_positions_coordinates_colours_and_computed_normals()
    {
        // A clockwise triangle seen from −z (our front) faces −z.
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Uvs = [Vector2.Zero, Vector2.UnitY, Vector2.UnitX],
            Colors = [Color.Red, Color.Green, new Color(0f, 0f, 1f, 0.5f)],
            Triangles = [0, 1, 2],
        };
        var v = Assert.Single(MeshData.Build(mesh)).Vertices;
        Assert.Equal(Vector3.UnitY, v[1].Position);
        Assert.Equal(Vector2.UnitX, v[2].TexCoord);
        // The mesh sets no normals, so this one is worked out from the triangle: Y × X = −Z.
        Assert.Equal(-Vector3.UnitZ, v[0].Normal);
        Assert.Equal(0xFF0000FFu, v[0].Color);
        // Red sits in the lowest byte and alpha in the highest: blue at half alpha gives 80 for
        // alpha (127.5 rounded up to 128), FF for blue, then zeros for green and red.
        Assert.Equal(0x80FF0000u, v[2].Color);
    }

    [Fact]
    public void Meshes_without_colours_are_white()
    {
        var v = Assert.Single(MeshData.Build(Primitives.Cube())).Vertices;
        Assert.All(v, x => Assert.Equal(0xFFFFFFFFu, x.Color));
    }

    [Fact]
    public void Outline_normals_of_a_hard_edged_cube_point_out_of_its_corners()
    {
        var cube = Primitives.Cube(2f);
        var vertices = Assert.Single(MeshData.Build(cube)).Vertices;
        // The cube is centred on the origin, so a normalised position is the corner's diagonal,
        // such as (0.577, 0.577, 0.577). Vertices of different faces at one corner must agree on
        // it, though their face normals differ.
        Assert.All(vertices, v =>
        {
            var corner = Vector3.Normalize(v.Position);
            Assert.True(Vector3.Distance(corner, v.OutlineNormal) < 1e-4f, $"{v.OutlineNormal} at {v.Position}");
        });
    }

    [Fact]
    public void Smooth_normals_count_a_direction_once_however_many_vertices_share_it()
    {
        // Two vertices of one face and one of another at the same point: the average is still halfway.
        Vector3[] positions = [Vector3.One, Vector3.One, Vector3.One];
        // Counting per vertex would give (2, 1, 0), or about (0.894, 0.447, 0) normalised, instead
        // of (0.707, 0.707, 0).
        Vector3[] normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitY];
        var smooth = MeshData.SmoothNormals(positions, normals);
        Assert.All(smooth, n => Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 1f, 0f)), n) < 1e-5f));
    }

    [Fact]
    public void Large_meshes_are_cut_into_chunks_that_16_bit_indices_can_address()
    {
        var grid = Primitives.Plane(10f, 10f, 40); // 41 × 41 vertices
        // The lowered limit forces cuts on a small grid: 1681 vertices at up to 500 each need at
        // least four chunks.
        var chunks = MeshData.Build(grid, maxChunkVertices: 500);
        Assert.True(chunks.Count > 3);
        // Chunks may repeat vertices along a cut, but the index total must not change.
        Assert.Equal(grid.Triangles.Length, chunks.Sum(c => c.Indices.Length));
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.Vertices.Length, 3, 500);
            Assert.NotNull(chunk.SourceVertices);
            // Indices count from the start of their own chunk, not of the whole mesh.
            Assert.All(chunk.Indices, i => Assert.InRange(i, 0, chunk.Vertices.Length - 1));
            for (var i = 0; i < chunk.Vertices.Length; i++)
            {
                // SourceVertices gives, for each chunk vertex, its index in the source mesh.
                Assert.Equal(grid.Vertices[chunk.SourceVertices![i]], chunk.Vertices[i].Position);
            }
        }
    }

    [Fact]
    public void Triangles_pointing_past_the_vertices_are_dropped()
    {
        // The first triple is valid, the second names vertex 7 of only three, and the trailing 2,
        // 1 is an incomplete triple, so three indices remain.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2, 0, 1, 7, 2, 1] };
        Assert.Equal(3, Assert.Single(MeshData.Build(mesh)).Indices.Length);
    }

    [Theory]
    [InlineData(0, 2, 1)] // the shared point's vertices far apart in the list
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 1)]
    public void Smooth_normals_join_a_point_wherever_its_vertices_sit_in_the_list(int firstShared, int secondShared, int alone)
    {
        var positions = new Vector3[3];
        var normals = new Vector3[3];
        positions[firstShared] = new Vector3(2f, 0f, 0f);
        // The points differ by 0.0002, so exact comparison would keep them apart and leave each
        // with its own normal.
        positions[secondShared] = new Vector3(2.0002f, 0f, 0f); // within the thousandth
        positions[alone] = new Vector3(-5f, 1f, 0f);
        normals[firstShared] = Vector3.UnitX;
        normals[secondShared] = Vector3.UnitZ;
        normals[alone] = Vector3.UnitY;

        var smooth = MeshData.SmoothNormals(positions, normals);

        var joined = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.True(Vector3.Distance(joined, smooth[firstShared]) < 1e-5f, $"{smooth[firstShared]}");
        Assert.True(Vector3.Distance(joined, smooth[secondShared]) < 1e-5f, $"{smooth[secondShared]}");
        // The lone vertex must keep its normal even when it lies between the two shared ones in
        // the list.
        Assert.Equal(Vector3.UnitY, smooth[alone]);
    }

    [Fact]
    public void Opposite_normals_at_one_point_keep_their_own_rather_than_vanish()
    {
        Vector3[] positions = [Vector3.One, Vector3.One];
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX];
        // The two normals add up to zero, which has no direction to normalise, so each vertex
        // falls back to its own.
        Assert.Equal(normals, MeshData.SmoothNormals(positions, normals));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cube")]
    [InlineData("capsule")]
    public void Preparing_a_mesh_allocates_little_beyond_what_it_hands_the_gpu(string shape)
    {
        // Sliced pieces are prepared during play: a table or a closure per vertex would be garbage every kill.
        var mesh = shape switch
        {
            "sphere" => Primitives.Sphere(0.5f, 22, 14),
            "cube" => Primitives.Cube(),
            _ => Primitives.Capsule(0.4f, 1.3f, 20, 6),
        };
        // A warm-up call, so that one-time allocations on first use stay out of the measurement.
        MeshData.Build(mesh);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var chunk = Assert.Single(MeshData.Build(mesh));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var handedOver = (chunk.Vertices.Length * GpuVertex.Size) + (chunk.Indices.Length * sizeof(ushort));
        // The lower bound is the size of the two arrays handed over. The 512 bytes on top leave
        // room for object headers and small wrappers, but not for, say, a leftover table of 200
        // ints (800 bytes).
        Assert.InRange(allocated, handedOver, handedOver + 512);
    }
}
