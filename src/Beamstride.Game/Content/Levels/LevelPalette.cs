using Beamstride.Engine.Mathematics;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Levels;

/// <summary>
/// A level's colours by role. A level file names only the roles it wants different from the
/// defaults below, which are a sunny green island on a turquoise sea.
/// </summary>
internal sealed class LevelPalette
{
    /// <summary>Every role a level may colour, with its default.</summary>
    public static IReadOnlyDictionary<string, Color> Defaults { get; } = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["ground"] = Palette.Hex("#7CD64F"),
        ["groundSide"] = Palette.Hex("#B07A45"),
        ["sand"] = Palette.Hex("#FFE2A1"),
        ["foam"] = Palette.Hex("#FFFFFF"),
        ["water"] = Palette.Hex("#34C6EE"),
        ["road"] = Palette.Hex("#FFF1D2"),
        ["curb"] = Palette.Hex("#FFFFFF"),
        ["roadSide"] = Palette.Hex("#D8BE93"),
        ["marking"] = Palette.Hex("#FFC93C"),
        ["leaves"] = Palette.Hex("#3EBB5E"),
        ["leavesAlt"] = Palette.Hex("#9BE04B"),
        ["trunk"] = Palette.Hex("#A0693A"),
        ["rock"] = Palette.Hex("#B9B4CC"),
        ["flower"] = Palette.Hex("#FF6FA8"),
        ["flowerAlt"] = Palette.Hex("#FFE14F"),
        ["wall"] = Palette.Hex("#FFF4E0"),
        ["roof"] = Palette.Hex("#FF6B5B"),
        ["wood"] = Palette.Hex("#C98A4B"),
        ["snow"] = Palette.Hex("#FFFFFF"),
        ["accent"] = Palette.Hex("#3DA5FF"),
        ["candy"] = Palette.Hex("#FF5FA2"),
        ["candyAlt"] = Palette.Hex("#FFFFFF"),
        ["crystal"] = Palette.Hex("#7AF2FF"),
        ["lava"] = Palette.Hex("#FF7A1F"),
        ["base"] = Palette.Hex("#5B8CFF"),
    };

    private readonly Dictionary<string, Color> _colors;

    private LevelPalette(Dictionary<string, Color> colors) => _colors = colors;

    public Color this[string role] => _colors[role];

    /// <summary>The defaults with the file's colours laid over them; an unknown role or a bad colour is the file's mistake.</summary>
    public static LevelPalette From(IReadOnlyDictionary<string, string>? overrides, Func<string, Exception> problem)
    {
        var colors = new Dictionary<string, Color>(Defaults, StringComparer.Ordinal);
        if (overrides is not null)
        {
            foreach (var (role, text) in overrides)
            {
                if (!Defaults.ContainsKey(role))
                {
                    throw problem($"the palette has no colour role \"{role}\" (known roles: {string.Join(", ", Defaults.Keys)})");
                }

                if (!Color.TryParseHex(text, out var color))
                {
                    throw problem($"palette \"{role}\": \"{text}\" is not a colour in #RRGGBB form");
                }

                colors[role] = color;
            }
        }

        return new LevelPalette(colors);
    }
}
