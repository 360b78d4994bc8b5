using Beamstride.Engine.Mathematics;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// Reads a colour written the way rich-text tags write them: "#RGB", "#RGBA", "#RRGGBB",
/// "#RRGGBBAA", or one of the common colour names ("red", "yellow", …).
/// </summary>
public static class HtmlColor
{
    /// <summary>What a text is drawn in when its colour cannot be read: plain white reads on every background of the game.</summary>
    public static readonly Color Fallback = Color.White;

    private static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000",
        ["cyan"] = "#00FFFF",
        ["blue"] = "#0000FF",
        ["darkblue"] = "#0000A0",
        ["lightblue"] = "#ADD8E6",
        ["purple"] = "#800080",
        ["yellow"] = "#FFFF00",
        ["lime"] = "#00FF00",
        ["fuchsia"] = "#FF00FF",
        ["white"] = "#FFFFFF",
        ["silver"] = "#C0C0C0",
        ["grey"] = "#808080",
        ["gray"] = "#808080",
        ["black"] = "#000000",
        ["orange"] = "#FFA500",
        ["brown"] = "#A52A2A",
        ["maroon"] = "#800000",
        ["green"] = "#008000",
        ["olive"] = "#808000",
        ["navy"] = "#000080",
        ["teal"] = "#008080",
        ["aqua"] = "#00FFFF",
        ["magenta"] = "#FF00FF",
    };

    /// <summary>The colour <paramref name="text"/> names, or <see cref="Fallback"/> when it names none.</summary>
    public static Color ParseOrFallback(string? text) => TryParse(text, out var color) ? color : Fallback;

    public static bool TryParse(string? text, out Color color)
    {
        color = Fallback;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        if (Named.TryGetValue(trimmed, out var hex))
        {
            return Color.TryParseHex(hex, out color);
        }

        // Only the '#' form is a colour: a bare "123" is a number, not a colour.
        if (!trimmed.StartsWith('#'))
        {
            return false;
        }

        if (trimmed.Length == 5)
        {
            // #RGBA: each digit doubled, as #RGB is.
            var d = trimmed.AsSpan(1);
            trimmed = string.Concat("#", new string([d[0], d[0], d[1], d[1], d[2], d[2], d[3], d[3]]));
        }

        if (Color.TryParseHex(trimmed, out color))
        {
            return true;
        }

        color = Fallback;
        return false;
    }
}
