/*
 * Paints two shop icons from signed shapes, each on its own 160 by 160 canvas whose y axis points
 * up. Both methods work back to front: they fill a grown copy of a silhouette in the rim colour,
 * then the shape itself, so the uncovered margin reads as an outline. Later fills cover earlier
 * ones, so the order of calls is part of the drawing. Nothing is cached here; ShopCatalogue.Fill
 * calls each method once and keeps the sprites on the shop manager.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Interface;
using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// The two marks of the shop's locked cells, in the interface's cartoon style (bright fill, dark
/// rim, soft top highlight): a padlock for an item bought with coins, a gift with a play mark
/// for an item won through a reward.
/// </summary>
internal static class ShopMarkSprites
{
    public const string LockedName = "Shop locked item";
    public const string RewardedName = "Shop rewarded item";

    private static readonly Color Rim = Color.FromHex("#26304A");

    public static Sprite Padlock()
    {
        var painter = new SpritePainter(160, 160);
        // The half plane keeps the ring's upper half, cut at y 98, which is where the legs' tops
        // end (84 + 14).
        var shackle = Intersect(Ring(new Vector2(80f, 98f), 30f, 8f), HalfPlane(new Vector2(80f, 98f), new Vector2(0f, -1f)));
        var legs = Union(Box(new Vector2(50f, 84f), new Vector2(8f, 14f)), Box(new Vector2(110f, 84f), new Vector2(8f, 14f)));
        var steel = Union(shackle, legs);
        painter.Fill(Grow(steel, 5f), Rim);
        painter.Fill(steel, Vertical(70f, 130f, Color.FromHex("#9AA6BF"), Color.FromHex("#DDE4F2")));

        // Box takes a centre and half sizes, so the body spans y 16 to 92, the same range as its
        // gradient. It is painted after the steel to hide the legs' lower ends, which reach down
        // to y 70.
        var body = Box(new Vector2(80f, 54f), new Vector2(46f, 38f), 12f);
        painter.Fill(Grow(body, 5f), Rim);
        painter.Fill(body, Vertical(16f, 92f, Color.FromHex("#E09A00"), Color.FromHex("#FFD23F")));
        painter.Fill(Box(new Vector2(80f, 80f), new Vector2(36f, 5f), 5f), Color.White.WithAlpha(0.35f));

        // The keyhole.
        painter.Fill(Union(Circle(new Vector2(80f, 60f), 9f), Polygon(new Vector2(73f, 56f), new Vector2(87f, 56f), new Vector2(84f, 36f), new Vector2(76f, 36f))), Rim);
        return painter.ToSprite(LockedName);
    }

    public static Sprite Gift()
    {
        var painter = new SpritePainter(160, 160);
        var box = Box(new Vector2(80f, 56f), new Vector2(50f, 40f), 8f);
        var lid = Box(new Vector2(80f, 102f), new Vector2(58f, 14f), 7f);
        var bow = Union(
            Rotated(Ellipse(new Vector2(62f, 124f), new Vector2(18f, 11f)), new Vector2(62f, 124f), 30f),
            Rotated(Ellipse(new Vector2(98f, 124f), new Vector2(18f, 11f)), new Vector2(98f, 124f), -30f));
        // Growing the union gives one outer outline, with no dark line where lid and box overlap
        // (y 88 to 96).
        painter.Fill(Grow(Union(box, lid, bow), 5f), Rim);
        painter.Fill(box, Vertical(16f, 96f, Color.FromHex("#D93A5A"), Color.FromHex("#FF6B8B")));
        painter.Fill(lid, Vertical(88f, 116f, Color.FromHex("#FF5C7C"), Color.FromHex("#FF8FA6")));
        var ribbon = Color.FromHex("#FFD23F");
        painter.Fill(Box(new Vector2(80f, 62f), new Vector2(9f, 54f)), ribbon);
        painter.Fill(bow, ribbon);
        painter.Fill(Circle(new Vector2(80f, 118f), 8f), Color.FromHex("#E09A00"));
        painter.Fill(Box(new Vector2(62f, 106f), new Vector2(20f, 3f), 3f), Color.White.WithAlpha(0.35f));

        // A round play badge: this one comes with a video.
        var badge = new Vector2(118f, 38f);
        // The radii 27 and 22 leave a 5 unit rim, matching the grown outlines.
        painter.Fill(Circle(badge, 27f), Rim);
        painter.Fill(Circle(badge, 22f), Color.White);
        painter.Fill(Polygon(badge + new Vector2(-7f, -11f), badge + new Vector2(12f, 0f), badge + new Vector2(-7f, 11f)), Color.FromHex("#2FB84A"));
        return painter.ToSprite(RewardedName);
    }

}
