/*
 * Tests how frame times are gathered and reported, using a FrameTimeHistogram filled by hand and
 * one filled by a headless run. Percentiles are checked within a tolerance because they are
 * approximate, while the worst frame is compared exactly. Each test builds its own histogram or
 * host, so no state passes between them.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;

namespace Beamstride.Engine.Tests.Hosting;

public class FrameTimeHistogramTests
{
    [Theory]
    // 100 frames: n1 of ms1 then the rest of ms2 -> median, p95, p99 (nearest rank)
    [InlineData(100, 16.7, 0, 0.0, 16.7, 16.7, 16.7)]
    [InlineData(90, 16.7, 10, 33.4, 16.7, 33.4, 33.4)]
    [InlineData(96, 0.5, 4, 40.0, 0.5, 0.5, 40.0)]
    [InlineData(50, 2.0, 50, 8.0, 2.0, 8.0, 8.0)]
    public void Percentiles_come_back_within_half_a_percent(int n1, double ms1, int n2, double ms2, double median, double p95, double p99)
    {
        var histogram = new FrameTimeHistogram();
        for (var i = 0; i < n1; i++)
        {
            histogram.Add(ms1);
        }

        for (var i = 0; i < n2; i++)
        {
            histogram.Add(ms2);
        }

        Assert.Equal(n1 + n2, histogram.Count);
        // Nearest rank picks an actual frame rather than blending two. With 96 frames of 0.5 and 4
        // of 40.0, rank 95 is still 0.5 while rank 99 is 40.0.
        Assert.InRange(histogram.Percentile(0.5), median * 0.995, median * 1.005);
        Assert.InRange(histogram.Percentile(0.95), p95 * 0.995, p95 * 1.005);
        Assert.InRange(histogram.Percentile(0.99), p99 * 0.995, p99 * 1.005);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0004)]
    [InlineData(250_000.0)] // a frame stuck for minutes still counts, as the worst
    public void Extreme_frames_are_counted_and_the_worst_is_exact(double ms)
    {
        var histogram = new FrameTimeHistogram();
        histogram.Add(1.0);
        histogram.Add(ms);
        Assert.Equal(2, histogram.Count);
        Assert.Equal(Math.Max(1.0, ms), histogram.WorstMilliseconds);
        // An approximate percentile could land above the largest frame added, so the top one must
        // stay capped by the exact worst.
        Assert.True(histogram.Percentile(1.0) <= histogram.WorstMilliseconds);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void Unmeasured_frames_are_left_out(double ms)
    {
        var histogram = new FrameTimeHistogram();
        histogram.Add(ms);
        Assert.Equal(0, histogram.Count);
        // With no frame counted, a percentile is 0 rather than NaN or an exception.
        Assert.Equal(0d, histogram.Percentile(0.5));
    }

    [Fact]
    public void Adding_frames_allocates_nothing()
    {
        var histogram = new FrameTimeHistogram();
        // The first Add runs before the reading, so any one-time allocation stays out of the
        // comparison.
        histogram.Add(1.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            // The values sweep from 0 to 99.99 ms, so the check isn't limited to one repeated
            // frame time.
            histogram.Add(i * 0.01);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_headless_run_summary_reports_its_frame_times()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.RunFrames(30);

        var frameMs = host.Summarize()[RunSummary.MeasuredKey]!["frameMs"]!;
        var median = frameMs["median"]!.GetValue<double>();
        var p95 = frameMs["p95"]!.GetValue<double>();
        var p99 = frameMs["p99"]!.GetValue<double>();
        var worst = frameMs["worst"]!.GetValue<double>();
        Assert.True(median >= 0 && median <= p95 && p95 <= p99 && p99 <= worst, $"{median} {p95} {p99} {worst}");
        Assert.Equal(30, host.Statistics.FrameTimes.Count);
    }
}
