/*
 * Turns a clip and its volume, pitch and loop settings into voices on the scene's audio output,
 * and keeps their handles so they can be silenced later. Play owns one handle, while one-shots
 * share a small ring of them. The Volume and Pitch setters reach only Play's voice; a one-shot
 * keeps the values it started with. Disabling the component goes through Stop, which clears both
 * kinds of handle.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Audio;

/// <summary>
/// Plays a clip on the scene's audio output. <see cref="Play"/> restarts the source's own voice;
/// <see cref="PlayOneShot"/> adds a voice that overlaps whatever else is playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // The last few overlapping one-shots, so Stop silences them too.
    private const int TrackedOneShots = 16;

    [NonSerialized]
    private VoiceHandle _voice;

    [NonSerialized]
    private readonly VoiceHandle[] _oneShots = new VoiceHandle[TrackedOneShots];

    [NonSerialized]
    private int _nextOneShot;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    [field: SerializeField]
    public AudioClip? Clip { get; set; }

    [field: SerializeField]
    public bool Loop { get; set; }

    [field: SerializeField]
    public bool PlayOnAwake { get; set; }

    [field: SerializeField]
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                Output?.SetVolume(_voice, EffectiveVolume(1f));
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (IsPlaying)
            {
                Output?.SetPitch(_voice, value);
            }
        }
    }

    /// <summary>
    /// The handle stays set after a clip ends by itself, so the output is asked as well; without a
    /// scene this is false.
    /// </summary>
    public bool IsPlaying => !_voice.IsNone && Output is { } output && output.IsPlaying(_voice);

    private IAudioOutput? Output => Scene?.Audio.Output;

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip is null || Output is not { } output)
        {
            return;
        }

        // Stopped before the handle is overwritten, as nothing here could reach the old voice
        // afterwards.
        output.Stop(_voice);
        _voice = output.Play(Clip, EffectiveVolume(1f), _pitch, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null && Output is { } output)
        {
            _oneShots[_nextOneShot] = output.Play(clip, EffectiveVolume(volumeScale), _pitch, false);
            // Wraps from slot 15 to 0, so a 17th one-shot replaces the first one's handle.
            _nextOneShot = (_nextOneShot + 1) % TrackedOneShots;
        }
    }

    /// <summary>Stops the source's own voice and the one-shots it started.</summary>
    public void Stop()
    {
        var output = Output;
        if (!_voice.IsNone)
        {
            output?.Stop(_voice);
            _voice = VoiceHandle.None;
        }

        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (!_oneShots[i].IsNone)
            {
                if (output is not null && output.IsPlaying(_oneShots[i]))
                {
                    output.Stop(_oneShots[i]);
                }

                // Cleared even when there is no output, so a repeated Stop finds nothing left to
                // do.
                _oneShots[i] = VoiceHandle.None;
            }
        }
    }

    /// <summary>
    /// Volume 0.5 at scale 0.8 gives 0.4; the scale is not clamped, so 0.5 at scale 3 gives 1.5.
    /// </summary>
    private float EffectiveVolume(float scale) => Mute ? 0f : _volume * scale;
}
