using Beamstride.Engine.Core;

namespace Beamstride.Engine.Settings;

/// <summary>
/// Saves the scene's settings store a few times a second at most, so values changed often (the
/// coin balance) reach the disk soon after they change without a file write for every change.
/// </summary>
/// <remarks>
/// The interval is counted in real (unscaled) seconds, so a paused game, at time scale 0, still
/// saves. It runs at the end of the frame, after everything that frame changed. A save of a store
/// with nothing unsaved writes nothing, so an idle game touches no file. Disposing the scene saves
/// one last time.
/// </remarks>
public sealed class SettingsFlushSystem : IEndOfFrameSystem, IDisposable
{
    /// <summary>Longest a changed value waits in memory, in real seconds, while the game is running.</summary>
    public const double IntervalSeconds = 0.5;

    // Frames are sums of float seconds; without a little slack 30 frames of 1/60 s could fall
    // a hair short of half a second and wait a frame longer.
    private const double Slack = 1e-6;

    private readonly Scene _scene;
    private double _nextSaveAt;

    private SettingsFlushSystem(Scene scene)
    {
        _scene = scene;
        _nextSaveAt = scene.Clock.UnscaledTimeAsDouble + IntervalSeconds;
    }

    /// <summary>After what the frame's other end-of-frame systems did.</summary>
    public int Order => 1000;

    /// <summary>The scene's flush system, added the first time it is asked for.</summary>
    public static SettingsFlushSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new SettingsFlushSystem(s));
    }

    public void EndOfFrame()
    {
        var now = _scene.Clock.UnscaledTimeAsDouble;
        if (now + Slack < _nextSaveAt)
        {
            return;
        }

        _nextSaveAt = now + IntervalSeconds;
        _scene.Settings.Save();
    }

    public void Dispose() => _scene.Settings.Save();
}
