/*
 * Checks the mesh that RoadMeshGenerator builds along a SplinePath: vertex layout, shape, winding,
 * texture coordinates, markings, and when it is rebuilt. Most tests get a started scene from the
 * Road helper, change the generator's settings, call Rebuild and read the result through MeshOf.
 * The vertices of the rows come first in the mesh, one row per path sample, and SurfaceEdges
 * relies on that to find the driving surface. Setting new points on the path rebuilds an enabled
 * road without a call to Rebuild.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Paths;

public class RoadMeshGeneratorTests
{
    /// <summary>
    /// Smoothing is off, so an open path has one sample, and so one row, per point given. Markings
    /// are off to keep vertex counts down to rows and caps. Starting the scene builds the first
    /// mesh; settings changed afterwards need a Rebuild.
    /// </summary>
    private static (SplinePath Path, RoadMeshGenerator Road) Road(bool closed, params Vector3[] points)
    {
        var scene = new Scene();
        var obj = new GameObject("Road");
        var path = obj.AddComponent<SplinePath>();
        path.Smooth = false;
        path.Closed = closed;
        path.SetPoints(points);
        var road = obj.AddComponent<RoadMeshGenerator>();
        road.Width = 4f;
        road.Thickness = 0.1f;
        road.CurbWidth = 0.5f;
        road.CurbHeight = 0.2f;
        road.MarkingWidth = 0f;
        scene.Start();
        return (path, road);
    }

    /// <summary>
    /// The generator hands its mesh to the MeshFilter on the same object. Throwing here gives a
    /// clear failure instead of a null reference later.
    /// </summary>
    private static Mesh MeshOf(RoadMeshGenerator road) =>
        road.GetComponent<MeshFilter>()?.Mesh ?? throw new InvalidOperationException("The road wrote no mesh.");

    // The two vertices at the edges of the driving surface in one row (the face coloured as surface).
    private static (Vector3 Left, Vector3 Right) SurfaceEdges(Mesh mesh, RoadMeshGenerator road, int row)
    {
        // Each profile face owns two neighbouring vertices, left then right, so the loop steps by
        // two and tests only the first of each pair. The surface is found by colour, which works
        // only while no earlier face in the row shares it.
        var start = row * road.VerticesPerRow;
        for (var i = start; i < start + road.VerticesPerRow; i += 2)
        {
            if (mesh.Colors![i] == road.SurfaceColor)
            {
                return (mesh.Vertices[i], mesh.Vertices[i + 1]);
            }
        }

        throw new InvalidOperationException($"Row {row} has no surface face.");
    }

    [Theory]
    [InlineData(0.5f, 0.2f, true, 14)]
    [InlineData(0f, 0.2f, false, 6)]
    [InlineData(0.5f, 0f, false, 6)]
    public void Each_row_has_two_vertices_per_profile_face_and_open_ends_get_caps(float curbWidth, float curbHeight, bool curbs, int perRow)
    {
        // A zero curb width or a zero curb height is enough to drop the curbs, leaving 3 faces (6
        // vertices) per row instead of 7 (14 vertices).
        var (_, road) = Road(false, new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        road.CurbWidth = curbWidth;
        road.CurbHeight = curbHeight;
        road.Rebuild();

        var mesh = MeshOf(road);
        Assert.Equal(curbs, road.HasCurbs);
        Assert.Equal(perRow, road.VerticesPerRow);

        // Three straight samples; each cap is a slab, plus a block per curb when there are curbs.
        var capQuads = road.HasCurbs ? 3 : 1;
        // With curbs: 3 rows of 14 plus 2 caps of 3 quads with 4 vertices each, 42 + 24 = 66.
        // Without: 18 + 8 = 26.
        Assert.Equal((3 * perRow) + (2 * capQuads * 4), mesh.VertexCount);
        // Two stretches between three rows give one quad per face, and each quad is two triangles:
        // (14 + 6) * 2 = 40 with curbs, (6 + 2) * 2 = 16 without.
        Assert.Equal(((2 * (perRow / 2)) + (2 * capQuads)) * 2, mesh.TriangleCount);
        Assert.All(mesh.Triangles, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(-2f, 2f)]
    public void The_surface_lies_on_the_path_as_wide_as_asked_and_level_across_whatever_the_direction(float dx, float dz)
    {
        // Normalized so the path is 12 long in each case and the dot product below measures a true
        // sideways error.
        var direction = Vector3.Normalize(new Vector3(dx, 0f, dz));
        var (_, road) = Road(false, Vector3.Zero, direction * 12f);
        var mesh = MeshOf(road);
        for (var row = 0; row < 2; row++)
        {
            var (left, right) = SurfaceEdges(mesh, road, row);
            // Width means the driving surface alone; the 0.5 curbs lie outside these 4 units.
            Assert.Equal(4f, Vector3.Distance(left, right), 4);
            Assert.Equal(0f, left.Y, 4);
            Assert.Equal(0f, right.Y, 4);

            // Across the road, square to the way it runs, and the right edge really on the right.
            var across = right - left;
            Assert.Equal(0f, Vector3.Dot(across, direction), 4);
            // Up crossed with the direction points right: for a road along +Z it gives +X. A
            // swapped pair of edges would make the product negative.
            Assert.True(Vector3.Dot(across, Vector3.Cross(Vector3.UnitY, direction)) > 0f);
        }

        var bounds = mesh.Bounds;
        // The surface sits at height 0, so the underside is at minus the thickness and the highest
        // point is the curb top.
        Assert.Equal(-0.1f, bounds.Min.Y, 4);
        Assert.Equal(0.2f, bounds.Max.Y, 4);
    }

    [Fact]
    public void The_centre_of_the_surface_follows_a_curved_path_and_the_object_pose_does_not_move_it_twice()
    {
        var scene = new Scene();
        var obj = new GameObject("Road");
        // The object is moved and turned before the path is set, so a mesh built in the wrong
        // space would miss the path by a wide margin.
        obj.Transform.Position = new Vector3(50f, 0f, -20f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var path = obj.AddComponent<SplinePath>();
        path.Smooth = true;
        path.SetPoints([new(0, 0, 0), new(10, 0, 10), new(0, 0, 20), new(-10, 0, 30)]);
        var road = obj.AddComponent<RoadMeshGenerator>();
        // Without caps the vertex count is exactly rows times vertices per row.
        road.CapEnds = false;
        scene.Start();

        var mesh = MeshOf(road);
        var rows = path.SampledPoints.Length;
        Assert.Equal(rows * road.VerticesPerRow, mesh.VertexCount);
        for (var row = 0; row < rows; row++)
        {
            var (left, right) = SurfaceEdges(mesh, road, row);
            // Mesh vertices are local while SampledPoints are in world space, so the centre has to
            // pass through the transform once before comparing. Vertices already in world space
            // would be moved a second time here.
            var centreWorld = obj.Transform.TransformPoint((left + right) * 0.5f);
            var onPath = path.SampledPoints[row];
            Assert.True(Vector3.Distance(centreWorld, onPath) < 1e-3f, $"row {row} is off the path");
        }
    }

    [Fact]
    public void Texture_coordinates_run_along_the_path_and_across_the_profile()
    {
        var (_, road) = Road(false, new(0, 0, 0), new(0, 0, 5), new(0, 0, 12));
        road.UvLength = 2f;
        road.Rebuild();
        var mesh = MeshOf(road);

        // Distance along the path divided by UvLength: the points lie at 0, 5 and 12, which gives
        // 0, 2.5 and 6.
        float[] expected = [0f, 2.5f, 6f];
        for (var row = 0; row < 3; row++)
        {
            var first = row * road.VerticesPerRow;
            Assert.Equal(expected[row], mesh.Uvs[first].Y, 4);
            Assert.Equal(0f, mesh.Uvs[first].X, 4);
            // The first vertex of a row has 0 and the last has 1, so the texture spans the whole
            // profile once, not once per face.
            Assert.Equal(1f, mesh.Uvs[first + road.VerticesPerRow - 1].X, 4);
        }
    }

    [Fact]
    public void Every_triangle_faces_the_way_its_vertices_normals_point()
    {
        // A bend, curbs, caps and markings together put each kind of face the generator makes
        // under the check.
        var (_, road) = Road(false, new(0, 0, 0), new(6, 0, 6), new(0, 0, 14));
        road.MarkingWidth = 0.2f;
        road.Rebuild();
        var mesh = MeshOf(road);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces. A triangle with no
            // area gives zero and fails as well.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_closed_path_joins_its_ends_without_caps()
    {
        var (path, road) = Road(true, new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        var mesh = MeshOf(road);
        // The samples of a closed path repeat the start at the end, so the last row is a real row
        // and no extra joining stretch is needed.
        var rows = path.SampledPoints.Length;
        // CapEnds is left as it was, so an exact match shows that closing the path is what removes
        // the caps.
        Assert.Equal(rows * road.VerticesPerRow, mesh.VertexCount);

        // The last row lies on the first, with the same sideways direction, so the seam is closed.
        var (firstLeft, firstRight) = SurfaceEdges(mesh, road, 0);
        var (lastLeft, lastRight) = SurfaceEdges(mesh, road, rows - 1);
        Assert.True(Vector3.Distance(firstLeft, lastLeft) < 1e-4f);
        Assert.True(Vector3.Distance(firstRight, lastRight) < 1e-4f);
    }

    [Fact]
    public void Dashed_markings_sit_on_the_surface_at_the_asked_rhythm()
    {
        var (_, road) = Road(false, new(0, 0, 0), new(0, 0, 20));
        road.MarkingWidth = 0.2f;
        road.MarkingLength = 2f;
        road.MarkingGap = 2f;
        road.MarkingColor = Color.Yellow;
        road.Rebuild();
        var mesh = MeshOf(road);

        var dashVertices = mesh.Colors!.Count(c => c == Color.Yellow);
        // A dash and a gap take 4 units together, so a 20 unit road holds 5 dashes, each a quad of
        // 4 vertices.
        Assert.Equal(5 * 4, dashVertices);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors![i] == Color.Yellow)
            {
                // Dashes must lie above the surface at height 0, or the two would flicker against
                // each other when drawn.
                Assert.True(mesh.Vertices[i].Y > 0f);
                // The road runs along Z through X = 0, so a 0.2 wide dash has its edges at plus
                // and minus 0.1.
                Assert.Equal(0.1f, MathF.Abs(mesh.Vertices[i].X), 4);
            }
        }
    }

    [Fact]
    public void Reshaping_the_path_rebuilds_the_road_and_a_disabled_road_stops_listening()
    {
        var (path, road) = Road(false, new(0, 0, 0), new(0, 0, 10));
        var mesh = MeshOf(road);
        var version = mesh.Version;

        path.SetPoints([new(0, 0, 0), new(0, 0, 30)]);
        // The mesh object is the same one as before; its version rises when its content is
        // rewritten.
        Assert.True(mesh.Version > version);
        Assert.Equal(30f, mesh.Bounds.Max.Z, 3);

        road.Enabled = false;
        // Read again after disabling, so only the reshaping that follows is under test.
        version = mesh.Version;
        path.SetPoints([new(0, 0, 0), new(0, 0, 5)]);
        Assert.Equal(version, mesh.Version);
        // The disabled road keeps its old shape, 30 long, although the path is now 5 long.
        Assert.Equal(30f, mesh.Bounds.Max.Z, 3);
    }

    [Fact]
    public void A_clone_shares_the_built_road_until_it_rebuilds_its_own()
    {
        var (_, road) = Road(false, new(0, 0, 0), new(0, 0, 10));
        var scene = road.Scene!;
        var copy = scene.Instantiate(road.GameObject);
        var copyRoad = copy.GetComponent<RoadMeshGenerator>()!;
        // Cloning alone builds nothing: both filters point to one mesh.
        Assert.Same(MeshOf(road), MeshOf(copyRoad));

        copy.GetComponent<SplinePath>()!.SetPoints([new(0, 0, 0), new(0, 0, 40)]);
        // The copy must move to a mesh of its own when its path changes. Writing into the shared
        // one would reshape the first road too, which the two lengths below, 10 and 40, rule out.
        Assert.NotSame(MeshOf(road), MeshOf(copyRoad));
        Assert.Equal(10f, MeshOf(road).Bounds.Max.Z, 3);
        Assert.Equal(40f, MeshOf(copyRoad).Bounds.Max.Z, 3);
    }

    [Fact]
    public void A_path_with_one_point_gives_an_empty_road()
    {
        var (path, road) = Road(false, new(0, 0, 0), new(0, 0, 10));
        // One point has no direction and no stretch to cover. The road had a mesh before, so this
        // also checks that the old vertices and triangles are cleared, while the filter still
        // holds a mesh.
        path.SetPoints([new(1, 0, 1)]);
        Assert.Equal(0, MeshOf(road).VertexCount);
        Assert.Empty(MeshOf(road).Triangles);
    }
}
