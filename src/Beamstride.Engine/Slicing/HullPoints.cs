using System.Numerics;

namespace Beamstride.Engine.Slicing;

/// <summary>
/// Boils a piece's vertices down to the few that matter for its convex hull: the farthest point in
/// each of a fixed spread of directions. A hull of a few dozen points costs the physics little per
/// contact and nothing to build, where thousands of vertices would stall the frame the piece appears in.
/// </summary>
internal static class HullPoints
{
    // Below the collider's own limit, so it takes the points as they are.
    private const int Directions = 60;

    private static readonly Vector3[] s_directions = SpreadOnSphere(Directions);

    /// <summary>Appends to <paramref name="output"/> the extreme points of <paramref name="points"/>, each once.</summary>
    public static void Reduce(ReadOnlySpan<Vector3> points, List<Vector3> output)
    {
        if (points.Length <= Directions)
        {
            foreach (var p in points)
            {
                output.Add(p);
            }

            return;
        }

        Span<int> chosen = stackalloc int[Directions];
        var count = 0;
        foreach (var direction in s_directions)
        {
            var best = 0;
            var bestDot = float.MinValue;
            for (var i = 0; i < points.Length; i++)
            {
                var d = Vector3.Dot(points[i], direction);
                if (d > bestDot)
                {
                    bestDot = d;
                    best = i;
                }
            }

            if (chosen[..count].IndexOf(best) < 0)
            {
                chosen[count++] = best;
                output.Add(points[best]);
            }
        }
    }

    /// <summary>Directions spread evenly over the sphere along a golden-angle spiral.</summary>
    private static Vector3[] SpreadOnSphere(int count)
    {
        var directions = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - ((i + 0.5f) * 2f / count);
            var r = MathF.Sqrt(1f - (y * y));
            var (sin, cos) = MathF.SinCos(golden * i);
            directions[i] = new Vector3(r * cos, y, r * sin);
        }

        return directions;
    }
}
