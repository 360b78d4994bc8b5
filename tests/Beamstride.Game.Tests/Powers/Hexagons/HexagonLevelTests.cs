/*
 * Plays one level from the menu to a tile's return using only the pointer, so that level data,
 * walking, physics and the tile's tweens are tested together. The waits are frame limits at 60
 * frames a second, and the order matters: the level is stored before launch, and the resting
 * height is read before the tile starts to sink.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Powers.Hexagons;

/// <summary>Harvest Road, the level with a hexagon field, played through the pointer.</summary>
public sealed class HexagonLevelTests
{
    private const int HarvestRoad = 6;
    private static readonly Vector2 ScreenMiddle = new(360f, 600f);

    [Fact]
    public void Walking_harvest_road_past_its_field_sinks_a_tile_that_comes_back_up()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("level", HarvestRoad);
        var (host, scene) = RealGame.Launch(5, settings);
        host.Step();
        Assert.True(host.RunUntil(RealGame.MenuReady, 180));
        host.Pointer.Tap(ScreenMiddle);
        host.Step();
        Assert.Equal(GameState.InGame, RootManager.Of(scene).gameplayManager.gameState);

        var field = scene.FindWithTag(Tags.Path)!.Transform.Parent!.GetComponentInChildren<HexagonField>();
        Assert.NotNull(field);
        var tiles = field.GetComponentsInChildren<HexagonController>();
        // Nine tiles means a field of three rows of three.
        Assert.Equal(9, tiles.Count);

        // Hold the finger until the character has walked past the field, about 4 s at walking pace.
        host.Pointer.Press(ScreenMiddle).Hold(300);
        Assert.True(host.RunUntil(_ => tiles.Any(t => t.IsTouched), 300), "no tile was touched on the way");
        var touched = tiles.First(t => t.IsTouched);
        // The touch has only just happened and the tile is still flashing in place, so this is its
        // height at rest.
        var restY = touched.Transform.Position.Y;
        host.RunFrames(90);
        Assert.True(touched.Transform.Position.Y < restY - 2f, "the touched tile did not sink");

        // Allows six seconds for the rest of the cycle, back to within a thousandth of the resting
        // height.
        Assert.True(host.RunUntil(_ => MathF.Abs(touched.Transform.Position.Y - restY) < 1e-3f, 6 * 60), "the touched tile did not come back");
        Assert.Equal(0, scene.ExceptionCount);
    }
}
