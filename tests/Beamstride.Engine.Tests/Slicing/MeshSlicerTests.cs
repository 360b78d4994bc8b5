/*
 * Checks MeshSlicer by cutting meshes whose volume and section are known or can be measured, then
 * measuring the two pieces. A test typically builds a mesh from Primitives, Prism or Combine,
 * makes a plane with PlaneThrough, slices, and passes Above and Below to the MeshMeasure helpers.
 * Closed, Volume and FacesIn back each other up: Closed notices a missing cap, Volume a piece of
 * the wrong size, and FacesIn measures the cap itself. The private helpers at the end supply
 * expected areas, star outlines and a point-in-polygon test worked out independently of the
 * slicer.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using static Beamstride.Engine.Tests.Slicing.MeshMeasure;

namespace Beamstride.Engine.Tests.Slicing;

/// <summary>
/// Expected numbers rest on Primitives' conventions: the default cube has side 1 and is centred on
/// the origin, so its corners are at ±0.5. Above is the side the plane's normal points to.
/// </summary>
public class MeshSlicerTests
{
    /// <summary>
    /// Three normals run along axes. (1, 1, 0) gives the plane x + y = 0, which contains two of the
    /// cube's edges, while (0.3, 1, -0.6) passes through no corner: the nearest are 0.5 - 0.15 -
    /// 0.3 = 0.05 away before normalizing.
    /// </summary>
    public static TheoryData<Vector3> CubeNormals => new()
    {
        Vector3.UnitY,
        -Vector3.UnitX,
        Vector3.UnitZ,
        Vector3.Normalize(new Vector3(1f, 1f, 0f)),
        Vector3.Normalize(new Vector3(0.3f, 1f, -0.6f)),
    };

    /// <summary>
    /// The cube is symmetric about its centre, so a plane through that point halves it whatever the
    /// normal; one expected volume serves all the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(CubeNormals))]
    public void A_cube_cut_through_its_centre_gives_two_closed_halves_of_half_the_volume(Vector3 normal)
    {
        var cube = Primitives.Cube();
        var plane = MeshSlicer.PlaneThrough(Vector3.Zero, normal);

        // This overload reports success as a bool and hands the pieces out separately; the
        // assertion must come first, because the null-forgiving uses below rely on it.
        Assert.True(MeshSlicer.Slice(cube, plane, out var above, out var below));

        foreach (var half in new[] { above!, below! })
        {
            // Volume cannot notice a missing cap here: the plane passes through the origin, so cap
            // triangles add nothing to its sum. Closed can, since a missing section leaves its
            // whole area in the area vector.
            Closed(half);
            Near(0.5f, Volume(half), 1e-4f, $"volume of {half.Name}");
            Assert.Equal(half.VertexCount, half.Normals.Length);
            Assert.Equal(half.VertexCount, half.Uvs.Length);
        }

        // Each half keeps to its own side, and the cap faces away from the piece it closes.
        Assert.All(above!.Vertices, v => Assert.True(Vector3.Dot(v, normal) > -1e-4f));
        // The normal is unit length and the plane goes through the origin, so the dot product is
        // the signed distance. The tolerance admits the cut vertices, which lie on the plane in
        // both halves.
        Assert.All(below!.Vertices, v => Assert.True(Vector3.Dot(v, normal) < 1e-4f));
        Assert.NotEmpty(FacesIn(above, plane, -normal));
        Assert.NotEmpty(FacesIn(below, plane, normal));
        // Rules out a cap that is doubled or wound towards the inside of its piece.
        Assert.Empty(FacesIn(above, plane, normal));
    }

    [Fact]
    public void Cutting_a_box_across_its_length_keeps_the_other_extents()
    {
        // The box spans z from -2 to 2, so the cut at z = 1 leaves lengths of 1 and 3: volumes
        // 2·1·1 = 2 and 2·1·3 = 6, with a 2 × 1 section.
        var box = Primitives.Box(new Vector3(2f, 1f, 4f));
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, 0f, 1f), Vector3.UnitZ);

        var result = MeshSlicer.Slice(box, plane);

        var front = BoundsOf(result.Above!);
        var back = BoundsOf(result.Below!);
        Near(new Vector3(-1f, -0.5f, 1f), front.Min, 1e-5f, "front min");
        Near(new Vector3(1f, 0.5f, 2f), front.Max, 1e-5f, "front max");
        Near(new Vector3(-1f, -0.5f, -2f), back.Min, 1e-5f, "back min");
        Near(new Vector3(1f, 0.5f, 1f), back.Max, 1e-5f, "back max");
        Near(2f, Volume(result.Above!), 1e-4f, "front volume");
        Near(6f, Volume(result.Below!), 1e-4f, "back volume");
        Near(2f, Area(FacesIn(result.Above!, plane, -Vector3.UnitZ)), 1e-4f, "front cap area");
    }

    /// <summary>
    /// ±0.8 misses the cube; ±0.5 holds its top or bottom face exactly. A touching face must stay
    /// with the solid it belongs to and not produce a flat piece on the other side.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(-0.8f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, false)]
    public void A_plane_that_misses_or_only_touches_leaves_one_side_null(float height, bool everythingBelow)
    {
        var cube = Primitives.Cube();
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, height, 0f), Vector3.UnitY);

        var result = MeshSlicer.Slice(cube, plane);

        Assert.False(result.WasCut);
        var whole = everythingBelow ? result.Below : result.Above;
        Assert.Null(everythingBelow ? result.Above : result.Below);
        Assert.NotNull(whole);
        // The uncut side must be a new mesh with its own vertex array, so that changing the piece
        // leaves the source alone, yet with the same values in the same order.
        Assert.NotSame(cube, whole);
        Assert.NotSame(cube.Vertices, whole.Vertices);
        Assert.Equal(cube.Vertices, whole.Vertices);
        Assert.Equal(cube.Triangles, whole.Triangles);
    }

    [Fact]
    public void A_plane_through_a_pair_of_opposite_edges_splits_along_existing_vertices()
    {
        // x = z passes through four of the cube's corners, so every cut lands on a vertex or an edge.
        var cube = Primitives.Cube();
        // Points with x > z are above. The four corners off the plane are 1/√2 ≈ 0.71 from it, so
        // only the four on it depend on how near-zero distances are classed.
        var normal = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        var plane = MeshSlicer.PlaneThrough(Vector3.Zero, normal);

        var result = MeshSlicer.Slice(cube, plane);

        Assert.True(result.WasCut);
        foreach (var half in new[] { result.Above!, result.Below! })
        {
            Closed(half);
            Near(0.5f, Volume(half), 1e-4f, "volume");
        }

        // The section is the cube's diagonal rectangle, 1 × √2.
        Near(MathF.Sqrt(2f), Area(FacesIn(result.Above!, plane, -normal)), 1e-4f, "cap area");
    }

    [Fact]
    public void A_sphere_cut_along_its_ring_of_vertices_gives_two_equal_closed_domes()
    {
        // The sphere has a ring of vertices exactly on y = 0.
        var sphere = Primitives.Sphere(1f, 24, 16);
        // Guards the premise: with a segment count that puts no ring at y = 0, the cut would split
        // triangles and the face count below would no longer hold.
        Assert.Contains(sphere.Vertices, v => v.Y == 0f && v.X == 1f);
        var plane = MeshSlicer.PlaneThrough(Vector3.Zero, Vector3.UnitY);

        var result = MeshSlicer.Slice(sphere, plane);

        var whole = Volume(sphere);
        Closed(result.Above!);
        Closed(result.Below!);
        Near(whole / 2f, Volume(result.Above!), 1e-4f, "upper dome");
        Near(whole / 2f, Volume(result.Below!), 1e-4f, "lower dome");
        // Together these two show that the lower dome stops at the plane and still keeps the
        // full-width ring, which both domes need for their rims.
        Near(0f, BoundsOf(result.Below!).Max.Y, 1e-6f, "top of the lower dome");
        Near(1f, BoundsOf(result.Below!).Max.X, 1e-4f, "width of the lower dome");

        // No triangle was split: the upper dome is the sphere's own upper faces plus its cap.
        var upperFaces = CountFaces(sphere, (a, b, c) => a.Y >= 0f && b.Y >= 0f && c.Y >= 0f);
        // Cap triangles are counted from the result, not assumed, so the test does not depend on
        // how the cap is triangulated. Splitting a triangle that merely touches the ring would
        // raise the total.
        var capFaces = FacesIn(result.Above!, plane, -Vector3.UnitY).Count;
        Assert.Equal(upperFaces + capFaces, result.Above!.TriangleCount);
    }

    [Theory]
    [InlineData("sphere", 0.2f, 0f, 0f)]
    [InlineData("sphere", 0.35f, 0.4f, 0.1f)]
    [InlineData("capsule", 0f, 0f, 0f)]
    [InlineData("capsule", 0.6f, 0.5f, 0.2f)]
    [InlineData("capsule", -0.7f, 0f, 0.9f)]
    [InlineData("cylinder", 0.1f, 0.3f, 0.3f)]
    [InlineData("rounded box", 0.05f, 0.7f, 0.1f)]
    public void Round_shapes_cut_anywhere_split_their_volume_without_gaps(string shape, float height, float tiltX, float tiltZ)
    {
        // A name not listed here selects the rounded box, so a new shape needs an arm of its own
        // as well as its data row.
        var mesh = shape switch
        {
            "sphere" => Primitives.Sphere(0.5f),
            "capsule" => Primitives.Capsule(0.4f, 2f),
            "cylinder" => Primitives.Cylinder(0.5f, 1.5f),
            _ => Primitives.RoundedBox(new Vector3(1f, 0.8f, 1.2f), 0.2f),
        };
        // The y component is fixed at 1 before normalizing, so the vector cannot be zero; tilts of
        // 0 and 0 give a level cut.
        var normal = Vector3.Normalize(new Vector3(tiltX, 1f, tiltZ));
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, height, 0f), normal);

        var result = MeshSlicer.Slice(mesh, plane);

        Assert.True(result.WasCut);
        // Looser than the default tolerance because OpenArea adds many small faces in single
        // precision.
        Closed(result.Above!, 1e-3f);
        Closed(result.Below!, 1e-3f);
        Assert.True(Volume(result.Above!) > 0f && Volume(result.Below!) > 0f);
        // Comparing with the mesh's own measured volume allows for its flat facets, which a
        // formula for the smooth shape would not. Opposite caps cancel in this sum, so it would
        // hold even with both missing; the Closed checks cover that.
        Near(Volume(mesh), Volume(result.Above!) + Volume(result.Below!), 1e-4f, "volumes together");
    }

    [Fact]
    public void Seeded_random_planes_never_leave_a_piece_open()
    {
        // The fixed seed repeats the same planes on each run, so the cut index in a failure
        // message identifies one. All meshes draw from this single stream: reordering them or
        // changing the number of cuts alters the later planes.
        var random = new RandomSource(7);
        var meshes = new[] { Primitives.Sphere(0.6f, 16, 10), Primitives.Cube(), Primitives.Capsule(0.3f, 1.4f, 12, 4), Primitives.Cone(0.5f, 1f, 9) };
        foreach (var mesh in meshes)
        {
            var whole = Volume(mesh);
            for (var i = 0; i < 40; i++)
            {
                var point = random.InsideUnitSphere() * 0.3f;
                var plane = MeshSlicer.PlaneThrough(point, random.OnUnitSphere());
                var result = MeshSlicer.Slice(mesh, plane);
                var sum = 0f;
                foreach (var piece in new[] { result.Above, result.Below })
                {
                    // A plane may miss a mesh, leaving one side null. It then counts as zero
                    // volume, and the other piece has to account for the whole.
                    if (piece is null)
                    {
                        continue;
                    }

                    Closed(piece, 1e-3f);
                    // The small negative allowance is for rounding on very thin slivers; an
                    // inverted piece of real size would fall well below it.
                    Assert.True(Volume(piece) >= -1e-6f, $"{mesh.Name} piece turned inside out at cut {i}");
                    sum += Volume(piece);
                }

                Near(whole, sum, 2e-4f, $"{mesh.Name} cut {i}");
            }
        }
    }

    /// <summary>
    /// Each row holds a name, an outline, a point that sees the whole outline, as Prism requires,
    /// and the area. The L is 2·1 + 1·1 = 3 and the plus is five unit squares.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, float> ConcaveOutlines => new()
    {
        { "L", [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)], new(0.5f, 0.5f), 3f },
        {
            "plus",
            [new(1f, 0f), new(2f, 0f), new(2f, 1f), new(3f, 1f), new(3f, 2f), new(2f, 2f), new(2f, 3f), new(1f, 3f), new(1f, 2f), new(0f, 2f), new(0f, 1f), new(1f, 1f)],
            new(1.5f, 1.5f),
            5f
        },
        { "star", Star(5, 1f, 0.45f), Vector2.Zero, StarArea(5, 1f, 0.45f) },
    };

    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void A_concave_section_is_filled_exactly_and_not_across_its_notches(string name, Vector2[] outline, Vector2 centre, float area)
    {
        var prism = Prism(outline, centre, 1f);
        // Checks the prism before slicing it: at height 1 its volume equals the outline's area, so
        // a bad outline or centre fails here and is not blamed on the slicer.
        Near(area, Volume(prism), 1e-4f, $"{name} fixture volume");
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, 0.4f, 0f), Vector3.UnitY);

        var result = MeshSlicer.Slice(prism, plane);

        var cap = FacesIn(result.Above!, plane, -Vector3.UnitY);
        // Filling the L out to its convex hull would give 3.5 instead of 3.
        Near(area, Area(cap), 1e-4f, $"{name} cap area");
        // Area alone could match if a triangle in a notch made up for a gap elsewhere, so each
        // triangle's centroid is tested too. Prism lays the outline's Y along z, hence mid.Z.
        Assert.All(cap, f =>
        {
            var mid = (f.A + f.B + f.C) / 3f;
            Assert.True(Inside(outline, new Vector2(mid.X, mid.Z)), $"{name}: cap triangle centred at {mid} lies in a notch");
        });
        Closed(result.Above!);
        Closed(result.Below!);
        // The cut at 0.4 leaves 0.6 of the height above: 1.8 for the L.
        Near(area * 0.6f, Volume(result.Above!), 1e-4f, $"{name} upper volume");
    }

    [Fact]
    public void Faces_lying_in_the_plane_close_their_own_side_and_are_not_capped_twice()
    {
        // An L standing on its long arm; the short arm's underside lies exactly in the cut (y = −1).
        var outline = new Vector2[] { new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f) };
        // The quarter turn sends the outline's Y to -y, so the prism hangs from y = 0 down to -2.
        // The block above y = -1 is 2 × 1 × 1 and the arm below it is 1 × 1 × 1.
        var step = Turned(Prism(outline, new Vector2(0.5f, 0.5f), 1f), Rotation.Euler(90f, 0f, 0f));
        var bounds = BoundsOf(step);
        // Confirms the direction of the turn; the opposite one would put the solid above y = 0,
        // where the cut at -1 misses it.
        Near(-2f, bounds.Min.Y, 1e-5f, "fixture bottom");
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, -1f, 0f), Vector3.UnitY);

        var result = MeshSlicer.Slice(step, plane);

        Closed(result.Above!);
        Closed(result.Below!);
        Near(2f, Volume(result.Above!), 1e-4f, "upper block");
        Near(1f, Volume(result.Below!), 1e-4f, "lower arm");
        Near(1f, Area(FacesIn(result.Below!, plane, Vector3.UnitY)), 1e-4f, "the lower arm's cap");
        // Area 2 is the new 1 × 1 cap over the joint plus the 1 × 1 underside that was already
        // there. Capping that underside again would give 3.
        Near(2f, Area(FacesIn(result.Above!, plane, -Vector3.UnitY)), 1e-4f, "the upper block's cap and its own underside");

        // Two boxes stacked face to face, cut where they meet: each keeps its own faces and gets no cap.
        var stack = Combine((Primitives.Box(new Vector3(2f, 1f, 2f)), new Vector3(0f, 0.5f, 0f)), (Primitives.Cube(), new Vector3(0f, 1.5f, 0f)));
        var seam = MeshSlicer.Slice(stack, MeshSlicer.PlaneThrough(new Vector3(0f, 1f, 0f), Vector3.UnitY));
        // Twelve is a plain box's count, two triangles for each of six faces, so even one added
        // cap triangle shows.
        Assert.Equal(12, seam.Above!.TriangleCount);
        Assert.Equal(12, seam.Below!.TriangleCount);
        Near(1f, Volume(seam.Above!), 1e-4f, "top box");
        Near(4f, Volume(seam.Below!), 1e-4f, "bottom box");
    }

    [Fact]
    public void A_ring_gets_a_cap_with_a_hole_and_separate_parts_get_one_cap_each()
    {
        var torus = Primitives.Torus(1f, 0.3f, 32, 12);
        var flat = MeshSlicer.PlaneThrough(Vector3.Zero, Vector3.UnitY);

        var ring = MeshSlicer.Slice(torus, flat);

        var cap = FacesIn(ring.Below!, flat, Vector3.UnitY);
        Assert.All(cap, f =>
        {
            var mid = (f.A + f.B + f.C) / 3f;
            // The hole is a 32-sided polygon, so its sides come closer to the centre than its
            // corners: 0.7·cos(π/32) ≈ 0.697. The limit of 0.69 sits just under that.
            Assert.True(new Vector2(mid.X, mid.Z).Length() > 0.69f, $"the cap covers the ring's hole at {mid}");
        });
        // Uses the polygons the torus really has. True circles would give about 3.770 instead of
        // 3.746, a difference larger than the tolerance below.
        var polygonRing = (PolygonArea(32, 1.3f) - PolygonArea(32, 0.7f));
        Near(polygonRing, Area(cap), 2e-2f, "annulus area");
        Closed(ring.Above!, 1e-3f);
        Closed(ring.Below!, 1e-3f);

        // Two cubes apart, cut together: two square caps.
        var pair = Combine((Primitives.Cube(), new Vector3(-1f, 0f, 0f)), (Primitives.Cube(), new Vector3(1.5f, 0f, 0f)));
        var split = MeshSlicer.Slice(pair, flat);
        // The cubes span x from -1.5 to -0.5 and from 1 to 2. One cap stretched over both would
        // measure 3.5, not 2.
        Near(2f, Area(FacesIn(split.Above!, flat, -Vector3.UnitY)), 1e-4f, "two caps");
        Near(1f, Volume(split.Above!), 1e-4f, "two upper halves");
        Closed(split.Above!);
    }

    [Fact]
    public void Overlapping_parts_of_one_body_are_each_capped()
    {
        // A rig-style body: a head sphere sunk into a body sphere, both closed, sharing one mesh.
        var body = Combine((Primitives.Sphere(0.5f), Vector3.Zero), (Primitives.Sphere(0.35f), new Vector3(0f, 0.55f, 0f)));
        // The plane crosses both spheres where they overlap, and the head's section (radius about
        // 0.25) lies inside the body's (about 0.40). Unlike the torus's inner loop, this one
        // bounds solid and needs a cap of its own.
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, 0.3f, 0f), Vector3.Normalize(new Vector3(0.2f, 1f, 0f)));

        var result = MeshSlicer.Slice(body, plane);

        Closed(result.Above!, 1e-3f);
        Closed(result.Below!, 1e-3f);
        // Volume counts the overlap twice, in the body and in the pieces alike, so the totals
        // still agree.
        Near(Volume(body), Volume(result.Above!) + Volume(result.Below!), 1e-4f, "volumes together");
    }

    [Fact]
    public void Cut_edges_carry_blended_uvs_and_colours_and_caps_take_the_rim_colour()
    {
        var cube = Primitives.Cube();
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        cube.Colors = cube.Vertices.Select(v => v.Y < 0f ? red : blue).ToArray();
        var plane = MeshSlicer.PlaneThrough(new Vector3(0f, 0.25f, 0f), Vector3.UnitY);

        var result = MeshSlicer.Slice(cube, plane);

        var below = result.Below!;
        // The cut at y = 0.25 is (0.25 + 0.5) / 1 = 0.75 of the way from the red bottom to the
        // blue top, giving (0.25, 0, 0.75).
        var purple = Color.Lerp(red, blue, 0.75f);
        for (var i = 0; i < below.VertexCount; i++)
        {
            if (MathF.Abs(below.Vertices[i].Y - 0.25f) < 1e-5f)
            {
                AssertColor(purple, below.Colors![i]);
                // Side and cap vertices share positions along the rim, so the normal tells them
                // apart: the lower piece's cap faces straight up, its sides do not.
                if (below.Normals[i] == Vector3.UnitY)
                {
                    // A cap vertex: uvs spread 0..1 over the section.
                    Assert.InRange(below.Uvs[i].X, 0f, 1f);
                    Assert.InRange(below.Uvs[i].Y, 0f, 1f);
                }
                else
                {
                    // A side vertex, three quarters of the way up its face.
                    Near(0.75f, below.Uvs[i].Y, 1e-5f, "side uv");
                }
            }
        }

        // The cube's original top face went to the other piece, so upward normals here belong to
        // the cap alone; its square section needs at least four.
        var capNormals = below.Normals.Count(n => n == Vector3.UnitY);
        Assert.True(capNormals >= 4, "the cap has its own flat-shaded vertices");

        var orange = new Color(1f, 0.5f, 0f);
        // An explicit colour replaces the rim colour on the cap only; the remaining vertices are
        // expected to read white.
        var tinted = MeshSlicer.Slice(Primitives.Cube(), plane, orange);
        var capColours = Enumerable.Range(0, tinted.Above!.VertexCount).Where(i => tinted.Above.Normals[i] == -Vector3.UnitY).Select(i => tinted.Above.Colors![i]).ToList();
        Assert.NotEmpty(capColours);
        Assert.All(capColours, c => AssertColor(orange, c));
        Assert.All(tinted.Above.Colors!.Where((_, i) => tinted.Above.Normals[i] != -Vector3.UnitY), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Degenerate_triangles_and_bad_indices_are_dropped_without_harm()
    {
        var cube = Primitives.Cube();
        var extra = cube.Triangles.ToList();
        extra.AddRange([0, 0, 1]);                  // two corners the same
        // Three vertices are appended below, taking up offsets 0 to 2 past the cube's count;
        // offset 5 is still out of range.
        extra.AddRange([0, 1, cube.VertexCount + 5]); // a corner that does not exist
        var vertices = cube.Vertices.ToList();
        // Steps of (0.2, 0.5, 0) keep the points in line. They run from below the cut, through a
        // point exactly on it, to above it, so the zero-area triangle does meet the plane.
        vertices.AddRange([new(0f, -0.5f, 0f), new(0.2f, 0f, 0f), new(0.4f, 0.5f, 0f)]);
        extra.AddRange([cube.VertexCount, cube.VertexCount + 1, cube.VertexCount + 2]); // collinear, zero area
        var broken = new Mesh("Broken")
        {
            Vertices = vertices.ToArray(),
            Normals = cube.Normals.Concat(new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }).ToArray(),
            Uvs = [],
            Triangles = extra.ToArray(),
        };

        var result = MeshSlicer.Slice(broken, MeshSlicer.PlaneThrough(Vector3.Zero, Vector3.UnitY));

        Closed(result.Above!);
        Near(0.5f, Volume(result.Above!), 1e-4f, "upper volume");
        Near(0.5f, Volume(result.Below!), 1e-4f, "lower volume");

        // Without uvs the sides read zero; only the cap spreads its own over the section.
        var below = result.Below!;
        // Tested from non-zero uv to cap and not the reverse, since a cap vertex at the corner of
        // the 0..1 spread may itself have a uv of zero.
        Assert.All(Enumerable.Range(0, below.VertexCount).Where(i => below.Uvs[i] != Vector2.Zero), i =>
        {
            Assert.Equal(Vector3.UnitY, below.Normals[i]);
            Near(0f, below.Vertices[i].Y, 1e-6f, "height of a cap vertex");
        });
    }

    [Fact]
    public void A_mesh_without_normals_gets_computed_ones_and_a_zero_normal_plane_is_refused()
    {
        var cube = Primitives.Cube();
        var bare = new Mesh("Bare") { Vertices = cube.Vertices, Triangles = cube.Triangles };

        var result = MeshSlicer.Slice(bare, MeshSlicer.PlaneThrough(Vector3.Zero, Vector3.UnitX));

        Assert.Equal(result.Above!.VertexCount, result.Above.Normals.Length);
        Assert.All(result.Above.Normals, n => Near(1f, n.Length(), 1e-4f, "normal length"));
        // Built directly, bypassing PlaneThrough, so that the zero normal reaches Slice: such a
        // plane has no direction and cannot tell two sides apart.
        Assert.Throws<ArgumentException>(() => MeshSlicer.Slice(cube, new Plane(Vector3.Zero, 1f)));
    }

    /// <summary>
    /// Rotates a clone about the origin, so the mesh passed in keeps its arrays. A rotation
    /// preserves lengths and angles, so normals take the same transform as positions; the bounds
    /// must be recomputed because the cloned ones describe the old pose.
    /// </summary>
    private static Mesh Turned(Mesh mesh, Quaternion rotation)
    {
        var turned = mesh.Clone(mesh.Name + " turned");
        turned.Vertices = turned.Vertices.Select(v => Vector3.Transform(v, rotation)).ToArray();
        turned.Normals = turned.Normals.Select(n => Vector3.Transform(n, rotation)).ToArray();
        turned.RecalculateBounds();
        return turned;
    }

    /// <summary>
    /// Passes the three corner positions in index order to the predicate; a trailing incomplete
    /// triple is ignored.
    /// </summary>
    private static int CountFaces(Mesh mesh, Func<Vector3, Vector3, Vector3, bool> where)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var count = 0;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            if (where(v[t[i]], v[t[i + 1]], v[t[i + 2]]))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Compares the summed differences of R, G and B against one tolerance; no other component is
    /// looked at.
    /// </summary>
    private static void AssertColor(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Yields 2·points corners at steps of π/points, even ones at the outer radius and odd ones at
    /// the inner. Five points give ten corners 36° apart, starting at (outer, 0).
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner) =>
        Enumerable.Range(0, points * 2)
            .Select(i => (i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(MathF.PI * i / points), MathF.Sin(MathF.PI * i / points)))
            .ToArray();

    /// <summary>
    /// The star is 2·points triangles around its centre, each ½·outer·inner·sin(π/points). For 5, 1
    /// and 0.45 that is 2.25·sin 36° ≈ 1.32.
    /// </summary>
    private static float StarArea(int points, float outer, float inner) =>
        points * 2 * 0.5f * outer * inner * MathF.Sin(MathF.PI / points);

    /// <summary>
    /// Area of a regular polygon whose corners lie at the radius, as a sum of equal triangles
    /// around the centre; 32 sides at 1.3 give about 5.275.
    /// </summary>
    private static float PolygonArea(int sides, float radius) => 0.5f * sides * radius * radius * MathF.Sin(MathF.Tau / sides);

    /// <summary>
    /// Even-odd rule: counts the edges crossed by a ray from p towards +x. In the L, (0.5, 1.5)
    /// crosses the edge at x = 1 once and is inside; (1.5, 1.5), in the notch, crosses none.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // The first condition must come first: it skips horizontal edges, for which the
            // division would be by zero. Its strict comparison on both ends also counts a corner
            // level with p for just one of two edges passing through it.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < polygon[i].X + ((polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
