using System.Diagnostics;
using System.Numerics;
using Beamstride.Desktop.Hosting;
using Beamstride.Desktop.Rendering;
using Beamstride.Desktop.Text;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;

namespace Beamstride.Desktop.Diagnostics;

/// <summary>
/// The F3 overlay, in the game area's bottom-left corner where no screen of the game puts a button:
/// frames per second, the frame time and the worst frame, the frame's own work, triangles, draw
/// calls and live objects. Refreshed four times a second so it can be read.
/// </summary>
internal sealed class StatsOverlay
{
    private const float FontSize = 13f;
    private const int Margin = 3;
    private const int Padding = 4;
    private readonly FontAtlas _font;
    private readonly TextLayout _layout = new();
    private readonly FrameReadout _readout = new(Stopwatch.Frequency);
    private long _lastRefresh;
    private int _objects;
    private int _frames;
    private bool _hasText;

    public StatsOverlay(FontAtlas font)
    {
        _font = font;
    }

    public bool Visible { get; set; }

    /// <summary>Takes one frame's figures from the host: its whole time and its work, in stopwatch ticks.</summary>
    public void AddFrame(long frameTicks, long workTicks)
    {
        if (Visible)
        {
            _readout.Add(frameTicks, workTicks);
        }
    }

    /// <summary>The overlay's box for a text of <paramref name="textSize"/> in the game area: its lower-left corner, in window pixels (y down).</summary>
    public static WindowRect Place(WindowRect area, Vector2 textSize)
    {
        var width = (int)MathF.Ceiling(textSize.X) + (2 * Padding);
        var height = (int)MathF.Ceiling(textSize.Y) + (2 * Padding);
        return new WindowRect(area.X + Margin, area.Y + area.Height - Margin - height, width, height);
    }

    public void Draw(Scene scene, RenderStats stats, WindowRect area, SceneRenderer renderer)
    {
        if (!Visible || area.IsEmpty)
        {
            return;
        }

        _frames++;
        if (_frames % 15 == 1)
        {
            // Counting walks the whole scene; a few times a second is plenty for a readout.
            _objects = scene.CountObjects();
        }

        var now = Stopwatch.GetTimestamp();
        if (now - _lastRefresh > Stopwatch.Frequency / 4 || !_hasText)
        {
            _lastRefresh = now;
            _hasText = true;
            var text = _readout.Take().Format(stats.Triangles, stats.DrawCalls, _objects);
            _layout.Build(text, FontSize, false, Vector2.Zero, false, TextAlignment.UpperLeft, 1f, _font);
        }

        var box = Place(area, _layout.Size);
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, new Raylib_cs.Color(0, 0, 0, 160));
        renderer.DrawWindowText(_layout, new Vector2(box.X + Padding, box.Y + Padding), new Color(0.85f, 1f, 0.6f));
    }
}
