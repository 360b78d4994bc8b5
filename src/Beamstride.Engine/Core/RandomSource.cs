using System.Numerics;

namespace Beamstride.Engine.Core;

/// <summary>
/// The seeded random source, with the game's conventions: float draws include both bounds, int
/// draws exclude the upper one. xoshiro128** keeps sequences identical across runtimes and machines.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>
    /// A stream of its own for one use (<paramref name="stream"/> names the use), started from
    /// <paramref name="seed"/>: the same seed and stream give the same draws, another seed other
    /// draws, and drawing from it never shifts the scene's main stream.
    /// </summary>
    public static RandomSource Derive(int seed, int stream)
    {
        var x = ((ulong)(uint)stream << 32) | (uint)seed;
        return new RandomSource((int)SplitMix(ref x));
    }

    /// <summary>How many raw numbers have been drawn since the last seeding (tests use it to prove a call drew nothing).</summary>
    public long DrawCount { get; private set; }

    public void Reseed(int seed)
    {
        // SplitMix64 spreads a small seed over the whole state, so seeds 1 and 2 are unrelated.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }

        DrawCount = 0;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        DrawCount++;
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform between the bounds, both included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform from <paramref name="min"/> up to <paramref name="maxExclusive"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (ulong)((long)maxExclusive - min);
        // Multiply-shift keeps the draw unbiased enough for game use and costs one number.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.Tau;
        var radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    public Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var angle = Value * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);
}
