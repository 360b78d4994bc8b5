using Beamstride.Engine.Core;

namespace Beamstride.Engine.UI;

/// <summary>
/// Font metrics for laying text out, so the engine needs no font. Sizes are the nominal font size
/// in whatever units the text is laid out in (canvas units or world units).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A rough proportional font: narrow letters, wide letters and everything else at typical widths.
/// Good enough for layout headless; a backend with a real font replaces it.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += Advance(c);
        }

        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' => 0.66f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.53f,
    };
}

/// <summary>Which measurer a scene's text uses.</summary>
public static class TextMetrics
{
    /// <summary>Used by every scene that has not been given its own; a backend with a real font sets it once.</summary>
    public static ITextMeasurer DefaultMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public static ITextMeasurer For(Scene? scene) => scene?.GetSystem<CanvasSystem>()?.TextMeasurer ?? DefaultMeasurer;
}
