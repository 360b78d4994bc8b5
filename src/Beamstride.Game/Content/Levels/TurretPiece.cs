using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content.Levels;

/// <summary>
/// A level's turret place and the turret standing on it, collapsed to nothing until the turret
/// power builds it, and the bullet it fires.
/// </summary>
internal static class TurretPiece
{
    /// <summary>The bullets' tint, also the muzzle flash's.</summary>
    private static readonly Color ShotColor = Palette.Gold;
    private static readonly Color BeamColor = Palette.Hex("#FF4F5E");

    /// <summary>
    /// A turret place, tagged "Turret": a concrete pad that shows where a turret can stand, and
    /// the turret on it. "Root" is its base, "Body" the part that turns to aim, "Guns" the assembly
    /// that swings down into place, four "Barrel" children each with a "Muzzle" flash as its first
    /// child, a "Radar" dish, and a "TargetLaser" beam; the <see cref="TurretController"/> holds them.
    /// </summary>
    /// <remarks>
    /// Only the pad turns with <paramref name="yaw"/>: the build swings the guns to the world's
    /// forward, so the body must start out facing it too, or the guns would point off its aim.
    /// </remarks>
    public static GameObject Turret(ContentKit kit, Vector3 position, float yaw)
    {
        var turret = Parts.Root("Turret", Tags.Turret);
        turret.Transform.LocalPosition = position;
        var steel = kit.Toon(Palette.Hex("#8A97AD"));
        var dark = kit.Toon(Palette.Hex("#3E4457"));
        var stripe = kit.Toon(Palette.Gold);

        var pad = Parts.Child(turret, "Pad", new Vector3(0f, LevelPieces.GroundY, 0f), Rotation.Euler(0f, yaw, 0f));
        Parts.Draw(pad, kit.Mesh("turret pad", () => new MeshComposer()
            .Add(kit.Prism(6), new Vector3(0f, 0.06f, 0f), new Vector3(2.2f, 0.12f, 2.2f), Palette.Hex("#C9C4D6"))
            .Add(kit.Prism(6), new Vector3(0f, 0.12f, 0f), new Vector3(1.7f, 0.02f, 1.7f), Palette.Gold)
            .Add(kit.Prism(6), new Vector3(0f, 0.13f, 0f), new Vector3(1.45f, 0.02f, 1.45f), Palette.Hex("#C9C4D6"))
            .ToMesh("Turret pad")), kit.Painted, 0.03f);

        var root = Parts.Child(turret, "Root", new Vector3(0f, 0.1f, 0f), scale: Vector3.Zero);
        Parts.Mesh(root, "Base", kit.Mesh("octa frustum", () => Primitives.Cylinder(0.5f, 1f, 8)), steel, new Vector3(0f, 0.25f, 0f), new Vector3(1.2f, 0.5f, 1.2f));
        Parts.Mesh(root, "Band", kit.Prism(8), stripe, new Vector3(0f, 0.42f, 0f), new Vector3(1.24f, 0.1f, 1.24f));

        var body = Parts.Child(turret, "Body", new Vector3(0f, 0.5f, 0f), scale: Vector3.Zero);
        Parts.Mesh(body, "Housing", kit.RoundedCube(0.15f), steel, new Vector3(0f, 0.45f, 0f), new Vector3(0.95f, 0.6f, 1.05f));
        Parts.Mesh(body, "Visor", kit.RoundedCube(0.05f), kit.Glow(BeamColor), new Vector3(0f, 0.58f, 0.53f), new Vector3(0.5f, 0.1f, 0.04f), outline: 0.01f);
        var radar = Parts.Child(body, "Radar", new Vector3(-0.3f, 0.85f, -0.3f));
        Parts.Mesh(radar, "Mast", kit.UnitCylinder, dark, new Vector3(0f, 0.15f, 0f), new Vector3(0.06f, 0.3f, 0.06f));
        Parts.Mesh(radar, "Dish", kit.UnitSphere, kit.Toon(Color.White), new Vector3(0f, 0.32f, 0.05f), new Vector3(0.42f, 0.3f, 0.12f), Rotation.Euler(-20f, 0f, 0f));

        // Pointing up until built; the build swings the guns level.
        var guns = Parts.Child(body, "Guns", new Vector3(0f, 0.5f, 0.3f), Rotation.Euler(-75f, 0f, 0f));
        Parts.Mesh(guns, "Mount", kit.RoundedCube(0.06f), dark, new Vector3(0f, 0f, 0.05f), new Vector3(0.56f, 0.44f, 0.22f));
        Vector3[] places = [new(-0.16f, 0.1f, 0f), new(0.16f, 0.1f, 0f), new(-0.16f, -0.1f, 0f), new(0.16f, -0.1f, 0f)];
        var barrels = new Transform[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            var barrel = Parts.Child(guns, $"Barrel{i + 1}", places[i]);
            var muzzle = Parts.Child(barrel, "Muzzle", new Vector3(0f, 0f, 0.85f));
            var flash = Fx.Burst(muzzle, 6, Fx.Range(2f, 4f), Fx.Range(0.18f, 0.3f), Fx.Range(0.06f, 0.12f), Fx.Colors(ShotColor, Color.White), SpriteArt.Glow(kit), additive: true, shape: ParticleShapeKind.Cone, radius: 0.05f);
            flash.PlayOnAwake = false;
            Parts.Mesh(barrel, "Tube", kit.UnitCylinder, dark, new Vector3(0f, 0f, 0.42f), new Vector3(0.12f, 0.85f, 0.12f), Rotation.Euler(90f, 0f, 0f));
            barrels[i] = barrel.Transform;
        }

        var laser = Parts.Child(body, "TargetLaser", new Vector3(0f, 0.5f, 0.35f));
        var beam = laser.AddComponent<LineRenderer>();
        beam.PositionCount = 2;
        beam.StartWidth = 0.05f;
        beam.EndWidth = 0.03f;
        beam.StartColor = BeamColor;
        beam.EndColor = BeamColor.WithAlpha(0.6f);
        beam.Enabled = false;

        var controller = turret.AddComponent<TurretController>();
        controller.radar = radar.Transform;
        controller.root = root.Transform;
        controller.body = body.Transform;
        controller.guns = guns.Transform;
        controller.barrels = barrels;
        controller.targetLaser = beam;
        controller.bullet = Bullet(kit);
        return turret;
    }

    /// <summary>The shot a turret fires: a glowing slug, tagged "Bullet", with a trigger the enemies meet; +z is its nose.</summary>
    public static GameObject Bullet(ContentKit kit)
    {
        var bullet = Parts.Root("Bullet", Tags.Bullet);
        Parts.Mesh(bullet, "Slug", kit.UnitCapsule(2f), kit.Glow(ShotColor), Vector3.Zero, new Vector3(0.14f, 0.2f, 0.14f), Rotation.Euler(90f, 0f, 0f), 0.02f);
        var trigger = bullet.AddComponent<SphereCollider>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        return bullet;
    }
}
