/*
 * Cuts bodies in a live scene with a Blade and checks the pieces, the switched-off original and
 * the report that follows. SliceScene sets up the scene, subscribes Reports to its SliceSystem and
 * makes the blade. A test then builds a target, calls Slice, where the blade works out the plane,
 * or SliceTarget, where the test gives it, and measures the result with MeshMeasure. The piece on
 * the normal's side comes first in the returned list. Expected numbers follow from simple shapes
 * and planes, so changing a helper's sizes shifts them across the tests.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using static Beamstride.Engine.Tests.Slicing.MeshMeasure;

namespace Beamstride.Engine.Tests.Slicing;

/// <summary>A running scene with ground, something to cut and a blade; every demolition it reports is kept.</summary>
internal sealed class SliceScene
{
    public const float Frame = 1f / 60f;

    public SliceScene(int seed = 1, bool ground = true)
    {
        Scene = new Scene(new SceneOptions { Seed = seed });
        Scene.Start();
        if (ground)
        {
            var floor = new GameObject("Ground", Scene);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is centred half a unit down and is one unit high, which puts its top at y =
            // 0.
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }

        // Subscribed first, so a report is kept even when a handler added later throws or destroys
        // the pieces.
        SliceSystem.For(Scene).Demolished += Reports.Add;
        Blade = new GameObject("Blade", Scene).AddComponent<Blade>();
    }

    public Scene Scene { get; }

    public Blade Blade { get; }

    public List<DemolitionInfo> Reports { get; } = new();

    public Material Paint { get; } = new() { Name = "paint" };

    public GameObject Crate(Vector3 position, Vector3? scale = null, Quaternion? rotation = null, bool solid = true)
    {
        // The tag and layer are set so that tests can tell what pieces take over: the layer, 3,
        // but not the tag.
        var crate = new GameObject("Crate", Scene) { Tag = "Enemy", Layer = 3 };
        crate.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        crate.Transform.LocalScale = scale ?? Vector3.One;
        Draw(crate, Primitives.Cube(), Paint);
        if (solid)
        {
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
        }

        return crate;
    }

    public static MeshRenderer Draw(GameObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = 0.03f;
        return renderer;
    }

    public GameObject Child(GameObject parent, string name, Vector3 localPosition, Vector3? scale = null)
    {
        var child = new GameObject(name, Scene);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        child.Transform.LocalScale = scale ?? Vector3.One;
        return child;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>A piece's volume in world units (pieces are unrotated and unscaled when made).</summary>
    public static float PieceVolume(GameObject piece) =>
        piece.GetComponentsInChildren<MeshFilter>().Sum(f => Volume(f.Mesh!));

    /// <summary>The world box around a piece's meshes as they are now.</summary>
    public static Bounds WorldBounds(GameObject piece)
    {
        // The box starts from the first vertex: growing it from a default box would pull in the
        // world origin. Without any mesh the default box is returned.
        var first = true;
        var bounds = default(Bounds);
        foreach (var filter in piece.GetComponentsInChildren<MeshFilter>())
        {
            foreach (var v in filter.Mesh!.Vertices)
            {
                var p = filter.Transform.TransformPoint(v);
                if (first)
                {
                    bounds = new Bounds(p, Vector3.Zero);
                    first = false;
                }
                else
                {
                    bounds.Encapsulate(p);
                }
            }
        }

        return bounds;
    }
}

public class BladeTests
{
    [Fact]
    public void A_cut_body_is_replaced_by_two_pieces_with_its_look_a_collider_and_a_body()
    {
        var s = new SliceScene();
        // The turn is about y and the cut is horizontal, so the crate still spans y from 0.5 to
        // 1.5 and the halves meet at y = 1.
        var crate = s.Crate(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 1f), Rotation.Euler(0f, 30f, 0f));

        var pieces = s.Blade.SliceTarget(crate, new Vector3(0f, 1f, 0f), Vector3.UnitY);

        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Count);
        var (upper, lower) = (pieces[0], pieces[1]);
        foreach (var piece in pieces)
        {
            Assert.Null(piece.Transform.Parent);
            Assert.Same(s.Paint, piece.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.False(piece.GetComponent<MeshRenderer>()!.HasOwnMaterial);
            Assert.Equal(0.03f, piece.GetComponent<MeshRenderer>()!.OutlineWidth);
            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            var hull = piece.GetComponent<MeshCollider>()!.Points!;
            Assert.InRange(hull.Length, 4, 60);
            // Every hull point is one of the mesh's vertices, so the hull cannot reach beyond the
            // mesh; equal minimum and maximum corners then show that it does not fall short
            // either.
            Assert.All(hull, p => Assert.Contains(p, mesh.Vertices));
            Near(BoundsOf(mesh).Min, hull.Aggregate(Vector3.Min), 1e-5f, "hull reaches the piece's corners");
            Near(BoundsOf(mesh).Max, hull.Aggregate(Vector3.Max), 1e-5f, "hull reaches the piece's corners");
            Assert.NotNull(piece.GetComponent<Rigidbody>());
            Assert.Equal(3, piece.Layer);
            Assert.Equal(GameObject.Untagged, piece.Tag);
            Closed(piece.GetComponent<MeshFilter>()!.Mesh!);

            // The scaled, turned crate holds 2 cubic units: each half takes one.
            Near(1f, SliceScene.PieceVolume(piece), 1e-4f, $"volume of {piece.Name}");
        }

        // The upper half spans y from 1 to 1.5 and so centres on 1.25, the lower 0.5 to 1 on 0.75:
        // a piece's position is the middle of its own shape, not the crate's.
        Near(new Vector3(0f, 1.25f, 0f), upper.Transform.Position, 1e-4f, "upper piece's centre");
        Near(new Vector3(0f, 0.75f, 0f), lower.Transform.Position, 1e-4f, "lower piece's centre");
        Near(0.5f, upper.GetComponent<Rigidbody>()!.Mass, 1e-4f, "upper mass");

        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        // The original is only switched off; a handler of the report may destroy it, as the test
        // with the throwing listener does.
        Assert.True(crate.Exists());

        var report = Assert.Single(s.Reports);
        Assert.Same(crate, report.Demolished);
        Assert.Same(pieces, report.Fragments);
        Assert.Same(s.Blade, report.Blade);
        Assert.Equal(Vector3.UnitY, report.PlaneNormal);
    }

    [Fact]
    public void The_pieces_fly_apart_tumble_and_fall_to_rest_on_the_ground()
    {
        var s = new SliceScene();
        var crate = s.Crate(new Vector3(0f, 3f, 0f));
        var carrier = crate.AddComponent<Rigidbody>();
        carrier.UseGravity = false;
        // The speed is along x and the cut's push along y, so the two can be checked apart: half
        // of 2 gives 1.
        carrier.Velocity = new Vector3(2f, 0f, 0f);

        var pieces = s.Blade.SliceTarget(crate, new Vector3(0f, 3f, 0f), Vector3.UnitY)!;

        var (upper, lower) = (pieces[0].GetComponent<Rigidbody>()!, pieces[1].GetComponent<Rigidbody>()!);
        Near(1f, upper.Velocity.X, 1e-4f, "half the carrier's speed");
        Assert.True(upper.Velocity.Y > 1.5f, $"the upper piece pops up: {upper.Velocity}");
        Assert.True(lower.Velocity.Y < -1.5f, $"the lower piece is pushed down: {lower.Velocity}");
        Assert.True(upper.AngularVelocity.Length() > 1f, "the pieces spin");

        s.Frames(20);
        Assert.True(pieces[0].Transform.Rotation != Quaternion.Identity, "the upper piece tumbles");

        s.Frames(220);
        foreach (var piece in pieces)
        {
            var bounds = SliceScene.WorldBounds(piece);
            Assert.InRange(bounds.Min.Y, -0.05f, 0.2f);
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{piece.Name} still moving at {piece.GetComponent<Rigidbody>()!.Velocity}");
        }

        // The crate no longer pushes: its collider went with the cut.
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, s.Scene.ExceptionCount);
    }

    [Fact]
    public void Every_subscriber_hears_each_demolition_once_even_when_another_throws_or_removes_the_pieces()
    {
        var s = new SliceScene();
        var crate = s.Crate(new Vector3(0f, 1f, 0f));
        var removed = new List<GameObject>();
        var system = SliceSystem.For(s.Scene);
        // This handler sits between Reports and the one that destroys the pieces, so both
        // neighbours have to run in spite of the throw, which is counted by the scene and not
        // passed to the caller of SliceTarget.
        system.Demolished += _ => throw new InvalidOperationException("a faulty listener");
        system.Demolished += info =>
        {
            foreach (var piece in info.Fragments!)
            {
                s.Scene.Destroy(piece);
                removed.Add(piece);
            }

            s.Scene.Destroy(info.Demolished);
        };

        var pieces = s.Blade.SliceTarget(crate, new Vector3(0f, 1f, 0f), Vector3.UnitY);

        Assert.Single(s.Reports);
        Assert.Equal(pieces, removed);
        Assert.Equal(1, s.Scene.ExceptionCount);
        Assert.Equal(1, system.DemolitionCount);
        s.Frames(3);
        Assert.All(removed, p => Assert.False(p.Exists()));
        Assert.False(crate.Exists());
        Assert.Equal(1, s.Scene.ExceptionCount);

        // A second scene hears nothing of the first one's demolitions.
        var other = new SliceScene();
        other.Blade.SliceTarget(other.Crate(Vector3.Zero), Vector3.Zero, Vector3.UnitX);
        Assert.Single(s.Reports);
        Assert.Single(other.Reports);
    }

    [Fact]
    public void A_handler_that_subscribes_or_unsubscribes_changes_the_next_report_not_this_one()
    {
        var s = new SliceScene(ground: false);
        var system = SliceSystem.For(s.Scene);
        var heard = new List<string>();
        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action<DemolitionInfo>? once = null;
        void Late(DemolitionInfo _) => heard.Add("late");
        once = _ =>
        {
            heard.Add("once");
            system.Demolished -= once;
            system.Demolished += Late;
        };
        system.Demolished += once;
        system.Demolished += _ => heard.Add("always");

        s.Blade.Slice(s.Crate(Vector3.Zero));
        s.Blade.Slice(s.Crate(new Vector3(3f, 0f, 0f)));

        // First cut: "once", then "always"; Late was added during the report and waits. Second
        // cut: "once" is gone, leaving "always" and "late" in the order they subscribed.
        Assert.Equal(["once", "always", "always", "late"], heard);
        Assert.Equal(2, s.Reports.Count);
    }

    /// <summary>
    /// The crate spans y from 0 to 1, so one plane passes above it and the other below.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void A_plane_that_misses_reports_no_fragments_and_leaves_the_body_as_it_was(float height)
    {
        var s = new SliceScene();
        var crate = s.Crate(new Vector3(0f, 0.5f, 0f));

        var pieces = s.Blade.SliceTarget(crate, new Vector3(0f, height, 0f), Vector3.UnitY);

        Assert.Null(pieces);
        var report = Assert.Single(s.Reports);
        Assert.Null(report.Fragments);
        Assert.Same(crate, report.Demolished);
        Assert.True(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(crate.GetComponent<BoxCollider>()!.Enabled);
        // Names made for pieces start with the body's own, as in "Crate (upper piece) 1", so this
        // prefix would also catch a leftover piece.
        Assert.Single(s.Scene.Roots, r => r.Name.StartsWith("Crate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_with_nothing_to_cut_and_a_removed_target_are_handled()
    {
        var s = new SliceScene();
        var empty = new GameObject("Ghost", s.Scene);
        Assert.Null(s.Blade.Slice(empty));
        Assert.Null(Assert.Single(s.Reports).Fragments);

        var gone = s.Crate(Vector3.Zero);
        s.Scene.DestroyImmediate(gone);
        // A removed target gives null without a report, so the count stays at the one made for the
        // empty body.
        Assert.Null(s.Blade.Slice(gone));
        Assert.Single(s.Reports);
        Assert.Throws<ArgumentException>(() => s.Blade.SliceTarget(s.Crate(Vector3.Zero), Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void A_skinned_body_is_cut_as_it_is_posed_not_as_it_was_bound()
    {
        var s = new SliceScene(ground: false);
        var root = new GameObject("Monster", s.Scene);
        var torso = s.Child(root, "Torso", new Vector3(0f, 0.5f, 0f));
        var arm = s.Child(torso, "Arm", new Vector3(0.5f, 0.4f, 0f));

        // Bound pose: a 1-unit torso cube, and an arm sticking out 1.5 units along +x from the shoulder.
        var torsoMesh = Primitives.Cube();
        var armMesh = Primitives.Box(new Vector3(1.5f, 0.2f, 0.2f));
        var body = Combine((torsoMesh, new Vector3(0f, 0.5f, 0f)), (armMesh, new Vector3(1.25f, 0.9f, 0f)));
        var skin = s.Child(root, "Body", Vector3.Zero).AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = body;
        skin.Bones = [torso.Transform, arm.Transform];
        // Combine puts the torso's vertices first, so indices below its count follow bone 0, the
        // torso, and the rest bone 1, the arm.
        skin.VertexBones = Enumerable.Range(0, body.VertexCount).Select(i => i < torsoMesh.VertexCount ? 0 : 1).ToArray();
        skin.SharedMaterial = s.Paint;
        // Must come before the arm is turned, as it records the present pose as the one the mesh
        // was bound in.
        skin.ComputeBindPoses();

        // Raise the arm straight up, then cut just above the shoulders.
        arm.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // As bound, nothing reaches above y = 1 and this plane would miss. The shoulder is at
        // (0.5, 0.9), so the raised arm runs from 0.9 to 0.9 + 1.5 = 2.4, and the cut leaves 1.3
        // of it above.
        var pieces = s.Blade.SliceTarget(root, new Vector3(0f, 1.1f, 0f), Vector3.UnitY)!;

        var upper = SliceScene.WorldBounds(pieces[0]);
        Near(new Vector3(0.4f, 1.1f, -0.1f), upper.Min, 1e-3f, "bottom of the raised arm");
        Near(new Vector3(0.6f, 2.4f, 0.1f), upper.Max, 1e-3f, "top of the raised arm");
        Near(0.2f * 0.2f * 1.3f, SliceScene.PieceVolume(pieces[0]), 1e-4f, "arm above the cut");
        Assert.False(skin.Enabled);
        Assert.IsType<MeshRenderer>(pieces[0].GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Parts_of_a_body_go_with_their_side_each_look_in_its_own_mesh_and_exempt_or_flat_parts_are_spared()
    {
        var s = new SliceScene(ground: false);
        var crate = s.Crate(Vector3.Zero);
        var eyeMaterial = new Material { Name = "eye" };
        var eye = s.Child(crate, "Eye", new Vector3(0f, 0.3f, 0.5f));
        SliceScene.Draw(eye, Primitives.Sphere(0.1f), eyeMaterial);
        var card = s.Child(crate, "Decal", new Vector3(0f, -0.2f, -0.51f));
        var decal = SliceScene.Draw(card, Primitives.Quad(0.3f, 0.3f), s.Paint);
        var hat = s.Child(crate, "Hat", new Vector3(0f, 0.6f, 0f));
        // Set on the hat alone, yet it also covers the child brim.
        hat.AddComponent<SliceExempt>();
        var hatBrim = s.Child(hat, "Brim", Vector3.Zero);
        var brim = SliceScene.Draw(hatBrim, Primitives.Cylinder(0.4f, 0.1f), eyeMaterial);
        var hatCollider = hat.AddComponent<SphereCollider>();
        var name = s.Child(crate, "Name", new Vector3(0f, 1f, 0f)).AddComponent<TextLabel>();

        var pieces = s.Blade.SliceTarget(crate, Vector3.Zero, Vector3.UnitY)!;

        var upper = pieces[0];
        var upperLooks = upper.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).ToList();
        Assert.Equal([s.Paint, eyeMaterial], upperLooks);
        Assert.Equal("Crate (upper piece) 1", upper.Transform.GetChild(0).Name);
        Assert.Single(pieces[1].GetComponentsInChildren<MeshRenderer>());

        // One hull round both looks: the eye pokes out of the cube's front face.
        var hull = upper.GetComponent<MeshCollider>()!.Points!;
        // Hull points are relative to the piece, so its z is added to get world positions. The
        // cube ends at z = 0.5 and the eye at 0.6, so a point past 0.55 can only be the eye's.
        Assert.Contains(hull, p => p.Z + upper.Transform.Position.Z > 0.55f);

        // The flat decal is hidden with the crate, and the lower piece has just one renderer; the
        // exempt hat's brim and collider and the text label stay on.
        Assert.False(decal.Enabled);
        Assert.True(brim.Enabled);
        Assert.True(hatCollider.Enabled);
        Assert.True(name.Enabled);
        Near(0.5f, SliceScene.PieceVolume(pieces[1]), 1e-4f, "lower piece holds only the cube's half");
    }

    [Fact]
    public void A_blade_inside_its_target_cuts_through_itself_when_told_and_is_not_cut()
    {
        var s = new SliceScene(ground: false);
        var crate = s.Crate(new Vector3(5f, 0f, 0f));
        var card = s.Child(crate, "SlicePlane", new Vector3(0f, 0.3f, 0f));
        card.Transform.LocalRotation = Rotation.Euler(0f, 0f, 0f);
        // The blade's own box lies inside the crate, from y 0.2 to 0.4. If it were cut as well,
        // each piece's volume would be 0.004 too large for the checks below.
        var bladeLook = SliceScene.Draw(card, Primitives.Box(new Vector3(0.2f, 0.2f, 0.2f)), s.Paint);
        var blade = card.AddComponent<Blade>();
        // Puts the plane through the blade's own position, (5, 0.3, 0), which splits the unit cube
        // into 0.2 above and 0.8 below.
        blade.Anchor = BladeAnchor.Blade;
        blade.RandomTilt = 0f;

        var pieces = blade.Slice(crate)!;

        var report = Assert.Single(s.Reports);
        Near(new Vector3(5f, 0.3f, 0f), report.PlanePoint, 1e-5f, "plane point");
        Near(Vector3.UnitY, report.PlaneNormal, 1e-5f, "plane normal");
        Near(0.2f, SliceScene.PieceVolume(pieces[0]), 1e-4f, "above the blade");
        Near(0.8f, SliceScene.PieceVolume(pieces[1]), 1e-4f, "below the blade");
        Assert.True(bladeLook.Enabled);
    }

    [Fact]
    public void The_random_tilt_stays_within_its_bound_and_repeats_with_the_seed()
    {
        // Builds a new scene for each call and makes cut + 1 cuts, so that asking for cut 2
        // replays cuts 0 and 1 first and the random draws come in the same order.
        Vector3 NormalOf(int seed, int cut)
        {
            var s = new SliceScene(seed, ground: false);
            s.Blade.RandomTilt = 20f;
            // The blade is turned so that the tilt is measured from its own up axis, not from the
            // world's.
            s.Blade.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            Vector3 normal = default;
            for (var i = 0; i <= cut; i++)
            {
                s.Blade.Slice(s.Crate(new Vector3(i * 3f, 0f, 0f)));
                normal = s.Reports[^1].PlaneNormal;
            }

            return normal;
        }

        var up = Vector3.Transform(Vector3.UnitY, Rotation.Euler(90f, 0f, 0f));
        var normals = Enumerable.Range(0, 4).Select(cut => NormalOf(11, cut)).ToList();
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp. The extra 0.001 degrees allows for float error.
        Assert.All(normals, n => Assert.InRange(MathF.Acos(Math.Clamp(Vector3.Dot(n, up), -1f, 1f)) * 180f / MathF.PI, 0f, 20.001f));
        Assert.Equal(normals[2], NormalOf(11, 2));
        Assert.NotEqual(normals[0], normals[1]);
        Assert.NotEqual(normals[0], NormalOf(12, 0));
    }

    [Fact]
    public void A_cloned_body_is_cut_by_its_own_cloned_blade_and_the_template_is_untouched()
    {
        var s = new SliceScene(ground: false);
        GameObject template;
        Blade templateBlade;
        // Objects made in this scope are not given a scene; the template is only copied from, and
        // the copies are what Instantiate places in s.Scene.
        using (Scene.DetachedScope())
        {
            template = new GameObject("Enemy") { Tag = "Enemy" };
            SliceScene.Draw(template, Primitives.Sphere(0.5f), s.Paint);
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            var plane = new GameObject("SlicePlane");
            plane.Transform.SetParent(template.Transform, false);
            // A quarter turn about z carries +y to -x, which is why the reported normal is -x.
            plane.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            templateBlade = plane.AddComponent<Blade>();
            templateBlade.RandomTilt = 0f;
            // Without push or spin the pieces start with zero velocity, which the check below can
            // then compare exactly.
            templateBlade.PushSpeed = 0f;
            templateBlade.SpinSpeed = 0f;
        }

        var first = s.Scene.Instantiate(template, new Vector3(-3f, 1f, 0f), Quaternion.Identity);
        var second = s.Scene.Instantiate(template, new Vector3(3f, 1f, 0f), Quaternion.Identity);
        var blade = first.GetComponentInChildren<Blade>()!;
        Assert.NotSame(templateBlade, blade);
        Assert.Equal(0f, blade.PushSpeed);

        var pieces = blade.Slice(first)!;

        // The card turned a quarter about z: the cut is upright, through the clone's middle.
        Near(-Vector3.UnitX, s.Reports[0].PlaneNormal, 1e-5f, "plane normal");
        Near(new Vector3(-3f, 1f, 0f), s.Reports[0].PlanePoint, 1e-4f, "plane point");
        // The sphere covers x from -3.5 to -2.5, so the halves centre near -3.25 and -2.75; pieces
        // of the second clone at x = 3 would fall outside.
        Assert.All(pieces, p => Assert.InRange(SliceScene.WorldBounds(p).Center.X, -3.6f, -2.4f));
        Assert.Equal(Vector3.Zero, pieces[0].GetComponent<Rigidbody>()!.Velocity);
        Assert.False(first.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(second.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(template.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(first, s.Reports[0].Demolished);
    }
}
