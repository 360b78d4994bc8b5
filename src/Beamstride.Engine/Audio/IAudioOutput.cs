namespace Beamstride.Engine.Audio;

/// <summary>A voice the output is playing: one clip at one volume, pitch and loop setting.</summary>
public readonly record struct VoiceHandle(int Id)
{
    public static VoiceHandle None => default;

    public bool IsNone => Id == 0;
}

/// <summary>
/// Where sound goes: the desktop plays it on the audio device, tests and the headless host record it.
/// Volume already includes the source's volume and the one-shot scale, not the master volume.
/// </summary>
public interface IAudioOutput
{
    VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(VoiceHandle voice);

    bool IsPlaying(VoiceHandle voice);

    void SetVolume(VoiceHandle voice, float volume);

    void SetPitch(VoiceHandle voice, float pitch);

    float MasterVolume { get; set; }

    /// <summary>Called once a frame with the real seconds that passed, so outputs without a device can age their voices.</summary>
    void Advance(float realSeconds);
}
