/*
 * Builds the shop's hats from scaled and coloured primitives. Each entry of the table pairs a
 * template name with a builder; all builders go through Hat, which hands the kit a mesh factory
 * and draws the result on a child object. The shape callback runs only inside that factory, so it
 * should do nothing but add parts to the composer. Parts are placed in the hat's own space, with y
 * up and +z as the front. A builder repeats its table name as a literal, so a rename has to touch
 * both places.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// The hats of the shop, stored under "Prefabs/Shop/Hats". Each is modelled to sit on a
/// character's "HatPlace" (the top of a head about a unit across) and is one painted mesh, so a
/// crowd of enemies wearing the same hat costs one batch.
/// </summary>
internal static class HatTemplates
{
    /// <summary>Every hat by its template name, in shop order (the folder is read in name order).</summary>
    public static IReadOnlyList<(string Name, Func<ContentKit, GameObject> Build)> All { get; } =
    [
        ("Hat01_Cap", Cap),
        ("Hat02_Crown", Crown),
        ("Hat03_Propeller", Propeller),
        ("Hat04_TopHat", TopHat),
        ("Hat05_Viking", Viking),
        ("Hat06_Party", Party),
        ("Hat07_Chef", Chef),
        ("Hat08_Beanie", Beanie),
        ("Hat09_Wizard", Wizard),
        ("Hat10_Cowboy", Cowboy),
        ("Hat11_Pirate", Pirate),
        ("Hat12_Bunny", Bunny),
    ];

    private static GameObject Cap(ContentKit kit) => Hat(kit, "Hat01_Cap", m =>
    {
        var red = Palette.Hex("#FF3B4E");
        m.Add(kit.UnitSphere, new Vector3(0f, -0.04f, 0f), new Vector3(0.96f, 0.6f, 0.96f), red);
        // The brim is pushed out to z 0.42, so much of it sits inside the dome and only the front
        // part shows as a peak.
        m.Add(kit.UnitCylinder, new Vector3(0f, -0.12f, 0.42f), Rotation.Euler(-8f, 0f, 0f), new Vector3(0.72f, 0.05f, 0.6f), Palette.Darker(red, 0.85f));
        m.Add(kit.UnitSphere, new Vector3(0f, 0.27f, 0f), new Vector3(0.12f, 0.08f, 0.12f), Color.White);
        // A cylinder stands along y, so the 70 degree pitch turns its flat face almost fully
        // forward and makes it a badge on the front of the dome.
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.02f, 0.44f), Rotation.Euler(70f, 0f, 0f), new Vector3(0.22f, 0.03f, 0.22f), Color.White);
    });

    private static GameObject Crown(ContentKit kit) => Hat(kit, "Hat02_Crown", m =>
    {
        m.Add(kit.Prism(10), new Vector3(0f, 0.06f, 0f), new Vector3(0.66f, 0.26f, 0.66f), Palette.Gold);
        for (var i = 0; i < 5; i++)
        {
            // The five points stand 72 degrees apart. Dividing by 5f keeps the fraction; integer
            // division would give 0 for each i and stack the points on one spot.
            var angle = i / 5f * MathF.Tau;
            // Sine drives x and cosine drives z, so i = 0 lands at the front, at (0, 0.3, 0.3).
            var p = new Vector3(MathF.Sin(angle) * 0.3f, 0.3f, MathF.Cos(angle) * 0.3f);
            m.Add(kit.UnitCone, p, new Vector3(0.16f, 0.26f, 0.16f), Palette.Gold);
            // The cone is centred on p and 0.26 high, so its tip is 0.13 above p. The ball's
            // centre at 0.15 sits just over the tip and covers it.
            m.Add(kit.UnitSphere, p + new Vector3(0f, 0.15f, 0f), new Vector3(0.08f), Palette.GoldDeep);
            // The jewels use radius 0.33 instead of the points' 0.3 so that they stand out from
            // the band. Five is odd, so the alternation does not close: jewels 4 and 0 are
            // neighbours and both red.
            m.Add(kit.UnitSphere, new Vector3(MathF.Sin(angle) * 0.33f, 0.06f, MathF.Cos(angle) * 0.33f), new Vector3(0.1f), i % 2 == 0 ? Palette.Hex("#FF2E63") : Palette.Hex("#3DD6F5"));
        }
    });

    private static GameObject Propeller(ContentKit kit)
    {
        // The only hat drawn as two meshes: the still part comes from Hat, and the blades are
        // added afterwards because a part baked into the hat's mesh could not turn by itself.
        var hat = Hat(kit, "Hat03_Propeller", m =>
        {
            m.Add(kit.UnitSphere, new Vector3(0f, -0.05f, 0f), new Vector3(0.94f, 0.62f, 0.94f), Palette.Hex("#FFD23F"));
            m.Add(kit.Torus(0.14f), new Vector3(0f, -0.08f, 0f), new Vector3(0.92f, 0.5f, 0.92f), Palette.Hex("#3DA5FF"));
            m.Add(kit.UnitCylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.16f, 0.05f), Palette.Hex("#FF3B4E"));
        });

        // The blades spin on their own object.
        var blades = Parts.Child(hat, "Blades", new Vector3(0f, 0.4f, 0f));
        // The blades are modelled round their own origin, one at x 0.22 and one at -0.22, so
        // turning the object spins them about the hub. The height comes from the child's position;
        // adding an offset in x or z here would make them circle off centre.
        var mesh = kit.Mesh("propeller blades", () => new MeshComposer()
            .Add(kit.UnitSphere, new Vector3(0.22f, 0f, 0f), Rotation.Euler(0f, 0f, 8f), new Vector3(0.42f, 0.03f, 0.12f), Palette.Hex("#FF3B4E"))
            .Add(kit.UnitSphere, new Vector3(-0.22f, 0f, 0f), Rotation.Euler(0f, 0f, -8f), new Vector3(0.42f, 0.03f, 0.12f), Palette.Hex("#3DA5FF"))
            .Add(kit.UnitSphere, Vector3.Zero, new Vector3(0.08f), Palette.Gold)
            .ToMesh("Propeller blades"));
        Parts.Draw(blades, mesh, kit.Painted, 0.02f);
        var spin = blades.AddComponent<Rotate>();
        spin.speed = 1f;
        // Only y is set, the axis of the pole, so the blades stay level as they turn.
        spin.eulerAngles = new Vector3(0f, 720f, 0f);
        return hat;
    }

    private static GameObject TopHat(ContentKit kit) => Hat(kit, "Hat04_TopHat", m =>
    {
        var black = Palette.Hex("#2A2438");
        m.Add(kit.UnitCylinder, new Vector3(0f, -0.08f, 0f), new Vector3(0.9f, 0.05f, 0.9f), black);
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.56f, 0.55f, 0.56f), black);
        // The ribbon is 0.58 wide against the crown's 0.56; at the same width or less it would be
        // hidden in the crown or flicker against it.
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.58f, 0.1f, 0.58f), Palette.Hex("#E0338F"));
    });

    private static GameObject Viking(ContentKit kit) => Hat(kit, "Hat05_Viking", m =>
    {
        var steel = Palette.Hex("#AEB8C8");
        var horn = Palette.Hex("#FFF1D6");
        m.Add(kit.UnitSphere, new Vector3(0f, -0.06f, 0f), new Vector3(0.98f, 0.66f, 0.98f), steel);
        m.Add(kit.Torus(0.12f), new Vector3(0f, -0.12f, 0f), new Vector3(0.98f, 0.5f, 0.98f), Palette.Hex("#C98A4B"));
        // A cone points up y, and a positive roll leans it towards -x, so this horn points
        // outwards. The other horn flips both the x position and the roll; flipping just one would
        // break the symmetry.
        m.Add(kit.UnitCone, new Vector3(-0.52f, 0.16f, 0f), Rotation.Euler(0f, 0f, 55f), new Vector3(0.18f, 0.5f, 0.18f), horn);
        m.Add(kit.UnitCone, new Vector3(0.52f, 0.16f, 0f), Rotation.Euler(0f, 0f, -55f), new Vector3(0.18f, 0.5f, 0.18f), horn);
    });

    private static GameObject Party(ContentKit kit) => Hat(kit, "Hat06_Party", m =>
    {
        var pink = Palette.Hex("#FF4F8B");
        var cream = Palette.Hex("#FFF4B8");
        // Ever smaller cones sharing one tip, each a hair wider than the slope below it, read as stripes.
        const int bands = 4;
        const float tip = 0.65f;
        for (var i = 0; i < bands; i++)
        {
            // Heights run 0.6, 0.45, 0.3, 0.15. The cast matters: i / bands as integers is 0 for
            // all four, which would give four cones of full height.
            var height = 0.6f * (1f - (i / (float)bands));
            // The widening keeps each cone just outside the one beneath: for i = 1 the width is
            // 0.45 * 1.05 = 0.4725, where the first cone's slope is 0.45 wide at that height.
            // Without it the surfaces would coincide and the stripes would fight.
            var width = height * (1f + (0.05f * i));
            // A cone is centred on its position, so dropping by half its height puts each tip at
            // 0.65. The bases then lie at 0.05, 0.2, 0.35 and 0.5, which leaves four visible
            // stripes 0.15 high.
            m.Add(kit.UnitCone, new Vector3(0f, tip - (height * 0.5f), 0f), new Vector3(width, height, width), i % 2 == 0 ? pink : cream);
        }

        m.Add(kit.UnitSphere, new Vector3(0f, 0.68f, 0f), new Vector3(0.18f), Palette.Hex("#3DD6F5"));
    });

    private static GameObject Chef(ContentKit kit) => Hat(kit, "Hat07_Chef", m =>
    {
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.7f, 0.22f, 0.7f), Color.White);
        m.Add(kit.UnitSphere, new Vector3(0f, 0.34f, 0f), new Vector3(0.6f, 0.44f, 0.6f), Color.White);
        m.Add(kit.UnitSphere, new Vector3(-0.2f, 0.3f, 0.05f), new Vector3(0.42f), Color.White);
        m.Add(kit.UnitSphere, new Vector3(0.2f, 0.3f, -0.05f), new Vector3(0.42f), Color.White);
        // The front puff is slightly off-white, so it stays distinguishable from the pure white
        // ones it overlaps.
        m.Add(kit.UnitSphere, new Vector3(0f, 0.3f, 0.2f), new Vector3(0.4f), Palette.Hex("#F4F1EA"));
    });

    private static GameObject Beanie(ContentKit kit) => Hat(kit, "Hat08_Beanie", m =>
    {
        var knit = Palette.Hex("#2EC27E");
        var cuff = Palette.Hex("#F5F0E1");
        m.Add(kit.UnitSphere, new Vector3(0f, -0.02f, -0.02f), new Vector3(0.98f, 0.78f, 0.98f), knit);
        // The cuff shares the dome's z of -0.02 and is a little wider, 1.02 against 0.98, so it
        // stands out evenly all round.
        m.Add(kit.Torus(0.2f), new Vector3(0f, -0.16f, -0.02f), new Vector3(1.02f, 0.7f, 1.02f), cuff);

        // Ribs of the knit: darker bands down the dome.
        for (var i = 0; i < 6; i++)
        {
            // Six ribs at 60 degree steps, in radians. The added 0.3, about 17 degrees, turns the
            // whole ring so that no rib lies exactly at the front.
            var angle = (i / 6f * MathF.Tau) + 0.3f;
            // Rotation.Euler takes degrees, hence the factor 57.29578 (180 / pi). The yaw matches
            // the rib's place on the circle, so its 0.34 depth points outwards and its 0.08 width
            // runs along the dome. The -0.02 keeps the ring centred on the dome.
            m.Add(kit.UnitSphere, new Vector3(MathF.Sin(angle) * 0.3f, 0.1f, (MathF.Cos(angle) * 0.3f) - 0.02f), Rotation.Euler(0f, angle * 57.29578f, 0f), new Vector3(0.08f, 0.42f, 0.34f), Palette.Darker(knit, 0.82f));
        }

        m.Add(kit.UnitSphere, new Vector3(0f, 0.42f, -0.02f), new Vector3(0.3f), Palette.Hex("#FFD23F"));
    });

    private static GameObject Wizard(ContentKit kit) => Hat(kit, "Hat09_Wizard", m =>
    {
        var night = Palette.Hex("#4B3BC4");
        var star = Palette.Hex("#FFD23F");
        m.Add(kit.UnitCylinder, new Vector3(0f, -0.08f, 0f), new Vector3(1.24f, 0.05f, 1.24f), night);
        // The negative pitch leans the cone back. Its tip, 0.48 above the centre, ends near y 0.86
        // and z -0.11, which is where the ball below is placed; change the tilt, height or
        // position and the ball must follow.
        m.Add(kit.UnitCone, new Vector3(0f, 0.38f, -0.04f), Rotation.Euler(-8f, 0f, 0f), new Vector3(0.66f, 0.96f, 0.66f), night);
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.0f, 0f), new Vector3(0.64f, 0.1f, 0.64f), star);
        m.Add(kit.UnitSphere, new Vector3(0f, 0.86f, -0.1f), new Vector3(0.14f), star);

        // A few stars on the cone: small flattened diamonds.
        Vector3[] spots = [new(0.12f, 0.28f, 0.24f), new(-0.14f, 0.5f, 0.14f), new(0.06f, 0.66f, 0.06f)];
        foreach (var spot in spots)
        {
            m.Add(kit.UnitSphere, spot, Rotation.Euler(0f, 0f, 45f), new Vector3(0.1f, 0.1f, 0.04f), star);
        }
    });

    private static GameObject Cowboy(ContentKit kit) => Hat(kit, "Hat10_Cowboy", m =>
    {
        var leather = Palette.Hex("#B5703A");
        var band = Palette.Hex("#5A2F17");
        m.Add(kit.UnitSphere, new Vector3(0f, -0.08f, 0f), new Vector3(1.5f, 0.1f, 1.3f), leather);
        m.Add(kit.UnitSphere, new Vector3(-0.62f, -0.01f, 0f), Rotation.Euler(0f, 0f, 30f), new Vector3(0.32f, 0.08f, 0.9f), leather);
        m.Add(kit.UnitSphere, new Vector3(0.62f, -0.01f, 0f), Rotation.Euler(0f, 0f, -30f), new Vector3(0.32f, 0.08f, 0.9f), leather);
        m.Add(kit.RoundedCube(0.35f), new Vector3(0f, 0.16f, 0f), new Vector3(0.66f, 0.42f, 0.72f), leather);
        // The crease is no cut in the crown but a darker, flattened sphere laid along its top.
        m.Add(kit.UnitSphere, new Vector3(0f, 0.36f, 0f), new Vector3(0.2f, 0.1f, 0.56f), Palette.Darker(leather, 0.85f));
        // The band exceeds the crown by 0.04 in both x and z, so it shows on all sides.
        m.Add(kit.UnitCylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.7f, 0.1f, 0.76f), band);
    });

    private static GameObject Pirate(ContentKit kit) => Hat(kit, "Hat11_Pirate", m =>
    {
        var black = Palette.Hex("#2A2438");
        var trim = Palette.Gold;
        m.Add(kit.UnitSphere, new Vector3(0f, 0.0f, 0f), new Vector3(0.92f, 0.62f, 0.92f), black);
        m.Add(kit.Prism(3), new Vector3(0f, 0.08f, 0.02f), Rotation.Euler(0f, 180f, 0f), new Vector3(1.5f, 0.2f, 1.5f), black);
        // The trim repeats the brim's turn and z, but is wider (1.56 against 1.5) and thinner, so
        // only a gold edge shows round the black. Both prisms need the same rotation or their
        // corners would part.
        m.Add(kit.Prism(3), new Vector3(0f, 0.06f, 0.02f), Rotation.Euler(0f, 180f, 0f), new Vector3(1.56f, 0.06f, 1.56f), trim);

        // The skull on the front: a round head, two dark eyes and crossed bones.
        m.Add(kit.UnitSphere, new Vector3(0f, 0.2f, 0.42f), new Vector3(0.2f, 0.19f, 0.08f), Color.White);
        // The skull is 0.08 deep and centred at z 0.42, so its face reaches 0.46. The eyes sit at
        // that depth; further back they would vanish inside it.
        m.Add(kit.UnitSphere, new Vector3(-0.04f, 0.21f, 0.46f), new Vector3(0.05f, 0.05f, 0.02f), black);
        m.Add(kit.UnitSphere, new Vector3(0.04f, 0.21f, 0.46f), new Vector3(0.05f, 0.05f, 0.02f), black);
        // Both bones share one centre and take opposite rolls, which makes them cross there.
        m.Add(kit.UnitCapsule(2f), new Vector3(0f, 0.09f, 0.43f), Rotation.Euler(0f, 0f, 55f), new Vector3(0.04f, 0.12f, 0.04f), Color.White);
        m.Add(kit.UnitCapsule(2f), new Vector3(0f, 0.09f, 0.43f), Rotation.Euler(0f, 0f, -55f), new Vector3(0.04f, 0.12f, 0.04f), Color.White);
    });

    private static GameObject Bunny(ContentKit kit) => Hat(kit, "Hat12_Bunny", m =>
    {
        var fur = Palette.Hex("#FFF6FA");
        var inner = Palette.Hex("#FF9AC2");
        // The headband: an arch of beads from ear to ear over the top of the head.
        for (var i = 0; i <= 10; i++)
        {
            // Eleven beads from -80 to 80 degrees in steps of 16, converted to radians. The loop's
            // <= supplies the last one, and i = 5 is the bead at the very top.
            var angle = (-80f + (i * 16f)) * MathF.PI / 180f;
            // The arch has radius 0.52 round a centre at y -0.5, so the top bead is at 0.02 and
            // the end beads are near x ±0.51, y -0.41.
            m.Add(kit.UnitSphere, new Vector3(MathF.Sin(angle) * 0.52f, (MathF.Cos(angle) * 0.52f) - 0.5f, -0.04f), new Vector3(0.14f, 0.14f, 0.16f), Palette.Hex("#FF4F8B"));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors the roll along with the x position, so both ears lean
            // outwards.
            var tilt = Rotation.Euler(-6f, 0f, -14f * side);
            m.Add(kit.UnitCapsule(2f), new Vector3(0.2f * side, 0.38f, -0.04f), tilt, new Vector3(0.24f, 0.3f, 0.12f), fur);
            // The pink part shares the ear's tilt but is smaller and 0.05 further forward; at the
            // same z the thicker fur would swallow it.
            m.Add(kit.UnitCapsule(2f), new Vector3(0.2f * side, 0.38f, 0.01f), tilt, new Vector3(0.13f, 0.22f, 0.06f), inner);
        }
    });

    /// <summary>
    /// Shared frame of the hats: an empty root with the mesh on a child. The root is returned, so a
    /// builder can hang more objects on it, as Propeller does.
    /// </summary>
    private static GameObject Hat(ContentKit kit, string name, Action<MeshComposer> shape)
    {
        var hat = Parts.Root(name);
        // The key contains the template name, so two hats must not use the same name. Blades need
        // a key of their own for the same reason.
        var mesh = kit.Mesh("hat " + name, () =>
        {
            var m = new MeshComposer();
            shape(m);
            return m.ToMesh(name);
        });
        // The child sits at zero, so the coordinates in the shape callbacks are also measured from
        // the hat's root.
        var look = Parts.Child(hat, "Look", Vector3.Zero);
        Parts.Draw(look, mesh, kit.Painted, 0.03f);
        return hat;
    }
}
