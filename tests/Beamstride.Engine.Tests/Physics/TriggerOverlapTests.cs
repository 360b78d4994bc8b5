/*
 * Counts the trigger callbacks that zones and bodies hear over a known number of steps. Each test
 * places a trigger and another collider at set positions, with gravity off on the moving body so
 * that it stays put, then steps the world and reads a contact log. The cases cover a body deep
 * inside a zone, shapes close to touching, two colliders without bodies, and layers switched off
 * and on again.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

/// <summary>Trigger pairs are answered by an intersection test of the shapes themselves, so depth and bounds must not fool it.</summary>
public class TriggerOverlapTests
{
    public enum Zone
    {
        StaticBox,
        StaticSphere,
        KinematicHull,
    }

    /// <summary>
    /// Each kind of zone is centred on the origin and large enough to hold the test body
    /// completely, so the surfaces do not cross. Only the hull gets a Rigidbody, a kinematic one;
    /// the other two are static.
    /// </summary>
    private static Collider MakeZone(PhysicsFixture f, Zone kind)
    {
        var zone = f.Object("Zone", Vector3.Zero);
        switch (kind)
        {
            case Zone.StaticBox:
                return f.Box(zone, new Vector3(4f, 2f, 4f), trigger: true);
            case Zone.StaticSphere:
                return f.Sphere(zone, 2f, trigger: true);
            default:
                f.Body(zone, gravity: false, kinematic: true);
                var hull = zone.AddComponent<MeshCollider>();
                hull.SetPoints(PhysicsFixture.CubePoints(1.5f));
                hull.IsTrigger = true;
                return hull;
        }
    }

    [Theory]
    [InlineData(Zone.StaticBox, false)]
    [InlineData(Zone.StaticBox, true)]
    [InlineData(Zone.StaticSphere, false)]
    [InlineData(Zone.StaticSphere, true)]
    [InlineData(Zone.KinematicHull, false)]
    [InlineData(Zone.KinematicHull, true)]
    public void A_body_resting_right_inside_a_trigger_hears_it_every_step_until_it_is_taken_out(Zone kind, bool capsule)
    {
        var f = new PhysicsFixture();
        var zone = MakeZone(f, kind);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var body = f.Object("Body", new Vector3(0.1f, 0f, -0.1f));
        f.Body(body, gravity: false);
        Collider inside = capsule ? f.Capsule(body, 0.3f, 1.2f) : f.Sphere(body, 0.4f);
        var bodyLog = body.AddComponent<ContactLog>();

        // The first step gives the enter and the other 19 give a stay each. Moving the body to x =
        // 20 then brings one exit, and the remaining steps add nothing.
        f.Steps(20);
        body.Transform.Position = new Vector3(20f, 0f, 0f);
        f.Steps(3);

        // Both sides must hear the same sequence, each with the other's collider as the argument.
        foreach (var log in new[] { zoneLog, bodyLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(19, log.Count("TriggerStay"));
            Assert.Equal(1, log.Count("TriggerExit"));
            Assert.Equal("TriggerExit", log.Entries[^1].Event);
        }

        Assert.All(zoneLog.Entries, e => Assert.Same(inside, e.Other));
        Assert.All(bodyLog.Entries, e => Assert.Same(zone, e.Other));
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    /// <summary>
    /// The radii are 1 and 0.3, so the shapes meet when their centres are less than 1.3 apart. The
    /// distances are 1.414, 1.202, 1.25 and 1.35, in the order of the cases.
    /// </summary>
    [Theory]
    // Bounds overlap at the corner, the shapes do not: nothing to report.
    [InlineData(1.0f, 1.0f, false)]
    [InlineData(0.85f, 0.85f, true)]
    [InlineData(1.25f, 0f, true)]
    [InlineData(1.35f, 0f, false)]
    public void A_trigger_reports_only_where_the_shapes_themselves_meet(float x, float y, bool meets)
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Sphere(zone, 1f, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = f.Object("Ball", new Vector3(x, y, 0f));
        f.Body(ball, gravity: false);
        f.Sphere(ball, 0.3f);

        f.Steps(5);

        // Entries of all kinds are counted: a meeting gives one enter and four stays, and an exit
        // would spoil the total.
        Assert.Equal(meets ? 5 : 0, log.Entries.Count);
    }

    /// <summary>
    /// The zone spans y = -1 to 1 and so cuts into the ground, but neither object has a Rigidbody,
    /// and that alone keeps both logs empty.
    /// </summary>
    [Fact]
    public void Two_static_colliders_never_meet_even_when_one_is_a_trigger()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Box(zone, new Vector3(2f), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var groundLog = ground.GameObject.AddComponent<ContactLog>();

        f.Steps(5);

        Assert.Empty(log.Entries);
        Assert.Empty(groundLog.Entries);
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_stop_trigger_reports_and_start_them_again_when_told()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        zone.Layer = 4;
        f.Box(zone, new Vector3(3f), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = f.Object("Ball", Vector3.Zero);
        ball.Layer = 6;
        f.Body(ball, gravity: false);
        f.Sphere(ball, 0.5f);

        // The ball is at the zone's centre from the start, so only the layer rule can keep the log
        // empty.
        f.World.IgnoreLayerCollision(4, 6);
        f.Steps(5);
        Assert.Empty(log.Entries);

        f.World.IgnoreLayerCollision(4, 6, ignore: false);
        f.Steps(5);
        // Nothing moved in between, yet the pair starts afresh with an enter, followed by four
        // stays over the five steps.
        Assert.Equal("TriggerEnter", log.Entries[0].Event);
        Assert.Equal(5, log.Entries.Count);
    }
}
