/*
 * Checks the transform hierarchy: world and local poses, reparenting, sibling order and rotations.
 * Most tests first create a Scene, which the parameterless GameObjects then join. Expected values
 * follow the axes used here: forward is +z, up is +y, and a positive yaw turns forward towards +x.
 * Positions and directions are compared through Near, because rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the distance between the points with the tolerance and reports both vectors on
    /// failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        _ = new Scene();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        // Passing false keeps the child's local values as they are instead of its world pose.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z towards +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse undoes the steps in reverse: minus the position gives (2, 0, 0), turning
        // back gives (0, 0, 2), and halving gives (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        // Only the parent is moved; the child's world position must follow: (0, 5, 0) plus the
        // turned and scaled offset (2, 0, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        _ = new Scene();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(4, 4, 4);

        // The default keeps the world pose, so the local values are recomputed against the parent.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(4, 4, 4), b.Transform.Position);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // With false the local position stays (1, 0, 0) and is now read in the parent's space, so
        // the world position changes.
        Near(a.Transform.TransformPoint(new Vector3(1, 0, 0)), c.Transform.Position);
    }

    [Fact]
    public void Sibling_order_is_readable_and_settable()
    {
        _ = new Scene();
        var parent = new GameObject("parent").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new GameObject($"k{i}").Transform).ToArray();
        foreach (var k in kids)
        {
            k.SetParent(parent);
        }

        // From k0 k1 k2 k3, moving k3 to index 0 gives k3 k0 k1 k2; moving k0 to the end then
        // gives k3 k1 k2 k0.
        kids[3].SetSiblingIndex(0);
        kids[0].SetAsLastSibling();
        Assert.Equal(new[] { "k3", "k1", "k2", "k0" }, parent.Children.Select(c => c.Name));
        Assert.Equal(0, kids[3].GetSiblingIndex());
        Assert.Equal(3, kids[0].GetSiblingIndex());
        Assert.Same(kids[2], parent.Find("k2"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        _ = new Scene();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // b is already below a, so this call would close a loop in the hierarchy, and it is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    public void LookAt_points_forward_at_the_target_with_yaw_growing_towards_x(float x, float y, float z, float yaw)
    {
        _ = new Scene();
        var t = new GameObject().Transform;
        t.Position = new Vector3(3, 0, 3);
        // The row gives a direction, added to a position away from the origin. For (-1, 0, 0) the
        // target is (2, 0, 3), which would give a wrong yaw if LookAt took the target itself as
        // the direction.
        var target = t.Position + new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        // Yaw is reported from 0 up to 360, so facing -x reads 270 and not -90. The last argument
        // is the number of decimals compared.
        Assert.Equal(yaw, t.EulerAngles.Y, 2);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_and_rotate_around_a_point()
    {
        _ = new Scene();
        var t = new GameObject().Transform;
        t.Rotation = Rotation.Euler(0, 90, 0);

        // Pitch about the object's own x axis (which now points along world -z) tips forward down.
        t.Rotate(new Vector3(90, 0, 0), Space.Self);
        Near(-Vector3.UnitY, t.Forward);

        var u = new GameObject().Transform;
        u.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, u.Forward);

        var orbiter = new GameObject().Transform;
        orbiter.Position = new Vector3(0, 0, 2);
        // Both the position and the facing turn: (0, 0, 2) swings to (2, 0, 0), and forward goes
        // from +z to +x.
        orbiter.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(2, 0, 0), orbiter.Position);
        Near(Vector3.UnitX, orbiter.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(89, 10, 0)]
    [InlineData(300, 120, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Different angle triples can describe the same rotation, so the rebuilt rotation is
        // compared with the first one, not the three numbers.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void Pose_version_grows_when_an_ancestor_moves()
    {
        _ = new Scene();
        var parent = new GameObject().Transform;
        var child = new GameObject().Transform;
        child.SetParent(parent);
        var before = child.PoseVersion;
        parent.Position = new Vector3(1, 0, 0);
        // The child itself is not touched. Only growth is required, so the size of the increase is
        // free to change.
        Assert.True(child.PoseVersion > before);
    }
}
