using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Effects;

/// <summary>
/// The one-off effects of the template table. Each plays as soon as it is created and is removed
/// by whoever created it (the game gives each a second or two).
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// The pop of a sliced enemy: a bright flash, a ring of sparkles, a few heavy chunks falling,
    /// and its coins popping out in a little arc (the counter's own coin flies up at the same moment).
    /// </summary>
    public static GameObject KillVfx(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.KillVfx);
        var flash = Fx.Burst(root, 1, 0f, Fx.Range(2.2f, 2.2f), Fx.Range(0.18f, 0.18f), Color.White, SpriteArt.Glow(kit), additive: true);
        flash.SizeOverLifetime = FloatCurve.Linear(0.5f, 1.4f);

        var sparks = Parts.Child(root, "Sparks", Vector3.Zero);
        var s = Fx.Burst(sparks, 26, Fx.Range(4f, 9f), Fx.Range(0.12f, 0.26f), Fx.Range(0.3f, 0.6f), Fx.Colors(Palette.BeamHot, Palette.Gold), SpriteArt.Sparkle(kit), additive: true);
        s.Gravity = new Vector3(0f, -6f, 0f);

        var chunks = Parts.Child(root, "Chunks", Vector3.Zero, Fx.Upwards);
        var c = Fx.Burst(chunks, 10, Fx.Range(3f, 6f), Fx.Range(0.18f, 0.32f), Fx.Range(0.5f, 0.8f), Fx.Colors(Palette.EnemyOrdinary, Palette.Hex("#5A3FA8")), SpriteArt.Square(kit), additive: false, shape: ParticleShapeKind.Cone);
        c.Gravity = new Vector3(0f, -16f, 0f);
        c.Drag = 0.5f;
        c.AngularVelocity = Fx.Range(-360f, 360f);

        var coins = Parts.Child(root, "Coins", new Vector3(0f, 0.3f, 0f), Fx.Upwards);
        var k = Fx.Burst(coins, 3, Fx.Range(4f, 5.5f), Fx.Range(0.34f, 0.4f), Fx.Range(0.55f, 0.65f), Fx.Colors(Color.White, Color.White), SpriteArt.Coin(kit), additive: false, shape: ParticleShapeKind.Cone, radius: 0.15f);
        k.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 28f, Radius = 0.15f };
        k.Gravity = new Vector3(0f, -17f, 0f);
        k.Drag = 0.4f;
        k.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
        k.SizeOverLifetime = new FloatCurve((0f, 0.5f), (0.15f, 1.1f), (0.3f, 1f), (1f, 0.6f));
        k.StartRotation = Fx.Range(-20f, 20f);
        return root;
    }

    /// <summary>A rocket's blast: a fireball, flying embers and a dark smoke puff that lingers.</summary>
    public static GameObject Explosion(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Explosion);
        var fire = Fx.Burst(root, 18, Fx.Range(2f, 5f), Fx.Range(0.7f, 1.3f), Fx.Range(0.3f, 0.55f), Fx.Colors(Palette.Hex("#FFE066"), Palette.Hex("#FF6A1F")), SpriteArt.Glow(kit), additive: true, radius: 0.4f);
        fire.SizeOverLifetime = new FloatCurve((0f, 0.5f), (0.3f, 1.2f), (1f, 0.4f));

        var embers = Parts.Child(root, "Embers", Vector3.Zero);
        var e = Fx.Burst(embers, 24, Fx.Range(6f, 11f), Fx.Range(0.08f, 0.16f), Fx.Range(0.4f, 0.8f), Fx.Colors(Palette.Gold, Palette.Hex("#FF3D1F")), SpriteArt.Sparkle(kit), additive: true);
        e.Gravity = new Vector3(0f, -9f, 0f);

        var smoke = Parts.Child(root, "Smoke", new Vector3(0f, 0.3f, 0f));
        var m = Fx.Burst(smoke, 10, Fx.Range(0.8f, 2f), Fx.Range(0.9f, 1.5f), Fx.Range(0.7f, 1f), Fx.Colors(Palette.Hex("#4A4458"), Palette.Hex("#7A7288")), SpriteArt.Puff(kit), additive: false, radius: 0.5f);
        m.Gravity = new Vector3(0f, 1.5f, 0f);
        m.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.5f);
        return root;
    }

    /// <summary>Dust kicked up by a boss's footstep: puffs rolling out along the ground.</summary>
    public static GameObject Poof(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Poof);
        var dust = Parts.Child(root, "Dust", new Vector3(0f, 0.15f, 0f));
        var d = Fx.Burst(dust, 14, Fx.Range(2.5f, 4.5f), Fx.Range(0.6f, 1f), Fx.Range(0.5f, 0.9f), Fx.Colors(Palette.Hex("#EDE3CF"), Palette.Hex("#C9BBA0")), SpriteArt.Puff(kit), additive: false, shape: ParticleShapeKind.Box);
        d.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.3f, FromVolume = true };
        d.Gravity = new Vector3(0f, 0.6f, 0f);
        d.Drag = 3.5f;
        d.SizeOverLifetime = FloatCurve.Linear(0.7f, 1.6f);
        return root;
    }

    /// <summary>
    /// The mark the laser burns into what it hits: a glowing scorch that faces along the template's
    /// +z (the game turns it to the hit surface's normal) and fades as it cools.
    /// </summary>
    public static GameObject LaserDecal(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.LaserDecal);
        var mark = Parts.Child(root, "Mark", Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(0.45f));
        Parts.Draw(mark, kit.UnitDisc, kit.Glow(Palette.Hex("#FF7A3D")), 0f);
        Parts.Mesh(mark, "Core", kit.UnitDisc, kit.Glow(Palette.Hex("#FFE2A0")), new Vector3(0f, 0.01f, 0f), new Vector3(0.45f), outline: 0f);
        var embers = Parts.Child(root, "Embers", Vector3.Zero);
        var e = Fx.Stream(embers, 8f, Fx.Range(0.4f, 1f), Fx.Range(0.06f, 0.12f), Fx.Range(0.3f, 0.6f), Fx.Colors(Palette.Gold, Palette.Beam), SpriteArt.Glow(kit), additive: true, new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 30f, Radius = 0.1f }, playOnAwake: true);
        e.Gravity = new Vector3(0f, 1f, 0f);
        return root;
    }

    /// <summary>A little puff of dust where a foot lands.</summary>
    public static GameObject Footstep(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Footstep);
        var d = Fx.Burst(root, 5, Fx.Range(0.6f, 1.4f), Fx.Range(0.25f, 0.45f), Fx.Range(0.3f, 0.5f), Fx.Colors(Palette.Hex("#F2EBDD"), Palette.Hex("#D8CDB6")), SpriteArt.Puff(kit), additive: false);
        d.Shape = new ParticleShape { Kind = ParticleShapeKind.Hemisphere, Radius = 0.1f, FromVolume = true };
        d.Drag = 4f;
        return root;
    }

    /// <summary>
    /// The victory confetti that sits in front of the main camera: a burst of flakes in five colours
    /// (one system per colour) that rises, drifts and flutters down. It waits until the game plays it.
    /// </summary>
    public static GameObject Confetti(ContentKit kit, Transform camera)
    {
        // The camera looks down at about 50°; tipped back a further 130° the flakes fly up over the view.
        var root = Parts.Child(camera, "Confetti", new Vector3(0f, -3.5f, 9f), Rotation.Euler(-130f, 0f, 0f));
        (Color A, Color B)[] colours =
        [
            (Palette.Gold, Palette.Hex("#FFE680")),
            (Palette.Hex("#FF4F8B"), Palette.Hex("#FF8FB4")),
            (Palette.Hex("#3DD6F5"), Palette.Hex("#3D7BF5")),
            (Palette.Hex("#5BE37D"), Palette.Hex("#B3F25B")),
            (Palette.Hex("#B57BFF"), Palette.Hex("#E08BFF")),
        ];

        for (var i = 0; i < colours.Length; i++)
        {
            var obj = i == 0 ? root : Parts.Child(root, $"Confetti{i + 1}", Vector3.Zero);
            var ps = Fx.Burst(obj, 40, Fx.Range(7f, 13f), Fx.Range(0.12f, 0.24f), Fx.Range(2.2f, 3.2f), Fx.Colors(colours[i].A, colours[i].B), SpriteArt.Square(kit), additive: false, shape: ParticleShapeKind.Cone, radius: 1.2f);
            ps.PlayOnAwake = false;
            ps.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 40f, Radius = 1.5f };
            ps.Gravity = new Vector3(0f, -6f, 0f);
            ps.Drag = 1.6f;
            ps.AngularVelocity = Fx.Range(-540f, 540f);
            ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f)));
            ps.SizeOverLifetime = null;
        }

        root.AddComponent<ParticleChorus>();
        return root;
    }
}
