/*
 * Builds particle systems from code for the effect templates. Burst and Stream each add a
 * ParticleSystem to the given object, fill in a shared style and return it, so a caller can then
 * override single settings such as gravity, drag or shape. Burst emits one batch at time zero,
 * while Stream loops at a steady rate. Colors and Range shorten the min-max arguments both take.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Effects;

/// <summary>Particle systems in the game's few recurring styles: bursts, sparks, puffs and glows.</summary>
internal static class Fx
{
    /// <summary>A one-off burst that plays as soon as it is created (kill pops, explosions, dust).</summary>
    public static ParticleSystem Burst(
        GameObject obj,
        int count,
        MinMaxFloat speed,
        MinMaxFloat size,
        MinMaxFloat lifetime,
        MinMaxColor color,
        Sprite? sprite,
        bool additive,
        ParticleShapeKind shape = ParticleShapeKind.Sphere,
        float radius = 0.2f)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.2f;
        // With no steady rate, the single burst added below is the only source of particles.
        ps.EmissionRate = 0f;
        // The cap stays above the burst size, so the whole batch fits: 26 sparks get room for 30.
        ps.MaxParticles = count + 4;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.StartColor = color;
        ps.Sprite = sprite;
        ps.Additive = additive;
        // The angle is fixed here, so a caller wanting another one replaces the whole shape
        // afterwards, as the kill coins do with 28 degrees.
        ps.Shape = new ParticleShape { Kind = shape, Radius = radius, FromVolume = true, Angle = 35f };
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.SizeOverLifetime = new FloatCurve((0f, 0.6f), (0.2f, 1f), (1f, 0.2f));
        ps.Drag = 2.5f;
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        return ps;
    }

    /// <summary>A steady stream that waits to be played (glows, sparkles over a zone, eye embers).</summary>
    public static ParticleSystem Stream(
        GameObject obj,
        float rate,
        MinMaxFloat speed,
        MinMaxFloat size,
        MinMaxFloat lifetime,
        MinMaxColor color,
        Sprite? sprite,
        bool additive,
        ParticleShape shape,
        bool playOnAwake = false)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = playOnAwake;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        // Sized from rate times longest lifetime, the most that live at once, plus a fifth and two
        // spare. The laser decal's 8 a second for up to 0.6 s gives 5.76, rounded up to 6, plus 2,
        // so 8, which is also the floor.
        ps.MaxParticles = Math.Max(8, (int)MathF.Ceiling(rate * lifetime.Max * 1.2f) + 2);
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.StartColor = color;
        ps.Sprite = sprite;
        ps.Additive = additive;
        ps.Shape = shape;
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        return ps;
    }

    public static MinMaxColor Colors(Color a, Color b) => new(a, b);

    /// <summary>
    /// Equal ends give a fixed value, as for the kill flash's size of 2.2.
    /// </summary>
    public static MinMaxFloat Range(float min, float max) => new(min, max);

    /// <summary>Tilts an emitter so its cone (+z) points up.</summary>
    public static Quaternion Upwards => Rotation.Euler(-90f, 0f, 0f);
}
