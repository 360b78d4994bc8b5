/*
 * Render sets up a flat, pixel-sized projection once, then walks the canvases and sends each
 * active graphic to DrawImage or DrawLabel. Images are cut into triangles by the shared shape
 * builder and queued through Emit, while labels go to the text drawer inside a text pass. The
 * _inText flag carries that pass from one graphic to the next, so neighbouring labels share it and
 * an image with something to draw ends it. With depth testing off, the order of the calls alone
 * decides what lies on top.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Engine.UI;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;
using Image = Beamstride.Engine.UI.Image;

namespace Beamstride.Desktop.Canvas;

/// <summary>
/// Draws the interface over the world: each canvas in its sort order, its graphics in hierarchy
/// order (siblings later in the list on top). Images become triangles (boxes, rounded boxes, bars
/// and sweeps that fill), labels become glyphs; a <see cref="Shadow"/> draws its graphic once more
/// underneath. Everything is in screen pixels, y up, exactly as the engine lays it out.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly ImmediateDraw _draw;
    private readonly TextDrawer _text;
    private readonly TextureCache _textures;
    private readonly BuiltInTextures _builtIn;
    /// <summary>
    /// Holds the triangles between DrawImage's Build and the Emit calls that read them, so both the
    /// shadow and the image must be emitted before the next Build.
    /// </summary>
    private readonly ShapeGeometry _shape = new();
    /// <summary>
    /// True exactly between the text drawer's Begin and End; change it only through EnterText and
    /// LeaveText, or the two calls stop pairing up.
    /// </summary>
    private bool _inText;

    public CanvasRenderer(ImmediateDraw draw, TextDrawer text, TextureCache textures, BuiltInTextures builtIn)
    {
        _draw = draw;
        _text = text;
        _textures = textures;
        _builtIn = builtIn;
    }

    public void Render(CanvasSystem system, int width, int height, long frame, RenderStats stats)
    {
        var canvases = system.Canvases;
        if (canvases.Count == 0)
        {
            return;
        }

        // Triangles queued earlier must go out before the render state and matrices below change,
        // or they would be drawn with the interface's settings.
        _draw.Flush();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Bottom is 0 and top is height, which makes y point up. System.Numerics builds matrices
        // for row vectors, so the result is transposed for Rlgl.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -1f, 1f)));
        // Emit and the label matrices already place everything in screen pixels, so no further
        // view transform applies.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var list = canvas.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var graphic = list[i];
                if (!graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, frame);
                        stats.Graphics++;
                        break;
                    // A label without text is neither drawn nor counted, whereas an active image
                    // counts even when DrawImage returns early.
                    case Label label when !string.IsNullOrEmpty(label.Text):
                        DrawLabel(label);
                        stats.Graphics++;
                        break;
                }
            }
        }

        // A list that ends with a label leaves the text pass open, so it is closed here before the
        // last flush.
        LeaveText();
        _draw.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, long frame)
    {
        var color = image.DrawColor;
        var shadow = image.GetComponent<Shadow>();
        // A fully transparent image still goes on if it has a shadow, since the shadow's colour
        // comes from ColorFor and is drawn separately.
        if (color.A <= 0f && shadow is null)
        {
            return;
        }

        var rect = image.DrawRect;
        var fill = image.FillMethod switch
        {
            FillMethod.Horizontal => ShapeFill.Horizontal,
            FillMethod.Vertical => ShapeFill.Vertical,
            FillMethod.Radial360 => ShapeFill.Radial,
            _ => ShapeFill.Full,
        };
        var toScreen = image.Transform.LocalToWorld;
        // Enough corner segments for a smooth curve at the size it shows on screen.
        var pixels = image.CornerRadius * MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        // Segments grow with the square root of the on-screen radius: 16 pixels give 4 * 1.5 = 6,
        // a square corner gets the minimum of 2, and anything above 100 pixels gets 16.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(pixels, 0f)) * 1.5f), 2, 16);
        var count = _shape.Build(rect.Width, rect.Height, image.CornerRadius, fill, image.FillAmount, image.FillOrigin, image.FillClockwise, segments);
        // Returning before LeaveText keeps an open text pass running when the shape has no
        // triangles, such as an empty fill.
        if (count == 0)
        {
            return;
        }

        LeaveText();
        uint texture;
        Vector2 uv0, uv1;
        if (image.Sprite is { } sprite)
        {
            texture = _textures.Get(sprite.Texture, frame);
            var r = sprite.Rect;
            // The sprite's rectangle is in texture pixels and becomes a 0..1 range: 32 to 64 on a
            // 128-pixel texture gives 0.25 to 0.5.
            uv0 = new Vector2(r.X / sprite.Texture.Width, r.Y / sprite.Texture.Height);
            uv1 = new Vector2(r.XMax / sprite.Texture.Width, r.YMax / sprite.Texture.Height);
        }
        else
        {
            texture = _builtIn.White;
            uv0 = Vector2.Zero;
            uv1 = Vector2.One;
        }

        _draw.Texture(texture);
        var origin = new Vector2(rect.X, rect.Y);
        if (shadow is not null)
        {
            // TransformNormal leaves out the translation, so the distance only turns and scales
            // with the image: (2, -2) at scale 1.5 shifts by (3, -3) pixels.
            var offset = Vector3.TransformNormal(new Vector3(shadow.EffectDistance, 0f), toScreen);
            Emit(count, origin, rect.Width, rect.Height, uv0, uv1, toScreen, new Vector2(offset.X, offset.Y), shadow.ColorFor(color));
        }

        if (color.A > 0f)
        {
            Emit(count, origin, rect.Width, rect.Height, uv0, uv1, toScreen, Vector2.Zero, color);
        }
    }

    private void Emit(int count, Vector2 origin, float width, float height, Vector2 uv0, Vector2 uv1, Matrix4x4 toScreen, Vector2 shift, Color color)
    {
        var points = _shape.Triangles;
        // Every three points form one triangle, and count, as returned by Build, marks where this
        // shape's points end.
        for (var i = 0; i + 2 < count; i += 3)
        {
            _draw.Triangle(
                Place(points[i]), Uv(points[i]),
                Place(points[i + 1]), Uv(points[i + 1]),
                Place(points[i + 2]), Uv(points[i + 2]),
                color);
        }

        Vector3 Place(Vector2 p)
        {
            // The point is measured from the rectangle's corner, so the origin is added before the
            // transform; the shift is already in screen pixels and is added after it.
            var s = Vector3.Transform(new Vector3(origin.X + p.X, origin.Y + p.Y, 0f), toScreen);
            return new Vector3(s.X + shift.X, s.Y + shift.Y, 0f);
        }

        // Texture coordinates follow the position in the whole rectangle, so a partial fill crops
        // the sprite instead of squeezing it: x = 100 of 200 reads the sprite's middle.
        Vector2 Uv(Vector2 p) => new(uv0.X + ((uv1.X - uv0.X) * (p.X / width)), uv0.Y + ((uv1.Y - uv0.Y) * (p.Y / height)));
    }

    private void DrawLabel(Label label)
    {
        var color = label.DrawColor;
        var shadow = label.GetComponent<Shadow>();
        if (color.A <= 0f && shadow is null)
        {
            return;
        }

        var layout = label.GetLayout();
        var rect = label.RectTransform.Rect;
        var toScreen = label.Transform.LocalToWorld;
        EnterText();
        var origin = new Vector2(rect.X, rect.Y);
        if (shadow is not null)
        {
            var offset = Vector3.TransformNormal(new Vector3(shadow.EffectDistance, 0f), toScreen);
            // With row vectors the right-hand matrix applies last, so this moves the finished
            // label by screen pixels.
            var shifted = toScreen * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);
            // Ignoring the run colours keeps the shadow in one colour even where the text has
            // coloured parts.
            _text.Draw(layout, origin, shifted, shadow.ColorFor(color), 0f, Color.Black, ignoreRunColors: true);
        }

        if (color.A > 0f)
        {
            _text.Draw(layout, origin, toScreen, color, 0f, Color.Black);
        }
    }

    private void EnterText()
    {
        if (!_inText)
        {
            _text.Begin();
            _inText = true;
        }
    }

    /// <summary>
    /// Does nothing when no pass is open, so callers need not check first.
    /// </summary>
    private void LeaveText()
    {
        if (_inText)
        {
            _text.End();
            _inText = false;
        }
    }
}
