using System.Globalization;

namespace Beamstride.Bench.Hitches;

/// <summary>How the warm-up runs in a sample.</summary>
public enum WarmupMode
{
    /// <summary>No warm-up: the session as it plays today.</summary>
    None,

    /// <summary>Started once the game is built and left to run beside the frames (as the window would).</summary>
    Background,

    /// <summary>Started once the game is built and waited for before the first frame.</summary>
    Wait,

    /// <summary>Started before the game is built, so that the two builds overlap, and left to run beside the frames.</summary>
    Early,

    /// <summary>Started before the game is built and waited for before the first frame.</summary>
    EarlyWait,

    /// <summary>As <see cref="Wait"/>, and the game's, the engine's and the physics library's plain methods compiled ahead after the script.</summary>
    WaitPrepare,
}

/// <summary>The command line of one sample.</summary>
public sealed record SampleOptions(int Seed, int Runs, string OutPath, WarmupMode Warmup, bool JitLog = false, int? WindowFrames = null)
{
    public static SampleOptions Parse(string[] args)
    {
        var seed = 1;
        var runs = 2;
        string? outPath = null;
        var warmup = WarmupMode.None;
        var jitLog = false;
        int? windowFrames = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed":
                    seed = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--runs":
                    runs = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--out":
                    outPath = Next();
                    break;
                case "--warmup":
                    warmup = Enum.Parse<WarmupMode>(Next(), ignoreCase: true);
                    break;
                case "--window":
                    windowFrames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--jit-log":
                    jitLog = true;
                    break;
                default:
                    throw new FormatException($"unknown option {args[i]}");
            }
        }

        return new SampleOptions(seed, runs, outPath ?? throw new FormatException("--out FILE is needed"), warmup, jitLog, windowFrames);
    }

    public string[] ToArgs() =>
        ["--seed", Seed.ToString(CultureInfo.InvariantCulture), "--runs", Runs.ToString(CultureInfo.InvariantCulture), "--out", OutPath, "--warmup", Warmup.ToString().ToLowerInvariant(), .. (JitLog ? new[] { "--jit-log" } : []), .. (WindowFrames is { } w ? new[] { "--window", w.ToString(CultureInfo.InvariantCulture) } : [])];
}
