using System.Reflection;
using Beamstride.Desktop;
using Beamstride.Desktop.Audio;
using Beamstride.Desktop.Demo;
using Beamstride.Desktop.Hosting;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Audio;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Run;
using Beamstride.Game.Core.Warmup;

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
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage(GameVersion));
            return ExitCodes.Done;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine($"Beamstride {GameVersion}");
            return ExitCodes.Done;
        }

        var log = new EngineLog { EchoToConsole = true };
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportCrash(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()));
        try
        {
            if (options.ReplayPath is not null)
            {
                return RunReplay(options, log);
            }

            return options.Headless ? RunHeadless(options, log) : RunWindowed(options, log);
        }
        catch (Exception e)
        {
            ReportCrash(e);
            return ExitCodes.Crashed;
        }
    }

    /// <summary>A crash the game did not expect: its log goes to the data directory, and one line says where.</summary>
    private static void ReportCrash(Exception error)
    {
        try
        {
            var folder = Path.Combine(SettingsLocation.Resolve(null), CrashLog.FolderName);
            var path = CrashLog.Write(error, folder, GameVersion, DateTime.Now);
            Console.Error.WriteLine($"Beamstride crashed ({error.GetType().Name}: {error.Message}). The crash log with its stack trace is at '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Beamstride crashed, and its crash log could not be written ({e.Message}):");
            Console.Error.WriteLine(error);
        }
    }

    private static int RunHeadless(LaunchOptions options, EngineLog log)
    {
        using var save = SessionSave.Open(options, log, Environment.GetEnvironmentVariable);
        AskToReset(options, save);
        using var termination = new TerminationRequest();
        var scene = new Scene(new SceneOptions { Log = log, Seed = options.Seed, Settings = save.Store });
        var host = new HeadlessHost(scene);
        ApplyStartChoices(options, scene);
        var recorder = StartRecording(options, save, scene, fixedFrames: true);
        var cache = OpenContentCache();
        PaintAhead(scene, cache);
        if (options.Demo)
        {
            DemoScene.Build(scene);
        }
        else
        {
            BuildGame(scene);

            // The recording output never hears a sound, but it asks an effect's length when the
            // effect ends: effects are made ahead so that a fight's first hit does not stop to make
            // one. The music is never asked for anything here, so it is never made.
            ClipPreparation.Start([.. GameSounds.EffectNames.Select(GameSounds.Get)], cache, workers: 2);
        }

        var runs = scene.GetSystem<ILevelRunSource>();
        if (options.Autoplay)
        {
            var player = new AutoPlayer(scene, options.AutoplayProfile);
            host.BeforeFrame += _ => player.Act();
        }

        if (options.Powers)
        {
            var trial = new PowerTrial(scene);
            host.BeforeFrame += _ => trial.Act();
        }

        // Without a limit a headless session would never end: ten seconds of frames is a useful smoke
        // run. A run count has no overall limit, but each run gets an hour of game time to end.
        var maxFrames = options.Frames ?? (options.Runs is null ? 600 : long.MaxValue);
        var guard = new RunFrameGuard(MaxFramesPerRun);
        var stoppedBy = "frames";
        double? firstFrameSeconds = null;
        if (options.WarmUp && !options.Demo)
        {
            // No one watches a headless menu, so the warm-up a window runs beside its menu is
            // waited for here: the first kill, bosses, level-up and end screens are compiled
            // before the first frame instead of on it.
            using var warmup = GameWarmup.Start();
            warmup.Completion.Wait();
        }

        scene.Start();
        while (host.Statistics.Frames < maxFrames)
        {
            if (options.Runs is { } wanted && runs is not null && runs.RunsEnded >= wanted && runs.IsSettled)
            {
                stoppedBy = "runs";
                break;
            }

            if (termination.Requested)
            {
                stoppedBy = termination.Signal!;
                break;
            }

            if (scene.IsQuitRequested)
            {
                stoppedBy = "quit";
                break;
            }

            if (options.Runs is not null && guard.HasGivenUp(runs?.RunsEnded ?? 0))
            {
                stoppedBy = "runNeverEnded";
                log.Error($"Level run {(runs?.RunsEnded ?? 0) + 1} did not end within {MaxFramesPerRun} frames (an hour of game time); stopping.");
                break;
            }

            host.Step();
            firstFrameSeconds ??= SecondsSinceProcessStart();
            recorder?.AfterFrame(scene);
        }

        host.End();

        if (options.Runs is { } asked && (runs is null || runs.RunsEnded < asked))
        {
            log.Info($"Stopped after {host.Statistics.Frames} frames with {runs?.RunsEnded ?? 0} of {asked} level runs ended.");
        }

        var summary = host.Summarize();
        summary.Set("stoppedBy", stoppedBy);
        if (firstFrameSeconds is { } stepped)
        {
            summary.SetMeasured(FirstFrameKey, stepped);
        }

        var saved = save.Finish(summary);
        WriteStats(options, summary, log);
        FinishRecording(options, recorder, summary, log);
        Console.WriteLine($"Headless session ended after {host.Statistics.Frames} frames ({scene.ExceptionCount} exceptions).");
        return stoppedBy == "runNeverEnded" ? ExitCodes.RunNeverEnded : saved ? ExitCodes.Done : ExitCodes.NotSaved;
    }

    private static int RunWindowed(LaunchOptions options, EngineLog log)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"no display: use --headless ({noDisplay})");
            return ExitCodes.Usage;
        }

        // The scene is built on a worker while the window and the audio device open (a good part of a
        // second between them), with an output that holds its sounds until the device is there. The
        // build touches no window; once it ends, the window's thread steps the scene from the first frame.
        using var save = SessionSave.Open(options, log, Environment.GetEnvironmentVariable);
        AskToReset(options, save);
        using var termination = new TerminationRequest();
        var audio = new DeferredAudioOutput();
        var scene = new Scene(new SceneOptions
        {
            Log = log,
            Seed = options.Seed,
            AudioOutput = audio,
            Settings = save.Store,
        });
        ApplyStartChoices(options, scene);
        var recorder = StartRecording(options, save, scene, fixedFrames: false);
        var cache = OpenContentCache();
        PaintAhead(scene, cache);
        if (!options.Demo)
        {
            // The menu music first, as the menu opens with it; the device starts it once it exists.
            ClipPreparation.Start([.. GameSounds.WindowOrder.Select(GameSounds.Get)], cache, workers: 2);
        }

        var build = LoadingLoop.Start(() => BuildContent(scene, options));
        Beamstride.Desktop.Text.FontAtlas.PrepareAhead();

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
                FullScreen = options.FullScreen,
            });
        }
        catch (InvalidOperationException e)
        {
            // The build still holds the save; it ends before the save is closed.
            build.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
            Console.Error.WriteLine($"{e.Message} Use --headless to run without a window.");
            return ExitCodes.Usage;
        }

        using (host)
        {
            double? loadingShownSeconds = null;
            LoadingLoop.Run(host.Font, Look, build, () => PictureShare(scene), ExpectedBuildSeconds, () => loadingShownSeconds = SecondsSinceProcessStart());
            audio.Attach(host.Audio);
            GiveIcon(host, scene);

            // While the menu shows, a worker plays the first kill, level-up, bosses and end screens
            // on a scene of its own and compiles the renderer ahead, so none of them stalls a frame.
            using var warmup = options.Demo ? null : GameWarmup.Start(new WarmupOptions { PrepareAssemblies = [typeof(DesktopHost).Assembly] });
            double? firstFrameSeconds = null;
            Action<Scene>? afterFrame = _ => firstFrameSeconds ??= SecondsSinceProcessStart();
            afterFrame += recorder is null ? null : recorder.AfterFrame;
            if (options.Autoplay)
            {
                // What the player queues after one frame reaches the next, as a person's input would.
                var player = new AutoPlayer(scene, options.AutoplayProfile);
                afterFrame += _ => player.Act();
            }

            if (options.Powers)
            {
                var trial = new PowerTrial(scene);
                afterFrame += _ => trial.Act();
            }

            // A run count ends the window's session as it ends a headless one: once the last run has
            // ended and its end screen has given way to the next level. A signal ends it as closing
            // the window does.
            var runs = scene.GetSystem<ILevelRunSource>();
            var stoppedBy = "window";
            Func<Scene, bool> stopWhen = _ =>
            {
                if (termination.Requested)
                {
                    stoppedBy = termination.Signal!;
                    return true;
                }

                if (options.Runs is { } wanted && runs is not null && runs.RunsEnded >= wanted && runs.IsSettled)
                {
                    stoppedBy = "runs";
                    return true;
                }

                return false;
            };

            var code = host.Run(scene, afterFrame, stopWhen);
            var summary = host.Summarize(scene);
            summary.Set("stoppedBy", scene.IsQuitRequested ? "quit" : stoppedBy);
            if (firstFrameSeconds is { } shown)
            {
                summary.SetMeasured(FirstFrameKey, shown);
            }

            if (loadingShownSeconds is { } loading)
            {
                summary.SetMeasured("loadingShownSeconds", loading);
            }

            var saved = save.Finish(summary);
            WriteStats(options, summary, log);
            FinishRecording(options, recorder, summary, log);
            return code != ExitCodes.Done ? code : saved ? ExitCodes.Done : ExitCodes.NotSaved;
        }
    }

    /// <summary>
    /// Plays a recorded session again on the headless host, over a copy of the save data it started
    /// from (the real save folder is not touched), and says whether it played the same.
    /// </summary>
    private static int RunReplay(LaunchOptions options, EngineLog log)
    {
        SessionRecording recording;
        try
        {
            recording = SessionRecording.Load(options.ReplayPath!, GameVersion);

            // The save data it starts from must read too; a damaged one is a damaged recording.
            _ = MemorySettingsStore.FromFileText(recording.StartSettings);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot replay: {e.Message}");
            return ExitCodes.ReplayDiffered;
        }

        if (options.Watch)
        {
            return WatchReplay(options, log, recording);
        }

        var scene = new Scene(new SceneOptions
        {
            Log = log,
            Seed = recording.Seed,
            Settings = MemorySettingsStore.FromFileText(recording.StartSettings),
        });
        var host = new HeadlessHost(scene, recording.ScreenWidth, recording.ScreenHeight);
        PaintAhead(scene, OpenContentCache());
        BuildGame(scene);
        if (recording.Switches.Contains(PowersSwitch))
        {
            var trial = new PowerTrial(scene);
            host.BeforeFrame += _ => trial.Act();
        }

        var replay = new SessionReplay(recording, host);
        scene.Start();
        var divergence = replay.PlayToEnd();
        host.End();
        var summary = host.Summarize();
        divergence ??= replay.CompareSummary(summary);
        WriteStats(options, summary, log);
        return ReportReplay(recording, divergence, scene);
    }

    /// <summary>The same replay in the window, at the recorded frame lengths and with the recorded input instead of the devices.</summary>
    private static int WatchReplay(LaunchOptions options, EngineLog log, SessionRecording recording)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"no display: use --replay without --watch ({noDisplay})");
            return ExitCodes.Usage;
        }

        var replay = new SessionReplay(recording);
        var frames = new ReplayFrames(replay);
        using var host = DesktopHost.Open(new DesktopOptions
        {
            Log = log,
            ScreenshotPath = options.ScreenshotPath,
            WindowWidth = options.WindowSize?.Width ?? 540,
            WindowHeight = options.WindowSize?.Height ?? 960,
            FrameSource = frames,
        });
        var scene = new Scene(new SceneOptions
        {
            Log = log,
            Seed = recording.Seed,
            AudioOutput = host.Audio,
            Settings = MemorySettingsStore.FromFileText(recording.StartSettings),
        });
        BuildGame(scene);
        GiveIcon(host, scene);
        if (recording.Switches.Contains(PowersSwitch))
        {
            frames.Trial = new PowerTrial(scene);
        }

        host.Run(scene, s => replay.CheckAfterFrame(s), _ => replay.IsFinished || replay.Divergence is not null);
        var summary = host.Summarize(scene);
        var divergence = replay.Divergence ?? replay.CompareSummary(summary);
        WriteStats(options, summary, log);
        return ReportReplay(recording, divergence, scene);
    }

    private static int ReportReplay(SessionRecording recording, string? divergence, Scene scene)
    {
        if (divergence is not null)
        {
            Console.Error.WriteLine($"The replay went its own way at {divergence}.");
            return ExitCodes.ReplayDiffered;
        }

        Console.WriteLine($"Replayed {recording.Frames} frames: the session played the same as recorded ({scene.ExceptionCount} exceptions).");
        return ExitCodes.Done;
    }

    /// <summary>The recorded frames as the window's frame source; a power trial acts before each, as it does in a headless session.</summary>
    private sealed class ReplayFrames(SessionReplay replay) : IFrameSource
    {
        public PowerTrial? Trial { get; set; }

        public float NextFrame(Scene scene)
        {
            Trial?.Act();
            return replay.FeedNextFrame(scene);
        }
    }

    private const string PowersSwitch = "--powers";

    /// <summary>
    /// <c>--reset-progress</c>: asks on the console (or takes <c>--yes</c>) and forgets the save. Without a
    /// yes nothing is reset and the game plays on the save as it is.
    /// </summary>
    private static void AskToReset(LaunchOptions options, SessionSave save)
    {
        if (!options.ResetProgress)
        {
            return;
        }

        if (!options.Yes)
        {
            Console.Write($"Forget all progress saved in {save.Where} (level, coins, items, switches)? Type yes to confirm: ");
            var answer = Console.ReadLine();
            if (!string.Equals(answer?.Trim(), "yes", StringComparison.OrdinalIgnoreCase))
            {
                Console.WriteLine("Nothing was reset.");
                return;
            }
        }

        save.Reset();
        Console.WriteLine($"Progress reset in {save.Where}.");
    }

    /// <summary>What the command line asks of the save before the game starts: a level to try, the sound off.</summary>
    private static void ApplyStartChoices(LaunchOptions options, Scene scene)
    {
        var prefs = PlayerPreferences.Of(scene);
        if (options.Level is { } level)
        {
            prefs.SaveLevel(level);
        }

        if (options.Mute)
        {
            prefs.SaveSoundState(true);
        }

        if (options.Aim is { } aim)
        {
            Beamstride.Game.Player.AimChoice.Of(scene).Set(aim == "pointer" ? Beamstride.Game.Player.AimMode.Pointer : Beamstride.Game.Player.AimMode.Drag);
        }
    }

    /// <summary>This build's version: a recording is played again only by the build that made it.</summary>
    private static string GameVersion =>
        typeof(GameScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static SessionRecorder? StartRecording(LaunchOptions options, SessionSave save, Scene scene, bool fixedFrames)
    {
        if (options.RecordPath is null)
        {
            return null;
        }

        var recording = new SessionRecording
        {
            GameVersion = GameVersion,
            Seed = options.Seed,
            StartSettings = save.ToFileText(),
            Switches = options.Powers ? [PowersSwitch] : [],
        };
        var recorder = new SessionRecorder(recording, fixedFrames, options.DigestEvery ?? SessionRecorder.DefaultCheckpointInterval);
        scene.Input.Observer = recorder;
        return recorder;
    }

    private static void FinishRecording(LaunchOptions options, SessionRecorder? recorder, RunSummary summary, EngineLog log)
    {
        if (recorder is null)
        {
            return;
        }

        try
        {
            recorder.Finish(summary, options.RecordPath!);
            Console.WriteLine($"Recorded {recorder.Recording.Frames} frames to '{Path.GetFullPath(options.RecordPath!)}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the recording to '{options.RecordPath}': {e.Message}");
        }
    }

    // An hour of game time at the fixed 60 Hz step.
    private const long MaxFramesPerRun = 60 * 60 * 60;

    /// <summary>The window shows the icon the game draws (the demo draws none).</summary>
    private static void GiveIcon(DesktopHost host, Scene scene)
    {
        if (scene.Resources.Load<Beamstride.Engine.Rendering.Sprite>(AppIcon.Path) is { } icon)
        {
            host.SetIcon(icon.Texture);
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

    /// <summary>Seconds from the process's start to the end of its first frame (shown, in a window), for the start-up benchmark.</summary>
    private const string FirstFrameKey = "firstFrameSeconds";

    private static double SecondsSinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>
    /// The user's content cache, keyed by this build's version and its game code's identity (a
    /// deterministic build gives the game assembly a new identity exactly when its code changes), so
    /// a kept sound or picture is only ever read back by the code that made it.
    /// </summary>
    private static ContentCache? OpenContentCache()
    {
        var folder = CacheLocation.Resolve(Environment.GetEnvironmentVariable);
        return folder is null ? null : new ContentCache(folder, $"{GameVersion} {typeof(GameScene).Assembly.ManifestModule.ModuleVersionId:N}");
    }

    /// <summary>The loading screen in the game's colours.</summary>
    private static LoadingLook Look => new()
    {
        SkyTop = Beamstride.Engine.Mathematics.Color.FromHex("#5EC2FF"),
        SkyBottom = GameScene.SkyColor,
    };

    // About how long a build takes on a first launch; later ones are quicker and end the bar early.
    private const float ExpectedBuildSeconds = 1.2f;

    /// <summary>How much of the building is done, going by the pictures (the bulk of it on a first launch).</summary>
    private static float PictureShare(Scene scene)
    {
        var (made, registered) = scene.Resources.PictureProgress;
        return registered == 0 ? 0f : 0.8f * made / registered;
    }

    /// <summary>Pictures start painting on workers (or reading back from the cache) as they are registered.</summary>
    private static void PaintAhead(Scene scene, ContentCache? cache)
    {
        scene.Resources.Cache = cache;
        scene.Resources.PaintAhead = true;
    }

    private static void BuildGame(Scene scene)
    {
        GameScene.Build(scene);
        GameStateDigest.Of(scene);

        // The level run log exists from the start, so --runs and the summary see it before the first run ends.
        LevelRunLog.Of(scene);
    }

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
