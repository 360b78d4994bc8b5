using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t));
}

/// <summary>The shapes of a blend between two cameras.</summary>
public enum BlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>How the rig moves from one camera to the next.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Time)
{
    public static CameraBlend Cut => new(BlendStyle.Cut, 0f);

    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>Eased progress for a raw fraction 0..1 of the blend time.</summary>
    public float Evaluate(float t)
    {
        t = MathEx.Clamp01(t);
        return Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => t * (2f - t),
            // Smootherstep: no jolt at either end, the speed and the acceleration both start and end at zero.
            _ => t * t * t * ((t * ((t * 6f) - 15f)) + 10f),
        };
    }
}

/// <summary>
/// A gentle hand-held shake. Each axis follows its own smooth gradient-noise track; the gains scale
/// its size and speed, and a gain of 0 keeps the camera perfectly still.
/// </summary>
[Serializable]
public sealed class CameraNoise
{
    /// <summary>Scales every amplitude; 0 turns the shake off.</summary>
    public float AmplitudeGain;

    /// <summary>Scales how fast the shake moves; 0 freezes it.</summary>
    public float FrequencyGain = 1f;

    /// <summary>Largest offset along the camera's own right, up and forward axes, in world units, at gain 1.</summary>
    public Vector3 PositionAmplitude = new(0.05f, 0.05f, 0f);

    /// <summary>Largest turn about pitch, yaw and roll in degrees, at gain 1.</summary>
    public Vector3 RotationAmplitude = new(1f, 1f, 0.5f);

    /// <summary>Shake cycles per second at frequency gain 1.</summary>
    public float Frequency = 0.8f;

    /// <summary>Picks which stretch of the noise tracks this camera follows.</summary>
    public int Seed;

    public bool IsStill => AmplitudeGain == 0f || (PositionAmplitude == Vector3.Zero && RotationAmplitude == Vector3.Zero);

    /// <summary>The shake at noise time <paramref name="time"/>, as a local position offset and a local turn.</summary>
    public (Vector3 Offset, Quaternion Turn) Sample(double time)
    {
        if (IsStill)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        var baseOffset = Seed * 17.31;
        var offset = new Vector3(
            Track(time, baseOffset + 0.0) * PositionAmplitude.X,
            Track(time, baseOffset + 31.7) * PositionAmplitude.Y,
            Track(time, baseOffset + 63.1) * PositionAmplitude.Z) * AmplitudeGain;
        var degrees = new Vector3(
            Track(time, baseOffset + 97.9) * RotationAmplitude.X,
            Track(time, baseOffset + 131.3) * RotationAmplitude.Y,
            Track(time, baseOffset + 167.5) * RotationAmplitude.Z) * AmplitudeGain;
        return (offset, Rotation.Euler(degrees));
    }

    private static float Track(double time, double offset) => GradientNoise.Sample(time + offset);
}

/// <summary>One-dimensional gradient noise: smooth, repeatable, about −1..1.</summary>
public static class GradientNoise
{
    public static float Sample(double x)
    {
        var floor = Math.Floor(x);
        var i = (long)floor;
        var f = (float)(x - floor);
        var g0 = Gradient(i);
        var g1 = Gradient(i + 1);
        var fade = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        // Each lattice point contributes its slope times the distance from it; the range is about ±0.5, so double it.
        return 2f * ((g0 * f) + (fade * ((g1 * (f - 1f)) - (g0 * f))));
    }

    private static float Gradient(long i)
    {
        var h = (ulong)i * 0x9E3779B97F4A7C15UL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }
}
