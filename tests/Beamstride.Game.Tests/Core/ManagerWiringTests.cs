/*
 * Checks that managers register with the scene's RootManager and that components calling
 * LoadManagers end up holding all of them. GameTestScene shuffles the lifecycle order by seed, so
 * the tests show that the wiring does not depend on which object wakes first. AssertHoldsAll
 * compares one component's seven fields with the managers that AddManagers created.
 */
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Core;

public sealed class ManagerWiringTests
{
    private sealed class ManagerProbe : DuoBehaviour
    {
        /// <summary>
        /// Loads in Start, so the probe gets complete references only if the managers have
        /// registered by then.
        /// </summary>
        protected override void Start()
        {
            LoadManagers();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    [InlineData(99991)]
    public void Every_component_finds_all_seven_managers_whatever_the_wake_order(int shuffleSeed)
    {
        var test = new GameTestScene(lifecycleShuffleSeed: shuffleSeed);
        // Probes are created on both sides of the managers, so creation order is varied as well as
        // the shuffled order.
        var probeBefore = test.Add<ManagerProbe>("Probe before");
        var managers = test.AddManagers();
        var probeAfter = test.Add<ManagerProbe>("Probe after");
        // One probe deep in the hierarchy, under a manager's object, as level content would sit.
        var nested = new Beamstride.Engine.Core.GameObject("Nested probe");
        nested.Transform.SetParent(managers.Gameplay.Transform, false);
        var probeNested = nested.AddComponent<ManagerProbe>();

        test.Start();

        Assert.Same(managers.Level, RootManager.Of(test.Scene).levelManager);
        Assert.Same(managers.Gui, RootManager.Of(test.Scene).uiManager);
        Assert.Same(managers.Audio, RootManager.Of(test.Scene).audioManager);
        Assert.Same(managers.Gameplay, RootManager.Of(test.Scene).gameplayManager);
        Assert.Same(managers.Animation, RootManager.Of(test.Scene).animManager);
        Assert.Same(managers.Shop, RootManager.Of(test.Scene).shopManager);
        Assert.Same(managers.Ad, RootManager.Of(test.Scene).adManager);
        // The animation manager is looked for by the others but is not itself checked as a loader.
        DuoBehaviour[] loaders =
        [
            probeBefore, probeAfter, probeNested,
            managers.Level, managers.Gui, managers.Audio, managers.Gameplay, managers.Shop, managers.Ad,
        ];
        foreach (var loader in loaders)
        {
            AssertHoldsAll(loader, managers);
        }

        Assert.Equal(0, test.Scene.ExceptionCount);
    }

    [Fact]
    public void A_shop_that_is_switched_off_registers_but_loads_no_managers()
    {
        var test = new GameTestScene(lifecycleShuffleSeed: 5);
        var managers = test.AddManagers();
        // Must be set before the scene starts, because the shop decides during startup whether to
        // load its managers.
        managers.Shop.shopActive = false;

        test.Start();

        Assert.Same(managers.Shop, RootManager.Of(test.Scene).shopManager);
        Assert.Null(managers.Shop.levelManager);
        Assert.Null(managers.Shop.animManager);
        Assert.Null(managers.Shop.adManager);
        // Other components still find the switched-off shop, since registering does not depend on
        // the flag.
        AssertHoldsAll(managers.Gui, managers);
    }

    /// <summary>
    /// Compares references, so a second manager of the right type would not pass.
    /// </summary>
    private static void AssertHoldsAll(DuoBehaviour loader, Managers managers)
    {
        Assert.Same(managers.Level, loader.levelManager);
        Assert.Same(managers.Gui, loader.uiManager);
        Assert.Same(managers.Audio, loader.audioManager);
        Assert.Same(managers.Gameplay, loader.gameplayManager);
        Assert.Same(managers.Animation, loader.animManager);
        Assert.Same(managers.Shop, loader.shopManager);
        Assert.Same(managers.Ad, loader.adManager);
    }
}
