using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Animation;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content.Characters;

/// <summary>
/// The player character, "Prefabs/Player/Player": a chunky little hero with a big head and big
/// eyes that fire the lasers. Everything the game looks up by name is here: the bones, "LeftEye"
/// and "RightEye" (each with its beam), "EyeCenter" between them, "LaserAnchor", "HatPlace" on
/// the head, the heart row, the laser's end marker, the level-up effect and the rocket mounts.
/// </summary>
internal static class PlayerTemplate
{
    /// <summary>Size of the model against the numbers below; the rest of the game counts in world units on the root.</summary>
    public const float ModelScale = 0.8f;

    /// <summary>Height of the heart row over the feet, just above the hair.</summary>
    public const float HeartsHeight = 2.45f;

    public static readonly RigLayout Layout = new(
        Hips: new(0f, 0.72f, 0f),
        SpineFromHips: new(0f, 0.12f, 0f),
        HeadFromSpine: new(0f, 0.74f, 0f),
        ArmLFromSpine: new(-0.42f, 0.48f, 0f),
        LegLFromHips: new(-0.18f, -0.04f, 0f),
        FootLFromLeg: new(0f, -0.56f, 0.02f));

    public static GameObject Build(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Player, Tags.Player);
        var model = Parts.Child(root, "Model", Vector3.Zero, scale: new Vector3(ModelScale));
        var rig = new CharacterRig(model, Layout);
        var body = BuildBody(kit, rig);

        var head = rig[CharacterRig.Head];
        Face(kit, head);
        var leftEye = Eyes.Build(kit, head, ChildNames.LeftEye, new Vector3(-0.19f, 0.45f, 0.37f), 0.3f, lookDown: 6f);
        var rightEye = Eyes.Build(kit, head, ChildNames.RightEye, new Vector3(0.19f, 0.45f, 0.37f), 0.3f, lookDown: 6f);
        var eye1 = AddBeam(kit, leftEye);
        var eye2 = AddBeam(kit, rightEye);
        var eyeCenter = Parts.Child(head, "EyeCenter", new Vector3(0f, 0.45f, 0.46f));
        Parts.Child(head, ChildNames.HatPlace, new Vector3(0f, 0.84f, -0.02f));

        BuildLaserAnchor(root, Vector3.Transform(new Vector3(0f, 0.45f, 0.37f), head.LocalToWorld), eyeCenter);
        var endFx = BuildLaserEnd(kit, root, out var bodyTarget);
        BuildBeamImpact(kit, root);
        var hearts = BuildHearts(root);
        var circle = BuildProgressCircle(kit, root);
        var lvlVfx = BuildLevelUpEffect(kit, root);
        var mounts = BuildRocketMounts(kit, rig);

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        shadow.Opacity = 0.38f;
        shadow.GroundHeight = 0f;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.42f;
        collider.Height = 2f;
        collider.Center = new Vector3(0f, 1.04f, 0f);

        // The game places the character on its path every frame; physics only reports its contacts
        // and lets enemies lean on it, so it neither falls nor tips over.
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        var movement = root.AddComponent<CharMovement>();
        movement.bodyTarget = bodyTarget;
        movement.endfx = endFx;
        movement.eye1 = eye1;
        movement.eye2 = eye2;
        movement.bodyRenderer = body;
        movement.lvlVfx = lvlVfx.Transform;
        movement.playerHpContainer = hearts;
        movement.missileController = mounts;
        // The animator sits on the root beside CharAnimator, where its clip events are heard.
        CharacterAnimations.AddTo(root, CharacterAnimations.Hero);
        root.AddComponent<CharAnimator>();
        root.AddComponent<CharInteractor>().progressCircle = circle.GetComponent<ProgressController>();
        root.AddComponent<CharEquipment>();
        var blink = root.AddComponent<EyeBlink>();
        blink.eye1 = Eyeball(leftEye);
        blink.eye2 = Eyeball(rightEye);
        return root;
    }

    /// <summary>The part of an eye a blink squashes: its eyeball, or the eye itself.</summary>
    internal static Transform Eyeball(GameObject eye) => eye.Transform.Find("Eyeball") ?? eye.Transform;

    private static SkinnedMeshRenderer BuildBody(ContentKit kit, CharacterRig rig)
    {
        var sphere = kit.UnitSphere;
        var limb = kit.UnitCapsule(2f);
        var torso = kit.UnitCapsule(1.6f);
        var shoe = kit.RoundedCube(0.3f);
        var cone = kit.UnitCone;

        rig.Part(CharacterRig.Hips, sphere, new(0f, 0.02f, 0f), new(0.8f, 0.5f, 0.68f), Palette.HeroPants);
        rig.Part(CharacterRig.Spine, torso, new(0f, 0.3f, 0f), new(0.82f, 0.62f, 0.7f), Palette.HeroShirt);

        // A round badge on the chest: the hero's emblem.
        rig.Part(CharacterRig.Spine, kit.UnitCylinder, new(0f, 0.4f, 0.33f), new(0.3f, 0.06f, 0.3f), Palette.Gold, Rotation.Euler(90f, 0f, 0f));
        rig.Part(CharacterRig.Spine, kit.UnitCylinder, new(0f, 0.4f, 0.36f), new(0.16f, 0.03f, 0.16f), Palette.HeroShoes, Rotation.Euler(90f, 0f, 0f));

        // Head: round face, hair cap with a tuft, ears, nose, smile and rosy cheeks.
        rig.Part(CharacterRig.Head, sphere, new(0f, 0.4f, 0f), new(0.98f, 0.9f, 0.9f), Palette.Skin);
        rig.Part(CharacterRig.Head, sphere, new(0f, 0.6f, -0.06f), new(1.02f, 0.66f, 0.94f), Palette.HeroHair);
        rig.Part(CharacterRig.Head, cone, new(0.06f, 0.95f, 0.1f), new(0.26f, 0.34f, 0.26f), Palette.HeroHair, Rotation.Euler(28f, 0f, -14f));
        rig.Part(CharacterRig.Head, cone, new(-0.12f, 0.9f, 0.16f), new(0.2f, 0.26f, 0.2f), Palette.HeroHair, Rotation.Euler(38f, 0f, 22f));
        rig.Pair(CharacterRig.Head, sphere, new(-0.47f, 0.37f, 0f), new(0.17f, 0.22f, 0.12f), Palette.Skin);

        // Arms: a sleeve at the shoulder, a bare arm and a white glove.
        rig.Pair(CharacterRig.ArmL, sphere, new(-0.02f, -0.02f, 0f), new(0.32f, 0.3f, 0.32f), Palette.HeroShirt);
        rig.Pair(CharacterRig.ArmL, limb, new(-0.04f, -0.27f, 0f), new(0.23f, 0.28f, 0.23f), Palette.Skin);
        rig.Pair(CharacterRig.ArmL, sphere, new(-0.05f, -0.56f, 0.02f), new(0.27f, 0.27f, 0.27f), Palette.Hex("#F7F7F7"));

        // Legs and big shoes with white soles.
        rig.Pair(CharacterRig.LegL, limb, new(0f, -0.26f, 0f), new(0.28f, 0.27f, 0.28f), Palette.HeroPants);
        rig.Pair(CharacterRig.FootL, shoe, new(0f, -0.01f, 0.07f), new(0.3f, 0.2f, 0.42f), Palette.HeroShoes);
        rig.Pair(CharacterRig.FootL, shoe, new(0f, -0.1f, 0.07f), new(0.32f, 0.06f, 0.45f), Color.White);

        return rig.Finish(kit.Painted, 0.04f, "Hero body");
    }

    /// <summary>
    /// Nose, smile and rosy cheeks: painted on the face without an outline (an outline round such
    /// small shapes reads as stubble), on the head so they turn with it.
    /// </summary>
    private static void Face(ContentKit kit, Transform head)
    {
        var sphere = kit.UnitSphere;
        var mesh = kit.Mesh("hero face", () => new MeshComposer()
            .Add(sphere, new Vector3(0f, 0.29f, 0.435f), new Vector3(0.11f, 0.09f, 0.08f), Palette.Darker(Palette.Skin, 0.92f))
            .Add(sphere, new Vector3(0f, 0.175f, 0.395f), new Vector3(0.17f, 0.07f, 0.05f), Palette.Hex("#7A1F33"))
            .Add(sphere, new Vector3(-0.27f, 0.25f, 0.355f), new Vector3(0.14f, 0.07f, 0.04f), Palette.Hex("#FF9AA2"))
            .Add(sphere, new Vector3(0.27f, 0.25f, 0.355f), new Vector3(0.14f, 0.07f, 0.04f), Palette.Hex("#FF9AA2"))
            .ToMesh("Hero face"));
        Parts.Draw(Parts.Child(head, "Face", Vector3.Zero), mesh, kit.Painted, 0f);
    }

    /// <summary>
    /// A glowing beam on the eye (drawn only while firing), a wide soft glow and a thin white-hot
    /// core along it (thicker at the eye than at the far end), and the ember glow around the eye.
    /// </summary>
    private static ParticleSystem AddBeam(ContentKit kit, GameObject eye)
    {
        var beam = eye.AddComponent<LineRenderer>();
        beam.PositionCount = 2;
        beam.StartWidth = 0.15f;
        beam.EndWidth = 0.09f;
        beam.StartColor = Palette.BeamHot;
        beam.EndColor = Palette.Beam;
        beam.Enabled = false;

        Strand(eye, BeamStrands.GlowName, 0.34f, 0.2f, Palette.Beam.WithAlpha(0.42f), Palette.Beam.WithAlpha(0.26f));
        Strand(eye, BeamStrands.CoreName, 0.055f, 0.03f, Color.White, Palette.BeamHot);

        var glow = Parts.Child(eye, "EyeGlow", new Vector3(0f, 0f, 0.08f));
        return Fx.Stream(
            glow,
            rate: 30f,
            speed: Fx.Range(0.2f, 0.6f),
            size: Fx.Range(0.12f, 0.22f),
            lifetime: Fx.Range(0.15f, 0.3f),
            color: Fx.Colors(Palette.Beam, Palette.BeamHot),
            sprite: SpriteArt.Glow(kit),
            additive: true,
            shape: new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.05f });
    }

    private static void Strand(GameObject eye, string name, float startWidth, float endWidth, Color start, Color end)
    {
        var line = Parts.Child(eye, name, Vector3.Zero).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;
        line.StartColor = start;
        line.EndColor = end;
        line.Enabled = false;
    }

    /// <summary>
    /// The laser object: set between the eyes and stretched along its z to the beam's end each
    /// frame. Its convex collider is the beam's body; the game switches it on while firing.
    /// </summary>
    private static void BuildLaserAnchor(GameObject root, Vector3 betweenEyes, GameObject eyeCenter)
    {
        var anchor = Parts.Child(root, ChildNames.LaserAnchor, betweenEyes);
        var slicer = anchor.AddComponent<Slicer>();
        slicer.eyeCenter = eyeCenter;
        var collider = anchor.AddComponent<MeshCollider>();
        const float w = 0.14f;
        collider.SetPoints(
        [
            new(-w, -w, 0f), new(w, -w, 0f), new(-w, w, 0f), new(w, w, 0f),
            new(-w, -w, 1f), new(w, -w, 1f), new(-w, w, 1f), new(w, w, 1f),
        ]);
        collider.IsTrigger = true;
        collider.Enabled = false;
    }

    /// <summary>The marker at the beam's end and, under it, the scorching glow shown while firing.</summary>
    private static GameObject BuildLaserEnd(ContentKit kit, GameObject root, out Transform bodyTarget)
    {
        var target = Parts.Child(root, "BodyTarget", new Vector3(0f, 0.65f, 9f));
        bodyTarget = target.Transform;
        var end = Parts.Child(target, "LaserEnd", Vector3.Zero);
        Parts.Billboard(end, "Flare", SpriteArt.Glow(kit), Vector3.Zero, new Vector2(1.3f, 1.3f), Palette.BeamHot, 5);
        var sparks = Parts.Child(end, "Sparks", Vector3.Zero, Fx.Upwards);
        var ps = Fx.Stream(
            sparks,
            rate: 45f,
            speed: Fx.Range(2f, 4.5f),
            size: Fx.Range(0.08f, 0.16f),
            lifetime: Fx.Range(0.2f, 0.45f),
            color: Fx.Colors(Palette.Beam, Palette.Gold),
            sprite: SpriteArt.Sparkle(kit),
            additive: true,
            shape: new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 55f, Radius = 0.15f },
            playOnAwake: true);
        ps.Gravity = new Vector3(0f, -9f, 0f);
        Parts.FlatSprite(end, "Scorch", SpriteArt.Glow(kit), new Vector3(0f, -0.6f, 0f), new Vector2(1.2f, 1.2f), Palette.Beam.WithAlpha(0.8f), 1);
        end.SetActive(false);
        return end;
    }

    /// <summary>
    /// The sparks where a beam stops on an enemy: the laser moves this to the spot and throws out a
    /// handful for every hit that lands, back towards the eyes (+z), with a white flash. Nothing
    /// plays by itself; each system's one burst says how many a hit throws.
    /// </summary>
    private static void BuildBeamImpact(ContentKit kit, GameObject root)
    {
        var impact = Parts.Child(root, Slicer.ImpactName, Vector3.Zero);
        var sparks = Fx.Burst(impact, Slicer.ImpactSparks, Fx.Range(4f, 8f), Fx.Range(0.07f, 0.14f), Fx.Range(0.16f, 0.32f), Fx.Colors(Color.White, Palette.Gold), SpriteArt.Sparkle(kit), additive: true, shape: ParticleShapeKind.Cone, radius: 0.05f);
        sparks.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 60f, Radius = 0.05f };
        sparks.Gravity = new Vector3(0f, -12f, 0f);
        sparks.PlayOnAwake = false;
        sparks.MaxParticles = 48;

        var flash = Parts.Child(impact, "Flash", Vector3.Zero);
        var f = Fx.Burst(flash, 1, 0f, Fx.Range(0.7f, 0.9f), Fx.Range(0.08f, 0.08f), Fx.Colors(Color.White, Palette.BeamHot), SpriteArt.Glow(kit), additive: true);
        f.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.3f);
        f.PlayOnAwake = false;
        f.MaxParticles = 4;
    }

    /// <summary>The heart row over the head; the game fills the container with one heart per hit point.</summary>
    private static Transform BuildHearts(GameObject root)
    {
        var display = Parts.Child(root, "HpBar", new Vector3(0f, HeartsHeight, 0f));
        var container = Parts.Child(display, "HpContainer", Vector3.Zero);
        container.AddComponent<HeartRow>();
        return container.Transform;
    }

    /// <summary>The ring over the character that fills while something is loading; hidden (scale 0) until used.</summary>
    private static GameObject BuildProgressCircle(ContentKit kit, GameObject root)
    {
        var circle = Parts.Child(root, "ProgressCircle", new Vector3(0f, HeartsHeight + 0.55f, 0f), scale: Vector3.Zero);
        var ring = circle.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteArt.Ring(kit);
        ring.Size = new Vector2(3f, 3f);
        ring.Billboard = true;
        ring.Color = Palette.UpgradeGreen;
        ring.SortingOrder = 6;

        // 360 degrees of the circle drawn: the fill at rest.
        ring.Material = kit.SpriteMaterial("Progress fill", arc: 360f);
        var progress = circle.AddComponent<ProgressController>();
        progress.spriteRenderer = ring;
        return circle;
    }

    /// <summary>
    /// The level-up flash: a glowing column that grows around the character and fades, with a
    /// burst of sparkles as its first child. Hidden until a level-up.
    /// </summary>
    private static GameObject BuildLevelUpEffect(ContentKit kit, GameObject root)
    {
        var vfx = Parts.Child(root, "LvlVfx", new Vector3(0f, 0.05f, 0f));
        var burst = Parts.Child(vfx, "LvlBurst", new Vector3(0f, 0.2f, 0f), Fx.Upwards);
        var ps = Fx.Burst(
            burst,
            count: 40,
            speed: Fx.Range(2.5f, 6f),
            size: Fx.Range(0.12f, 0.26f),
            lifetime: Fx.Range(0.5f, 0.9f),
            color: Fx.Colors(Palette.UpgradeGreen, Palette.Gold),
            sprite: SpriteArt.Sparkle(kit),
            additive: true,
            shape: ParticleShapeKind.Cone,
            radius: 0.4f);
        ps.PlayOnAwake = false;
        ps.Gravity = new Vector3(0f, -4f, 0f);

        var column = new MeshComposer()
            .Add(kit.UnitCylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.75f, 1f, 0.75f), Color.White)
            .ToMesh("Level-up column");
        var shell = vfx.AddComponent<SkinnedMeshRenderer>();
        shell.Mesh = column;
        shell.VertexBones = new int[column.VertexCount];
        shell.SharedMaterial = kit.Clear(Palette.UpgradeGreen.WithAlpha(0.55f), "Level-up glow");
        vfx.SetActive(false);
        return vfx;
    }

    /// <summary>Three small rocket pods on the back, hidden until the rocket power opens them one by one.</summary>
    private static GameObject BuildRocketMounts(ContentKit kit, CharacterRig rig)
    {
        var mounts = Parts.Child(rig[CharacterRig.Spine], "MissileController", new Vector3(0f, 0.5f, -0.36f));
        var body = kit.Toon(Palette.Hex("#5B6270"));
        var tip = kit.Toon(Palette.HeroShoes);
        Vector3[] places = [new(-0.3f, 0.05f, 0f), new(0.3f, 0.05f, 0f), new(0f, 0.3f, -0.05f)];
        for (var i = 0; i < places.Length; i++)
        {
            var launcher = Parts.Child(mounts, $"RocketLauncher{i + 1}", places[i], Rotation.Euler(-60f, 0f, 0f));
            // The muzzle's launch flash is the launcher's first child's effect.
            var muzzle = Parts.Child(launcher, "Muzzle", new Vector3(0f, 0f, 0.32f));
            var flash = Fx.Burst(muzzle, 10, Fx.Range(1.5f, 3f), Fx.Range(0.15f, 0.3f), Fx.Range(0.15f, 0.3f), Fx.Colors(Palette.Gold, Palette.Hex("#FF6A1F")), SpriteArt.Glow(kit), additive: true, shape: ParticleShapeKind.Cone, radius: 0.05f);
            flash.PlayOnAwake = false;
            Parts.Mesh(launcher, "Tube", kit.UnitCylinder, body, new Vector3(0f, 0f, 0.05f), new Vector3(0.16f, 0.5f, 0.16f), Rotation.Euler(90f, 0f, 0f));
            Parts.Mesh(launcher, "Cap", kit.UnitCone, tip, new Vector3(0f, 0f, 0.34f), new Vector3(0.15f, 0.16f, 0.15f), Rotation.Euler(90f, 0f, 0f));
            launcher.AddComponent<RocketLauncher>();
            launcher.SetActive(false);
        }

        return mounts;
    }
}
