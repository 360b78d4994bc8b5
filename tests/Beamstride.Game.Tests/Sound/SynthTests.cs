/*
 * Checks the synthesiser by rendering short buffers and measuring them: frequency from zero
 * crossings, level from peak and RMS, and single samples where an exact value is known. Most tones
 * use the envelope Adsr(0, 0, 1, 0), which holds full level throughout, so that what is measured
 * comes from the oscillator, sweep or filter alone. Measurements are often taken from a slice, to
 * leave out a sweep or a filter's start-up.
 */
using Beamstride.Game.Content.Audio;

namespace Beamstride.Game.Tests.Sound;

/// <summary>The synthesiser's building blocks, checked against what they must sound like.</summary>
public sealed class SynthTests
{
    /// <summary>Frequency estimated from upward zero crossings, which is exact enough for a steady tone.</summary>
    private static float MeasuredFrequency(ReadOnlySpan<float> s)
    {
        var crossings = 0;
        var first = -1;
        var last = -1;
        for (var i = 1; i < s.Length; i++)
        {
            // Strictly below and then at or above zero, so a sample lying exactly on zero is
            // counted once.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
                last = i;
                if (first < 0)
                {
                    first = i;
                }
            }
        }

        // The crossings bound one period fewer than their number: five of them over 400 samples
        // are four periods of 100 samples. With fewer than two there is no period to measure, and
        // the early 0 avoids dividing by zero.
        return crossings < 2 ? 0f : (crossings - 1) * (float)Synth.SampleRate / (last - first);
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Triangle, 261.63f)]
    [InlineData(Wave.Square, 1000f)]
    [InlineData(Wave.Saw, 110f)]
    [InlineData(Wave.Sine, 3520f)]
    public void Oscillators_play_the_asked_frequency(Wave wave, float frequency)
    {
        var s = Synth.Render(new Tone { Wave = wave, Frequency = frequency, Duration = 0.5f, Envelope = new Adsr(0f, 0f, 1f, 0f) });

        Assert.Equal(Synth.Samples(0.5f), s.Length);
        // Half a percent either way, so 437.8 to 442.2 Hz for 440.
        Assert.InRange(MeasuredFrequency(s), frequency * 0.995f, frequency * 1.005f);
        Assert.InRange(Synth.Peak(s), 0.7f, 1.3f);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from note 69: 81 is twelve up and doubles to 880, 57
    /// halves to 220, and 60 is nine down at about 261.626.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(60, 261.626f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    public void Notes_are_equal_tempered_from_a_440(int midi, float hertz) =>
        Assert.Equal(hertz, Synth.Note(midi), 0.01f);

    [Theory]
    [InlineData(Sweep.Exponential)]
    [InlineData(Sweep.Linear)]
    public void A_sweep_ends_at_its_end_frequency_and_goes_there_smoothly(Sweep sweep)
    {
        var s = Synth.Render(new Tone { Frequency = 200f, FrequencyEnd = 800f, SweepTime = 0.5f, Sweep = sweep, Duration = 1f, Envelope = new Adsr(0f, 0f, 1f, 0f) });

        // Starts at 0.6 s, after the 0.5 s sweep, where the tone must hold 800 Hz within 1%.
        Assert.InRange(MeasuredFrequency(s.AsSpan(Synth.Samples(0.6f))), 792f, 808f);
        Assert.InRange(MeasuredFrequency(s.AsSpan(0, Synth.Samples(0.02f))), 190f, 260f);
        // Phase runs on through the sweep: no sample-to-sample jump beyond what 800 Hz allows.
        for (var i = 1; i < s.Length; i++)
        {
            // A full-level 800 Hz sine moves at most 2π × 800 / rate per sample, about 0.114 at
            // 44100 samples a second, so 0.12 leaves little room for a phase jump.
            Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.12f, $"jump at {i}");
        }
    }

    [Fact]
    public void An_exponential_sweep_is_at_the_geometric_middle_halfway()
    {
        var s = Synth.Render(new Tone { Frequency = 200f, FrequencyEnd = 800f, Sweep = Sweep.Exponential, Duration = 2f, Envelope = new Adsr(0f, 0f, 1f, 0f) });

        // The slice is 40 ms centred on 1 s. The geometric middle is √(200 × 800) = 400 Hz, while
        // a linear sweep would be at 500 and fail.
        Assert.InRange(MeasuredFrequency(s.AsSpan(Synth.Samples(0.98f), Synth.Samples(0.04f))), 380f, 420f);
    }

    [Fact]
    public void The_envelope_starts_and_ends_at_zero_and_holds_its_sustain()
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);

        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.1f, 1f), 0.01f);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 0.001f);
        // The 0.3 s release of a 1 s note begins at 0.7 s, so 0.85 s is halfway down from the
        // sustain of 0.5.
        Assert.Equal(0.25f, env.At(0.85f, 1f), 0.001f);
        Assert.Equal(0f, env.At(1f, 1f));
        // Past the end the level stays at zero instead of running on below it.
        Assert.Equal(0f, env.At(1.5f, 1f));

        var previous = 0f;
        for (var t = 0f; t < 0.1f; t += 0.001f)
        {
            var v = env.At(t, 1f);
            Assert.True(v >= previous, "the attack only rises");
            previous = v;
        }
    }

    [Fact]
    public void A_note_shorter_than_its_release_still_fades_to_zero()
    {
        var env = new Adsr(0.01f, 0f, 1f, 0.5f);

        Assert.Equal(0f, env.At(0.2f, 0.2f));
        // The release is longer than the whole note, so the level must already be falling this
        // early to reach zero by 0.2 s.
        Assert.True(env.At(0.1f, 0.2f) < env.At(0.05f, 0.2f));
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 200f, 1000f, 0.707f, true)]
    [InlineData(FilterMode.LowPass, 8000f, 1000f, 0.707f, false)]
    [InlineData(FilterMode.HighPass, 8000f, 1000f, 0.707f, true)]
    [InlineData(FilterMode.HighPass, 100f, 1000f, 0.707f, false)]
    [InlineData(FilterMode.BandPass, 1000f, 1000f, 0.707f, true)]
    [InlineData(FilterMode.BandPass, 1000f, 1000f, 3f, true)]
    [InlineData(FilterMode.BandPass, 8000f, 1000f, 2f, false)]
    [InlineData(FilterMode.BandPass, 120f, 1000f, 2f, false)]
    public void Filters_pass_or_block_by_frequency(FilterMode mode, float toneHz, float cutoff, float resonance, bool passes)
    {
        var s = Synth.Render(new Tone { Frequency = toneHz, Duration = 0.5f, Envelope = new Adsr(0f, 0f, 1f, 0f) });
        // Measured before filtering because Filter overwrites the buffer. Both readings skip the
        // first 0.1 s, where the filter is still settling.
        var before = Synth.Rms(s.AsSpan(Synth.Samples(0.1f)));

        Synth.Filter(s, mode, cutoff, resonance: resonance);
        var ratio = Synth.Rms(s.AsSpan(Synth.Samples(0.1f))) / before;

        if (passes)
        {
            Assert.InRange(ratio, 0.8f, 1.1f);
        }
        else
        {
            // Below a tenth of the level is more than 20 dB down.
            Assert.True(ratio < 0.1f, $"only down to {ratio}");
        }
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_across_seeds()
    {
        float[] Noise(uint seed)
        {
            var b = new float[4410];
            // AddNoise writes into a buffer it is given, so each call starts from a fresh one to
            // keep the runs comparable.
            Synth.AddNoise(b, 0, 0.1f, new Adsr(0f, 0f, 1f, 0f), 1f, seed);
            return b;
        }

        Assert.Equal(Noise(7), Noise(7));
        Assert.NotEqual(Noise(7), Noise(8));
        var white = Noise(7);
        Assert.InRange(white.Average(), -0.05f, 0.05f);
        // Even noise between -1 and 1 has an RMS of 1/√3, about 0.577.
        Assert.InRange(Synth.Rms(white), 0.5f, 0.65f);
    }

    [Fact]
    public void A_wrapped_note_continues_at_the_start_of_the_buffer()
    {
        var loop = new float[1000];
        var tone = new Tone { Frequency = 441f, Duration = 600f / Synth.SampleRate, Envelope = new Adsr(0f, 0f, 1f, 0f) };

        // The note is 600 samples long and starts at 700 of 1000: 300 fit before the end, 300
        // continue from index 0, and the 400 between stay untouched.
        Synth.Add(loop, 700, tone, wrap: true);
        var straight = Synth.Render(tone);

        Assert.Equal(straight.AsSpan(0, 300).ToArray(), loop.AsSpan(700, 300).ToArray());
        Assert.Equal(straight.AsSpan(300, 300).ToArray(), loop.AsSpan(0, 300).ToArray());
        Assert.All(loop.AsSpan(300, 400).ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Echoes_repeat_quieter_each_time_and_wrap_round_a_loop()
    {
        var b = new float[Synth.Samples(1f)];
        b[Synth.Samples(0.1f)] = 1f;

        Synth.Echo(b, 0.3f, 0.5f, 0.5f, wrap: true);

        Assert.Equal(1f, b[Synth.Samples(0.1f)]);
        Assert.Equal(0.5f, b[Synth.Samples(0.4f)], 1e-6f);
        Assert.Equal(0.25f, b[Synth.Samples(0.7f)], 1e-6f);
        // The third repeat falls 0.9 s after the impulse at 0.1 s, at the end of the 1 s buffer,
        // so subtracting the length brings it round to the start.
        Assert.Equal(0.125f, b[Synth.Samples(0.1f) + Synth.Samples(0.9f) - b.Length], 1e-6f);
    }

    [Fact]
    public void A_filtered_loop_has_no_seam_where_the_filter_started()
    {
        // A low-passed square with a cutoff far below its jumps: if the filter restarted at the
        // seam, the first samples would jump from the loop's end value to near zero.
        var loop = new float[Synth.Samples(0.5f)];
        // 100 Hz for 0.5 s is fifty whole cycles, so the loop closes on itself and a mismatch at
        // the seam would come from the filter.
        Synth.Add(loop, 0, new Tone { Wave = Wave.Square, Frequency = 100f, Duration = 0.5f, Envelope = new Adsr(0f, 0f, 1f, 0f) }, wrap: true);

        Synth.FilterLoop(loop, FilterMode.LowPass, 300f);

        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 0.02f, $"{loop[^1]} -> {loop[0]}");
    }

    [Fact]
    public void Finishing_an_effect_removes_its_offset_sets_its_peak_and_fades_both_ends()
    {
        var b = new float[1000];
        Array.Fill(b, 0.3f);
        for (var i = 0; i < b.Length; i += 2)
        {
            // The buffer alternates between 1.5 and 0.3, an offset of 0.9 with a swing of 0.6
            // either side. Reaching a peak of 0.8 therefore takes both removing the offset and
            // scaling up.
            b[i] = 1.5f;
        }

        Synth.FinishEffect(b, peak: 0.8f);

        Assert.Equal(0.8f, Synth.Peak(b), 1e-5f);
        Assert.Equal(0f, b[0]);
        Assert.Equal(0f, b[^1], 1e-6f);
        Assert.InRange(b.Average(), -0.05f, 0.05f);
    }
}
