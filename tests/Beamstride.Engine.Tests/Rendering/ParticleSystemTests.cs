/*
 * Drives particle systems through a scene in fixed steps of a sixtieth of a second and checks
 * emission, ageing, motion, cloning and stopping. Emitter builds a scene with one configured
 * system and starts it, then Run steps the scene before the test counts or compares particles. The
 * scene's seed decides the random values, so runs with equal seeds can be compared exactly.
 * Emitter sets the emission rate to zero, so particles come from what the test itself adds.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Configures the system while its object is inactive, so the caller's settings are in place
    /// before it is activated and the scene starts. The ten second lifetime outlasts these runs, so
    /// particles die only in tests that shorten it.
    /// </summary>
    private static (Scene Scene, ParticleSystem System) Emitter(Action<ParticleSystem> setup, int seed = 7)
    {
        var scene = new Scene(new SceneOptions { Seed = seed });
        var obj = new GameObject("sparks", scene);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        system.StartLifetime = 10f;
        system.StartSpeed = 1f;
        setup(system);
        obj.SetActive(true);
        scene.Start();
        return (scene, system);
    }

    private static void Run(Scene scene, float seconds)
    {
        // The small margin stops float rounding from adding a step: 0.05 seconds gives three
        // steps, at t = 0, 1/60 and 2/60.
        for (var t = 0f; t < seconds - 1e-5f; t += Frame)
        {
            scene.Step(Frame);
        }
    }

    [Theory]
    [InlineData(12, 50, 12)]
    [InlineData(30, 50, 30)]
    [InlineData(80, 50, 50)]
    public void A_burst_emits_its_count_but_never_more_than_the_buffer_holds(int burst, int max, int expected)
    {
        var (scene, system) = Emitter(s =>
        {
            s.MaxParticles = max;
            s.Bursts.Add(new ParticleBurst(0.1f, burst));
        });

        // Three steps reach 0.05 seconds, before the burst at 0.1; the six steps after that pass
        // it. A burst of 80 into a buffer of 50 leaves 50.
        Run(scene, 0.05f);
        Assert.Equal(0, system.ParticleCount);

        Run(scene, 0.1f);
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(expected, system.Particles.Length);
    }

    [Fact]
    public void Steady_emission_adds_its_rate_per_second_and_a_repeated_burst_fires_each_cycle()
    {
        var (scene, system) = Emitter(s =>
        {
            s.EmissionRate = 20f;
            s.Duration = 1f;
            // The two cycles fall at 0.5 and 0.6 seconds, both well inside the run. The accepted
            // 29 allows for the last steady particle falling just past the final step.
            s.Bursts.Add(new ParticleBurst(0.5f, 5, Cycles: 2, Interval: 0.1f));
        });

        Run(scene, 1f);

        // 20 from the rate over the whole second, plus two bursts of 5.
        Assert.InRange(system.ParticleCount, 29, 30);
    }

    [Fact]
    public void Particles_die_after_their_lifetime()
    {
        var (scene, system) = Emitter(s =>
        {
            s.StartLifetime = 0.5f;
            s.Looping = false;
            s.Duration = 0.2f;
            s.Bursts.Add(new ParticleBurst(0f, 8));
        });

        Run(scene, 0.4f);
        Assert.Equal(8, system.ParticleCount);
        // The burst comes at time zero, so after 0.4 of 0.5 seconds the normalized age is about
        // 0.8; the range leaves room for a few frames either way.
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.7f, 0.9f));

        Run(scene, 0.2f);
        Assert.Equal(0, system.ParticleCount);
        // Playing ends once the 0.2 second duration has passed without looping and no particle is
        // left alive.
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void A_finished_one_shot_effect_can_remove_itself()
    {
        var (scene, system) = Emitter(s =>
        {
            s.StartLifetime = 0.1f;
            s.Looping = false;
            s.Duration = 0.1f;
            s.DestroyWhenFinished = true;
            s.Bursts.Add(new ParticleBurst(0f, 3));
        });

        Run(scene, 0.5f);

        Assert.False(system.GameObject.Exists());
    }

    [Fact]
    public void At_time_scale_zero_particles_stand_still_unless_the_system_runs_on_real_time()
    {
        var (scene, game) = Emitter(s => s.Bursts.Add(new ParticleBurst(0f, 4)));
        // This system joins after the scene has started and gets its particles from a direct Emit
        // call, so both systems hold four when the clock stops.
        var real = new GameObject("real", scene).AddComponent<ParticleSystem>();
        real.EmissionRate = 0f;
        real.StartLifetime = 10f;
        real.UseUnscaledTime = true;
        real.Emit(4);
        Run(scene, 0.1f);
        var gameBefore = game.Particles.ToArray();
        var realBefore = real.Particles.ToArray();

        scene.Clock.TimeScale = 0f;
        Run(scene, 0.5f);

        // Whole particles are compared here, so age and velocity must stand still as well as
        // position.
        Assert.Equal(gameBefore, game.Particles.ToArray());
        Assert.NotEqual(realBefore.Select(p => p.Position), real.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void Gravity_bends_the_path_and_the_same_seed_gives_the_same_particles()
    {
        ParticleSystem Make(int seed)
        {
            var (scene, system) = Emitter(s =>
            {
                s.Gravity = new Vector3(0f, -10f, 0f);
                s.Shape.Kind = ParticleShapeKind.Sphere;
                s.StartSpeed = new MinMaxFloat(1f, 3f);
                s.Bursts.Add(new ParticleBurst(0f, 20));
            }, seed);
            // Returns the system after 30 steps, so the arrays compared below are all taken at the
            // same simulated time.
            Run(scene, 0.5f);
            return system;
        }

        var a = Make(3).Particles.ToArray();
        var b = Make(3).Particles.ToArray();
        var c = Make(4).Particles.ToArray();

        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
        // Start directions average out, so half a second of falling at 10 leaves them about 1.25 lower on average.
        Assert.InRange(a.Average(p => p.Position.Y), -2f, -0.6f);
        // The fastest upward start is 3 and gravity takes away about 5 in half a second, giving
        // -2. The limit of -1.5 leaves half a unit of slack for how the steps are counted.
        Assert.All(a, p => Assert.True(p.Velocity.Y < 3f - 4.5f, $"still rising at {p.Velocity.Y}"));
    }

    [Fact]
    public void A_clone_gets_its_own_empty_buffer()
    {
        var (scene, source) = Emitter(s => s.Bursts.Add(new ParticleBurst(0f, 6)));
        Run(scene, 0.1f);

        // No step follows the cloning, so the clone's count comes from Emit alone and not from the
        // copied burst.
        var clone = scene.Instantiate(source);
        clone.Emit(2);

        Assert.Equal(6, source.ParticleCount);
        Assert.Equal(2, clone.ParticleCount);
        Assert.NotSame(source.Bursts, clone.Bursts);
    }

    [Fact]
    public void Stopping_keeps_live_particles_until_they_die_and_clearing_drops_them()
    {
        var (scene, system) = Emitter(s =>
        {
            s.EmissionRate = 30f;
            s.StartLifetime = 0.3f;
        });
        Run(scene, 0.5f);
        var live = system.ParticleCount;
        Assert.True(live > 0);

        system.Stop();
        Assert.False(system.IsEmitting);
        scene.Step(Frame);
        // One step may let some particles expire but must not add any or drop them all. The 0.4
        // seconds that follow exceed the 0.3 second lifetime, so the rest die.
        Assert.InRange(system.ParticleCount, 1, live);
        Run(scene, 0.4f);
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        Run(scene, 0.2f);
        // Checked without another step, so clearing has to take effect at once.
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
    }
}
