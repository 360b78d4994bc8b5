namespace Beamstride.Engine.Audio;

/// <summary>
/// A sound held as interleaved float samples in [-1, 1]. A clip can be made from samples already at
/// hand or from a way to make them: then the samples are made the first time anything asks for them
/// (or for the clip's length), once, on whichever thread asks first; <see cref="IsReady"/> tells a
/// device that must not wait whether they exist yet.
/// </summary>
public sealed class AudioClip
{
    private readonly Lock _making = new();
    private float[]? _samples;
    private Func<float[]>? _make;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
        : this(name, channels, frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces when they are first needed.</summary>
    public AudioClip(string name, Func<float[]> make, int channels = 1, int frequency = 44100)
        : this(name, channels, frequency)
    {
        ArgumentNullException.ThrowIfNull(make);
        _make = make;
    }

    private AudioClip(string name, int channels, int frequency)
    {
        if (channels < 1 || frequency < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel and a positive frequency.");
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>The samples, made now (and waited for) if they were not made yet.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Make();

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Whether the samples exist, so that reading them costs nothing.</summary>
    public bool IsReady => Volatile.Read(ref _samples) is not null;

    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>
    /// Makes the samples unless they exist, taking them from <paramref name="stored"/> when it has a
    /// copy (null or the wrong length for this clip's channels means it has none). True when the
    /// samples were made here by the clip's own maker, so that a caller keeping copies knows to keep one.
    /// </summary>
    public bool Prepare(Func<float[]?>? stored)
    {
        if (IsReady)
        {
            return false;
        }

        lock (_making)
        {
            if (_samples is not null)
            {
                return false;
            }

            var kept = stored?.Invoke();
            if (kept is not null && kept.Length % Channels == 0)
            {
                Publish(kept);
                return false;
            }

            Publish(_make!());
            return true;
        }
    }

    private float[] Make()
    {
        lock (_making)
        {
            if (_samples is { } done)
            {
                return done;
            }

            var samples = _make!();
            Publish(samples);
            return samples;
        }
    }

    private void Publish(float[] samples)
    {
        _make = null;
        Volatile.Write(ref _samples, samples);
    }
}
