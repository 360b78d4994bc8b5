using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.DamageNumbers;
using EngineScene = Beamstride.Engine.Core.Scene;

namespace Beamstride.Bench.Slicing;

/// <summary>
/// Damage numbers in a full fight: 50 enemies under lasers, each hit ten times a second into its
/// running stack, one hit in five also a critical text. Reports the whole scene frame with and
/// without the display, and the managed bytes per frame once warm. (It lives with the slicing
/// benchmark: both are what happens to an enemy when it is hit.)
/// </summary>
public sealed class DamageNumberBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "numbers";

    public string Description => "damage numbers for 50 enemies hit 10 times a second: us and bytes per frame [frames]";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 6000;
        var (bare, _) = Measure(frames, withDisplay: false);
        var (full, bytes) = Measure(frames, withDisplay: true);
        Console.WriteLine($"scene frame, 50 anchors, no display   {bare,8:F2} us/frame");
        Console.WriteLine($"scene frame with the display          {full,8:F2} us/frame {bytes,8:F2} B/frame (goal 0)");
        Console.WriteLine($"  the display's share                 {full - bare,8:F2} us/frame");
    }

    private static (double MicrosecondsPerFrame, double BytesPerFrame) Measure(int frames, bool withDisplay)
    {
        using var scene = new EngineScene(new SceneOptions { Seed = 9 });
        var display = withDisplay ? new GameObject("Texts", scene).AddComponent<DamageNumberDisplay>() : null;
        var anchors = new Transform[50];
        for (var i = 0; i < anchors.Length; i++)
        {
            var obj = new GameObject("HitTextAnchor", scene);
            obj.Transform.Position = new Vector3(i % 10, 2f, i / 10);
            anchors[i] = obj.Transform;
        }

        scene.Start();
        var frame = 0;
        void Run(int count)
        {
            for (var n = 0; n < count; n++, frame++)
            {
                // Four seconds of fire, then a second's lull in which the stacks run out, as enemies die and new ones come.
                if (display is not null && frame % 300 < 240)
                {
                    for (var i = frame % 6; i < anchors.Length; i += 6)
                    {
                        var dealt = 20 + ((frame + i) % 11);
                        display.AddToStack(dealt, anchors[i]);
                        if ((frame + i) % 5 == 0)
                        {
                            display.ShowNumber(dealt * 1.5f, anchors[i]);
                        }
                    }
                }

                // Enemies walk, so the numbers follow.
                for (var i = 0; i < anchors.Length; i++)
                {
                    anchors[i].Position += new Vector3(0.01f, 0f, 0f);
                }

                scene.Step(Frame);
            }
        }

        Run(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Run(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMicroseconds / frames, bytes / (double)frames);
    }
}
