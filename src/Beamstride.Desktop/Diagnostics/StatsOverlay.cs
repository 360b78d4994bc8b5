using System.Diagnostics;
using System.Globalization;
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
/// The F3 overlay in the game area's top-left corner: frames per second, the milliseconds the last
/// frame's work took (update and drawing, without the wait for the next frame), live objects and
/// draw calls. Refreshed four times a second so it can be read.
/// </summary>
internal sealed class StatsOverlay
{
    private const float FontSize = 18f;
    private readonly FontAtlas _font;
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private long _lastRefresh;
    private int _objects;
    private int _frames;
    private int _framesSinceRefresh;

    public StatsOverlay(FontAtlas font)
    {
        _font = font;
    }

    public bool Visible { get; set; }

    /// <summary>Stopwatch ticks of the last frame's work, set by the host.</summary>
    public long FrameWorkTicks { get; set; }

    public static string Format(int fps, double frameMilliseconds, int objects, int drawCalls) =>
        string.Create(CultureInfo.InvariantCulture, $"{fps} fps  {frameMilliseconds:0.0} ms  {objects} objects  {drawCalls} draws");

    public void Draw(Scene scene, RenderStats stats, WindowRect area, SceneRenderer renderer)
    {
        if (!Visible || area.IsEmpty)
        {
            return;
        }

        _frames++;
        _framesSinceRefresh++;
        if (_frames % 15 == 1)
        {
            // Counting walks the whole scene; a few times a second is plenty for a readout.
            _objects = scene.CountObjects();
        }

        var now = Stopwatch.GetTimestamp();
        var elapsed = now - _lastRefresh;
        if (elapsed > Stopwatch.Frequency / 4 || _text.Length == 0)
        {
            var fps = _lastRefresh == 0 ? 0 : (int)Math.Round(_framesSinceRefresh * (double)Stopwatch.Frequency / elapsed);
            _lastRefresh = now;
            _framesSinceRefresh = 0;
            _text = Format(fps, FrameWorkTicks * 1000.0 / Stopwatch.Frequency, _objects, stats.DrawCalls);
        }

        _layout.Build(_text, FontSize, false, Vector2.Zero, false, TextAlignment.UpperLeft, 1f, _font);
        var size = _layout.Size;
        var x = area.X + 6;
        var y = area.Y + 6;
        Raylib.DrawRectangle(x, y, (int)size.X + 12, (int)size.Y + 8, new Raylib_cs.Color(0, 0, 0, 160));
        renderer.DrawWindowText(_layout, new Vector2(x + 6, y + 4), new Color(0.85f, 1f, 0.6f));
    }
}
