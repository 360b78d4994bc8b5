using System.Numerics;
using Beamstride.Desktop.Diagnostics;
using Beamstride.Desktop.Hosting;

namespace Beamstride.Desktop.Tests.Diagnostics;

public class FrameReadoutTests
{
    [Theory]
    // frame times (ms), work times (ms) -> fps, mean frame, worst frame, mean work
    [InlineData(new[] { 16.0, 16.0, 16.0 }, new[] { 5.0, 5.0, 5.0 }, 62, 16.0, 16.0, 5.0)]
    [InlineData(new[] { 10.0, 10.0, 40.0 }, new[] { 9.0, 9.0, 39.0 }, 50, 20.0, 40.0, 19.0)]
    // A frame that waits for a 60 Hz display: its work is small, its time is not.
    [InlineData(new[] { 17.3, 17.3 }, new[] { 2.0, 3.0 }, 58, 17.3, 17.3, 2.5)]
    public void Frame_time_and_work_are_read_out_apart(double[] frames, double[] works, int fps, double frameMs, double worstMs, double workMs)
    {
        const long TicksPerMs = 10_000;
        var readout = new FrameReadout(TicksPerMs * 1000);
        for (var i = 0; i < frames.Length; i++)
        {
            readout.Add((long)(frames[i] * TicksPerMs), (long)(works[i] * TicksPerMs));
        }

        var figures = readout.Take();

        Assert.Equal(fps, figures.Fps);
        Assert.Equal(frameMs, figures.FrameMilliseconds, 3);
        Assert.Equal(worstMs, figures.WorstFrameMilliseconds, 3);
        Assert.Equal(workMs, figures.WorkMilliseconds, 3);
    }

    [Fact]
    public void Each_period_starts_afresh_and_an_empty_one_reads_zero()
    {
        var readout = new FrameReadout(1000);
        readout.Add(50, 10);
        readout.Take();
        Assert.Equal(default, readout.Take());
        readout.Add(20, 4);
        Assert.Equal(20.0 * 1000 / 1000, readout.Take().WorstFrameMilliseconds);
    }

    [Fact]
    public void The_text_labels_every_figure()
    {
        var text = new FrameReadout.Figures(58, 17.25, 24.0, 3.5).Format(153_188, 13, 412);
        Assert.Equal("58 fps   frame 17.3 ms   worst 24.0 ms\nwork 3.5 ms   153k tris   13 draws   412 objects", text);
    }

    [Theory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(370, 0, 540, 960)] // a wide window: the game's column between bars
    [InlineData(0, 0, 540, 1170)]
    public void The_overlay_sits_in_the_game_areas_bottom_left_corner(int x, int y, int width, int height)
    {
        var area = new WindowRect(x, y, width, height);
        var box = StatsOverlay.Place(area, new Vector2(300f, 40f));

        Assert.InRange(box.X, x, x + 20);
        Assert.InRange(box.Y + box.Height, y + height - 20, y + height);
        Assert.True(box.Y + box.Height <= y + height && box.X + box.Width <= x + width, $"{box} leaves {area}");
        // Clear of the top corners, where the menu's switches and the coin counter are.
        Assert.True(box.Y > y + (height / 2), $"{box}");
    }
}
