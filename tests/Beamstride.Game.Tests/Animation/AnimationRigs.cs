using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Animation;

namespace Beamstride.Game.Tests.Animation;

/// <summary>The two shared controllers with the body each is sized for, by name for theory tables.</summary>
internal static class Bodies
{
    public const string Hero = "Hero";
    public const string Monster = "Monster";

    public static AnimatorController Controller(string body) => body == Hero ? CharacterAnimations.Hero : CharacterAnimations.Monster;

    public static BodyProportions Proportions(string body) => body == Hero ? BodyProportions.Hero : BodyProportions.Monster;

    /// <summary>The real character template each controller is made for.</summary>
    public static string TemplatePath(string body) => body == Hero ? "Prefabs/Player/Player" : "Prefabs/Entities/Enemy";
}

/// <summary>
/// A started scene with one character to animate: either a bare skeleton (bones only, rest poses of
/// the body's proportions) or the body of a real template ("Model" and everything under it, without
/// the game components that need the managers). Frames are fixed sixtieths.
/// </summary>
internal sealed class AnimatedCharacter
{
    public const float Frame = 1f / 60f;

    private AnimatedCharacter(Scene scene, GameObject root, Animator animator)
    {
        Scene = scene;
        Root = root;
        Animator = animator;
    }

    public Scene Scene { get; }

    public GameObject Root { get; }

    public Animator Animator { get; }

    public static AnimatedCharacter Skeleton(string body)
    {
        var p = Bodies.Proportions(body);
        var scene = new Scene();
        scene.Start();
        var root = new GameObject("Character");
        var hips = Bone(root.Transform, "Hips", new Vector3(0f, p.HipHeight, 0f));
        var spine = Bone(hips, "Spine", new Vector3(0f, 0.12f, 0f));
        Bone(spine, "Head", new Vector3(0f, 0.7f, 0f));
        Bone(spine, "ArmL", new Vector3(-0.45f, 0.4f, 0f));
        Bone(spine, "ArmR", new Vector3(0.45f, 0.4f, 0f));
        var legL = Bone(hips, "LegL", new Vector3(-p.HipSpread, -0.04f, 0f));
        var legR = Bone(hips, "LegR", new Vector3(p.HipSpread, -0.04f, 0f));
        Bone(legL, "FootL", new Vector3(0f, -p.ShinLength, 0f));
        Bone(legR, "FootR", new Vector3(0f, -p.ShinLength, 0f));
        var animator = CharacterAnimations.AddTo(root, Bodies.Controller(body));
        return new AnimatedCharacter(scene, root, animator);
    }

    public static AnimatedCharacter FromTemplate(string body)
    {
        var registry = new ResourceRegistry();
        GameContent.Register(registry);
        var template = registry.Load<GameObject>(Bodies.TemplatePath(body)) ?? throw new InvalidOperationException("no template");
        var scene = new Scene();
        scene.Start();
        var model = scene.Instantiate(template.Transform.Find("Model")!.GameObject);
        var animator = CharacterAnimations.AddTo(model, Bodies.Controller(body));
        return new AnimatedCharacter(scene, model, animator);
    }

    public Transform Bone(string name) => Animator.GetBone(name) ?? throw new InvalidOperationException($"no bone {name}");

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(seconds);
        }
    }

    /// <summary>Shows <paramref name="state"/> exactly at <paramref name="normalizedTime"/>, without playing on.</summary>
    public void Pose(string state, float normalizedTime)
    {
        var speed = Animator.Speed;
        Animator.Speed = 0f;
        Animator.Play(state, 0, normalizedTime);
        Step();
        Animator.Speed = speed;
    }

    /// <summary>Every bone's local pose, for comparing whole poses.</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale)[] Snapshot()
    {
        var bones = Root.GetComponentsInChildren<Transform>();
        var poses = new (Vector3, Quaternion, Vector3)[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            poses[i] = (bones[i].LocalPosition, bones[i].LocalRotation, bones[i].LocalScale);
        }

        return poses;
    }

    /// <summary>World height of the lowest point of the skinned body.</summary>
    public float LowestPoint()
    {
        var body = Root.GetComponentInChildren<SkinnedMeshRenderer>() ?? throw new InvalidOperationException("no body");
        var positions = new Vector3[body.Mesh!.VertexCount];
        var count = body.Skin(positions, Span<Vector3>.Empty);
        var lowest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            lowest = MathF.Min(lowest, positions[i].Y);
        }

        return lowest;
    }

    private static Transform Bone(Transform parent, string name, Vector3 position)
    {
        var bone = new GameObject(name);
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = position;
        return bone.Transform;
    }
}

/// <summary>Writes down every animation event it gets, with the frame it came in.</summary>
internal sealed class StepLog : Behaviour, IAnimationEventReceiver
{
    public readonly List<(string Name, int Value, int Frame)> received = new();

    public void OnAnimationEvent(AnimationEvent animationEvent) =>
        received.Add((animationEvent.Name, animationEvent.IntParameter, Scene!.Clock.FrameCount));
}
