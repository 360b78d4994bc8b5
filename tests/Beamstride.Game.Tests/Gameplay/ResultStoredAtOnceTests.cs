using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.EndLevel;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Gameplay;

/// <summary>
/// A run's result reaches the disk the moment the run is decided, on the real game scene with a
/// save folder of its own: a game killed while the end screen is up keeps it, and closing the
/// screen builds the stored level without storing the result a second time. "The disk" is what a
/// fresh store over the same folder reads, as the next launch would.
/// </summary>
public sealed class ResultStoredAtOnceTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(360f, 600f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "result-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (int Level, int Wins, int Losses) OnDisk()
    {
        var store = new FileSettingsStore(_folder, new EngineLog());
        return (store.GetInt("level", 1), store.GetInt("win_count", 0), store.GetInt("lose_count", 0));
    }

    private static void StartRun(HeadlessHost host, Scene scene)
    {
        var gui = RootManager.Of(scene).uiManager;
        Assert.True(host.RunUntil(RealGame.MenuReady, 240));
        host.Pointer.Tap(ScreenMiddle);
        Assert.True(host.RunUntil(_ => gui.guiActiveState == UIState.InGame && !gui._isTransition, 120));
    }

    /// <summary>Waits for the end screen's buttons to finish growing in, then taps the way out where it is drawn.</summary>
    private static void CloseEndScreen(HeadlessHost host, Scene scene) => EndScreenButtons.TapInterstitial(host, scene);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_is_on_disk_as_the_run_is_decided_and_closing_its_end_screen_stores_nothing_more(bool won)
    {
        var (host, scene) = RealGame.Launch(seed: 1, settings: new FileSettingsStore(_folder, new EngineLog()));
        var gameplay = RootManager.Of(scene).gameplayManager;
        var levels = RootManager.Of(scene).levelManager;
        var gui = RootManager.Of(scene).uiManager;

        for (var run = 1; run <= 2; run++)
        {
            var expected = won ? (run + 1, run, 0) : (1, 0, run);
            StartRun(host, scene);
            var world = gameplay.world;

            if (won)
            {
                gameplay.RunWinStage();
            }
            else
            {
                gameplay.Die();
            }

            Assert.Equal(expected, OnDisk());

            Assert.True(host.RunUntil(_ => gui.guiActiveState == (won ? UIState.SuccessLevel : UIState.FailLevel), 200));
            Assert.Equal(expected, OnDisk());

            CloseEndScreen(host, scene);
            Assert.True(host.RunUntil(_ => gameplay.world.Exists() && !ReferenceEquals(gameplay.world, world), 160));

            Assert.Equal(expected, OnDisk());
            Assert.Equal(expected.Item1, levels.currentLevel);
            Assert.StartsWith("Level" + expected.Item1, gameplay.world!.Name, StringComparison.Ordinal);
        }

        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_revived_death_is_no_loss_and_the_run_can_still_be_won()
    {
        var (host, scene) = RealGame.Launch(seed: 1, settings: new FileSettingsStore(_folder, new EngineLog()));
        var gameplay = RootManager.Of(scene).gameplayManager;
        StartRun(host, scene);

        gameplay.Die();
        Assert.Equal((1, 0, 1), OnDisk());
        gameplay.Revive();
        Assert.Equal((1, 0, 0), OnDisk());

        gameplay.RunWinStage();
        Assert.Equal((2, 1, 0), OnDisk());
        Assert.Equal(0, scene.ExceptionCount);
    }
}
