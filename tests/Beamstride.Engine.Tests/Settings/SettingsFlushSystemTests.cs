/*
 * Steps a Scene frame by frame with a FileSettingsStore as its settings and checks when
 * SettingsFlushSystem writes changes to disk. Open builds the pair and attaches the system; a test
 * then sets values, calls Step and compares WriteCount, the log and a fresh store's reading.
 * Stores made only for reading get a log of their own, so their messages cannot disturb the checks
 * on the shared one.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>
/// The periodic save, driven by the scene's own clock in 60 Hz frames. Writes are counted by the
/// store; what reached the disk is what a fresh store over the folder reads.
/// </summary>
public sealed class SettingsFlushSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>Frames in one flush interval at 60 Hz.</summary>
    private const int FramesPerInterval = 30;

    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _folder.Dispose();

    private (Scene Scene, FileSettingsStore Store) Open(string? folder = null)
    {
        var store = new FileSettingsStore(folder ?? _folder.Root, _log);
        var scene = new Scene(new SceneOptions { Settings = store, Log = _log });
        SettingsFlushSystem.For(scene);
        return (scene, store);
    }

    /// <summary>
    /// The default of -1 tells a key not yet written from a stored 0.
    /// </summary>
    private int OnDisk(string key) => new FileSettingsStore(_folder.Root, new EngineLog()).GetInt(key, -1);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void AValueChangedEveryFrameIsWrittenAtMostTwiceASecondAndNeverLagsMoreThanHalfASecond(float timeScale)
    {
        var (scene, store) = Open();
        scene.Clock.TimeScale = timeScale;
        const int Frames = 600;

        for (var frame = 1; frame <= Frames; frame++)
        {
            store.SetInt("coin", frame);
            scene.Step(Frame);
            // Until the first write OnDisk gives -1, which the range allows up to frame 29 (29 -
            // 30 = -1). At frame 30 the lower bound is 0, so a write must have landed by then.
            Assert.InRange(OnDisk("coin"), frame - FramesPerInterval, frame);
        }

        // 600 frames hold 20 intervals, so 19 or 20 writes pass. The same holds at time scales 0
        // and 4, so the interval must not follow scaled time.
        Assert.InRange(store.WriteCount, (Frames / FramesPerInterval) - 1, Frames / FramesPerInterval);
        Assert.Equal(0, scene.ExceptionCount);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AQuietGameWritesNothingNotEvenAtTheEnd()
    {
        var (scene, store) = Open();
        store.SetInt("level", 3);
        store.Save();
        var writes = store.WriteCount;

        for (var frame = 0; frame < 600; frame++)
        {
            // Setting what is already there is no change.
            store.SetInt("level", 3);
            scene.Step(Frame);
        }

        scene.Dispose();
        Assert.Equal(writes, store.WriteCount);
    }

    [Fact]
    public void AFailingDiskIsLoggedOnceKeptOutOfTheFrameAndRetriedAtTheNextInterval()
    {
        // A plain file where the folder should be makes every write fail.
        var blocked = Path.Combine(_folder.Root, "blocked");
        File.WriteAllText(blocked, "in the way");
        var (scene, store) = Open(blocked);

        for (var frame = 1; frame <= 4 * FramesPerInterval; frame++)
        {
            store.SetInt("coin", frame);
            scene.Step(Frame);
        }

        Assert.Equal(0, scene.ExceptionCount);
        Assert.True(store.HasUnsavedChanges);
        // Four intervals pass with the disk blocked, yet the log holds one line: repeated failures
        // are not logged again.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);

        File.Delete(blocked);
        for (var frame = 0; frame < FramesPerInterval; frame++)
        {
            scene.Step(Frame);
        }

        Assert.False(store.HasUnsavedChanges);
        // Failed attempts are not counted, so the one successful retry makes 1, and it carries the
        // last value set, 120.
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(4 * FramesPerInterval, new FileSettingsStore(blocked, new EngineLog()).GetInt("coin"));
        Assert.Equal(LogLevel.Info, _log.Lines.Last().Level);
    }

    [Fact]
    public void DisposingTheSceneWritesWhatTheIntervalHasNotYet()
    {
        var (scene, store) = Open();
        store.SetInt("coin", 1);
        scene.Step(Frame);
        // Set after the only step, so nothing but the scene's Dispose can write it.
        store.SetInt("coin", 2);

        scene.Dispose();

        Assert.Equal(2, OnDisk("coin"));
    }

    [Fact]
    public void EachSceneHasOneFlushSystem()
    {
        var (scene, _) = Open();

        Assert.Same(SettingsFlushSystem.For(scene), SettingsFlushSystem.For(scene));
        Assert.Single(scene.FindSystems<SettingsFlushSystem>());
    }
}
