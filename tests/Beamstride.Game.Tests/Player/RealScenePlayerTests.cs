/*
 * Launches the real game without a display, taps through the menu into the first level, and checks
 * that the player walks, stops and is fully wired. InPlay does the launch and hands over a scene
 * already in play, and the tests then use only the pointer and read the results.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Paths;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

/// <summary>The shipped player on the shipped first level, driven through the pointer.</summary>
public sealed class RealScenePlayerTests
{
    private static readonly Vector2 ScreenMiddle = new(360f, 600f);

    private static (HeadlessHost Host, Scene Scene, CharMovement Player) InPlay()
    {
        var (host, scene) = RealGame.Launch(5);
        host.Step();
        // The tap is only sent once the menu reports ready, within 180 frames.
        Assert.True(host.RunUntil(RealGame.MenuReady, 180));
        host.Pointer.Tap(ScreenMiddle);
        host.Step();
        Assert.Equal(GameState.InGame, RootManager.Of(scene).gameplayManager.gameState);
        host.RunFrames(5);
        return (host, scene, RootManager.Of(scene).gameplayManager.movement!);
    }

    [Fact]
    public void Holding_the_finger_walks_the_shipped_player_along_the_level_and_lifting_it_stops_it()
    {
        var (host, scene, player) = InPlay();
        var path = scene.FindWithTag("Path")!.GetComponent<SplinePath>()!;
        // The walk is measured from this value, so the test does not depend on the player starting
        // at zero.
        var start = player.distanceTravelled;

        // The press and 59 held frames cover the 60 frames run below, which move the player 3.1
        // units.
        host.Pointer.Press(ScreenMiddle).Hold(59);
        host.RunFrames(60);

        Assert.True(player.isTouching);
        Assert.Equal(start + 3.1f, player.distanceTravelled, 2);
        var onPath = path.GetPointAtDistance(player.distanceTravelled);
        Assert.True(Vector3.Distance(onPath, player.Transform.Position) < 0.01f);

        host.Pointer.Release(ScreenMiddle);
        // One step lets the release take effect before the stopping distance is noted; 30 more
        // frames must not change it.
        host.Step();
        var stopped = player.distanceTravelled;
        host.RunFrames(30);

        Assert.False(player.isTouching);
        Assert.Equal(stopped, player.distanceTravelled);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void The_shipped_player_has_its_animation_controller_and_contact_handler()
    {
        var (_, scene, player) = InPlay();

        Assert.NotNull(player.animator);
        Assert.NotNull(player.interactor);
        Assert.Equal(3, player.curPlayerHp);
        // The display holds one heart for each of the three hit points.
        Assert.Equal(3, player.playerHpContainer!.ChildCount);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
