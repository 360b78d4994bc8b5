using Beamstride.Desktop.Text;
using Raylib_cs;

namespace Beamstride.Desktop.Hosting;

/// <summary>
/// Runs the work of building the game on a worker thread while the window's thread keeps the loading
/// screen moving, so the window shows the game's own screen from its first frame instead of a frozen
/// black one. The work must not touch the window (the game never does).
/// </summary>
public static class LoadingLoop
{
    // The worker gets the machine to itself between frames; the bar needs no more than this.
    private static readonly TimeSpan s_frame = TimeSpan.FromMilliseconds(16);

    /// <param name="done">The share of the work done so far (0 to 1), asked once a frame.</param>
    /// <param name="expectedSeconds">About how long the work takes, for the bar's pace while nothing reports.</param>
    /// <returns>The frames drawn. A fault of the work is thrown here, on the window's thread.</returns>
    /// <summary>Starts <paramref name="work"/> on a thread of its own, for work begun before the window opens.</summary>
    public static Task Start(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Shows the loading screen until <paramref name="task"/>, already under way, ends.</summary>
    /// <param name="done">The share of the work done so far (0 to 1), asked once a frame.</param>
    /// <param name="expectedSeconds">About how long the work takes, for the bar's pace while nothing reports.</param>
    /// <param name="shown">Called once the first frame is on screen.</param>
    /// <returns>The frames drawn. A fault of the work is thrown here, on the window's thread.</returns>
    public static int Run(FontAtlas font, LoadingLook? look, Task task, Func<float> done, float expectedSeconds, Action? shown = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(done);
        using var screen = new LoadingScreen(font, look);
        var progress = new LoadingProgress(expectedSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        screen.Draw(progress.Fill(0f, done(), task.IsCompleted));
        shown?.Invoke();
        var frames = 1;
        while (!task.Wait(s_frame))
        {
            // Closing the window now is honoured by the game's own loop as soon as it starts.
            screen.Draw(progress.Fill((float)clock.Elapsed.TotalSeconds, done(), finished: false));
            frames++;
        }

        screen.Draw(progress.Fill((float)clock.Elapsed.TotalSeconds, 1f, finished: true));
        task.GetAwaiter().GetResult();
        return frames + 1;
    }
}
