/*
 * Times a scene full of Mover behaviours for two crowd sizes and prints the mean milliseconds and
 * bytes per frame. Run fills a new scene, starts it, steps it through an unmeasured warm-up and
 * then measures one block of 600 steps on the calling thread. Each Mover works in Update, in
 * FixedUpdate and in a routine, so all three paths of the frame loop carry load.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Bench.Frames;

/// <summary>
/// The bare frame loop: many behaviours that move their object every frame and a timed routine
/// each, as a level full of enemies would. Reports time and managed bytes per frame after warm-up.
/// </summary>
public sealed class SceneFrameBenchmark : IBenchmark
{
    public string Name => "scene";

    public string Description => "frame loop with 1,000 / 5,000 moving behaviours and routines: ms and bytes per frame";

    public void Run(string[] args)
    {
        foreach (var count in new[] { 1000, 5000 })
        {
            var scene = new Scene();
            for (var i = 0; i < count; i++)
            {
                var mover = new GameObject($"m{i}").AddComponent<Mover>();
                mover.speed = 1f + (i % 7);
            }

            scene.Start();
            // 300 steps are five seconds of scene time, enough for the routines to start and pass
            // their half-second pause several times before counting begins.
            for (var i = 0; i < 300; i++)
            {
                scene.Step(1f / 60f);
            }

            const int frames = 600;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                scene.Step(1f / 60f);
            }

            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Console.WriteLine($"{count,6} behaviours: {watch.Elapsed.TotalMilliseconds / frames,8:0.000} ms/frame, {(double)bytes / frames,8:0.0} bytes/frame");
        }
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// One wait object serves all movers, so a resumed routine does not allocate a new one for
        /// each pause.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.5f);
        public float speed;

        protected override void Start() => StartCoroutine(Blink());

        protected override void Update()
        {
            var t = Transform;
            t.Position += new Vector3(0f, 0f, speed * Time.DeltaTime);
            if (t.Position.Z > 50f)
            {
                t.Position = Vector3.Zero;
            }
        }

        protected override void FixedUpdate() => Transform.Rotate(new Vector3(0f, speed, 0f));

        private IEnumerator Blink()
        {
            // The routine must not end, or it would drop out of the measured load.
            while (true)
            {
                yield return Pause;
                speed = -speed;
            }
        }
    }
}
