using System.Diagnostics;

namespace Beamstride.Game.Core.Warmup;

/// <summary>
/// Warms the paths of a session's first moments while the menu shows, on a worker thread: a
/// scripted session on a throwaway scene of its own (see <see cref="WarmupSession"/>), then
/// optionally compiling ahead what no scene can play off the main thread. The first kill, slice,
/// boss, level-up screen and end screen of the player's session then find their code compiled.
/// </summary>
/// <remarks>
/// It never touches the player's scene or save: its scene is built on a fresh save in memory, with
/// no audio device and a fixed seed, and is the current scene of the worker only. The worker is a
/// background thread at below-normal priority, so it never holds the main thread or keeps the
/// process alive; <see cref="Dispose"/> asks it to stop at its next frame and returns at once.
/// Once it has finished it holds nothing: its scene is disposed and left to the collector.
/// </remarks>
public sealed class GameWarmup : IDisposable
{
    private readonly TaskCompletionSource<WarmupReport> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WarmupOptions _options;
    private volatile bool _stop;

    private GameWarmup(WarmupOptions options) => _options = options;

    /// <summary>Starts a warm-up on a worker thread and returns at once.</summary>
    public static GameWarmup Start(WarmupOptions? options = null)
    {
        var warmup = new GameWarmup(options ?? new WarmupOptions());
        var thread = new Thread(warmup.Run)
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Beamstride warm-up",
        };
        thread.Start();
        return warmup;
    }

    /// <summary>Completes with the report when the worker has finished (whether done, stopped or failed); it never faults.</summary>
    public Task<WarmupReport> Completion => _done.Task;

    public bool IsFinished => _done.Task.IsCompleted;

    /// <summary>Asks the worker to stop at its next frame or method; does not wait for it.</summary>
    public void Dispose() => _stop = true;

    private bool StopRequested() => _stop;

    private void Run()
    {
        var report = new WarmupReport();
        var watch = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            if (_options.PlayScript && !_stop)
            {
                using var session = new WarmupSession(_options.Seed, report, StopRequested, _options.SceneBuilt);
                session.Play();
            }

            foreach (var assembly in _options.PrepareAssemblies)
            {
                if (_stop)
                {
                    break;
                }

                report.MethodsPrepared += MethodPreparer.Prepare(assembly, StopRequested);
            }
        }
        catch (Exception e)
        {
            // The warm-up is a courtesy: whatever goes wrong in it must not reach the player's session.
            report.Failure = e;
        }
        finally
        {
            report.Stopped = _stop;
            report.Elapsed = watch.Elapsed;
            report.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            _done.TrySetResult(report);
        }
    }
}
