namespace Beamstride.Game.Core.Waves;

// The numbers behind a level's enemy waves, as the "waves" block of its data file gives them
// (see Content/Levels/README.md). Plain data, read once when the file is checked and never
// changed afterwards: every run of the level shares it.

/// <summary>How big, how tough and how often the groups of a level's waves come.</summary>
public sealed class WaveTuning
{
    /// <summary>No new group while this many enemies live.</summary>
    public int MaxAlive { get; init; }

    /// <summary>An ordinary enemy's hit points at the start of a run, before the kill progress adds to them.</summary>
    public int HitPoints { get; init; }

    public EarlyWaves? Early { get; init; }

    public LaterWaves? Later { get; init; }

    public OrdinaryKind? Ordinary { get; init; }

    /// <summary>Tried first for every enemy.</summary>
    public EnemyKindTuning? Heavy { get; init; }

    /// <summary>Tried when the enemy is not heavy.</summary>
    public EnemyKindTuning? Fast { get; init; }

    public PauseTuning? Pause { get; init; }

    /// <summary>What is wrong with these numbers, or null when they can be played.</summary>
    public string? Problem()
    {
        if (MaxAlive < 1)
        {
            return $"\"maxAlive\" is {MaxAlive}; at least 1 enemy must be allowed";
        }

        if (HitPoints < 1)
        {
            return $"\"hitPoints\" is {HitPoints}; enemies need at least 1";
        }

        if (Early is null || Later is null || Ordinary is null || Heavy is null || Fast is null || Pause is null)
        {
            return "\"early\", \"later\", \"ordinary\", \"heavy\", \"fast\" and \"pause\" are all needed";
        }

        return Early.Problem() ?? Later.Problem() ?? Ordinary.Problem() ?? Heavy.Problem("heavy") ?? Fast.Problem("fast") ?? Pause.Problem();
    }

    internal static string? RangeProblem(float[]? range, string what, float least)
    {
        if (range is not { Length: 2 } || !(range[0] >= least) || !(range[1] >= range[0]))
        {
            return $"{what} must be [least, most] with {least} <= least <= most";
        }

        return null;
    }

    internal static string? ChanceProblem(float? chance, string what) =>
        chance is { } c && !(c >= 0f && c <= 1f) ? $"{what} is {c}; it must lie in 0 to 1" : null;
}

/// <summary>The gentle groups of the first levels: often a single enemy.</summary>
public sealed class EarlyWaves
{
    /// <summary>Levels below this one play these groups; the rest play the later ones.</summary>
    public int BelowLevel { get; init; }

    /// <summary>How often a group is one enemy only; otherwise its size is drawn from <see cref="Sizes"/>.</summary>
    public float OneChance { get; init; }

    /// <summary>Smallest and largest group, both included.</summary>
    public int[]? Sizes { get; init; }

    /// <summary>How much tougher enemies get towards the kill target: at the target they have this many times their hit points again.</summary>
    public float HitPointGrowth { get; init; }

    internal string? Problem()
    {
        if (BelowLevel < 1)
        {
            return $"\"early.belowLevel\" is {BelowLevel}; levels start at 1";
        }

        return WaveTuning.ChanceProblem(OneChance, "\"early.oneChance\"")
            ?? SizeProblem(Sizes, "\"early.sizes\"")
            ?? (HitPointGrowth < 0f ? "\"early.hitPointGrowth\" must not be negative" : null);
    }

    internal static string? SizeProblem(int[]? sizes, string what) =>
        sizes is not { Length: 2 } || sizes[0] < 1 || sizes[1] < sizes[0] ? $"{what} must be [least, most] with 1 <= least <= most" : null;
}

/// <summary>The groups of the later levels, growing with the kill progress.</summary>
public sealed class LaterWaves
{
    public float HitPointGrowth { get; init; }

    /// <summary>Group sizes by kill progress, in rising order; the last step reached counts.</summary>
    public List<GroupStep>? Groups { get; init; }

    internal string? Problem()
    {
        if (HitPointGrowth < 0f)
        {
            return "\"later.hitPointGrowth\" must not be negative";
        }

        if (Groups is not { Count: > 0 } groups || groups[0].FromProgress != 0f)
        {
            return "\"later.groups\" needs at least one step, the first one \"fromProgress\": 0";
        }

        for (var i = 0; i < groups.Count; i++)
        {
            if (i > 0 && !(groups[i].FromProgress > groups[i - 1].FromProgress))
            {
                return $"\"later.groups\" step {i + 1} must start at a higher kill progress than the one before";
            }

            if (EarlyWaves.SizeProblem(groups[i].Sizes, $"\"later.groups\" step {i + 1} \"sizes\"") is { } problem)
            {
                return problem;
            }
        }

        return null;
    }
}

/// <summary>From a kill progress on, groups are drawn from these sizes.</summary>
public sealed class GroupStep
{
    public float FromProgress { get; init; }

    /// <summary>Smallest and largest group, both included.</summary>
    public int[]? Sizes { get; init; }
}

/// <summary>The enemy that comes when no other kind does.</summary>
public sealed class OrdinaryKind
{
    /// <summary>Slowest and fastest walk; every enemy draws one, whatever its kind.</summary>
    public float[]? Speed { get; init; }

    internal string? Problem() => WaveTuning.RangeProblem(Speed, "\"ordinary.speed\"", 0f);
}

/// <summary>
/// A special kind: it comes past a kill progress (and a level), when the enemy's kind roll falls
/// between <see cref="RollAbove"/> and <see cref="RollBelow"/> (both bounds left out).
/// </summary>
public sealed class EnemyKindTuning
{
    public float AboveProgress { get; init; }

    /// <summary>Only on levels above this one.</summary>
    public int AboveLevel { get; init; }

    /// <summary>The roll must be above this; no lower bound when left out.</summary>
    public float? RollAbove { get; init; }

    public float RollBelow { get; init; }

    /// <summary>Multiplies the enemy's size.</summary>
    public float Scale { get; init; }

    /// <summary>Multiplies an ordinary enemy's hit points.</summary>
    public float HitPointFactor { get; init; }

    /// <summary>Its walking speed, the same for all of its kind.</summary>
    public float Speed { get; init; }

    internal string? Problem(string kind)
    {
        if ((WaveTuning.ChanceProblem(RollBelow, $"\"{kind}.rollBelow\"") ?? WaveTuning.ChanceProblem(RollAbove, $"\"{kind}.rollAbove\"")) is { } problem)
        {
            return problem;
        }

        if (RollAbove is { } above && !(above < RollBelow))
        {
            return $"\"{kind}.rollAbove\" must be below \"{kind}.rollBelow\"";
        }

        return Scale > 0f && HitPointFactor > 0f && Speed > 0f ? null : $"\"{kind}\" needs a \"scale\", \"hitPointFactor\" and \"speed\" above 0";
    }
}

/// <summary>The wait after each group: drawn from <see cref="Seconds"/>, shorter as the player levels up, never under <see cref="Least"/>.</summary>
public sealed class PauseTuning
{
    public float[]? Seconds { get; init; }

    /// <summary>Player levels that take one second off the pause.</summary>
    public float PlayerLevelsPerSecond { get; init; }

    public float Least { get; init; }

    internal string? Problem()
    {
        if (WaveTuning.RangeProblem(Seconds, "\"pause.seconds\"", 0f) is { } problem)
        {
            return problem;
        }

        return PlayerLevelsPerSecond > 0f && Least > 0f ? null : "\"pause.playerLevelsPerSecond\" and \"pause.least\" must be above 0";
    }
}
