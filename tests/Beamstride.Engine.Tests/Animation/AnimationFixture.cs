using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Animation;

/// <summary>
/// A started scene and a tiny character: "Char" → "Model" → "Hips" (rest at y = 1) → "Arm",
/// with "Head" under "Hips" that no clip moves. Frames are fixed sixtieths.
/// </summary>
internal sealed class AnimWorld
{
    public const float Frame = 1f / 60f;

    public static readonly Vector3 HipsRest = new(0f, 1f, 0f);
    public static readonly Vector3 ArmRest = new(-0.4f, 0.5f, 0f);

    public AnimWorld()
    {
        Scene = new Scene();
        Scene.Start();
    }

    public Scene Scene { get; }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(seconds);
        }
    }

    /// <summary>Builds the character; detached (a template) when <paramref name="detached"/>.</summary>
    public static GameObject BuildCharacter(AnimatorController controller, out Animator animator, bool detached = false)
    {
        using var scope = detached ? Scene.DetachedScope() : null;
        var root = new GameObject("Char");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(model.Transform, false);
        hips.Transform.LocalPosition = HipsRest;
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(hips.Transform, false);
        arm.Transform.LocalPosition = ArmRest;
        var head = new GameObject("Head");
        head.Transform.SetParent(hips.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    public GameObject Character(AnimatorController controller, out Animator animator)
    {
        Scene.MakeCurrent();
        return BuildCharacter(controller, out animator);
    }

    public static Transform Hips(GameObject character) => character.Transform.Find("Model/Hips")!;

    public static Transform Arm(GameObject character) => character.Transform.Find("Model/Hips/Arm")!;

    /// <summary>The hips' offset from rest: what the clips below write.</summary>
    public static Vector3 HipsOffset(GameObject character) => Hips(character).LocalPosition - HipsRest;
}

/// <summary>Clips whose pose tells the test what is playing and when.</summary>
internal static class TestClips
{
    /// <summary>Hips offset x = <paramref name="marker"/> all the time: tells which clip shows, and by how much in a blend.</summary>
    public static AnimationClip Marker(string name, float marker, float length = 1f, bool loop = true, float armDegrees = 0f)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Bone("Hips").Move(x: Curve.Constant(marker));
        clip.Bone("Arm").Rotate(x: Curve.Constant(armDegrees));
        return clip;
    }

    /// <summary>Hips offset y = clip time in seconds: shows where playback is.</summary>
    public static AnimationClip Clock(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Bone("Hips").Move(y: Curve.Keys(Key.Linear(0f, 0f), Key.Linear(length, length)));
        return clip;
    }

    /// <summary>A controller of the given states (default: the first), with no transitions yet.</summary>
    public static AnimatorController Controller(params AnimationClip[] clips)
    {
        var controller = new AnimatorController("Test");
        foreach (var clip in clips)
        {
            controller.AddState(clip.Name, clip);
        }

        return controller;
    }
}

/// <summary>Writes down every animation event it gets.</summary>
internal sealed class EventLog : Behaviour, IAnimationEventReceiver
{
    public readonly List<(string Name, int Value)> received = new();

    public bool throwOnEvent;

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        received.Add((animationEvent.Name, animationEvent.IntParameter));
        if (throwOnEvent)
        {
            throw new InvalidOperationException("receiver fault");
        }
    }

    public int Count(string name, int value)
    {
        var n = 0;
        foreach (var (eventName, eventValue) in received)
        {
            if (eventName == name && eventValue == value)
            {
                n++;
            }
        }

        return n;
    }
}

internal static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>Same turn (q and −q count as equal).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");
}
