using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Interface;

/// <summary>A signed distance in pixels: negative inside the shape, positive outside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// Draws interface pictures into a texture from signed distance shapes, each layer laid over the
/// last with a one-pixel soft edge, so icons come out smooth at any size they are drawn.
/// Coordinates are pixels from the bottom-left corner, y up, like the texture's rows.
/// </summary>
internal sealed class SpritePainter
{
    private readonly int _width;
    private readonly int _height;
    private readonly Vector4[] _pixels;

    public SpritePainter(int width, int height)
    {
        _width = width;
        _height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width => _width;

    public int Height => _height;

    public Vector2 Center => new(_width * 0.5f, _height * 0.5f);

    /// <summary>Lays <paramref name="color"/> over the picture wherever <paramref name="shape"/> is.</summary>
    public SpritePainter Fill(Shape shape, Color color) => Fill(shape, _ => color);

    /// <summary>Lays a colour that varies across the picture (a gradient) over it wherever <paramref name="shape"/> is.</summary>
    public SpritePainter Fill(Shape shape, Func<Vector2, Color> color)
    {
        for (var y = 0; y < _height; y++)
        {
            for (var x = 0; x < _width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage > 0f)
                {
                    var c = color(p);
                    Blend(x, y, c, c.A * coverage);
                }
            }
        }

        return this;
    }

    /// <summary>Lays a colour computed for every pixel over the picture (for glows and rays).</summary>
    public SpritePainter Paint(Func<Vector2, Color> color)
    {
        for (var y = 0; y < _height; y++)
        {
            for (var x = 0; x < _width; x++)
            {
                var c = color(new Vector2(x + 0.5f, y + 0.5f));
                Blend(x, y, c, c.A);
            }
        }

        return this;
    }

    /// <summary>Fills the shape with a dark rim <paramref name="outline"/> pixels wide, the cartoon look of the game's icons.</summary>
    public SpritePainter Outlined(Shape shape, Color fill, Color rim, float outline) =>
        Fill(Shapes.Grow(shape, outline), rim).Fill(shape, fill);

    public Sprite ToSprite(string name, Vector2? pivot = null)
    {
        var texture = new Texture2D(_width, _height, name);
        var bytes = texture.Pixels;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var v = _pixels[i];
            bytes[(i * 4) + 0] = ToByte(v.X);
            bytes[(i * 4) + 1] = ToByte(v.Y);
            bytes[(i * 4) + 2] = ToByte(v.Z);
            bytes[(i * 4) + 3] = ToByte(v.W);
        }

        texture.MarkChanged();
        return new Sprite(name, texture, pivot: pivot);
    }

    /// <summary>The colour at a pixel so far (tests and checks).</summary>
    public Color At(int x, int y)
    {
        var v = _pixels[(y * _width) + x];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    // Straight-alpha "over".
    private void Blend(int x, int y, Color c, float alpha)
    {
        if (alpha <= 0f)
        {
            return;
        }

        ref var d = ref _pixels[(y * _width) + x];
        var outA = alpha + (d.W * (1f - alpha));
        if (outA <= 0f)
        {
            return;
        }

        var keep = d.W * (1f - alpha);
        d = new Vector4(
            ((c.R * alpha) + (d.X * keep)) / outA,
            ((c.G * alpha) + (d.Y * keep)) / outA,
            ((c.B * alpha) + (d.Z * keep)) / outA,
            outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed distance shapes and ways to combine them.</summary>
internal static class Shapes
{
    /// <summary>A paint that runs from <paramref name="low"/> at height <paramref name="bottom"/> to <paramref name="high"/> at <paramref name="top"/>.</summary>
    public static Func<Vector2, Color> Vertical(float bottom, float top, Color low, Color high) =>
        p => Color.Lerp(low, high, Math.Clamp((p.Y - bottom) / (top - bottom), 0f, 1f));

    public static Shape Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    public static Shape Ellipse(Vector2 center, Vector2 radii)
    {
        // Distance in the stretched space scaled back by the smaller radius: exact enough for soft edges.
        var k = MathF.Min(radii.X, radii.Y);
        return p =>
        {
            var q = (p - center) / radii;
            return (q.Length() - 1f) * k;
        };
    }

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Box(Vector2 center, Vector2 half, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float halfWidth) => p => SegmentDistance(p, a, b) - halfWidth;

    /// <summary>A circle's outline of stroke width 2 × <paramref name="halfWidth"/>.</summary>
    public static Shape Ring(Vector2 center, float radius, float halfWidth) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - halfWidth;

    /// <summary>A stroke along a polyline (closed when <paramref name="closed"/>).</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float halfWidth, bool closed)
    {
        var pts = points.ToArray();
        return p =>
        {
            var best = float.MaxValue;
            var count = closed ? pts.Length : pts.Length - 1;
            for (var i = 0; i < count; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            }

            return best - halfWidth;
        };
    }

    /// <summary>A filled polygon (points in either winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    };

    public static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Shape Subtract(Shape shape, Shape cut) => p => MathF.Max(shape(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape made <paramref name="by"/> pixels fatter all round.</summary>
    public static Shape Grow(Shape shape, float by) => p => shape(p) - by;

    /// <summary>Everything on the side of the line through <paramref name="point"/> that <paramref name="normal"/> points away from.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 normal)
    {
        var n = Vector2.Normalize(normal);
        return p => Vector2.Dot(p - point, n);
    }

    /// <summary>A shape turned by <paramref name="degrees"/> (anticlockwise) about <paramref name="pivot"/>.</summary>
    public static Shape Rotated(Shape shape, Vector2 pivot, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return p =>
        {
            var d = p - pivot;
            return shape(pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos)));
        };
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        var h = len > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - (ba * h)).Length();
    }
}
