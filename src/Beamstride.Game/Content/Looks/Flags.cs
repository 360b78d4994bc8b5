using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// Country flags for the name labels over characters, drawn from their simple geometry: stripes,
/// crosses and discs. Each is registered as "Canvas/Flags/" + its two-letter code.
/// </summary>
internal static class Flags
{
    private const int Width = 96;
    private const int Height = 64;

    private static readonly Color FrenchBlue = Palette.Hex("#0055A4");
    private static readonly Color FlagRed = Palette.Hex("#E4212B");
    private static readonly Color FlagGreen = Palette.Hex("#009246");
    private static readonly Color FlagGold = Palette.Hex("#FFCE00");
    private static readonly Color NordicBlue = Palette.Hex("#006AA7");
    private static readonly Color NordicYellow = Palette.Hex("#FECC00");
    private static readonly Color UkraineBlue = Palette.Hex("#0057B7");
    private static readonly Color UkraineYellow = Palette.Hex("#FFD700");
    private static readonly Color DutchRed = Palette.Hex("#AE1C28");
    private static readonly Color DutchBlue = Palette.Hex("#21468B");
    private static readonly Color IrishGreen = Palette.Hex("#169B62");
    private static readonly Color IrishOrange = Palette.Hex("#FF883E");
    private static readonly Color FinnishBlue = Palette.Hex("#002F6C");
    private static readonly Color Black = Palette.Hex("#1A1A1A");

    /// <summary>Every flag by its code, in the order they are registered.</summary>
    public static IReadOnlyList<(string Code, Func<Vector2, Color> Design)> Designs { get; } =
    [
        ("at", p => Horizontal(p, FlagRed, Color.White, FlagRed)),
        ("be", p => Vertical(p, Black, FlagGold, FlagRed)),
        ("de", p => Horizontal(p, Black, FlagRed, FlagGold)),
        ("dk", p => NordicCross(p, FlagRed, Color.White)),
        ("fi", p => NordicCross(p, Color.White, FinnishBlue)),
        ("fr", p => Vertical(p, FrenchBlue, Color.White, FlagRed)),
        ("ie", p => Vertical(p, IrishGreen, Color.White, IrishOrange)),
        ("it", p => Vertical(p, FlagGreen, Color.White, FlagRed)),
        ("jp", p => Disc(p, Color.White, Palette.Hex("#BC002D"))),
        ("nl", p => Horizontal(p, DutchRed, Color.White, DutchBlue)),
        ("ng", p => Vertical(p, Palette.Hex("#008751"), Color.White, Palette.Hex("#008751"))),
        ("pl", p => p.Y >= 0f ? Color.White : Palette.Hex("#DC143C")),
        ("se", p => NordicCross(p, NordicBlue, NordicYellow)),
        ("ua", p => p.Y >= 0f ? UkraineBlue : UkraineYellow),
    ];

    public static Sprite Build(ContentKit kit, string code, Func<Vector2, Color> design) =>
        kit.Sprite("flag " + code, () => SpriteArt.Draw("Flag " + code, Width, Height, design));

    // Three bands from the top down.
    private static Color Horizontal(Vector2 p, Color top, Color middle, Color bottom) =>
        p.Y > 1f / 3f ? top : p.Y > -1f / 3f ? middle : bottom;

    // Three bands from the hoist (left) out.
    private static Color Vertical(Vector2 p, Color hoist, Color middle, Color fly) =>
        p.X < -1f / 3f ? hoist : p.X < 1f / 3f ? middle : fly;

    // An off-centre cross whose upright sits towards the hoist, as on the Nordic flags.
    private static Color NordicCross(Vector2 p, Color field, Color cross)
    {
        const float halfBar = 0.16f;
        var upright = MathF.Abs(p.X + 0.28f) < halfBar * (Height / (float)Width);
        var bar = MathF.Abs(p.Y) < halfBar;
        return upright || bar ? cross : field;
    }

    private static Color Disc(Vector2 p, Color field, Color disc)
    {
        // The picture is wider than tall; measure the disc in pixels, not in stretched units.
        var q = new Vector2(p.X * Width / Height, p.Y);
        return q.Length() < 0.6f ? disc : field;
    }
}
