/*
 * Paints the shop's icons and backings from geometric shapes and registers each painter under its
 * resource key. Register ties a key to a drawing method, and that method gives the same key to the
 * sprite it returns, so the two must stay in step. The methods share no canvas: each makes its own
 * SpritePainter and layers fills from back to front, which makes the order of calls part of the
 * picture. Coordinates are canvas units with y pointing up, so shadows are shifted by a negative y
 * and highlights by a positive one.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The shop's pictures, drawn in code the first time each is loaded: the menu button's bag, the tab,
/// the cell's backing, the close button, the locked and the reward item icons. The same chunky
/// cartoon look as the rest of the interface: bright fills, a dark rim, a soft top highlight.
/// </summary>
public static class ShopSprites
{
    public const string Bag = "Canvas/Shop/bag";
    public const string Tab = "Canvas/Shop/tab";
    public const string CellBack = "Canvas/Shop/cellBack";
    public const string Close = "Canvas/Shop/close";
    public const string LockedItem = "Canvas/Shop/lockedItem";
    public const string RewardedItem = "Canvas/Shop/rewardedItem";
    public const string LegendGlow = "Canvas/Shop/legendGlow";

    private static readonly Color Rim = Color.FromHex("#26304A");
    private static readonly Color White = Color.White;

    /// <summary>
    /// Must run before any of these keys is loaded, as the shop's templates load them while being
    /// built.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterPicture(Bag, DrawBag);
        resources.RegisterPicture(Tab, DrawTab);
        resources.RegisterPicture(CellBack, DrawCellBack);
        resources.RegisterPicture(Close, DrawClose);
        resources.RegisterPicture(LockedItem, DrawLockedItem);
        resources.RegisterPicture(RewardedItem, DrawRewardedItem);
        resources.RegisterPicture(LegendGlow, DrawLegendGlow);
    }


    private static Sprite DrawBag()
    {
        var painter = new SpritePainter(128, 128);
        // The half-plane's normal points at the side that is cut away, so (0, -1) keeps the part
        // of the ring above y = 80. The bag's body reaches y = 84 and is painted afterwards,
        // hiding the cut ends.
        var handle = Intersect(Ring(new Vector2(64f, 84f), 22f, 5f), HalfPlane(new Vector2(64f, 80f), new Vector2(0f, -1f)));
        painter.Outlined(handle, Color.FromHex("#FFD23F"), Rim, 3.5f);
        var body = Polygon(new Vector2(22f, 14f), new Vector2(106f, 14f), new Vector2(98f, 84f), new Vector2(30f, 84f));
        // A smaller outline grown by 6 gets round corners yet still reaches the body's bottom and
        // top, 20 - 6 = 14 and 78 + 6 = 84. Intersecting it with the body keeps the sloping sides
        // and takes only the rounding.
        var rounded = Grow(Polygon(new Vector2(28f, 20f), new Vector2(100f, 20f), new Vector2(93f, 78f), new Vector2(35f, 78f)), 6f);
        painter.Fill(Grow(Intersect(body, rounded), 4f), Rim);
        painter.Fill(Intersect(body, rounded), Vertical(14f, 84f, Color.FromHex("#FF5A4E"), Color.FromHex("#FF8A7A")));
        painter.Fill(Box(new Vector2(64f, 70f), new Vector2(30f, 5f), 4f), White.WithAlpha(0.3f));
        // The bag's tag: a small star, so it reads as a shop and not as luggage.
        painter.Outlined(Star(new Vector2(64f, 44f), 17f, 8f), Color.FromHex("#FFE066"), Rim, 3f);
        return painter.ToSprite(Bag);
    }

    private static Sprite DrawTab()
    {
        const int w = 200;
        const int h = 84;
        var painter = new SpritePainter(w, h);
        // Raised by 3 to make room for the darker lip, which is the same box 5 lower. The face
        // spans y = 9 to 81 and the lip starts at 4, so both fit in the height of 84.
        var c = new Vector2(w * 0.5f, (h * 0.5f) + 3f);
        var half = new Vector2(96f, 36f);
        painter.Fill(Box(c + new Vector2(0f, -5f), half, 26f), Color.FromHex("#1F6FC2"));
        painter.Fill(Box(c, half, 26f), Vertical(c.Y - half.Y, c.Y + half.Y, Color.FromHex("#2E8BFF"), Color.FromHex("#5FB4FF")));
        painter.Fill(Box(c + new Vector2(0f, 18f), new Vector2(80f, 8f), 8f), White.WithAlpha(0.28f));
        return painter.ToSprite(Tab);
    }

    private static Sprite DrawCellBack()
    {
        const int w = 128;
        const int h = 144;
        var painter = new SpritePainter(w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        painter.Fill(Box(c, new Vector2(62f, 70f), 22f), Vertical(0f, h, Color.FromHex("#E6ECFA"), Color.FromHex("#FFFFFF")));
        // A faint spotlight behind where the icon stands.
        painter.Paint(p =>
        {
            // r is the distance from the spotlight's centre as a share of its radius of 52.
            // Opacity falls with the square: 0.6 at the centre, 0.45 at 26 units and 0 at the rim,
            // so no edge shows.
            var r = Vector2.Distance(p, c + new Vector2(0f, 10f)) / 52f;
            return r >= 1f ? Color.Clear : Color.FromHex("#FFF6D8").WithAlpha(0.6f * (1f - (r * r)));
        });
        return painter.ToSprite(CellBack);
    }

    private static Sprite DrawClose()
    {
        var painter = new SpritePainter(96, 96);
        var c = painter.Center;
        // The three discs have different centres, which puts the thickness at the bottom. The dark
        // one reaches down to y = 1, the deep red to 6 and the bright face to 12, while their tops
        // all lie between 88 and 90.
        painter.Fill(Circle(c + new Vector2(0f, -3f), 44f), Rim);
        painter.Fill(Circle(c, 42f), Color.FromHex("#B3182C"));
        painter.Fill(Circle(c + new Vector2(0f, 2f), 38f), Vertical(10f, 88f, Color.FromHex("#E8323F"), Color.FromHex("#FF6B6B")));
        // Joined into one shape so that the translucent edge below is laid down once; two separate
        // fills would darken the crossing.
        var cross = Union(
            Segment(c + new Vector2(-14f, -14f), c + new Vector2(14f, 14f), 6.5f),
            Segment(c + new Vector2(-14f, 14f), c + new Vector2(14f, -14f), 6.5f));
        painter.Fill(Grow(cross, 2.5f), Color.FromHex("#8C1020").WithAlpha(0.6f));
        painter.Fill(cross, White);
        return painter.ToSprite(Close);
    }

    /// <summary>A mystery silhouette: a question mark on a round badge; the cell tints it grey.</summary>
    private static Sprite DrawLockedItem()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Fill(Circle(c, 54f), Color.FromHex("#5B6685"));
        painter.Fill(Circle(c + new Vector2(0f, 3f), 49f), Vertical(14f, 116f, Color.FromHex("#7A86A8"), Color.FromHex("#A3AECB")));
        // Keeps the ring's upper part plus whatever lies right of x = 68, leaving the lower left
        // open. The right-hand piece curls down to y = 60, where the stem, spanning 47 to 65,
        // picks it up.
        var hook = Intersect(Ring(c + new Vector2(0f, 16f), 20f, 8f), Union(
            HalfPlane(c + new Vector2(0f, 14f), new Vector2(0f, -1f)),
            HalfPlane(c + new Vector2(4f, 0f), new Vector2(-1f, 0f))));
        var stem = Box(c + new Vector2(0f, -8f), new Vector2(8f, 9f), 3f);
        var dot = Circle(c + new Vector2(0f, -32f), 9f);
        // The union comes before the outline, so no rim is drawn across the join of hook and stem.
        painter.Outlined(Union(hook, stem, dot), White, Rim, 3.5f);
        return painter.ToSprite(LockedItem);
    }

    /// <summary>A reward item still to win: a play button on a pink tile, the sign of a video reward.</summary>
    private static Sprite DrawRewardedItem()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Fill(Box(c + new Vector2(0f, -4f), new Vector2(54f, 42f), 20f), Color.FromHex("#B8324C"));
        painter.Fill(Box(c, new Vector2(54f, 42f), 20f), Vertical(c.Y - 42f, c.Y + 42f, Color.FromHex("#FF4D6D"), Color.FromHex("#FF8FA3")));
        painter.Fill(Box(c + new Vector2(0f, 26f), new Vector2(38f, 8f), 8f), White.WithAlpha(0.3f));
        // The triangle reaches 22 right but only 14 left, because its weight lies near the flat
        // side; equal reaches would make it look shifted left.
        var play = Polygon(c + new Vector2(-14f, -20f), c + new Vector2(22f, 0f), c + new Vector2(-14f, 20f));
        painter.Outlined(play, White, Rim, 3f);
        return painter.ToSprite(RewardedItem);
    }

    /// <summary>Warm rays round a soft core: strong enough to read on the cell's light backing.</summary>
    private static Sprite DrawLegendGlow()
    {
        const int size = 256;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        var ray = Color.FromHex("#FFB020");
        var core = Color.FromHex("#FFE27A");
        painter.Paint(p =>
        {
            var d = p - c;
            var r = d.Length() / (size * 0.5f);
            if (r >= 1f)
            {
                return Color.Clear;
            }

            // The cosine of five times the angle peaks every 72 degrees, giving five rays, the
            // first pointing right. Negative values are cut to zero before squaring, since
            // squaring them would add five more rays in the gaps.
            var rays = MathF.Pow(MathF.Max(0f, MathF.Cos(MathF.Atan2(d.Y, d.X) * 5f)), 2f);
            // Rays start at nothing in the centre, are strongest at a third of the radius and fade
            // out at the rim.
            var along = MathF.Max(0f, 1f - r) * MathF.Min(1f, r * 3f);
            var glow = MathF.Max(0f, 1f - (r * 1.5f));
            // On a ray at r = 1/3, along is 0.67 and glow 0.5, so the opacity is 0.63 + 0.28,
            // about 0.91. That is the highest value these weights give; the clamp matters once
            // they are raised.
            var a = Math.Clamp((rays * along * 0.95f) + (glow * 0.55f), 0f, 1f);
            return Color.Lerp(ray, core, glow).WithAlpha(a);
        });
        return painter.ToSprite(LegendGlow);
    }

    private static Shape Star(Vector2 c, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Starts at the top and goes clockwise in steps of 36 degrees, with even points on the
            // outer radius and odd ones on the inner. For the bag's star, point 0 is (64, 61) and
            // point 1 about (68.7, 50.5).
            var angle = (MathF.PI * 0.5f) - (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return Polygon(points);
    }
}
