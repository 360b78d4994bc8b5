using System.Runtime.InteropServices;
using Beamstride.Engine.Audio;
using Raylib_cs;

namespace Beamstride.Desktop.Audio;

/// <summary>
/// Plays the engine's clips on Raylib's audio device. One-shots are sound aliases (each shares its
/// clip's samples, so overlapping plays cost no copy); looping voices are music streams, which
/// loop without a gap. The device never waits for a clip whose samples are still being made: a
/// one-shot of such a clip is skipped (it would be heard late, out of step with what caused it), and a
/// loop (music) is held and starts, at the volume and pitch it was last given, on the first frame its
/// samples exist.
/// </summary>
/// <remarks>Create it only after the device is open (<see cref="TryOpen"/>).</remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextId;
    private float _masterVolume = 1f;
    private bool _disposed;

    private RaylibAudioOutput()
    {
        Raylib.SetMasterVolume(_masterVolume);
    }

    /// <summary>Opens the default device; null (and the device closed again) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioOutput();
        }

        Raylib.CloseAudioDevice();
        return null;
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public int PlayingCount => _voices.Count;

    public VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed || (!clip.IsReady && !loop) || (clip.IsReady && clip.SampleFrames == 0))
        {
            return VoiceHandle.None;
        }

        Voice voice;
        if (!clip.IsReady)
        {
            voice = new Voice(clip, null, loop) { Volume = volume, Pitch = pitch };
        }
        else
        {
            voice = new Voice(clip, ClipFor(clip), loop);
            Start(voice, volume, pitch);
        }

        var id = ++_nextId;
        _voices[id] = voice;
        return new VoiceHandle(id);
    }

    private void Start(Voice voice, float volume, float pitch)
    {
        var data = voice.Data!;
        if (voice.Loop)
        {
            EnsureWavFile(data);
            voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)s_wavType, (byte*)data.WavFile, data.WavFileSize);
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, Volume(volume));
            Raylib.SetMusicPitch(voice.Music, Pitch(pitch));
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(voice.Sound, Volume(volume));
            Raylib.SetSoundPitch(voice.Sound, Pitch(pitch));
            Raylib.PlaySound(voice.Sound);
        }
    }

    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            Release(v);
        }
    }

    public bool IsPlaying(VoiceHandle voice) => _voices.ContainsKey(voice.Id);

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.Data is null)
            {
                v.Volume = volume;
            }
            else if (v.Loop)
            {
                Raylib.SetMusicVolume(v.Music, Volume(volume));
            }
            else
            {
                Raylib.SetSoundVolume(v.Sound, Volume(volume));
            }
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.Data is null)
            {
                v.Pitch = pitch;
            }
            else if (v.Loop)
            {
                Raylib.SetMusicPitch(v.Music, Pitch(pitch));
            }
            else
            {
                Raylib.SetSoundPitch(v.Sound, Pitch(pitch));
            }
        }
    }

    /// <summary>Feeds the music streams and retires one-shots that have finished.</summary>
    public void Advance(float realSeconds)
    {
        foreach (var (id, voice) in _voices)
        {
            if (voice.Data is null)
            {
                if (voice.Clip.IsReady && voice.Clip.SampleFrames > 0)
                {
                    voice.Data = ClipFor(voice.Clip);
                    Start(voice, voice.Volume, voice.Pitch);
                }
            }
            else if (voice.Loop)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var v))
            {
                Release(v);
            }
        }

        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices.Values)
        {
            Release(voice);
        }

        _voices.Clear();
        foreach (var data in _clips.Values)
        {
            while (data.FreeAliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(data.FreeAliases.Pop());
            }

            Raylib.UnloadSound(data.Sound);
            if (data.WavFile != 0)
            {
                NativeMemory.Free((void*)data.WavFile);
            }
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static readonly nint s_wavType = Marshal.StringToHGlobalAnsi(".wav");

    // Raylib's device takes volumes 0..1 and treats a zero pitch as silence-forever; keep both sane.
    private static float Volume(float volume) => Math.Clamp(volume, 0f, 1f);

    private static float Pitch(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.01f, 8f);

    private void Release(Voice voice)
    {
        if (voice.Data is null)
        {
            return;
        }

        if (voice.Loop)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            voice.Data.FreeAliases.Push(voice.Sound);
        }
    }

    private ClipData ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data))
        {
            return data;
        }

        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };

            // The device copies and converts the samples, so the managed array need not stay pinned.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        data = new ClipData(clip, sound);
        _clips[clip] = data;
        return data;
    }

    private static void EnsureWavFile(ClipData data)
    {
        if (data.WavFile != 0)
        {
            return;
        }

        // A music stream reads its file as it plays, so that copy lives in native memory until disposal.
        var clip = data.Clip;
        var file = WaveFile.Encode16(clip.Samples, clip.Channels, clip.Frequency);
        data.WavFile = (nint)NativeMemory.Alloc((nuint)file.Length);
        data.WavFileSize = file.Length;
        file.CopyTo(new Span<byte>((void*)data.WavFile, file.Length));
    }

    private sealed class ClipData(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public nint WavFile { get; set; }

        public int WavFileSize { get; set; }

        public Stack<Sound> FreeAliases { get; } = new();
    }

    private sealed class Voice(AudioClip clip, ClipData? data, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        /// <summary>The device's copy of the clip; none while the voice waits for its samples.</summary>
        public ClipData? Data { get; set; } = data;

        public bool Loop { get; } = loop;

        // What a waiting voice starts at.
        public float Volume { get; set; }

        public float Pitch { get; set; }

        public Sound Sound;

        public Music Music;
    }
}
