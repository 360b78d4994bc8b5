/*
 * Drives an AudioManager in a test scene whose audio output records calls, then reads that record
 * back. A typical test makes its entries with Sfx and Music, hands them to Build, which starts the
 * scene, then calls the manager and lets game time pass with Run. Assertions combine two views:
 * the call log, with its voices, volumes and pitches, and the live state of each entry's mySource.
 * xUnit constructs the class anew for each case, so scene and log are not shared between tests,
 * but whatever Build sets playing is already in the log when a test begins to act.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Diagnostics;
using Beamstride.Game.Content.Audio;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Tests.TestSupport;
using static Beamstride.Game.Core.AudioManager;

namespace Beamstride.Game.Tests.Sound;

/// <summary>
/// The audio manager on the recording output: which voices start and stop, at which volume and
/// pitch, as frames of game time pass.
/// </summary>
public sealed class AudioManagerTests
{
    /// <summary>
    /// Must agree with GameTestScene.FrameSeconds: Run counts frames with this and ages voices with
    /// that, so a mismatch would shift the durations the tests assert.
    /// </summary>
    private const int FramesPerSecond = 60;

    private readonly GameTestScene _test;
    private readonly RecordingAudioOutput _output;

    public AudioManagerTests()
    {
        _test = new GameTestScene(seed: 7);
        // The cast fails in the constructor if the scene has any other output, before a test can
        // assert on an empty log.
        _output = (RecordingAudioOutput)_test.Scene.Audio.Output;
    }

    /// <summary>
    /// The samples are all zero, since only the length matters: 44100 per second, so 0.1 s gives
    /// 4410 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 3f) => new(name, new float[(int)(seconds * 44100)]);

    /// <summary>
    /// The defaults describe a plain effect. Setting usingPitch or randomizePitch also moves the
    /// effect from the shared source to one of its own, which tests use to follow a single source's
    /// volume.
    /// </summary>
    private static SfxClipsClass Sfx(string name, float volume = 0.8f, bool usingPitch = false, bool randomizePitch = false, bool shouldNotSpam = false, float seconds = 3f) =>
        new() { clipName = name, audioClip = Clip(name, seconds), clipVolume = volume, usingPitch = usingPitch, randomizePitch = randomizePitch, shouldNotSpam = shouldNotSpam };

    /// <summary>
    /// The defaults start playing during Build, so the first Play of such an entry is in the log
    /// before the test acts. Thirty looping seconds outlast the time any test here runs.
    /// </summary>
    private static MainSoundsClass Music(string name, float volume = 0.6f, bool autoPlay = true, bool alwaysOn = true, bool mainMenuOnly = false) =>
        new() { clipName = name, soundClip = Clip(name, 30f), clipVolume = volume, autoPlay = autoPlay, alwaysOn = alwaysOn, mainMenuOnly = mainMenuOnly, loop = true };

    /// <summary>
    /// The entries have to be assigned before Start, because set-up reads them there, gives each
    /// its mySource and starts the auto-play music. Null stands for an empty list.
    /// </summary>
    private AudioManager Build(SfxClipsClass[]? sfx = null, MainSoundsClass[]? music = null)
    {
        var manager = _test.Add<AudioManager>();
        manager.sfxClips = sfx ?? [];
        manager.mainSounds = music ?? [];
        _test.Start();
        return manager;
    }

    /// <summary>Steps frames of game time, ageing the recorded voices as a device would.</summary>
    private void Run(float seconds)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 0.05 s is
        // 3 frames, 0.25 s is 15.
        var frames = (int)MathF.Round(seconds * FramesPerSecond);
        for (var i = 0; i < frames; i++)
        {
            // The scene steps first, so a voice started or stopped in this frame is recorded
            // before the output ages by the same frame.
            _test.Step();
            _output.Advance(GameTestScene.FrameSeconds);
        }
    }

    /// <summary>
    /// Keeps log order, so index 0 is the first play of the name and [^1] the latest restart.
    /// </summary>
    private List<AudioCall> Plays(string clipName) =>
        _output.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipName == clipName).ToList();

    /// <summary>
    /// Usable only after Build, since mySource is null until set-up has run.
    /// </summary>
    private static bool Playing(MainSoundsClass entry) => entry.mySource!.IsPlaying;

    // ---- set-up ------------------------------------------------------------------------------

    [Fact]
    public void Set_up_registers_shares_one_source_for_plain_effects_and_gives_the_rest_their_own()
    {
        var plain = Sfx("Plain");
        var alsoPlain = Sfx("AlsoPlain");
        var pitched = Sfx("Pitched", usingPitch: true);
        var random = Sfx("Random", randomizePitch: true);
        var menu = Music("Menu", alwaysOn: false, mainMenuOnly: true);
        var level = Music("MainGame", autoPlay: false, alwaysOn: false);

        // The null entry checks that set-up skips holes in the array; the key list below has four
        // effect names, not five.
        var manager = Build([plain, null!, alsoPlain, pitched, random], [menu, level]);

        Assert.Same(manager, RootManager.Of(_test.Scene).audioManager);
        Assert.Same(manager.MainSfxSource, plain.mySource);
        Assert.Same(manager.MainSfxSource, alsoPlain.mySource);
        AudioSource[] own = [pitched.mySource!, random.mySource!, menu.mySource!, level.mySource!];
        Assert.Equal(own.Length, own.Distinct().Count());
        Assert.DoesNotContain(manager.MainSfxSource, own);
        // One shared source for the two plain effects plus four of their own: two for pitched
        // effects, two for music.
        Assert.Equal(5, manager.GameObject.GetComponents<AudioSource>().Count);
        // An effect with its own source has clip and volume loaded at set-up, before its first
        // play.
        Assert.Same(pitched.audioClip, pitched.mySource!.Clip);
        Assert.Equal(0.8f, pitched.mySource.Volume);
        // The comparison is ordered, so the keys must come in the order of the arrays.
        Assert.Equal(new[] { "Plain", "AlsoPlain", "Pitched", "Random" }, manager.SfxSources.Keys);
        Assert.Equal(new[] { "Menu", "MainGame" }, manager.MusicSources.Keys);

        // Auto-play music starts at once, looping at its volume; the rest waits.
        var menuPlay = Assert.Single(Plays("Menu"));
        Assert.True(menuPlay.Loop);
        Assert.Equal(0.6f, menuPlay.Volume);
        Assert.Empty(Plays("MainGame"));
        Assert.True(Playing(menu));
        Assert.False(Playing(level));
        Assert.Empty(Plays("Pitched"));
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }

    [Fact]
    public void A_later_entry_of_the_same_name_replaces_the_earlier()
    {
        var early = Sfx("Twice", volume: 0.3f);
        var late = Sfx("Twice", volume: 0.9f);
        // Both entries are plain and share a source, so the volume is what tells them apart: 0.9
        // shows that the later entry was played.
        var manager = Build([early, late]);

        manager.PlaySfx("Twice");

        Assert.Same(late, manager.SfxSources["Twice"]);
        Assert.Equal(0.9f, Assert.Single(Plays("Twice")).Volume);
    }

    // ---- effects -----------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_no_spam_effect_restarts_while_others_overlap(bool shouldNotSpam, bool ownSource)
    {
        // Passing ownSource as usingPitch runs both spam settings through the shared source and
        // through a separate one.
        var manager = Build([Sfx("Blip", shouldNotSpam: shouldNotSpam, usingPitch: ownSource)]);

        manager.PlaySfx("Blip");
        // Three frames are far less than the 3 s clip, so the first voice is still sounding and
        // can only have stopped because of the second play.
        Run(0.05f);
        manager.PlaySfx("Blip");

        var plays = Plays("Blip");
        Assert.Equal(2, plays.Count);
        var firstStopped = _output.Calls.Any(c => c.Kind == AudioCallKind.Stop && c.Voice == plays[0].Voice);
        Assert.Equal(shouldNotSpam, firstStopped);
        Assert.Equal(shouldNotSpam ? 1 : 2, _output.PlayingCount);
        Assert.True(_output.IsPlaying(plays[1].Voice));
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void A_random_pitch_effect_plays_anywhere_in_its_range_and_only_there(float range)
    {
        var entry = Sfx("Zap", randomizePitch: true, seconds: 0.1f);
        entry.randomizeRange = range;
        var manager = Build([entry]);

        for (var i = 0; i < 600; i++)
        {
            // The caller's pitch of 3 lies outside every tested range, so a single play that used
            // it would fail the range check below.
            manager.PlaySfx("Zap", pitch: 3f);
        }

        var pitches = Plays("Zap").Select(c => c.Pitch).ToList();
        Assert.Equal(600, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 1f - range, 1f + range));
        // Spread over the whole range, not stuck at one value or one side.
        Assert.True(pitches.Min() < 1f - (range * 0.9f), $"lowest {pitches.Min()}");
        Assert.True(pitches.Max() > 1f + (range * 0.9f), $"highest {pitches.Max()}");
        // The mean may stray by 15% of the range, so 0.9775 to 1.0225 for 0.15; draws leaning to
        // one side would fall outside.
        Assert.InRange(pitches.Average(), 1f - (range * 0.15f), 1f + (range * 0.15f));
    }

    [Fact]
    public void The_default_range_keeps_random_pitches_within_085_and_115()
    {
        var entry = Sfx("Zap", randomizePitch: true, seconds: 0.1f);
        // Pins the default itself, so that the bounds below are known to come from it.
        Assert.Equal(0.15f, entry.randomizeRange);
        var manager = Build([entry]);

        for (var i = 0; i < 300; i++)
        {
            manager.PlaySfx("Zap");
        }

        Assert.All(Plays("Zap"), c => Assert.InRange(c.Pitch, 0.85f, 1.15f));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.1f)]
    [InlineData(1.35f)]
    public void A_caller_pitch_effect_plays_at_the_given_pitch_and_plain_effects_stay_at_1(float pitch)
    {
        var manager = Build([Sfx("Step", usingPitch: true), Sfx("Plain"), Sfx("Both", usingPitch: true, randomizePitch: true)]);

        manager.PlaySfx("Step", pitch);
        manager.PlaySfx("Plain", pitch);
        manager.PlaySfx("Both", 2f);

        Assert.Equal(pitch, Assert.Single(Plays("Step")).Pitch);
        Assert.Equal(1f, Assert.Single(Plays("Plain")).Pitch);
        // The source is checked as well as the play, because a pitch left on the shared source
        // would carry over to other plain effects.
        Assert.Equal(1f, manager.MainSfxSource.Pitch);
        // A random pitch wins over the caller's.
        Assert.InRange(Assert.Single(Plays("Both")).Pitch, 0.85f, 1.15f);
    }

    [Fact]
    public void Playing_an_effect_that_is_fading_out_cancels_the_fade_and_plays_at_full_volume()
    {
        var manager = Build([Sfx("Alarm", volume: 0.7f, usingPitch: true, shouldNotSpam: true)]);
        var source = manager.SfxSources["Alarm"].mySource!;
        manager.PlaySfx("Alarm");
        Run(0.1f);

        manager.StopSfx("Alarm");
        Run(0.1f);
        // Six frames into a fifteen-frame fade the volume must be strictly between silence and
        // 0.7, which proves that a fade is really under way when the replay comes.
        Assert.InRange(source.Volume, 0.01f, 0.69f);
        manager.PlaySfx("Alarm");
        var replay = Plays("Alarm")[^1];
        // Runs well past the quarter second, so an old fade that was still alive would have
        // lowered or stopped the new voice by now.
        Run(1f);

        Assert.Equal(0.7f, replay.Volume);
        Assert.Equal(0.7f, source.Volume);
        Assert.True(_output.IsPlaying(replay.Voice));
        // The "or" belongs to the pattern, so both kinds are tested only for the replay's voice.
        // Full volume has to be set before the play, not corrected after it.
        Assert.DoesNotContain(_output.Calls, c => c.Voice == replay.Voice && c.Kind is AudioCallKind.Stop or AudioCallKind.SetVolume);
    }

    [Fact]
    public void Stopping_an_effect_fades_it_over_a_quarter_second_then_stops_it()
    {
        var manager = Build([Sfx("Alarm", volume: 0.7f, usingPitch: true, shouldNotSpam: true)]);
        var source = manager.SfxSources["Alarm"].mySource!;
        manager.PlaySfx("Alarm");
        var voice = Plays("Alarm")[0].Voice;

        manager.StopSfx("Alarm");
        // Twelve of the fade's fifteen frames: an even fade from 0.7 would be at 0.14, under the
        // 0.2 limit but still playing. The next six frames carry it past the end.
        Run(0.2f);
        Assert.True(_output.IsPlaying(voice));
        Assert.True(source.Volume < 0.2f);
        Run(0.1f);

        Assert.False(_output.IsPlaying(voice));
        Assert.Equal(0f, source.Volume);
        var volumes = _output.Calls.Where(c => c.Voice == voice && c.Kind == AudioCallKind.SetVolume).Select(c => c.Volume).ToList();
        // Ten or more steps in falling order show a gradual ramp rather than a cut; equal
        // neighbours would still pass.
        Assert.True(volumes.Count >= 10);
        Assert.Equal(volumes.OrderByDescending(v => v), volumes);
    }

    [Fact]
    public void A_fade_in_raises_the_effect_from_silence_to_its_volume()
    {
        var manager = Build([Sfx("Swell", volume: 0.6f, usingPitch: true)]);
        var source = manager.SfxSources["Swell"].mySource!;

        manager.PlaySfx("Swell", 1f, fadeIn: true, fadeInDuration: 0.5f);
        var play = Assert.Single(Plays("Swell"));
        // The volume has to be zero in the Play call itself, or the first frame would sound at
        // full level before the fade took hold.
        Assert.Equal(0f, play.Volume);
        Run(0.25f);
        Assert.InRange(source.Volume, 0.2f, 0.59f);
        // Brings the total to 0.6 s, past the 0.5 s fade, so the volume must have landed on 0.6
        // and stayed there.
        Run(0.35f);

        Assert.Equal(0.6f, source.Volume, 1e-5f);
        Assert.True(_output.IsPlaying(play.Voice));
    }

    [Fact]
    public void An_effect_without_a_clip_plays_silence()
    {
        var silent = new SfxClipsClass { clipName = "Silent", usingPitch = true };
        // One silent entry has its own source and the other uses the shared one, so both paths
        // meet a missing clip. Stopping one that never gained a voice must not throw either.
        var manager = Build([silent, new SfxClipsClass { clipName = "SilentShared" }]);

        manager.PlaySfx("Silent");
        manager.PlaySfx("SilentShared");
        manager.StopSfx("Silent");
        Run(0.5f);

        Assert.DoesNotContain(_output.Calls, c => c.Kind == AudioCallKind.Play);
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }

    // ---- music -------------------------------------------------------------------------------

    [Fact]
    public void Playing_music_again_while_it_fades_out_restarts_it_from_silence_and_keeps_it()
    {
        var song = Music("Song", volume: 0.6f);
        var manager = Build(music: [song]);
        var firstVoice = Assert.Single(Plays("Song")).Voice;

        manager.StopMusic("Song", 2f);
        // Halfway through the two-second fade, so the song is still audible when it is asked for
        // again.
        Run(1f);
        Assert.True(Playing(song));
        manager.PlayMusic("Song", 0.5f);

        var restart = Plays("Song")[^1];
        Assert.NotEqual(firstVoice, restart.Voice);
        // The restart takes a new voice and ends the old one at once, so the two never overlap.
        Assert.False(_output.IsPlaying(firstVoice));
        Assert.Equal(0f, restart.Volume);
        Run(0.25f);
        Assert.InRange(song.mySource!.Volume, 0.2f, 0.59f);

        // Past the moment the old fade would have ended and stopped it.
        Run(1.5f);
        Assert.True(_output.IsPlaying(restart.Voice));
        Assert.Equal(0.6f, song.mySource.Volume, 1e-5f);
        Assert.DoesNotContain(_output.Calls, c => c.Voice == restart.Voice && c.Kind == AudioCallKind.Stop);
    }

    [Fact]
    public void Stopping_music_fades_it_over_the_given_time_then_stops_it()
    {
        var song = Music("Song");
        var manager = Build(music: [song]);

        manager.StopMusic("Song", 1f);
        // The two runs bracket the end of the fade: 0.9 s is just before it, 1.1 s in total just
        // after.
        Run(0.9f);
        Assert.True(Playing(song));
        Run(0.2f);

        Assert.False(Playing(song));
    }

    [Fact]
    public void A_level_end_fades_out_over_two_seconds_what_plays_and_is_not_always_on()
    {
        var level = Music("MainGame", alwaysOn: false);
        var ambience = Music("Ambience", alwaysOn: true);
        var menu = Music("Menu", alwaysOn: false, mainMenuOnly: true);
        // Never started, so the level end has nothing to fade here; its volume must still be 0.4
        // afterwards, ready for a later play.
        var idle = Music("Idle", autoPlay: false, alwaysOn: false, volume: 0.4f);
        var manager = Build(music: [level, ambience, menu, idle]);

        manager.OnLevelEnd();
        Run(1.5f);
        Assert.True(Playing(level));
        Assert.True(Playing(menu));
        // At 1.5 s of 2 an even fade from 0.6 would be at 0.15. The lower bound shows it has not
        // gone silent early.
        Assert.InRange(level.mySource!.Volume, 0.001f, 0.3f);
        Run(0.6f);

        Assert.False(Playing(level));
        Assert.False(Playing(menu));
        Assert.True(Playing(ambience));
        Assert.Equal(0.6f, ambience.mySource!.Volume);
        Assert.Equal(0.4f, idle.mySource!.Volume);
    }

    [Fact]
    public void The_main_menu_restarts_its_music_keeps_always_on_music_and_fades_the_rest_over_065s()
    {
        var level = Music("MainGame", alwaysOn: false);
        var ambience = Music("Ambience", alwaysOn: true);
        var menu = Music("Menu", volume: 0.5f, alwaysOn: false, mainMenuOnly: true);
        var manager = Build(music: [level, ambience, menu]);
        var menuFirst = Assert.Single(Plays("Menu")).Voice;

        // Three outcomes are expected from one call: menu music starts again on a new voice from
        // silence, always-on music is left alone, and other playing music fades out.
        manager.OnMainMenu();
        var menuRestart = Plays("Menu")[^1];
        Assert.NotEqual(menuFirst, menuRestart.Voice);
        Assert.Equal(0f, menuRestart.Volume);
        Run(0.5f);
        Assert.True(Playing(level));
        // The runs add up to 0.7 s, so the level music must end between 0.5 s and 0.7 s, around
        // the 0.65 s mark.
        Run(0.2f);

        Assert.False(Playing(level));
        Assert.True(Playing(ambience));
        // Still only the play from Build: always-on music carries on rather than being restarted.
        Assert.Single(Plays("Ambience"));
        Assert.True(_output.IsPlaying(menuRestart.Voice));
        Assert.Equal(0.5f, menu.mySource!.Volume, 1e-5f);
    }

    [Fact]
    public void A_level_start_fades_the_menu_music_out_and_restarts_the_level_music()
    {
        var level = Music("MainGame", volume: 0.55f, autoPlay: false, alwaysOn: false);
        var menu = Music("Menu", alwaysOn: false, mainMenuOnly: true);
        var ambience = Music("Ambience");
        var manager = Build(music: [level, menu, ambience]);

        // The level music does not auto-play here, so its single Play can only come from this
        // call.
        manager.OnLevelStart();
        var start = Assert.Single(Plays("MainGame"));
        Assert.Equal(0f, start.Volume);
        Assert.True(start.Loop);
        Run(0.3f);
        // After 0.3 s the level music is already at full volume while the menu music is still
        // fading, so the two overlap during the change.
        Assert.Equal(0.55f, level.mySource!.Volume, 1e-5f);
        Assert.True(Playing(menu));
        Run(0.4f);

        Assert.False(Playing(menu));
        Assert.True(Playing(level));
        Assert.True(Playing(ambience));

        // A revive starts the level music afresh.
        manager.OnLevelStart();
        Assert.Equal(2, Plays("MainGame").Count);
        // The first voice must be stopped, or two copies of the level music would sound together.
        Assert.False(_output.IsPlaying(start.Voice));
    }

    [Fact]
    public void Names_without_an_entry_are_ignored_everywhere()
    {
        var manager = Build([Sfx("Known")], [Music("Song")]);
        // Drops the auto-play of Song during Build, so the empty log at the end covers only the
        // calls made below.
        _output.ClearCalls();

        manager.PlaySfx("Unknown", 0.5f, fadeIn: true);
        manager.StopSfx("Unknown");
        manager.PlayMusic("Unknown", 1f);
        manager.StopMusic("Unknown", 1f);
        // Known is an effect and Song a music entry; each is asked for as the other kind, since
        // the two sets of names are looked up separately.
        manager.PlayMusic("Known", 1f);
        manager.PlaySfx("Song");
        // There is no level music to start, and Song is always on and not menu-only, so a level
        // start has nothing to do and must not throw.
        manager.OnLevelStart();
        Run(1f);

        Assert.Empty(_output.Calls);
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }

    /// <summary>
    /// Keeps log order, which the expected list of messages relies on.
    /// </summary>
    private List<string> Warnings() =>
        _test.Scene.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void Each_unknown_name_is_logged_once_for_the_scene_however_often_it_is_asked_for()
    {
        var manager = Build([Sfx("Known")], [Music("Song")]);

        // Play and stop share one record of reported names, so ten requests for each misspelt name
        // still give a single warning.
        for (var i = 0; i < 5; i++)
        {
            manager.PlaySfx("Hti", 0.75f);
            manager.StopSfx("Hti");
            manager.PlayMusic("MainGaem", 0.25f);
            manager.StopMusic("MainGaem", 2f);
            manager.PlaySfx("Known");
            manager.PlayMusic("Song", 1f);
            Run(0.1f);
        }

        // A music entry's name is no effect's name, and the other way round.
        manager.PlaySfx("Song");
        manager.PlayMusic("Known", 1f);

        Assert.Equal(
            [
                "The audio manager has no sound effect called \"Hti\"; asking for it does nothing.",
                "The audio manager has no music entry called \"MainGaem\"; asking for it does nothing.",
                "The audio manager has no sound effect called \"Song\"; asking for it does nothing.",
                "The audio manager has no music entry called \"Known\"; asking for it does nothing.",
            ],
            Warnings());
        // The known effect plays in each round, so the failed lookups around it do not disturb
        // valid requests.
        Assert.Equal(5, Plays("Known").Count);
    }

    [Fact]
    public void Another_scene_reports_its_unknown_names_afresh()
    {
        var manager = Build();
        manager.PlaySfx("Missing");

        // A second scene in the same process: if reported names were remembered statically, its
        // warning would be swallowed by the first scene's.
        var other = new GameTestScene(seed: 7);
        var second = other.Add<AudioManager>();
        other.Start();
        second.PlaySfx("Missing");
        second.PlaySfx("Missing");

        Assert.Single(Warnings());
        Assert.Single(other.Scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Missing\"", StringComparison.Ordinal));
    }

    // ---- with the game's own sounds -----------------------------------------------------------

    [Fact]
    public void The_games_data_has_an_entry_for_every_name_the_game_plays_and_no_other()
    {
        // These two comparisons include the order of the entries; the third sorts both sides, so
        // there only the names have to match.
        Assert.Equal(SoundNames.Effects, GameAudioData.SfxClips().Select(e => e.clipName));
        Assert.Equal(SoundNames.Music, GameAudioData.MainSounds().Select(e => e.clipName));
        Assert.Equal(SoundNames.Effects.Order(), GameSounds.EffectNames.Order());
    }

    [Fact]
    public void With_the_games_data_the_menu_tune_plays_at_start_and_every_effect_can_be_played()
    {
        // Build is bypassed because Configure supplies the entries, but the order is the same:
        // add, fill, then start.
        var manager = _test.Add<AudioManager>();
        GameAudioData.Configure(manager);
        _test.Start();

        Assert.Single(Plays(SoundNames.MainMenuMusic));
        Assert.Empty(Plays(SoundNames.MainGameMusic));

        foreach (var name in GameSounds.EffectNames)
        {
            manager.PlaySfx(name);
            // Each effect must have exactly one play in the log, so a name listed twice or an
            // effect that plays by itself at start would fail here.
            var play = Assert.Single(Plays(name));
            Assert.Equal(manager.SfxSources[name].clipVolume, play.Volume, 1e-5f);
        }

        manager.OnLevelStart();
        Run(1f);
        Assert.True(manager.MusicSources[SoundNames.MainGameMusic].mySource!.IsPlaying);
        Assert.False(manager.MusicSources[SoundNames.MainMenuMusic].mySource!.IsPlaying);

        // Both calls fall in the same frame. The level end begins a two-second fade and the main
        // menu a 0.65 s one, and only 1 s is run, so the level music is silent in time only if the
        // shorter fade replaces the longer.
        manager.OnLevelEnd();
        manager.OnMainMenu();
        Run(1f);
        Assert.False(manager.MusicSources[SoundNames.MainGameMusic].mySource!.IsPlaying);
        Assert.True(manager.MusicSources[SoundNames.MainMenuMusic].mySource!.IsPlaying);
        Assert.Equal(0, _test.Scene.ExceptionCount);
    }
}
