using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Rendering;

/// <summary>Where text sits in its box (or around its anchor point, for world text).</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this TextAlignment alignment) => 1f - ((int)alignment / 3 * 0.5f);
}

/// <summary>
/// Text in the world (names over characters, floating messages). <see cref="Text"/> may carry rich
/// tags (<c>&lt;size=..&gt;</c>, <c>&lt;color=..&gt;</c>, <c>&lt;b&gt;</c>); sizes are world units.
/// </summary>
public sealed class TextLabel : Renderer, IHasText, IHasColor
{
    [NonSerialized]
    private TextLayout? _layout;

    [field: SerializeField]
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of a line of text in world units, before the object's scale.</summary>
    [field: SerializeField]
    public float FontSize { get; set; } = 0.5f;

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Turns to face the camera; otherwise it reads along the object's +x with its face towards −z.</summary>
    [field: SerializeField]
    public bool Billboard { get; set; } = true;

    /// <summary>How the text sits around the object's position.</summary>
    [field: SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    [field: SerializeField]
    public bool Bold { get; set; }

    /// <summary>Thickness of a dark rim round the letters in world units; 0 draws none.</summary>
    [field: SerializeField]
    public float OutlineWidth { get; set; }

    [field: SerializeField]
    public Color OutlineColor { get; set; } = Color.Black;

    [field: SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>
    /// The text laid out around the object's position in world units (x along the label, y up, the
    /// position at the alignment point); recomputed only when the text, size or measurer change.
    /// </summary>
    public TextLayout GetLayout()
    {
        _layout ??= new TextLayout();
        _layout.Build(Text, FontSize, Bold, Vector2.Zero, wrap: false, Alignment, 1f, TextMetrics.For(Scene));
        return _layout;
    }
}
