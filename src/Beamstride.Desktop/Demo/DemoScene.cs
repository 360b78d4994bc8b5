/*
 * Fills a scene with a fixed showcase: a world, characters, effects, world sprites, a camera and
 * an interface. Build makes the scene current, sets its frame pacing and then runs one builder per
 * area, creating the player before the laser and the camera because both are handed it. Meshes
 * placed as plain objects go through Part, and interface elements through Box and Text, so
 * placement follows one convention for each. Positions come from constants and loop indices, which
 * gives repeated builds the same layout. Movement is left to the Demo components attached here,
 * several of which are given the transforms or renderers they work on.
 */
using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Image = Beamstride.Engine.UI.Image;

namespace Beamstride.Desktop.Demo;

/// <summary>
/// A scene that shows every kind of thing the renderer draws, for looking at the backend before the
/// game exists: a toon-shaded island and road, outlined characters made of parts (one of them
/// rigid-skinned and walking), blob shadows, a ghost fading in and out, a laser beam with sparks,
/// health bars and a progress circle as world sprites, a name label, and an interface with a
/// rounded panel, rich text, a coin counter, a radial ring, a slider, a drop shadow and a button.
/// </summary>
/// <remarks>
/// The still parts sit at fixed places so that tests can check colours: the top panel
/// (<see cref="PanelColor"/>) spans the top of the screen, the button (<see cref="ButtonColor"/>)
/// sits at the bottom centre, and the ground (<see cref="GroundColor"/>) fills the lower half.
/// Dragging the pointer aims the laser.
/// </remarks>
public static class DemoScene
{
    public static readonly Color SkyColor = Color.FromHex("#8FD3FF");
    public static readonly Color GroundColor = Color.FromHex("#7BC950");
    public static readonly Color RoadColor = Color.FromHex("#F2D7A0");
    public static readonly Color PanelColor = Color.FromHex("#3A5BDB");
    public static readonly Color ButtonColor = Color.FromHex("#FFBE0B");

    /// <summary>Centre of the top panel and of the button, in canvas units (720 wide, origin bottom left).</summary>
    public static readonly Vector2 PanelCenterFromTop = new(360f, 80f);
    /// <summary>
    /// Measured up from the bottom edge, while the panel's y is measured down from the top, so
    /// neither depends on the canvas height. BuildInterface reads just the y values; the x of 360
    /// is half of the 720 width and matches the 0.5 anchors used there, so moving an element
    /// sideways means changing both.
    /// </summary>
    public static readonly Vector2 ButtonCenterFromBottom = new(360f, 150f);

    /// <summary>Builds the demo into <paramref name="scene"/> and returns its root.</summary>
    public static GameObject Build(Scene scene)
    {
        // Comes before any object is created: the root and the canvas are given the scene
        // explicitly, but the other objects here are constructed without naming one.
        scene.MakeCurrent();
        // DesktopHost reads these two values every frame and passes a change on to Raylib: 60
        // becomes the target frame rate and 0 clears the vertical sync hint. Its Uncapped option
        // overrides both with 0.
        scene.Screen.TargetFrameRate = 60;
        scene.Screen.VSyncCount = 0;
        var root = new GameObject("Demo", scene);
        var meshes = new DemoMeshes();
        var materials = new DemoMaterials();

        BuildWorld(root, meshes, materials);
        // The position is repeated by hand elsewhere: the enemies turn towards (0, 0, -1) and the
        // name label hangs above the same point. Move the player here and those two have to
        // follow.
        var player = BuildSkinnedCharacter(root, materials, new Vector3(0f, 0f, -1f));
        BuildEnemies(root, meshes, materials);
        BuildGhost(root, meshes);
        BuildLaser(root, player);
        BuildSprites(root, scene);
        BuildCamera(root, player);
        BuildInterface(scene);
        // The root does not hold everything: the main camera and the canvas are created without a
        // parent, so code that moves or removes the demo through the root has to deal with those
        // two separately.
        return root;
    }

    private static void BuildWorld(GameObject root, DemoMeshes meshes, DemoMaterials materials)
    {
        Part(root, "Ground", Primitives.Plane(60f, 120f, 4), materials.Toon("Ground", GroundColor, 0.7f), Vector3.Zero, Vector3.One, 0f);
        // Raised by half of its 0.1 height, so a box centred on its origin rests on the ground at
        // y = 0 with its top at 0.1. The progress circle's height depends on that top.
        Part(root, "Road", Primitives.Box(new Vector3(4f, 0.1f, 120f)), materials.Toon("Road", RoadColor, 0.8f), new Vector3(0f, 0.05f, 0f), Vector3.One, 0f);
        var stone = materials.Toon("Stone", Color.FromHex("#B8C4D6"), 0.65f, Color.FromHex("#2E3440"));
        var leaf = materials.Toon("Leaf", Color.FromHex("#2FA84F"), 0.6f, Color.FromHex("#14401F"));
        var bark = materials.Toon("Bark", Color.FromHex("#9C6B3E"), 0.6f, Color.FromHex("#3B2614"));
        // Trees alternate sides and step 3.2 along z, with a distance from the middle that cycles
        // through 4.2, 5.2 and 6.2, so all stand clear of the road's half width of 2. For i = 2
        // the side is -1 and 14 % 3 is 2, giving x = -6.2 and z = 2.4.
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = -4f + (i * 3.2f);
            var x = side * (4.2f + ((i * 7) % 3));
            Part(root, $"Trunk{i}", meshes.Trunk, bark, new Vector3(x, 0.6f, z), Vector3.One, 0.04f);
            Part(root, $"Crown{i}", meshes.Crown, leaf, new Vector3(x, 1.9f, z), Vector3.One, 0.05f);
            // The negated x puts the rock across the road from its tree, a little closer in: a
            // tree at x = -6.2, z = 2.4 gets a rock at x = 4.96, z = 3.8. The smallest distance is
            // 4.2 * 0.8 = 3.36, still off the road.
            Part(root, $"Rock{i}", meshes.Rock, stone, new Vector3(-x * 0.8f, 0.25f, z + 1.4f), new Vector3(1f, 0.7f, 1.2f), 0.04f);
        }
    }

    private static void BuildEnemies(GameObject root, DemoMeshes meshes, DemoMaterials materials)
    {
        Color[] tints = [Color.FromHex("#FF5A5F"), Color.FromHex("#FF9F1C"), Color.FromHex("#9B5DE5"), Color.FromHex("#00BBF9")];
        var white = materials.Toon("EyeWhite", Color.White, 0.85f, Color.FromHex("#333333"));
        var pupil = materials.Toon("Pupil", Color.FromHex("#111111"), 1f, Color.Black);
        for (var i = 0; i < 7; i++)
        {
            // Spaces the seven enemies evenly by angle on an ellipse around (0, 0, 4.5), 3.2 wide
            // to each side and 2.4 deep. Enemy 0 has angle 0 and stands at the far end, (0, 0,
            // 6.9); the nearest two are at about z = 2.3.
            var angle = i * MathF.Tau / 7f;
            var position = new Vector3(MathF.Sin(angle) * 3.2f, 0f, 4.5f + (MathF.Cos(angle) * 2.4f));
            // Four tints serve seven enemies, so enemy 4 starts again with the first. Neighbours
            // still differ all the way round, since enemy 6 has the third tint and enemy 0 the
            // first.
            var body = materials.Enemy(tints[i % tints.Length]);
            var enemy = new GameObject($"Enemy{i}");
            enemy.Transform.SetParent(root.Transform, false);
            enemy.Transform.LocalPosition = position;
            // Turns the enemy towards the player's spot. Both points have y = 0, so the direction
            // is level and the body stays upright; its length does not shrink to zero because no
            // enemy stands at z = -1. The face parts sit at positive local z, the side that is
            // turned to the player.
            enemy.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0f, 0f, -1f) - (position with { Y = 0f }));
            Part(enemy, "Body", meshes.Body, body, new Vector3(0f, 0.75f, 0f), Vector3.One, 0.05f);
            Part(enemy, "Head", meshes.Head, body, new Vector3(0f, 1.55f, 0f), Vector3.One, 0.05f);
            Part(enemy, "LeftEye", meshes.Eye, white, new Vector3(-0.17f, 1.62f, 0.36f), Vector3.One, 0.02f);
            Part(enemy, "RightEye", meshes.Eye, white, new Vector3(0.17f, 1.62f, 0.36f), Vector3.One, 0.02f);
            // Pupils share the eyes' x and y but sit 0.11 further forward, so they show in front
            // of the whites. They get no outline.
            Part(enemy, "LeftPupil", meshes.Pupil, pupil, new Vector3(-0.17f, 1.62f, 0.47f), Vector3.One, 0f);
            Part(enemy, "RightPupil", meshes.Pupil, pupil, new Vector3(0.17f, 1.62f, 0.47f), Vector3.One, 0f);
            Part(enemy, "Hat", meshes.Hat, materials.Toon("Hat", Color.FromHex("#FFE66D"), 0.7f), new Vector3(0f, 2.05f, 0f), Vector3.One, 0.04f);
            enemy.AddComponent<BlobShadow>().Radius = 0.65f;
            // Phases run from 0 to 5.4 in steps of 0.9, so no two enemies share one.
            enemy.AddComponent<DemoBob>().Phase = i * 0.9f;
        }
    }

    private static GameObject BuildSkinnedCharacter(GameObject root, DemoMaterials materials, Vector3 position)
    {
        var character = new GameObject("Player");
        character.Transform.SetParent(root.Transform, false);
        character.Transform.LocalPosition = position;
        character.Tag = "Player";

        // Bones: hips carry the torso and head; each limb swings about its own joint.
        var hips = Bone(character.Transform, "Hips", new Vector3(0f, 0.9f, 0f));
        // Joints are local to the hips, which are 0.9 above the character's origin: the legs turn
        // about y = 0.85 and the arms about y = 1.45. As children of the hips, the limbs follow
        // when the hips move.
        var leftLeg = Bone(hips, "LeftLeg", new Vector3(-0.2f, -0.05f, 0f));
        var rightLeg = Bone(hips, "RightLeg", new Vector3(0.2f, -0.05f, 0f));
        var leftArm = Bone(hips, "LeftArm", new Vector3(-0.46f, 0.55f, 0f));
        var rightArm = Bone(hips, "RightArm", new Vector3(0.46f, 0.55f, 0f));

        var skin = Color.FromHex("#4CC9F0");
        var mesh = new MeshCombiner();
        // Shapes are placed in the character's own space, not relative to their bones, so they
        // have to line up with the joints above by hand. The number after the matrix is the bone
        // the shape follows: torso, head, eyes and pupils use 0 and move as one with the hips, and
        // the limbs use 1 to 4.
        mesh.Add(Primitives.RoundedBox(new Vector3(0.8f, 0.8f, 0.55f), 0.2f, 3), Matrix4x4.CreateTranslation(0f, 1.25f, 0f), 0, skin);
        mesh.Add(Primitives.Sphere(0.42f, 20, 14), Matrix4x4.CreateTranslation(0f, 2.0f, 0f), 0, skin);
        mesh.Add(Primitives.Sphere(0.12f, 12, 8), Matrix4x4.CreateTranslation(-0.16f, 2.08f, 0.36f), 0, Color.White);
        mesh.Add(Primitives.Sphere(0.12f, 12, 8), Matrix4x4.CreateTranslation(0.16f, 2.08f, 0.36f), 0, Color.White);
        mesh.Add(Primitives.Sphere(0.06f, 10, 6), Matrix4x4.CreateTranslation(-0.16f, 2.08f, 0.47f), 0, Color.FromHex("#111111"));
        mesh.Add(Primitives.Sphere(0.06f, 10, 6), Matrix4x4.CreateTranslation(0.16f, 2.08f, 0.47f), 0, Color.FromHex("#111111"));
        mesh.Add(Primitives.Capsule(0.14f, 0.85f, 12, 4), Matrix4x4.CreateTranslation(-0.2f, 0.45f, 0f), 1, Color.FromHex("#3A0CA3"));
        mesh.Add(Primitives.Capsule(0.14f, 0.85f, 12, 4), Matrix4x4.CreateTranslation(0.2f, 0.45f, 0f), 2, Color.FromHex("#3A0CA3"));
        mesh.Add(Primitives.Capsule(0.11f, 0.7f, 10, 4), Matrix4x4.CreateTranslation(-0.52f, 1.2f, 0f), 3, skin);
        mesh.Add(Primitives.Capsule(0.11f, 0.7f, 10, 4), Matrix4x4.CreateTranslation(0.52f, 1.2f, 0f), 4, skin);

        var body = new GameObject("Body");
        // Left at the character's origin without an offset, so the space the shapes were placed in
        // is also the renderer's space.
        body.Transform.SetParent(character.Transform, false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = mesh.ToMesh("PlayerBody");
        renderer.VertexBones = mesh.Bones;
        // The order must match the bone numbers given to the combiner: 0 hips, 1 left leg, 2 right
        // leg, 3 left arm, 4 right arm. Swap two entries and those shapes would follow the wrong
        // joint.
        renderer.Bones = [hips, leftLeg, rightLeg, leftArm, rightArm];
        // Needs the bones assigned and still in the rest pose the shapes were laid out for, since
        // a bind pose records where the bones stand relative to the mesh. That is why the walk
        // component is attached afterwards.
        renderer.ComputeBindPoses();
        renderer.OutlineWidth = 0.045f;
        // One white material serves the whole body because the skin, eye and leg colours were
        // given to the combiner shape by shape.
        renderer.SharedMaterial = materials.Toon("Player", Color.White, 0.6f, Color.FromHex("#101830"));

        character.AddComponent<BlobShadow>().Radius = 0.7f;
        var walk = character.AddComponent<DemoWalk>();
        walk.Hips = hips;
        walk.LeftLeg = leftLeg;
        walk.RightLeg = rightLeg;
        walk.LeftArm = leftArm;
        walk.RightArm = rightArm;
        return character;

        static Transform Bone(Transform parent, string name, Vector3 local)
        {
            var bone = new GameObject(name);
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = local;
            return bone.Transform;
        }
    }

    private static void BuildGhost(GameObject root, DemoMeshes meshes)
    {
        // Made here and used by the ghost alone, so changing its colours or opacity touches no
        // other object. The CC at the end of the base and shade colours is an alpha of 204 / 255 =
        // 0.8.
        var material = new Material("Toon", "Ghost") { Transparent = true };
        material.SetColor(Material.BaseColor, Color.FromHex("#F1F1FFCC"));
        material.SetColor(Material.ShadeColor, Color.FromHex("#A5A8D6CC"));
        material.SetColor(Material.OutlineColor, Color.FromHex("#3D3F73"));
        var ghost = Part(root, "Ghost", meshes.Head, material, new Vector3(2.6f, 1.6f, 1.5f), new Vector3(1.3f), 0.04f);
        ghost.AddComponent<DemoFade>();
        // The ghost floats at y = 1.6, so the height its shadow falls on is given explicitly. At x
        // = 2.6 its centre is beside the road, where the ground is at 0.
        ghost.AddComponent<BlobShadow>().GroundHeight = 0f;
    }

    private static void BuildLaser(GameObject root, GameObject player)
    {
        var beam = new GameObject("Laser");
        beam.Transform.SetParent(root.Transform, false);
        var line = beam.AddComponent<LineRenderer>();
        line.StartWidth = 0.16f;
        line.EndWidth = 0.12f;
        line.StartColor = Color.FromHex("#FF2E63");
        line.EndColor = Color.FromHex("#FF7A1A");
        // Two points make one straight segment. Their positions are not set here; the line is
        // handed to DemoLaser below.
        line.PositionCount = 2;

        var sparks = new GameObject("Sparks");
        // A child of the root and not of the beam, so the sparks have a transform of their own
        // that DemoLaser is given separately.
        sparks.Transform.SetParent(root.Transform, false);
        var particles = sparks.AddComponent<ParticleSystem>();
        // At 70 sparks a second living 0.6 seconds at most, about 42 are alive at once. The
        // fastest and longest lived would cover 4 * 0.6 = 2.4 units if gravity did not bend their
        // path.
        particles.EmissionRate = 70f;
        particles.StartLifetime = new MinMaxFloat(0.25f, 0.6f);
        particles.StartSpeed = new MinMaxFloat(1.5f, 4f);
        particles.StartSize = new MinMaxFloat(0.08f, 0.2f);
        particles.StartColor = new MinMaxColor(Color.FromHex("#FFE066"), Color.FromHex("#FF6B35"));
        particles.ColorOverLifetime = ColorGradient.FadeOut();
        particles.Gravity = new Vector3(0f, -9f, 0f);
        particles.Shape = new ParticleShape { Kind = ParticleShapeKind.Hemisphere };

        var aim = beam.AddComponent<DemoLaser>();
        aim.Line = line;
        // This is the character's root, whose origin is at ground level; the centre of the head is
        // 2 units above it.
        aim.Eyes = player.Transform;
        aim.Sparks = sparks.Transform;
    }

    private static void BuildSprites(GameObject root, Scene scene)
    {
        var bar = DemoArt.Bar();
        var ring = DemoArt.Ring();
        for (var i = 0; i < 3; i++)
        {
            var holder = new GameObject($"HealthBar{i}");
            holder.Transform.SetParent(root.Transform, false);
            // Bars stand at x = -2.4, 0 and 2.4 under the root. They are not attached to the
            // enemies and do not move with them.
            holder.Transform.LocalPosition = new Vector3(-2.4f + (i * 2.4f), 2.7f, 6.2f);
            var sprite = holder.AddComponent<SpriteRenderer>();
            sprite.Sprite = bar;
            sprite.Size = new Vector2(1.2f, 0.18f);
            sprite.Billboard = true;
            sprite.Color = Color.FromHex("#FF3B3B");
            // The three bars share one picture and differ in this value: 0.35, 0.65 and 0.95.
            sprite.Material.SetFloat(Material.Health, 0.35f + (0.3f * i));
            var back = new GameObject("Back");
            back.Transform.SetParent(holder.Transform, false);
            var backing = back.AddComponent<SpriteRenderer>();
            backing.Sprite = bar;
            // Larger than the bar by 0.06 both ways, which leaves a dark rim of 0.03 on every
            // side.
            backing.Size = new Vector2(1.26f, 0.24f);
            backing.Billboard = true;
            backing.Color = new Color(0.1f, 0.1f, 0.15f, 0.8f);
            // The backing has no offset from the bar, so depth cannot separate the two; the lower
            // sorting order puts it behind.
            backing.SortingOrder = -1;
        }

        var circle = new GameObject("ProgressCircle");
        circle.Transform.SetParent(root.Transform, false);
        // Lies 0.02 above the road's top at 0.1. At the same height the two surfaces would flicker
        // through each other.
        circle.Transform.LocalPosition = new Vector3(0f, 0.12f, 1.6f);
        // Lying on the ground: the sprite's face (−z) turned to look up.
        circle.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var progress = circle.AddComponent<SpriteRenderer>();
        progress.Sprite = ring;
        progress.Size = new Vector2(2.2f, 2.2f);
        progress.Color = Color.FromHex("#FFFFFFDD");
        // A fraction of the circle turned into degrees: 0.65 * 360 = 234.
        progress.Material.SetFloat(Material.Arc2, 0.65f * 360f);
        circle.AddComponent<DemoFill>().Sprite = progress;

        var name = new GameObject("Name");
        name.Transform.SetParent(root.Transform, false);
        // Over the player's spot, about 1 unit above the top of the head (2.0 + 0.42). It hangs
        // from the root, so it does not inherit the player's movement.
        name.Transform.LocalPosition = new Vector3(0f, 3.45f, -1f);
        var label = name.AddComponent<TextLabel>();
        label.Text = "<color=#FFE066>Lv 7</color> Beamer";
        label.FontSize = 0.42f;
        label.Bold = true;
        label.OutlineWidth = 0.03f;
        label.OutlineColor = Color.FromHex("#1B1B3A");
    }

    private static void BuildCamera(GameObject root, GameObject player)
    {
        // Gets no position here: the framing is described by the virtual camera below, and the
        // CameraBrain on this object links the two. Both have a field of view of 55, so change
        // them together.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<CameraBrain>();

        var follow = new GameObject("Follow Camera");
        follow.Transform.SetParent(root.Transform, false);
        var virtualCamera = follow.AddComponent<VirtualCamera>();
        virtualCamera.Follow = player.Transform;
        virtualCamera.LookAt = player.Transform;
        // With the player at (0, 0, -1) this puts the view at (0, 8.5, -9), looking at (0, 0,
        // 3.2), a point between the player and the middle of the enemies. That is about 35 degrees
        // downwards.
        virtualCamera.FollowOffset = new Vector3(0f, 8.5f, -8f);
        virtualCamera.LookAtOffset = new Vector3(0f, 0f, 4.2f);
        virtualCamera.FieldOfView = 55f;
        virtualCamera.Noise.AmplitudeGain = 0.4f;
    }

    private static void BuildInterface(Scene scene)
    {
        var canvas = new GameObject("Canvas", scene).AddComponent<Beamstride.Engine.UI.Canvas>();
        canvas.SortOrder = 0;
        var coin = DemoArt.Coin();

        // Anchored to the middle of the top edge, with the distance negated because y grows
        // upwards. At 680 by 120 the panel leaves 20 units free on both sides and covers 20 to 140
        // below the top.
        var panel = Box(canvas.Transform, "TopPanel", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -PanelCenterFromTop.Y), new Vector2(680f, 120f), PanelColor);
        panel.CornerRadius = 28f;
        var title = Text(panel.Transform, "Title", new Vector2(0f, 14f), new Vector2(420f, 60f), "Level <size=54><color=#FFD23F>7</color></size>  <b>Beamstride</b>", 36f);
        title.Alignment = Beamstride.Engine.Rendering.TextAlignment.MiddleCenter;
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3f, -3f);
        shadow.EffectColor = new Color(0f, 0f, 0.1f, 0.6f);
        Text(panel.Transform, "Subtitle", new Vector2(0f, -34f), new Vector2(600f, 30f), "Hold to walk, drag to aim", 22f).Color = new Color(1f, 1f, 1f, 0.8f);

        var coins = Box(canvas.Transform, "CoinIcon", new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(64f, -200f), new Vector2(56f, 56f), Color.White);
        coins.Sprite = coin;
        // The pivot is on the left edge, so x = 104 is where the text starts, 12 units after the
        // icon's right edge at 64 + 28 = 92, and a longer number grows away from the icon.
        var coinText = Text(canvas.Transform, "CoinText", new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(104f, -200f), new Vector2(200f, 56f), "1,250", 40f);
        coinText.Alignment = Beamstride.Engine.Rendering.TextAlignment.MiddleLeft;
        coinText.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2f, -2f);

        var ringBack = Box(canvas.Transform, "RingBack", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-80f, -205f), new Vector2(96f, 96f), new Color(0f, 0f, 0f, 0.35f));
        // Half of the side length, which rounds the square into a circle. The ring does the same
        // with 84 and 42, leaving a rim of 6 units around it.
        ringBack.CornerRadius = 48f;
        var ring = Box(canvas.Transform, "Ring", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-80f, -205f), new Vector2(84f, 84f), Color.FromHex("#06D6A0"));
        ring.CornerRadius = 42f;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0.7f;

        var sliderBack = Box(canvas.Transform, "Slider", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 290f), new Vector2(520f, 28f), new Color(0f, 0f, 0f, 0.4f));
        sliderBack.CornerRadius = 14f;
        var slider = sliderBack.GameObject.AddComponent<Slider>();
        var fill = Box(sliderBack.Transform, "Fill", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.FromHex("#EF476F"));
        // Replaces the point anchor from Box with a stretch over the left half of the track at
        // full height. With a size delta of zero the fill takes exactly that area, 260 by 28,
        // instead of a fixed size.
        fill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f));
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.CornerRadius = 14f;
        // Fill and handle ignore the pointer, so a press on the track reaches the background, the
        // object that carries the Slider.
        fill.RaycastTarget = false;
        var handle = Box(sliderBack.Transform, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), Color.White);
        handle.CornerRadius = 22f;
        handle.RaycastTarget = false;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Set last, when the slider already knows both of the rectangles that show its value.
        slider.Value = 0.6f;

        var button = Box(canvas.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, ButtonCenterFromBottom.Y), new Vector2(420f, 110f), ButtonColor);
        button.CornerRadius = 55f;
        var buttonShadow = button.GameObject.AddComponent<Shadow>();
        buttonShadow.EffectDistance = new Vector2(0f, -8f);
        buttonShadow.EffectColor = new Color(0.45f, 0.25f, 0f, 0.55f);
        var press = button.GameObject.AddComponent<Button>();
        var label = Text(button.Transform, "Label", Vector2.Zero, new Vector2(400f, 100f), "TAP!", 52f);
        label.Bold = true;
        label.Color = Color.FromHex("#3D2C00");
        label.RaycastTarget = false;
        var taps = 0;
        // The counter lives in this closure, so every build starts again from zero. It is raised
        // before the text is made: the first click replaces "TAP!" with "TAPS: 1".
        press.OnClick.AddListener(() => label.Text = $"TAPS: {++taps}");
    }

    /// <summary>
    /// Creates a plain coloured rectangle; callers add corners, sprites or fills to the returned
    /// image. Both anchors are the same point, so the size is the real size and the position runs
    /// from that point of the parent to the pivot. The button, with anchor (0.5, 0) and position
    /// (0, 150), is centred at (360, 150) on the canvas.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Shorthand for text placed from its parent's centre: the title's (0, 14) is 14 units above
    /// the middle of the panel, and the subtitle's (0, -34) is below it.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize) =>
        Text(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size, text, fontSize);

    /// <summary>
    /// Positions text by the same rules as Box. The label does not wrap, so the text must fit the
    /// given width on one line, and it ignores the pointer, so text on top of a button does not
    /// take its clicks. Colour and alignment are left to the caller.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Creates one mesh object under the parent. Position and scale are local, so an enemy's parts
    /// turn and move with it. The material is assigned as shared and may serve many parts, while
    /// the outline width belongs to the single renderer; the ground, the road and the pupils pass
    /// 0.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float outline)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = outline;
        return obj;
    }
}
