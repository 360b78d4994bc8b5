using System.Globalization;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// The game's colours and the rules that turn one colour into a toon look: a shade that leans
/// towards blue rather than towards grey (so shadows stay saturated) and a dark outline of the
/// same hue.
/// </summary>
internal static class Palette
{
    public static readonly Color PaintedShade = new(0.70f, 0.72f, 0.86f);
    public static readonly Color PaintedOutline = new(0.16f, 0.12f, 0.2f);

    // Characters.
    public static readonly Color Skin = Hex("#FFD3B0");
    public static readonly Color HeroShirt = Hex("#3DA5FF");
    public static readonly Color HeroPants = Hex("#3346A8");
    public static readonly Color HeroShoes = Hex("#FF4F5E");
    public static readonly Color HeroHair = Hex("#5A3A2A");
    public static readonly Color EyeWhite = Hex("#FFFFFF");
    public static readonly Color Pupil = Hex("#1B1530");
    public static readonly Color Beam = Hex("#FF2E63");
    public static readonly Color BeamHot = Hex("#FFD1DC");

    // Enemy kinds (ordinary, heavy, fast) and the boss looks.
    public static readonly Color EnemyOrdinary = Hex("#9D6BFF");
    public static readonly Color EnemyHeavy = Hex("#FF6B3D");
    public static readonly Color EnemyFast = Hex("#35D07F");
    public static readonly Color BossMagenta = Hex("#E0338F");
    public static readonly Color BossCrimson = Hex("#C81E3A");
    public static readonly Color BossNight = Hex("#3A2A7A");

    // Effects.
    public static readonly Color Gold = Hex("#FFC93C");
    public static readonly Color GoldDeep = Hex("#E89A14");
    public static readonly Color HeartGreen = new(0f, 1f, 0f, 1f);
    public static readonly Color UpgradeGreen = Hex("#4CFF7A");

    public static Color Shade(Color c) => new(c.R * 0.66f, c.G * 0.68f, c.B * 0.84f + 0.04f, c.A);

    public static Color Outline(Color c) => new(c.R * 0.26f, c.G * 0.22f, (c.B * 0.3f) + 0.03f, 1f);

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Hex(string text) => Color.FromHex(text);

    /// <summary>A stable text form of a colour, for cache keys.</summary>
    public static string Key(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###}");
}
