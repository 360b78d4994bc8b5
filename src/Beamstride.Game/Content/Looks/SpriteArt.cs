using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// Pictures drawn in code at start-up: hearts, rings, bars, arrows, glows, confetti and flags.
/// Shapes are described as functions of a point in [-1, 1]² (y up) and sampled four times per
/// pixel, so their edges come out smooth at any size the game shows them.
/// </summary>
/// <remarks>
/// Icons that the game tints (hearts, bars, rings, the zone pad) are drawn white with a dark rim:
/// a tint colours the white and leaves the rim dark, which keeps them readable on grass and sand.
/// </remarks>
internal static class SpriteArt
{
    private static readonly Color Rim = new(0.12f, 0.08f, 0.16f, 1f);

    public static Sprite Heart(ContentKit kit) => kit.Sprite("heart", () => Draw("Heart", 64, 64, p =>
    {
        // The classic heart curve, scaled to fill the square; d < 0 inside.
        var q = new Vector2(p.X * 1.22f, (p.Y * 1.22f) + 0.22f);
        var d = Heart(q);
        if (d > 0f)
        {
            return Color.Clear;
        }

        var inner = Heart(q * 1.2f) <= 0f;
        if (!inner)
        {
            return Rim;
        }

        // A soft highlight on the upper left lobe.
        var shine = Vector2.Distance(p, new Vector2(-0.38f, 0.32f)) < 0.16f;
        return shine ? new Color(1f, 1f, 1f, 1f) : new Color(0.93f, 0.93f, 0.93f, 1f);
    }));

    /// <summary>A thick ring, for the progress circle over the player.</summary>
    public static Sprite Ring(ContentKit kit) => kit.Sprite("ring", () => Draw("Ring", 128, 128, p =>
    {
        var r = p.Length();
        if (r > 0.98f || r < 0.62f)
        {
            return Color.Clear;
        }

        return r > 0.9f || r < 0.7f ? Rim : Color.White;
    }));

    /// <summary>A round soft glow that fades to nothing at its rim (particles, light pools).</summary>
    public static Sprite Glow(ContentKit kit) => kit.Sprite("glow", () => Draw("Glow", 64, 64, p =>
    {
        var t = 1f - MathEx.Clamp01(p.Length());
        return new Color(1f, 1f, 1f, t * t);
    }));

    /// <summary>A round puff with a firm edge (smoke, dust).</summary>
    public static Sprite Puff(ContentKit kit) => kit.Sprite("puff", () => Draw("Puff", 64, 64, p =>
    {
        var r = p.Length();
        if (r > 0.95f)
        {
            return Color.Clear;
        }

        // A little darker underneath, so a cloud of puffs reads as round.
        var light = 1f - (0.18f * MathEx.Clamp01(-p.Y));
        return new Color(light, light, light, r > 0.8f ? (0.95f - r) / 0.15f : 1f);
    }));

    /// <summary>A plain white square (confetti, flecks).</summary>
    public static Sprite Square(ContentKit kit) => kit.Sprite("square", () => Draw("Square", 8, 8, _ => Color.White));

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Sparkle(ContentKit kit) => kit.Sprite("sparkle", () => Draw("Sparkle", 64, 64, p =>
    {
        var a = MathF.Abs(p.X);
        var b = MathF.Abs(p.Y);
        var star = (MathF.Sqrt(a) + MathF.Sqrt(b)) < 0.92f;
        var core = p.Length() < 0.25f;
        return star || core ? Color.White : Color.Clear;
    }));

    /// <summary>A rounded bar: the white fill that "_Health" cuts from the left.</summary>
    public static Sprite BarFill(ContentKit kit) => kit.Sprite("bar fill", () => Draw("Bar fill", 128, 20, p =>
        RoundedRect(p, new Vector2(1f, 1f), 0.9f, 8f) <= 0f ? Color.White : Color.Clear));

    /// <summary>The dark frame behind a bar.</summary>
    public static Sprite BarBack(ContentKit kit) => kit.Sprite("bar back", () => Draw("Bar back", 132, 24, p =>
        RoundedRect(p, new Vector2(1f, 1f), 0.9f, 7f) <= 0f ? new Color(0.1f, 0.07f, 0.14f, 0.85f) : Color.Clear));

    /// <summary>The marked square of an upgrade zone: a bold rounded frame over a faint fill.</summary>
    public static Sprite ZonePad(ContentKit kit) => kit.Sprite("zone pad", () => Draw("Zone pad", 128, 128, p =>
    {
        var outer = RoundedRect(p, Vector2.One, 0.96f, 1f);
        if (outer > 0f)
        {
            return Color.Clear;
        }

        var inner = RoundedRect(p, Vector2.One * 0.8f, 0.96f, 1f);
        if (inner > 0f)
        {
            return Color.White;
        }

        // Diagonal stripes inside, like a painted loading bay.
        var stripe = MathF.Abs(((p.X + p.Y) * 3f) % 1f) < 0.5f;
        return new Color(1f, 1f, 1f, stripe ? 0.34f : 0.2f);
    }));

    /// <summary>A bold arrow pointing down.</summary>
    public static Sprite Arrow(ContentKit kit) => kit.Sprite("arrow", () => Draw("Arrow", 64, 80, p =>
    {
        var inside = ArrowShape(p, 1f);
        if (!inside)
        {
            return Color.Clear;
        }

        return ArrowShape(p, 0.78f) ? Color.White : Rim;
    }));

    private static bool ArrowShape(Vector2 p, float k)
    {
        // A shaft on top of a triangle whose tip is at the bottom.
        var shaft = MathF.Abs(p.X) < 0.32f * k && p.Y > -0.05f && p.Y < 0.92f * k;
        var tip = 0.95f * k;
        var head = p.Y <= 0f && p.Y >= -tip && MathF.Abs(p.X) <= 0.86f * k * (p.Y + tip) / tip;
        return shaft || head;
    }

    /// <summary>A coin face for the flying coin's sprite fallback and icons.</summary>
    public static Sprite Coin(ContentKit kit) => kit.Sprite("coin", () => Draw("Coin", 64, 64, p =>
    {
        var r = p.Length();
        if (r > 0.96f)
        {
            return Color.Clear;
        }

        if (r > 0.82f)
        {
            return Palette.GoldDeep;
        }

        var star = MathF.Abs(p.X) + MathF.Abs(p.Y) < 0.45f;
        return star ? Color.Lerp(Palette.Gold, Color.White, 0.45f) : Palette.Gold;
    }));

    /// <summary>Builds a sprite from a shape function over [-1, 1]², four samples per pixel.</summary>
    public static Sprite Draw(string name, int width, int height, Func<Vector2, Color> shape)
    {
        var texture = new Texture2D(width, height, name);
        Span<Vector2> offsets = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                foreach (var o in offsets)
                {
                    var p = new Vector2((((x + o.X) / width) * 2f) - 1f, (((y + o.Y) / height) * 2f) - 1f);
                    var c = shape(p);

                    // Average by coverage, so a half-covered edge keeps its colour and halves its alpha.
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }

                var colour = a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Color.Clear;
                texture.SetPixel(x, y, colour);
            }
        }

        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    private static float Heart(Vector2 p)
    {
        var x2 = p.X * p.X;
        var y = p.Y;
        var a = x2 + (y * y) - 1f;
        return (a * a * a) - (x2 * y * y * y);
    }

    // Signed distance-ish test of a rounded rectangle of half-size `half`, in a space stretched to
    // the picture's aspect (`aspect` = width / height in pixels), corners `roundness` of the short side.
    private static float RoundedRect(Vector2 p, Vector2 half, float roundness, float aspect)
    {
        var q = new Vector2(MathF.Abs(p.X) * aspect, MathF.Abs(p.Y));
        var h = new Vector2(half.X * aspect, half.Y);
        var r = MathF.Min(h.X, h.Y) * roundness * 0.5f;
        var d = q - h + new Vector2(r);
        var outside = Vector2.Max(d, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }
}
