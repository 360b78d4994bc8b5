using Beamstride.Desktop;
using Beamstride.Desktop.Demo;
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
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(new DesktopOptions
            {
                Log = log,
                ScreenshotPath = options.ScreenshotPath,
                MaxFrames = options.Frames,
                WindowWidth = options.WindowSize?.Width ?? 540,
                WindowHeight = options.WindowSize?.Height ?? 960,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Use --headless to run without a window.");
            return 1;
        }

        using (host)
        {
            var scene = new Scene(new SceneOptions
            {
                Log = log,
                Seed = options.Seed,
                AudioOutput = host.Audio,
                Settings = OpenSettings(options, log),
            });
            BuildContent(scene, options);
            var code = host.Run(scene);
            WriteStats(options, host.Summarize(scene), log);
            return code;
        }
    }

    /// <summary>What the window shows: the renderer's demo on request, else the game.</summary>
    private static void BuildContent(Scene scene, LaunchOptions options)
    {
        // The game's own scene is not assembled yet; until it is, both choices show the demo.
        _ = options.Demo;
        DemoScene.Build(scene);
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
