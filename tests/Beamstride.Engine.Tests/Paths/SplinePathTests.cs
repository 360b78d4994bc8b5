/*
 * Checks distance lookups on a path built from control points: wrapping, closest point, smoothing,
 * closing and change notification. Most cases start from Straight, an L of two 10-unit legs whose
 * length of 20 makes the expected values easy to work out by hand. Length and point queries are
 * read back after the points or flags change.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;

namespace Beamstride.Engine.Tests.Paths;

public class SplinePathTests
{
    private static SplinePath Straight(bool smooth = false)
    {
        // The scene is constructed before the game object and its reference is dropped, so what
        // counts here is the effect of constructing it.
        _ = new Scene();
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.Smooth = smooth;
        path.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10) });
        return path;
    }

    /// <summary>
    /// Distances are taken modulo the length of 20: 25 becomes 5 on the first leg, and -5 becomes
    /// 15, which is 10 along Z and then 5 along X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 0f, 5f)]
    [InlineData(15f, 5f, 10f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(25f, 0f, 5f)]
    [InlineData(-5f, 5f, 10f)]
    public void Points_at_a_distance_wrap_past_either_end(float distance, float x, float z)
    {
        var path = Straight();
        Assert.Equal(20f, path.Length, 3);
        var p = path.GetPointAtDistance(distance);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
    }

    /// <summary>
    /// The point (7, 1, 11) projects to (7, 0, 10), so its distance is 10 + 7 = 17. A point behind
    /// the start clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 4f, 4f)]
    [InlineData(7f, 1f, 11f, 17f)]
    [InlineData(-3f, 0f, -3f, 0f)]
    public void Closest_distance_projects_a_point_onto_the_path(float x, float y, float z, float expected)
    {
        var path = Straight();
        Assert.Equal(expected, path.GetClosestDistance(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void A_smooth_path_passes_through_its_control_points_and_follows_the_object()
    {
        var path = Straight(smooth: true);
        Assert.True(path.Length > 19f);
        var nearCorner = path.GetPointAtDistance(path.GetClosestDistance(new Vector3(0, 0, 10)));
        Assert.True(Vector3.Distance(nearCorner, new Vector3(0, 0, 10)) < 0.05f);

        // Moving the object shifts the sampled points without another SetPoints or MarkChanged.
        path.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(100f, path.GetPointAtDistance(0f).X, 3);
    }

    [Fact]
    public void Changing_the_points_raises_the_changed_event_and_remeasures()
    {
        var path = Straight();
        var raised = 0;
        path.Changed += () => raised++;
        path.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 3) });
        Assert.Equal(1, raised);
        Assert.Equal(3f, path.Length, 3);
        Assert.Equal(Vector3.UnitZ, path.GetDirectionAtDistance(1f));
    }

    [Fact]
    public void A_closed_path_returns_to_its_start()
    {
        var path = Straight();
        path.Closed = true;
        path.MarkChanged();
        Assert.Equal(20f + MathF.Sqrt(200f), path.Length, 3);
        // Sampling just short of the end matters, because the full length wraps to 0 and would
        // match the start even without a closing leg.
        Assert.True(Vector3.Distance(Vector3.Zero, path.GetPointAtDistance(path.Length - 0.001f)) < 0.01f);
    }
}
