using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content.Powers;

/// <summary>
/// The look of the powers the level-up choice hands out: orbiters, the spike field, the fence sets,
/// the shield, and the coin that flies into an upgrade zone.
/// </summary>
/// <remarks>
/// The fence sets and the spike field are placed by the game at the level's origin; every level
/// is laid out around its origin, so rings about it stand between the middle of the island and the
/// road that circles it. Spike rings (4, 6 and 8 units out) and fence sets (5, 7 and 9) take turns,
/// so no spike stands inside a wall whichever of them are bought.
/// </remarks>
internal static class PowerTemplates
{
    private static readonly Color Steel = Palette.Hex("#B8C4D6");
    private static readonly Color Wood = Palette.Hex("#C98A4B");
    private static readonly Color WoodDark = Palette.Hex("#8E5A2E");
    private static readonly Color Stone = Palette.Hex("#A9A3B8");
    private static readonly Color ShieldBlue = Palette.Hex("#6FE3FF");

    /// <summary>One sweep of the orbiters round the character every three seconds.</summary>
    private const float OrbitDegreesPerSecond = 120f;

    /// <summary>Starting hit points of a fence piece by fence level: each set is worth more blows.</summary>
    private static readonly float[] WallHitPoints = [24f, 36f, 60f];

    /// <summary>One orbiter: a glowing spinning star-blade that circles the player and cuts what it meets.</summary>
    public static GameObject Orbiter(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Orbiter, Tags.Orbiter);
        var spin = Parts.Child(root, "Blade", Vector3.Zero);
        var rotate = spin.AddComponent<Rotate>();
        rotate.speed = 1f;
        rotate.eulerAngles = new Vector3(0f, 540f, 0f);
        var blade = new MeshComposer();
        for (var i = 0; i < 4; i++)
        {
            // Each blade points out from the hub along its own quarter.
            var turn = Rotation.Euler(0f, i * 90f, 0f);
            blade.Add(kit.UnitCone, Vector3.Transform(new Vector3(0f, 0f, 0.4f), turn), turn * Rotation.Euler(90f, 0f, 0f), new Vector3(0.26f, 0.7f, 0.08f), Color.White);
        }

        Parts.Draw(spin, kit.Mesh("orbiter blade", () => blade.ToMesh("Orbiter blade")), kit.Toon(Steel), 0.03f);
        Parts.Mesh(spin, "Core", kit.UnitSphere, kit.Glow(Palette.Gold), Vector3.Zero, new Vector3(0.38f), outline: 0.03f);
        var glow = Parts.Child(root, "Glow", Vector3.Zero);
        Fx.Stream(glow, 14f, Fx.Range(0.1f, 0.3f), Fx.Range(0.3f, 0.5f), Fx.Range(0.25f, 0.4f), Fx.Colors(Palette.Gold, Palette.BeamHot), SpriteArt.Glow(kit), additive: true, new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.1f }, playOnAwake: true);

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.55f;
        trigger.IsTrigger = true;
        return root;
    }

    /// <summary>
    /// The orbiter power on the player: its first child carries the orbiters at chest height and
    /// turns, so the evenly spaced orbiters sweep round the character.
    /// </summary>
    public static GameObject OrbitalUpgrade()
    {
        var root = Parts.Root("OrbitalUpgrade");
        root.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var carrier = Parts.Child(root, "Orbiters", Vector3.Zero);
        var sweep = carrier.AddComponent<Rotate>();
        sweep.speed = 1f;
        sweep.eulerAngles = new Vector3(0f, OrbitDegreesPerSecond, 0f);
        var controller = root.AddComponent<OrbitalUpgradeController>();
        controller.childCarrier = carrier.Transform;
        controller.orbitDistance = 3f;
        return root;
    }

    /// <summary>
    /// The spike field: one child per spike level, each hidden until that level is bought, each a
    /// ring of steel spikes round the level's middle that hurt the enemies crossing them.
    /// </summary>
    public static GameObject SpikeField(ContentKit kit)
    {
        var root = Parts.Root("SpikesUpgradeController");
        var spike = kit.Mesh("spike", () => new MeshComposer()
            .Add(kit.UnitCone, new Vector3(0f, 0.35f, 0f), new Vector3(0.34f, 0.7f, 0.34f), Color.White)
            .Add(kit.Prism(6), new Vector3(0f, 0.03f, 0f), new Vector3(0.55f, 0.06f, 0.55f), new Color(0.55f, 0.55f, 0.62f))
            .ToMesh("Spike"));
        var material = kit.Toon(Steel);
        (float Radius, int Count)[] rings = [(4f, 14), (6f, 20), (8f, 26)];
        for (var level = 0; level < rings.Length; level++)
        {
            var ring = Parts.Child(root, $"SpikesLevel{level + 1}", Vector3.Zero);
            var (radius, count) = rings[level];
            for (var i = 0; i < count; i++)
            {
                var angle = (i + (level * 0.5f)) / count * MathF.Tau;
                var place = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                var s = Parts.Mesh(ring, $"Spike{i + 1}", spike, material, place, Vector3.One, Rotation.Euler(0f, angle * MathEx.Rad2Deg, 0f));
                s.GameObject.Tag = Tags.Spikes;
                var trigger = s.GameObject.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(0.7f, 0.8f, 0.7f);
                trigger.Center = new Vector3(0f, 0.4f, 0f);
                trigger.IsTrigger = true;
            }

            ring.SetActive(false);
        }

        return root;
    }

    /// <summary>
    /// A fence set: a ring of fence pieces round the level's middle (wooden pickets, then taller
    /// pickets, then stone walls), each a solid wall the enemies must break, plus the "VFX" dust
    /// that plays as the set grows in or falls.
    /// </summary>
    public static GameObject Fences(ContentKit kit, int level)
    {
        var root = Parts.Root($"{TemplateKeys.FencesPrefix}{level}");
        var (radius, count, height) = level switch
        {
            1 => (5f, 8, 0.9f),
            2 => (7f, 12, 1.15f),
            _ => (9f, 18, 1.4f),
        };

        var piece = level < 3 ? Picket(kit, height) : StoneWall(kit, height);
        var pieceWidth = 2f * radius * MathF.Sin(MathF.PI / count) * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var angle = (i + 0.5f) / count * MathF.Tau;
            var place = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            var wall = Parts.Child(root, $"Fence{i + 1}", place, Rotation.Euler(0f, (angle * MathEx.Rad2Deg) + 90f, 0f));
            wall.Tag = Tags.Wall;
            var look = Parts.Mesh(wall, "Look", piece, kit.Painted, Vector3.Zero, new Vector3(pieceWidth, 1f, 1f));
            look.OutlineWidth = 0.03f;
            var solid = wall.AddComponent<BoxCollider>();
            solid.Size = new Vector3(pieceWidth, height, 0.4f);
            solid.Center = new Vector3(0f, height * 0.5f, 0f);

            var bar = Parts.Billboard(wall, ChildNames.HpBar, SpriteArt.BarFill(kit), new Vector3(0f, height + 0.45f, 0f), new Vector2(1f, 0.16f), Palette.Gold, 11);
            bar.Material = kit.SpriteMaterial("Wall hit points", health: 1f);
            bar.GameObject.SetActive(false);
            var debris = Parts.Child(wall, "Debris", new Vector3(0f, height * 0.6f, 0f));
            var d = Fx.Burst(debris, 8, Fx.Range(2f, 4f), Fx.Range(0.14f, 0.26f), Fx.Range(0.4f, 0.7f), Fx.Colors(level < 3 ? Wood : Stone, level < 3 ? WoodDark : Palette.Darker(Stone, 0.7f)), SpriteArt.Square(kit), additive: false);
            d.PlayOnAwake = false;
            d.Gravity = new Vector3(0f, -12f, 0f);

            var hits = wall.AddComponent<WallController>();
            hits.wallHp = WallHitPoints[level - 1];
            hits.wallHpBar = bar;
            hits.vfx = d;
            hits.boundsRenderer = look;
        }

        var vfx = Parts.Child(root, ChildNames.Vfx, new Vector3(0f, 0.2f, 0f));
        var dust = Fx.Burst(vfx, 60, Fx.Range(2f, 4f), Fx.Range(0.6f, 1.1f), Fx.Range(0.5f, 0.9f), Fx.Colors(Palette.Hex("#EFE6D2"), Palette.Hex("#CDBF9F")), SpriteArt.Puff(kit), additive: false);
        dust.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(radius * 2f, 0.2f, radius * 2f) };
        dust.Drag = 3f;
        dust.PlayOnAwake = false;
        root.AddComponent<FenceController>();
        return root;
    }

    /// <summary>
    /// The shield: sparkles on its root and, as its first child, the bubble round the character
    /// whose trigger enemies run into.
    /// </summary>
    public static GameObject Shield(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Shield, Tags.Shield);
        Fx.Stream(root, 18f, Fx.Range(0.2f, 0.6f), Fx.Range(0.14f, 0.26f), Fx.Range(0.5f, 0.9f), Fx.Colors(ShieldBlue, Color.White), SpriteArt.Sparkle(kit), additive: true, new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 1.3f }, playOnAwake: true);
        var bubble = Parts.Child(root, "Bubble", new Vector3(0f, 1f, 0f), scale: new Vector3(2.8f));
        bubble.Tag = Tags.Shield;
        Parts.Draw(bubble, kit.UnitSphere, kit.Clear(ShieldBlue.WithAlpha(0.28f), "Shield bubble"), 0f);
        Parts.Mesh(bubble, "Rim", kit.Torus(0.04f), kit.Glow(ShieldBlue), new Vector3(0f, -0.18f, 0f), new Vector3(0.96f), outline: 0f);
        var trigger = bubble.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        return root;
    }

    /// <summary>
    /// The coin flying into an upgrade zone. The game shows it between a quarter and an eighth of
    /// its size, so it is modelled large: two units across.
    /// </summary>
    public static GameObject CoinFlight(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.CoinFlight);
        var coin = Parts.Child(root, "Coin", Vector3.Zero, scale: new Vector3(2f));
        Parts.Draw(coin, CoinMesh(kit), kit.Painted, 0.02f);
        var rotate = coin.AddComponent<Rotate>();
        rotate.speed = 1f;
        rotate.eulerAngles = new Vector3(0f, 360f, 0f);
        return root;
    }

    /// <summary>A gold coin one unit across, standing upright and facing +z, with a raised rim and a star.</summary>
    public static Mesh CoinMesh(ContentKit kit) => kit.Mesh("coin", () => new MeshComposer()
        .Add(kit.UnitCylinder, Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(0.92f, 0.14f, 0.92f), Palette.Gold)
        .Add(kit.Torus(0.1f), Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(0.92f, 0.7f, 0.92f), Palette.GoldDeep)
        .Add(kit.Prism(4), new Vector3(0f, 0f, 0.06f), Rotation.Euler(90f, 0f, 45f), new Vector3(0.38f, 0.06f, 0.38f), Palette.Mix(Palette.Gold, Color.White, 0.45f))
        .Add(kit.Prism(4), new Vector3(0f, 0f, -0.06f), Rotation.Euler(90f, 0f, 45f), new Vector3(0.38f, 0.06f, 0.38f), Palette.Mix(Palette.Gold, Color.White, 0.45f))
        .ToMesh("Coin"));

    private static Mesh Picket(ContentKit kit, float height) => kit.Mesh($"picket {height:0.##}", () =>
    {
        // Modelled one unit wide; each piece is stretched to its slot in the ring.
        var m = new MeshComposer();
        for (var i = 0; i < 4; i++)
        {
            var x = -0.375f + (i * 0.25f);
            m.Add(kit.UnitCube, new Vector3(x, height * 0.45f, 0f), new Vector3(0.14f, height * 0.9f, 0.1f), Wood);
            m.Add(kit.Prism(4), new Vector3(x, height * 0.93f, 0f), Rotation.Euler(0f, 45f, 0f), new Vector3(0.14f, height * 0.12f, 0.14f), Wood);
        }

        m.Add(kit.UnitCube, new Vector3(0f, height * 0.3f, -0.07f), new Vector3(1f, 0.1f, 0.06f), WoodDark);
        m.Add(kit.UnitCube, new Vector3(0f, height * 0.68f, -0.07f), new Vector3(1f, 0.1f, 0.06f), WoodDark);
        return m.ToMesh("Picket fence");
    });

    private static Mesh StoneWall(ContentKit kit, float height) => kit.Mesh($"stone wall {height:0.##}", () =>
    {
        var m = new MeshComposer();
        var rows = 3;
        for (var r = 0; r < rows; r++)
        {
            var y = (r + 0.5f) * height / rows;
            var shift = r % 2 == 0 ? 0f : 0.17f;
            for (var i = -1; i < 3; i++)
            {
                var x = -0.5f + shift + (i * 0.34f) + 0.17f;
                if (x < -0.5f || x > 0.5f)
                {
                    continue;
                }

                var tint = (r + i) % 2 == 0 ? Stone : Palette.Darker(Stone, 0.88f);
                m.Add(kit.RoundedCube(0.12f), new Vector3(x, y, 0f), new Vector3(0.33f, (height / rows) * 0.96f, 0.42f), tint);
            }
        }

        return m.ToMesh("Stone wall");
    });
}
