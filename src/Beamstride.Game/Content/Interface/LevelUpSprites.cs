/*
 * Register stores one drawing method per path, and LevelUpScreen later loads the sprites by these
 * same paths while it builds its parts. Upgrade icons share one route: IconPath makes the path,
 * DrawIcon paints the tile in the colours from TileColors, and Glyph adds the symbol on top. The
 * shape helpers at the end only describe outlines; nothing is painted until a painter receives
 * them. Fills stack in call order, Y points up, and gradients take their lower limit and lower
 * colour first.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Powers;
using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The level-up screen's pictures, drawn in code the first time each is loaded: the title ribbon,
/// the star above it, the padlock of the locked badge and one icon tile per upgrade. Same recipe as
/// the rest of the interface: a bright fill, a dark cartoon rim, a soft highlight on top.
/// </summary>
public static class LevelUpSprites
{
    public const string Ribbon = "Canvas/LevelUp/ribbon";
    public const string Star = "Canvas/LevelUp/star";
    public const string Padlock = "Canvas/LevelUp/padlock";
    public const string LockedVeil = "Canvas/LevelUp/lockedVeil";
    public const string IconPrefix = "Canvas/LevelUp/icon_";

    private const int IconSize = 128;

    private static readonly Color Rim = Color.FromHex("#26304A");
    private static readonly Color White = Color.White;

    /// <summary>
    /// The enum member's name becomes the end of the path, so Hp gives "Canvas/LevelUp/icon_Hp".
    /// Registration, drawing and the screen all call this, so they stay in step when a member is
    /// renamed.
    /// </summary>
    public static string IconPath(UpgradeType type) => IconPrefix + type;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterPicture(Ribbon, DrawRibbon);
        resources.RegisterPicture(Star, DrawStar);
        resources.RegisterPicture(Padlock, DrawPadlock);
        resources.RegisterPicture(LockedVeil, DrawLockedVeil);
        // Going through the enum gives a new upgrade type an icon without a change here. Until it
        // has cases of its own in TileColors and Glyph, it gets their fallback colours and symbol.
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            var t = type;
            // The drawing runs at load time, after this loop has ended, so each lambda carries its
            // own type.
            resources.RegisterPicture(IconPath(t), () => DrawIcon(t));
        }
    }


    private static Sprite DrawRibbon()
    {
        var painter = new SpritePainter(560, 150);
        var dark = Color.FromHex("#8E1230");
        // The tails: notched ends folded behind the band.
        foreach (var side in new[] { -1f, 1f })
        {
            // Both ends are measured from the middle at x 280, so the sign mirrors the tail. On
            // the right it runs from 480 to 556 with the notch cut back to 526; on the left from
            // 80 to 4, which also reverses the order in which the corners turn.
            var x0 = 280f + (side * 200f);
            var x1 = 280f + (side * 276f);
            var tail = Polygon(new Vector2(x0, 92f), new Vector2(x1, 92f), new Vector2(280f + (side * 246f), 62f), new Vector2(x1, 32f), new Vector2(x0, 32f));
            painter.Outlined(tail, Color.FromHex("#C81E45"), Rim, 4f);
            painter.Fill(Polygon(new Vector2(x0, 32f), new Vector2(280f + (side * 236f), 32f), new Vector2(x0, 50f)), dark);
        }

        // The band spans x 54 to 506 and is painted after the tails, covering their inner ends at
        // 80 and 480. That overlap is what makes the tails look folded behind it.
        var band = Box(new Vector2(280f, 80f), new Vector2(226f, 50f), 14f);
        painter.Fill(Grow(band, 5f), Rim);
        painter.Fill(band, Vertical(30f, 130f, Color.FromHex("#E8284F"), Color.FromHex("#FF6B7F")));
        painter.Fill(Box(new Vector2(280f, 112f), new Vector2(206f, 9f), 9f), White.WithAlpha(0.28f));
        painter.Fill(Box(new Vector2(280f, 38f), new Vector2(220f, 6f), 4f), dark.WithAlpha(0.45f));
        return painter.ToSprite(Ribbon);
    }

    private static Sprite DrawStar()
    {
        var painter = new SpritePainter(160, 160);
        // The top tip reaches 70 above the centre but the lowest tips only about 57 below, so the
        // centre moves down by 4 to even out the margins.
        var c = painter.Center + new Vector2(0f, -4f);
        var star = StarShape(c, 70f, 32f);
        painter.Fill(Grow(star, 6f), Rim);
        painter.Fill(star, Vertical(20f, 140f, Color.FromHex("#FF9F1C"), Color.FromHex("#FFE066")));
        // The smaller star is cut at 6 above the centre; the normal points down, so the upper part
        // remains as the light area.
        painter.Fill(Intersect(StarShape(c, 52f, 22f), HalfPlane(c + new Vector2(0f, 6f), new Vector2(0f, -1f))), Color.FromHex("#FFF3B0").WithAlpha(0.75f));
        painter.Fill(Rotated(Ellipse(c + new Vector2(-18f, 30f), new Vector2(10f, 5f)), c + new Vector2(-18f, 30f), 35f), White.WithAlpha(0.8f));
        return painter.ToSprite(Star);
    }

    private static Sprite DrawPadlock()
    {
        var painter = new SpritePainter(96, 96);
        // Only the part of the ring above y 46 is kept, forming the arch of the shackle.
        var shackle = Intersect(Ring(new Vector2(48f, 54f), 19f, 5.5f), HalfPlane(new Vector2(48f, 46f), new Vector2(0f, -1f)));
        // The legs stand at 48 - 19 and 48 + 19, the ring's radius from its centre, and share its
        // half thickness of 5.5, so they continue the arch. If the ring changes, these numbers
        // must follow.
        var legs = Union(Box(new Vector2(29f, 46f), new Vector2(5.5f, 10f)), Box(new Vector2(67f, 46f), new Vector2(5.5f, 10f)));
        painter.Outlined(Union(shackle, legs), Color.FromHex("#C9D3E8"), Rim, 3.5f);
        // The body's top edge is at y 52 and it is painted after the shackle, hiding the legs'
        // lower ends.
        var body = Box(new Vector2(48f, 30f), new Vector2(30f, 22f), 7f);
        painter.Outlined(body, Color.FromHex("#FFD23F"), Rim, 4f);
        painter.Fill(Box(new Vector2(48f, 44f), new Vector2(24f, 4f), 3f), White.WithAlpha(0.35f));
        painter.Fill(Union(Circle(new Vector2(48f, 32f), 5.5f), Box(new Vector2(48f, 23f), new Vector2(2.5f, 7f), 2f)), Rim);
        return painter.ToSprite(Padlock);
    }

    /// <summary>
    /// The locked badge's veil, the size of a button: light on the left, where the teaser's icon and
    /// name show through, near solid on the right, where the lock text stands.
    /// </summary>
    private static Sprite DrawLockedVeil()
    {
        // Width, height and the corner radius of 34 match the button face in LevelUpScreen, over
        // which this is stretched. A different radius would let the card show at its corners or
        // the veil stick out.
        const int w = 600;
        const int h = 150;
        var painter = new SpritePainter(w, h);
        var shade = Color.FromHex("#1A2035");
        painter.Fill(Box(new Vector2(w * 0.5f, h * 0.5f), new Vector2(w * 0.5f, h * 0.5f), 34f), p =>
        {
            // u is 0 up to x 282 and 1 from x 354, just about where the lock text's box begins at
            // 348.
            var u = Math.Clamp((p.X - (w * 0.47f)) / (w * 0.12f), 0f, 1f);
            // The smoothstep in u eases the change from alpha 0.58 to 0.95, so no hard edge
            // appears. Halfway, at x 318, u is 0.5 and the alpha is 0.765.
            return shade.WithAlpha(0.58f + (0.37f * u * u * (3f - (2f * u))));
        });
        return painter.ToSprite(LockedVeil);
    }

    /// <summary>A rounded tile in the upgrade's colour with its glyph in white on a dark rim.</summary>
    private static Sprite DrawIcon(UpgradeType type)
    {
        var painter = new SpritePainter(IconSize, IconSize);
        var c = painter.Center;
        var (top, bottom) = TileColors(type);
        // The same box, 4 lower and in a darkened version of the bottom colour, shows under the
        // tile as its lip.
        painter.Fill(Box(c + new Vector2(0f, -4f), new Vector2(58f, 58f), 26f), Palette(bottom, 0.7f));
        painter.Fill(Box(c, new Vector2(58f, 58f), 26f), Vertical(6f, 122f, Color.FromHex(bottom), Color.FromHex(top)));
        painter.Fill(Box(c + new Vector2(0f, 36f), new Vector2(42f, 12f), 12f), White.WithAlpha(0.22f));
        // The symbol comes last so that the highlight doesn't wash over it.
        Glyph(painter, type, c);
        return painter.ToSprite(IconPath(type));
    }

    /// <summary>
    /// Scales the three colour channels and makes the result opaque, so an alpha in the hex text
    /// would be lost. A factor below 1 darkens: at 0.7 a channel of 0.8 becomes 0.56. Nothing is
    /// clamped here.
    /// </summary>
    private static Color Palette(string hex, float shade)
    {
        var c = Color.FromHex(hex);
        return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
    }

    /// <summary>
    /// The pair is top first, then bottom, the reverse of the order Vertical takes them in. The
    /// last arm catches each type not listed above it.
    /// </summary>
    private static (string Top, string Bottom) TileColors(UpgradeType type) => type switch
    {
        UpgradeType.ExtraChar => ("#B58CFF", "#7B4DDB"),
        UpgradeType.Hp => ("#FF8FA3", "#E8415E"),
        UpgradeType.Dmg => ("#FFB347", "#F07B12"),
        UpgradeType.Orbit => ("#5EE6D0", "#16A99A"),
        UpgradeType.Shield => ("#7CC4FF", "#2E7FE0"),
        UpgradeType.Turret => ("#A9B6CC", "#607090"),
        UpgradeType.Wall => ("#D9A066", "#A0622D"),
        UpgradeType.Spikes => ("#B8C0D0", "#6E7890"),
        UpgradeType.CriticalChance => ("#FF7A6B", "#D62E3A"),
        UpgradeType.LaserLength => ("#8CF07A", "#2FB84A"),
        UpgradeType.Penetration => ("#8E9BFF", "#4A56D6"),
        UpgradeType.RefillHp => ("#7BE8A0", "#1FAE62"),
        _ => ("#FF9966", "#E0502D"),
    };

    /// <summary>
    /// Paints the upgrade's symbol around c, the tile's centre, onto a painter that already holds
    /// the tile. Within a case the parts go from back to front. Variables declared in the cases
    /// share one scope, so a new case can't reuse a name such as shield or body.
    /// </summary>
    private static void Glyph(SpritePainter painter, UpgradeType type, Vector2 c)
    {
        switch (type)
        {
            case UpgradeType.ExtraChar:
                // The tinted figure is smaller and painted first, so the white one overlaps it and
                // appears to stand in front.
                painter.Outlined(Person(c + new Vector2(16f, -4f), 0.85f), Color.FromHex("#E7DBFF"), Rim, 4f);
                painter.Outlined(Person(c + new Vector2(-12f, 0f), 1f), White, Rim, 4f);
                break;
            case UpgradeType.Hp:
                painter.Outlined(Heart(c, 1f), White, Rim, 4f);
                break;
            case UpgradeType.Dmg:
                painter.Outlined(Polygon(c + new Vector2(10f, 40f), c + new Vector2(-22f, -2f), c + new Vector2(-2f, -2f), c + new Vector2(-10f, -40f), c + new Vector2(24f, 8f), c + new Vector2(4f, 8f)), Color.FromHex("#FFF3B0"), Rim, 4f);
                break;
            case UpgradeType.Orbit:
                painter.Fill(Ring(c, 32f, 3f), White.WithAlpha(0.75f));
                painter.Outlined(Circle(c, 15f), White, Rim, 4f);
                // An offset of 23 on both axes is about 32.5 from the centre, which puts the two
                // small balls on the ring of radius 32.
                painter.Outlined(Circle(c + new Vector2(-23f, 23f), 9f), Color.FromHex("#FFE066"), Rim, 3.5f);
                painter.Outlined(Circle(c + new Vector2(23f, -23f), 9f), Color.FromHex("#FFE066"), Rim, 3.5f);
                break;
            case UpgradeType.Shield:
                // Growing the polygon by 4 rounds its corners. The tinted right half below uses
                // the same shape shrunk by 7, so a white margin remains around it.
                var shield = Grow(Polygon(c + new Vector2(-27f, 30f), c + new Vector2(0f, 36f), c + new Vector2(27f, 30f), c + new Vector2(27f, 4f), c + new Vector2(18f, -18f), c + new Vector2(0f, -34f), c + new Vector2(-18f, -18f), c + new Vector2(-27f, 4f)), 4f);
                painter.Outlined(shield, White, Rim, 4f);
                painter.Fill(Intersect(Grow(shield, -7f), HalfPlane(c, new Vector2(-1f, 0f))), Color.FromHex("#CFE7FF"));
                painter.Fill(Box(c + new Vector2(0f, 2f), new Vector2(3.5f, 20f), 2f), Color.FromHex("#2E7FE0"));
                painter.Fill(Box(c + new Vector2(0f, 8f), new Vector2(16f, 3.5f), 2f), Color.FromHex("#2E7FE0"));
                break;
            case UpgradeType.Turret:
                // The barrel starts inside the dome, which is painted next and covers that end.
                painter.Outlined(Segment(c + new Vector2(0f, 6f), c + new Vector2(36f, 28f), 7f), Color.FromHex("#DDE5F5"), Rim, 4f);
                painter.Outlined(Union(Circle(c + new Vector2(0f, 4f), 20f), Box(c + new Vector2(0f, -22f), new Vector2(30f, 12f), 5f)), White, Rim, 4f);
                break;
            case UpgradeType.Wall:
                for (var row = 0; row < 3; row++)
                {
                    // Bricks repeat every 28, so shifting the middle row by 14 sets its joints
                    // over the middle of its neighbours' bricks.
                    var shift = row % 2 == 0 ? 0f : 14f;
                    for (var i = -1; i <= 1; i++)
                    {
                        var brick = Box(c + new Vector2((i * 28f) + shift - 7f, (row - 1) * 22f), new Vector2(12f, 9f), 3f);
                        // With the -7 above, outer rows are centred at -35, -7 and 21 and the
                        // middle row at -21, 7 and 35. Whatever passes 40 is cut before outlining,
                        // so the cut ends get a rim too.
                        painter.Outlined(Intersect(brick, Box(c, new Vector2(40f, 40f))), White, Rim, 3f);
                    }
                }

                break;
            case UpgradeType.Spikes:
                for (var i = -1; i <= 1; i++)
                {
                    var x = c.X + (i * 24f);
                    var h = i == 0 ? 40f : 26f;
                    // The middle spike is 54 high and the outer ones 40. The plate painted after
                    // the loop hides their lower edges.
                    painter.Outlined(Polygon(new Vector2(x - 13f, c.Y - 26f), new Vector2(x + 13f, c.Y - 26f), new Vector2(x, c.Y - 26f + h + 14f)), White, Rim, 3.5f);
                }

                painter.Outlined(Box(c + new Vector2(0f, -30f), new Vector2(40f, 6f), 3f), Color.FromHex("#DDE5F5"), Rim, 3.5f);
                break;
            case UpgradeType.CriticalChance:
                painter.Outlined(Ring(c, 28f, 5f), White, Rim, 3.5f);
                foreach (var d in new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, 1f), new Vector2(0f, -1f) })
                {
                    // Each tick runs from 18 to 42 and so crosses the ring at radius 28 on both
                    // sides.
                    painter.Outlined(Segment(c + (d * 18f), c + (d * 42f), 4.5f), White, Rim, 3.5f);
                }

                painter.Outlined(Circle(c, 8f), Color.FromHex("#FFE066"), Rim, 3.5f);
                break;
            case UpgradeType.LaserLength:
                painter.Outlined(Segment(c + new Vector2(-38f, -22f), c + new Vector2(26f, 20f), 6f), Color.FromHex("#FF5A4E"), Rim, 3.5f);
                painter.Fill(Segment(c + new Vector2(-34f, -19f), c + new Vector2(24f, 18f), 2f), Color.FromHex("#FFD0CC"));
                painter.Outlined(Polygon(c + new Vector2(42f, 30f), c + new Vector2(16f, 28f), c + new Vector2(32f, 6f)), White, Rim, 3.5f);
                // The ball sits on the beam's starting point and covers its end, so it has to
                // follow the beam.
                painter.Outlined(Circle(c + new Vector2(-38f, -22f), 9f), White, Rim, 3.5f);
                break;
            case UpgradeType.Penetration:
                painter.Outlined(Circle(c + new Vector2(-10f, 0f), 16f), Color.FromHex("#C9CFFF"), Rim, 3.5f);
                painter.Outlined(Circle(c + new Vector2(22f, 0f), 13f), Color.FromHex("#C9CFFF"), Rim, 3.5f);
                // Painted after both balls, so the arrow seems to pass through them. The shaft
                // ends at 34, past the head's base at 30, which keeps the union in one piece.
                painter.Outlined(Union(Segment(c + new Vector2(-44f, 0f), c + new Vector2(34f, 0f), 5f), Polygon(c + new Vector2(48f, 0f), c + new Vector2(30f, 14f), c + new Vector2(30f, -14f))), White, Rim, 3.5f);
                break;
            case UpgradeType.RefillHp:
                painter.Outlined(Heart(c + new Vector2(0f, -2f), 1f), White, Rim, 4f);
                painter.Fill(Union(Box(c + new Vector2(0f, 2f), new Vector2(4.5f, 15f), 2f), Box(c + new Vector2(0f, 2f), new Vector2(15f, 4.5f), 2f)), Color.FromHex("#1FAE62"));
                break;
            default:
                // All parts are laid out upright and then turned by the same angle about c, which
                // keeps them aligned. A part added here needs the same rotation.
                var body = Rotated(Union(Ellipse(c + new Vector2(0f, 4f), new Vector2(14f, 32f)), Polygon(c + new Vector2(-14f, -20f), c + new Vector2(-26f, -34f), c + new Vector2(-10f, -30f)), Polygon(c + new Vector2(14f, -20f), c + new Vector2(26f, -34f), c + new Vector2(10f, -30f))), c, -40f);
                // Painted before the body, whose rim then covers the flame's root.
                painter.Fill(Rotated(Polygon(c + new Vector2(-8f, -30f), c + new Vector2(8f, -30f), c + new Vector2(0f, -50f)), c, -40f), Color.FromHex("#FFE066"));
                painter.Outlined(body, White, Rim, 4f);
                painter.Outlined(Rotated(Circle(c + new Vector2(0f, 10f), 6f), c, -40f), Color.FromHex("#7CC4FF"), Rim, 2.5f);
                break;
        }
    }

    /// <summary>
    /// Size scales offsets, half sizes and radii alike, so the figure keeps its proportions around
    /// the given point. At size 1 a gap of 8 separates head and shoulders.
    /// </summary>
    private static Shape Person(Vector2 at, float size) => Union(
        Circle(at + (new Vector2(0f, 18f) * size), 13f * size),
        Box(at + (new Vector2(0f, -18f) * size), new Vector2(20f, 15f) * size, 12f * size));

    /// <summary>
    /// Two circles form the lobes and a triangle the point. At height 2 a lobe's edge is 14 + 15 =
    /// 29 from the middle, so the triangle's corners at 29.5 meet it almost flush; moving one
    /// without the other leaves a step.
    /// </summary>
    private static Shape Heart(Vector2 c, float size) => Union(
        Circle(c + (new Vector2(-14f, 10f) * size), 17f * size),
        Circle(c + (new Vector2(14f, 10f) * size), 17f * size),
        Polygon(c + (new Vector2(-29.5f, 2f) * size), c + (new Vector2(29.5f, 2f) * size), c + (new Vector2(0f, -32f) * size)));

    /// <summary>
    /// Builds a five-pointed star from ten corners that alternate between the two radii. The outer
    /// radius must be the larger one for the tips to point as placed.
    /// </summary>
    private static Shape StarShape(Vector2 c, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts straight up at 90 degrees and advances 36 per corner: corner 0 is the top
            // tip, corner 1 an inner corner at 126 degrees, corner 2 the next tip at 162.
            var a = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            points[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return Polygon(points);
    }
}
