using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Props;

/// <summary>
/// The solid part of each prop kind that stands on the field: an upright capsule round a trunk or a
/// round body, a box for square things. Sizes are in the prop's own units (its scale applies) and
/// follow the part a walker would bump into at the foot, not every leaf overhead. Things a walker
/// wades through (flowers, bushes) and boats out on the sea stay without one.
/// </summary>
public static class PropBodies
{
    /// <summary>
    /// The layer of props' solid parts, so a chasing enemy can feel for them alone. Nothing else
    /// in the game sorts objects by layer; the physics meets this one like any other.
    /// </summary>
    public const int Layer = 9;

    public const int LayerMask = 1 << Layer;

    /// <summary>The name of the child that carries a prop's collider.</summary>
    public const string BodyName = "Body";

    private readonly record struct Shape(float Radius, float Height, Vector3 Box, Vector3 Centre)
    {
        public static Shape Round(float radius, float height) => new(radius, height, Vector3.Zero, new Vector3(0f, height * 0.5f, 0f));

        public static Shape Square(Vector3 size, Vector3 centre) => new(0f, 0f, size, centre);
    }

    private static readonly Dictionary<string, Shape> Shapes = new(StringComparer.Ordinal)
    {
        ["tree"] = Shape.Round(0.35f, 2.4f),
        ["pine"] = Shape.Round(0.55f, 2.4f),
        ["snowpine"] = Shape.Round(0.55f, 2.4f),
        ["palm"] = Shape.Round(0.25f, 2.6f),
        ["rock"] = Shape.Round(0.6f, 1f),
        ["mushroom"] = Shape.Round(0.4f, 1.1f),
        ["deadtree"] = Shape.Round(0.2f, 2.2f),
        ["crystal"] = Shape.Round(0.45f, 1.6f),
        ["volcano"] = Shape.Round(2.6f, 3.2f),
        ["house"] = Shape.Square(new Vector3(2.4f, 2.6f, 2f), new Vector3(0f, 1.3f, 0f)),
        ["windmill"] = Shape.Round(0.9f, 4.2f),
        ["fence"] = Shape.Square(new Vector3(2.2f, 0.8f, 0.2f), new Vector3(0f, 0.4f, 0.03f)),
        ["crate"] = Shape.Square(new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0f, 0.45f, 0f)),
        ["barrel"] = Shape.Round(0.45f, 1f),
        ["lamp"] = Shape.Round(0.2f, 2.8f),
        ["haybale"] = Shape.Square(new Vector3(1.5f, 1.1f, 1.1f), new Vector3(0f, 0.55f, 0f)),
        ["pumpkin"] = Shape.Round(0.45f, 0.9f),
        ["lollipop"] = Shape.Round(0.15f, 3.1f),
        ["candycane"] = Shape.Round(0.2f, 2.2f),
        ["gumdrop"] = Shape.Round(0.6f, 0.8f),
        ["donut"] = Shape.Round(0.8f, 0.6f),
        ["snowman"] = Shape.Round(0.6f, 2.5f),
        ["igloo"] = Shape.Round(1.5f, 1.3f),
        ["lighthouse"] = Shape.Round(0.75f, 6.5f),
    };

    /// <summary>How far from its origin a prop's solid part reaches on the ground, at scale 1; 0 for a kind without one.</summary>
    public static float Reach(string kind) =>
        !Shapes.TryGetValue(kind, out var shape) ? 0f
        : shape.Radius > 0f ? shape.Radius
        : new Vector2((shape.Box.X * 0.5f) + MathF.Abs(shape.Centre.X), (shape.Box.Z * 0.5f) + MathF.Abs(shape.Centre.Z)).Length();

    /// <summary>True when props of this kind stand in a walker's way.</summary>
    public static bool IsSolid(string kind) => Shapes.ContainsKey(kind);

    /// <summary>Gives a just-built prop of <paramref name="kind"/> its solid part, if its kind has one.</summary>
    public static void Give(string kind, GameObject prop)
    {
        if (!Shapes.TryGetValue(kind, out var shape))
        {
            return;
        }

        var body = Parts.Child(prop, BodyName, Vector3.Zero);
        body.Layer = Layer;
        body.AddComponent<PropBody>();
        if (shape.Radius > 0f)
        {
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = shape.Radius;
            capsule.Height = MathF.Max(shape.Height, shape.Radius * 2f);
            capsule.Center = shape.Centre;
        }
        else
        {
            var box = body.AddComponent<BoxCollider>();
            box.Size = shape.Box;
            box.Center = shape.Centre;
        }
    }
}
