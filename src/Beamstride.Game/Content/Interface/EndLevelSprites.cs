/*
 * Paints each picture of the end-of-level screen from simple shapes and registers it under a path.
 * Register ties a path to a drawing method; each method makes its own painter, lays shapes down
 * from back to front, and returns a sprite named by that same path. Coordinates are in pixels with
 * y pointing up, and Box and Ellipse take half sizes, so a box at y 58 with 46 runs from 12 to
 * 104. Soft glows are computed pixel by pixel through Paint instead.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The end-of-level screen's pictures, drawn in code the first time each is loaded: the turning
/// rays and sparkles of a win, the cold glow and drops of a loss, the ribbons behind the title, the
/// slider's arrow, the item plate with its stand-in gift, the glow behind the rewarded button and
/// the countdown bar. Same recipe as the rest of the interface: bright fill, dark rim, soft highlight.
/// </summary>
public static class EndLevelSprites
{
    public const string Rays = "Canvas/EndLevel/rays";
    public const string Sparkle = "Canvas/EndLevel/sparkle";
    public const string GloomGlow = "Canvas/EndLevel/gloomGlow";
    public const string Drop = "Canvas/EndLevel/drop";
    public const string WinRibbon = "Canvas/EndLevel/winRibbon";
    public const string LoseRibbon = "Canvas/EndLevel/loseRibbon";
    public const string SliderArrow = "Canvas/EndLevel/sliderArrow";
    public const string ItemPlate = "Canvas/EndLevel/itemPlate";
    public const string Gift = "Canvas/EndLevel/gift";
    public const string ButtonGlow = "Canvas/EndLevel/buttonGlow";
    public const string BrokenHeart = "Canvas/EndLevel/brokenHeart";

    /// <summary>
    /// The slider's frame in EndLevelScreen writes out the same value, so the two have to be
    /// changed together.
    /// </summary>
    private static readonly Color Rim = Color.FromHex("#26304A");
    private static readonly Color White = Color.White;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterPicture(Rays, DrawRays);
        resources.RegisterPicture(Sparkle, DrawSparkle);
        resources.RegisterPicture(GloomGlow, DrawGloomGlow);
        resources.RegisterPicture(Drop, DrawDrop);
        // Both ribbons share one drawing and differ only in colours, given as band bottom, band
        // top, tails and fold. The path is passed in too, so each sprite gets its own name.
        resources.RegisterPicture(WinRibbon, () => DrawRibbon(WinRibbon, "#E8284F", "#FF6B7F", "#C81E45", "#8E1230"));
        resources.RegisterPicture(LoseRibbon, () => DrawRibbon(LoseRibbon, "#4A5A80", "#7486B0", "#3A4868", "#252F48"));
        resources.RegisterPicture(SliderArrow, DrawSliderArrow);
        resources.RegisterPicture(ItemPlate, DrawItemPlate);
        resources.RegisterPicture(Gift, DrawGift);
        resources.RegisterPicture(ButtonGlow, DrawButtonGlow);
        resources.RegisterPicture(BrokenHeart, DrawBrokenHeart);
    }


    /// <summary>Twelve soft golden rays fading out from the middle; it turns slowly behind the title.</summary>
    private static Sprite DrawRays()
    {
        const int size = 384;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        var warm = Color.FromHex("#FFE48A");
        painter.Paint(p =>
        {
            var d = p - c;
            var r = d.Length() / (size * 0.5f);
            // Beyond the circle 1 - r is negative, and raising it to the power 1.4 would give NaN,
            // so these pixels must leave early.
            if (r >= 1f)
            {
                return Color.Clear;
            }

            // The cosine of twelve times the angle peaks every 30 degrees, which makes the twelve
            // rays. Twelve being whole, the jump of Atan2 from pi to -pi leaves no seam.
            var angle = MathF.Atan2(d.Y, d.X);
            // Nothing shows where the cosine is under 0.35, and the ray is solid from about 0.68
            // up, so each has a full core about 4 degrees to either side and soft edges ending
            // near 6.
            var ray = Math.Clamp((MathF.Cos(angle * 12f) - 0.35f) * 3f, 0f, 1f);
            // Fades each ray to nothing at the rim: halfway out the factor is about 0.38, which
            // with 0.55 leaves an alpha near 0.21.
            var falloff = MathF.Pow(1f - r, 1.4f);
            return warm.WithAlpha(Math.Clamp(ray * falloff * 0.55f, 0f, 1f));
        });
        return painter.ToSprite(Rays);
    }

    private static Sprite DrawSparkle()
    {
        var painter = new SpritePainter(64, 64);
        var c = painter.Center;
        // Tips 30 from the centre alternate with notches at 6 by 6, giving a thin four-pointed
        // star. Grown by 2 for the glow, it just reaches the edge of the 64 tile.
        var star = Polygon(
            c + new Vector2(0f, 30f), c + new Vector2(6f, 6f), c + new Vector2(30f, 0f), c + new Vector2(6f, -6f),
            c + new Vector2(0f, -30f), c + new Vector2(-6f, -6f), c + new Vector2(-30f, 0f), c + new Vector2(-6f, 6f));
        painter.Fill(Grow(star, 2f), Color.FromHex("#FFB000").WithAlpha(0.6f));
        painter.Fill(star, Color.FromHex("#FFF6C8"));
        painter.Fill(Circle(c, 5f), White);
        return painter.ToSprite(Sparkle);
    }

    /// <summary>A cold blue haze for the loss, densest in the middle.</summary>
    private static Sprite DrawGloomGlow()
    {
        const int size = 256;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        var cold = Color.FromHex("#5D7BB5");
        painter.Paint(p =>
        {
            var r = Vector2.Distance(p, c) / (size * 0.5f);
            // The squared falloff gives 0.55 in the middle, about 0.14 halfway out and 0 at the
            // rim. Without the cut at 1 the square would rise again and tint the corners.
            return r >= 1f ? Color.Clear : cold.WithAlpha(0.55f * (1f - r) * (1f - r));
        });
        return painter.ToSprite(GloomGlow);
    }

    private static Sprite DrawDrop()
    {
        var painter = new SpritePainter(24, 64);
        var tail = Polygon(new Vector2(12f, 62f), new Vector2(17f, 18f), new Vector2(7f, 18f));
        // The round end fills the bottom and the tail narrows to y 62, while the colour goes from
        // 0.9 alpha to clear, so the drop trails off upwards.
        painter.Fill(Union(tail, Circle(new Vector2(12f, 14f), 8f)), Vertical(4f, 62f, Color.FromHex("#A9C4F5").WithAlpha(0.9f), Color.FromHex("#A9C4F5").WithAlpha(0f)));
        return painter.ToSprite(Drop);
    }

    private static Sprite DrawRibbon(string name, string low, string high, string tailColor, string fold)
    {
        var painter = new SpritePainter(560, 150);
        var dark = Color.FromHex(fold);
        // Tails and folds are mirrored about x 280 and drawn before the band, which covers their
        // inner ends: the left tail runs to x 80 and the band begins at 54.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = 280f + (side * 200f);
            var x1 = 280f + (side * 276f);
            // The point at 246, short of the corners at 276, cuts a notch 30 deep into the end of
            // the tail.
            var tail = Polygon(new Vector2(x0, 92f), new Vector2(x1, 92f), new Vector2(280f + (side * 246f), 62f), new Vector2(x1, 32f), new Vector2(x0, 32f));
            painter.Outlined(tail, Color.FromHex(tailColor), Rim, 4f);
            painter.Fill(Polygon(new Vector2(x0, 32f), new Vector2(280f + (side * 236f), 32f), new Vector2(x0, 50f)), dark);
        }

        var band = Box(new Vector2(280f, 80f), new Vector2(226f, 50f), 14f);
        // The band's rim is a copy grown by 5 and painted underneath, so it also separates the
        // band from the tails.
        painter.Fill(Grow(band, 5f), Rim);
        painter.Fill(band, Vertical(30f, 130f, Color.FromHex(low), Color.FromHex(high)));
        painter.Fill(Box(new Vector2(280f, 112f), new Vector2(206f, 9f), 9f), White.WithAlpha(0.28f));
        painter.Fill(Box(new Vector2(280f, 38f), new Vector2(220f, 6f), 4f), dark.WithAlpha(0.45f));
        return painter.ToSprite(name);
    }

    /// <summary>A white arrowhead pointing up at the zones, with the game's dark rim.</summary>
    private static Sprite DrawSliderArrow()
    {
        var painter = new SpritePainter(64, 72);
        var head = Polygon(new Vector2(32f, 66f), new Vector2(58f, 20f), new Vector2(32f, 30f), new Vector2(6f, 20f));
        painter.Fill(Grow(head, 5f), Rim);
        painter.Fill(head, Vertical(18f, 66f, Color.FromHex("#D8E0F0"), White));
        // The shaft is a dark box with a smaller light one inside, set one pixel higher, which
        // leaves a rim of 4 at the sides and below and 2 above.
        painter.Fill(Box(new Vector2(32f, 14f), new Vector2(8f, 10f), 4f), Rim);
        painter.Fill(Box(new Vector2(32f, 15f), new Vector2(4f, 7f), 2f), Color.FromHex("#D8E0F0"));
        return painter.ToSprite(SliderArrow);
    }

    /// <summary>The round plate the unlock item stands on: a deep blue disc with a light rim.</summary>
    private static Sprite DrawItemPlate()
    {
        var painter = new SpritePainter(256, 256);
        var c = painter.Center;
        // A disc of the same size moved 6 down, so only a crescent of it shows under the plate as
        // a shadow.
        painter.Fill(Circle(c + new Vector2(0f, -6f), 120f), Rim.WithAlpha(0.6f));
        painter.Fill(Circle(c, 120f), Color.FromHex("#F4F7FF"));
        // Radius 108 inside 120 leaves the light rim 12 wide, and the gradient's 20 to 236 is
        // exactly this disc's height.
        painter.Fill(Circle(c, 108f), Vertical(20f, 236f, Color.FromHex("#23306B"), Color.FromHex("#3B58B8")));
        painter.Fill(Intersect(Ring(c, 96f, 3f), HalfPlane(c, new Vector2(0f, -1f))), White.WithAlpha(0.18f));
        return painter.ToSprite(ItemPlate);
    }

    /// <summary>Stands in for the unlock item's icon when the catalogue has none: a wrapped gift.</summary>
    private static Sprite DrawGift()
    {
        var painter = new SpritePainter(160, 160);
        var body = Box(new Vector2(80f, 58f), new Vector2(56f, 46f), 10f);
        var lid = Box(new Vector2(80f, 112f), new Vector2(64f, 16f), 8f);
        // Body and lid are joined before growing, so one outline runs round both. They overlap
        // from y 96 to 104, and the lid stands out 8 at each side.
        painter.Fill(Grow(Union(body, lid), 5f), Rim);
        painter.Fill(body, Vertical(12f, 104f, Color.FromHex("#C81E45"), Color.FromHex("#FF5C7A")));
        painter.Fill(lid, Vertical(96f, 128f, Color.FromHex("#E8284F"), Color.FromHex("#FF7A93")));
        painter.Fill(Union(Box(new Vector2(80f, 58f), new Vector2(10f, 46f)), Box(new Vector2(80f, 112f), new Vector2(10f, 16f))), Color.FromHex("#FFD23F"));
        foreach (var side in new[] { -1f, 1f })
        {
            // Position and angle both follow side, so the loops lean in mirror image, each turned
            // about its own centre. The knot is painted later to cover where they meet.
            var bow = Rotated(Ellipse(new Vector2(80f + (side * 22f), 138f), new Vector2(22f, 12f)), new Vector2(80f + (side * 22f), 138f), side * -25f);
            painter.Outlined(bow, Color.FromHex("#FFD23F"), Rim, 4f);
        }

        painter.Fill(Circle(new Vector2(80f, 132f), 9f), Color.FromHex("#FFB000"));
        painter.Fill(Box(new Vector2(56f, 90f), new Vector2(18f, 5f), 5f), White.WithAlpha(0.35f));
        return painter.ToSprite(Gift);
    }

    /// <summary>A soft green halo; it breathes behind the rewarded button.</summary>
    private static Sprite DrawButtonGlow()
    {
        const int w = 256;
        const int h = 128;
        var painter = new SpritePainter(w, h);
        var c = painter.Center;
        var glow = Color.FromHex("#8CFFB4");
        painter.Paint(p =>
        {
            // Dividing by half the width and half the height turns the ellipse into a unit circle,
            // so the glow fades to 0 right at the tile's edges in both directions.
            var d = (p - c) / new Vector2(w * 0.5f, h * 0.5f);
            var r = d.Length();
            return r >= 1f ? Color.Clear : glow.WithAlpha(0.7f * (1f - r) * (1f - r));
        });
        return painter.ToSprite(ButtonGlow);
    }

    private static Sprite DrawBrokenHeart()
    {
        var painter = new SpritePainter(160, 150);
        var heart = Union(Circle(new Vector2(52f, 96f), 36f), Circle(new Vector2(108f, 96f), 36f), Polygon(new Vector2(19f, 84f), new Vector2(141f, 84f), new Vector2(80f, 16f)));
        // The crack starts above the heart and ends below its tip at y 16, so it splits the shape
        // all the way through.
        var crack = Polyline([new Vector2(80f, 140f), new Vector2(70f, 104f), new Vector2(90f, 80f), new Vector2(74f, 50f), new Vector2(82f, 10f)], 4f, closed: false);
        var broken = Subtract(heart, crack);
        // The rim is grown from the uncut heart and the cut one is painted over it, so the crack
        // shows the dark rim colour instead of a hole.
        painter.Fill(Grow(heart, 6f), Rim);
        painter.Fill(broken, Vertical(16f, 132f, Color.FromHex("#5A6A92"), Color.FromHex("#98A8CE")));
        painter.Fill(Rotated(Ellipse(new Vector2(48f, 110f), new Vector2(14f, 8f)), new Vector2(48f, 110f), 30f), White.WithAlpha(0.45f));
        return painter.ToSprite(BrokenHeart);
    }
}
