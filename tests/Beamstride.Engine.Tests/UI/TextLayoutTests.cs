/*
 * Tests how TextLayout breaks, aligns and measures text, and how the Label and TextLabel
 * components use it. A fake measurer with fixed character widths replaces real font metrics, so
 * expected positions can be worked out by hand. The first tests call Build directly; the later
 * ones go through a scene, where the measurer is set on the CanvasSystem and picked up by
 * GetLayout.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half its size wide; lines exactly their size tall.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Bold is ignored, so a style change alone never alters a width. At size 20 a character is
        /// 10 wide and "hello" is 50.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;

        public float LineHeight(float fontSize) => fontSize;
    }

    private static readonly MonoMeasurer Mono = new();

    /// <summary>
    /// A line refers to its runs by first index and count, and a run refers to a stretch of the
    /// plain text, so a line with several styles is glued together here. A line with no runs gives
    /// an empty string.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) => layout.Lines
        .Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount).Select(r => layout.PlainText.Substring(layout.Runs[r].Start, layout.Runs[r].Length))))
        .ToArray();

    [Theory]
    [InlineData("hello world again", 100f, true, new[] { "hello", "world", "again" })]
    [InlineData("hello world again", 120f, true, new[] { "hello world", "again" })]
    [InlineData("hello world again", 100f, false, new[] { "hello world again" })]
    [InlineData("unbreakablewords here", 100f, true, new[] { "unbreakablewords", "here" })]
    [InlineData("one\ntwo\n\nfour", 500f, true, new[] { "one", "two", "", "four" })]
    [InlineData("<color=red>hel</color>lo wo<b>rld</b>", 60f, true, new[] { "hello", "world" })]
    public void Lines_break_at_spaces_to_fit_the_width(string text, float width, bool wrap, string[] lines)
    {
        var layout = new TextLayout();

        // "hello world" is 11 × 10 = 110 wide: too much for 100, but it fits in 120. The 16-letter
        // word needs 160 and still stays whole, because breaks come only at spaces and newlines.
        layout.Build(text, 20f, false, new Vector2(width, 200f), wrap, TextAlignment.UpperLeft, 1f, Mono);

        Assert.Equal(lines, LineTexts(layout));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 80f)]
    [InlineData(TextAlignment.MiddleCenter, 25f, 60f)]
    [InlineData(TextAlignment.LowerRight, 50f, 40f)]
    public void Alignment_places_the_block_in_the_box(TextAlignment alignment, float firstX, float firstY)
    {
        var layout = new TextLayout();

        layout.Build("hello world again", 20f, false, new Vector2(100f, 100f), true, alignment, 1f, Mono);

        // Three lines of 20 in a 100-high box; the first is 50 wide and its bottom is 20 below the block top.
        var first = layout.Runs[layout.Lines[0].FirstRun];
        // The block is 60 high, so its top sits at 100, 80 or 60 for upper, middle and lower, and
        // the first line's bottom is 20 less. The spare width of 50 gives x 0, 25 or 50.
        Assert.Equal(firstX, first.X, 1e-3f);
        Assert.Equal(firstY, first.Y, 1e-3f);
        Assert.Equal(new Vector2(50f, 60f), layout.Size);
        Assert.Equal(20f, first.LineHeight);
    }

    [Fact]
    public void A_bigger_run_makes_its_line_taller_and_sits_after_the_smaller_one()
    {
        var layout = new TextLayout();

        layout.Build("ab<size=40>cd</size>\nef", 20f, false, new Vector2(300f, 0f), true, TextAlignment.UpperLeft, 1f, Mono);

        Assert.Equal([40f, 20f], layout.Lines.Select(l => l.Height));
        var big = layout.Runs[1];
        // "ab" takes 2 × 10 = 20, so the size 40 run starts there and is 2 × 20 = 40 wide.
        Assert.Equal(20f, big.X, 1e-3f);
        Assert.Equal(40f, big.Width, 1e-3f);
        Assert.Equal(40f, big.Size);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_something_changes_and_uses_the_scene_measurer()
    {
        var ui = new UiFixture();
        var label = ui.Element("title", size: new(200f, 100f)).GameObject.AddComponent<Label>();
        label.Text = "LEVEL 12";
        label.FontSize = 20f;
        ui.Step();

        var first = label.GetLayout();
        var width = first.Size.X;
        Assert.Same(first, label.GetLayout());
        // Build returns false when its inputs match the previous call, so this also pins down the
        // wrap, alignment and measurer the label passes.
        Assert.False(first.Build(label.Text, 20f, false, new Vector2(200f, 100f), true, TextAlignment.MiddleCenter, 1f, TextMetrics.For(ui.Scene)));

        ui.System.TextMeasurer = Mono;
        // Changing the measurer alone must cause a new layout: 8 characters × 10 = 80.
        Assert.Equal(80f, label.GetLayout().Size.X, 1e-3f);
        Assert.NotEqual(80f, width);
    }

    [Fact]
    public void Auto_size_shrinks_text_until_it_fits_its_box()
    {
        var ui = new UiFixture();
        ui.System.TextMeasurer = Mono;
        var label = ui.Element("banner", size: new(100f, 30f)).GameObject.AddComponent<Label>();
        label.Text = "CONGRATULATIONS";
        label.FontSize = 40f;
        label.AutoSize = true;
        label.MinFontSize = 4f;
        ui.Step();

        var layout = label.GetLayout();

        Assert.True(layout.Size.X <= 100.5f, $"still {layout.Size.X} wide");
        // Fifteen characters at half the size each fit 100 up to 100 / 7.5 = 13.33. The lower
        // bound catches shrinking much further than needed.
        Assert.InRange(label.EffectiveFontSize, 12f, 13.4f);
        Assert.Equal(40f, label.FontSize);
    }

    [Fact]
    public void World_text_is_placed_around_its_anchor()
    {
        var scene = new Scene();
        CanvasSystem.For(scene).TextMeasurer = Mono;
        var label = new GameObject("name", scene).AddComponent<TextLabel>();
        label.Text = "Bob";
        label.FontSize = 1f;
        label.Alignment = TextAlignment.LowerCenter;

        var run = label.GetLayout().Runs[0];

        // "Bob" is 3 × 0.5 = 1.5 wide and centred on the anchor, so it starts at -0.75, with the
        // bottom of the line at 0.
        Assert.Equal(-0.75f, run.X, 1e-4f);
        Assert.Equal(0f, run.Y, 1e-4f);
    }
}
