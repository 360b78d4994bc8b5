using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

[Collection(AllocationCollection.Name)]
public sealed class LaserImpactAllocationTests
{
    [Fact]
    public void Hits_that_land_spark_and_jolt_the_body_without_allocating()
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        var impact = new GameObject(Slicer.ImpactName, rig.Scene);
        impact.Transform.SetParent(rig.Movement.Transform, false);
        var sparks = impact.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.MaxParticles = 64;
        var box = rig.Box(4f);
        new GameObject(HitReaction.ModelName, rig.Scene).Transform.SetParent(box.Transform, false);
        var reaction = box.AddComponent<HitReaction>();
        var enemy = box.GetComponent<Enemy>()!;
        enemy.hp = enemy.maxHp = 1e9f;
        rig.Test.Step();

        for (var i = 0; i < 20; i++)
        {
            enemy.gotHit = false;
            rig.Slicer.TryHit();
            sparks.Simulate(1f / 60f);
        }

        // The enemy's own side of a hit (its damage numbers) is not the laser's; what the laser
        // adds on top (the sparks, the jolt) must cost nothing, hit after hit.
        var enemyOnly = Allocated(() =>
        {
            enemy.gotHit = false;
            enemy.GettingHit(10, rig.Movement);
        });
        var withLaser = Allocated(() =>
        {
            enemy.gotHit = false;
            // No scorch marks: with no time passing the pool never gets one back to reuse.
            rig.Slicer.decalCounter = 0;
            rig.Slicer.TryHit();
            sparks.Simulate(1f / 60f);
        });

        Assert.True(reaction.IsPlaying);
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(withLaser <= enemyOnly + Slack, $"the laser's hits allocated {withLaser} bytes against the enemy's own {enemyOnly}");
    }

    private const int Hits = 200;

    /// <summary>Well under one small object per hit over <see cref="Hits"/> hits: room for the runtime's own noise only.</summary>
    private const long Slack = 1024;

    private static long Allocated(Action hit)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Hits; i++)
        {
            hit();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
