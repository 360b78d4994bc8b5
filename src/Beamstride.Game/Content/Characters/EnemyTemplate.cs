using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Content.Animation;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;

namespace Beamstride.Game.Content.Characters;

/// <summary>
/// The enemy, "Prefabs/Entities/Enemy": a round little horned monster with a scowl, built on the
/// same skeleton as the player so the same clips can move it. Its body is one rigid-skinned mesh
/// with one material, which the game tints per enemy kind and flashes when hit; the eyes and the
/// bars keep their own colours. Bosses are the same template, scaled up by the game.
/// </summary>
/// <remarks>
/// Named children the game uses: the bones (with "FootL" and "FootR" for boss footsteps),
/// "HatPlace", "TargetPos" (where turrets and rockets aim), "HitTextAnchor" and
/// "BossHitTextAnchor" (damage numbers), "HpBar" and "BossHpBar" (hidden until needed; their fill
/// materials carry "_Health"; the boss bar has a label), and "SlicePlane" (where the blade cuts).
/// </remarks>
internal static class EnemyTemplate
{
    public const float ModelScale = 0.8f;

    /// <summary>The boss label's title size in points, and the height of one point in world units (before the boss's scale).</summary>
    public const float BossLabelPoints = 36f;
    public const float BossLabelUnitsPerPoint = 0.18f / BossLabelPoints;

    public static readonly RigLayout Layout = new(
        Hips: new(0f, 0.55f, 0f),
        SpineFromHips: new(0f, 0.1f, 0f),
        HeadFromSpine: new(0f, 0.62f, 0f),
        ArmLFromSpine: new(-0.5f, 0.3f, 0f),
        LegLFromHips: new(-0.22f, -0.05f, 0f),
        FootLFromLeg: new(0f, -0.4f, 0.02f));

    /// <summary>Body tints by enemy kind: ordinary, heavy, fast.</summary>
    public static Color[] EnemyColors => [Palette.EnemyOrdinary, Palette.EnemyHeavy, Palette.EnemyFast];

    /// <summary>The looks a boss is given at random.</summary>
    public static Material[] BossMaterials(ContentKit kit) =>
    [
        kit.Toon(Palette.BossMagenta),
        kit.Toon(Palette.BossCrimson),
        kit.Toon(Palette.BossNight, Palette.Hex("#22184F"), Palette.Hex("#FF4FD8")),
    ];

    public static GameObject Build(ContentKit kit)
    {
        var root = Parts.Root(TemplateKeys.Enemy, Tags.Enemy);
        var model = Parts.Child(root, "Model", Vector3.Zero, scale: new Vector3(ModelScale));
        var rig = new CharacterRig(model, Layout);
        BuildBody(kit, rig);

        var head = rig[CharacterRig.Head];

        // The grin keeps its own colours, whatever tint the body gets.
        var grin = kit.Mesh("monster grin", () => new MeshComposer()
            .Add(kit.UnitSphere, new Vector3(0f, 0.1f, 0.38f), new Vector3(0.44f, 0.16f, 0.1f), new Color(0.22f, 0.05f, 0.1f))
            .Add(kit.UnitCube, new Vector3(-0.09f, 0.15f, 0.425f), Rotation.Euler(0f, 0f, 45f), new Vector3(0.08f, 0.08f, 0.04f), Color.White)
            .Add(kit.UnitCube, new Vector3(0.09f, 0.15f, 0.425f), Rotation.Euler(0f, 0f, 45f), new Vector3(0.08f, 0.08f, 0.04f), Color.White)
            .ToMesh("Monster grin"));
        Parts.Draw(Parts.Child(head, "Grin", Vector3.Zero), grin, kit.Painted, 0f);
        var leftEye = Eyes.Build(kit, head, ChildNames.LeftEye, new Vector3(-0.2f, 0.38f, 0.33f), 0.28f, lookDown: 4f, browTilt: -20f);
        var rightEye = Eyes.Build(kit, head, ChildNames.RightEye, new Vector3(0.2f, 0.38f, 0.33f), 0.28f, lookDown: 4f, browTilt: 20f);
        // The hat flies off whole when its wearer is cut apart, so the blade leaves it alone.
        Parts.Child(head, ChildNames.HatPlace, new Vector3(0f, 0.68f, -0.02f)).AddComponent<SliceExempt>();

        var top = ModelScale * 2f;
        Parts.Child(root, ChildNames.TargetPos, new Vector3(0f, 0.75f, 0f));
        Parts.Child(root, ChildNames.HitTextAnchor, new Vector3(0f, top + 0.35f, 0f));
        Parts.Child(root, ChildNames.BossHitTextAnchor, new Vector3(0f, top + 0.75f, 0f));
        Parts.Child(root, ChildNames.SlicePlane, new Vector3(0f, 0.8f, 0f), Rotation.Euler(0f, 0f, 12f));
        BuildBar(kit, root, ChildNames.HpBar, new Vector3(0f, top + 0.1f, 0f), new Vector2(1.1f, 0.18f), Palette.Hex("#FF4F5E"));
        var bossBar = BuildBar(kit, root, ChildNames.BossHpBar, new Vector3(0f, top + 0.3f, 0f), new Vector2(1.6f, 0.24f), Palette.Hex("#FF2E63"));
        // The label's sizes are in points, as the game's size tags are (its level line is half the
        // 36-point title); the object's scale turns points into world units.
        var labelObject = Parts.Child(bossBar, "BossLabel", new Vector3(0f, 0.45f, 0f));
        labelObject.Transform.LocalScale = new Vector3(BossLabelUnitsPerPoint);
        Parts.Label(labelObject, "BOSS", BossLabelPoints, Color.White).SortingOrder = 12;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.65f;
        shadow.Opacity = 0.35f;
        shadow.GroundHeight = 0f;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = 1.6f;
        collider.Center = new Vector3(0f, 0.82f, 0f);

        // Enemies run along the ground by their velocity and the pursuit cancels any climb each
        // step; gravity is what brings one pushed up onto a crowd (or a boss spawned into one) back
        // down to where the beams can reach it.
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        // Animation on the root, beside what listens to its clip events (a boss's footsteps).
        CharacterAnimations.AddTo(root, CharacterAnimations.Monster);
        root.AddComponent<CharAnimator>();
        // Squashes and leans the body's "Model" under every laser hit that lands.
        root.AddComponent<Beamstride.Game.Enemies.HitReaction>();
        var steps = root.AddComponent<AnimationEventController>();
        steps.leftF = root.Transform.FindObjectWithName(CharacterClips.FootL);
        steps.rightF = root.Transform.FindObjectWithName(CharacterClips.FootR);
        var blink = root.AddComponent<EyeBlink>();
        blink.eye1 = PlayerTemplate.Eyeball(leftEye);
        blink.eye2 = PlayerTemplate.Eyeball(rightEye);
        return root;
    }

    private static void BuildBody(ContentKit kit, CharacterRig rig)
    {
        var sphere = kit.UnitSphere;
        var limb = kit.UnitCapsule(2f);
        var foot = kit.RoundedCube(0.3f);

        // The vertex colours are shades of white: the body's material colour is the enemy's colour.
        var main = new Color(0.88f, 0.88f, 0.88f);
        var deep = new Color(0.68f, 0.68f, 0.7f);
        var belly = Color.White;
        var horn = new Color(1f, 0.96f, 0.82f);

        rig.Part(CharacterRig.Hips, sphere, new(0f, 0.05f, 0f), new(0.84f, 0.6f, 0.76f), main);
        rig.Part(CharacterRig.Spine, sphere, new(0f, 0.26f, 0f), new(1.02f, 0.96f, 0.9f), main);
        rig.Part(CharacterRig.Spine, sphere, new(0f, 0.16f, 0.3f), new(0.64f, 0.6f, 0.34f), belly);

        rig.Part(CharacterRig.Head, sphere, new(0f, 0.32f, 0.04f), new(0.92f, 0.8f, 0.82f), main);
        rig.Part(CharacterRig.Head, kit.UnitCone, new(-0.27f, 0.7f, 0f), new(0.17f, 0.34f, 0.17f), horn, Rotation.Euler(0f, 0f, 22f));
        rig.Part(CharacterRig.Head, kit.UnitCone, new(0.27f, 0.7f, 0f), new(0.17f, 0.34f, 0.17f), horn, Rotation.Euler(0f, 0f, -22f));

        rig.Pair(CharacterRig.ArmL, limb, new(-0.05f, -0.2f, 0.02f), new(0.26f, 0.24f, 0.26f), main, Rotation.Euler(0f, 0f, -12f));
        rig.Pair(CharacterRig.ArmL, sphere, new(-0.1f, -0.45f, 0.05f), new(0.28f, 0.26f, 0.28f), deep);

        rig.Pair(CharacterRig.LegL, limb, new(0f, -0.17f, 0f), new(0.3f, 0.2f, 0.3f), deep);
        rig.Pair(CharacterRig.FootL, foot, new(0f, -0.04f, 0.08f), new(0.32f, 0.16f, 0.4f), deep);

        rig.Finish(kit.Toon(Palette.EnemyOrdinary), 0.045f, "Monster body");
    }

    /// <summary>A health bar that faces the camera: a dark frame and a fill the game cuts with "_Health". Hidden until the game shows it.</summary>
    private static GameObject BuildBar(ContentKit kit, GameObject root, string name, Vector3 position, Vector2 size, Color fill)
    {
        var bar = Parts.Billboard(root, name, SpriteArt.BarFill(kit), position, size, fill, 11);
        bar.Material = kit.SpriteMaterial(name + " fill", health: 1f);
        var back = Parts.Billboard(bar.GameObject, "Frame", SpriteArt.BarBack(kit), new Vector3(0f, 0f, 0.01f), size * 1.08f, Color.White, 10);
        back.Transform.LocalScale = Vector3.One;
        bar.GameObject.SetActive(false);
        return bar.GameObject;
    }
}
