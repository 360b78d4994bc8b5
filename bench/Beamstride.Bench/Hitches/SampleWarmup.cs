using Beamstride.Game.Core.Warmup;

namespace Beamstride.Bench.Hitches;

/// <summary>The warm-up as a sample asks for it: none, beside the frames, or waited for before them.</summary>
public sealed class SampleWarmup
{
    private readonly GameWarmup? _warmup;

    private SampleWarmup(GameWarmup? warmup) => _warmup = warmup;

    /// <summary>Before the game's build: starts the warm-up when the mode starts it early.</summary>
    public static SampleWarmup BeforeBuild(WarmupMode mode, WarmupOptions options) =>
        new(mode is WarmupMode.Early or WarmupMode.EarlyWait ? GameWarmup.Start(options) : null);

    /// <summary>After the game's build, before its first frame: starts the warm-up or waits for it as the mode asks.</summary>
    public SampleWarmup BeforeFrames(WarmupMode mode, WarmupOptions options)
    {
        var warmup = _warmup ?? (mode is WarmupMode.Background or WarmupMode.Wait or WarmupMode.WaitPrepare ? GameWarmup.Start(options) : null);
        if (mode is WarmupMode.Wait or WarmupMode.EarlyWait or WarmupMode.WaitPrepare)
        {
            warmup!.Completion.Wait();
        }

        return new SampleWarmup(warmup);
    }

    /// <summary>Waits for the warm-up to end and returns its report (null when there was none).</summary>
    public WarmupReport? Finish() => _warmup?.Completion.Result;
}
