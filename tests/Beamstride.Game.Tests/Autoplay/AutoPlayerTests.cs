using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Autoplay;

[Collection("Managers")]
public class AutoPlayerTests
{
    [Fact]
    public void The_built_in_player_starts_the_run_with_a_tap_and_walks_by_holding_the_finger()
    {
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        var scene = new Scene(new SceneOptions { Seed = 2 });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();
        scene.Start();

        Assert.True(host.RunUntil(_ => RootManager.gameplayManager.gameState == GameState.InGame, 240));
        var startedAt = RootManager.gameplayManager.movement!.distanceTravelled;
        host.RunFrames(120);

        Assert.Equal(1, player.Taps);
        Assert.True(scene.Input.PointerHeld);
        // Two seconds of holding walk 3.1 units a second along the path (less the frame the finger went down).
        Assert.InRange(RootManager.gameplayManager.movement!.distanceTravelled - startedAt, 5.5f, 6.3f);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
