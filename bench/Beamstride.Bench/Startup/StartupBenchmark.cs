/*
 * Times whole processes from outside and compares them with a trivial .NET app. Run reads the
 * options, finds or builds both programs, and then launches them in turn for a number of rounds,
 * each through Launch, which clocks the process and reads the first-frame time from the stats file
 * the game wrote. Figures gather in one list per measure, and Report prints each list's median,
 * with the hello-world median as the yardstick. Saves, stats and caches live in a scratch folder
 * that is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Beamstride.Bench.Startup;

/// <summary>
/// How long the game takes to start, against a hello-world .NET app started the same way in the same
/// run: the headless <c>--frames 1</c> session from launch to exit, and (with a display) the window
/// to its loading screen's first frame and to its first drawn frame of the menu, as the game itself
/// reports them (<c>measured.loadingShownSeconds</c>, <c>measured.firstFrameSeconds</c> in its summary). The programs take turns, so a machine busy with other work slows them alike.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public string Description => "launch to first frame, headless and windowed, against a hello-world app [--repeats N] [--game PATH] [--cold] [--no-window]";

    public void Run(string[] args)
    {
        var options = StartupOptions.Parse(args);
        var scratch = Directory.CreateTempSubdirectory("beamstride-startup-");
        try
        {
            // Kept outside the scratch folder, under a fixed name, so that a later run finds the
            // built app and skips the build.
            var hello = HelloWorld.Prepare(Path.Combine(Path.GetTempPath(), "beamstride-bench-hello"));
            // A path given with --game wins over the search for a Release build.
            var game = options.Game ?? GameBuild.Find();
            if (hello is null || game is null)
            {
                Console.WriteLine(game is null
                    ? "No game build found: run 'dotnet build -c Release src/Beamstride' first, or pass --game PATH."
                    : "The hello-world app could not be built.");
                return;
            }

            // A window is tried only when DISPLAY is set and not empty; otherwise the windowed
            // launches are skipped and the report says so.
            var window = !options.NoWindow && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            Console.WriteLine($"game: {game.Describe()}; content cache: {(options.Cold ? "empty at every launch" : "kept from a first launch")}; {options.Repeats} rounds");
            var warmCache = Path.Combine(scratch.FullName, "cache");
            if (!options.Cold)
            {
                // One launch to fill the cache (and the OS's file cache) before anything is timed.
                Launch(game.Command(["--headless", "--frames", "1", "--save-dir", Path.Combine(scratch.FullName, "save")]), warmCache, null);
            }

            var helloTimes = new List<double>();
            var headlessTimes = new List<double>();
            var headlessFirstFrames = new List<double>();
            var windowTimes = new List<double>();
            var windowFirstFrames = new List<double>();
            var loadingShown = new List<double>();
            for (var round = 0; round < options.Repeats; round++)
            {
                // With --cold each round gets a folder not used before (cache-0, cache-1 and so
                // on), so the game finds nothing cached. Otherwise all rounds share the folder
                // filled above.
                var cache = options.Cold ? Path.Combine(scratch.FullName, $"cache-{round}") : warmCache;
                // The same start info is launched every round; Launch just sets the same
                // properties on it again.
                helloTimes.Add(Launch(hello, cache, null).Seconds);

                // A file name per round: if a launch writes no stats, the figure is missing
                // instead of being read from an earlier round.
                var stats = Path.Combine(scratch.FullName, $"headless-{round}.json");
                var headless = Launch(game.Command(["--headless", "--frames", "1", "--save-dir", Path.Combine(scratch.FullName, "save"), "--stats", stats]), cache, stats);
                headlessTimes.Add(headless.Seconds);
                AddIfKnown(headlessFirstFrames, headless.FirstFrame);

                if (window)
                {
                    // The headless launch has just used this round's cache folder, so a cold
                    // window launch needs another one to start empty as well.
                    var windowCache = options.Cold ? Path.Combine(scratch.FullName, $"cache-window-{round}") : warmCache;
                    var windowStats = Path.Combine(scratch.FullName, $"window-{round}.json");
                    var shown = Launch(game.Command(["--window", "540x960", "--frames", "2", "--save-dir", Path.Combine(scratch.FullName, "save-window"), "--stats", windowStats]), windowCache, windowStats);
                    windowTimes.Add(shown.Seconds);
                    AddIfKnown(windowFirstFrames, shown.FirstFrame);
                    // Launch hands back only the first-frame time, so the loading-screen time is
                    // read from the same stats file here.
                    AddIfKnown(loadingShown, Measured(windowStats, "loadingShownSeconds"));
                }
            }

            // Must be reported first, because its median is the baseline for the lines below. It
            // gets no baseline itself and so prints no ratio.
            var helloMedian = Report("hello-world app, launch to exit", helloTimes, null);
            Report("headless --frames 1, launch to exit", headlessTimes, helloMedian);
            Report("headless, launch to the end of its first frame", headlessFirstFrames, helloMedian);
            if (window)
            {
                Report("window, launch to the loading screen's first frame", loadingShown, helloMedian);
                Report("window, launch to its first drawn menu frame", windowFirstFrames, helloMedian);
                Report("window --frames 2, launch to exit", windowTimes, helloMedian);
            }
            else
            {
                Console.WriteLine("window: skipped (no DISPLAY, or --no-window)");
            }
        }
        finally
        {
            // Files that cannot be removed are left behind: an IOException here must not hide the
            // results or an earlier exception.
            try
            {
                scratch.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Leaves unknown figures out instead of counting them as 0, which would pull the median down.
    /// The n in the report then shows how many launches gave a figure.
    /// </summary>
    private static void AddIfKnown(List<double> list, double? value)
    {
        if (value is { } v)
        {
            list.Add(v);
        }
    }

    /// <summary>
    /// Prints one line and returns the median, or NaN when there are no figures. The ratio appears
    /// only for a baseline above 0, and NaN fails that test too. A median of 0.9 s against 0.06 s
    /// prints as 15.0x.
    /// </summary>
    private static double Report(string what, List<double> seconds, double? baseline)
    {
        if (seconds.Count == 0)
        {
            Console.WriteLine($"{what,-52} no figures");
            return double.NaN;
        }

        var sorted = seconds.Order().ToList();
        var median = Median(sorted);
        var ratio = baseline is { } b && b > 0 ? $"  {median / b,6:0.0}x the hello-world" : string.Empty;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-52} median {median:0.000} s  (min {sorted[0]:0.000}, max {sorted[^1]:0.000}, n {sorted.Count}){ratio}"));
        return median;
    }

    /// <summary>
    /// Needs a sorted list with at least one entry. An even count averages the middle two: with
    /// four entries, those at index 1 and 2.
    /// </summary>
    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2d;

    /// <summary>
    /// Runs the program to its end and returns the wall time, plus the game's own first-frame
    /// figure when a stats path is given. It changes the start info passed in.
    /// </summary>
    private static (double Seconds, double? FirstFrame) Launch(ProcessStartInfo start, string cacheFolder, string? statsPath)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Redirected output and a changed environment both require starting without the shell.
        start.UseShellExecute = false;
        start.Environment["BEAMSTRIDE_CACHE_DIR"] = cacheFolder;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {start.FileName}.");
        // Both streams are drained while the process runs. If they were read only after the wait,
        // a program that filled a pipe would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // Read before waiting for the last of the output, so that collecting it is not timed.
        var seconds = clock.Elapsed.TotalSeconds;
        Task.WaitAll(output, errors);
        // A failed launch is reported with its error output, but its time is still returned to the
        // caller.
        if (process.ExitCode != 0)
        {
            Console.WriteLine($"  {start.FileName} {string.Join(' ', start.ArgumentList)} exited with {process.ExitCode}: {errors.Result.Trim()}");
        }

        return (seconds, statsPath is null ? null : Measured(statsPath, "firstFrameSeconds"));
    }

    /// <summary>
    /// Reads one number from the summary's measured section. A missing file, broken JSON, an absent
    /// key or a value that is not a number all come back as null.
    /// </summary>
    private static double? Measured(string statsPath, string key)
    {
        try
        {
            var summary = JsonNode.Parse(File.ReadAllText(statsPath));
            return summary?["measured"]?[key]?.GetValue<double>();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
