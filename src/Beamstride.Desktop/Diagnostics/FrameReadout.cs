using System.Globalization;

namespace Beamstride.Desktop.Diagnostics;

/// <summary>
/// What the F3 overlay reads out, gathered over a few frames so the figures can be read: frames per
/// second, the frame time (one frame's start to the next, waiting for the display included) with the
/// worst frame of the period, and the frame's own work (input, update, drawing; no waiting), kept
/// apart because a frame that waits for the display is not a slow frame.
/// </summary>
internal sealed class FrameReadout
{
    private long _frames;
    private long _frameTicks;
    private long _worstFrameTicks;
    private long _workTicks;

    public FrameReadout(long ticksPerSecond)
    {
        TicksPerSecond = ticksPerSecond;
    }

    public long TicksPerSecond { get; }

    public long Frames => _frames;

    /// <summary>One frame: its whole time and the part of it spent working.</summary>
    public void Add(long frameTicks, long workTicks)
    {
        _frames++;
        _frameTicks += frameTicks;
        _worstFrameTicks = Math.Max(_worstFrameTicks, frameTicks);
        _workTicks += workTicks;
    }

    /// <summary>The period's figures, then a fresh period. Zeros when no frame was added.</summary>
    public Figures Take()
    {
        var figures = _frames == 0 || _frameTicks <= 0
            ? default
            : new Figures(
                (int)Math.Round(_frames * (double)TicksPerSecond / _frameTicks),
                Milliseconds(_frameTicks) / _frames,
                Milliseconds(_worstFrameTicks),
                Milliseconds(_workTicks) / _frames);
        _frames = _frameTicks = _worstFrameTicks = _workTicks = 0;
        return figures;
    }

    private double Milliseconds(long ticks) => ticks * 1000.0 / TicksPerSecond;

    public readonly record struct Figures(int Fps, double FrameMilliseconds, double WorstFrameMilliseconds, double WorkMilliseconds)
    {
        /// <summary>Two labelled lines: the pace of frames, then what one frame costs and holds.</summary>
        public string Format(int triangles, int drawCalls, int objects) => string.Create(CultureInfo.InvariantCulture,
            $"{Fps} fps   frame {FrameMilliseconds:0.0} ms   worst {WorstFrameMilliseconds:0.0} ms\nwork {WorkMilliseconds:0.0} ms   {Thousands(triangles)} tris   {drawCalls} draws   {objects} objects");

        private static string Thousands(int n) => n >= 10_000
            ? string.Create(CultureInfo.InvariantCulture, $"{n / 1000}k")
            : n.ToString(CultureInfo.InvariantCulture);
    }
}
