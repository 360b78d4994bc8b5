using System.Diagnostics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// Runs a scene with no window: fixed 60 Hz frames as fast as the machine allows, scripted pointer
/// input, recorded audio. Tests, benchmarks, soak runs and the built-in player stand on it.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(Scene scene, int screenWidth = 720, int screenHeight = 1280)
    {
        Scene = scene;
        scene.Screen.Report(screenWidth, screenHeight);
    }

    public Scene Scene { get; }

    public RunStatistics Statistics { get; } = new();

    /// <summary>Pointer input fed before each frame; replace or extend it at any time.</summary>
    public PointerScript Pointer { get; set; } = new();

    /// <summary>Called before each frame, after the script: a built-in player or a test can act here.</summary>
    public event Action<Scene>? BeforeFrame;

    public void Step() => Step(FrameSeconds);

    /// <summary>One frame of <paramref name="seconds"/>: a replay of a windowed session steps with the frame times it recorded.</summary>
    public void Step(float seconds)
    {
        Pointer.Feed(Scene.Input);
        BeforeFrame?.Invoke(Scene);
        // The frame's own real time: a built-in player or a test acting first is not the game's work.
        var started = Stopwatch.GetTimestamp();
        if (Scene.Screen.RequestedResolution is { } wanted)
        {
            // No window to fit: the screen is exactly what the game asks for.
            Scene.Screen.Report(wanted.Width, wanted.Height);
        }

        Scene.Step(seconds);
        Scene.Audio.Output.Advance(seconds);
        Statistics.AfterFrame(Scene, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(Func<Scene, bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done(Scene))
            {
                return true;
            }

            Step();
        }

        return done(Scene);
    }

    /// <summary>
    /// Ends the session: whatever the scene's settings still hold in memory is written out now,
    /// rather than waiting for a periodic save that will not come.
    /// </summary>
    public void End() => Scene.Settings.Save();

    public RunSummary Summarize()
    {
        var summary = new RunSummary();
        Statistics.Fill(summary, Scene);
        return summary;
    }
}
