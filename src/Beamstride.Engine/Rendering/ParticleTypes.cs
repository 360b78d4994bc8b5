using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>One live particle. Positions are world or local to the emitter, as its system simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>Spin of the billboard in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathEx.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>A value picked uniformly between two bounds for each new particle (equal bounds: a constant).</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant)
        : this(constant, constant)
    {
    }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour picked between two colours for each new particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant)
        : this(constant, constant)
    {
    }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Pick(RandomSource random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}

/// <summary>Colour keys over 0..1, linearly blended; multiplies a particle's start colour over its life.</summary>
[Serializable]
public sealed class ColorGradient
{
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        Keys = keys.Length == 0 ? [(0f, Color.White), (1f, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public (float Time, Color Color)[] Keys { get; private set; }

    /// <summary>Fades from opaque white to transparent white.</summary>
    public static ColorGradient FadeOut() => new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>Value keys over 0..1, linearly blended; multiplies a particle's start size over its life.</summary>
[Serializable]
public sealed class FloatCurve
{
    public FloatCurve(params (float Time, float Value)[] keys)
    {
        Keys = keys.Length == 0 ? [(0f, 1f), (1f, 1f)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public (float Time, float Value)[] Keys { get; private set; }

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return MathEx.Lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the
/// system; repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShapeKind
{
    /// <summary>From the centre outwards in every direction (or from anywhere inside, with <see cref="ParticleShape.FromVolume"/>).</summary>
    Sphere,

    /// <summary>The upper half of a sphere (+y).</summary>
    Hemisphere,

    /// <summary>Within <see cref="ParticleShape.Angle"/> degrees of the emitter's +z, from a disc of <see cref="ParticleShape.Radius"/>.</summary>
    Cone,

    /// <summary>From anywhere in a box of <see cref="ParticleShape.BoxSize"/>, moving along +z.</summary>
    Box,
}

/// <summary>Where particles are born and which way they go, in the emitter's local space.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeKind Kind = ParticleShapeKind.Cone;

    public float Radius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle = 25f;

    public Vector3 BoxSize = Vector3.One;

    /// <summary>Sphere shapes: born anywhere inside rather than at the centre.</summary>
    public bool FromVolume;
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}
