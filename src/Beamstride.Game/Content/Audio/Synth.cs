namespace Beamstride.Game.Content.Audio;

/// <summary>Oscillator shapes. Saw and square are band-limited (PolyBLEP), so high notes do not fizz.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>How a pitch sweep moves from its start to its end frequency.</summary>
public enum Sweep
{
    /// <summary>Even steps in hertz.</summary>
    Linear,

    /// <summary>Even steps in pitch (octaves), which is how the ear hears a "straight" sweep.</summary>
    Exponential,
}

/// <summary>Filter responses of <see cref="Synth.Filter"/>.</summary>
public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// Attack, decay, sustain, release, in seconds and a 0..1 sustain level. The release is part of
/// the note's length: a note of length L holds until L − release and is silent exactly at L.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: a quick rise, then a fall that is fast at first and ends at nothing after <paramref name="decay"/>.</summary>
    public static Adsr Pluck(float attack, float decay) => new(attack, decay, 0f, 0.005f);

    /// <summary>The envelope's level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t <= 0f || t >= length)
        {
            return 0f;
        }

        // A note too short for its attack and release keeps at least half of itself for the attack,
        // rather than being released before it has sounded.
        var gateEnd = MathF.Max(length - Release, MathF.Min(Attack, length * 0.5f));
        var release = length - gateEnd;
        return t < gateEnd || release <= 0f
            ? Held(t)
            : Held(gateEnd) * (1f - ((t - gateEnd) / release));
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            // A curved attack sounds less like a click than a straight one of the same length.
            var x = t / Attack;
            return x * (2f - x);
        }

        var d = t - Attack;
        if (d < Decay)
        {
            var x = d / Decay;
            return 1f + ((Sustain - 1f) * (1f - ((1f - x) * (1f - x))));
        }

        return Sustain;
    }
}

/// <summary>
/// One synthesised note: an oscillator with an optional pitch sweep, vibrato and an envelope.
/// </summary>
public readonly record struct Tone
{
    public Wave Wave { get; init; }

    /// <summary>Frequency at the start, in hertz.</summary>
    public float Frequency { get; init; }

    /// <summary>Frequency at the end of the sweep; 0 keeps <see cref="Frequency"/>.</summary>
    public float FrequencyEnd { get; init; }

    /// <summary>How long the sweep takes; 0 sweeps over the whole note.</summary>
    public float SweepTime { get; init; }

    public Sweep Sweep { get; init; }

    public float Duration { get; init; }

    public Adsr Envelope { get; init; }

    public float Gain { get; init; }

    /// <summary>Pulse width of the square wave, 0..1 (0.5 is a plain square; 0.25 is brighter and thinner).</summary>
    public float Duty { get; init; }

    /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; }

    /// <summary>Seed of the noise wave, so that every render of a sound is the same.</summary>
    public uint Seed { get; init; }

    public Tone()
    {
        Wave = Wave.Sine;
        Gain = 1f;
        Duty = 0.5f;
        Envelope = new Adsr(0.005f, 0f, 1f, 0.02f);
        Seed = 1;
    }
}

/// <summary>
/// The game's small synthesiser: 44.1 kHz mono float buffers, oscillators, envelopes, noise,
/// filters and mixing. Everything is deterministic (noise comes from a seeded generator), so a
/// sound renders to the same samples every time, on every machine.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz; 60 is middle C).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Renders <paramref name="tone"/> into a new buffer of its own length.</summary>
    public static float[] Render(Tone tone)
    {
        var buffer = new float[Samples(tone.Duration)];
        Add(buffer, 0, tone);
        return buffer;
    }

    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="buffer"/> from sample <paramref name="start"/>.
    /// With <paramref name="wrap"/> the part past the end continues at the start, which is how loops
    /// are made seamless; otherwise it is cut off.
    /// </summary>
    public static void Add(float[] buffer, int start, Tone tone, bool wrap = false)
    {
        var count = Samples(tone.Duration);
        var sweepEnd = tone.FrequencyEnd > 0f ? tone.FrequencyEnd : tone.Frequency;
        var sweepTime = tone.SweepTime > 0f ? tone.SweepTime : tone.Duration;
        var noise = new NoiseSource(tone.Seed);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (wrap)
            {
                index %= buffer.Length;
            }
            else if (index >= buffer.Length)
            {
                break;
            }

            if (index < 0)
            {
                continue;
            }

            var t = (float)i / SampleRate;
            var frequency = sweepEnd == tone.Frequency
                ? tone.Frequency
                : SweepAt(tone.Frequency, sweepEnd, MathF.Min(1f, t / sweepTime), tone.Sweep);
            if (tone.VibratoDepth > 0f)
            {
                // The vibrato fades in over the first 150 ms, as a singer's would.
                var depth = tone.VibratoDepth * MathF.Min(1f, t / 0.15f);
                frequency *= MathF.Pow(2f, depth * MathF.Sin(MathF.Tau * tone.VibratoRate * t) / 12f);
            }

            var increment = frequency / SampleRate;
            var sample = Oscillate(tone.Wave, (float)phase, increment, tone.Duty, ref noise);
            buffer[index] += sample * tone.Gain * tone.Envelope.At(t, tone.Duration);
            phase += increment;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
            }
        }
    }

    private static float SweepAt(float from, float to, float x, Sweep sweep) => sweep == Sweep.Exponential
        ? from * MathF.Pow(to / from, x)
        : from + ((to - from) * x);

    private static float Oscillate(Wave wave, float phase, float increment, float duty, ref NoiseSource noise)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(MathF.Tau * phase);
            case Wave.Triangle:
                // A triangle's overtones fall off so fast that the plain shape hardly aliases.
                return phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - (4f * phase) : (4f * phase) - 4f;
            case Wave.Square:
                return Pulse(phase, increment, duty);
            case Wave.Saw:
                return (2f * phase) - 1f - PolyBlep(phase, increment);
            default:
                return noise.Next();
        }
    }

    private static float Pulse(float phase, float increment, float duty)
    {
        var value = phase < duty ? 1f : -1f;
        value += PolyBlep(phase, increment);
        var shifted = phase - duty;
        if (shifted < 0f)
        {
            shifted += 1f;
        }

        value -= PolyBlep(shifted, increment);
        // Centre the pulse so that thin duties carry no offset.
        return value - ((2f * duty) - 1f);
    }

    /// <summary>Smooths the jump of a saw or square over one sample either side, which removes most aliasing.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Adds white noise shaped by an envelope (the raw material of hats, snares, whooshes and crunches).</summary>
    public static void AddNoise(float[] buffer, int start, float duration, Adsr envelope, float gain, uint seed, bool wrap = false) =>
        Add(buffer, start, new Tone { Wave = Wave.Noise, Duration = duration, Envelope = envelope, Gain = gain, Seed = seed, Frequency = 1f }, wrap);

    /// <summary>
    /// A state-variable filter (the topology-preserving kind: stable at any cutoff) applied in place
    /// to <paramref name="count"/> samples from <paramref name="start"/>. The cutoff moves
    /// exponentially from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/>; resonance is the
    /// filter's Q (0.707 is flat; the band-pass always passes its centre at full level, and a higher Q
    /// narrows it).
    /// </summary>
    public static void Filter(float[] buffer, FilterMode mode, float cutoff, float cutoffEnd = 0f, float resonance = 0.707f, int start = 0, int count = -1)
    {
        if (count < 0)
        {
            count = buffer.Length - start;
        }

        if (cutoffEnd <= 0f)
        {
            cutoffEnd = cutoff;
        }

        var k = 1f / MathF.Max(0.1f, resonance);
        float ic1 = 0f, ic2 = 0f;
        var g = 0f;
        var lastCutoff = -1f;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (index >= buffer.Length)
            {
                break;
            }

            var fc = cutoff;
            if (cutoffEnd != cutoff)
            {
                var x = count > 1 ? (float)i / (count - 1) : 0f;
                fc = cutoff * MathF.Pow(cutoffEnd / cutoff, x);
            }

            fc = Math.Clamp(fc, 10f, SampleRate * 0.45f);
            if (MathF.Abs(fc - lastCutoff) > 0.01f)
            {
                g = MathF.Tan(MathF.PI * fc / SampleRate);
                lastCutoff = fc;
            }

            var a1 = 1f / (1f + (g * (g + k)));
            var a2 = g * a1;
            var a3 = g * a2;
            var v0 = buffer[index];
            var v3 = v0 - ic2;
            var v1 = (a1 * ic1) + (a2 * v3);
            var v2 = ic2 + (a2 * ic1) + (a3 * v3);
            ic1 = (2f * v1) - ic1;
            ic2 = (2f * v2) - ic2;
            buffer[index] = mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.BandPass => k * v1,
                _ => v0 - (k * v1) - v2,
            };
        }
    }

    /// <summary>Filters a loop so that the filter's state runs on across the seam, as it would when the loop plays twice.</summary>
    public static void FilterLoop(float[] buffer, FilterMode mode, float cutoff, float resonance = 0.707f)
    {
        // Filtering two copies end to end and keeping the second leaves the state at the seam
        // exactly as it is in the middle of a long play.
        var doubled = new float[buffer.Length * 2];
        buffer.CopyTo(doubled, 0);
        buffer.CopyTo(doubled, buffer.Length);
        Filter(doubled, mode, cutoff, cutoff, resonance);
        Array.Copy(doubled, buffer.Length, buffer, 0, buffer.Length);
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>.</summary>
    public static void Mix(float[] target, float[] source, int offset = 0, float gain = 1f, bool wrap = false)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var index = offset + i;
            if (wrap)
            {
                index %= target.Length;
            }
            else if (index >= target.Length)
            {
                break;
            }

            if (index >= 0)
            {
                target[index] += source[i] * gain;
            }
        }
    }

    /// <summary>
    /// Echoes: each repeat <paramref name="delaySeconds"/> later and <paramref name="feedback"/> times
    /// quieter, until it is inaudible. With <paramref name="wrap"/> echoes past the end sound at the
    /// start, so a loop's last notes echo into its first bar like they would in a longer piece.
    /// </summary>
    public static void Echo(float[] buffer, float delaySeconds, float feedback, float wet, bool wrap = false) =>
        Echo(buffer, (float[])buffer.Clone(), delaySeconds, feedback, wet, wrap);

    /// <summary>Adds the echoes of <paramref name="send"/> (what is fed into the echo) to <paramref name="buffer"/>.</summary>
    public static void Echo(float[] buffer, float[] send, float delaySeconds, float feedback, float wet, bool wrap = false)
    {
        var delay = Samples(delaySeconds);
        var level = wet;
        for (var tap = 1; level > 0.004f && tap < 32; tap++)
        {
            Mix(buffer, send, delay * tap, level, wrap);
            level *= feedback;
        }
    }

    /// <summary>Gentle saturation, for weight on low thuds without hard clipping.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = Peak(buffer);
        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }
    }

    /// <summary>
    /// Makes a one-shot effect ready to play: the offset removed, the peak at <paramref name="peak"/>,
    /// and short raised-cosine fades so that it starts and ends at exactly zero (no click on start or on stop).
    /// </summary>
    public static float[] FinishEffect(float[] buffer, float peak = 0.85f, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.01f)
    {
        RemoveOffset(buffer);
        var fadeIn = Math.Min(Samples(fadeInSeconds), buffer.Length / 2);
        var fadeOut = Math.Min(Samples(fadeOutSeconds), buffer.Length / 2);
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeIn));
        }

        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeOut));
        }

        Normalize(buffer, peak);
        return buffer;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }

        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    private static void RemoveOffset(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        var sum = 0.0;
        foreach (var s in buffer)
        {
            sum += s;
        }

        var mean = (float)(sum / buffer.Length);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>A small, fast, seeded generator (xorshift32): the same seed gives the same noise everywhere.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state >> 8) / 8388607.5f) - 1f;
        }
    }
}
