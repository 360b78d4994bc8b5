using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

/// <summary>
/// A real scene with the managers and one small character at the origin facing +z: two eyes with
/// beams and glows 1.5 above the ground, the point between them, the laser object with its Slicer
/// and trigger collider, the end marker and the end effect. "LaserDecal" and "KillVfx" are plain
/// named objects. Enemies are boxes in the real physics world.
/// </summary>
internal sealed class LaserRig
{
    public const float EyeHeight = 1.5f;
    public const float EyeForward = 0.3f;

    public LaserRig(int screenWidth = 720, int screenHeight = 1280)
    {
        Test = new GameTestScene();
        Scene.Resources.RegisterTemplate("Prefabs/LaserDecal", () => new GameObject("LaserDecal"));
        Scene.Resources.RegisterTemplate("vfx/KillVfx", () => new GameObject("KillVfx"));
        Managers = Test.AddManagers();
        Scene.Screen.Report(screenWidth, screenHeight);
        Test.Start();

        var root = new GameObject("Hero", Scene) { Tag = "Player" };
        LeftEye = Eye(root, "LeftEye", -0.2f);
        RightEye = Eye(root, "RightEye", 0.2f);
        EyeCenter = Child(root, "EyeCenter", new Vector3(0f, EyeHeight, EyeForward));
        var anchor = Child(root, "LaserAnchor", new Vector3(0f, EyeHeight, EyeForward));
        var beamBody = anchor.AddComponent<MeshCollider>();
        beamBody.SetPoints([new(-0.1f, -0.1f, 0f), new(0.1f, -0.1f, 0f), new(-0.1f, 0.1f, 0f), new(0.1f, 0.1f, 0f),
            new(-0.1f, -0.1f, 1f), new(0.1f, -0.1f, 1f), new(-0.1f, 0.1f, 1f), new(0.1f, 0.1f, 1f)]);
        beamBody.IsTrigger = true;
        beamBody.Enabled = false;
        BodyTarget = Child(root, "BodyTarget", Vector3.Zero).Transform;
        EndFx = Child(root, "LaserEnd", Vector3.Zero);

        Movement = root.AddComponent<CharMovement>();
        Movement.bodyTarget = BodyTarget;
        Movement.endfx = EndFx;
        Movement.eye1 = LeftEye.GetComponentInChildren<ParticleSystem>();
        Movement.eye2 = RightEye.GetComponentInChildren<ParticleSystem>();
        Slicer = anchor.AddComponent<Slicer>();
        Slicer.eyeCenter = EyeCenter;

        // Past the gameplay manager's one-frame start-up, which builds its own run; then this
        // character's run is the one in play.
        Test.Step(2);
        Gameplay.world = new GameObject("World", Scene);
        Gameplay.gameState = GameState.InGame;
    }

    public GameTestScene Test { get; }

    public Scene Scene => Test.Scene;

    public Managers Managers { get; }

    public GameplayManager Gameplay => Managers.Gameplay;

    public CharMovement Movement { get; }

    public Slicer Slicer { get; }

    public GameObject LeftEye { get; }

    public GameObject RightEye { get; }

    public GameObject EyeCenter { get; }

    public Transform BodyTarget { get; }

    public GameObject EndFx { get; }

    public Vector3 EyeCenterPosition => EyeCenter.Transform.Position;

    /// <summary>Aims the laser point straight ahead at <paramref name="reach"/> on the ground's laser height.</summary>
    public void AimAhead(float reach)
    {
        Movement.laserLocalPos = new Vector3(0f, Movement.laserY, reach);
    }

    /// <summary>
    /// A box centred on the line from the eyes to the laser point at <paramref name="z"/>, so the
    /// ray passes through it whatever its height there. Tagged "Enemy" it is a live enemy with
    /// <see cref="EnemyHp"/> hit points, already facing the character so its chase does not turn it.
    /// </summary>
    public GameObject Box(float z, string tag = "Enemy", float depth = 0.5f)
    {
        var box = new GameObject(tag + z, Scene) { Tag = tag };
        box.Transform.SetPositionAndRotation(new Vector3(0f, RayHeightAt(z), z), Rotation.Euler(0f, 180f, 0f));
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, depth);
        if (tag == "Enemy")
        {
            var enemy = box.AddComponent<Enemy>();
            enemy.hp = enemy.maxHp = EnemyHp;
        }

        return box;
    }

    public const float EnemyHp = 1000f;

    /// <summary>The height of the eyes' ray to the laser point as it passes world <paramref name="z"/>.</summary>
    public float RayHeightAt(float z)
    {
        var aim = Movement.GetLaserWorldPos();
        var origin = EyeCenterPosition;
        var t = (z - origin.Z) / (aim.Z - origin.Z);
        return origin.Y + ((aim.Y - origin.Y) * t);
    }

    private static GameObject Eye(GameObject root, string name, float x)
    {
        var eye = Child(root, name, new Vector3(x, EyeHeight, EyeForward));
        eye.AddComponent<LineRenderer>();
        var glow = Child(eye, "EyeGlow", Vector3.Zero).AddComponent<ParticleSystem>();
        glow.PlayOnAwake = false;
        return eye;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, parent.Scene!);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
