/*
 * Checks how a camera maps between world, screen and clip space, and which camera a scene treats
 * as its main one. Each test builds its own scene, so no state passes between tests, and gets its
 * cameras from one helper. The projection tests that work in pixels report a screen size first,
 * because their expected values follow from that width and height.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tag makes the camera a candidate for the scene's main one; pass another tag to
    /// get a camera that the lookup must pass over.
    /// </summary>
    private static Camera MakeCamera(Scene scene, Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var obj = new GameObject("camera", scene) { Tag = tag };
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }

    public static TheoryData<float, float, float, int, int> Points => new()
    {
        // a world point seen by a camera at the origin looking along +z: which side of centre it lands (x, y)
        { 0f, 0f, 10f, 0, 0 },
        { 2f, 0f, 10f, 1, 0 },
        { -2f, 0f, 10f, -1, 0 },
        { 0f, 3f, 10f, 0, 1 },
        { 0f, -3f, 10f, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_land_on_the_screen_on_their_own_side(float x, float y, float z, int side, int up)
    {
        var scene = new Scene();
        scene.Screen.Report(720, 1280);
        var camera = MakeCamera(scene, Vector3.Zero, Quaternion.Identity);

        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));

        // Half of 720 is the centre column. Rounding to three decimals first turns float noise at
        // the centre into 0, which Math.Sign would otherwise report as 1 or -1.
        Assert.Equal(side, Math.Sign(MathF.Round(p.X - 360f, 3)));
        Assert.Equal(up, Math.Sign(MathF.Round(p.Y - 640f, 3)));
        Assert.Equal(z, p.Z, 1e-4f);
    }

    [Fact]
    public void The_edge_of_the_vertical_field_of_view_is_the_top_of_the_screen()
    {
        var scene = new Scene();
        scene.Screen.Report(500, 1000);
        var camera = MakeCamera(scene, new Vector3(1f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));
        camera.FieldOfView = 60f;
        // Turned to look along +x; 10 ahead, the top edge is tan(30°)·10 up.
        var top = new Vector3(11f, 2f + (MathF.Tan(MathF.PI / 6f) * 10f), 3f);

        var p = camera.WorldToScreenPoint(top);

        // The point is straight ahead sideways, so x is half of 500; y equals the full height
        // because screen y grows upwards.
        Assert.Equal(250f, p.X, 0.01f);
        Assert.Equal(1000f, p.Y, 0.01f);
    }

    [Fact]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel_and_matches_the_matrices()
    {
        var scene = new Scene();
        scene.Screen.Report(720, 1280);
        var camera = MakeCamera(scene, new Vector3(0f, 10f, -8f), Rotation.Euler(45f, 20f, 0f));
        var pixel = new Vector2(100f, 900f);

        var ray = camera.ScreenPointToRay(pixel);
        var world = ray.GetPoint(12f);
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(pixel.X, back.X, 0.05f);
        Assert.Equal(pixel.Y, back.Y, 0.05f);

        // Vectors are rows here, so the view matrix comes first. Pixel (100, 900) should give
        // about (-0.722, 0.406) after the division by w.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect));
        Assert.Equal(((pixel.X / 720f) * 2f) - 1f, clip.X / clip.W, 1e-3f);
        Assert.Equal(((pixel.Y / 1280f) * 2f) - 1f, clip.Y / clip.W, 1e-3f);
        // Clip w carries the depth along the view axis, the same number the screen point returns
        // as z.
        Assert.Equal(back.Z, clip.W, 1e-3f);
    }

    [Fact]
    public void Depth_maps_near_to_minus_one_and_far_to_one()
    {
        var scene = new Scene();
        var camera = MakeCamera(scene, Vector3.Zero, Quaternion.Identity);
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        var projection = camera.ProjectionMatrix(1f);

        // No view matrix is applied: the points are already in view space, where +z is forward.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), projection);
        var far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), projection);

        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it()
    {
        var scene = new Scene();
        // Made first, so a lookup that ignored the tag would return this one.
        MakeCamera(scene, Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        var first = MakeCamera(scene, Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(scene, Vector3.Zero, Quaternion.Identity);
        scene.Start();

        Assert.Same(first, Camera.Main(scene));

        first.Enabled = false;
        Assert.Same(second, Camera.Main(scene));

        // Switches off the whole object, where the step before disabled just the component. The
        // untagged camera is still enabled, yet is no fallback.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main(scene));
    }
}
