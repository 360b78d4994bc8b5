using System.Runtime.InteropServices;
using Beamstride.Desktop;
using Beamstride.Desktop.Demo;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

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
        var settings = OpenSettings(options, log);
        using var signals = new SaveOnTermination(settings);
        var scene = new Scene(new SceneOptions { Log = log, Seed = options.Seed, Settings = settings });
        var host = new HeadlessHost(scene);
        if (options.Demo)
        {
            DemoScene.Build(scene);
        }
        else
        {
            BuildGame(scene);
        }

        var runs = scene.GetSystem<ILevelRunSource>();
        if (options.Autoplay)
        {
            var player = new AutoPlayer(scene);
            host.BeforeFrame += _ => player.Act();
        }

        if (options.Powers)
        {
            var trial = new PowerTrial(scene);
            host.BeforeFrame += _ => trial.Act();
        }

        // Without a limit a headless session would never end: ten seconds of frames is a useful smoke
        // run, and a run count gets an hour of game time before the session gives up on it.
        var maxFrames = options.Frames ?? (options.Runs is null ? 600 : 60 * 60 * 60);
        scene.Start();
        while (host.Statistics.Frames < maxFrames)
        {
            if (options.Runs is { } wanted && runs is not null && runs.RunsEnded >= wanted && runs.IsSettled)
            {
                break;
            }

            host.Step();
        }

        host.End();

        if (options.Runs is { } asked && (runs is null || runs.RunsEnded < asked))
        {
            log.Info($"Stopped after {host.Statistics.Frames} frames with {runs?.RunsEnded ?? 0} of {asked} level runs ended.");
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
            var settings = OpenSettings(options, log);
            using var signals = new SaveOnTermination(settings);
            var scene = new Scene(new SceneOptions
            {
                Log = log,
                Seed = options.Seed,
                AudioOutput = host.Audio,
                Settings = settings,
            });
            BuildContent(scene, options);
            Action<Scene>? afterFrame = null;
            if (options.Autoplay)
            {
                // What the player queues after one frame reaches the next, as a person's input would.
                var player = new AutoPlayer(scene);
                afterFrame = _ => player.Act();
            }

            if (options.Powers)
            {
                var trial = new PowerTrial(scene);
                afterFrame += _ => trial.Act();
            }

            // A run count ends the window's session as it ends a headless one: once the last run has
            // ended and its end screen has given way to the next level.
            Func<Scene, bool>? stopWhen = null;
            if (options.Runs is { } wanted && scene.GetSystem<ILevelRunSource>() is { } runs)
            {
                stopWhen = _ => runs.RunsEnded >= wanted && runs.IsSettled;
            }

            var code = host.Run(scene, afterFrame, stopWhen);
            WriteStats(options, host.Summarize(scene), log);
            return code;
        }
    }

    /// <summary>What the window shows: the renderer's demo on request, else the game.</summary>
    private static void BuildContent(Scene scene, LaunchOptions options)
    {
        if (options.Demo)
        {
            DemoScene.Build(scene);
            return;
        }

        BuildGame(scene);
    }

    private static void BuildGame(Scene scene)
    {
        GameScene.Build(scene);

        // The level run log exists from the start, so --runs and the summary see it before the first run ends.
        LevelRunLog.Of(scene);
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

    /// <summary>
    /// Ctrl+C, a closed terminal or a shutdown end the process without the host's own end, and the
    /// runtime no longer turns them into an orderly exit: saving when they arrive keeps the last
    /// half second of coins. The signal then ends the process as it would have.
    /// </summary>
    private sealed class SaveOnTermination : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new();

        public SaveOnTermination(ISettingsStore settings)
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, _ => settings.Save()));
                }
                catch (PlatformNotSupportedException)
                {
                    // Not every platform has every signal; the host's own end still saves.
                }
            }
        }

        public void Dispose()
        {
            foreach (var registration in _registrations)
            {
                registration.Dispose();
            }
        }
    }
}
