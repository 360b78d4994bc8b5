using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Audio;

/// <summary>
/// The recipes of the game's sound effects. Each one is short and bright, in C major where it
/// has a pitch (so that effects played over the music do not clash with it), and goes through
/// <see cref="Synth.FinishEffect"/>: it starts and ends at exactly zero and peaks at 0.85.
/// </summary>
/// <remarks>
/// Effects that callers play at another pitch are voiced with that in mind: "GiantStep" is played
/// at about 0.55, so it is built an octave higher than it is heard; "Hit" at 0.75; "TransferMoney"
/// at 1.1; "Button" between 0.5 and 1.35.
/// </remarks>
public static class SoundEffects
{
    // A few notes of the key, as MIDI numbers.
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    private const int C6 = 84, E6 = 88, G6 = 91, A6 = 93, B6 = 95, C7 = 96, E7 = 100, G7 = 103;

    /// <summary>Every effect by name, with its recipe.</summary>
    public static IReadOnlyDictionary<string, Func<float[]>> Recipes { get; } = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        [SoundNames.GiantStep] = GiantStep,
        [SoundNames.Hit] = Hit,
        [SoundNames.Ouch] = Ouch,
        [SoundNames.PowerUp] = PowerUp,
        [SoundNames.UpgradeUp] = UpgradeUp,
        [SoundNames.Clicked] = Clicked,
        [SoundNames.Construct] = Construct,
        [SoundNames.TurretFire] = TurretFire,
        [SoundNames.MissileFire] = MissileFire,
        [SoundNames.TransferMoney] = TransferMoney,
        [SoundNames.BossSpawned] = BossSpawned,
        [SoundNames.BossSpawned2] = BossSpawned2,
        [SoundNames.Death] = Death,
        [SoundNames.LevelFail] = LevelFail,
        [SoundNames.LevelSuccess] = LevelSuccess,
        [SoundNames.CoinCollect] = CoinCollect,
        [SoundNames.GoingUp] = GoingUp,
        [SoundNames.DrumRoll] = DrumRoll,
        [SoundNames.FillComplete] = FillComplete,
        [SoundNames.Bip] = Bip,
        [SoundNames.GreenWin] = GreenWin,
        [SoundNames.Button] = Button,
        [SoundNames.ShopBought] = ShopBought,
        [SoundNames.Error] = Error,
        [SoundNames.PopUpPositive] = PopUpPositive,
    };

    /// <summary>A boss's foot coming down: a falling low thump with a gravelly crunch.</summary>
    public static float[] GiantStep()
    {
        var b = Buffer(0.5f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 160f, FrequencyEnd = 45f, SweepTime = 0.22f, Sweep = Sweep.Exponential, Duration = 0.5f, Envelope = new Adsr(0.002f, 0.42f, 0f, 0.05f) });
        // An octave above the thump, so that small speakers, which have no bass, still feel it.
        Synth.Add(b, 0, new Tone { Wave = Wave.Triangle, Frequency = 320f, FrequencyEnd = 90f, SweepTime = 0.15f, Sweep = Sweep.Exponential, Duration = 0.25f, Envelope = Adsr.Pluck(0.002f, 0.22f), Gain = 0.35f });
        var crunch = Buffer(0.22f);
        Synth.AddNoise(crunch, 0, 0.22f, Adsr.Pluck(0.001f, 0.2f), 0.7f, seed: 11);
        Synth.Filter(crunch, FilterMode.LowPass, 2000f, 300f);
        Synth.Mix(b, crunch);
        Synth.Saturate(b, 1.8f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A laser striking an enemy: a short bright zap with a tick on top.</summary>
    public static float[] Hit()
    {
        var b = Buffer(0.09f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Duty = 0.35f, Frequency = 1400f, FrequencyEnd = 500f, SweepTime = 0.05f, Sweep = Sweep.Exponential, Duration = 0.09f, Envelope = Adsr.Pluck(0.001f, 0.075f), Gain = 0.5f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 2200f, FrequencyEnd = 1200f, Sweep = Sweep.Exponential, Duration = 0.04f, Envelope = Adsr.Pluck(0.0005f, 0.035f), Gain = 0.4f });
        var tick = Buffer(0.03f);
        Synth.AddNoise(tick, 0, 0.03f, Adsr.Pluck(0.0005f, 0.025f), 0.6f, seed: 21);
        Synth.Filter(tick, FilterMode.HighPass, 3000f);
        Synth.Mix(b, tick);
        Synth.Filter(b, FilterMode.LowPass, 7000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The player taking a hit: a cartoon "oof" that wobbles down.</summary>
    public static float[] Ouch()
    {
        var b = Buffer(0.32f);
        var env = new Adsr(0.006f, 0.12f, 0.5f, 0.12f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Saw, Frequency = 520f, FrequencyEnd = 240f, Sweep = Sweep.Exponential, Duration = 0.32f, Envelope = env, Gain = 0.6f, VibratoDepth = 0.6f, VibratoRate = 18f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Frequency = 260f, FrequencyEnd = 120f, Sweep = Sweep.Exponential, Duration = 0.32f, Envelope = env, Gain = 0.3f });
        Synth.Filter(b, FilterMode.LowPass, 2400f, 900f);
        var thump = Buffer(0.06f);
        Synth.AddNoise(thump, 0, 0.06f, Adsr.Pluck(0.001f, 0.05f), 0.5f, seed: 31);
        Synth.Filter(thump, FilterMode.LowPass, 800f);
        Synth.Mix(b, thump);
        return Synth.FinishEffect(b);
    }

    /// <summary>The player's level-up animation: a quick rising arpeggio over a sweep.</summary>
    public static float[] PowerUp()
    {
        var b = Buffer(0.8f);
        int[] notes = [C5, E5, G5, C6, E6, G6];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.Add(b, At(0.06f * i), new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(notes[i]), Duration = 0.13f, Envelope = Adsr.Pluck(0.002f, 0.12f), Gain = 0.45f });
        }

        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 300f, FrequencyEnd = 1500f, Sweep = Sweep.Exponential, Duration = 0.45f, Envelope = new Adsr(0.02f, 0f, 1f, 0.12f), Gain = 0.25f });
        Synth.Echo(b, 0.09f, 0.35f, 0.35f);
        Synth.Filter(b, FilterMode.LowPass, 8000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A level-up: four glockenspiel notes climbing to a ringing top note.</summary>
    public static float[] UpgradeUp()
    {
        var b = Buffer(0.75f);
        AddBell(b, 0f, Synth.Note(G5), 0.3f, 0.55f);
        AddBell(b, 0.07f, Synth.Note(C6), 0.3f, 0.6f);
        AddBell(b, 0.14f, Synth.Note(E6), 0.35f, 0.65f);
        AddBell(b, 0.21f, Synth.Note(G6), 0.54f, 0.8f);
        AddShimmer(b, 0.2f, 0.5f, 0.08f, seed: 41);
        Synth.Echo(b, 0.1f, 0.3f, 0.25f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A power chosen: a crisp two-step "blip-blip" up a fourth.</summary>
    public static float[] Clicked()
    {
        var b = Buffer(0.15f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(E6), Duration = 0.06f, Envelope = Adsr.Pluck(0.001f, 0.055f), Gain = 0.7f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Frequency = Synth.Note(E6), Duration = 0.05f, Envelope = Adsr.Pluck(0.001f, 0.045f), Gain = 0.12f });
        Synth.Add(b, At(0.05f), new Tone { Wave = Wave.Sine, Frequency = Synth.Note(A6), Duration = 0.09f, Envelope = Adsr.Pluck(0.001f, 0.085f), Gain = 0.7f });
        Synth.Add(b, At(0.05f), new Tone { Wave = Wave.Square, Frequency = Synth.Note(A6), Duration = 0.07f, Envelope = Adsr.Pluck(0.001f, 0.065f), Gain = 0.12f });
        Synth.Filter(b, FilterMode.LowPass, 9000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A turret, spikes or fence being built: "clank, clank, ka-chunk".</summary>
    public static float[] Construct()
    {
        var b = Buffer(0.5f);
        AddClank(b, 0f, 520f, 0.7f, seed: 51);
        AddClank(b, 0.13f, 560f, 0.7f, seed: 52);
        AddClank(b, 0.27f, 380f, 1f, seed: 53);
        Synth.Add(b, At(0.27f), new Tone { Wave = Wave.Sine, Frequency = 150f, FrequencyEnd = 70f, Sweep = Sweep.Exponential, Duration = 0.2f, Envelope = Adsr.Pluck(0.001f, 0.19f), Gain = 0.7f });
        return Synth.FinishEffect(b);
    }

    /// <summary>A turret shot: a short falling "pew".</summary>
    public static float[] TurretFire()
    {
        var b = Buffer(0.16f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Frequency = 1800f, FrequencyEnd = 260f, SweepTime = 0.12f, Sweep = Sweep.Exponential, Duration = 0.16f, Envelope = Adsr.Pluck(0.001f, 0.15f), Gain = 0.55f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 200f, FrequencyEnd = 80f, Sweep = Sweep.Exponential, Duration = 0.07f, Envelope = Adsr.Pluck(0.001f, 0.065f), Gain = 0.5f });
        var puff = Buffer(0.04f);
        Synth.AddNoise(puff, 0, 0.04f, Adsr.Pluck(0.0005f, 0.035f), 0.45f, seed: 61);
        Synth.Filter(puff, FilterMode.HighPass, 2000f);
        Synth.Mix(b, puff);
        Synth.Filter(b, FilterMode.LowPass, 6000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A rocket leaving: a thump and a whoosh that opens up.</summary>
    public static float[] MissileFire()
    {
        var b = Buffer(0.6f);
        var whoosh = Buffer(0.6f);
        Synth.AddNoise(whoosh, 0, 0.6f, new Adsr(0.03f, 0.15f, 0.5f, 0.35f), 1f, seed: 71);
        Synth.Filter(whoosh, FilterMode.BandPass, 500f, 3500f, 1.5f);
        Synth.Mix(b, whoosh, 0, 2f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 120f, FrequencyEnd = 55f, Sweep = Sweep.Exponential, Duration = 0.2f, Envelope = Adsr.Pluck(0.001f, 0.19f), Gain = 0.6f });
        var rumble = Buffer(0.3f);
        Synth.Add(rumble, 0, new Tone { Wave = Wave.Saw, Frequency = 90f, FrequencyEnd = 70f, Duration = 0.3f, Envelope = Adsr.Pluck(0.005f, 0.28f), Gain = 0.4f });
        Synth.Filter(rumble, FilterMode.LowPass, 400f);
        Synth.Mix(b, rumble);
        return Synth.FinishEffect(b);
    }

    /// <summary>One coin paid into an upgrade zone: a tiny bright tick, short enough to repeat quickly.</summary>
    public static float[] TransferMoney()
    {
        var b = Buffer(0.09f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(A6), Duration = 0.09f, Envelope = Adsr.Pluck(0.001f, 0.085f), Gain = 0.7f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(A6) * 1.5f, Duration = 0.06f, Envelope = Adsr.Pluck(0.001f, 0.055f), Gain = 0.35f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(A6), Duration = 0.04f, Envelope = Adsr.Pluck(0.001f, 0.035f), Gain = 0.12f });
        return Synth.FinishEffect(b);
    }

    /// <summary>A boss appearing: a low detuned growl whose brightness closes down.</summary>
    public static float[] BossSpawned()
    {
        var b = Buffer(1.3f);
        var env = new Adsr(0.08f, 0.3f, 0.7f, 0.6f);
        foreach (var (frequency, gain) in new[] { (55f, 0.5f), (55.4f, 0.5f), (82.6f, 0.4f), (110.3f, 0.25f) })
        {
            Synth.Add(b, 0, new Tone { Wave = Wave.Saw, Frequency = frequency, FrequencyEnd = frequency * 0.94f, Duration = 1.3f, Envelope = env, Gain = gain, VibratoDepth = 0.2f, VibratoRate = 5f });
        }

        Synth.AddNoise(b, 0, 1.3f, new Adsr(0.05f, 0.4f, 0.4f, 0.6f), 0.35f, seed: 81);
        Synth.Filter(b, FilterMode.LowPass, 1600f, 250f, 1.4f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 41.2f, Duration = 1.3f, Envelope = env, Gain = 0.4f });
        Synth.Saturate(b, 2f);
        return Synth.FinishEffect(b);
    }

    /// <summary>Right after the growl: the boss lands with a boom and a low metallic ring.</summary>
    public static float[] BossSpawned2()
    {
        var b = Buffer(1f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 90f, FrequencyEnd = 35f, SweepTime = 0.4f, Sweep = Sweep.Exponential, Duration = 0.7f, Envelope = Adsr.Pluck(0.002f, 0.68f), Gain = 1f });
        var crash = Buffer(0.95f);
        Synth.AddNoise(crash, 0, 0.95f, Adsr.Pluck(0.002f, 0.9f), 0.35f, seed: 91);
        Synth.Filter(crash, FilterMode.HighPass, 1500f);
        Synth.Filter(crash, FilterMode.LowPass, 9000f, 4000f);
        Synth.Mix(b, crash);
        AddBell(b, 0f, 220f, 0.95f, 0.35f, inharmonic: true);
        Synth.Saturate(b, 1.5f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The player dying: a long wobbling fall of two octaves.</summary>
    public static float[] Death()
    {
        var b = Buffer(1.1f);
        var env = new Adsr(0.01f, 0.2f, 0.8f, 0.3f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Frequency = Synth.Note(C5), FrequencyEnd = Synth.Note(C5 - 24), SweepTime = 1f, Sweep = Sweep.Exponential, Duration = 1.1f, Envelope = env, Gain = 0.45f, VibratoDepth = 0.8f, VibratoRate = 7f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Triangle, Frequency = Synth.Note(C5 - 12), FrequencyEnd = Synth.Note(C5 - 36), SweepTime = 1f, Sweep = Sweep.Exponential, Duration = 1.1f, Envelope = env, Gain = 0.45f, VibratoDepth = 0.8f, VibratoRate = 7f });
        Synth.Filter(b, FilterMode.LowPass, 2500f, 600f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The fail screen: a "wah, wah, wah, waaah" that sags a semitone at a time.</summary>
    public static float[] LevelFail()
    {
        var b = Buffer(1.7f);
        int[] notes = [G5 - 12, G5 - 13, G5 - 14, G5 - 15];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var tone = new Tone
            {
                Frequency = Synth.Note(notes[i]),
                FrequencyEnd = Synth.Note(notes[i]) * (last ? 0.97f : 0.99f),
                Duration = last ? 0.8f : 0.28f,
                Envelope = new Adsr(0.03f, 0.1f, 0.8f, last ? 0.3f : 0.08f),
                VibratoDepth = last ? 0.5f : 0f,
                VibratoRate = 6f,
            };
            Synth.Add(b, At(0.3f * i), tone with { Wave = Wave.Saw, Gain = 0.4f });
            Synth.Add(b, At(0.3f * i), tone with { Wave = Wave.Square, Gain = 0.25f });
        }

        Synth.Filter(b, FilterMode.LowPass, 1500f, 900f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The win stage: a short fanfare up to a held major chord, with sparkles.</summary>
    public static float[] LevelSuccess()
    {
        var b = Buffer(1.6f);
        int[] run = [G5 - 12, C5, E5, G5];
        for (var i = 0; i < run.Length; i++)
        {
            AddBrass(b, 0.12f * i, Synth.Note(run[i]), 0.14f, new Adsr(0.005f, 0.05f, 0.7f, 0.04f), 1f);
        }

        foreach (var note in new[] { C5, E5, G5, C6 })
        {
            AddBrass(b, 0.5f, Synth.Note(note), 1.05f, new Adsr(0.01f, 0.3f, 0.6f, 0.4f), 0.8f);
        }

        float[] sparkleTimes = [0.55f, 0.68f, 0.8f, 0.95f, 1.1f];
        int[] sparkleNotes = [C7, G7, E7, G7, C7 + 12];
        for (var i = 0; i < sparkleTimes.Length; i++)
        {
            AddBell(b, sparkleTimes[i], Synth.Note(sparkleNotes[i]), 0.3f, 0.12f);
        }

        Synth.Echo(b, 0.12f, 0.3f, 0.25f);
        Synth.Filter(b, FilterMode.LowPass, 9000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>Coins arriving at the counter: the classic two-note "bling".</summary>
    public static float[] CoinCollect()
    {
        var b = Buffer(0.4f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(B5), Duration = 0.08f, Envelope = Adsr.Pluck(0.001f, 0.075f), Gain = 0.3f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(B5), Duration = 0.08f, Envelope = Adsr.Pluck(0.001f, 0.075f), Gain = 0.5f });
        Synth.Add(b, At(0.07f), new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(E6), Duration = 0.33f, Envelope = Adsr.Pluck(0.001f, 0.32f), Gain = 0.3f });
        Synth.Add(b, At(0.07f), new Tone { Wave = Wave.Sine, Frequency = Synth.Note(E6), Duration = 0.33f, Envelope = Adsr.Pluck(0.001f, 0.32f), Gain = 0.5f });
        Synth.Filter(b, FilterMode.LowPass, 8000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The unlock bar filling part of the way: a climbing run of bubbly blips.</summary>
    public static float[] GoingUp()
    {
        var b = Buffer(0.75f);
        int[] scale = [C5, D5, E5, F5, G5, A5, B5, C6];
        for (var i = 0; i < scale.Length; i++)
        {
            var f = Synth.Note(scale[i]);
            Synth.Add(b, At(0.08f * i), new Tone { Wave = Wave.Sine, Frequency = f, FrequencyEnd = f * 1.12f, Sweep = Sweep.Exponential, Duration = 0.075f, Envelope = Adsr.Pluck(0.002f, 0.07f), Gain = 0.55f });
            Synth.Add(b, At(0.08f * i), new Tone { Wave = Wave.Triangle, Frequency = f * 2f, Duration = 0.05f, Envelope = Adsr.Pluck(0.001f, 0.045f), Gain = 0.15f });
        }

        Synth.Echo(b, 0.06f, 0.3f, 0.25f);
        return Synth.FinishEffect(b);
    }

    /// <summary>The unlock bar filling to the top: a snare roll that swells.</summary>
    public static float[] DrumRoll()
    {
        const float Length = 1.6f;
        const float Spacing = 0.04f;
        var b = Buffer(Length);
        var hits = (int)((Length - 0.08f) / Spacing);
        for (var i = 0; i < hits; i++)
        {
            var t = Spacing * i;
            // Swells from soft to full; the two hands of a real roll are never quite even.
            var gain = (0.25f + (0.75f * (t / Length))) * (i % 2 == 0 ? 1f : 0.85f);
            var hit = Buffer(0.07f);
            Synth.AddNoise(hit, 0, 0.07f, Adsr.Pluck(0.001f, 0.06f), gain, seed: (uint)(1000 + i));
            Synth.Filter(hit, FilterMode.BandPass, 1800f, 1800f, 0.9f);
            Synth.Add(hit, 0, new Tone { Wave = Wave.Triangle, Frequency = 190f, Duration = 0.04f, Envelope = Adsr.Pluck(0.001f, 0.035f), Gain = gain * 0.3f });
            Synth.Mix(b, hit, At(t));
        }

        return Synth.FinishEffect(b, fadeOutSeconds: 0.03f);
    }

    /// <summary>The unlock item shown: a crash and a bright strummed major chord.</summary>
    public static float[] FillComplete()
    {
        var b = Buffer(1f);
        int[] chord = [C6, E6, G6, C7];
        for (var i = 0; i < chord.Length; i++)
        {
            AddBell(b, 0.02f * i, Synth.Note(chord[i]), 0.95f - (0.02f * i), 0.5f);
        }

        var crash = Buffer(0.7f);
        Synth.AddNoise(crash, 0, 0.7f, Adsr.Pluck(0.002f, 0.65f), 0.3f, seed: 101);
        Synth.Filter(crash, FilterMode.HighPass, 5000f);
        Synth.Mix(b, crash);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 800f, FrequencyEnd = 2400f, Sweep = Sweep.Exponential, Duration = 0.12f, Envelope = Adsr.Pluck(0.005f, 0.11f), Gain = 0.2f });
        return Synth.FinishEffect(b);
    }

    /// <summary>The reward slider's arrow entering another zone: a short clean beep.</summary>
    public static float[] Bip()
    {
        var b = Buffer(0.07f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(G6), Duration = 0.07f, Envelope = Adsr.Pluck(0.002f, 0.06f), Gain = 0.8f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = Synth.Note(G6) * 2f, Duration = 0.05f, Envelope = Adsr.Pluck(0.002f, 0.04f), Gain = 0.2f });
        return Synth.FinishEffect(b);
    }

    /// <summary>The coins being multiplied: a cash-register "ka-ching" with a spill of coins.</summary>
    public static float[] GreenWin()
    {
        var b = Buffer(0.9f);
        var click = Buffer(0.03f);
        Synth.AddNoise(click, 0, 0.03f, Adsr.Pluck(0.0005f, 0.025f), 0.6f, seed: 111);
        Synth.Filter(click, FilterMode.BandPass, 3000f, 3000f, 2f);
        Synth.Mix(b, click);
        AddBell(b, 0.05f, Synth.Note(E7), 0.8f, 0.45f, inharmonic: true);
        AddBell(b, 0.05f, Synth.Note(B6), 0.8f, 0.4f, inharmonic: true);
        for (var i = 0; i < 8; i++)
        {
            var f = 3000f + (150f * ((i * 5) % 8));
            Synth.Add(b, At(0.1f + (0.045f * i)), new Tone { Wave = Wave.Sine, Frequency = f, Duration = 0.05f, Envelope = Adsr.Pluck(0.001f, 0.045f), Gain = 0.2f * (1f - (i / 10f)) });
        }

        return Synth.FinishEffect(b);
    }

    /// <summary>An interface button: a soft, round pop that still reads at low and high pitches.</summary>
    public static float[] Button()
    {
        var b = Buffer(0.09f);
        Synth.Add(b, 0, new Tone { Wave = Wave.Sine, Frequency = 700f, FrequencyEnd = 480f, SweepTime = 0.05f, Sweep = Sweep.Exponential, Duration = 0.09f, Envelope = Adsr.Pluck(0.001f, 0.08f), Gain = 0.8f });
        Synth.Add(b, 0, new Tone { Wave = Wave.Triangle, Frequency = 1400f, Duration = 0.03f, Envelope = Adsr.Pluck(0.001f, 0.025f), Gain = 0.15f });
        var click = Buffer(0.006f);
        Synth.AddNoise(click, 0, 0.006f, Adsr.Pluck(0.0005f, 0.005f), 0.2f, seed: 121);
        Synth.Filter(click, FilterMode.HighPass, 4000f);
        Synth.Mix(b, click);
        return Synth.FinishEffect(b, fadeInSeconds: 0.001f);
    }

    /// <summary>An item bought: a quick glittering arpeggio over a short chord stab.</summary>
    public static float[] ShopBought()
    {
        var b = Buffer(0.75f);
        int[] notes = [G5, C6, E6, G6];
        for (var i = 0; i < notes.Length; i++)
        {
            AddBell(b, 0.05f * i, Synth.Note(notes[i]), i == notes.Length - 1 ? 0.55f : 0.3f, 0.5f);
        }

        foreach (var note in new[] { C5, E5, G5 })
        {
            Synth.Add(b, 0, new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = Synth.Note(note), Duration = 0.16f, Envelope = Adsr.Pluck(0.002f, 0.15f), Gain = 0.12f });
        }

        AddShimmer(b, 0.15f, 0.45f, 0.07f, seed: 131);
        Synth.Filter(b, FilterMode.LowPass, 10000f);
        return Synth.FinishEffect(b);
    }

    /// <summary>Not enough coins: a low, short double buzz.</summary>
    public static float[] Error()
    {
        var b = Buffer(0.32f);
        foreach (var (start, frequency) in new[] { (0f, 196f), (0.16f, 185f) })
        {
            var env = new Adsr(0.003f, 0f, 1f, 0.025f);
            Synth.Add(b, At(start), new Tone { Wave = Wave.Square, Frequency = frequency, Duration = 0.12f, Envelope = env, Gain = 0.4f });
            Synth.Add(b, At(start), new Tone { Wave = Wave.Saw, Frequency = frequency * 1.01f, Duration = 0.12f, Envelope = env, Gain = 0.3f });
        }

        Synth.Filter(b, FilterMode.LowPass, 1800f);
        return Synth.FinishEffect(b);
    }

    /// <summary>A pop-up's positive button: a friendly "ding-dong" up a fifth.</summary>
    public static float[] PopUpPositive()
    {
        var b = Buffer(0.4f);
        AddBell(b, 0f, Synth.Note(C6), 0.3f, 0.6f);
        AddBell(b, 0.09f, Synth.Note(G6), 0.31f, 0.6f);
        return Synth.FinishEffect(b);
    }

    // ---- voices shared by several effects ---------------------------------------------------

    private static float[] Buffer(float seconds) => new float[Synth.Samples(seconds)];

    private static int At(float seconds) => Synth.Samples(seconds);

    /// <summary>
    /// A struck bell from sine partials, higher ones dying sooner. Harmonic partials give a
    /// glockenspiel; <paramref name="inharmonic"/> ones a metallic ring (cymbal bells, anvils).
    /// </summary>
    private static void AddBell(float[] b, float start, float frequency, float length, float gain, bool inharmonic = false)
    {
        ReadOnlySpan<float> ratios = inharmonic ? [1f, 2.76f, 5.4f, 8.93f] : [1f, 2f, 3f, 5.2f];
        ReadOnlySpan<float> levels = [1f, 0.45f, 0.22f, 0.1f];
        ReadOnlySpan<float> decays = [1f, 0.6f, 0.4f, 0.25f];
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = frequency * ratios[i];
            if (f > Synth.SampleRate * 0.45f)
            {
                continue;
            }

            Synth.Add(b, At(start), new Tone { Wave = Wave.Sine, Frequency = f, Duration = length * decays[i], Envelope = Adsr.Pluck(0.001f, (length * decays[i]) - 0.006f), Gain = gain * levels[i] });
        }
    }

    /// <summary>A brassy note: a saw and a square together, which the effect's filter rounds off.</summary>
    private static void AddBrass(float[] b, float start, float frequency, float length, Adsr envelope, float gain)
    {
        Synth.Add(b, At(start), new Tone { Wave = Wave.Square, Duty = 0.25f, Frequency = frequency, Duration = length, Envelope = envelope, Gain = 0.18f * gain });
        Synth.Add(b, At(start), new Tone { Wave = Wave.Triangle, Frequency = frequency, Duration = length, Envelope = envelope, Gain = 0.3f * gain });
    }

    /// <summary>High airy noise that adds glitter under a chime.</summary>
    private static void AddShimmer(float[] b, float start, float length, float gain, uint seed)
    {
        var shimmer = Buffer(length);
        Synth.AddNoise(shimmer, 0, length, new Adsr(0.05f, 0.1f, 0.5f, length * 0.6f), gain, seed);
        Synth.Filter(shimmer, FilterMode.HighPass, 6000f);
        Synth.Mix(b, shimmer, At(start));
    }

    /// <summary>One metal hit: a ringing inharmonic body with a knock of filtered noise.</summary>
    private static void AddClank(float[] b, float start, float frequency, float gain, uint seed)
    {
        AddBell(b, start, frequency, 0.2f, 0.8f * gain, inharmonic: true);
        var knock = Buffer(0.09f);
        Synth.AddNoise(knock, 0, 0.09f, Adsr.Pluck(0.0005f, 0.08f), 2f * gain, seed);
        Synth.Filter(knock, FilterMode.BandPass, 2500f, 1500f, 3f);
        Synth.Mix(b, knock, At(start));
    }
}
