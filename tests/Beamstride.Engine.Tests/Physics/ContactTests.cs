/*
 * Checks which contact events behaviours hear, how often, in which step and with what details, for
 * triggers, solid collisions, child colliders, removals and ignored layers. A test places a
 * ContactLog on the objects of interest, runs the world through its own PhysicsFixture, and then
 * reads the logged entries, often folded by Runs into a short text such as an enter, a number of
 * stays and an exit. The step numbers in the entries matter as much as the names, because they
 * show that no step was skipped and when an exit arrived. Two comparers at the end supply tolerant
 * equality for vectors and rotations.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>The recorded events collapsed into runs, e.g. "TriggerEnter TriggerStay×29 TriggerExit".</summary>
    private static string Runs(ContactLog log)
    {
        var runs = new List<string>();
        var i = 0;
        while (i < log.Entries.Count)
        {
            var j = i;
            // The inner loop moves j to the first entry with a different name, so j - i is the
            // run's length. It is at least 1, since the first comparison is of an entry with
            // itself, and therefore the outer loop always advances.
            while (j < log.Entries.Count && log.Entries[j].Event == log.Entries[i].Event)
            {
                j++;
            }

            runs.Add(j - i == 1 ? log.Entries[i].Event : $"{log.Entries[i].Event}×{j - i}");
            i = j;
        }

        return string.Join(' ', runs);
    }

    /// <summary>
    /// Requires consecutive entries to lie exactly one step apart, so a gap or two events in one
    /// step both fail. It suits a log with a single contact pair, and passes trivially with fewer
    /// than two entries.
    /// </summary>
    private static void AssertEveryStep(ContactLog log)
    {
        for (var i = 1; i < log.Entries.Count; i++)
        {
            Assert.Equal(log.Entries[i - 1].Step + 1, log.Entries[i].Step);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_hears_enter_once_stay_every_step_and_exit_once(bool kinematic)
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        var zoneCollider = f.Box(zone, new Vector3(2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // At 0.1 units per step, starting at -3.05 keeps the positions 0.05 away from the overlap
        // limits at ±1.5, so rounding cannot add or drop a stay.
        var ball = f.Object("Ball", new Vector3(-3.05f, 0, 0));
        var rb = f.Body(ball, gravity: false, kinematic: kinematic);
        var ballCollider = f.Sphere(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(5, 0, 0);

        f.Seconds(1.6f);

        // Overlapping while |x| < 1.5, at x = -1.45, -1.35, ... 1.45: 30 steps, the first of them an enter.
        Assert.Equal("TriggerEnter TriggerStay×29 TriggerExit", Runs(zoneLog));
        Assert.Equal("TriggerEnter TriggerStay×29 TriggerExit", Runs(ballLog));
        AssertEveryStep(zoneLog);
        Assert.All(zoneLog.Entries, e => Assert.Same(ballCollider, e.Other));
        Assert.All(ballLog.Entries, e => Assert.Same(zoneCollider, e.Other));

        // A trigger never pushes.
        Assert.Equal(new Vector3(5, 0, 0), rb.Velocity);
        // 1.6 s at speed 5 is 8 units, so the ball ends at x = 4.95, as if the zone were not
        // there.
        Assert.Equal(new Vector3(-3.05f + (5 * 1.6f), 0, 0), ball.Transform.Position, new Vector3Tolerance(1e-3f));
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    [Fact]
    public void A_game_placed_body_walking_a_path_meets_a_static_trigger()
    {
        var f = new PhysicsFixture();
        var coin = f.Object("Coin", new Vector3(3, 0, 0));
        var coinCollider = f.Sphere(coin, 0.3f, trigger: true);
        var player = f.Object("Player", Vector3.Zero);
        // All axes are frozen, so gravity and contacts cannot move the player and its position
        // comes from the loop below.
        f.Body(player).Constraints = RigidbodyConstraints.FreezeAll;
        f.Capsule(player);
        var log = player.AddComponent<ContactLog>();

        // Frames faster than physics steps, the transform set by the game each frame.
        for (var frame = 0; frame < 180; frame++)
        {
            player.Transform.Position = new Vector3(frame * 0.05f, 0, 0);
            f.Scene.Step(1f / 60f);
        }

        Assert.Equal(1, log.Count("TriggerEnter", coinCollider));
        Assert.Equal(1, log.Count("TriggerExit", coinCollider));
        // Compared without tolerance: physics must not write a different position back over the
        // one the game set.
        Assert.Equal(new Vector3(179 * 0.05f, 0, 0), player.Transform.Position);
    }

    [Fact]
    public void Two_colliders_on_one_object_each_report()
    {
        var f = new PhysicsFixture();
        var gate = f.Object("Gate", Vector3.Zero);
        var left = f.Box(gate, Vector3.One, trigger: true);
        // The two boxes cover z from -1.1 to -0.1 and from 0.1 to 1.1. The ball of radius 0.4
        // travels along z = 0 and reaches into both at the same moments, which is why the stay
        // counts must be equal.
        left.Center = new Vector3(0, 0, -0.6f);
        var right = f.Box(gate, Vector3.One, trigger: true);
        right.Center = new Vector3(0, 0, 0.6f);
        var gateLog = gate.AddComponent<ContactLog>();
        var ball = f.Object("Ball", new Vector3(-3, 0, 0));
        var rb = f.Body(ball, gravity: false);
        var ballCollider = f.Sphere(ball, 0.4f);
        var ballLog = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(5, 0, 0);

        f.Seconds(1.6f);

        Assert.Equal(1, ballLog.Count("TriggerEnter", left));
        Assert.Equal(1, ballLog.Count("TriggerEnter", right));
        Assert.Equal(1, ballLog.Count("TriggerExit", left));
        Assert.Equal(1, ballLog.Count("TriggerExit", right));
        Assert.Equal(ballLog.Count("TriggerStay", left), ballLog.Count("TriggerStay", right));
        Assert.True(ballLog.Count("TriggerStay", left) > 5);

        // The gate hears the ball once per pair.
        Assert.Equal(2, gateLog.Count("TriggerEnter", ballCollider));
        Assert.Equal(2, gateLog.Count("TriggerExit", ballCollider));
    }

    [Fact]
    public void A_box_landing_on_the_ground_reports_one_collision_that_stays_until_it_is_lifted_away()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var crate = f.Object("Crate", new Vector3(0, 1.5f, 0));
        var rb = f.Body(crate);
        var crateCollider = f.Box(crate, Vector3.One);
        var crateLog = crate.AddComponent<ContactLog>();
        f.Seconds(3f);

        Assert.Equal("CollisionEnter", crateLog.Entries[0].Event);
        // One enter and no exit mean that the crate neither bounced off nor lost contact while
        // settling, and the check below that it still reports at every step holds for a crate at
        // rest too.
        Assert.Equal(1, crateLog.Count("CollisionEnter"));
        Assert.Equal(0, crateLog.Count("CollisionExit"));
        AssertEveryStep(crateLog);
        Assert.Equal(crateLog.Entries.Count, groundLog.Entries.Count);
        Assert.Same(ground, crateLog.LastCollision!.Collider);
        // The ground has no body, so the crate is told of none, whereas the ground is told of the
        // crate's body.
        Assert.Null(crateLog.LastRigidbody);
        // The normal points from the other collider towards the listener: up for the crate, down
        // for the ground.
        Assert.Equal(Vector3.UnitY, crateLog.LastNormal, new Vector3Tolerance(1e-3f));
        Assert.Same(crateCollider, groundLog.LastCollision!.Collider);
        Assert.Same(rb, groundLog.LastRigidbody);
        Assert.Equal(-Vector3.UnitY, groundLog.LastNormal, new Vector3Tolerance(1e-3f));

        // Gravity and velocity are cleared before the jump, so the crate stays at y = 5 and cannot
        // land again and add a second enter.
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        crate.Transform.Position = new Vector3(0, 5, 0);
        f.Steps(10);

        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.Equal("CollisionExit", crateLog.Entries[^1].Event);
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_is_heard_by_the_child_and_by_the_body_object()
    {
        var f = new PhysicsFixture();
        var wall = f.Object("Wall", new Vector3(2, 0, 0));
        var wallCollider = f.Box(wall, new Vector3(1, 4, 4));
        var wallLog = wall.AddComponent<ContactLog>();
        var root = f.Object("Root", Vector3.Zero);
        var rb = f.Body(root, gravity: false);
        var rootLog = root.AddComponent<ContactLog>();
        // Relative to the root, the trigger arm reaches to x = 1 and the solid torso to x = 0. The
        // arm therefore touches the wall's face at 1.5 first, and the body goes on until the torso
        // meets it.
        var arm = f.Object("Arm", new Vector3(0.5f, 0, 0), root.Transform);
        var armTrigger = f.Sphere(arm, 0.5f, trigger: true);
        var armLog = arm.AddComponent<ContactLog>();
        var torso = f.Object("Torso", new Vector3(-0.5f, 0, 0), root.Transform);
        var torsoCollider = f.Sphere(torso, 0.5f);
        var torsoLog = torso.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(2, 0, 0);

        f.Seconds(1.5f);

        Assert.Equal(1, armLog.Count("TriggerEnter", wallCollider));
        // The root has no collider of its own. It hears the contacts of both children because its
        // body owns their colliders.
        Assert.Equal(1, rootLog.Count("TriggerEnter", wallCollider));
        Assert.Equal(1, wallLog.Count("TriggerEnter", armTrigger));
        Assert.Equal(1, torsoLog.Count("CollisionEnter", wallCollider));
        Assert.Equal(1, rootLog.Count("CollisionEnter", wallCollider));
        Assert.Equal(1, wallLog.Count("CollisionEnter", torsoCollider));
        // Events do not cross between siblings: the torso hears no trigger event of the arm, and
        // the arm no collision of the torso.
        Assert.Equal(0, torsoLog.Count("TriggerEnter"));
        Assert.Equal(0, armLog.Count("CollisionEnter"));

        // The solid torso stopped the body at the wall; the trigger arm went in without pushing.
        Assert.InRange(root.Transform.Position.X, 1.45f, 1.52f);
    }

    /// <summary>
    /// Ways for one side of a contact to leave the world. Destroying takes effect at the end of a
    /// frame, while deactivating or disabling counts from the next step, so the tests expect
    /// different timing for the two groups.
    /// </summary>
    public enum Removal
    {
        DestroyObject,
        DeactivateObject,
        DisableCollider,
        DestroyCollider,
        DeactivateParent,
    }

    /// <summary>
    /// The survivor of a contact whose other side leaves the world hears exactly one exit, with the
    /// next step's contacts, naming the collider that left; the side that left hears whatever its
    /// still-running behaviours can (nothing once its object is inactive or gone).
    /// </summary>
    [Theory]
    [InlineData(Removal.DestroyObject, false, true)]
    [InlineData(Removal.DeactivateObject, false, false)]
    [InlineData(Removal.DeactivateParent, false, false)]
    [InlineData(Removal.DisableCollider, true, false)]
    [InlineData(Removal.DestroyCollider, true, true)]
    public void When_the_other_side_leaves_mid_contact_the_survivor_hears_one_exit_at_the_next_step(Removal removal, bool leaverStillListens, bool endOfFrame)
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Box(zone, new Vector3(4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // The enemy hangs under a holder so that it can also become inactive through its parent,
        // without its own flag being touched.
        var holder = f.Object("Holder", Vector3.Zero);
        var enemy = f.Object("Enemy", Vector3.Zero, holder.Transform);
        f.Body(enemy, gravity: false);
        var enemyCollider = f.Sphere(enemy);
        var enemyLog = enemy.AddComponent<ContactLog>();
        f.Steps(5);
        Assert.Equal("TriggerEnter TriggerStay×4", Runs(zoneLog));
        // The step count at removal is the reference for the exit below. It is 5 here: one enter
        // and four stays.
        var removedAt = f.World.StepCount;

        switch (removal)
        {
            case Removal.DestroyObject:
                f.Scene.Destroy(enemy);
                break;
            case Removal.DeactivateObject:
                enemy.SetActive(false);
                break;
            case Removal.DeactivateParent:
                holder.SetActive(false);
                break;
            case Removal.DisableCollider:
                enemyCollider.Enabled = false;
                break;
            case Removal.DestroyCollider:
                f.Scene.Destroy(enemyCollider);
                break;
        }

        f.Steps(5);

        // A removal waits for the end of the frame, so the next frame's step still sees the contact.
        var stays = endOfFrame ? "TriggerStay×5" : "TriggerStay×4";
        Assert.Equal($"TriggerEnter {stays} TriggerExit", Runs(zoneLog));
        // A destroyed side is still seen in step 6 and gives its exit in step 7, which is
        // removedAt + 2. A deactivated or disabled one gives the exit in step 6 already.
        Assert.Equal(removedAt + (endOfFrame ? 2 : 1), zoneLog.Entries[^1].Step);
        // The exit carries the same collider reference even when that collider has been destroyed
        // and no longer exists, so listeners can still tell which one left.
        Assert.Same(enemyCollider, zoneLog.Entries[^1].Other);
        Assert.Equal(removal is Removal.DestroyObject or Removal.DestroyCollider, !enemyCollider.Exists());
        // With its object inactive or destroyed the enemy hears no exit, so its log ends in stays.
        // With just the collider gone, its behaviours still run and hear the exit.
        Assert.Equal(leaverStillListens ? $"TriggerEnter {stays} TriggerExit" : $"TriggerEnter {stays}", Runs(enemyLog));
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableCollider)]
    public void A_collider_taken_out_leaves_queries_and_contacts_and_comes_back_when_reactivated(Removal removal)
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Box(zone, new Vector3(4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var enemy = f.Object("Enemy", new Vector3(0, 0, 0));
        f.Body(enemy, gravity: false);
        var enemyCollider = f.Sphere(enemy);
        var buffer = new Collider[4];
        f.Steps(3);

        // Takes the enemy out and puts it back by the same means, so both cases share the steps
        // below.
        void Switch(bool on)
        {
            if (removal == Removal.DeactivateObject)
            {
                enemy.SetActive(on);
            }
            else
            {
                enemyCollider.Enabled = on;
            }
        }

        Switch(false);
        // The query runs before any step, so the change has to reach the world at once. The one
        // result left is the zone, which also shows that the query counts triggers.
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Same(zone.GetComponent<BoxCollider>(), buffer[0]);
        f.Steps(3);
        Assert.Equal("TriggerEnter TriggerStay×2 TriggerExit", Runs(zoneLog));

        Switch(true);
        // Putting the collider back is visible to queries right away too, while the new enter
        // waits for the next step.
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        f.Steps(3);
        Assert.Equal("TriggerEnter TriggerStay×2 TriggerExit TriggerEnter TriggerStay×2", Runs(zoneLog));
    }

    [Fact]
    public void Switching_a_collider_off_and_on_between_two_steps_ends_the_contact_and_starts_a_new_one()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Box(zone, new Vector3(4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var enemy = f.Object("Enemy", Vector3.Zero);
        f.Body(enemy, gravity: false);
        var enemyCollider = f.Sphere(enemy);
        f.Steps(3);

        // No step runs between the two lines, so by the next step the collider is enabled again
        // and overlapping as before. The contact must still be treated as ended.
        enemyCollider.Enabled = false;
        enemyCollider.Enabled = true;
        f.Steps(2);

        Assert.Equal("TriggerEnter TriggerStay×2 TriggerExit TriggerEnter TriggerStay", Runs(zoneLog));
        // Entries 3 and 4 are the exit and the new enter. They share a step, with the exit first,
        // so a listener that counts overlaps stays balanced.
        Assert.Equal(zoneLog.Entries[3].Step, zoneLog.Entries[4].Step);
    }

    [Fact]
    public void A_listener_that_deactivates_the_other_side_during_a_callback_still_gets_a_clean_exit()
    {
        var f = new PhysicsFixture();
        var coin = f.Object("Coin", Vector3.Zero);
        var coinCollider = f.Sphere(coin, 0.5f, trigger: true);
        var player = f.Object("Player", new Vector3(-2, 0, 0));
        var rb = f.Body(player, gravity: false);
        f.Sphere(player);
        // Collector switches the coin off from within the enter callback, while contacts are still
        // being reported.
        player.AddComponent<Collector>();
        var log = player.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(5, 0, 0);

        f.Seconds(1f);

        Assert.False(coin.ActiveSelf);
        // There is no stay in between: the coin is already inactive at the following step, which
        // delivers just the exit.
        Assert.Equal("TriggerEnter TriggerExit", Runs(log));
        Assert.All(log.Entries, e => Assert.Same(coinCollider, e.Other));
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    [Fact]
    public void A_throwing_listener_is_counted_and_the_others_still_hear_every_contact()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("Zone", Vector3.Zero);
        f.Box(zone, new Vector3(2), trigger: true);
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<ContactLog>();
        var ball = f.Object("Ball", Vector3.Zero);
        f.Body(ball, gravity: false);
        f.Sphere(ball);

        f.Steps(4);

        Assert.Equal("TriggerEnter TriggerStay×3", Runs(log));
        // The thrower fails once in the enter and once in each of three stays. Four counted
        // exceptions show that it is still called after a failure, while the log beside it misses
        // nothing.
        Assert.Equal(4, f.Scene.ExceptionCount);
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_neither_collide_nor_report()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.GameObject.Layer = 3;
        var zone = f.Object("Zone", new Vector3(0, 2, 0));
        zone.Layer = 3;
        f.Box(zone, new Vector3(1), trigger: true);
        var ghost = f.Object("Ghost", new Vector3(0, 3, 0));
        ghost.Layer = 5;
        f.Body(ghost);
        f.Sphere(ghost);
        var log = ghost.AddComponent<ContactLog>();
        // A control object on another layer. It has to land on the same ground, which shows that
        // the rule affects the named pair and does not switch the ground off altogether.
        var solid = f.Object("Solid", new Vector3(5, 3, 0));
        f.Body(solid);
        f.Sphere(solid);
        // The layers are given as (5, 3) here and asked for as (3, 5) below, so the rule must hold
        // in both orders. It is set after the colliders exist but before the first step.
        f.World.IgnoreLayerCollision(5, 3);

        f.Seconds(1.5f);

        Assert.True(f.World.GetIgnoreLayerCollision(3, 5));
        Assert.Empty(log.Entries);
        // The ghost passes through the trigger zone and the ground, so falling below -1 proves the
        // missing collision and the empty log the missing reports.
        Assert.True(ghost.Transform.Position.Y < -1f, $"the ghost did not fall through: {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.47f, 0.51f);
    }

    /// <summary>
    /// Deactivates whatever enters, from inside the callback, to change the world while contacts
    /// are being delivered.
    /// </summary>
    private sealed class Collector : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);
    }

    /// <summary>
    /// Throws on enter and stay but not on exit, so the number of exceptions equals the number of
    /// steps in contact.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("listener fault");

        protected override void OnTriggerStay(Collider other) => throw new InvalidOperationException("listener fault");
    }
}

/// <summary>
/// Treats vectors as equal when their distance is at most the tolerance, limit included, so it
/// bounds the combined error and not that of single components.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must have equal hashes. Nearness gives no groups to hash by, so
    /// a constant is used and the decision is left to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>Equal rotations, whichever sign the quaternions carry.</summary>
internal sealed class QuaternionTolerance(float tolerance) : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, and q and
    /// -q are the same rotation, hence the absolute value. The tolerance is not an angle: 1e-6
    /// allows about 0.16 degrees.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - tolerance;

    public int GetHashCode(Quaternion q) => 0;
}
