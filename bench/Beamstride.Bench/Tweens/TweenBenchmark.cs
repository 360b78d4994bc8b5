/*
 * Measures the frame cost of the tween engine by running the same 10,000 values through several
 * set-ups. MeasurePlainLoop animates them by hand, while MeasureRunning steps a scene with no
 * tweens, with tweens, and with tweens or sequences being replaced each frame. Each set-up builds
 * its own scene and sliders, wraps one frame in a local Step function and passes it to Measure, so
 * building is not timed. Run then prints the results side by side.
 */
using System.Diagnostics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Bench.Tweens;

// The bench project has a Scene folder of its own; this file means the engine type.
using Scene = Beamstride.Engine.Core.Scene;

/// <summary>A slider stand-in: the cheapest real tween target, so the figures show the tween engine itself.</summary>
internal sealed class BenchSlider : Component, IHasValue
{
    public float Value { get; set; }
}

/// <summary>
/// 10,000 running tweens against a plain loop that does the same work (the same targets, the same
/// out-quad ease, endless yoyo), plus the managed bytes each frame allocates once warmed up, also
/// while 100 tweens (or 50 two-tween sequences) are made and killed every frame.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;

    public string Name => "tweens";

    public string Description => "10,000 tweens per frame vs a plain lerp loop; bytes allocated per frame";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Console.WriteLine($"{Count} values, {frames} measured frames per round, median of 5 rounds");

        var (baseline, baselineBytes) = MeasurePlainLoop(frames);
        // The scene's own cost without tweens, shown so that the figures below can be read against
        // it.
        var (idle, _) = MeasureRunning(frames, Churn.None, tweens: false);
        var (running, runningBytes) = MeasureRunning(frames, Churn.None);
        var (churn, churnBytes) = MeasureRunning(frames, Churn.Tweens);
        var (sequences, sequenceBytes) = MeasureRunning(frames, Churn.Sequences);

        Console.WriteLine($"plain loop, 10,000 values          {baseline * 1e6,8:F1} us/frame {baselineBytes,8:F1} B/frame");
        Console.WriteLine($"scene frame, no tweens             {idle * 1e6,8:F1} us/frame");
        Console.WriteLine($"10,000 tweens (whole scene frame)  {running * 1e6,8:F1} us/frame {runningBytes,8:F1} B/frame");
        // Compares a whole scene frame with the bare loop, so the scene's own overhead counts
        // against the tweens.
        Console.WriteLine($"  ratio tweens / plain loop        {running / baseline,8:F2} x        (goal <= 3)");
        Console.WriteLine($"  + 100 tweens made and killed     {churn * 1e6,8:F1} us/frame {churnBytes,8:F1} B/frame (goal 0)");
        Console.WriteLine($"  + 50 sequences made and killed   {sequences * 1e6,8:F1} us/frame {sequenceBytes,8:F1} B/frame (goal 0)");
    }

    private enum Churn
    {
        None,
        Tweens,
        Sequences,
    }

    /// <summary>
    /// The objects are created without naming a scene, so the wanted scene is made current first.
    /// </summary>
    private static BenchSlider[] MakeSliders(Scene scene, int count)
    {
        scene.MakeCurrent();
        var sliders = new BenchSlider[count];
        for (var i = 0; i < count; i++)
        {
            sliders[i] = new GameObject("slider").AddComponent<BenchSlider>();
        }

        return sliders;
    }

    /// <summary>
    /// Gives seven durations from 0.5 to 2 seconds, so the loops do not all turn in the same frame:
    /// i = 9 has remainder 2 and gets 1 second.
    /// </summary>
    private static float DurationOf(int i) => 0.5f + (i % 7 * 0.25f);

    private static (double SecondsPerFrame, double BytesPerFrame) MeasurePlainLoop(int frames)
    {
        var scene = new Scene();
        var sliders = MakeSliders(scene, Count);
        var elapsed = new float[Count];
        var durations = new float[Count];
        var starts = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            durations[i] = DurationOf(i);
        }

        // One frame by hand: the whole part of t / d counts finished loops, the rest is progress
        // from 0 to 1, and odd loops run backwards. With d = 0.5 and t = 0.6, loop is 1 and p is
        // 0.2, turned round to 0.8 before easing.
        void Step()
        {
            for (var i = 0; i < Count; i++)
            {
                var d = durations[i];
                var t = elapsed[i] += Frame;
                var loop = (int)(t / d);
                var p = (t - (loop * d)) / d;
                if ((loop & 1) == 1)
                {
                    p = 1f - p;
                }

                var e = Easing.Evaluate(Ease.OutQuad, p);
                sliders[i].Value = starts[i] + ((1f - starts[i]) * e);
            }
        }

        return Measure(frames, Step);
    }

    /// <summary>
    /// Passing tweens: false leaves the sliders still and measures the scene alone.
    /// </summary>
    private static (double SecondsPerFrame, double BytesPerFrame) MeasureRunning(int frames, Churn churn, bool tweens = true)
    {
        var scene = new Scene();
        scene.Start();
        var sliders = MakeSliders(scene, Count);
        // Churn works on sliders of its own, so it never touches the values driven by the 10,000
        // tweens.
        var extra = MakeSliders(scene, 100);
        for (var i = 0; i < Count && tweens; i++)
        {
            // Endless loops keep the number of running tweens constant through the whole
            // measurement.
            sliders[i].TweenValue(1f, DurationOf(i)).SetLoops(-1, LoopType.Yoyo);
        }

        var churned = new TweenHandle[100];
        var sequences = new SequenceHandle[50];
        var frame = 0;

        void Step()
        {
            frame++;
            if (churn == Churn.Tweens)
            {
                for (var i = 0; i < churned.Length; i++)
                {
                    // Last frame's tween is killed before its slot is reused, so at most 100 extra
                    // ones exist. Each lives for one step of 1/60 s, which is shorter than its 0.1
                    // s delay. The target alternates between 1 and 0.
                    churned[i].Kill();
                    churned[i] = extra[i].TweenValue(frame & 1, 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack).SetId("churn");
                }
            }
            else if (churn == Churn.Sequences)
            {
                for (var i = 0; i < sequences.Length; i++)
                {
                    // Slot i uses sliders 2i and 2i + 1, so the 50 sequences cover all 100 extra
                    // sliders and no two share one.
                    sequences[i].Kill();
                    sequences[i] = Tween.Sequence(scene)
                        .Append(extra[i * 2].TweenValue(1f, 0.25f))
                        .Join(extra[(i * 2) + 1].TweenValue(1f, 0.25f))
                        .AppendInterval(0.1f)
                        .SetLoops(2, LoopType.Yoyo);
                }
            }

            scene.Step(Frame);
        }

        return Measure(frames, Step);
    }

    private static (double SecondsPerFrame, double BytesPerFrame) Measure(int frames, Action step) => FrameMeasure.Measure(frames, step);
}
