/*
 * Checks two separate things: that skinning moves vertices with their bones, and that a scene's
 * render registry follows what is enabled. The skinning test records bind poses at rest, then
 * turns a bone and compares the resulting world positions and normals. The registry test changes
 * objects in several ways and reads the lists again.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class SkinningAndRegistryTests
{
    [Fact]
    public void Each_vertex_follows_its_own_bone_from_the_bind_pose()
    {
        var scene = new Scene();
        var body = new GameObject("body", scene);
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        var arm = new GameObject("arm", scene);
        arm.Transform.SetParent(body.Transform, false);
        arm.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 1f, 0f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2],
        };
        renderer.Bones = [body.Transform, arm.Transform];
        // One bone index per vertex: the first follows the body, the other two follow the arm.
        renderer.VertexBones = [0, 1, 1];
        // Has to run before the arm turns, because skinning measures movement from the pose
        // recorded here.
        renderer.ComputeBindPoses();
        var positions = new Vector3[3];
        var normals = new Vector3[3];

        renderer.Skin(positions, normals);
        Assert.Equal(new Vector3(2f, 1f, 5f), positions[2]);

        // Turn the arm a quarter about +z at its shoulder: its vertices swing, the body's stays.
        arm.Transform.LocalRotation = Mathematics.Rotation.Euler(0f, 0f, 90f);
        renderer.Skin(positions, normals);

        AssertClose(new Vector3(0f, 0f, 5f), positions[0]);
        // This vertex lies exactly on the arm's pivot, so it stays put. The next one starts one
        // unit along x from the pivot and ends one unit along y, at (1, 2, 5).
        AssertClose(new Vector3(1f, 1f, 5f), positions[1]);
        AssertClose(new Vector3(1f, 2f, 5f), positions[2]);
        AssertClose(-Vector3.UnitX, normals[2]);
        AssertClose(Vector3.UnitY, normals[0]);
    }

    [Fact]
    public void The_registry_lists_what_is_enabled_and_drops_what_is_disabled_or_removed()
    {
        var scene = new Scene();
        var a = new GameObject("a", scene).AddComponent<MeshRenderer>();
        var b = new GameObject("b", scene).AddComponent<LineRenderer>();
        var c = new GameObject("c", scene).AddComponent<TextLabel>();
        var shadow = new GameObject("d", scene).AddComponent<BlobShadow>();
        scene.Start();
        var registry = RenderRegistry.For(scene);
        // Compared as sets, so the order of registration does not matter. The blob shadow is
        // listed under Shadows instead.
        Assert.Equal(new Renderer[] { a, b, c }.ToHashSet(), registry.Renderers.ToHashSet());
        Assert.Single(registry.Shadows);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        scene.Destroy(shadow.GameObject);
        // The lists are read after a full step, so the test does not require removal to be
        // immediate.
        scene.Step(1f / 60f);

        Assert.Equal([c], registry.Renderers);
        Assert.Empty(registry.Shadows);

        b.GameObject.SetActive(true);
        // Reactivating puts the renderer back without another step.
        Assert.Equal(new Renderer[] { b, c }.ToHashSet(), registry.Renderers.ToHashSet());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
