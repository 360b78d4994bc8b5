/*
 * Measures what the animation pass costs by stepping scenes that hold nothing but animated
 * characters. Run asks EmptyScene and Crowd for a delegate that advances its own scene by one
 * frame, and FrameMeasure warms each delegate up and times it. Crowd builds one controller and has
 * BuildCharacter attach it to each skeleton. The clips address bones by the names given to the
 * skeleton's objects, so both sides must change together. The empty scene gives the baseline to
 * read the crowd figures against.
 */
using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;

namespace Beamstride.Bench.Animation;

// The bench project has a Scene folder of its own; this file means the engine type.
using Scene = Beamstride.Engine.Core.Scene;

/// <summary>
/// Crowds of 50 and 200 characters with 8 bones each, all running a four-way blend of keyed and
/// swinging clips, their blend floats changed every frame as the game does; then the same crowds
/// while a tenth of them cross-fade every second between the blend and a one-clip attack (so about
/// half of them play the cheaper attack at any time). Whole scene frames (the animation pass is the
/// only work in them), milliseconds and managed bytes per frame.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// BuildCharacter picks these by index and Gait spells them out again, so a renamed or
    /// reordered entry has to be matched in both.
    /// </summary>
    private static readonly string[] BoneNames = ["Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "Tail"];

    public string Name => "animation";

    public string Description => "50 and 200 eight-bone characters running a blend tree: ms and bytes per frame";

    public void Run(string[] args)
    {
        // Each scene is stepped 600 times for warm-up and then five times this count, so the
        // default of 2000 means 10,600 frames per scene.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        Console.WriteLine($"{frames} measured frames per round, median of 5 rounds");
        var (empty, emptyBytes) = Measure(frames, EmptyScene());
        Console.WriteLine($"empty scene frame                        {empty * 1e3,8:F4} ms/frame {emptyBytes,8:F1} B/frame");
        foreach (var count in new[] { 50, 200 })
        {
            var (running, runningBytes) = Measure(frames, Crowd(count, fades: false));
            var (fading, fadingBytes) = Measure(frames, Crowd(count, fades: true));
            Console.WriteLine($"{count,3} characters running a blend        {running * 1e3,8:F4} ms/frame {runningBytes,8:F1} B/frame (goal 0)");
            Console.WriteLine($"{count,3} characters switching states     {fading * 1e3,8:F4} ms/frame {fadingBytes,8:F1} B/frame (goal 0)");
            // The whole scene frame is divided by the head count, with the empty scene's time not
            // subtracted: 0.0005 s for 50 characters prints as 10 us.
            Console.WriteLine($"    per running character                {running * 1e6 / count,8:F2} us");
        }
    }

    private static Action EmptyScene()
    {
        var scene = new Scene();
        scene.Start();
        return () => scene.Step(Frame);
    }

    private static Action Crowd(int count, bool fades)
    {
        var controller = BuildController();
        var scene = new Scene();
        scene.Start();
        var animators = new Animator[count];
        for (var i = 0; i < count; i++)
        {
            animators[i] = BuildCharacter(scene, controller, i);
        }

        // Captured by the delegate, so the count runs on from warm-up through the rounds and the
        // blend never restarts.
        var frame = 0;
        return () =>
        {
            frame++;
            for (var i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                // Each character is one radian ahead of the one before, and a full turn takes
                // about 314 frames. Sine and cosine keep the blend point on the unit circle, where
                // the four clips sit; angle 0 is the position of Forward.
                var angle = (frame * 0.02f) + i;
                a.SetFloat("X", MathF.Sin(angle));
                a.SetFloat("Z", MathF.Cos(angle));
                // Each character switches once in 600 frames, six frames apart from its neighbour:
                // number 1 at frame 594, number 0 at frame 600 together with number 100. The 600
                // warm-up steps thus take each of them through one switch before timing starts.
                if (fades && (frame + (i * 6)) % 600 == 0)
                {
                    // The state names double as trigger names, so the current state decides which
                    // trigger leads to the other one.
                    a.SetTrigger(a.CurrentStateInfo.IsName("Run") ? "Attack" : "Run");
                }
            }

            scene.Step(Frame);
        };
    }

    private static Animator BuildCharacter(Scene scene, AnimatorController controller, int index)
    {
        // The GameObject constructor takes no scene, so this scene has to be the current one
        // before the character's objects are created.
        scene.MakeCurrent();
        var root = new GameObject("Character " + index);
        // Rows of twenty, the row coming from integer division: character 47 stands at x 7, z 2.
        root.Transform.LocalPosition = new Vector3(index % 20, 0f, index / 20);
        var hips = Child(root.Transform, BoneNames[0], new Vector3(0f, 0.7f, 0f));
        var spine = Child(hips, BoneNames[1], new Vector3(0f, 0.12f, 0f));
        Child(spine, BoneNames[2], new Vector3(0f, 0.7f, 0f));
        Child(spine, BoneNames[3], new Vector3(-0.4f, 0.45f, 0f));
        Child(spine, BoneNames[4], new Vector3(0.4f, 0.45f, 0f));
        Child(hips, BoneNames[5], new Vector3(-0.18f, -0.04f, 0f));
        Child(hips, BoneNames[6], new Vector3(0.18f, -0.04f, 0f));
        Child(hips, BoneNames[7], new Vector3(0f, 0f, -0.3f));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // Five speeds from 0.9 to 1.1 keep neighbours from playing in step; character 7 gets 1.0.
        animator.Speed = 0.9f + (index % 5 * 0.05f);
        return animator;
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = position;
        return child.Transform;
    }

    /// <summary>A run in four directions (each moving all 8 bones with swings and keys) and an attack to fade to.</summary>
    private static AnimatorController BuildController()
    {
        var tree = new BlendTree2D("Run", "X", "Z")
            .Add(Gait("Forward", 0.5f, 1f), 0f, 1f)
            .Add(Gait("Back", 0.45f, -0.8f), 0f, -1f)
            .Add(Gait("Right", 0.5f, 0.6f), 1f, 0f)
            .Add(Gait("Left", 0.5f, -0.6f), -1f, 0f);
        var attack = Gait("Attack", 0.8f, 0.3f);
        attack.AddEvent(0.2f, "Hit", 1);
        var controller = new AnimatorController("Bench").AddFloat("X").AddFloat("Z", 1f).AddTrigger("Run").AddTrigger("Attack");
        var run = controller.AddState("Run", tree);
        var hit = controller.AddState("Attack", attack);
        controller.AddAnyStateTransition(run).OnTrigger("Run").WithDuration(0.15f);
        controller.AddAnyStateTransition(hit).OnTrigger("Attack").WithDuration(0.15f);
        // Comes after the states and transitions have been added; the finished controller is then
        // shared by the whole crowd.
        controller.Compile();
        return controller;
    }

    private static AnimationClip Gait(string name, float length, float lean)
    {
        var clip = new AnimationClip(name, length, loop: true);
        clip.Bone("Hips").Move(y: Curve.Sine(0.04f, length / 2f, 0.25f)).Rotate(y: Curve.Sine(8f, length));
        clip.Bone("Spine")
            .Rotate(x: Curve.Sine(3f, length / 2f, 0.1f, 10f * lean), y: Curve.Sine(-12f, length))
            .Scale(y: Curve.LoopKeys(length, Key.Smooth(0f, 0.96f), Key.Smooth(length / 4f, 1.04f), Key.Smooth(length / 2f, 0.96f), Key.Smooth(length * 0.75f, 1.04f)));
        clip.Bone("Head").Rotate(x: Curve.Sine(4f, length / 2f, 0.05f, -6f));
        clip.Bone("ArmL").Rotate(x: Curve.Sine(40f, length, -0.06f), z: Curve.Constant(-10f));
        clip.Bone("ArmR").Rotate(x: Curve.Sine(-40f, length, -0.06f), z: Curve.Constant(10f));
        // The quarter-point keys of the two legs are swapped, so they swing against each other:
        // with a lean of 1, LegL is at -34 when LegR is at 30. A negative lean flips both signs,
        // which reverses the stride for Back and Left.
        clip.Bone("LegL").Rotate(x: Curve.LoopKeys(length, Key.Smooth(0f, 0f), Key.Smooth(length / 4f, -34f * lean), Key.Smooth(length / 2f, 0f), Key.Smooth(length * 0.75f, 30f * lean)));
        clip.Bone("LegR").Rotate(x: Curve.LoopKeys(length, Key.Smooth(0f, 0f), Key.Smooth(length / 4f, 30f * lean), Key.Smooth(length / 2f, 0f), Key.Smooth(length * 0.75f, -34f * lean)));
        clip.Bone("Tail").Rotate(y: Curve.Sine(20f, length, 0.3f));
        return clip;
    }

    private static (double SecondsPerFrame, double BytesPerFrame) Measure(int frames, Action step) => FrameMeasure.Measure(frames, step);
}
