namespace Beamstride.Engine.Audio;

/// <summary>The scene's way to its audio output, and the master volume.</summary>
public sealed class AudioSystem(IAudioOutput output)
{
    public IAudioOutput Output { get; } = output;

    public float MasterVolume
    {
        get => Output.MasterVolume;
        set => Output.MasterVolume = Math.Clamp(value, 0f, 1f);
    }
}
