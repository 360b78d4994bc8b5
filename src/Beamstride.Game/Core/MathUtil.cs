using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>Angle to direction, a square-spiral layout and an in-place shuffle.</summary>
public static class MathUtil
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>The ground direction (cos a, sin a) of an angle in degrees.</summary>
    public static Vector2 AngularPos(float angle)
    {
        var a = angle * DegreesToRadians;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// The grid cell <paramref name="i"/> of a square spiral around the origin. Ring c holds the
    /// 8c cells at distance c; each ring starts at (1 − c, −c), runs right along the bottom, up the
    /// right side, left along the top and down the left side, ending at (−c, −c). Any negative
    /// index is the origin itself.
    /// </summary>
    public static Vector2 SpiralPos(int i)
    {
        if (i < 0)
        {
            return Vector2.Zero;
        }

        // Double precision keeps the ring boundaries exact far beyond where floats would slip.
        var a = (double)i + 1d;
        var c = Math.Floor((Math.Sqrt(a) - 1d) / 2d) + 1d;
        var d = (a - (4d * c * (c - 1d))) % (8d * c);
        var e = 2d * c;
        var along = d % e;
        var (x, y) = Math.Floor(d / e) switch
        {
            0d => (d - c, -c),
            1d => (c, along - c),
            2d => (c - along, c),
            _ => (-c, c - along),
        };
        return new Vector2((float)x, (float)y);
    }

    /// <summary>
    /// Shuffles in place with <paramref name="random"/> (a forward Fisher–Yates pass), so a seeded
    /// scene shuffles the same way every time; a list of fewer than two items draws nothing.
    /// </summary>
    public static void Shuffle<T>(IList<T> ts, RandomSource random)
    {
        var n = ts.Count;
        if (n < 2)
        {
            return;
        }

        for (var k = 0; k < n - 1; k++)
        {
            var j = random.Range(k, n);
            (ts[k], ts[j]) = (ts[j], ts[k]);
        }
    }
}
