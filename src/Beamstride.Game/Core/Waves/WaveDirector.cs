using Beamstride.Engine.Core;

namespace Beamstride.Game.Core.Waves;

/// <summary>What one enemy of a group is: its looks and behaviour (<c>powerIndex</c>), size, toughness and speed.</summary>
public readonly record struct EnemyKind(int PowerIndex, float Scale, float HitPointFactor, float Speed);

/// <summary>
/// Decides a level's waves from its tuning: how many enemies a group has, what kind each one is,
/// how tough it is and how long the pause after the group lasts. The random draws come in the
/// order the run makes them, so a seed plays the same waves every time.
/// </summary>
public sealed class WaveDirector
{
    private const int OrdinaryPower = 0;
    private const int HeavyPower = 1;
    private const int FastPower = 2;

    public WaveDirector(WaveTuning tuning)
    {
        if (tuning.Problem() is { } problem)
        {
            throw new ArgumentException("The wave tuning cannot be played: " + problem, nameof(tuning));
        }

        Tuning = tuning;
    }

    public WaveTuning Tuning { get; }

    /// <summary>No group comes while this many enemies live.</summary>
    public int MaxAlive => Tuning.MaxAlive;

    /// <summary>The size of the next group on level <paramref name="level"/> at kill progress <paramref name="progress"/>.</summary>
    public int GroupSize(RandomSource random, int level, float progress)
    {
        var early = Tuning.Early!;
        if (level < early.BelowLevel)
        {
            return random.Range(0f, 1f) < early.OneChance ? 1 : Draw(random, early.Sizes!);
        }

        var groups = Tuning.Later!.Groups!;
        var step = groups[0];
        for (var i = 1; i < groups.Count && progress >= groups[i].FromProgress; i++)
        {
            step = groups[i];
        }

        return Draw(random, step.Sizes!);
    }

    /// <summary>The kind of an enemy from its kind roll <paramref name="roll"/>; an ordinary one walks at <paramref name="ordinarySpeed"/>.</summary>
    public EnemyKind Kind(float progress, float roll, int level, float ordinarySpeed)
    {
        if (Comes(Tuning.Heavy!, progress, roll, level))
        {
            return Of(HeavyPower, Tuning.Heavy!);
        }

        if (Comes(Tuning.Fast!, progress, roll, level))
        {
            return Of(FastPower, Tuning.Fast!);
        }

        return new EnemyKind(OrdinaryPower, 1f, 1f, ordinarySpeed);
    }

    /// <summary>Draws an ordinary enemy's walking speed.</summary>
    public float OrdinarySpeed(RandomSource random)
    {
        var speed = Tuning.Ordinary!.Speed!;
        return random.Range(speed[0], speed[1]);
    }

    /// <summary>The hit points of a <paramref name="kind"/> enemy at kill progress <paramref name="progress"/>, truncated.</summary>
    public int HitPoints(int level, float progress, EnemyKind kind)
    {
        var growth = level < Tuning.Early!.BelowLevel ? Tuning.Early.HitPointGrowth : Tuning.Later!.HitPointGrowth;
        return (int)(((progress * growth) + 1f) * Tuning.HitPoints * kind.HitPointFactor);
    }

    /// <summary>Draws the pause after a group for the player's level <paramref name="playerLevel"/>.</summary>
    public float DrawPause(RandomSource random, int playerLevel)
    {
        var seconds = Tuning.Pause!.Seconds!;
        return Pause(random.Range(seconds[0], seconds[1]), playerLevel);
    }

    /// <summary>The pause <paramref name="drawn"/> less a second per so many player levels, never under the least pause.</summary>
    public float Pause(float drawn, int playerLevel)
    {
        var pause = Tuning.Pause!;
        return MathF.Max(pause.Least, drawn - (playerLevel / pause.PlayerLevelsPerSecond));
    }

    private static int Draw(RandomSource random, int[] sizes) => random.Range(sizes[0], sizes[1] + 1);

    private static bool Comes(EnemyKindTuning kind, float progress, float roll, int level) =>
        progress > kind.AboveProgress && (kind.RollAbove is not { } above || roll > above) && roll < kind.RollBelow && level > kind.AboveLevel;

    private static EnemyKind Of(int power, EnemyKindTuning kind) => new(power, kind.Scale, kind.HitPointFactor, kind.Speed);
}
