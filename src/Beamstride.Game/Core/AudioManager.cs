using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

/// <summary>
/// Plays every sound of the game by name: short effects from <see cref="sfxClips"/> and looping
/// music from <see cref="mainSounds"/>, faded in and out as level runs start and end and as the
/// main menu shows. Both lists come from the scene data. Names no entry carries play nothing; the
/// first time each such name is asked for, one line in the scene's log says so. Muting is not done
/// here: the interface sets the master volume.
/// </summary>
/// <remarks>
/// <para>
/// Effects without a pitch of their own share one source, so that many different effects can
/// overlap cheaply. An effect that plays at a random or a given pitch gets a source of its own,
/// since a source has one pitch. Every music entry has its own source.
/// </para>
/// <para>
/// Fades are tweens of a source's volume, on game time, with the tween library's default ease. Any
/// new play or fade on a source first kills the volume tween running on it; a fade-out stops the
/// source only when it runs to its end, so a play that cancels the fade is never cut off later by it.
/// </para>
/// <para>
/// Our engine's one-shot voices take the source's volume when they start, and later volume changes
/// reach only the source's own voice. So a fade-in plays on the source's own voice, and a fade-out
/// or stop silences that voice; overlapping one-shots already under way ring out.
/// </para>
/// </remarks>
public class AudioManager : DuoBehaviour
{
    /// <summary>One sound effect of the scene data.</summary>
    public sealed class SfxClipsClass
    {
        /// <summary>The name callers play it by.</summary>
        public string clipName = "SFX Name";

        /// <summary>The clip; none plays silence.</summary>
        public AudioClip? audioClip;

        /// <summary>Playback volume, 0 to 1.</summary>
        public float clipVolume = 1f;

        /// <summary>Play at a random pitch around 1, within <see cref="randomizeRange"/>.</summary>
        public bool randomizePitch;

        /// <summary>Play at the pitch the caller gives (when <see cref="randomizePitch"/> is clear).</summary>
        public bool usingPitch;

        /// <summary>Half the width of the random pitch range.</summary>
        public float randomizeRange = 0.15f;

        /// <summary>The source that plays this effect; set when the manager is created.</summary>
        public AudioSource? mySource;

        /// <summary>Restart the effect instead of overlapping another play of it.</summary>
        public bool shouldNotSpam;
    }

    /// <summary>One music entry of the scene data.</summary>
    public sealed class MainSoundsClass
    {
        /// <summary>The name callers play it by.</summary>
        public string clipName = "Music Name";

        /// <summary>The clip; none plays silence.</summary>
        public AudioClip? soundClip;

        /// <summary>Full volume, 0 to 1.</summary>
        public float clipVolume = 1f;

        /// <summary>The entry's own source; set when the manager is created.</summary>
        public AudioSource? mySource;

        /// <summary>Starts playing when the manager is created.</summary>
        public bool autoPlay = true;

        /// <summary>Plays in a loop.</summary>
        public bool loop = true;

        /// <summary>Never stopped by level or menu changes.</summary>
        public bool alwaysOn = true;

        /// <summary>Plays only while the main menu shows.</summary>
        public bool mainMenuOnly;
    }

    private const float SfxFadeOutSeconds = 0.25f;
    private const float MenuFadeSeconds = 0.65f;
    private const float LevelStartFadeInSeconds = 0.25f;
    private const float LevelEndFadeOutSeconds = 2f;

    /// <summary>The sound effects, from the scene data.</summary>
    public SfxClipsClass[] sfxClips = [];

    /// <summary>The music entries, from the scene data.</summary>
    public MainSoundsClass[] mainSounds = [];

    /// <summary>Effects by name; a later entry of the same name replaces an earlier one.</summary>
    public Dictionary<string, SfxClipsClass> SfxSources = new(StringComparer.Ordinal);

    /// <summary>Music entries by name; a later entry of the same name replaces an earlier one.</summary>
    public Dictionary<string, MainSoundsClass> MusicSources = new(StringComparer.Ordinal);

    private AudioSource _mainSfxSource = null!;

    // Names already reported as unknown: a misspelt name asked for every frame is one line, not thousands.
    private HashSet<string>? _unknownSfxNames;
    private HashSet<string>? _unknownMusicNames;

    /// <summary>The source that effects without a pitch of their own share.</summary>
    internal AudioSource MainSfxSource => _mainSfxSource;

    protected override void Awake()
    {
        RootManager.Of(this).audioManager = this;

        _mainSfxSource = GameObject.AddComponent<AudioSource>();
        SfxSources.Clear();
        MusicSources.Clear();

        foreach (var entry in sfxClips)
        {
            // A hole in the scene data's list has nothing to play and no name to play it by.
            if (entry?.clipName is null)
            {
                continue;
            }

            SfxSources[entry.clipName] = entry;
            if (entry.randomizePitch || entry.usingPitch)
            {
                var source = GameObject.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Clip = entry.audioClip;
                source.Volume = entry.clipVolume;
                entry.mySource = source;
            }
            else
            {
                entry.mySource = _mainSfxSource;
            }
        }

        foreach (var entry in mainSounds)
        {
            if (entry?.clipName is null)
            {
                continue;
            }

            MusicSources[entry.clipName] = entry;
            var source = GameObject.AddComponent<AudioSource>();
            source.Loop = entry.loop;
            source.Clip = entry.soundClip;
            source.Volume = entry.clipVolume;
            source.PlayOnAwake = entry.autoPlay;
            entry.mySource = source;
            if (entry.autoPlay)
            {
                source.Play();
            }
        }
    }

    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>
    /// Plays the effect called <paramref name="clipName"/>. <paramref name="pitch"/> counts only for
    /// an effect that plays at the caller's pitch; <paramref name="fadeIn"/> raises its volume from 0
    /// over <paramref name="fadeInDuration"/> seconds.
    /// </summary>
    public void PlaySfx(string clipName, float pitch = 1f, bool fadeIn = false, float fadeInDuration = 0.5f)
    {
        if (!TryGetSfx(clipName, out var entry, out var source))
        {
            return;
        }

        Tween.KillTarget(source);
        source.Clip = entry.audioClip;
        source.Volume = entry.clipVolume;
        if (fadeIn)
        {
            source.TweenVolume(entry.clipVolume, fadeInDuration).From(0f);
        }

        if (entry.randomizePitch)
        {
            source.Pitch = Scene!.Random.Range(1f - entry.randomizeRange, 1f + entry.randomizeRange);
        }
        else if (entry.usingPitch)
        {
            source.Pitch = pitch;
        }

        if (entry.shouldNotSpam || fadeIn)
        {
            source.Play();
        }
        else
        {
            source.PlayOneShot(entry.audioClip);
        }
    }

    /// <summary>Fades the effect's source out over a quarter of a second, then stops it.</summary>
    public void StopSfx(string clipName)
    {
        if (TryGetSfx(clipName, out _, out var source))
        {
            FadeOutAndStop(source, SfxFadeOutSeconds);
        }
    }

    /// <summary>Restarts the music entry from its beginning, fading it in from silence.</summary>
    public void PlayMusic(string musicName, float fadeInDuration)
    {
        if (!TryGetMusic(musicName, out var entry, out var source))
        {
            return;
        }

        Tween.KillTarget(source);
        source.Volume = 0f;
        source.Play();
        source.TweenVolume(entry.clipVolume, fadeInDuration).From(0f);
    }

    /// <summary>Fades the music entry out over <paramref name="fadeOutDuration"/> seconds, then stops it.</summary>
    public void StopMusic(string musicName, float fadeOutDuration)
    {
        if (TryGetMusic(musicName, out _, out var source))
        {
            FadeOutAndStop(source, fadeOutDuration);
        }
    }

    /// <summary>A level run starts (or the player revives): the menu music goes, the level music starts afresh.</summary>
    public void OnLevelStart()
    {
        foreach (var entry in MusicSources.Values)
        {
            if (entry.mainMenuOnly)
            {
                StopMusic(entry.clipName, MenuFadeSeconds);
            }
        }

        PlayMusic(SoundNames.MainGameMusic, LevelStartFadeInSeconds);
    }

    /// <summary>A level run ends (death or win): every playing entry that is not always on fades out slowly.</summary>
    public void OnLevelEnd()
    {
        foreach (var entry in MusicSources.Values)
        {
            if (!entry.alwaysOn && entry.mySource is { IsPlaying: true })
            {
                StopMusic(entry.clipName, LevelEndFadeOutSeconds);
            }
        }
    }

    /// <summary>The main menu shows: its music starts afresh, every other entry that is not always on fades out.</summary>
    public void OnMainMenu()
    {
        foreach (var entry in MusicSources.Values)
        {
            if (entry.mainMenuOnly)
            {
                PlayMusic(entry.clipName, MenuFadeSeconds);
            }
            else if (!entry.alwaysOn)
            {
                StopMusic(entry.clipName, MenuFadeSeconds);
            }
        }
    }

    private static void FadeOutAndStop(AudioSource source, float seconds)
    {
        Tween.KillTarget(source);
        // A killed tween never completes, so a fade that a later play cancelled stops nothing.
        source.TweenVolume(0f, seconds).OnComplete(source.Stop);
    }

    private bool TryGetSfx(string clipName, out SfxClipsClass entry, out AudioSource source)
    {
        entry = null!;
        source = null!;
        if (clipName is null)
        {
            return false;
        }

        if (!SfxSources.TryGetValue(clipName, out var found))
        {
            ReportUnknown(ref _unknownSfxNames, "sound effect", clipName);
            return false;
        }

        if (!found.mySource.Exists())
        {
            return false;
        }

        entry = found;
        source = found.mySource;
        return true;
    }

    private bool TryGetMusic(string musicName, out MainSoundsClass entry, out AudioSource source)
    {
        entry = null!;
        source = null!;
        if (musicName is null)
        {
            return false;
        }

        if (!MusicSources.TryGetValue(musicName, out var found))
        {
            ReportUnknown(ref _unknownMusicNames, "music entry", musicName);
            return false;
        }

        if (!found.mySource.Exists())
        {
            return false;
        }

        entry = found;
        source = found.mySource;
        return true;
    }

    private void ReportUnknown(ref HashSet<string>? reported, string kind, string name)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(name))
        {
            Scene?.Log.Warning($"The audio manager has no {kind} called \"{name}\"; asking for it does nothing.");
        }
    }
}
