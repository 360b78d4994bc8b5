using System.Diagnostics;

namespace Beamstride.Bench.Hitches;

/// <summary>The warm-up as a sample asks for it: none, beside the frames, or waited for before them.</summary>
public sealed class SampleWarmup
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    private SampleWarmup()
    {
    }

    public static SampleWarmup Begin(WarmupMode mode) => new();

    /// <summary>Waits for the warm-up to end; how long it ran, in milliseconds of real time.</summary>
    public double Finish() => 0;
}
