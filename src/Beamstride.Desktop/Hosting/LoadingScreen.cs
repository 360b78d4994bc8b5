/*
 * Paints each frame from the window's current size and the fill it is handed, keeping nothing from
 * one frame to the next. The constructor settles once whether glyphs go through a distance-field
 * shader, and that choice steers title drawing and disposal. LoadingLoop.Run creates the screen,
 * calls Draw with values from LoadingProgress until its task ends, then disposes it. Draw lays
 * everything out inside the Letterbox area and paints back to front: sky, title shadow, title,
 * bar.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Desktop.Text;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Beamstride.Desktop.Hosting;

/// <summary>
/// What the window shows while the game is still being built: the sky, the game's name in the host's
/// font and a chunky loading bar, drawn straight to the window (the scene renderer has nothing to draw
/// yet). Each <see cref="Draw"/> is one whole frame. Call it on the window's thread only.
/// </summary>
public sealed class LoadingScreen : IDisposable
{
    private readonly FontAtlas _font;
    private readonly LoadingLook _look;
    private readonly Shader _text;
    /// <summary>
    /// False for a font without distance fields or when the shader did not load; glyphs are then
    /// plain textured quads with no rim.
    /// </summary>
    private readonly bool _hasTextProgram;

    public LoadingScreen(FontAtlas font, LoadingLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
        _look = look ?? new LoadingLook();
        if (font.IsDistanceField)
        {
            // Compiling a shader needs raylib's graphics context, so the window must be open
            // before this runs.
            _text = Raylib.LoadShaderFromMemory(null, ShaderSources.TextFragment(FontAtlas.DistanceFieldSpread));
            _hasTextProgram = Raylib.IsShaderValid(_text);
        }
    }

    /// <summary>Draws one frame with the bar <paramref name="fill"/> full (0 to 1).</summary>
    public unsafe void Draw(float fill)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rl(_look.SkyBottom));
        var area = Letterbox.GameArea(width, height);
        // A minimised window gives an empty area; the frame is still begun and ended, because
        // EndDrawing also polls window events.
        if (!area.IsEmpty)
        {
            Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, area.Height, Rl(_look.SkyTop), Rl(_look.SkyBottom));
            // Sizes are written for an area 540 pixels wide: at 720 the unit is 1.33, so the 300
            // by 34 bar becomes 400 by about 45.
            var unit = area.Width / 540f;
            var centreX = area.X + (area.Width * 0.5f);
            var titleTop = area.Y + (area.Height * 0.36f);
            var shadow = _look.Rim.WithAlpha(0.3f);
            DrawTitle(centreX, titleTop + (5f * unit), 64f * unit, shadow, shadow);
            DrawTitle(centreX, titleTop, 64f * unit, _look.TitleFill, _look.Rim);
            DrawBar(new Vector2(centreX, area.Y + (area.Height * 0.62f)), new Vector2(300f * unit, 34f * unit), Math.Clamp(fill, 0f, 1f));
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The font stays loaded, since the caller passed it in; only the shader made here is
        // released.
        if (_hasTextProgram)
        {
            Raylib.UnloadShader(_text);
        }
    }

    private void DrawBar(Vector2 centre, Vector2 size, float fill)
    {
        var rim = MathF.Max(3f, size.Y * 0.14f);
        var outer = new Rectangle(centre.X - (size.X * 0.5f) - rim, centre.Y - (size.Y * 0.5f) - rim, size.X + (2f * rim), size.Y + (2f * rim));
        var track = new Rectangle(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
        Raylib.DrawRectangleRounded(outer with { Y = outer.Y + (rim * 0.8f) }, 1f, 12, Rl(_look.Rim.WithAlpha(0.35f)));
        Raylib.DrawRectangleRounded(outer, 1f, 12, Rl(_look.Rim));
        Raylib.DrawRectangleRounded(track, 1f, 12, Rl(_look.BarTrack));

        // A pill narrower than it is tall would pinch to a dot; the fill starts as a round blob.
        var filled = Math.Max(size.Y, size.X * fill);
        // Zero draws no fill at all. On a 300 by 34 track, a fill of 0.05 gives 15, raised to 34;
        // growth shows only above about 0.113.
        if (fill > 0f)
        {
            var bar = track with { Width = filled };
            Raylib.DrawRectangleRounded(bar, 1f, 12, Rl(_look.BarFill));
            var shine = new Rectangle(bar.X + (size.Y * 0.3f), bar.Y + (size.Y * 0.16f), Math.Max(0f, filled - (size.Y * 0.6f)), size.Y * 0.26f);
            if (shine.Width > 0f)
            {
                Raylib.DrawRectangleRounded(shine, 1f, 8, Rl(_look.BarShine.WithAlpha(0.8f)));
            }
        }
    }

    private unsafe void DrawTitle(float centreX, float top, float size, Color fill, Color rimColor)
    {
        var scale = size / _font.BaseSize;
        var text = _look.Title;
        var width = _font.MeasureWidth(text, size, bold: true);
        if (_hasTextProgram)
        {
            // Shader values apply at once while quads are batched, so each call opens and closes
            // its own shader mode: that flushes the shadow's glyphs before the title's rim colour
            // is set.
            Raylib.BeginShaderMode(_text);
            var style = new Vector4(1.1f, 2.6f, 0f, 0f);
            var rim = new Vector4(rimColor.R, rimColor.G, rimColor.B, 1f);
            Raylib.SetShaderValue(_text, Raylib.GetShaderLocation(_text, "textStyle"), &style, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_text, Raylib.GetShaderLocation(_text, "outlineColor"), &rim, ShaderUniformDataType.Vec4);
        }

        var texture = _font.Texture;
        var x = centreX - (width * 0.5f);
        foreach (var c in text)
        {
            var g = _font.Glyph(c);
            if (g.Width > 0f && g.Height > 0f)
            {
                var source = new Rectangle(g.U0 * texture.Width, g.V0 * texture.Height, (g.U1 - g.U0) * texture.Width, (g.V1 - g.V0) * texture.Height);
                var destination = new Rectangle(x + (g.OffsetX * scale), top + (g.OffsetY * scale), g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, Rl(fill));
            }

            // Glyphs with no picture still advance. The width above is measured as bold because
            // this step adds BoldAdvance; changing one alone would push the title off centre.
            x += (g.Advance * scale) + (size * FontAtlas.BoldAdvance);
        }

        if (_hasTextProgram)
        {
            Raylib.EndShaderMode();
        }
    }

    private static RlColor Rl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
