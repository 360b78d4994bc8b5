using Beamstride.Engine.Audio;

namespace Beamstride.Desktop.Audio;

/// <summary>
/// Where sound goes when there is no audio device: nothing is heard, but voices still last as long
/// as their clips, so the game asks "is it playing" and gets the answer a device would give. A clip
/// whose samples are still being made is not waited for: its voice ends at the first frame after
/// they exist and its length has passed.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextId;

    public float MasterVolume { get; set; } = 1f;

    public int PlayingCount => _voices.Count;

    public VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_nextId;
        _voices[id] = new Voice(clip, loop, pitch);
        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice) => _voices.Remove(voice.Id);

    public bool IsPlaying(VoiceHandle voice) => _voices.ContainsKey(voice.Id);

    public void SetVolume(VoiceHandle voice, float volume)
    {
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public void Advance(float realSeconds)
    {
        foreach (var (id, voice) in _voices)
        {
            voice.Elapsed += realSeconds * MathF.Abs(voice.Pitch);
            if (!voice.Loop && voice.Clip.IsReady && voice.Elapsed >= voice.Clip.Length)
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }

        _ended.Clear();
    }

    private sealed class Voice(AudioClip clip, bool loop, float pitch)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Pitch { get; set; } = pitch;

        public float Elapsed { get; set; }
    }
}
