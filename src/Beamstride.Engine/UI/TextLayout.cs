using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>
/// A run of text placed in its box. <see cref="X"/> and <see cref="Y"/> are the lower-left corner
/// of the run's line box, measured from the box's lower-left corner (y up); a backend drawing with
/// top-left text origins uses <c>Y + LineHeight</c> as the run's top.
/// </summary>
public readonly record struct PlacedRun(int Start, int Length, float X, float Y, float Width, float LineHeight, float Size, Color? Color, bool Bold);

/// <summary>One laid-out line: its runs are <see cref="FirstRun"/> .. + <see cref="RunCount"/> in <see cref="TextLayout.Runs"/>.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float Width, float Height, float Y);

/// <summary>
/// Rich text broken into lines and placed by alignment in a box, with a measurer's metrics.
/// Words wrap at spaces when the box has a width and wrapping is on; a word longer than the line
/// keeps its own line. Buffers are kept, so laying the same label out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly RichTextResult _parsed = new();
    private readonly List<PlacedRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<Piece> _line = new();
    private readonly List<Piece> _word = new();

    // The inputs of the last build, so an unchanged label is not laid out again.
    private string? _lastText;
    private float _lastSize = float.NaN;
    private bool _lastBold;
    private Vector2 _lastBox;
    private bool _lastWrap;
    private TextAlignment _lastAlignment;
    private float _lastSpacing;
    private ITextMeasurer? _lastMeasurer;

    public string PlainText => _parsed.PlainText;

    public ReadOnlyItems<PlacedRun> Runs => new(_runs);

    public ReadOnlyItems<TextLine> Lines => new(_lines);

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Lays out only when an input differs from the last build; true when it did.</summary>
    public bool Build(string? text, float fontSize, bool bold, Vector2 box, bool wrap, TextAlignment alignment, float lineSpacing, ITextMeasurer measurer)
    {
        text ??= string.Empty;
        if (ReferenceEquals(text, _lastText) || text == _lastText)
        {
            if (fontSize == _lastSize && bold == _lastBold && box == _lastBox && wrap == _lastWrap &&
                alignment == _lastAlignment && lineSpacing == _lastSpacing && ReferenceEquals(measurer, _lastMeasurer))
            {
                return false;
            }
        }

        _lastText = text;
        _lastSize = fontSize;
        _lastBold = bold;
        _lastBox = box;
        _lastWrap = wrap;
        _lastAlignment = alignment;
        _lastSpacing = lineSpacing;
        _lastMeasurer = measurer;
        Layout(text, fontSize, bold, box, wrap, alignment, lineSpacing, measurer);
        return true;
    }

    /// <summary>Forgets the last inputs, so the next build lays out again.</summary>
    public void Invalidate() => _lastText = null;

    private void Layout(string text, float fontSize, bool bold, Vector2 box, bool wrap, TextAlignment alignment, float lineSpacing, ITextMeasurer measurer)
    {
        RichText.Parse(text, fontSize, bold, _parsed);
        _runs.Clear();
        _lines.Clear();
        _line.Clear();
        _word.Clear();
        var plain = _parsed.PlainText;
        var maxWidth = wrap && box.X > 0f ? box.X : float.PositiveInfinity;
        var lineWidth = 0f;
        var wordWidth = 0f;
        var lineHeightFloor = measurer.LineHeight(fontSize) * lineSpacing;

        foreach (var run in _parsed.Runs)
        {
            var end = run.Start + run.Length;
            var i = run.Start;
            while (i < end)
            {
                var c = plain[i];
                if (c == '\n')
                {
                    PlaceWord();
                    EndLine();
                    i++;
                    continue;
                }

                // A stretch of spaces or of non-spaces within this run.
                var space = c == ' ';
                var j = i + 1;
                while (j < end && plain[j] != '\n' && (plain[j] == ' ') == space)
                {
                    j++;
                }

                var width = measurer.MeasureWidth(plain.AsSpan(i, j - i), run.Size, run.Bold);
                var piece = new Piece(run, i, j - i, width, space);
                if (space)
                {
                    PlaceWord();
                    _line.Add(piece);
                    lineWidth += width;
                }
                else
                {
                    _word.Add(piece);
                    wordWidth += width;
                }

                i = j;
            }
        }

        PlaceWord();
        EndLine();
        Place(box, alignment, lineSpacing, measurer);

        void PlaceWord()
        {
            if (_word.Count == 0)
            {
                return;
            }

            if (lineWidth > 0f && lineWidth + wordWidth > maxWidth + 1e-3f && HasInk(_line))
            {
                EndLine();
            }

            foreach (var p in _word)
            {
                _line.Add(p);
            }

            lineWidth += wordWidth;
            _word.Clear();
            wordWidth = 0f;
        }

        void EndLine()
        {
            // Spaces where a line breaks take no room.
            while (_line.Count > 0 && _line[^1].IsSpace)
            {
                _line.RemoveAt(_line.Count - 1);
            }

            while (_line.Count > 0 && _line[0].IsSpace && _lines.Count > 0)
            {
                _line.RemoveAt(0);
            }

            var first = _runs.Count;
            var x = 0f;
            var height = 0f;
            foreach (var p in _line)
            {
                height = MathF.Max(height, measurer.LineHeight(p.Run.Size) * lineSpacing);
                var runs = _runs;
                if (runs.Count > first && runs[^1] is var last && last.Start + last.Length == p.Start &&
                    last.Size == p.Run.Size && last.Color == p.Run.Color && last.Bold == p.Run.Bold)
                {
                    runs[^1] = last with { Length = last.Length + p.Length, Width = last.Width + p.Width };
                }
                else
                {
                    runs.Add(new PlacedRun(p.Start, p.Length, x, 0f, p.Width, 0f, p.Run.Size, p.Run.Color, p.Run.Bold));
                }

                x += p.Width;
            }

            _lines.Add(new TextLine(first, _runs.Count - first, x, height > 0f ? height : lineHeightFloor, 0f));
            _line.Clear();
            lineWidth = 0f;
        }
    }

    private static bool HasInk(List<Piece> line)
    {
        foreach (var p in line)
        {
            if (!p.IsSpace)
            {
                return true;
            }
        }

        return false;
    }

    private void Place(Vector2 box, TextAlignment alignment, float lineSpacing, ITextMeasurer measurer)
    {
        var total = 0f;
        var widest = 0f;
        foreach (var line in _lines)
        {
            total += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        var h = alignment.Horizontal();
        var v = alignment.Vertical();
        var top = (box.Y * v) + (total * (1f - v));
        var y = top;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            y -= line.Height;
            var offset = (box.X - line.Width) * h;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = _runs[r];
                _runs[r] = run with { X = run.X + offset, Y = y, LineHeight = line.Height };
            }

            _lines[l] = line with { Y = y };
        }

        Size = new Vector2(widest, total);
    }

    private readonly record struct Piece(TextRun Run, int Start, int Length, float Width, bool IsSpace);
}
