namespace Beamstride.Game.Content.Audio;

/// <summary>
/// The game's two music loops, both in C major so that the menu and the level, and every pitched
/// effect, sit in one key: "MainGame", an upbeat 125 bpm groove for level runs, and "MainMenu", a
/// calm 100 bpm piece for the menu. Each is eight bars long.
/// </summary>
/// <remarks>
/// Loops are rendered around a circle: whatever rings on past the last beat (a pad's release, an
/// echo) is added at the start instead of being cut off, and filters run on across the seam. So
/// the last sample flows into the first exactly as any sample flows into the next, and the loop
/// joins without a click or a gap. The tempos were picked so that a sixteenth note is a whole
/// number of samples at 44.1 kHz, so the grid never drifts.
/// </remarks>
public static class MusicLoops
{
    public const int MainGameBpm = 125;
    public const int MainMenuBpm = 100;
    public const int Bars = 8;
    private const int StepsPerBar = 16;

    // Notes as MIDI numbers.
    private const int C2 = 36, D2 = 38, F2 = 41, G2 = 43, A2 = 45;

    /// <summary>Samples in one sixteenth note at <paramref name="bpm"/>.</summary>
    public static int StepSamples(int bpm) => Synth.SampleRate * 60 / bpm / 4;

    /// <summary>The level music: four-on-the-floor drums, a bouncing bass, offbeat chord stabs and a hooky lead.</summary>
    public static float[] MainGame()
    {
        var song = new Song(MainGameBpm);
        // I–V–vi–IV twice; the second time ends on V so that the loop leans back into its first bar.
        Chord[] chords = [Chord.C, Chord.G, Chord.Am, Chord.F, Chord.C, Chord.G, Chord.F, Chord.G];

        var drums = song.Track();
        var snares = song.Track();
        var hats = song.Track();
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var beat = 0; beat < 4; beat++)
            {
                song.Kick(drums, bar, beat * 4, 1f);
            }

            song.Noise(snares, bar, 4, 0.18f, 0.5f, seed: (uint)(200 + bar));
            song.Noise(snares, bar, 12, 0.18f, 0.5f, seed: (uint)(300 + bar));
            song.Note(snares, bar, 4, 0.1f, new Tone { Wave = Wave.Triangle, Frequency = 220f, FrequencyEnd = 170f, Envelope = Adsr.Pluck(0.001f, 0.09f), Gain = 0.25f });
            song.Note(snares, bar, 12, 0.1f, new Tone { Wave = Wave.Triangle, Frequency = 220f, FrequencyEnd = 170f, Envelope = Adsr.Pluck(0.001f, 0.09f), Gain = 0.25f });
            for (var step = 0; step < StepsPerBar; step += 2)
            {
                // Open offbeat hats drive the groove; the quieter on-beat ones join in the second half.
                var offbeat = step % 4 == 2;
                if (offbeat || bar >= 4)
                {
                    song.Noise(hats, bar, step, offbeat ? 0.07f : 0.03f, offbeat ? 0.3f : 0.14f, seed: (uint)(400 + (bar * 16) + step));
                }
            }
        }

        Synth.FilterLoop(snares, FilterMode.BandPass, 1900f, 0.8f);
        Synth.FilterLoop(hats, FilterMode.HighPass, 7000f);

        var bass = song.Track();
        var stabs = song.Track();
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar];
            for (var step = 0; step < StepsPerBar; step += 2)
            {
                var octave = step % 4 == 2 ? 12 : 0;
                song.Note(bass, bar, step, 0.2f, new Tone { Wave = Wave.Saw, Frequency = Synth.Note(chord.BassRoot + octave), Envelope = new Adsr(0.004f, 0.08f, 0.6f, 0.04f), Gain = 0.5f });
                song.Note(bass, bar, step, 0.2f, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(chord.BassRoot + octave), Envelope = new Adsr(0.004f, 0.08f, 0.6f, 0.04f), Gain = 0.4f });
            }

            foreach (var step in new[] { 2, 6, 10, 14 })
            {
                foreach (var note in chord.Triad)
                {
                    song.Note(stabs, bar, step, 0.13f, new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(note), Envelope = Adsr.Pluck(0.003f, 0.12f), Gain = 0.12f });
                }
            }
        }

        Synth.FilterLoop(bass, FilterMode.LowPass, 700f, 1.2f);
        Synth.FilterLoop(stabs, FilterMode.LowPass, 3500f);

        var lead = song.Track();
        foreach (var (bar, step, length, note) in MainGameMelody())
        {
            var tone = new Tone { Frequency = Synth.Note(note), Envelope = new Adsr(0.005f, 0.1f, 0.6f, 0.06f), VibratoDepth = 0.15f, VibratoRate = 5.5f };
            var seconds = (length * song.StepSeconds) - 0.01f;
            song.Note(lead, bar, step, seconds, tone with { Wave = Wave.Square, Duty = 0.3f, Gain = 0.16f });
            song.Note(lead, bar, step, seconds, tone with { Wave = Wave.Triangle, Gain = 0.3f });
        }

        Synth.FilterLoop(lead, FilterMode.LowPass, 4500f);
        Synth.Echo(lead, song.StepSeconds * 3, 0.3f, 0.22f, wrap: true);

        var mix = song.Track();
        Synth.Mix(mix, drums, 0, 0.85f);
        Synth.Mix(mix, snares, 0, 0.5f);
        Synth.Mix(mix, hats, 0, 0.3f);
        Synth.Mix(mix, bass, 0, 0.5f);
        Synth.Mix(mix, stabs, 0, 0.35f);
        Synth.Mix(mix, lead, 0, 0.55f);
        return FinishLoop(mix);
    }

    /// <summary>The menu music: a warm pad, a gentle echoing arpeggio, soft bass and a sparse bell tune.</summary>
    public static float[] MainMenu()
    {
        var song = new Song(MainMenuBpm);
        Chord[] chords = [Chord.C, Chord.Am, Chord.F, Chord.G, Chord.C, Chord.Am, Chord.Dm, Chord.G];

        var pad = song.Track();
        var arp = song.Track();
        var bass = song.Track();
        var beat = song.Track();
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar];
            // Each pad chord rings half a beat into the next bar, so the chords melt into each other.
            // The last one has faded by the seam, so that the loop's very first sample is close to
            // silence and its first play (which may start at full volume) does not click.
            var padLength = (StepsPerBar + (bar == Bars - 1 ? 0 : 2)) * song.StepSeconds;
            foreach (var note in chord.Pad)
            {
                foreach (var detune in new[] { 0.996f, 1.004f })
                {
                    song.Note(pad, bar, 0, padLength, new Tone { Wave = Wave.Saw, Frequency = Synth.Note(note) * detune, Envelope = new Adsr(0.35f, 0.3f, 0.8f, 0.7f), Gain = 0.1f });
                }
            }

            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            // The arpeggio rests for the last beat of the loop, a breath before the tune comes round
            // again, and its echoes then die away before the seam.
            var arpNotes = bar == Bars - 1 ? pattern.Length - 2 : pattern.Length;
            for (var i = 0; i < arpNotes; i++)
            {
                var note = chord.Arpeggio[pattern[i]];
                song.Note(arp, bar, i * 2, 0.4f, new Tone { Wave = Wave.Triangle, Frequency = Synth.Note(note), Envelope = Adsr.Pluck(0.003f, 0.38f), Gain = 0.35f });
                song.Note(arp, bar, i * 2, 0.2f, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(note + 12), Envelope = Adsr.Pluck(0.002f, 0.18f), Gain = 0.08f });
            }

            foreach (var step in new[] { 0, 8 })
            {
                song.Note(bass, bar, step, 0.55f, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(chord.BassRoot), Envelope = new Adsr(0.01f, 0.3f, 0.5f, 0.15f), Gain = 0.7f });
                song.Note(bass, bar, step, 0.55f, new Tone { Wave = Wave.Triangle, Frequency = Synth.Note(chord.BassRoot + 12), Envelope = new Adsr(0.01f, 0.3f, 0.3f, 0.15f), Gain = 0.15f });
            }

            song.Kick(beat, bar, 0, 0.5f);
            song.Kick(beat, bar, 10, 0.3f);
            for (var step = 2; step < StepsPerBar; step += 4)
            {
                song.Noise(beat, bar, step, 0.05f, 0.06f, seed: (uint)(500 + (bar * 16) + step));
            }
        }

        Synth.FilterLoop(pad, FilterMode.LowPass, 1100f);
        Synth.Echo(arp, song.StepSeconds * 3, 0.35f, 0.3f, wrap: true);
        Synth.FilterLoop(arp, FilterMode.LowPass, 3000f);

        var bells = song.Track();
        foreach (var (bar, step, length, note) in MainMenuMelody())
        {
            // Bells ring on past their notes, but not across the seam (the first sample stays near silence).
            var untilSeam = (float)(song.Length - song.Position(bar, step)) / Synth.SampleRate;
            var seconds = MathF.Min(MathF.Min((length * song.StepSeconds) + 0.6f, 2f), untilSeam);
            var f = Synth.Note(note);
            song.Note(bells, bar, step, seconds, new Tone { Wave = Wave.Sine, Frequency = f, Envelope = Adsr.Pluck(0.004f, seconds - 0.01f), Gain = 0.5f });
            song.Note(bells, bar, step, seconds * 0.5f, new Tone { Wave = Wave.Sine, Frequency = f * 2f, Envelope = Adsr.Pluck(0.002f, (seconds * 0.5f) - 0.01f), Gain = 0.15f });
            song.Note(bells, bar, step, seconds * 0.3f, new Tone { Wave = Wave.Sine, Frequency = f * 3f, Envelope = Adsr.Pluck(0.002f, (seconds * 0.3f) - 0.01f), Gain = 0.06f });
        }

        // The bells' echo is long, so whatever is fed into it in the last bar would still ring at the
        // seam. The last bar is fed in less and less, so the loop starts close to silence.
        var bellSend = (float[])bells.Clone();
        var lastBar = song.Position(Bars - 1, 0);
        for (var i = lastBar; i < bellSend.Length; i++)
        {
            bellSend[i] *= MathF.Max(0f, 1f - ((i - lastBar) / (song.StepLength * 8f)));
        }

        Synth.Echo(bells, bellSend, song.StepSeconds * 6, 0.3f, 0.2f, wrap: true);

        var mix = song.Track();
        Synth.Mix(mix, pad, 0, 0.6f);
        Synth.Mix(mix, arp, 0, 0.5f);
        Synth.Mix(mix, bass, 0, 0.45f);
        Synth.Mix(mix, beat, 0, 0.4f);
        Synth.Mix(mix, bells, 0, 0.5f);
        return FinishLoop(mix);
    }

    /// <summary>Levels a loop: no fades (it has no start or end to fade), peak at 0.85 after a soft limit.</summary>
    private static float[] FinishLoop(float[] mix)
    {
        // A gentle limit first lets the loop sit louder under the same peak without hard clipping.
        Synth.Normalize(mix, 1f);
        Synth.Saturate(mix, 1.3f);
        Synth.Normalize(mix, 0.85f);
        return mix;
    }

    /// <summary>(bar, step, length in steps, note): a two-bar hook, answered, repeated and turned back home.</summary>
    private static IEnumerable<(int Bar, int Step, int Length, int Note)> MainGameMelody()
    {
        const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, A4 = 69;
        (int Step, int Length, int Note)[] hookC = [(0, 2, E5), (2, 2, G5), (4, 4, C6), (8, 2, G5), (10, 2, E5), (12, 4, G5)];
        (int Step, int Length, int Note)[] hookG = [(0, 2, D5), (2, 2, G5), (4, 4, B5), (8, 2, A5), (10, 2, G5), (12, 4, D5)];
        (int Step, int Length, int Note)[] answerAm = [(0, 2, C5), (2, 2, E5), (4, 4, A5), (8, 2, G5), (10, 2, E5), (12, 4, C5)];
        (int Step, int Length, int Note)[] answerF = [(0, 2, A4), (2, 2, C5), (4, 4, F5), (8, 2, E5), (10, 2, D5), (12, 4, C5)];
        (int Step, int Length, int Note)[] liftG = [(0, 2, D5), (2, 2, G5), (4, 2, B5), (6, 2, D6), (8, 4, B5), (12, 4, G5)];
        (int Step, int Length, int Note)[] turnF = [(0, 2, A5), (2, 2, G5), (4, 2, F5), (6, 2, E5), (8, 4, F5), (12, 4, A5)];
        (int Step, int Length, int Note)[] homeG = [(0, 4, G5), (4, 2, F5), (6, 2, E5), (8, 6, D5)];
        var bars = new[] { hookC, hookG, answerAm, answerF, hookC, liftG, turnF, homeG };
        for (var bar = 0; bar < bars.Length; bar++)
        {
            foreach (var (step, length, note) in bars[bar])
            {
                yield return (bar, step, length, note);
            }
        }
    }

    private static IEnumerable<(int Bar, int Step, int Length, int Note)> MainMenuMelody()
    {
        const int B4 = 71, C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83, C6 = 84;
        (int Step, int Length, int Note)[][] bars =
        [
            [(0, 6, E5), (6, 2, D5), (8, 8, C5)],
            [(0, 4, C5), (4, 4, E5), (8, 8, A5)],
            [(0, 6, A5), (6, 2, G5), (8, 4, F5), (12, 4, E5)],
            [(0, 8, D5), (8, 8, G5)],
            [(0, 6, E5), (6, 2, G5), (8, 8, C6)],
            [(0, 4, B5), (4, 4, A5), (8, 8, E5)],
            [(0, 6, F5), (6, 2, E5), (8, 8, D5)],
            [(0, 4, D5), (4, 4, E5), (8, 4, D5), (12, 4, B4)],
        ];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            foreach (var (step, length, note) in bars[bar])
            {
                yield return (bar, step, length, note);
            }
        }
    }

    /// <summary>A chord of the key, voiced for each part that plays it.</summary>
    private sealed record Chord(int BassRoot, int[] Triad, int[] Pad, int[] Arpeggio)
    {
        public static readonly Chord C = new(C2, [60, 64, 67], [48, 55, 60, 64], [72, 76, 79, 84]);
        public static readonly Chord G = new(G2 - 12, [59, 62, 67], [43, 50, 55, 59], [67, 71, 74, 79]);
        public static readonly Chord Am = new(A2 - 12, [60, 64, 69], [45, 52, 57, 60], [69, 72, 76, 81]);
        public static readonly Chord F = new(F2, [60, 65, 69], [41, 48, 53, 57], [65, 69, 72, 77]);
        public static readonly Chord Dm = new(D2, [62, 65, 69], [38, 45, 50, 53], [62, 65, 69, 74]);
    }

    /// <summary>A loop being written: its grid, and tracks the length of the loop that notes wrap around.</summary>
    private sealed class Song(int bpm)
    {
        public int StepLength { get; } = StepSamples(bpm);

        public float StepSeconds => (float)StepLength / Synth.SampleRate;

        public int Length => StepLength * StepsPerBar * Bars;

        public float[] Track() => new float[Length];

        public int Position(int bar, int step) => ((bar * StepsPerBar) + step) * StepLength;

        public void Note(float[] track, int bar, int step, float seconds, Tone tone) =>
            Synth.Add(track, Position(bar, step), tone with { Duration = seconds }, wrap: true);

        public void Noise(float[] track, int bar, int step, float seconds, float gain, uint seed) =>
            Synth.AddNoise(track, Position(bar, step), seconds, Adsr.Pluck(0.0005f, seconds - 0.006f), gain, seed, wrap: true);

        /// <summary>A round kick: a fast falling sine that starts at zero phase, with a small click for definition.</summary>
        public void Kick(float[] track, int bar, int step, float gain)
        {
            Note(track, bar, step, 0.3f, new Tone { Wave = Wave.Sine, Frequency = 160f, FrequencyEnd = 48f, SweepTime = 0.09f, Sweep = Sweep.Exponential, Envelope = new Adsr(0.001f, 0.28f, 0f, 0.01f), Gain = gain });
            Note(track, bar, step, 0.006f, new Tone { Wave = Wave.Triangle, Frequency = 1000f, Envelope = Adsr.Pluck(0.0005f, 0.005f), Gain = 0.3f * gain });
        }
    }
}
