using System.Numerics;
using Beamstride.Desktop.Text;
using Beamstride.Engine.UI;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Draws laid-out text (the engine's <see cref="TextLayout"/>) as glyph quads, in any space: canvas
/// pixels for the interface, world units for labels in the scene. Letters of one line share a
/// baseline whatever their sizes. Outlined text is drawn rims first, letters after, so no letter's
/// rim lies over its neighbour.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>How much <c>&lt;b&gt;</c> thickens a letter, in atlas pixels.</summary>
    private const float BoldWeight = 1.1f;

    /// <summary>
    /// Atlas pixels of field kept beyond a rim's outer edge. Past the field's reach every texel reads
    /// "far outside", so a rim that reached it would fill the whole glyph quad (spaces included) with
    /// its colour; the edge's soft ramp also needs about a screen pixel's worth of field.
    /// </summary>
    public const float RimHeadroom = 1.5f;

    private readonly FontAtlas _font;
    private readonly ImmediateDraw _draw;
    private readonly Shader _program;
    private readonly int _styleLocation;
    private readonly int _outlineLocation;
    private readonly List<PendingGlyph> _fills = new(256);
    private Vector4 _style = new(float.NaN);
    private Vector4 _outline = new(float.NaN);
    private bool _inBatch;
    private bool _rimsInBatch;

    public TextDrawer(FontAtlas font, ImmediateDraw draw, Shader distanceFieldProgram)
    {
        _font = font;
        _draw = draw;
        _program = distanceFieldProgram;
        _styleLocation = Raylib.GetShaderLocation(distanceFieldProgram, "textStyle");
        _outlineLocation = Raylib.GetShaderLocation(distanceFieldProgram, "outlineColor");
    }

    public FontAtlas Font => _font;

    /// <summary>
    /// The rim the text program can draw for a requested one, in atlas pixels: as asked, but never
    /// so wide (with the letter's <paramref name="weight"/>) that it reaches the end of the field.
    /// 0 draws no rim.
    /// </summary>
    public static float RimWidth(float requestedPixels, float weight)
    {
        var room = FontAtlas.DistanceFieldSpread - weight - RimHeadroom;
        return requestedPixels > 0f && room > 0f ? MathF.Min(requestedPixels, room) : 0f;
    }

    /// <summary>True for characters that leave room and draw nothing (a quad for them would only cost, or show a rim).</summary>
    public static bool IsBlank(int codepoint) =>
        codepoint is ' ' or '\t' or '\n' or '\r' or 0xA0 || (codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint));

    /// <summary>Switches the batch to the text program; pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        if (_font.IsDistanceField)
        {
            _draw.Flush();
            Raylib.BeginShaderMode(_program);
        }

        _draw.Texture(_font.Texture.Id);
        _inBatch = true;
        _rimsInBatch = false;
    }

    public void End()
    {
        DrawPendingFills();
        _inBatch = false;
        _rimsInBatch = false;
        if (_font.IsDistanceField)
        {
            _draw.Flush();
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Draws every run of <paramref name="layout"/>. Run positions are taken from
    /// <paramref name="boxOrigin"/> (the layout box's lower-left corner, in local units) and carried
    /// into the target by <paramref name="localToTarget"/>. A drop shadow passes
    /// <paramref name="ignoreRunColors"/> so every letter takes the shadow's colour. Between
    /// <see cref="Begin"/> and <see cref="End"/>, once a rim has been drawn the letters wait for
    /// <see cref="End"/>, so every rim of the batch lies under every letter.
    /// </summary>
    public void Draw(TextLayout layout, Vector2 boxOrigin, Matrix4x4 localToTarget, Color baseColor, float outlineWidth, Color outlineColor, bool ignoreRunColors = false)
    {
        var plain = layout.PlainText;
        var runs = layout.Runs;
        var lines = layout.Lines;
        var rimUniform = new Vector4(outlineColor.R, outlineColor.G, outlineColor.B, 1f);
        var distanceField = _font.IsDistanceField;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var biggest = 0f;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                biggest = MathF.Max(biggest, runs[r].Size);
            }

            // The letters of the biggest run sit centred in the line box; every run shares their baseline.
            var descent = (_font.BaseSize - _font.Ascent) / _font.BaseSize;
            var baseline = boxOrigin.Y + line.Y + ((line.Height - biggest) * 0.5f) + (descent * biggest);
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                var color = !ignoreRunColors && run.Color is { } c ? c.WithAlpha(c.A * baseColor.A) : baseColor;
                var scale = run.Size / _font.BaseSize;
                var weight = run.Bold ? BoldWeight : 0f;
                var rim = distanceField && outlineWidth > 0f && scale > 0f ? RimWidth(outlineWidth / scale, weight) : 0f;
                var rimColor = new Color(outlineColor.R, outlineColor.G, outlineColor.B, outlineColor.A * color.A);
                var deferFills = distanceField && _inBatch && (rim > 0f || _rimsInBatch);
                if (rim > 0f)
                {
                    _rimsInBatch = _inBatch;
                }

                var pen = boxOrigin.X + run.X;
                var boldAdvance = run.Bold ? run.Size * FontAtlas.BoldAdvance : 0f;
                var end = Math.Min(run.Start + run.Length, plain.Length);
                for (var i = run.Start; i < end; i++)
                {
                    int codepoint = plain[i];
                    if (char.IsHighSurrogate(plain[i]) && i + 1 < end && char.IsLowSurrogate(plain[i + 1]))
                    {
                        codepoint = char.ConvertToUtf32(plain[i], plain[i + 1]);
                        i++;
                    }

                    var g = _font.Glyph(codepoint);
                    if (g.Width > 0f && g.Height > 0f && !IsBlank(codepoint))
                    {
                        var x0 = pen + (g.OffsetX * scale);
                        var x1 = x0 + (g.Width * scale);
                        var top = baseline + ((_font.Ascent - g.OffsetY) * scale);
                        var bottom = top - (g.Height * scale);
                        var glyph = new PendingGlyph(
                            Vector3.Transform(new Vector3(x0, bottom, 0f), localToTarget),
                            Vector3.Transform(new Vector3(x1, bottom, 0f), localToTarget),
                            Vector3.Transform(new Vector3(x1, top, 0f), localToTarget),
                            Vector3.Transform(new Vector3(x0, top, 0f), localToTarget),
                            new Vector4(g.U0, g.V0, g.U1, g.V1),
                            color,
                            weight);
                        if (rim > 0f)
                        {
                            // The rim pass: the letter's own colour is the rim's too, so the whole shape is rim.
                            Style(new Vector4(weight, rim, 0f, 0f), rimUniform);
                            Emit(glyph, rimColor);
                        }

                        if (deferFills)
                        {
                            _fills.Add(glyph);
                        }
                        else
                        {
                            Style(new Vector4(weight, 0f, 0f, 0f), _outline);
                            Emit(glyph, color);
                        }
                    }

                    pen += (g.Advance * scale) + boldAdvance;
                }
            }
        }
    }

    private void DrawPendingFills()
    {
        for (var i = 0; i < _fills.Count; i++)
        {
            var glyph = _fills[i];
            Style(new Vector4(glyph.Weight, 0f, 0f, 0f), _outline);
            Emit(glyph, glyph.Color);
        }

        _fills.Clear();
    }

    private void Emit(in PendingGlyph g, Color color) =>
        _draw.Quad(
            g.BottomLeft, new Vector2(g.Uv.X, g.Uv.W),
            g.BottomRight, new Vector2(g.Uv.Z, g.Uv.W),
            g.TopRight, new Vector2(g.Uv.Z, g.Uv.Y),
            g.TopLeft, new Vector2(g.Uv.X, g.Uv.Y),
            color);

    // Bold and outlines are uniforms of the text program, so changing them ends the current batch;
    // plain text after plain text keeps batching.
    private unsafe void Style(Vector4 style, Vector4 outline)
    {
        if (!_font.IsDistanceField || (style == _style && (style.Y <= 0f || outline == _outline)))
        {
            return;
        }

        _draw.Flush();
        _draw.Texture(_font.Texture.Id);
        _style = style;
        _outline = outline;
        Raylib.SetShaderValue(_program, _styleLocation, &style, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_program, _outlineLocation, &outline, ShaderUniformDataType.Vec4);
    }

    /// <summary>A glyph quad placed in the target, waiting for its letter pass.</summary>
    private readonly record struct PendingGlyph(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft, Vector4 Uv, Color Color, float Weight);
}
