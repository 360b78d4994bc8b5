using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;

namespace Beamstride;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var log = new EngineLog { EchoToConsole = true };
        return options.Headless ? RunHeadless(options, log) : RunWindowed(options, log);
    }

    private static int RunHeadless(LaunchOptions options, EngineLog log)
    {
        var scene = new Scene(new SceneOptions { Log = log, Seed = options.Seed, Settings = OpenSettings(options, log) });
        var host = new HeadlessHost(scene);
        var runs = scene.GetSystem<ILevelRunSource>();
        if (options.Autoplay)
        {
            log.Info("There is no built-in player yet: --autoplay has nothing to play.");
        }

        if (options.Runs is not null && runs is null)
        {
            log.Info("This build has no level runs yet: --runs ends the session at once.");
        }

        // Without a limit a headless session would never end; ten seconds of frames is a useful smoke run.
        var maxFrames = options.Frames ?? (options.Runs is null ? 600 : int.MaxValue);
        scene.Start();
        while (host.Statistics.Frames < maxFrames)
        {
            if (options.Runs is { } wanted && (runs is null || (runs.RunsEnded >= wanted && runs.IsSettled)))
            {
                break;
            }

            host.Step();
        }

        WriteStats(options, host.Summarize(), log);
        Console.WriteLine($"Headless session ended after {host.Statistics.Frames} frames ({scene.ExceptionCount} exceptions).");
        return 0;
    }

    private static int RunWindowed(LaunchOptions options, EngineLog log)
    {
        log.Info("The desktop window is not part of this build yet; running a short headless session instead.");
        return RunHeadless(options with { Headless = true, Frames = options.Frames ?? 60 }, log);
    }

    /// <summary>The save data lives in a folder: --save-dir, else BEAMSTRIDE_SAVE_DIR, else the user's data folder.</summary>
    private static ISettingsStore OpenSettings(LaunchOptions options, EngineLog log) =>
        new FileSettingsStore(SettingsLocation.Resolve(options.SaveDir), log);

    private static void WriteStats(LaunchOptions options, RunSummary summary, EngineLog log)
    {
        if (options.StatsPath is null)
        {
            return;
        }

        try
        {
            summary.WriteTo(options.StatsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the summary to '{options.StatsPath}': {e.Message}");
        }
    }
}
