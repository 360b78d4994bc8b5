/*
 * Builds the decorations of a level as game objects, from a kind name and a PropContext. Build
 * looks the kind up in Builders, runs that builder, then hands the result to PropBodies for its
 * collider. Each builder passes Painted a closure that adds coloured pieces to a MeshComposer;
 * Painted asks the kit for the mesh under a key made of kind, variant and colours, and hangs it on
 * a fresh root object. Builders with something that moves then add children or components to that
 * root, outside the shared mesh. Whatever a closure reads must therefore be reflected in the key,
 * or props that should differ would share one mesh.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;

namespace Beamstride.Game.Content.Props;

/// <summary>What a prop is built from: the shared kit, the level's colours, its own main colour and a variant number.</summary>
internal readonly record struct PropContext(ContentKit Kit, LevelPalette Palette, Color? Main, int Variant)
{
    /// <summary>The prop's main colour: its own if the level file gave one, else the palette's <paramref name="role"/>.</summary>
    public Color MainOr(string role) => Main ?? Palette[role];
}

/// <summary>
/// The decorations levels are dressed with, by kind name ("tree", "pine", "house", …). Each is one
/// painted mesh (its colours in the vertices) shared by every prop of the same kind, variant and
/// colours, plus, for a few, a moving part of its own (windmill sails, a lighthouse lamp).
/// Props stand on the ground at their origin; those a walker would bump into get a solid part
/// (<see cref="PropBodies"/>), so enemies go round a house instead of through it.
/// </summary>
internal static class PropFactory
{
    /// <summary>How many shapes each kind comes in; the level builder picks one at random for scattered props.</summary>
    public const int Variants = 3;

    /// <summary>
    /// Lookup is ordinal, so "Tree" does not find "tree". A plain pine turns snowy at variant 2,
    /// while a snowpine is snowy at every variant. A new kind needs an entry here and, if it should
    /// block walkers, one under the same name in PropBodies; bush, flowers and boat have none
    /// there.
    /// </summary>
    private static readonly Dictionary<string, Func<PropContext, GameObject>> Builders = new(StringComparer.Ordinal)
    {
        ["tree"] = Tree,
        ["pine"] = c => Pine(c, snowy: c.Variant == 2),
        ["snowpine"] = c => Pine(c, snowy: true),
        ["palm"] = Palm,
        ["bush"] = Bush,
        ["rock"] = Rock,
        ["flowers"] = Flowers,
        ["mushroom"] = Mushroom,
        ["house"] = House,
        ["windmill"] = Windmill,
        ["fence"] = Fence,
        ["crate"] = Crate,
        ["barrel"] = Barrel,
        ["lamp"] = Lamp,
        ["lollipop"] = Lollipop,
        ["candycane"] = CandyCane,
        ["gumdrop"] = Gumdrop,
        ["donut"] = Donut,
        ["crystal"] = Crystal,
        ["volcano"] = Volcano,
        ["deadtree"] = DeadTree,
        ["haybale"] = HayBale,
        ["pumpkin"] = Pumpkin,
        ["snowman"] = Snowman,
        ["igloo"] = Igloo,
        ["lighthouse"] = Lighthouse,
        ["boat"] = Boat,
    };

    /// <summary>
    /// A live view of the table's keys, so it cannot drift from what Build accepts.
    /// </summary>
    public static IReadOnlyCollection<string> Kinds => Builders.Keys;

    /// <summary>
    /// Callers with a name from outside the code should ask this first, since Build throws on a
    /// name that is not in the table.
    /// </summary>
    public static bool IsKnown(string kind) => Builders.ContainsKey(kind);

    /// <summary>Builds a prop of <paramref name="kind"/>; <paramref name="solid"/> false leaves off its solid part (one standing where the hero walks).</summary>
    public static GameObject Build(string kind, PropContext context, bool solid = true)
    {
        // The indexer throws KeyNotFoundException for an unknown kind, before any object is made.
        var prop = Builders[kind](context);
        if (solid)
        {
            // The size is looked up by the kind asked for, not by the root's name. The two can
            // differ: a "pine" of variant 2 has a root named "snowpine", but both kinds have the
            // same capsule, 0.55 by 2.4.
            PropBodies.Give(kind, prop);
        }

        return prop;
    }

    /// <summary>The height a prop of this kind stands at: boats float on the sea, everything else stands on the grass.</summary>
    public static float BaseHeight(string kind) => kind == "boat" ? LevelPieces.WaterY + 0.05f : LevelPieces.GroundY;

    // ---- nature ------------------------------------------------------------------------------

    private static GameObject Tree(PropContext c) => Painted(c, "tree", "leaves", m =>
    {
        var leaves = c.MainOr("leaves");
        var alt = c.Palette["leavesAlt"];
        // Pieces are placed by their middle: a trunk 1.4 high sits at y 0.7, so its foot is at 0,
        // the ground. The other builders place their pieces the same way.
        m.Add(c.Kit.UnitCylinder, new(0f, 0.7f, 0f), new(0.34f, 1.4f, 0.34f), c.Palette["trunk"]);
        // Variants 0 and 1 have their own crowns and any other number falls to the third, so an
        // out-of-range variant still gives a whole tree.
        switch (c.Variant)
        {
            case 0:
                m.Add(c.Kit.UnitSphere, new(0f, 2.1f, 0f), new(1.9f, 1.7f, 1.9f), leaves);
                m.Add(c.Kit.UnitSphere, new(0.55f, 2.6f, -0.2f), new(1.1f), Palette.Mix(leaves, alt, 0.5f));
                break;
            case 1:
                m.Add(c.Kit.UnitSphere, new(-0.45f, 1.9f, 0f), new(1.4f), leaves);
                m.Add(c.Kit.UnitSphere, new(0.5f, 2.05f, 0.1f), new(1.3f), alt);
                m.Add(c.Kit.UnitSphere, new(0f, 2.7f, -0.1f), new(1.3f), leaves);
                break;
            default:
                m.Add(c.Kit.UnitSphere, new(0f, 2.3f, 0f), new(1.6f, 2.3f, 1.6f), alt);
                m.Add(c.Kit.UnitSphere, new(0f, 1.7f, 0.45f), new(0.8f), leaves);
                break;
        }
    });

    /// <summary>
    /// The closure reads the snowy flag, which is not in the context, so it must reach the mesh key
    /// through the kind name. A snowy pine and a snowpine with the same variant and colours
    /// therefore share one mesh.
    /// </summary>
    private static GameObject Pine(PropContext c, bool snowy) => Painted(c, snowy ? "snowpine" : "pine", "leaves", m =>
    {
        var leaves = c.MainOr("leaves");
        var snow = c.Palette["snow"];
        m.Add(c.Kit.UnitCylinder, new(0f, 0.4f, 0f), new(0.3f, 0.8f, 0.3f), c.Palette["trunk"]);
        // Three cones stacked from wide to narrow: widths 1.9, 1.4 and 0.9 at heights 1.2, 1.95
        // and 2.7. Each is 1.3 high, so neighbours overlap by 0.55 and leave no gap.
        for (var i = 0; i < 3; i++)
        {
            var w = 1.9f - (i * 0.5f);
            var y = 1.2f + (i * 0.75f);
            m.Add(c.Kit.UnitCone, new(0f, y, 0f), new(w, 1.3f, w), i == 1 ? Palette.Darker(leaves, 0.9f) : leaves);
            if (snowy)
            {
                // The cap ends at y + 0.66, just above the cone's tip at y + 0.65. Its foot, at y
                // + 0.18, is 0.42 of w wide where the cone has narrowed to about 0.36 of w, so the
                // snow covers the green instead of sinking into it.
                m.Add(c.Kit.UnitCone, new(0f, y + 0.42f, 0f), new(w * 0.42f, 0.48f, w * 0.42f), snow);
            }
        }
    });

    private static GameObject Palm(PropContext c) => Painted(c, "palm", "leaves", m =>
    {
        var trunk = Palette.Hex("#C9A06A");
        // Variant 1 bends the other way: its rings lean 6, 2, -2, -6, -10 and -14 degrees, against
        // 6, 10, 14, 18, 22 and 26 for the rest.
        var bend = c.Variant == 1 ? -1f : 1f;
        var top = Vector3.Zero;
        for (var i = 0; i < 6; i++)
        {
            // Each ring of the trunk leans a little more, so the whole trunk curves.
            var lean = (i * 4f * bend) + 6f;
            var dir = Vector3.Transform(Vector3.UnitY, Rotation.Euler(0f, 0f, -lean));
            // Half a ring's length beyond the end of the last ring, along this ring's own
            // direction, so the 0.5 long piece starts where the last one stopped.
            var centre = top + (dir * 0.25f);
            m.Add(c.Kit.UnitCylinder, centre, Rotation.Euler(0f, 0f, -lean), new(0.34f - (i * 0.02f), 0.5f, 0.34f - (i * 0.02f)), i % 2 == 0 ? trunk : Palette.Darker(trunk, 0.86f));
            // Carries the end of the trunk to the next ring. After the loop it is the tip, from
            // which the leaves and nuts are placed, so they follow the bend.
            top += dir * 0.5f;
        }

        var leaves = c.MainOr("leaves");
        for (var i = 0; i < 6; i++)
        {
            // Six leaves 60 degrees apart. Each variant turns the crown by 20, so variants 0, 1
            // and 2 start at 0, 20 and 40 and do not line up; a step of 60 would make them look
            // alike.
            var yaw = (i * 60f) + (c.Variant * 20f);
            var turn = Rotation.Euler(0f, yaw, 0f);
            var reach = Vector3.Transform(new Vector3(0f, 0f, 0.75f), turn);
            // The right-hand rotation applies first: the leaf is tilted by 22 degrees, then turned
            // to its yaw. Half its 1.7 length covers about 0.79 once tilted, a little more than
            // the 0.75 reach, so its inner end meets the trunk.
            m.Add(c.Kit.UnitSphere, top + reach + new Vector3(0f, -0.18f, 0f), turn * Rotation.Euler(22f, 0f, 0f), new(0.46f, 0.12f, 1.7f), i % 2 == 0 ? leaves : c.Palette["leavesAlt"]);
        }

        m.Add(c.Kit.UnitSphere, top + new Vector3(0.18f, -0.2f, 0.1f), new(0.28f), Palette.Hex("#7A4A25"));
        m.Add(c.Kit.UnitSphere, top + new Vector3(-0.15f, -0.22f, 0.12f), new(0.26f), Palette.Hex("#7A4A25"));
    });

    private static GameObject Bush(PropContext c) => Painted(c, "bush", "leaves", m =>
    {
        var leaves = c.MainOr("leaves");
        var alt = c.Palette["leavesAlt"];
        m.Add(c.Kit.UnitSphere, new(0f, 0.45f, 0f), new(1.3f, 1f, 1.2f), leaves);
        m.Add(c.Kit.UnitSphere, new(-0.55f, 0.32f, 0.1f), new(0.8f, 0.7f, 0.8f), Palette.Mix(leaves, alt, 0.4f));
        m.Add(c.Kit.UnitSphere, new(0.55f, 0.35f, -0.05f), new(0.85f, 0.75f, 0.85f), leaves);
        if (c.Variant != 0)
        {
            // Variant 0 has no berries, variant 1 takes the "flower" colour and any other takes
            // "flowerAlt".
            var berry = c.Variant == 1 ? c.Palette["flower"] : c.Palette["flowerAlt"];
            Vector3[] spots = [new(0.2f, 0.8f, 0.45f), new(-0.35f, 0.55f, 0.45f), new(0.6f, 0.55f, 0.3f), new(-0.1f, 0.5f, 0.62f)];
            foreach (var s in spots)
            {
                m.Add(c.Kit.LowSphere, s, new(0.16f), berry);
            }
        }
    });

    private static GameObject Rock(PropContext c) => Painted(c, "rock", "rock", m =>
    {
        var rock = c.MainOr("rock");
        var light = Palette.Mix(rock, Color.White, 0.2f);
        m.Add(c.Kit.RoundedCube(0.35f), new(0f, 0.35f, 0f), Rotation.Euler(8f, 20f + (c.Variant * 35f), 6f), new(1.3f, 0.9f, 1.1f), rock);
        // The number of stones follows the variant: two for 0, one for 1 and three for 2. The main
        // stone also turns by 35 degrees a step, to yaws of 20, 55 and 90.
        if (c.Variant != 1)
        {
            m.Add(c.Kit.RoundedCube(0.35f), new(0.75f, 0.2f, 0.3f), Rotation.Euler(-6f, 50f, 10f), new(0.6f, 0.45f, 0.55f), light);
        }

        if (c.Variant == 2)
        {
            m.Add(c.Kit.RoundedCube(0.35f), new(-0.6f, 0.15f, -0.4f), Rotation.Euler(10f, 10f, -8f), new(0.5f, 0.35f, 0.45f), rock);
        }
    });

    private static GameObject Flowers(PropContext c) => Painted(c, "flowers", "flower", m =>
    {
        var petal = c.MainOr("flower");
        var alt = c.Palette["flowerAlt"];
        Vector3[] spots = [new(0f, 0f, 0f), new(0.35f, 0f, 0.2f), new(-0.3f, 0f, 0.25f), new(0.1f, 0f, -0.35f), new(-0.25f, 0f, -0.2f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // Heights cycle through 0.35, 0.43 and 0.51, and the variant shifts where the cycle
            // starts: the first flower is 0.35 high at variant 0 and 0.43 at variant 1. The spots
            // themselves stay put.
            var h = 0.35f + (((i + c.Variant) % 3) * 0.08f);
            // The stem's middle is at half of h, so it runs from the ground to exactly where the
            // head is placed.
            m.Add(c.Kit.UnitCylinder, spots[i] + new Vector3(0f, h * 0.5f, 0f), new(0.05f, h, 0.05f), c.Palette["leaves"]);
            m.Add(c.Kit.LowSphere, spots[i] + new Vector3(0f, h, 0f), new(0.24f, 0.12f, 0.24f), i % 2 == 0 ? petal : alt);
            m.Add(c.Kit.LowSphere, spots[i] + new Vector3(0f, h + 0.05f, 0f), new(0.09f), Palette.Hex("#FFF6C8"));
        }
    });

    private static GameObject Mushroom(PropContext c) => Painted(c, "mushroom", "roof", m =>
    {
        var cap = c.MainOr("roof");
        m.Add(c.Kit.UnitCylinder, new(0f, 0.35f, 0f), new(0.34f, 0.7f, 0.34f), Palette.Hex("#FFF4E0"));
        // The cap's top is at 0.75 + 0.31 = 1.06, so the top dot at 1.03 is partly sunk into it.
        // Changing the cap's size means moving the dots too, as they are set by hand.
        m.Add(c.Kit.UnitSphere, new(0f, 0.75f, 0f), new(1.05f, 0.62f, 1.05f), cap);
        Vector3[] dots = [new(0f, 1.03f, 0f), new(0.33f, 0.9f, 0.2f), new(-0.3f, 0.92f, 0.18f), new(0.05f, 0.88f, -0.36f), new(0.1f, 0.85f, 0.4f)];
        foreach (var d in dots)
        {
            m.Add(c.Kit.LowSphere, d, new(0.16f, 0.08f, 0.16f), Color.White);
        }
    });

    private static GameObject DeadTree(PropContext c) => Painted(c, "deadtree", "trunk", m =>
    {
        var bark = c.MainOr("trunk");
        m.Add(c.Kit.UnitCylinder, new(0f, 1f, 0f), new(0.3f, 2f, 0.3f), bark);
        (Vector3 At, float Yaw, float Tilt, float Length)[] branches = [(new(0f, 1.5f, 0f), 30f, 50f, 1f), (new(0f, 1.9f, 0f), 200f, 45f, 0.8f), (new(0f, 1.1f, 0f), 120f, 60f, 0.7f)];
        foreach (var b in branches)
        {
            // Tilts the branch away from upright, then turns it round the trunk; the other order
            // would not give the same direction. The variant turns all three branches together by
            // 40 degrees a step.
            var turn = Rotation.Euler(0f, b.Yaw + (c.Variant * 40f), 0f) * Rotation.Euler(b.Tilt, 0f, 0f);
            var dir = Vector3.Transform(Vector3.UnitY, turn);
            // Moving half the length along the branch puts its lower end at b.At, inside the
            // trunk, rather than its middle.
            m.Add(c.Kit.UnitCylinder, b.At + (dir * b.Length * 0.5f), turn, new(0.12f, b.Length, 0.12f), bark);
        }
    });

    private static GameObject Crystal(PropContext c)
    {
        var prop = Painted(c, "crystal", "crystal", m =>
        {
            var glow = c.MainOr("crystal");
            (Vector3 At, float Tilt, float Yaw, float Height)[] shards = [(new(0f, 0f, 0f), 0f, 0f, 1.6f), (new(0.35f, 0f, 0.1f), 22f, 70f, 1f), (new(-0.3f, 0f, 0.15f), 25f, -60f, 1.1f), (new(0.05f, 0f, -0.3f), 18f, 180f, 0.8f)];
            foreach (var s in shards)
            {
                var turn = Rotation.Euler(0f, s.Yaw, 0f) * Rotation.Euler(s.Tilt, 0f, 0f);
                var up = Vector3.Transform(Vector3.UnitY, turn);
                // The shaft covers the first 0.8 of the shard's height, its middle at 0.4,
                // measured along the tilted axis and not straight up.
                m.Add(c.Kit.Prism(6), s.At + (up * s.Height * 0.4f), turn, new(0.36f, s.Height * 0.8f, 0.36f), glow);
                // The tip is 0.3 of the height long with its middle at 0.95, so it starts at 0.8,
                // right where the shaft ends. A shard listed as 1.6 thus reaches 1.1 times that,
                // 1.76. The cone's key carries no colour because the colour is given when the
                // piece is added.
                m.Add(c.Kit.Mesh("hex cone", () => Primitives.Cone(0.5f, 1f, 6)), s.At + (up * s.Height * 0.95f), turn, new(0.36f, s.Height * 0.3f, 0.36f), Palette.Mix(glow, Color.White, 0.4f));
            }
        }, glowing: true);
        return prop;
    }

    private static GameObject Volcano(PropContext c)
    {
        var prop = Painted(c, "volcano", "rock", m =>
        {
            var rock = c.MainOr("rock");
            m.Add(c.Kit.Mesh("volcano cone", () => Primitives.Cone(0.5f, 1f, 14)), new(0f, 1.6f, 0f), new(6f, 3.2f, 6f), rock);
            m.Add(c.Kit.UnitCylinder, new(0f, 3f, 0f), new(1.7f, 0.35f, 1.7f), c.Palette["lava"]);
            Vector3[] streams = [new(0.5f, 2.5f, 0.6f), new(-0.7f, 2.2f, 0.5f)];
            foreach (var s in streams)
            {
                // The yaw points the long side of the stream away from the cone's axis: for (0.5,
                // 0.6) Atan2 gives about 40 degrees. The conversion is needed because
                // Rotation.Euler is given degrees throughout.
                m.Add(c.Kit.UnitSphere, s, Rotation.Euler(35f, MathF.Atan2(s.X, s.Z) * MathEx.Rad2Deg, 0f), new(0.45f, 0.18f, 1.3f), c.Palette["lava"]);
            }
        });
        // The smoke is a child of this one prop, outside the shared mesh, and starts at 3.2, the
        // tip of the cone. If the cone's height changes, this must move with it.
        var smoke = Parts.Child(prop, "Smoke", new Vector3(0f, 3.2f, 0f), Fx.Upwards);
        var ps = Fx.Stream(smoke, 4f, Fx.Range(0.8f, 1.4f), Fx.Range(0.9f, 1.6f), Fx.Range(2.5f, 3.5f), Fx.Colors(Palette.Hex("#5E5468"), Palette.Hex("#8A8096")), SpriteArt.Puff(c.Kit), additive: false, new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 12f, Radius = 0.4f }, playOnAwake: true);
        ps.SizeOverLifetime = FloatCurve.Linear(0.6f, 2f);
        // The alpha is 0 at both ends and 0.8 at 15% of a puff's life, so puffs fade in and out
        // instead of popping.
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));
        return prop;
    }

    // ---- village and farm ----------------------------------------------------------------------

    private static GameObject House(PropContext c) => Painted(c, "house", "roof", m =>
    {
        var wall = c.Palette["wall"];
        var roof = c.MainOr("roof");
        var wood = c.Palette["wood"];
        m.Add(c.Kit.RoundedCube(0.08f), new(0f, 0.8f, 0f), new(2.4f, 1.6f, 2f), wall);

        // A gabled roof: a three-sided prism laid along x with one edge up as the ridge.
        m.Add(c.Kit.Prism(3), new(0f, 2.07f, 0f), Rotation.Euler(0f, 0f, 90f), new(1.9f, 2.8f, 2.6f), roof);
        // The front wall is at z -1. The door's middle is at -1.01 and it is 0.06 thick, so it
        // stands out by 0.04; flush with the wall, the two faces would flicker. The windows do the
        // same.
        m.Add(c.Kit.UnitCube, new(0f, 0.5f, -1.01f), new(0.55f, 1f, 0.06f), wood);
        m.Add(c.Kit.UnitCube, new(-0.75f, 0.95f, -1.01f), new(0.45f, 0.45f, 0.05f), c.Palette["accent"]);
        m.Add(c.Kit.UnitCube, new(0.75f, 0.95f, -1.01f), new(0.45f, 0.45f, 0.05f), c.Palette["accent"]);
        // Variant 2 goes without the chimney, which is the one difference in shape between the
        // variants.
        if (c.Variant != 2)
        {
            m.Add(c.Kit.UnitCube, new(0.7f, 2.5f, 0.3f), new(0.32f, 0.8f, 0.32f), Palette.Hex("#B25B4A"));
        }
    });

    private static GameObject Windmill(PropContext c)
    {
        var prop = Painted(c, "windmill", "roof", m =>
        {
            m.Add(c.Kit.Prism(8), new(0f, 1.6f, 0f), new(1.8f, 3.2f, 1.8f), c.Palette["wall"]);
            // The lamp and the lighthouse ask for "octa cone" too, with the same radius, height
            // and side count. Uses of one key must build the same mesh, so a different cone needs
            // a key of its own.
            m.Add(c.Kit.Mesh("octa cone", () => Primitives.Cone(0.5f, 1f, 8)), new(0f, 3.75f, 0f), new(2.2f, 1.1f, 2.2f), c.MainOr("roof"));
            m.Add(c.Kit.UnitCube, new(0f, 0.55f, -0.9f), new(0.6f, 1.1f, 0.1f), c.Palette["wood"]);
        });

        // The sails face the camera side (−z) and turn slowly.
        var hub = Parts.Child(prop, "Sails", new Vector3(0f, 3f, -1.05f));
        // Wood is the only palette colour these sails use, so it alone goes into the key;
        // windmills with different walls or roofs can still share them. Another palette colour in
        // here would have to join the key.
        var sails = c.Kit.Mesh("windmill sails " + Palette.Key(c.Palette["wood"]), () =>
        {
            var s = new MeshComposer();
            for (var i = 0; i < 4; i++)
            {
                var turn = Rotation.Euler(0f, 0f, i * 90f);
                // An arm 2.2 long with its middle at 1.1 starts at the axle. The axle is 3 above
                // the ground, so the lowest tip passes at 0.8.
                s.Add(c.Kit.UnitCube, Vector3.Transform(new Vector3(0f, 1.1f, 0f), turn), turn, new Vector3(0.12f, 2.2f, 0.08f), c.Palette["wood"]);
                s.Add(c.Kit.UnitCube, Vector3.Transform(new Vector3(0.25f, 1.3f, 0f), turn), turn, new Vector3(0.45f, 1.6f, 0.04f), Palette.Hex("#FFF8EC"));
            }

            s.Add(c.Kit.UnitSphere, Vector3.Zero, new Vector3(0.35f), c.Palette["wood"]);
            return s.ToMesh("Windmill sails");
        });
        Parts.Draw(hub, sails, c.Kit.Painted, 0.03f);
        var spin = hub.AddComponent<Rotate>();
        spin.speed = 1f;
        // The turn is about z, the axis the sails face along, so they stay in their own plane.
        spin.eulerAngles = new Vector3(0f, 0f, 40f);
        return prop;
    }

    private static GameObject Fence(PropContext c) => Painted(c, "fence", "wood", m =>
    {
        var wood = c.MainOr("wood");
        for (var i = 0; i < 5; i++)
        {
            // Posts stand at x -1, -0.5, 0, 0.5 and 1. The rails below are 2.2 long, so they stick
            // out 0.1 past the outer posts; that length is also the width of the fence's box in
            // PropBodies.
            var x = -1f + (i * 0.5f);
            m.Add(c.Kit.UnitCube, new(x, 0.4f, 0f), new(0.14f, 0.8f, 0.12f), wood);
        }

        m.Add(c.Kit.UnitCube, new(0f, 0.28f, 0.07f), new(2.2f, 0.1f, 0.06f), Palette.Darker(wood, 0.8f));
        m.Add(c.Kit.UnitCube, new(0f, 0.6f, 0.07f), new(2.2f, 0.1f, 0.06f), Palette.Darker(wood, 0.8f));
    });

    private static GameObject Crate(PropContext c) => Painted(c, "crate", "wood", m =>
    {
        var wood = c.MainOr("wood");
        var edge = Palette.Darker(wood, 0.75f);
        m.Add(c.Kit.UnitCube, new(0f, 0.45f, 0f), new(0.9f), wood);
        // The brace is 0.94 deep against the crate's 0.9, so one piece shows by 0.02 on two
        // opposite faces. The next line turns a second one by 90 degrees for the other two sides.
        m.Add(c.Kit.UnitCube, new(0f, 0.45f, 0f), Rotation.Euler(0f, 0f, 45f), new(0.12f, 1.15f, 0.94f), edge);
        m.Add(c.Kit.UnitCube, new(0f, 0.45f, 0f), Rotation.Euler(0f, 90f, 0f) * Rotation.Euler(0f, 0f, -45f), new(0.12f, 1.15f, 0.94f), edge);
        if (c.Variant == 1)
        {
            // The small crate's middle is at 1.2 and it is 0.6 high, so it rests on the big one's
            // top at 0.9. The collider goes by kind alone and does not grow with it.
            m.Add(c.Kit.UnitCube, new(0.1f, 1.2f, 0.05f), Rotation.Euler(0f, 25f, 0f), new(0.6f), wood);
        }
    });

    private static GameObject Barrel(PropContext c) => Painted(c, "barrel", "wood", m =>
    {
        var wood = c.MainOr("wood");
        m.Add(c.Kit.UnitCylinder, new(0f, 0.5f, 0f), new(0.8f, 1f, 0.8f), wood);
        // Gives the belly: 0.45 in radius at the middle against the cylinder's 0.4. Near the hoops
        // the sphere has already drawn in behind the cylinder, so the hoops, at 0.435, show
        // outside both.
        m.Add(c.Kit.UnitSphere, new(0f, 0.5f, 0f), new(0.9f, 0.8f, 0.9f), wood);
        m.Add(c.Kit.UnitCylinder, new(0f, 0.22f, 0f), new(0.87f, 0.08f, 0.87f), Palette.Hex("#6B6F7E"));
        m.Add(c.Kit.UnitCylinder, new(0f, 0.78f, 0f), new(0.87f, 0.08f, 0.87f), Palette.Hex("#6B6F7E"));
    });

    private static GameObject Lamp(PropContext c) => Painted(c, "lamp", "accent", m =>
    {
        var metal = Palette.Hex("#3E4457");
        m.Add(c.Kit.UnitCylinder, new(0f, 0.05f, 0f), new(0.5f, 0.1f, 0.5f), metal);
        m.Add(c.Kit.UnitCylinder, new(0f, 1.2f, 0f), new(0.12f, 2.4f, 0.12f), metal);
        m.Add(c.Kit.UnitSphere, new(0f, 2.5f, 0f), new(0.5f), Palette.Hex("#FFF2A8"));
        m.Add(c.Kit.Mesh("octa cone", () => Primitives.Cone(0.5f, 1f, 8)), new(0f, 2.82f, 0f), new(0.56f, 0.25f, 0.56f), metal);
    }, glowing: false);

    private static GameObject HayBale(PropContext c) => Painted(c, "haybale", "flowerAlt", m =>
    {
        var hay = Palette.Hex("#F2C95C");
        // Turned by 90 degrees about z the cylinder lies along x. Its radius of 0.55 equals its
        // height above the ground, so it just touches the grass, and it fills the 1.5 by 1.1 by
        // 1.1 box in PropBodies.
        m.Add(c.Kit.UnitCylinder, new(0f, 0.55f, 0f), Rotation.Euler(0f, 0f, 90f), new(1.1f, 1.5f, 1.1f), hay);
        m.Add(c.Kit.UnitCylinder, new(0f, 0.55f, 0f), Rotation.Euler(0f, 0f, 90f), new(1.12f, 0.1f, 1.12f), Palette.Hex("#C98A4B"));
    });

    private static GameObject Pumpkin(PropContext c) => Painted(c, "pumpkin", "lava", m =>
    {
        var orange = Palette.Hex("#FF8A1F");
        for (var i = 0; i < 5; i++)
        {
            // The 5f matters: whole-number division would give 0 for every lobe and pile them on
            // one spot. The lobes stand 72 degrees apart.
            var a = i / 5f * MathF.Tau;
            m.Add(c.Kit.UnitSphere, new(MathF.Sin(a) * 0.2f, 0.4f, MathF.Cos(a) * 0.2f), new(0.6f, 0.75f, 0.6f), i % 2 == 0 ? orange : Palette.Darker(orange, 0.9f));
        }

        m.Add(c.Kit.UnitCylinder, new(0f, 0.85f, 0f), Rotation.Euler(0f, 0f, 12f), new(0.1f, 0.25f, 0.1f), Palette.Hex("#5E8C31"));
    });

    // ---- sweets ----------------------------------------------------------------------------------

    private static GameObject Lollipop(PropContext c) => Painted(c, "lollipop", "candy", m =>
    {
        var candy = c.MainOr("candy");
        var alt = c.Palette["candyAlt"];
        m.Add(c.Kit.UnitCylinder, new(0f, 1f, 0f), new(0.12f, 2f, 0.12f), Color.White);
        m.Add(c.Kit.UnitCylinder, new(0f, 2.4f, 0f), Rotation.Euler(90f, 0f, 0f), new(1.5f, 0.25f, 1.5f), candy);
        for (var i = 0; i < 3; i++)
        {
            var r = 1.2f - (i * 0.38f);
            // The disc is 0.25 thick and stands on edge, so its front is at z -0.125; the rings at
            // -0.13 lie on that face, towards the camera. Their widths are 1.2, 0.82 and 0.44.
            m.Add(c.Kit.Torus(0.06f), new(0f, 2.4f, -0.13f), Rotation.Euler(90f, 0f, 0f), new(r, 0.8f, r), alt);
        }
    });

    private static GameObject CandyCane(PropContext c) => Painted(c, "candycane", "candy", m =>
    {
        var candy = c.MainOr("candy");
        var alt = c.Palette["candyAlt"];
        for (var i = 0; i < 8; i++)
        {
            // Pieces are 0.3 apart but 0.32 long, so they overlap slightly and the alternating
            // tilt opens no gaps.
            m.Add(c.Kit.UnitCylinder, new(0f, 0.15f + (i * 0.3f), 0f), Rotation.Euler(0f, 0f, i % 2 == 0 ? 8f : -8f), new(0.3f, 0.32f, 0.3f), i % 2 == 0 ? candy : alt);
        }

        // The hook: short pieces round a half circle at the top.
        var centre = new Vector3(0.4f, 2.45f, 0f);
        // Seven balls, as both ends count. The arc starts at (0, 2.45), right above the stem,
        // peaks at (0.4, 2.85) and comes down at (0.8, 2.45).
        for (var i = 0; i <= 6; i++)
        {
            var a = MathF.PI * i / 6f;
            var p = centre + new Vector3(-MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.4f, 0f);
            m.Add(c.Kit.UnitSphere, p, new(0.32f), i % 2 == 0 ? alt : candy);
        }
    });

    private static GameObject Gumdrop(PropContext c) => Painted(c, "gumdrop", "candy", m =>
    {
        Color[] colours = [c.MainOr("candy"), c.Palette["flowerAlt"], c.Palette["accent"]];
        // Here the variant picks the colour, not the shape: 0 takes the main colour, 1 "flowerAlt"
        // and 2 the accent. The remainder keeps larger numbers inside the array.
        var colour = colours[c.Variant % colours.Length];
        // The sphere's middle is only 0.1 up, so its lower part is under the ground and a dome
        // 0.75 high shows.
        m.Add(c.Kit.UnitSphere, new(0f, 0.1f, 0f), new(1.2f, 1.3f, 1.2f), colour);
        m.Add(c.Kit.LowSphere, new(0.22f, 0.55f, -0.3f), new(0.18f, 0.12f, 0.1f), Palette.Mix(colour, Color.White, 0.7f));
    });

    private static GameObject Donut(PropContext c) => Painted(c, "donut", "candy", m =>
    {
        m.Add(c.Kit.Torus(0.24f), new(0f, 0.3f, 0f), new(1.6f, 1.6f, 1.6f), Palette.Hex("#D9965A"));
        m.Add(c.Kit.Torus(0.2f), new(0f, 0.42f, 0f), new(1.62f, 1.2f, 1.62f), c.MainOr("candy"));
        Color[] sprinkles = [Color.White, c.Palette["flowerAlt"], c.Palette["accent"]];
        for (var i = 0; i < 9; i++)
        {
            var a = i / 9f * MathF.Tau;
            // Nine sprinkles, 40 degrees apart at radius 0.8, the middle of the ring's 1.6 width.
            // The uneven 47 degree turn keeps them from lying in a regular pattern.
            m.Add(c.Kit.UnitCube, new(MathF.Sin(a) * 0.8f, 0.62f, MathF.Cos(a) * 0.8f), Rotation.Euler(0f, i * 47f, 0f), new(0.2f, 0.05f, 0.06f), sprinkles[i % 3]);
        }
    });

    // ---- snow -----------------------------------------------------------------------------------

    private static GameObject Snowman(PropContext c) => Painted(c, "snowman", "snow", m =>
    {
        var snow = c.MainOr("snow");
        // The balls are sunk into each other and the lowest 0.05 into the ground: they cover -0.05
        // to 1.15, 0.925 to 1.775 and 1.65 to 2.25. Resizing one means moving those above it, and
        // the hat, scarf and face.
        m.Add(c.Kit.UnitSphere, new(0f, 0.55f, 0f), new(1.2f), snow);
        m.Add(c.Kit.UnitSphere, new(0f, 1.35f, 0f), new(0.85f), snow);
        m.Add(c.Kit.UnitSphere, new(0f, 1.95f, 0f), new(0.6f), snow);
        // Turned by -90 degrees about x, the cone's tip points to −z, the side the eyes are on.
        m.Add(c.Kit.UnitCone, new(0f, 1.95f, -0.42f), Rotation.Euler(-90f, 0f, 0f), new(0.12f, 0.4f, 0.12f), Palette.Hex("#FF8A1F"));
        m.Add(c.Kit.UnitCylinder, new(0f, 2.3f, 0f), new(0.42f, 0.38f, 0.42f), Palette.Hex("#2A2438"));
        m.Add(c.Kit.UnitCylinder, new(0f, 2.13f, 0f), new(0.65f, 0.05f, 0.65f), Palette.Hex("#2A2438"));
        m.Add(c.Kit.Torus(0.16f), new(0f, 1.68f, 0f), new(0.7f, 0.6f, 0.7f), c.Palette["roof"]);
        m.Add(c.Kit.LowSphere, new(-0.12f, 2.05f, -0.27f), new(0.08f), Palette.Pupil);
        m.Add(c.Kit.LowSphere, new(0.12f, 2.05f, -0.27f), new(0.08f), Palette.Pupil);
    });

    private static GameObject Igloo(PropContext c) => Painted(c, "igloo", "snow", m =>
    {
        var snow = c.MainOr("snow");
        var ice = Palette.Hex("#D6F0FF");
        // Centred on the ground, so only the upper half shows: a dome 1.5 in radius and 1.3 high,
        // the same numbers as its capsule in PropBodies.
        m.Add(c.Kit.UnitSphere, new(0f, 0f, 0f), new(3f, 2.6f, 3f), snow);
        m.Add(c.Kit.UnitCylinder, new(0f, 0.45f, -1.35f), Rotation.Euler(90f, 0f, 0f), new(1f, 0.9f, 0.9f), ice);
        // The tunnel ends at z -1.35 - 0.45 = -1.8. This dark disc sits on that end and stands out
        // by 0.025, so it reads as the opening.
        m.Add(c.Kit.UnitCylinder, new(0f, 0.42f, -1.8f), Rotation.Euler(90f, 0f, 0f), new(0.62f, 0.05f, 0.6f), Palette.Hex("#3A3F5C"));
    });

    // ---- shore -------------------------------------------------------------------------------------

    private static GameObject Lighthouse(PropContext c)
    {
        var prop = Painted(c, "lighthouse", "roof", m =>
        {
            var red = c.MainOr("roof");
            for (var i = 0; i < 4; i++)
            {
                // Sections narrow from 1.5 to 1.05 and are 1.2 high each, so the tower ends at
                // 4.8. The platform, the lamp at 5.5 and the roof at 6.1 are set for that height
                // and must move if the sections change.
                var w = 1.5f - (i * 0.15f);
                m.Add(c.Kit.UnitCylinder, new(0f, 0.6f + (i * 1.2f), 0f), new(w, 1.2f, w), i % 2 == 0 ? red : Color.White);
            }

            m.Add(c.Kit.UnitCylinder, new(0f, 5.05f, 0f), new(1.4f, 0.2f, 1.4f), Palette.Hex("#3E4457"));
            m.Add(c.Kit.Mesh("octa cone", () => Primitives.Cone(0.5f, 1f, 8)), new(0f, 6.1f, 0f), new(1.2f, 0.8f, 1.2f), red);
        });
        // The lamp turns, sweeping a soft cone of light out over the sea.
        var lamp = Parts.Child(prop, "Lamp", new Vector3(0f, 5.5f, 0f));
        Parts.Mesh(lamp, "Bulb", c.Kit.UnitSphere, c.Kit.Glow(Palette.Hex("#FFF2A8")), Vector3.Zero, new Vector3(0.9f), outline: 0f);
        // The cone is 4 long with its middle 2 out, and the turn points its tip back at the bulb,
        // so the beam starts narrow at the lamp and widens outwards. Bulb and beam are separate
        // pieces because each has its own material, unlike the painted mesh.
        Parts.Mesh(lamp, "Beam", c.Kit.UnitCone, c.Kit.Clear(Palette.Hex("#FFF6C4").WithAlpha(0.3f), "Light beam"), new Vector3(0f, 0f, 2f), new Vector3(1.6f, 4f, 1.6f), Rotation.Euler(-90f, 0f, 0f), 0f);
        var spin = lamp.AddComponent<Rotate>();
        spin.speed = 1f;
        // The turn is about the upright axis, so the beam, which lies level, sweeps round the
        // tower.
        spin.eulerAngles = new Vector3(0f, 60f, 0f);
        return prop;
    }

    private static GameObject Boat(PropContext c)
    {
        var prop = Painted(c, "boat", "accent", m =>
        {
            var hull = c.MainOr("accent");
            m.Add(c.Kit.UnitSphere, new(0f, -0.1f, 0f), new(1.2f, 0.8f, 2.6f), hull);
            m.Add(c.Kit.UnitCube, new(0f, 0.25f, 0f), new(1.05f, 0.1f, 2.2f), c.Palette["wood"]);
            m.Add(c.Kit.UnitCylinder, new(0f, 1.1f, 0.1f), new(0.08f, 1.8f, 0.08f), c.Palette["wood"]);
            m.Add(c.Kit.Prism(3), new(0.03f, 1.2f, 0.3f), Rotation.Euler(0f, 90f, 0f), new(1.3f, 0.04f, 1.2f), Color.White);
        });

        // Boats sit on the water, below the ground, and bob.
        var bob = prop.AddComponent<Oscillate>();
        // The whole prop bobs, not a child, so hull, mast and sail move together.
        bob.offset = new Vector3(0f, 0.08f, 0f);
        bob.period = 2.6f;
        // Starts boats of different variants at 0, a third and two thirds of the swing, so they do
        // not bob in step. Without the cast, whole-number division would give 0 for all three.
        bob.phase = c.Variant / (float)Variants;
        return prop;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>A prop made of one painted mesh, shared by every prop of this kind, variant and colours.</summary>
    private static GameObject Painted(PropContext c, string kind, string mainRole, Action<MeshComposer> shape, bool glowing = false)
    {
        // The key must cover everything the closure reads. The main colour is listed apart from
        // the palette because a prop's own colour is not part of it. A builder that starts to read
        // anything else has to bring it in here, as Pine does through its kind name.
        var key = $"prop {kind} {c.Variant} {Palette.Key(c.MainOr(mainRole))} {PaletteKey(c.Palette)}";
        var mesh = c.Kit.Mesh(key, () =>
        {
            var m = new MeshComposer();
            shape(m);
            return m.ToMesh(kind);
        });
        // Root and "Look" child are new for every prop and only the mesh is shared, so builders
        // may add children or components to the result without touching other props.
        var prop = Parts.Root(kind);
        var look = Parts.Child(prop, "Look", Vector3.Zero);
        // The material is chosen per prop and is not in the mesh key, since the mesh is the same
        // with or without the glow.
        Parts.Draw(look, mesh, glowing ? c.Kit.Glow(Color.White) : c.Kit.Painted, Parts.Outline);
        return prop;
    }

    // Props read several roles; two palettes that differ in any of them must not share a mesh.
    private static string PaletteKey(LevelPalette palette)
    {
        var sb = new System.Text.StringBuilder();
        // Going through the keys of Defaults gives each palette the same roles in the same order,
        // so equal palettes give equal keys. A role that props read but Defaults lacks would be
        // left out, and palettes differing only there would share a mesh.
        foreach (var role in LevelPalette.Defaults.Keys)
        {
            sb.Append(Palette.Key(palette[role])).Append(';');
        }

        return sb.ToString();
    }
}
