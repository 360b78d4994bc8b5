namespace Beamstride.Engine.Audio;

public enum AudioCallKind
{
    Play,
    Stop,
    SetVolume,
    SetPitch,
    SetMasterVolume,
}

public readonly record struct AudioCall(AudioCallKind Kind, string? ClipName, float Volume, float Pitch, bool Loop, VoiceHandle Voice);

/// <summary>
/// An audio output with no device: it records its calls and ages voices with the time it is given,
/// so "is it still playing" has the same answer as on a real device.
/// </summary>
/// <remarks>
/// A headless session can run for hours, so only a window of the most recent calls is kept
/// (<see cref="KeptCalls"/>; tests look at what a few frames did) and <see cref="TotalCalls"/> counts
/// them all.
/// </remarks>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>How many of the latest calls are kept by default.</summary>
    public const int DefaultKeptCalls = 4096;

    private readonly List<AudioCall> _calls = new();

    // Voices end all the time in a fight (every hit plays one); headless runs and tests step this
    // output every frame, so the records of ended voices and the list of those ending are kept.
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _ended = new();
    private int _nextId;
    private float _masterVolume = 1f;

    public RecordingAudioOutput(int keptCalls = DefaultKeptCalls)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keptCalls, 1);
        KeptCalls = keptCalls;
    }

    /// <summary>The latest calls, oldest first: at least the last <see cref="KeptCalls"/> of them.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    public int KeptCalls { get; }

    /// <summary>Every call made since the output was made or last cleared.</summary>
    public long TotalCalls { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = value;
            Record(new AudioCall(AudioCallKind.SetMasterVolume, null, value, 0f, false, VoiceHandle.None));
        }
    }

    public int PlayingCount => _voices.Count;

    public VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var handle = new VoiceHandle(++_nextId);
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Pitch = pitch;
        voice.Elapsed = 0f;
        _voices[handle.Id] = voice;
        Record(new AudioCall(AudioCallKind.Play, clip.Name, volume, pitch, loop, handle));
        return handle;
    }

    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice.Id, out var ended))
        {
            Retire(ended);
            Record(new AudioCall(AudioCallKind.Stop, null, 0f, 0f, false, voice));
        }
    }

    public bool IsPlaying(VoiceHandle voice) => _voices.ContainsKey(voice.Id);

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.ContainsKey(voice.Id))
        {
            Record(new AudioCall(AudioCallKind.SetVolume, null, volume, 0f, false, voice));
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Pitch = pitch;
            Record(new AudioCall(AudioCallKind.SetPitch, null, 0f, pitch, false, voice));
        }
    }

    public void Advance(float realSeconds)
    {
        foreach (var (id, voice) in _voices)
        {
            voice.Elapsed += realSeconds * MathF.Abs(voice.Pitch);
            if (!voice.Loop && voice.Elapsed >= voice.Clip.Length)
            {
                _ended.Add(id);
            }
        }

        for (var i = 0; i < _ended.Count; i++)
        {
            if (_voices.Remove(_ended[i], out var ended))
            {
                Retire(ended);
            }
        }

        _ended.Clear();
    }

    private void Retire(Voice voice)
    {
        voice.Clip = null!;
        _spareVoices.Push(voice);
    }

    public void ClearCalls()
    {
        _calls.Clear();
        TotalCalls = 0;
    }

    private void Record(AudioCall call)
    {
        // Trimmed in a batch once the list holds twice the window, so a call costs no copying on average.
        if (_calls.Count >= 2 * KeptCalls)
        {
            _calls.RemoveRange(0, _calls.Count - KeptCalls);
        }

        _calls.Add(call);
        TotalCalls++;
    }

    private sealed class Voice
    {
        public AudioClip Clip { get; set; } = null!;

        public bool Loop { get; set; }

        public float Pitch { get; set; }

        public float Elapsed { get; set; }
    }
}
