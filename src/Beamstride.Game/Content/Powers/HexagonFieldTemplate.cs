using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content.Powers;

/// <summary>
/// The hexagon field: outlined honey-gold toon hexagons that flash when the player steps on them,
/// sink and come back. The field lays its tiles out itself when it first runs.
/// </summary>
internal static class HexagonFieldTemplate
{
    public const int DefaultFieldSize = 3;

    /// <summary>Corner to corner of a tile, in world units; flat side to flat side is √3/2 of it.</summary>
    public const float DefaultTileSize = 1.4f;

    public const float TileHeight = 0.3f;
    public const float Padding = 0.1f;
    public const float DefaultRegenSeconds = 3f;
    public const float FlashSeconds = 0.2f;

    public static readonly Color Honey = Palette.Gold;
    public static readonly Color TouchedColor = Palette.Hex("#FF6B3D");

    /// <summary>
    /// How far the tile's top stands above its pivot's half height, in world units: the field puts
    /// the tops at the ground's height, where the road's surface is, and this hair keeps the two from
    /// flickering through each other. It stays under the upgrade zone's pad, which lies on the road.
    /// </summary>
    private const float TopLift = 0.02f;

    /// <summary>How far above a tile's top the player's body still touches it: the body floats a little over the road.</summary>
    private const float TouchReach = 0.5f;

    // A regular hexagon with its corners on ±z: flat sides √3/2 apart on x, and rows of such tiles
    // interlock three quarters of a tile apart on z.
    private static readonly float FlatAcross = MathF.Sqrt(3f) / 2f;
    private const float RowSpacing = 0.75f;

    /// <summary>A field with the given number of rows and tiles; regenerating fields bring their tiles back after <paramref name="regenTime"/> seconds.</summary>
    public static GameObject Build(ContentKit kit, int fieldSize = DefaultFieldSize, float tileSize = DefaultTileSize, bool isRegenerating = true, float regenTime = DefaultRegenSeconds)
    {
        var root = Parts.Root("HexagonField");
        var field = root.AddComponent<HexagonField>();
        field.hexagonPrefab = Tile(kit);
        field.fieldSize = fieldSize;
        field.hexagonSize = tileSize;
        field.hexagonHeight = TileHeight;
        field.hexagonPadding = Padding;
        field.baseColor = Honey;
        field.outlineColor = Palette.Outline(Honey);
        field.touchedColor = TouchedColor;
        field.hexagonDecayTime = FlashSeconds;
        field.isRegenerating = isRegenerating;
        field.regenTime = regenTime;
        return root;
    }

    /// <summary>
    /// One tile at scale 1: a hexagonal slab with a raised inner plate, an outline, a trigger the
    /// player's body touches, and the "InnerSize" gauge the field measures its row spacing by.
    /// </summary>
    public static GameObject Tile(ContentKit kit)
    {
        var root = Parts.Root("HexagonTile");
        var lift = TopLift / TileHeight;
        var mesh = kit.Mesh("hexagon tile", () =>
        {
            var turn = Rotation.Euler(0f, 90f, 0f);
            return new MeshComposer()
                .Add(kit.Prism(6), new Vector3(0f, lift - 0.04f, 0f), turn, new Vector3(1f, 0.92f, 1f), new Color(0.86f, 0.86f, 0.86f))
                .Add(kit.Prism(6), new Vector3(0f, lift + 0.44f, 0f), turn, new Vector3(0.8f, 0.12f, 0.8f), Color.White)
                .ToMesh("Hexagon tile");
        });

        // No shade colour: the renderer darkens whatever colour the tile has, so the flash and the
        // greying colour its sides too.
        var material = kit.Material("hexagon tile", () =>
        {
            var m = new Material("Toon", "Hexagon tile");
            m.SetColor(Material.BaseColor, Honey);
            m.SetColor(Material.OutlineColor, Palette.Outline(Honey));
            return m;
        });
        Parts.Draw(root, mesh, material, 0.03f);

        var gauge = Parts.Mesh(root, ChildNames.InnerSize, kit.UnitCube, material, Vector3.Zero, new Vector3(FlatAcross, 1f, RowSpacing), outline: 0f);
        gauge.Enabled = false;

        // The touch area is the tile's share of the field (w by d, like bricks in a wall), reaching
        // up past its top to where the player's body floats.
        var bottom = -0.5f + lift;
        var top = 0.5f + lift + (TouchReach / TileHeight);
        var touch = root.AddComponent<BoxCollider>();
        touch.IsTrigger = true;
        touch.Size = new Vector3(FlatAcross, top - bottom, RowSpacing);
        touch.Center = new Vector3(0f, (top + bottom) / 2f, 0f);

        root.AddComponent<HexagonController>();
        root.AddComponent<HexagonTileTrigger>();
        return root;
    }
}
