using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content.Powers;

/// <summary>
/// The rocket launchers' missile: a small red-nosed rocket with fins and a flame-and-smoke trail.
/// The blast it makes on an enemy is the "Explosion" effect of the template table.
/// </summary>
internal static class MissileTemplates
{
    /// <summary>
    /// Nose up and a little forward: a fresh missile climbs off the player's back before it turns
    /// towards its target, which reads better than a flat shot through the crowd.
    /// </summary>
    public static readonly Quaternion LaunchAttitude = Rotation.Euler(-80f, 0f, 0f);

    /// <summary>The missile, tagged "Missile": a rigid body without gravity and a trigger the enemies meet; +z is its nose.</summary>
    public static GameObject Missile(ContentKit kit)
    {
        var root = Parts.Root("Missile", Tags.Missile);
        root.Transform.LocalRotation = LaunchAttitude;

        var look = Parts.Child(root, "Look", Vector3.Zero, scale: new Vector3(1.3f));
        var mesh = kit.Mesh("missile", () =>
        {
            var m = new MeshComposer()
                .Add(kit.UnitCylinder, Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(0.14f, 0.42f, 0.14f), Palette.Hex("#E9EDF5"))
                .Add(kit.UnitCone, new Vector3(0f, 0f, 0.29f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.14f, 0.16f, 0.14f), Palette.HeroShoes)
                .Add(kit.UnitCylinder, new Vector3(0f, 0f, -0.05f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.15f, 0.06f, 0.15f), Palette.HeroShoes);
            for (var i = 0; i < 4; i++)
            {
                // Four fins round the tail, a quarter turn apart.
                var turn = Rotation.Euler(0f, 0f, (i * 90f) + 45f);
                m.Add(kit.UnitCube, Vector3.Transform(new Vector3(0f, 0.1f, -0.16f), turn), turn, new Vector3(0.02f, 0.1f, 0.12f), Palette.Hex("#3E4457"));
            }

            return m.ToMesh("Missile");
        });
        Parts.Draw(look, mesh, kit.Painted, 0.02f);

        var flame = Parts.Child(root, "Flame", new Vector3(0f, 0f, -0.3f), Rotation.Euler(0f, 180f, 0f));
        Parts.Mesh(flame, "Core", kit.UnitCone, kit.Glow(Palette.Gold), new Vector3(0f, 0f, 0.08f), new Vector3(0.1f, 0.18f, 0.1f), Rotation.Euler(90f, 0f, 0f), 0f);
        var fire = Fx.Stream(flame, 40f, Fx.Range(0.4f, 1f), Fx.Range(0.12f, 0.22f), Fx.Range(0.12f, 0.22f), Fx.Colors(Palette.Gold, Palette.Hex("#FF6A1F")), SpriteArt.Glow(kit), additive: true, new ParticleShape { Kind = ParticleShapeKind.Cone, Radius = 0.03f, Angle = 10f }, playOnAwake: true);
        fire.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);

        var trail = Parts.Child(root, "Trail", new Vector3(0f, 0f, -0.35f));
        var smoke = Fx.Stream(trail, 30f, Fx.Range(0.05f, 0.2f), Fx.Range(0.14f, 0.24f), Fx.Range(0.45f, 0.7f), Fx.Colors(Palette.Hex("#EDE8F2"), Palette.Hex("#B9B2C6")), SpriteArt.Puff(kit), additive: false, new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.04f }, playOnAwake: true);
        smoke.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.8f);
        smoke.Drag = 1.5f;

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        root.AddComponent<Missile>();
        return root;
    }
}
