namespace Beamstride.Game.Core.Warmup;

/// <summary>What a warm-up went through, for the log and the benchmark.</summary>
public sealed class WarmupReport
{
    private readonly List<string> _stages = new();
    private readonly List<(string Stage, int Frames, TimeSpan Took)> _timings = new();

    /// <summary>The stages of the scripted session that were played to the end, in order.</summary>
    public IReadOnlyList<string> Stages => _stages;

    /// <summary>Every stage begun, reached or not, with its frames and real time (the first is the scene's build).</summary>
    public IReadOnlyList<(string Stage, int Frames, TimeSpan Took)> Timings => _timings;

    /// <summary>Frames stepped on the warm-up's own scene.</summary>
    public int Frames { get; internal set; }

    /// <summary>Exceptions the warm-up scene caught and counted (a fault there never reaches the player).</summary>
    public int Exceptions { get; internal set; }

    /// <summary>Enemies killed on the warm-up scene.</summary>
    public int Kills { get; internal set; }

    /// <summary>Bodies cut apart on the warm-up scene.</summary>
    public int Slices { get; internal set; }

    /// <summary>Bosses brought onto the warm-up scene.</summary>
    public int Bosses { get; internal set; }

    /// <summary>Level-up choices picked.</summary>
    public int Picks { get; internal set; }

    /// <summary>Runs won and lost, each to its end screen.</summary>
    public int Wins { get; internal set; }

    public int Losses { get; internal set; }

    /// <summary>Methods compiled ahead by <see cref="WarmupOptions.PrepareAssemblies"/>.</summary>
    public int MethodsPrepared { get; internal set; }

    /// <summary>Managed bytes the worker allocated: garbage the collector takes back once the warm-up is over.</summary>
    public long AllocatedBytes { get; internal set; }

    /// <summary>Real time from the start of the worker to its end.</summary>
    public TimeSpan Elapsed { get; internal set; }

    /// <summary>True when it was asked to stop before the end of its script.</summary>
    public bool Stopped { get; internal set; }

    /// <summary>Set when the warm-up itself failed outside the scene's own fault handling.</summary>
    public Exception? Failure { get; internal set; }

    internal void Reached(string stage) => _stages.Add(stage);

    internal void Timed(string stage, int frames, TimeSpan took) => _timings.Add((stage, frames, took));

    public override string ToString() =>
        $"warm-up {(Stopped ? "stopped" : Failure is null ? "done" : "failed")} in {Elapsed.TotalMilliseconds:0} ms: {Frames} frames, {Kills} kills, {Slices} slices, {Bosses} bosses, {Picks} picks, {Wins} won, {Losses} lost, {MethodsPrepared} methods prepared, {Exceptions} exceptions, {AllocatedBytes / (1024 * 1024)} MB allocated; {string.Join(", ", _timings.Select(t => $"{t.Stage}{(_stages.Contains(t.Stage) || t.Frames == 0 ? "" : " (not reached)")} {t.Frames} frames {t.Took.TotalMilliseconds:0} ms"))}";
}
