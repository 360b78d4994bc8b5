using Beamstride.Engine.Audio;

namespace Beamstride.Desktop.Audio;

/// <summary>
/// An audio output a scene can be built with before the device exists, so the game's scene is built
/// while the window and the audio device are still opening. Until <see cref="Attach"/> it only holds
/// what it is asked (the voices started and their volume and pitch, the master volume); attached,
/// it starts the voices still held on the real output (and the master volume, if one was set) and
/// passes every later call on, so the device sees the calls it would have seen had it been there. Its voice
/// handles are its own and stay valid across the attach.
/// </summary>
/// <remarks>Not thread-safe: the build that plays into it must have ended before it is attached.</remarks>
public sealed class DeferredAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Held> _held = new();
    private readonly Dictionary<int, VoiceHandle> _real = new();
    private readonly List<int> _ended = new();
    private IAudioOutput? _target;
    private float _masterVolume = 1f;
    private bool _masterVolumeSet;
    private int _nextId;

    /// <summary>The output calls go to once attached.</summary>
    public IAudioOutput? Target => _target;

    public float MasterVolume
    {
        get => _target?.MasterVolume ?? _masterVolume;
        set
        {
            _masterVolume = value;
            _masterVolumeSet = true;
            if (_target is not null)
            {
                _target.MasterVolume = value;
            }
        }
    }

    /// <summary>Hands everything to <paramref name="target"/>: the master volume and the voices still held start there now.</summary>
    public void Attach(IAudioOutput target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_target is not null)
        {
            throw new InvalidOperationException("The output is already attached.");
        }

        _target = target;

        // Only a volume the game asked for is passed on: the device keeps its own until then.
        if (_masterVolumeSet)
        {
            target.MasterVolume = _masterVolume;
        }

        foreach (var (id, voice) in _held.OrderBy(h => h.Key))
        {
            _real[id] = target.Play(voice.Clip, voice.Volume, voice.Pitch, voice.Loop);
        }

        _held.Clear();
    }

    public VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_nextId;
        if (_target is null)
        {
            _held[id] = new Held(clip, volume, pitch, loop);
        }
        else
        {
            _real[id] = _target.Play(clip, volume, pitch, loop);
        }

        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice)
    {
        if (_target is null)
        {
            _held.Remove(voice.Id);
        }
        else if (_real.Remove(voice.Id, out var real))
        {
            _target.Stop(real);
        }
    }

    public bool IsPlaying(VoiceHandle voice) =>
        _target is null ? _held.ContainsKey(voice.Id) : _real.TryGetValue(voice.Id, out var real) && _target.IsPlaying(real);

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_target is null)
        {
            if (_held.TryGetValue(voice.Id, out var held))
            {
                _held[voice.Id] = held with { Volume = volume };
            }
        }
        else if (_real.TryGetValue(voice.Id, out var real))
        {
            _target.SetVolume(real, volume);
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_target is null)
        {
            if (_held.TryGetValue(voice.Id, out var held))
            {
                _held[voice.Id] = held with { Pitch = pitch };
            }
        }
        else if (_real.TryGetValue(voice.Id, out var real))
        {
            _target.SetPitch(real, pitch);
        }
    }

    /// <summary>Ages the real output's voices and forgets the handles of those that ended.</summary>
    public void Advance(float realSeconds)
    {
        if (_target is null)
        {
            return;
        }

        _target.Advance(realSeconds);
        foreach (var (id, real) in _real)
        {
            if (!_target.IsPlaying(real))
            {
                _ended.Add(id);
            }
        }

        for (var i = 0; i < _ended.Count; i++)
        {
            _real.Remove(_ended[i]);
        }

        _ended.Clear();
    }

    private readonly record struct Held(AudioClip Clip, float Volume, float Pitch, bool Loop);
}
