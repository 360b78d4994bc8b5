/*
 * Checks that PowerTrial raises the powers to their top levels when a run begins and then leaves
 * them alone. The trial acts before each frame, menu included, so the test waits for the menu,
 * starts the run itself and reads the levels a moment later.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Autoplay;

public sealed class PowerTrialTests
{
    [Fact]
    public void Each_run_starts_with_every_power_at_its_top_level_once()
    {
        var (host, scene) = RealGame.Launch(seed: 3);
        var trial = new PowerTrial(scene);
        host.BeforeFrame += _ => trial.Act();
        Assert.True(host.RunUntil(RealGame.MenuReady, 300));
        var gameplay = RootManager.Of(scene).gameplayManager;
        gameplay.StartGame();
        // The trial acts only between frames, so the run needs a few of them before its grants can
        // be seen.
        host.RunFrames(2);

        Assert.Equal(GameplayManager.MAX_EXTRA_CHAR_LEVEL, gameplay.extraCharLevel);
        Assert.Equal(GameplayManager.MAX_ROCKET_LEVEL, gameplay.rocketLevel);
        Assert.Equal(GameplayManager.MAX_SPIKE_LEVEL, gameplay.spikeLevel);
        Assert.Equal(GameplayManager.MAX_FENCE_LEVEL, gameplay.fenceLevel);
        Assert.Equal(GameplayManager.MAX_TURRET_LEVEL, gameplay.turretLevel);
        // The orbiting weapons and the shield are checked on the character itself, not through a
        // level counter.
        Assert.Equal(4, gameplay.movement!.orbitalController!.orbitCount);
        Assert.True(gameplay.movement.shieldController.Exists());

        // Later frames of the same run grant nothing more.
        host.RunFrames(30);
        Assert.Equal(GameplayManager.MAX_EXTRA_CHAR_LEVEL, gameplay.extraCharLevel);
        Assert.Equal(4, gameplay.movement.orbitalController.orbitCount);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
