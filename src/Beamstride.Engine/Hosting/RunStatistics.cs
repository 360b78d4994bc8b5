using Beamstride.Engine.Core;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// What every host measures while a scene runs: frames, game time, live objects, allocation,
/// pointer presses. Both the headless and the desktop host feed it once a frame.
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

    public void AfterFrame(Scene scene)
    {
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
