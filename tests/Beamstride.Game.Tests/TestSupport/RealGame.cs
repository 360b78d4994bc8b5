using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.TestSupport;

/// <summary>The real game scene on a headless host, each in a scene of its own: how end-to-end tests begin.</summary>
internal static class RealGame
{
    /// <summary>Builds and starts the game scene; nothing is stepped yet.</summary>
    public static (HeadlessHost Host, Scene Scene) Launch(int seed = 5, ISettingsStore? settings = null, int? shuffle = null)
    {
        var scene = new Scene(new SceneOptions { Seed = seed, LifecycleShuffleSeed = shuffle, Settings = settings });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        scene.Start();
        return (host, scene);
    }

    /// <summary>True once the main menu has faded in, so a touch can start the run.</summary>
    public static bool MenuReady(Scene scene) =>
        RootManager.Of(scene).uiManager is { guiActiveState: UIState.MainMenu, _isTransition: false };
}
