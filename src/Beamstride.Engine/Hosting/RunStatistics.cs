using Beamstride.Engine.Core;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// What every host measures while a scene runs: frames, game time, live objects, allocation,
/// pointer presses, and the real time each frame took. Both the headless and the desktop host feed
/// it once a frame.
/// </summary>
public sealed class RunStatistics
{
    private long _allocatedAtStart;
    private bool _started;
    private System.Numerics.Vector2 _lastPress;
    private bool _anyPress;

    public int Frames { get; private set; }

    public int MaxLiveObjects { get; private set; }

    public long AllocatedBytes { get; private set; }

    /// <summary>Counts objects every this many frames; counting walks the whole scene.</summary>
    public int ObjectCountInterval { get; set; } = 10;

    /// <summary>The real milliseconds of every frame since the first, as the host measured them.</summary>
    public FrameTimeHistogram FrameTimes { get; } = new();

    /// <param name="scene">The scene that just stepped.</param>
    /// <param name="frameMilliseconds">
    /// The frame's real time as the host sees it (the window: from one frame's start to the next,
    /// waiting included; headless: the step itself); left out when the host does not measure it.
    /// </param>
    public void AfterFrame(Scene scene, double frameMilliseconds = double.NaN)
    {
        FrameTimes.Add(frameMilliseconds);
        if (!_started)
        {
            _started = true;
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }

        Frames++;
        if (scene.Input.PointerDown)
        {
            _anyPress = true;
            _lastPress = scene.Input.PointerPosition;
        }

        if (Frames % Math.Max(1, ObjectCountInterval) == 1 || ObjectCountInterval <= 1)
        {
            MaxLiveObjects = Math.Max(MaxLiveObjects, scene.CountObjects());
        }

        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
    }

    public void Fill(RunSummary summary, Scene scene)
    {
        MaxLiveObjects = Math.Max(MaxLiveObjects, scene.CountObjects());
        summary.Set("frames", Frames);
        summary.Set("seconds", Math.Round(scene.Clock.TimeAsDouble, 4));
        summary.Set("realSeconds", Math.Round(scene.Clock.UnscaledTimeAsDouble, 4));
        summary.Set("exceptions", scene.ExceptionCount);
        summary.Set("maxLiveObjects", MaxLiveObjects);
        summary.SetMeasured("allocatedBytesPerFrame", Frames == 0 ? 0 : Math.Round((double)AllocatedBytes / Frames, 1));
        if (FrameTimes.Count > 0)
        {
            summary.SetMeasured("frameMs", [
                new("median", Math.Round(FrameTimes.Percentile(0.5), 3)),
                new("p95", Math.Round(FrameTimes.Percentile(0.95), 3)),
                new("p99", Math.Round(FrameTimes.Percentile(0.99), 3)),
                new("worst", Math.Round(FrameTimes.WorstMilliseconds, 3)),
            ]);
        }

        summary.Set("pointerPresses", scene.Input.PointerPressCount);
        summary.Set("timeScale", scene.Clock.TimeScale);
        summary.Set("screenWidth", scene.Screen.Width);
        summary.Set("screenHeight", scene.Screen.Height);
        summary.Set("lastPointerX", scene.Input.PointerPosition.X);
        summary.Set("lastPointerY", scene.Input.PointerPosition.Y);
        if (_anyPress)
        {
            summary.Set("lastPressX", _lastPress.X);
            summary.Set("lastPressY", _lastPress.Y);
        }

        foreach (var contributor in scene.FindSystems<ISummaryContributor>())
        {
            try
            {
                contributor.Contribute(summary);
            }
            catch (Exception e)
            {
                scene.ReportException(e, $"summary of {contributor.GetType().Name}");
            }
        }
    }
}
