using Beamstride.Engine.Core;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// A hand's unsteadiness as an angle, in degrees, that drifts smoothly round zero: each moment it
/// is pulled back towards zero and nudged by a random push, so it wanders without jumping and never
/// strays far for long. Seeded, so the same seed wanders the same way.
/// </summary>
public sealed class AimWander
{
    private readonly RandomSource _random;
    private readonly float _spread;
    private readonly float _settle;

    /// <param name="random">The stream the pushes come from.</param>
    /// <param name="spread">The typical size of the wander, in degrees.</param>
    /// <param name="settle">Seconds the wander takes to forget where it was.</param>
    public AimWander(RandomSource random, float spread, float settle)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfNegative(spread);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settle);
        _random = random;
        _spread = spread;
        _settle = settle;
    }

    /// <summary>The angle now, in degrees.</summary>
    public float Degrees { get; private set; }

    /// <summary>Moves the wander on by <paramref name="dt"/> seconds and returns the new angle.</summary>
    public float Advance(float dt)
    {
        if (dt <= 0f)
        {
            return Degrees;
        }

        // A mean-reverting walk: its spread stays near _spread whatever the frame rate, because the
        // push grows with the square root of the step as the pull grows with the step.
        var pull = MathF.Min(1f, dt / _settle);
        var push = (_random.Value * 2f - 1f) * MathF.Sqrt(3f) * _spread * MathF.Sqrt(2f * dt / _settle);
        Degrees += (-Degrees * pull) + push;
        return Degrees;
    }
}
