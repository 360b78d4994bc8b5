using System.Diagnostics;

namespace Beamstride.Bench;

/// <summary>The shared way benchmarks time a per-frame step: warm-up, five rounds, the median, and the bytes allocated.</summary>
public static class FrameMeasure
{
    /// <summary>Warms up, then times <paramref name="frames"/> frames in five rounds and counts the bytes they allocate.</summary>
    public static (double SecondsPerFrame, double BytesPerFrame) Measure(int frames, Action step)
    {
        for (var i = 0; i < 600; i++)
        {
            step();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var rounds = new double[5];
        long bytes = 0;
        for (var r = 0; r < rounds.Length; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                step();
            }

            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rounds[r] = watch.Elapsed.TotalSeconds / frames;
        }

        Array.Sort(rounds);
        return (rounds[rounds.Length / 2], bytes / (double)(frames * rounds.Length));
    }
}
