/*
 * Fires the slicer's hit test by hand at one enemy box and checks the sparks at the beam's
 * stopping point and the squash of the struck body. Each test takes a rig and a silent particle
 * system from Rigged, gives the box a model and reaction through Body, steps the scene once, then
 * calls TryHit. The results are read from the slicer's laserHitPos, the particle count and the
 * HitReaction.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;

namespace Beamstride.Game.Tests.Laser;

/// <summary>What a hit that lands looks like: sparks where the beam stops, and the body giving.</summary>
public sealed class LaserImpactTests
{
    private static (LaserRig Rig, ParticleSystem Sparks) Rigged(int penetration = 0)
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        rig.Movement.penetrationLevel = penetration;
        rig.Movement.isTouching = false;

        var impact = new GameObject(Slicer.ImpactName, rig.Scene);
        impact.Transform.SetParent(rig.Movement.Transform, false);
        var sparks = impact.AddComponent<ParticleSystem>();
        // The particle system must emit nothing by itself, because the tests compare ParticleCount
        // exactly with Slicer.ImpactSparks or with zero.
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.EmissionRate = 0f;
        return (rig, sparks);
    }

    private static HitReaction Body(GameObject enemy)
    {
        var model = new GameObject(HitReaction.ModelName, enemy.Scene);
        model.Transform.SetParent(enemy.Transform, false);
        return enemy.AddComponent<HitReaction>();
    }

    [Fact]
    public void A_hit_that_lands_throws_sparks_where_the_beam_stops_and_one_in_the_cooldown_throws_none()
    {
        var (rig, sparks) = Rigged();
        var enemy = rig.Box(4f);
        var body = Body(enemy);
        rig.Test.Step();

        rig.Slicer.TryHit();

        Assert.NotNull(rig.Slicer.laserHitPos);
        Assert.Equal(Slicer.ImpactSparks, sparks.ParticleCount);
        Assert.True(Vector3.Distance(rig.Slicer.laserHitPos!.Value, sparks.Transform.Position) < 1e-4f);
        Assert.True(body.IsPlaying);
        Assert.True(body.CurrentSquash > 0f);

        // Within the enemy's 0.1 s cooldown the beam still rests on it, but nothing lands.
        rig.Slicer.TryHit();
        Assert.Equal(Slicer.ImpactSparks, sparks.ParticleCount);
    }

    [Fact]
    public void A_beam_that_passes_through_throws_no_sparks_but_the_body_it_crosses_still_gives()
    {
        // One level of penetration lets the beam pass the single box, so no stopping point is
        // recorded and the sparks have nowhere to appear.
        var (rig, sparks) = Rigged(penetration: 1);
        var enemy = rig.Box(4f);
        var body = Body(enemy);
        rig.Test.Step();

        rig.Slicer.TryHit();

        Assert.Null(rig.Slicer.laserHitPos);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.True(body.IsPlaying);
    }

    [Fact]
    public void A_killing_hit_leaves_the_dead_body_alone()
    {
        var (rig, _) = Rigged();
        var enemy = rig.Box(4f);
        var body = Body(enemy);
        // The rig gives an enemy 1000 hit points; with 1 left, a single hit kills.
        enemy.GetComponent<Enemy>()!.hp = 1f;
        rig.Test.Step();

        rig.Slicer.TryHit();

        Assert.True(enemy.GetComponent<Enemy>()!.isDead);
        Assert.False(body.IsPlaying);
    }
}
