using System.Collections.Concurrent;
using Beamstride.Engine.Resources;

namespace Beamstride.Engine.Audio;

/// <summary>
/// Makes clips' samples ahead of need on worker threads, in the order given (what plays first goes
/// first), reading each from the content cache when an earlier launch kept it and keeping each one
/// made here. Nothing waits for it: a clip asked for before its turn is made by whoever asks (and a
/// device that must not wait sees <see cref="AudioClip.IsReady"/> false).
/// </summary>
public sealed class ClipPreparation
{
    private readonly ConcurrentQueue<AudioClip> _queue;
    private readonly ContentCache? _cache;
    private readonly Task _done;
    private int _prepared;

    private ClipPreparation(IReadOnlyList<AudioClip> clips, ContentCache? cache, int workers)
    {
        _queue = new ConcurrentQueue<AudioClip>(clips);
        _cache = cache;
        Total = clips.Count;
        var running = new Task[Math.Clamp(workers, 1, Math.Max(1, clips.Count))];
        for (var i = 0; i < running.Length; i++)
        {
            running[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        _done = Task.WhenAll(running);
    }

    /// <summary>Starts making <paramref name="clips"/> on <paramref name="workers"/> threads.</summary>
    public static ClipPreparation Start(IReadOnlyList<AudioClip> clips, ContentCache? cache, int workers)
    {
        ArgumentNullException.ThrowIfNull(clips);
        return new ClipPreparation(clips, cache, workers);
    }

    public int Total { get; }

    /// <summary>How many of the clips are ready, for a loading bar.</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Ends when every clip is ready (faults in a clip's maker are left for whoever plays it to meet).</summary>
    public Task Done => _done;

    /// <summary>The cache entry a clip is kept under.</summary>
    public static string CacheName(AudioClip clip) => "sound-" + clip.Name;

    private void Work()
    {
        while (_queue.TryDequeue(out var clip))
        {
            try
            {
                var cache = _cache;
                var name = CacheName(clip);
                if (clip.Prepare(cache is null ? null : () => cache.ReadFloats(name)))
                {
                    cache?.WriteFloats(name, clip.Samples);
                }
            }
            catch (Exception)
            {
                // A clip whose maker fails stays unmade; playing it makes it again on the caller's
                // thread, where the fault is reported like any other.
            }

            Interlocked.Increment(ref _prepared);
        }
    }
}
