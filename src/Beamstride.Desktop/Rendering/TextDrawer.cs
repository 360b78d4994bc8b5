using System.Numerics;
using Beamstride.Desktop.Text;
using Beamstride.Engine.UI;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Draws laid-out text (the engine's <see cref="TextLayout"/>) as glyph quads, in any space: canvas
/// pixels for the interface, world units for labels in the scene. Letters of one line share a
/// baseline whatever their sizes.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>How much <c>&lt;b&gt;</c> thickens a letter, in atlas pixels.</summary>
    private const float BoldWeight = 1.1f;

    private readonly FontAtlas _font;
    private readonly ImmediateDraw _draw;
    private readonly Shader _program;
    private readonly int _styleLocation;
    private readonly int _outlineLocation;
    private Vector4 _style = new(float.NaN);
    private Vector4 _outline = new(float.NaN);

    public TextDrawer(FontAtlas font, ImmediateDraw draw, Shader distanceFieldProgram)
    {
        _font = font;
        _draw = draw;
        _program = distanceFieldProgram;
        _styleLocation = Raylib.GetShaderLocation(distanceFieldProgram, "textStyle");
        _outlineLocation = Raylib.GetShaderLocation(distanceFieldProgram, "outlineColor");
    }

    public FontAtlas Font => _font;

    /// <summary>Switches the batch to the text program; pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        if (_font.IsDistanceField)
        {
            _draw.Flush();
            Raylib.BeginShaderMode(_program);
        }

        _draw.Texture(_font.Texture.Id);
    }

    public void End()
    {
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
    /// <paramref name="ignoreRunColors"/> so every letter takes the shadow's colour.
    /// </summary>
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

    public void Draw(TextLayout layout, Vector2 boxOrigin, Matrix4x4 localToTarget, Color baseColor, float outlineWidth, Color outlineColor, bool ignoreRunColors = false)
    {
        var plain = layout.PlainText;
        var runs = layout.Runs;
        var lines = layout.Lines;
        var rim = new Vector4(outlineColor.R, outlineColor.G, outlineColor.B, 1f);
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
                var outline = outlineWidth > 0f && scale > 0f ? MathF.Min(outlineWidth / scale, FontAtlas.DistanceFieldSpread - 0.5f) : 0f;
                Style(new Vector4(weight, outline, 0f, 0f), rim);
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
                    if (g.Width > 0f && g.Height > 0f)
                    {
                        var x0 = pen + (g.OffsetX * scale);
                        var x1 = x0 + (g.Width * scale);
                        var top = baseline + ((_font.Ascent - g.OffsetY) * scale);
                        var bottom = top - (g.Height * scale);
                        _draw.Quad(
                            Vector3.Transform(new Vector3(x0, bottom, 0f), localToTarget), new Vector2(g.U0, g.V1),
                            Vector3.Transform(new Vector3(x1, bottom, 0f), localToTarget), new Vector2(g.U1, g.V1),
                            Vector3.Transform(new Vector3(x1, top, 0f), localToTarget), new Vector2(g.U1, g.V0),
                            Vector3.Transform(new Vector3(x0, top, 0f), localToTarget), new Vector2(g.U0, g.V0),
                            color);
                    }

                    pen += (g.Advance * scale) + boldAdvance;
                }
            }
        }
    }
}
