/*
 * Register ties each resource path to a drawing method, and the registry calls that method when
 * the path is loaded, so registration has to come before loading. Each drawing creates its own
 * SpritePainter, lays down shapes from back to front, and turns the canvas into a sprite named
 * after its path. Later fills cover earlier ones, so reordering the calls changes the picture.
 * Coordinates are in pixels with Y pointing up, boxes take half sizes, and a half-plane keeps the
 * side its normal points away from. The figure-eight is the exception to fixed coordinates: its
 * curve is computed from points given in the controls section's units.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Core;
using static Beamstride.Game.Content.Interface.Shapes;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The interface's pictures, drawn in code the first time each is loaded: level boxes, coin, boss
/// skull, key, chest, shine, the hint's hand, arrow, figure-eight and press ring, the switch icons
/// and the coin counter's pill. Bright fills with a dark cartoon rim and a soft top highlight.
/// </summary>
public static class InterfaceSprites
{
    public const string LevelCompleted = GUIManager.LevelCompletedSpritePath;
    public const string LevelNext = GUIManager.LevelNextSpritePath;
    public const string LevelCurrent = GUIManager.LevelCurrentSpritePath;
    public const string Coin = ResourcePaths.CoinSprite;
    public const string Skull = ResourcePaths.SkullSprite;
    public const string Key = ResourcePaths.KeySprite;
    public const string Chest = ResourcePaths.ChestSprite;
    public const string Shine = ResourcePaths.ShineSprite;
    public const string Finger = ResourcePaths.FingerSprite;
    public const string Arrow = ResourcePaths.ArrowSprite;
    public const string Infinity = ResourcePaths.InfinitySprite;
    public const string Area = ResourcePaths.AreaSprite;
    public const string SoundOn = ResourcePaths.SoundOnSprite;
    public const string SoundOff = ResourcePaths.SoundOffSprite;
    public const string HapticOn = ResourcePaths.HapticOnSprite;
    public const string HapticOff = ResourcePaths.HapticOffSprite;
    public const string Pill = ResourcePaths.PillSprite;

    /// <summary>Where the fingertip sits in the hand picture, as a fraction of its size: the hint moves the tip.</summary>
    public static readonly Vector2 FingertipPivot = new(0.39f, 0.96f);

    /// <summary>The points the figure-eight hint follows, in the controls section's units (the same the hint's path uses).</summary>
    internal static readonly Vector2[] FigureEight =
    [
        new(140f, -90f), new(-10f, 5f), new(-50f, -40f), new(-10f, -90f), new(140f, 5f), new(185f, -40f),
    ];

    /// <summary>The figure-eight picture's box in the controls section: centre and size.</summary>
    internal static readonly Vector2 InfinityCenter = new(67.5f, -42.5f);
    /// <summary>
    /// The points span x from -50 to 185 and y from -90 to 5, which gives the centre above and an
    /// extent of 235 by 95. This size adds 12.5 on each side for the stroke. One unit becomes one
    /// pixel, and DrawInfinity casts both values to int, so keep them whole.
    /// </summary>
    internal static readonly Vector2 InfinitySize = new(260f, 120f);

    private static readonly Color Rim = Color.FromHex("#26304A");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color GoldDark = Color.FromHex("#E09A00");
    private static readonly Color GoldLight = Color.FromHex("#FFE98A");
    private static readonly Color Icon = Color.FromHex("#34446B");
    private static readonly Color Warning = Color.FromHex("#FF4D5E");

    /// <summary>
    /// Drawings that serve several paths are wrapped in lambdas that pass the path again as the
    /// sprite's name, so the two mentions in such a line must agree.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterPicture(LevelCompleted, () => LevelBox(LevelCompleted, "#7BE86A", "#2FB84A", "#1E8C3A"));
        resources.RegisterPicture(LevelNext, () => LevelBox(LevelNext, "#9AA9CC", "#6A7BA3", "#47557A"));
        resources.RegisterPicture(LevelCurrent, () => LevelBox(LevelCurrent, "#FFD84A", "#FF9F1C", "#D06A06", whiteRim: true));
        resources.RegisterPicture(Coin, DrawCoin);
        resources.RegisterPicture(Skull, DrawSkull);
        resources.RegisterPicture(Key, DrawKey);
        resources.RegisterPicture(Chest, DrawChest);
        resources.RegisterPicture(Shine, DrawShine);
        resources.RegisterPicture(Finger, DrawFinger);
        resources.RegisterPicture(Arrow, DrawArrow);
        resources.RegisterPicture(Infinity, DrawInfinity);
        resources.RegisterPicture(Area, DrawArea);
        resources.RegisterPicture(SoundOn, () => DrawSpeaker(SoundOn, on: true));
        resources.RegisterPicture(SoundOff, () => DrawSpeaker(SoundOff, on: false));
        resources.RegisterPicture(HapticOn, () => DrawPhone(HapticOn, on: true));
        resources.RegisterPicture(HapticOff, () => DrawPhone(HapticOff, on: false));
        resources.RegisterPicture(Pill, DrawPill);
    }


    /// <summary>
    /// Draws a level box from three hex colours: the face fades from bottom to top, and the lip is
    /// the darker edge beneath. The optional white plate marks one state apart from the others and
    /// makes the face smaller to leave room for itself.
    /// </summary>
    private static Sprite LevelBox(string name, string top, string bottom, string lip, bool whiteRim = false)
    {
        const int size = 96;
        var c = new Vector2(48f, 50f);
        var painter = new SpritePainter(size, size);
        if (whiteRim)
        {
            // The plate goes first so that only its border stays visible. It spans x 3 to 93
            // against the face's 8 to 88, leaving 5 pixels of white on each side.
            painter.Fill(Box(c + new Vector2(0f, -3f), new Vector2(45f, 45f), 20f), Color.White);
        }

        var half = whiteRim ? new Vector2(40f, 40f) : new Vector2(44f, 42f);
        // The lip below gives the box its chunky, pressable look.
        painter.Fill(Box(c + new Vector2(0f, -5f), half, 18f), Color.FromHex(lip));
        // The gradient's limits follow the face's own edges, so both face sizes use the full
        // colour range: y 8 to 92 normally, 10 to 90 with the white plate.
        painter.Fill(Box(c, half, 18f), Vertical(c.Y - half.Y, c.Y + half.Y, Color.FromHex(bottom), Color.FromHex(top)));
        painter.Fill(Box(c + new Vector2(0f, half.Y * 0.55f), new Vector2(half.X - 10f, half.Y * 0.28f), 10f), Color.White.WithAlpha(0.28f));
        return painter.ToSprite(name);
    }

    private static Sprite DrawCoin()
    {
        var painter = new SpritePainter(96, 96);
        var c = painter.Center;
        // The dark disc has the same radius as the face but sits 3 lower, so just a crescent shows
        // under the coin as its thickness.
        painter.Fill(Circle(c + new Vector2(0f, -3f), 44f), GoldDark);
        painter.Fill(Circle(c, 44f), Vertical(4f, 92f, Color.FromHex("#FFB81C"), GoldLight));
        painter.Fill(Ring(c, 31f, 3f), GoldDark.WithAlpha(0.75f));
        painter.Fill(Box(c, new Vector2(7f, 18f), 7f), GoldDark.WithAlpha(0.85f));
        // The ellipse is rotated about its own centre, which tilts the glint without moving it.
        // The same offset therefore appears twice and both must change together.
        painter.Fill(Rotated(Ellipse(c + new Vector2(-16f, 20f), new Vector2(13f, 7f)), c + new Vector2(-16f, 20f), 35f), Color.White.WithAlpha(0.7f));
        return painter.ToSprite(Coin);
    }

    private static Sprite DrawSkull()
    {
        var painter = new SpritePainter(96, 96);
        var c = painter.Center;
        painter.Fill(Circle(c, 46f), Color.FromHex("#B3182C"));
        // The inner disc is smaller by 4 and raised by 2, so the dark border is 6 wide at the
        // bottom and 2 at the top.
        painter.Fill(Circle(c + new Vector2(0f, 2f), 42f), Vertical(8f, 90f, Color.FromHex("#E8323F"), Color.FromHex("#FF6B6B")));
        // Cranium and jaw are merged before outlining; outlined one by one, they would show a rim
        // line where they meet.
        var head = Union(
            Circle(c + new Vector2(0f, 8f), 25f),
            Box(c + new Vector2(0f, -14f), new Vector2(15f, 12f), 6f));
        painter.Outlined(head, Color.White, Rim, 3f);
        painter.Fill(Circle(c + new Vector2(-10f, 6f), 7.5f), Rim);
        painter.Fill(Circle(c + new Vector2(10f, 6f), 7.5f), Rim);
        painter.Fill(Polygon(c + new Vector2(0f, -1f), c + new Vector2(-4f, -8f), c + new Vector2(4f, -8f)), Rim);
        // Three strokes at x offsets -7, 0 and 7 separate the teeth.
        for (var i = -1; i <= 1; i++)
        {
            painter.Fill(Segment(c + new Vector2(i * 7f, -16f), c + new Vector2(i * 7f, -24f), 1.6f), Rim);
        }

        return painter.ToSprite(Skull);
    }

    private static Sprite DrawKey()
    {
        var painter = new SpritePainter(96, 96);
        var bowCenter = new Vector2(30f, 62f);
        // The hole is cut from the bow before the union, so the other parts could fill it again.
        // The shaft therefore starts about 17 from the bow's centre: less its radius of 7 that
        // leaves 10, just clear of the hole's radius of 9.
        var key = Union(
            Subtract(Circle(bowCenter, 20f), Circle(bowCenter, 9f)),
            Segment(bowCenter + new Vector2(12f, -12f), new Vector2(78f, 16f), 7f),
            Rotated(Box(new Vector2(66f, 20f), new Vector2(5f, 9f), 2f), new Vector2(66f, 20f), 45f),
            Rotated(Box(new Vector2(76f, 30f), new Vector2(5f, 7f), 2f), new Vector2(76f, 30f), 45f));
        painter.Outlined(key, Gold, Color.FromHex("#7A4B00"), 3.5f);
        // The normal points down and right, towards the shaft, so the glint stays on the bow's
        // upper left half.
        painter.Fill(Intersect(Ring(bowCenter, 15f, 2.5f), HalfPlane(bowCenter, new Vector2(1f, -1f))), GoldLight);
        return painter.ToSprite(Key);
    }

    private static Sprite DrawChest()
    {
        var painter = new SpritePainter(128, 112);
        var rim = Color.FromHex("#4A2608");
        var body = Box(new Vector2(64f, 38f), new Vector2(52f, 30f), 8f);
        var lid = Box(new Vector2(64f, 78f), new Vector2(54f, 20f), 14f);
        // Body and lid need different gradients, so they can't be filled as one outlined shape.
        // Their grown union is painted first instead, giving a single border around the whole
        // chest.
        painter.Fill(Grow(Union(body, lid), 4f), rim);
        painter.Fill(body, Vertical(8f, 68f, Color.FromHex("#A0521C"), Color.FromHex("#C9772F")));
        painter.Fill(lid, Vertical(58f, 98f, Color.FromHex("#B8652A"), Color.FromHex("#E0954A")));
        // The body reaches up to y 68 and the lid starts at 58, so the lid covers the overlap.
        // This dark band from 58 to 66 then marks the opening; the straps and lock come later and
        // cross it.
        painter.Fill(Box(new Vector2(64f, 62f), new Vector2(54f, 4f)), rim);
        foreach (var x in new[] { 30f, 98f })
        {
            painter.Fill(Box(new Vector2(x, 52f), new Vector2(7f, 44f), 2f), Gold);
        }

        painter.Outlined(Box(new Vector2(64f, 56f), new Vector2(12f, 14f), 4f), Gold, rim, 3f);
        painter.Fill(Union(Circle(new Vector2(64f, 59f), 3.5f), Box(new Vector2(64f, 52f), new Vector2(1.8f, 5f))), rim);
        painter.Fill(Box(new Vector2(50f, 90f), new Vector2(26f, 3f), 3f), Color.White.WithAlpha(0.35f));
        return painter.ToSprite(Chest);
    }

    /// <summary>
    /// Computes each pixel's alpha from its polar position: six rays that fade outwards plus a
    /// round glow in the middle.
    /// </summary>
    private static Sprite DrawShine()
    {
        const int size = 256;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        var warm = Color.FromHex("#FFF4B0");
        painter.Paint(p =>
        {
            var d = p - c;
            var r = d.Length() / (size * 0.5f);
            // Distance is scaled so that 1 is the edge of the inscribed circle. Everything beyond
            // it is clear, which keeps the square's corners from showing.
            if (r >= 1f)
            {
                return Color.Clear;
            }

            var angle = MathF.Atan2(d.Y, d.X);
            // cos(6 * angle) peaks six times per turn, 60 degrees apart. Negative lobes are cut to
            // zero to leave gaps, and the cube narrows each ray.
            var rays = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 6f)), 3f);
            var falloff = (1f - r) * (1f - r);
            var glow = MathF.Max(0f, 1f - (r * 1.6f));
            // Halfway out (r = 0.5), a ray's middle gets 0.25 * 0.85 + 0.2 * 0.5, about 0.31,
            // while a gap gets only the glow's 0.1. Near the centre the sum can reach 1.35, hence
            // the clamp.
            return warm.WithAlpha(Math.Clamp((rays * falloff * 0.85f) + (glow * 0.5f), 0f, 1f));
        });
        return painter.ToSprite(Shine);
    }

    private static Sprite DrawFinger()
    {
        var painter = new SpritePainter(96, 128);
        var index = Segment(new Vector2(37f, 66f), new Vector2(37f, 111f), 10f);
        var palm = Box(new Vector2(50f, 46f), new Vector2(24f, 26f), 14f);
        var middle = Segment(new Vector2(55f, 66f), new Vector2(57f, 74f), 9.5f);
        var ring = Segment(new Vector2(70f, 62f), new Vector2(71f, 68f), 8.5f);
        var thumb = Segment(new Vector2(30f, 44f), new Vector2(17f, 60f), 8.5f);
        var hand = Union(index, palm, middle, ring, thumb);
        painter.Outlined(hand, Color.White, Rim, 4f);
        // The union swallows the borders between fingers, so two short creases redraw them: x 48
        // lies beside the index finger's edge at 47, and x 63 lies between middle and ring finger.
        painter.Fill(Segment(new Vector2(48f, 60f), new Vector2(48f, 68f), 1.5f), Rim.WithAlpha(0.6f));
        painter.Fill(Segment(new Vector2(63f, 57f), new Vector2(63f, 64f), 1.5f), Rim.WithAlpha(0.6f));
        painter.Fill(Box(new Vector2(37f, 108f), new Vector2(5f, 3f), 3f), Color.FromHex("#FFD6E0"));
        painter.Fill(Box(new Vector2(50f, 22f), new Vector2(22f, 5f), 3f), Color.FromHex("#DDE5F5"));
        // The pivot comes to about (37.4, 122.9) in this 96 by 128 picture, at the top of the
        // index finger. If the finger is redrawn, FingertipPivot has to follow, or the hint will
        // point beside its path.
        return painter.ToSprite(Finger, FingertipPivot);
    }

    private static Sprite DrawArrow()
    {
        var painter = new SpritePainter(256, 64);
        // The shaft runs from x 36 to 220 and the heads' bases stand at 46 and 210, so it reaches
        // 10 into each head and the union has no gap.
        var arrow = Union(
            Box(new Vector2(128f, 32f), new Vector2(92f, 8f), 4f),
            Polygon(new Vector2(8f, 32f), new Vector2(46f, 58f), new Vector2(46f, 6f)),
            Polygon(new Vector2(248f, 32f), new Vector2(210f, 6f), new Vector2(210f, 58f)));
        painter.Outlined(arrow, Color.White, Rim.WithAlpha(0.8f), 3f);
        return painter.ToSprite(Arrow);
    }

    private static Sprite DrawInfinity()
    {
        var w = (int)InfinitySize.X;
        var h = (int)InfinitySize.Y;
        var painter = new SpritePainter(w, h);
        // The track runs through the very points the finger follows, so the tip stays on it.
        var offset = (InfinitySize * 0.5f) - InfinityCenter;
        // Returns a fresh list, so the loop below can shift it in place without altering
        // FigureEight. The shift is (62.5, 102.5): the leftmost point (-50, -40) lands at (12.5,
        // 62.5).
        var curve = ClosedCatmullRom(FigureEight, 16);
        for (var i = 0; i < curve.Count; i++)
        {
            curve[i] += offset;
        }

        // The wider, faint dark stroke goes under the white one to keep the track readable on
        // bright backgrounds.
        painter.Fill(Polyline(curve, 9f, closed: true), Rim.WithAlpha(0.25f));
        painter.Fill(Polyline(curve, 6f, closed: true), Color.White.WithAlpha(0.8f));
        return painter.ToSprite(Infinity);
    }

    private static Sprite DrawArea()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Paint(p =>
        {
            // Alpha falls from 0.45 at the centre to 0 at radius 60, for example about 0.34 at 30.
            // The ring drawn next also ends at 60, so change both together.
            var r = Vector2.Distance(p, c) / 60f;
            return r >= 1f ? Color.Clear : Color.White.WithAlpha(0.45f * (1f - (r * r)));
        });
        painter.Fill(Ring(c, 56f, 4f), Color.White.WithAlpha(0.9f));
        return painter.ToSprite(Area);
    }

    private static Sprite DrawSpeaker(string name, bool on)
    {
        var painter = new SpritePainter(96, 96);
        var speaker = Union(
            Box(new Vector2(24f, 48f), new Vector2(9f, 12f), 3f),
            Polygon(new Vector2(26f, 60f), new Vector2(48f, 78f), new Vector2(48f, 18f), new Vector2(26f, 36f)));
        painter.Fill(speaker, Icon);
        if (on)
        {
            var c = new Vector2(46f, 48f);
            // The normal points left, so x from 52 onwards is kept and each ring becomes an arc on
            // the side the cone opens to.
            var right = HalfPlane(c + new Vector2(6f, 0f), new Vector2(-1f, 0f));
            painter.Fill(Intersect(Ring(c, 16f, 3.5f), right), Icon);
            painter.Fill(Intersect(Ring(c, 30f, 3.5f), right), Icon);
        }
        else
        {
            painter.Fill(Segment(new Vector2(58f, 34f), new Vector2(82f, 62f), 4.5f), Warning);
            painter.Fill(Segment(new Vector2(58f, 62f), new Vector2(82f, 34f), 4.5f), Warning);
        }

        return painter.ToSprite(name);
    }

    private static Sprite DrawPhone(string name, bool on)
    {
        var painter = new SpritePainter(96, 96);
        var c = painter.Center;
        // The screen opening sits 2 above the centre, which leaves a frame of 11 at the bottom and
        // 7 at the top.
        painter.Fill(Subtract(Box(c, new Vector2(17f, 29f), 7f), Box(c + new Vector2(0f, 2f), new Vector2(11f, 20f), 2f)), Icon);
        painter.Fill(Circle(c + new Vector2(0f, -24f), 2.5f), Icon);
        if (on)
        {
            // The factor mirrors the two zigzags to the left and right of the phone. The outer one
            // is shorter and has one point fewer.
            foreach (var side in new[] { -1f, 1f })
            {
                painter.Fill(Polyline([c + new Vector2(side * 26f, 16f), c + new Vector2(side * 31f, 8f), c + new Vector2(side * 26f, 0f), c + new Vector2(side * 31f, -8f), c + new Vector2(side * 26f, -16f)], 2.6f, closed: false), Icon);
                painter.Fill(Polyline([c + new Vector2(side * 37f, 10f), c + new Vector2(side * 41f, 3f), c + new Vector2(side * 37f, -4f), c + new Vector2(side * 41f, -11f)], 2.6f, closed: false), Icon);
            }
        }
        else
        {
            // A slightly longer, thicker white stroke lies under the red one and separates it from
            // the dark phone.
            painter.Fill(Segment(c + new Vector2(-30f, -30f), c + new Vector2(30f, 30f), 5f), Color.White);
            painter.Fill(Segment(c + new Vector2(-28f, -28f), c + new Vector2(28f, 28f), 3.5f), Warning);
        }

        return painter.ToSprite(name);
    }

    private static Sprite DrawPill()
    {
        var painter = new SpritePainter(220, 72);
        // The corner radius equals the half height, which makes the ends semicircles. The inner
        // box shrinks by 3 in both half sizes and radius, so its ends stay parallel to these.
        painter.Fill(Box(new Vector2(110f, 36f), new Vector2(108f, 34f), 34f), Color.FromHex("#1A2035").WithAlpha(0.55f));
        painter.Fill(Box(new Vector2(110f, 36f), new Vector2(105f, 31f), 31f), Color.FromHex("#2C3656").WithAlpha(0.35f));
        return painter.ToSprite(Pill);
    }

    /// <summary>A closed Catmull-Rom curve through <paramref name="points"/>, <paramref name="steps"/> samples per segment.</summary>
    internal static List<Vector2> ClosedCatmullRom(IReadOnlyList<Vector2> points, int steps)
    {
        var n = points.Count;
        // Holds exactly steps samples for each point, 96 for six points at 16 steps. With no
        // points or zero steps the result is empty.
        var result = new List<Vector2>(n * steps);
        for (var i = 0; i < n; i++)
        {
            // Adding n before the remainder keeps the index from going negative at i = 0: with six
            // points the neighbours are 5, 0, 1 and 2.
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            // t stops short of 1 because a segment's end is the next one's first sample; including
            // it would double each point. The caller closes the loop itself.
            for (var s = 0; s < steps; s++)
            {
                var t = s / (float)steps;
                var t2 = t * t;
                var t3 = t2 * t;
                // At t = 0 this yields p1 exactly, so the curve passes through each point. At t =
                // 0.5 the weights are -1/16, 9/16, 9/16 and -1/16; the first segment of
                // FigureEight then gives about (64.7, -42.8), close to where the strokes cross.
                result.Add(0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3)));
            }
        }

        return result;
    }
}
