using Beamstride.Game.Content.Audio;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Sound;

/// <summary>The game's synthesised clips, measured the way a listener would notice their faults.</summary>
public sealed class SynthesisedSoundTests
{
    /// <summary>Every effect the game asks for by name.</summary>
    private static readonly string[] s_effects =
    [
        "GiantStep", "Hit", "Ouch", "PowerUp", "UpgradeUp", "Clicked", "Construct", "TurretFire",
        "MissileFire", "TransferMoney", "BossSpawned", "BossSpawned2", "Death", "LevelFail",
        "LevelSuccess", "CoinCollect", "GoingUp", "DrumRoll", "FillComplete", "Bip", "GreenWin",
        "Button", "ShopBought", "Error", "PopUpPositive",
    ];

    public static TheoryData<string> EffectNames => new(s_effects);

    public static TheoryData<string> MusicNames => new("MainGame", "MainMenu");

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_a_short_audible_clip_that_starts_and_ends_in_silence_without_clipping(string name)
    {
        var clip = GameSounds.Get(name);
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Length, 0.05f, 2f);
        Assert.True(Synth.Rms(s) > 0.05f, $"{name} is nearly silent (RMS {Synth.Rms(s)}).");
        Assert.True(Synth.Peak(s) <= 0.9f, $"{name} peaks at {Synth.Peak(s)}.");
        Assert.All(s, x => Assert.True(float.IsFinite(x)));

        // Exactly zero at both ends, and only a gentle rise and fall over the first and last
        // millisecond: a jump there is a click every time the effect starts or is cut.
        Assert.True(MathF.Abs(s[0]) < 1e-4f && MathF.Abs(s[^1]) < 1e-4f, $"{name} starts at {s[0]} and ends at {s[^1]}.");
        Assert.True(Synth.Peak(s.AsSpan(0, 10)) < 0.05f, $"{name} jumps in at the start.");
        Assert.True(Synth.Peak(s.AsSpan(s.Length - 44)) < 0.05f, $"{name} is cut off at the end.");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_join_without_a_click_and_start_near_silence(string name)
    {
        var clip = GameSounds.Get(name);
        var s = clip.Samples;

        Assert.True(Synth.Rms(s) > 0.1f, $"{name} is too quiet (RMS {Synth.Rms(s)}).");
        Assert.True(Synth.Peak(s) <= 0.9f, $"{name} peaks at {Synth.Peak(s)}.");

        // Played in a loop the last sample is followed by the first. That step must look like
        // any other step of the music, not like the jump of a cut.
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }

        Array.Sort(steps);
        var typicalStep = steps[steps.Length / 2];
        var seamStep = MathF.Abs(s[0] - s[^1]);
        Assert.True(seamStep <= MathF.Max(typicalStep * 3f, 0.002f), $"{name}: the seam jumps by {seamStep}, a typical step is {typicalStep}.");

        // The slope carries on too: the step into the seam matches the steps either side of it.
        var before = s[^1] - s[^2];
        var across = s[0] - s[^1];
        var after = s[1] - s[0];
        Assert.True(MathF.Abs(across - before) < 0.01f && MathF.Abs(after - across) < 0.01f, $"{name}: the seam bends ({before}, {across}, {after}).");

        // The very first play may start at full volume, so the loop must not start on a loud sample.
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}.");
    }

    [Theory]
    [InlineData("MainGame", 125, 8)]
    [InlineData("MainMenu", 100, 8)]
    public void Music_loops_are_whole_bars_at_their_tempo(string name, int bpm, int bars)
    {
        var clip = GameSounds.Get(name);

        // A loop that is not a whole number of bars lurches every time it comes round.
        var expected = bars * 4 * 60 * 44100 / bpm;
        Assert.Equal(expected, clip.SampleFrames);
        Assert.Equal(0, (44100 * 60) % (bpm * 4));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    [MemberData(nameof(MusicNames))]
    public void Rendering_is_repeatable_and_the_cache_hands_out_one_clip(string name)
    {
        var first = GameSounds.Render(name);
        var second = GameSounds.Render(name);

        Assert.Equal(first, second);
        Assert.Equal(first, GameSounds.Get(name).Samples);
        Assert.Same(GameSounds.Get(name), GameSounds.Get(name));
    }

    [Fact]
    public void Every_name_the_game_plays_has_a_clip_and_an_unknown_name_is_reported()
    {
        Assert.Equal(s_effects.Order(), GameSounds.EffectNames.Order());
        Assert.Equal(new[] { "MainGame", "MainMenu" }, GameSounds.MusicNames);
        var error = Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("NoSuchSound"));
        Assert.Contains("NoSuchSound", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        // Two recipes accidentally sharing code would make two events sound the same.
        var clips = s_effects.Select(GameSounds.Get).ToList();
        for (var i = 0; i < clips.Count; i++)
        {
            for (var j = i + 1; j < clips.Count; j++)
            {
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} and {clips[j].Name} are the same sound.");
            }
        }
    }

    [Fact]
    public void The_scene_data_has_one_entry_with_its_clip_for_every_effect()
    {
        var sfx = GameAudioData.SfxClips();

        Assert.Equal(s_effects.Order(), sfx.Select(e => e.clipName).Order());
        Assert.All(sfx, e =>
        {
            Assert.Same(GameSounds.Get(e.clipName), e.audioClip);
            Assert.InRange(e.clipVolume, 0.1f, 1f);
            Assert.InRange(e.randomizeRange, 0f, 0.2f);
            Assert.Null(e.mySource);
        });
    }

    [Fact]
    public void A_restarting_effect_always_has_a_source_of_its_own()
    {
        // A restart cuts off what its source is playing; on the shared source that would be
        // every other effect of the moment.
        Assert.All(
            GameAudioData.SfxClips().Where(e => e.shouldNotSpam),
            e => Assert.True(e.usingPitch || e.randomizePitch, $"{e.clipName} restarts on the shared source."));
    }

    [Theory]
    [InlineData("GiantStep")]
    [InlineData("Hit")]
    [InlineData("TransferMoney")]
    [InlineData("Button")]
    public void Effects_the_game_plays_at_a_pitch_of_its_own_take_the_callers_pitch(string name)
    {
        var entry = GameAudioData.SfxClips().Single(e => e.clipName == name);

        Assert.True(entry.usingPitch);
        Assert.False(entry.randomizePitch);
    }

    [Fact]
    public void The_music_entries_wait_for_a_level_and_play_the_menu_tune_only_in_the_menu()
    {
        var music = GameAudioData.MainSounds().ToDictionary(e => e.clipName);

        var level = music[SoundNames.MainGameMusic];
        Assert.False(level.autoPlay);
        Assert.False(level.alwaysOn);
        Assert.False(level.mainMenuOnly);
        Assert.True(level.loop);
        Assert.Same(GameSounds.Get("MainGame"), level.soundClip);

        var menu = Assert.Single(music.Values, e => e.mainMenuOnly);
        Assert.True(menu.autoPlay);
        Assert.False(menu.alwaysOn);
        Assert.True(menu.loop);
        Assert.Same(GameSounds.Get("MainMenu"), menu.soundClip);
    }
}
