/*
 * Tests view culling with a frustum built from a real engine camera, first with single points and
 * then with boxes. The points lie just either side of the planes, so a small error in field of
 * view, aspect or clip distance shows.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// Builds a camera at the origin looking along +z with a 60° vertical view, clipped at 0.5 and
    /// 100.
    /// </summary>
    private static Frustum ViewFromOrigin()
    {
        var scene = new Scene();
        scene.Screen.Report(720, 1280);
        var camera = new GameObject("Camera", scene).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
        scene.Start();
        // System.Numerics uses row vectors, so the view matrix comes first. The aspect of 0.5625
        // narrows the horizontal half-width to about 3.25 at z = 10.
        return new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(720f / 1280f));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead, along +z
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(0f, 0f, 0.2f, false)] // nearer than the near plane
    [InlineData(0f, 0f, 150f, false)] // beyond the far plane
    [InlineData(3f, 0f, 10f, true)] // to the right, within the narrow portrait view: tan(30°)·(9/16)·10 ≈ 3.25
    [InlineData(-3f, 0f, 10f, true)]
    [InlineData(3.5f, 0f, 10f, false)]
    [InlineData(-3.5f, 0f, 10f, false)]
    [InlineData(0f, 5.5f, 10f, true)] // tan(30°)·10 ≈ 5.77 vertically
    [InlineData(0f, 6f, 10f, false)]
    public void Points_are_inside_only_within_the_view(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, ViewFromOrigin().Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_box_reaching_into_the_view_is_kept()
    {
        var view = ViewFromOrigin();
        // The centre at x = 8 is itself outside the 3.25 limit, so testing centres alone would
        // drop this box. The third box is likewise centred behind the camera but reaches forward
        // into view.
        Assert.True(view.Intersects(new Bounds(new Vector3(8f, 0f, 10f), new Vector3(10f, 1f, 1f))));
        Assert.False(view.Intersects(new Bounds(new Vector3(20f, 0f, 10f), new Vector3(10f, 1f, 1f))));
        Assert.True(view.Intersects(new Bounds(new Vector3(0f, 0f, -5f), new Vector3(1f, 1f, 20f))));
    }
}
