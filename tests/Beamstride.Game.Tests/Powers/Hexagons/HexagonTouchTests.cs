/*
 * Follows a tile through its cycle: flash, sink and, if it regenerates, return. The first tests
 * call HexagonTouched directly on a one-tile field and step whole frames, so they can look at the
 * exact moment between two phases. The last test leaves the call to physics, walking a body with
 * the player's capsule onto the shipped tile. Time is counted in frames at 60 a second, and the
 * tile's colours are read from its own material.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;
using static Beamstride.Game.Tests.Powers.Hexagons.HexagonTestTiles;

namespace Beamstride.Game.Tests.Powers.Hexagons;

public sealed class HexagonTouchTests
{
    private const float Decay = 0.25f;
    private const int Second = 60;
    /// <summary>
    /// Decay in frames: 0.25 s × 60 = 15. Change it together with Decay, or the checks will look at
    /// the wrong phase.
    /// </summary>
    private const int DecayFrames = 15;

    /// <summary>
    /// One row gives one tile in the middle of the world. The first step is what builds it, so the
    /// tile can be fetched only afterwards.
    /// </summary>
    private static (GameTestScene World, HexagonController Tile) OneTile(bool regenerating, float regenTime = 1f)
    {
        var (world, field) = Field(BoxTile(0.85f), 1, 2f, 0.5f, 0.1f, Vector3.Zero, regenerating, regenTime, Decay);
        world.Step();
        return (world, field.GetComponentInChildren<HexagonController>()!);
    }

    // A material's tweens play in the current scene; in the game a touch always comes from inside its
    // scene's step, and these tests hold two scenes at once.
    private static void Touch(GameTestScene world, HexagonController tile)
    {
        world.Scene.MakeCurrent();
        tile.HexagonTouched();
    }

    private static Color BaseOf(HexagonController tile) => tile.TileMaterial!.GetColor(Material.BaseColor);

    private static Color OutlineOf(HexagonController tile) => tile.TileMaterial!.GetColor(Material.OutlineColor);

    [Fact]
    public void A_touched_tile_flashes_then_sinks_shrinks_and_greys_for_good_when_it_does_not_regenerate()
    {
        var (world, tile) = OneTile(regenerating: false);
        var restY = tile.Transform.Position.Y;

        Touch(world, tile);
        // Frame 14 of 15 is the last look at the flash: the base has reached the touched colour,
        // the outline has taken the base colour, and the tile has not moved yet.
        world.Step(DecayFrames - 1);
        Assert.True(Near(Touched, BaseOf(tile), 0.05f));
        Assert.True(Near(Base, OutlineOf(tile), 0.05f));
        Assert.Equal(restY, tile.Transform.Position.Y, 4);

        // Brings the total to 78 frames: 15 of flash, 60 of sinking and 3 to spare.
        world.Step(Second + 4);
        Assert.Equal(restY - HexagonController.SinkDepth, tile.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, tile.Transform.LocalScale);
        Assert.True(Near(Color.Gray, BaseOf(tile)));

        world.Step(5 * Second);
        // Without regeneration IsTouched stays set, so a late second touch must not start the
        // cycle again; a restart would show as a height or scale other than the sunken one.
        Touch(world, tile);
        world.Step(2 * Second);
        Assert.True(tile.IsTouched);
        Assert.Equal(restY - HexagonController.SinkDepth, tile.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, tile.Transform.LocalScale);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    /// <summary>
    /// The rows touch again just after the first touch, about halfway, and on the last frame before
    /// the tile sinks.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(DecayFrames - 1)]
    public void Touching_again_during_the_flash_changes_nothing(int framesLater)
    {
        // Two scenes run in lockstep and differ only in the second touch, so a restarted or
        // doubled tween shows up as a difference between the tiles.
        var (once, single) = OneTile(regenerating: false);
        var (twice, repeated) = OneTile(regenerating: false);

        Touch(once, single);
        Touch(twice, repeated);
        once.Step(framesLater);
        twice.Step(framesLater);
        Touch(twice, repeated);

        for (var frame = 0; frame < DecayFrames + Second; frame += 5)
        {
            once.Step(5);
            twice.Step(5);
            Assert.Equal(single.Transform.Position.Y, repeated.Transform.Position.Y, 4);
            Assert.Equal(single.Transform.LocalScale, repeated.Transform.LocalScale);
            Assert.True(Near(BaseOf(single), BaseOf(repeated), 1e-4f));
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_regenerating_tile_takes_its_colours_back_then_rises_and_regrows_after_its_regeneration_time(float regenTime)
    {
        var (world, tile) = OneTile(regenerating: true, regenTime);
        var restY = tile.Transform.Position.Y;
        var restScale = tile.Transform.LocalScale;

        Touch(world, tile);
        // 77 frames after the touch the flash and the sinking are over, with two frames to spare.
        world.Step(DecayFrames + Second + 2);

        // Colours are back and it can be touched again, while it is still down.
        Assert.False(tile.IsTouched);
        Assert.True(Near(Base, BaseOf(tile)));
        Assert.True(Near(Outline, OutlineOf(tile)));
        // The tile is checked to be still down only in the 2 s row; the 0.5 s row checks just the
        // end of the rise.
        if (regenTime > 1f)
        {
            Assert.Equal(restY - HexagonController.SinkDepth, tile.Transform.Position.Y, 3);
            Assert.Equal(Vector3.Zero, tile.Transform.LocalScale);
        }

        // Regeneration time counts from the end of the sinking: 0.5 s gives 30 + 2 = 32 more
        // frames, 2 s gives 122.
        world.Step((int)(regenTime * Second) + 2);
        Assert.Equal(restY, tile.Transform.Position.Y, 3);
        Assert.Equal(restScale.X, tile.Transform.LocalScale.X, 3);
        Assert.Equal(restScale.Y, tile.Transform.LocalScale.Y, 3);

        Touch(world, tile);
        Assert.True(tile.IsTouched);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    // ---- the shipped tile, touched through physics -----------------------------------------

    private static CapsuleCollider ShippedPlayerBody()
    {
        // Reads the capsule from the registered player prefab, so the walking test follows the
        // shipped body if its size changes.
        var registry = new ResourceRegistry();
        GameContent.Register(registry);
        return registry.Load<GameObject>(ResourcePaths.Player)!.GetComponent<CapsuleCollider>()!;
    }

    /// <summary>A body with the shipped player's capsule, standing on the ground like the player does.</summary>
    private static GameObject Walker(GameTestScene world, string tag, Vector3 at)
    {
        var shape = ShippedPlayerBody();
        // The walker is created without naming a scene, so the right one has to be current first.
        world.Scene.MakeCurrent();
        var walker = new GameObject("Walker") { Tag = tag };
        walker.Transform.Position = at;
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = shape.Radius;
        capsule.Height = shape.Height;
        capsule.Center = shape.Center;
        var body = walker.AddComponent<Rigidbody>();
        // With gravity off and rotation frozen the body neither falls nor tips over; the test
        // moves it through its transform.
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        return walker;
    }

    [Theory]
    [InlineData(Tags.Player, true)]
    [InlineData(Tags.Enemy, false)]
    [InlineData(GameObject.Untagged, false)]
    public void The_player_stepping_onto_a_shipped_tile_touches_it_and_nothing_else_does(string tag, bool touches)
    {
        var template = HexagonFieldTemplate.Build(new ContentKit(), fieldSize: 1).GetComponent<HexagonField>()!;
        var (world, field) = Field(template.hexagonPrefab!, 1, template.hexagonSize, template.hexagonHeight, template.hexagonPadding, Vector3.Zero);
        world.Step();
        var tile = field.GetComponentInChildren<HexagonController>()!;

        // Starts three units from the tile's middle, clear of it, and the check below makes sure
        // that merely standing there does not count as a touch.
        var walker = Walker(world, tag, new Vector3(-3f, 0f, 0f));
        world.Step(3);
        Assert.False(tile.IsTouched);

        // Walks onto the tile a step at a time, as the game moves the character along its path.
        for (var i = 0; i < 40; i++)
        {
            walker.Transform.Position += new Vector3(0.075f, 0f, 0f);
            world.Step();
        }

        Assert.Equal(touches, tile.IsTouched);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }
}
