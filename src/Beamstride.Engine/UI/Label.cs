using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>
/// Text on a canvas, with rich tags (<see cref="RichText"/>). <see cref="GetLayout"/> gives the
/// lines and runs placed in the box with the scene's text measurer, which is what a backend draws.
/// </summary>
public sealed class Label : Graphic, IHasText
{
    [NonSerialized]
    private TextLayout? _layout;

    // The inputs and outcome of the last auto-size search, so an unchanged label is not searched again.
    [NonSerialized]
    private (string? Text, float Size, Vector2 Box, ITextMeasurer? Measurer, float Result) _fit;

    [field: SerializeField]
    public string Text { get; set; } = string.Empty;

    /// <summary>Nominal font size in canvas units.</summary>
    [field: SerializeField]
    public float FontSize { get; set; } = 36f;

    [field: SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the box's width.</summary>
    [field: SerializeField]
    public bool Wrap { get; set; } = true;

    [field: SerializeField]
    public bool Bold { get; set; }

    /// <summary>Multiplies the measurer's line height.</summary>
    [field: SerializeField]
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits its box.</summary>
    [field: SerializeField]
    public bool AutoSize { get; set; }

    [field: SerializeField]
    public float MinFontSize { get; set; } = 10f;

    /// <summary>The size the text is laid out at: <see cref="FontSize"/>, or smaller when auto-sized.</summary>
    public float EffectiveFontSize { get; private set; }

    /// <summary>The text laid out in the current box; recomputed only when the text, size, box or measurer change.</summary>
    public TextLayout GetLayout()
    {
        _layout ??= new TextLayout();
        var measurer = TextMetrics.For(Scene);
        var rect = RectTransform.Rect;
        var box = new Vector2(rect.Width, rect.Height);
        var size = FontSize;
        if (AutoSize && ReferenceEquals(_fit.Text, Text) && _fit.Size == FontSize && _fit.Box == box && ReferenceEquals(_fit.Measurer, measurer))
        {
            size = _fit.Result;
        }

        _layout.Build(Text, size, Bold, box, Wrap, Alignment, LineSpacing, measurer);
        if (AutoSize && size == FontSize)
        {
            // Shrink in small steps until it fits; done once per change of text, size or box.
            while (size > MinFontSize && Overflows(_layout, box))
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                _layout.Build(Text, size, Bold, box, Wrap, Alignment, LineSpacing, measurer);
            }

            _fit = (Text, FontSize, box, measurer, size);
        }

        EffectiveFontSize = size;
        return _layout;
    }

    /// <summary>The size the text wants at its font size: its widest line and all its lines.</summary>
    public Vector2 PreferredSize => GetLayout().Size;

    private static bool Overflows(TextLayout layout, Vector2 box) =>
        layout.Size.X > box.X + 0.5f || layout.Size.Y > box.Y + 0.5f;
}
