/*
 * Checks where a field puts its tiles and what they look like, by stepping a small scene and
 * reading the field's children. Most tests use the box tile from HexagonTestTiles, whose round
 * measures make the positions easy to work out by hand; the last one uses the shipped tile and
 * checks its fit by distances instead. Tiles are compared by child index, so the tests also fix
 * the building order: row by row, with x rising inside a row.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Powers;
using static Beamstride.Game.Tests.Powers.Hexagons.HexagonTestTiles;

namespace Beamstride.Game.Tests.Powers.Hexagons;

public sealed class HexagonLayoutTests
{
    // A box tile at scale (2, 0.5, 2) with an inner depth of 0.85 is 2 wide, 0.5 high and 1.7 deep
    // between rows; with a gap of 0.1 the tiles stand 2.1 apart in a row and rows 1.8 apart.
    public static TheoryData<int, float[][]> Layouts() => new()
    {
        { 1, [[0f, 0f]] },
        { 2, [[-1.05f, -0.9f], [1.05f, -0.9f], [-0.05f, 0.9f], [2.05f, 0.9f]] },
        { 3, [[-2.1f, -1.8f], [0f, -1.8f], [2.1f, -1.8f], [-1.1f, 0f], [1f, 0f], [3.1f, 0f], [-2.1f, 1.8f], [0f, 1.8f], [2.1f, 1.8f]] },
    };

    /// <summary>
    /// Every second row is shifted by half a tile width without the gap, here 1. For size 2 the
    /// first row starts at -2.1 / 2 = -1.05 and the second at -1.05 + 1 = -0.05, while z runs from
    /// -0.9 to 0.9, half the row distance of 1.8 either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Tiles_lie_in_interlocking_rows_centred_on_the_world_origin_wherever_the_field_stands(int size, float[][] expected)
    {
        // The second place is off the origin on all axes, yet the same world positions are
        // expected. At y = -0.25, half the height of 0.5, the tops lie level with y = 0.
        foreach (var at in new[] { Vector3.Zero, new Vector3(5f, 1f, -7f) })
        {
            var (world, field) = Field(BoxTile(0.85f), size, 2f, 0.5f, 0.1f, at);
            world.Step();

            var tiles = Tiles(field);
            Assert.Equal(expected.Length, tiles.Count);
            for (var k = 0; k < expected.Length; k++)
            {
                var p = tiles[k].Position;
                Assert.Equal(expected[k][0], p.X, 3);
                Assert.Equal(-0.25f, p.Y, 3);
                Assert.Equal(expected[k][1], p.Z, 3);
                Assert.Equal(new Vector3(2f, 0.5f, 2f), tiles[k].LocalScale);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_field_of_no_rows_builds_nothing_and_leaves_no_measuring_tile_behind(int size)
    {
        var (world, field) = Field(BoxTile(0.85f), size, 2f, 0.5f, 0.1f, Vector3.Zero);
        world.Step(2);

        Assert.Equal(0, field.Transform.ChildCount);
        // The box tile is made outside any scene, so a root with a HexagonController could only be
        // a copy the field made and did not remove.
        Assert.DoesNotContain(world.Scene.Roots, o => o.GetComponent<HexagonController>() is not null);
    }

    [Fact]
    public void Each_tile_wears_the_field_colours_on_a_material_of_its_own()
    {
        var tile = BoxTile(0.85f);
        var (world, field) = Field(tile, 2, 2f, 0.5f, 0.1f, Vector3.Zero);
        world.Step();

        var materials = Tiles(field).Select(t => t.GameObject.GetComponent<MeshRenderer>()!.Material).ToList();
        // A 2 by 2 field has four tiles, so four distinct materials means none is shared; a shared
        // one would let a touch recolour its neighbours.
        Assert.Equal(4, materials.Distinct().Count());
        Assert.DoesNotContain(tile.GetComponent<MeshRenderer>()!.SharedMaterial, materials);
        Assert.All(materials, m =>
        {
            Assert.True(Near(Base, m.GetColor(Material.BaseColor)));
            Assert.True(Near(Outline, m.GetColor(Material.OutlineColor)));
        });
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.6f)]
    public void Shipped_tiles_fit_together_like_a_honeycomb_with_their_tops_between_the_road_and_the_zone_pad(float tileSize)
    {
        var kit = new ContentKit();
        var template = HexagonFieldTemplate.Build(kit, fieldSize: 2, tileSize: tileSize).GetComponent<HexagonField>()!;
        var (world, field) = Field(template.hexagonPrefab!, 2, tileSize, template.hexagonHeight, 0f, Vector3.Zero);
        world.Step();

        var tiles = Tiles(field);
        // The tile size runs from corner to corner, so the width between flat sides is √3/2 of it:
        // 0.866 for size 1. The next row is then 0.433 sideways and 0.75 deep, which is again
        // 0.866 away.
        var flatAcross = tileSize * MathF.Sqrt(3f) / 2f;

        // Without a gap, a tile's neighbours in the same row and in the next row stand one flat-to-flat width away: they touch along a side.
        Assert.Equal(flatAcross, Vector3.Distance(tiles[0].Position, tiles[1].Position), 3);
        Assert.Equal(flatAcross, Vector3.Distance(tiles[0].Position, tiles[2].Position), 3);
        Assert.Equal(flatAcross, Vector3.Distance(tiles[1].Position, tiles[2].Position), 3);

        var top = tiles[0].GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;
        Assert.InRange(top, 0.001f, 0.029f);
    }
}
