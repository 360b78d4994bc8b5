using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Powers.Hexagons;

/// <summary>Fields built from a plain box tile whose measures are easy to reckon with, in a scene of their own.</summary>
internal static class HexagonTestTiles
{
    public static readonly Color Base = new(1f, 0.8f, 0.2f);
    public static readonly Color Outline = new(0.3f, 0.2f, 0.05f);
    public static readonly Color Touched = new(1f, 0.3f, 0.2f);

    /// <summary>A unit box tile whose "InnerSize" is <paramref name="innerDepth"/> deep: at scale (s, y, s) it is s wide and s × depth deep between rows.</summary>
    public static GameObject BoxTile(float innerDepth)
    {
        var root = new GameObject("TestTile", scene: null);
        var cube = Primitives.Cube(1f);
        root.AddComponent<MeshFilter>().Mesh = cube;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material("Toon", "Test tile");
        var inner = new GameObject(ChildNames.InnerSize, scene: null);
        inner.Transform.SetParent(root.Transform, false);
        inner.Transform.LocalScale = new Vector3(1f, 1f, innerDepth);
        inner.AddComponent<MeshFilter>().Mesh = cube;
        inner.AddComponent<MeshRenderer>();
        root.AddComponent<HexagonController>();
        return root;
    }

    /// <summary>A started scene holding one field at <paramref name="at"/>, before its first frame.</summary>
    public static (GameTestScene World, HexagonField Field) Field(GameObject tile, int size, float tileSize, float height, float padding, Vector3 at, bool regenerating = false, float regenTime = 1f, float decay = 0.25f)
    {
        var world = new GameTestScene();
        var field = world.Add<HexagonField>("Field");
        field.Transform.Position = at;
        field.hexagonPrefab = tile;
        field.fieldSize = size;
        field.hexagonSize = tileSize;
        field.hexagonHeight = height;
        field.hexagonPadding = padding;
        field.baseColor = Base;
        field.outlineColor = Outline;
        field.touchedColor = Touched;
        field.hexagonDecayTime = decay;
        field.isRegenerating = regenerating;
        field.regenTime = regenTime;
        world.Start();
        return (world, field);
    }

    public static List<Transform> Tiles(HexagonField field)
    {
        var tiles = new List<Transform>();
        for (var i = 0; i < field.Transform.ChildCount; i++)
        {
            tiles.Add(field.Transform.GetChild(i));
        }

        return tiles;
    }

    public static bool Near(Color a, Color b, float tolerance = 0.01f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;
}
