/*
 * Turns tagged text into plain text plus a list of styled runs that index into it. One
 * left-to-right scan copies ordinary characters to a buffer; a recognised tag is staged in a
 * per-thread state, the text so far is flushed as a run in the old style, and only then does the
 * staged change take effect. Sizes and colours are stacks and bold is a depth count, so each kind
 * closes independently of the others. The runs come out in order, without gaps or empty entries,
 * and together cover the plain text.
 */
using System.Globalization;
using System.Text;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.UI;

/// <summary>A stretch of plain text in one style: <see cref="Start"/> and <see cref="Length"/> index the plain text.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, Color? Color, bool Bold);

/// <summary>What a parse produced: the text without tags and its styled runs. Reused between parses.</summary>
public sealed class RichTextResult
{
    /// <summary>
    /// Grows during the scan; its length is the plain-text index of the next character, which is
    /// what run starts and lengths are counted in.
    /// </summary>
    internal readonly StringBuilder plain = new();

    /// <summary>
    /// The same list is cleared and refilled by the next parse into this result, so a caller that
    /// needs the runs for longer must copy them.
    /// </summary>
    public List<TextRun> Runs { get; } = new();

    public string PlainText { get; internal set; } = string.Empty;

    internal void Clear()
    {
        plain.Clear();
        Runs.Clear();
        PlainText = string.Empty;
    }
}

/// <summary>
/// The interface's markup: <c>&lt;size=40&gt;</c> (canvas or world units), <c>&lt;size=150%&gt;</c>,
/// <c>&lt;size=+10&gt;</c> / <c>&lt;size=-10&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name,
/// <c>&lt;b&gt;</c>, each closed by its <c>&lt;/…&gt;</c>. Tags nest; a closing tag ends the innermost
/// open one of its kind, a closing tag with nothing open is dropped, and a tag left open runs to
/// the end. Anything else between angle brackets is ordinary text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys compare without regard to case, so "Red" and "RED" both match.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#ADD8E6"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"),
        ["silver"] = Color.FromHex("#C0C0C0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
    };

    /// <summary>
    /// Each thread has its own state, created on first use in Parse because an initialiser on a
    /// thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static ParseState? t_state;

    /// <summary>Parses into a new result (convenient; allocates).</summary>
    public static RichTextResult Parse(string? text, float baseSize = 1f, bool bold = false)
    {
        var result = new RichTextResult();
        Parse(text, baseSize, bold, result);
        return result;
    }

    /// <summary>Parses into <paramref name="result"/>, reusing its buffers.</summary>
    public static void Parse(string? text, float baseSize, bool bold, RichTextResult result)
    {
        result.Clear();
        text ??= string.Empty;
        var state = t_state ??= new ParseState();
        // The state still holds whatever the last parse on this thread left open, so it must be
        // reset before the first tag is read.
        state.Reset(baseSize, bold);
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, state, out var end))
            {
                // Must come before Apply: the text gathered so far belongs to the style in force
                // before this tag.
                Flush(result, state, ref runStart);
                state.Apply();
                i = end;
                continue;
            }

            // A '<' that opens no recognised tag lands here too, and the scan resumes at the very
            // next character. In "a < b <b>x" the first '<' pairs with the only '>' and fails as
            // "b <b", yet the later "<b>" is still found.
            result.plain.Append(text[i]);
            i++;
        }

        Flush(result, state, ref runStart);
        result.PlainText = result.plain.ToString();
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string? text) => Parse(text).PlainText;

    /// <summary>
    /// Emits the text since runStart as one run in the state's current style, then moves runStart
    /// to the end of the buffer.
    /// </summary>
    private static void Flush(RichTextResult result, ParseState state, ref int runStart)
    {
        var length = result.plain.Length - runStart;
        // Nothing was added since the last flush, as with adjacent tags or a tag at the very
        // start.
        if (length <= 0)
        {
            return;
        }

        var run = new TextRun(runStart, length, state.Size, state.Color, state.Bold);
        var runs = result.Runs;
        // Joins a run to its neighbour when the style has not really changed: "a<b></b>c" gives
        // one run of length 2, not two of length 1.
        if (runs.Count > 0 && runs[^1] is var last && last.Start + last.Length == runStart &&
            last.Size == run.Size && last.Color == run.Color && last.Bold == run.Bold)
        {
            runs[^1] = last with { Length = last.Length + length };
        }
        else
        {
            runs.Add(run);
        }

        runStart = result.plain.Length;
    }

    // Recognises one tag at text[start] == '<' and stages its effect in the state.
    private static bool TryTag(string text, int start, ParseState state, out int end)
    {
        // The value of end matters only when the method returns true; the caller ignores it
        // otherwise.
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        end = close + 1;
        if (body.Length == 0)
        {
            return false;
        }

        if (body[0] == '/')
        {
            var name = body[1..].Trim();
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                state.Pending = Change.PopSize;
                return true;
            }

            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
            {
                state.Pending = Change.PopColor;
                return true;
            }

            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                state.Pending = Change.PopBold;
                return true;
            }

            return false;
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            state.Pending = Change.PushBold;
            return true;
        }

        var eq = body.IndexOf('=');
        // Rejects a body with no '=' and also one with nothing before it, such as "=40".
        if (eq <= 0)
        {
            return false;
        }

        var key = body[..eq].Trim();
        var value = body[(eq + 1)..].Trim().Trim('"').Trim('\'');
        // The size now in force is passed in, so relative sizes compound when nested: from a base
        // of 20, two nested 150% tags give 30, then 45.
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase) && TrySize(value, state.Size, out var size))
        {
            state.Pending = Change.PushSize;
            state.PendingSize = size;
            return true;
        }

        if ((key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase)) &&
            TryColor(value, out var color))
        {
            state.Pending = Change.PushColor;
            state.PendingColor = color;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Works out an absolute, percentage or signed size. With a current size of 40, "150%" gives
    /// 60, "+10" gives 50, "12px" gives 12, and "-50" gives 0 because the result is floored at
    /// zero.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> value, float current, out float size)
    {
        size = current;
        if (value.Length == 0)
        {
            return false;
        }

        var percent = value[^1] == '%';
        if (percent)
        {
            value = value[..^1];
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        // A sign means an offset only without a percent sign: "+10%" is 10% of the current size,
        // not 10% more.
        var relative = !percent && (value[0] == '+' || value[0] == '-');
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || float.IsNaN(number))
        {
            return false;
        }

        size = percent ? current * number / 100f : relative ? current + number : number;
        size = MathF.Max(0f, size);
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value.ToString(), out color);
        }

        // The span lookup finds a name without allocating a string for it.
        return s_names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    private enum Change
    {
        None,
        PushSize,
        PopSize,
        PushColor,
        PopColor,
        PushBold,
        PopBold,
    }

    /// <summary>
    /// Holds the open tags of one parse and the single change staged by TryTag until Apply carries
    /// it out.
    /// </summary>
    private sealed class ParseState
    {
        private readonly List<float> _sizes = new();
        private readonly List<Color> _colors = new();
        private float _baseSize;
        private int _boldDepth;
        private bool _baseBold;

        public Change Pending;
        /// <summary>
        /// Meaningful only while Pending is PushSize, just as PendingColor is only for PushColor;
        /// Reset leaves both alone.
        /// </summary>
        public float PendingSize;
        public Color PendingColor;

        public float Size => _sizes.Count > 0 ? _sizes[^1] : _baseSize;

        /// <summary>
        /// Null while no colour tag is open, which lets a run say that the markup chose no colour.
        /// </summary>
        public Color? Color => _colors.Count > 0 ? _colors[^1] : null;

        /// <summary>
        /// Base bold stays on whatever the tags do, since a closing tag lowers only the depth.
        /// </summary>
        public bool Bold => _baseBold || _boldDepth > 0;

        public void Reset(float baseSize, bool bold)
        {
            _sizes.Clear();
            _colors.Clear();
            _baseSize = baseSize;
            _boldDepth = 0;
            _baseBold = bold;
            Pending = Change.None;
        }

        public void Apply()
        {
            switch (Pending)
            {
                case Change.PushSize:
                    _sizes.Add(PendingSize);
                    break;
                // With nothing open the guard fails and no case runs, so the style stays as it
                // was; the closing tag is still left out of the plain text. The colour and bold
                // pops work the same way.
                case Change.PopSize when _sizes.Count > 0:
                    _sizes.RemoveAt(_sizes.Count - 1);
                    break;
                case Change.PushColor:
                    _colors.Add(PendingColor);
                    break;
                case Change.PopColor when _colors.Count > 0:
                    _colors.RemoveAt(_colors.Count - 1);
                    break;
                case Change.PushBold:
                    _boldDepth++;
                    break;
                case Change.PopBold when _boldDepth > 0:
                    _boldDepth--;
                    break;
            }

            Pending = Change.None;
        }
    }
}
