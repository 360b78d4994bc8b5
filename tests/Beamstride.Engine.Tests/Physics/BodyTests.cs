/*
 * Exercises rigid bodies in a small simulated world: resting, falling, pushes, constraints,
 * kinematic motion, cloning and pausing. A test builds its own PhysicsFixture, adds objects,
 * bodies and colliders through it, advances time with Steps or Seconds, and then compares
 * transforms, velocities and world counters with hand-computed values. Those values rest on a
 * fixed step of 0.02 s, with the velocity updated before the position in a step. Setup order
 * matters, since settings made before the first step shape the whole run, while changes made
 * between steps show up in the next one.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Ways to build the dropped object. They vary the collider type, its orientation, the object's
    /// scale, the source of the mesh points and whether the collider sits on the body's own object
    /// or on a child.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        CapsuleOnSide,
        ConvexMesh,
        BoxOnChild,
        ScaledSphere,
        RenderedSphereMesh,
        ScaledConvexMesh,
    }

    /// <summary>
    /// The resting height is the distance from the body's origin down to the lowest point of its
    /// collider, with the ground's top at y = 0. An upright capsule of height 2 gives 1, and the
    /// sphere of radius 0.5 under a scale of 2 also gives 1.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Capsule, 1f)]
    [InlineData(Shape.CapsuleOnSide, 0.5f)]
    [InlineData(Shape.ConvexMesh, 0.5f)]
    [InlineData(Shape.BoxOnChild, 1f)]
    [InlineData(Shape.ScaledSphere, 1f)]
    [InlineData(Shape.RenderedSphereMesh, 0.5f)]
    [InlineData(Shape.ScaledConvexMesh, 1.5f)]
    public void A_body_dropped_onto_a_box_comes_to_rest_on_its_top(Shape shape, float restingHeight)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var obj = f.Object("Dropped", new Vector3(0, 3, 0));
        var rb = f.Body(obj);
        switch (shape)
        {
            case Shape.Box:
                f.Box(obj, Vector3.One);
                break;
            case Shape.Sphere:
                f.Sphere(obj);
                break;
            case Shape.Capsule:
                f.Capsule(obj);
                // An upright capsule balances on a round end. With rotation free it could topple
                // and settle near 0.5, its radius, instead of 1.
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                break;
            case Shape.CapsuleOnSide:
                // Lying along Z, the capsule touches the ground with its side, so its radius of
                // 0.5 sets the height.
                f.Capsule(obj).Direction = CapsuleDirection.Z;
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                break;
            case Shape.ConvexMesh:
                obj.AddComponent<MeshCollider>().Points = PhysicsFixture.CubePoints(0.5f);
                break;
            case Shape.BoxOnChild:
                // The body's origin sits half a unit above the top of its only collider.
                f.Box(f.Object("Feet", new Vector3(0, -0.5f, 0), obj.Transform), Vector3.One);
                break;
            case Shape.ScaledSphere:
                obj.Transform.LocalScale = new Vector3(2f);
                f.Sphere(obj);
                break;
            case Shape.RenderedSphereMesh:
                // Hundreds of vertices, taken from the object's mesh filter.
                obj.AddComponent<MeshFilter>().Mesh = Primitives.Sphere(0.5f);
                obj.AddComponent<MeshCollider>();
                break;
            case Shape.ScaledConvexMesh:
                // The cube's half height of 0.5 is stretched by the Y scale of 3 to 1.5. Rotation
                // is frozen below because the result is a tall, narrow column that could fall
                // over.
                obj.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                obj.AddComponent<MeshCollider>().Points = PhysicsFixture.CubePoints(0.5f);
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                break;
        }

        // Four seconds are 200 steps, which leaves time to fall from y = 3 and to settle before
        // the speed is checked.
        f.Seconds(4f);

        // The range is lopsided on purpose: a body may sink up to 0.03 into the ground at rest,
        // but may hover no more than 0.01 above it.
        Assert.InRange(obj.Transform.Position.Y, restingHeight - 0.03f, restingHeight + 0.01f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        // Exceptions thrown by behaviours are counted by the scene and do not reach the test, so
        // the count has to be checked explicitly.
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    [Fact]
    public void A_dynamic_body_writes_its_pose_to_the_transform_after_each_step()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Tumbling", new Vector3(0, 10, 0));
        var rb = f.Body(obj);
        f.Box(obj, new Vector3(1, 2, 3));
        rb.AngularVelocity = new Vector3(1, 2, 3);

        var heights = new List<float>();
        for (var n = 0; n < 10; n++)
        {
            f.Steps(1);
            // The position must match exactly after each step, while the rotation gets a small
            // tolerance that also accepts a quaternion of opposite sign.
            Assert.Equal((Vector3)rb.body!.Position, obj.Transform.Position);
            Assert.Equal((Quaternion)rb.body.Orientation, obj.Transform.Rotation, new QuaternionTolerance(1e-6f));
            heights.Add(obj.Transform.Position.Y);
        }

        // Compares the drop of one step with the drop of the step before it. It starts at index 2
        // because two drops need three heights, and a strictly growing drop shows that gravity
        // accumulates.
        for (var n = 2; n < heights.Count; n++)
        {
            Assert.True(heights[n - 1] - heights[n] > heights[n - 2] - heights[n - 1], $"step {n} did not fall faster");
        }

        Assert.NotEqual(Quaternion.Identity, obj.Transform.Rotation);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Mover", Vector3.Zero);
        var rb = f.Body(obj, gravity: false);
        f.Sphere(obj);
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(3);

        // The three steps before this left the body at x = 0.06. After the jump it must be at 10
        // plus one step of travel at speed 1, so 10.02, which shows that the jump itself added no
        // velocity.
        obj.Transform.Position = new Vector3(10, 2, 0);
        f.Steps(1);

        Assert.Equal(10f + PhysicsFixture.Step, obj.Transform.Position.X, 4);
        Assert.Equal(2f, obj.Transform.Position.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    /// <summary>
    /// With a step of 0.02 s, VelocityChange gives the amount itself whatever the mass. Impulse
    /// divides by mass (2 / 4 = 0.5), Acceleration multiplies by the step (50 × 0.02 = 1), and
    /// Force does both (50 / 2 × 0.02 = 0.5).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 1f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 2f)]
    [InlineData(ForceMode.Impulse, 2f, 4f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 50f, 4f, 1f)]
    [InlineData(ForceMode.Force, 50f, 2f, 0.5f)]
    public void A_push_changes_the_velocity_by_the_next_step_and_only_once(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Pushed", Vector3.Zero);
        var rb = f.Body(obj, gravity: false, mass: mass);
        f.Sphere(obj);
        // Without drag the speed stays constant after the push, so it can be compared with the
        // same expected value two steps in a row.
        rb.Drag = 0f;
        f.Steps(1);

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        f.Steps(1);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        // The position has already moved by the full new speed, so the push takes effect before
        // the step integrates the position.
        Assert.Equal(expectedSpeed * PhysicsFixture.Step, obj.Transform.Position.X, 4);

        // A second step without a new push must leave the speed unchanged. If the force were kept,
        // the speed would double here.
        f.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        Assert.Equal(expectedSpeed * 2 * PhysicsFixture.Step, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void A_velocity_set_before_the_body_joins_the_world_is_kept()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Thrown", Vector3.Zero);
        // The object is inactive while the body is added and given its velocity, so the value has
        // to be carried over when activation puts the body into the world. Ten steps at speed 6
        // then cover 1.2 units.
        obj.SetActive(false);
        var rb = f.Body(obj, gravity: false);
        f.Sphere(obj);
        rb.Velocity = new Vector3(0, 0, 6);

        obj.SetActive(true);
        f.Steps(10);

        Assert.Equal(6f * 10 * PhysicsFixture.Step, obj.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Freezing X and Z leaves only spin about the vertical axis, which does not tilt the capsule,
    /// so it must stay as upright as with rotation frozen entirely.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, false)]
    [InlineData(RigidbodyConstraints.None, true)]
    public void A_capsule_hit_high_on_its_side_tips_over_only_without_frozen_rotation(RigidbodyConstraints constraints, bool tips)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var capsuleObject = f.Object("Standing", new Vector3(0, 1, 0));
        var capsule = f.Body(capsuleObject);
        capsule.Constraints = constraints;
        f.Capsule(capsuleObject);
        f.Steps(10);

        // The hammer spans y from 1.6 to 2.0 against a capsule whose centre is at 1, so the hit
        // has a long lever arm. At speed 6 it arrives after about 0.4 s, which leaves over a
        // second for the capsule to tip.
        var hammer = f.Object("Hammer", new Vector3(-3, 1.8f, 0));
        var hammerBody = f.Body(hammer, gravity: false, mass: 5f);
        f.Box(hammer, new Vector3(0.4f));
        hammerBody.Velocity = new Vector3(6, 0, 0);
        f.Seconds(1.5f);

        // The Y part of the rotated up vector is the cosine of the tilt: below 0.9 means more than
        // about 26 degrees, above 0.9999 less than about 1 degree.
        var up = Vector3.Transform(Vector3.UnitY, capsuleObject.Transform.Rotation);
        // Checked in both cases, because a hammer that missed would let the frozen cases pass
        // without testing anything.
        Assert.True(capsuleObject.Transform.Position.X > 0.2f, $"the capsule was not pushed: x = {capsuleObject.Transform.Position.X}");
        if (tips)
        {
            Assert.True(up.Y < 0.9f, $"the free capsule stayed upright: up = {up}");
        }
        else
        {
            Assert.True(up.Y > 0.9999f, $"the frozen capsule tipped: up = {up}");
            Assert.InRange(capsuleObject.Transform.Position.Y, 0.97f, 1.01f);
        }
    }

    /// <summary>
    /// The expected Y comes before the expected X in the data. At velocity (2, -2, 0) for half a
    /// second a free axis travels 1 unit, so freezing Y leaves x = 1 and y = 0.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, -1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f)]
    public void A_frozen_position_axis_neither_moves_nor_keeps_velocity(RigidbodyConstraints constraints, float expectedY, float expectedX)
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Held", Vector3.Zero);
        var rb = f.Body(obj, gravity: false);
        rb.Constraints = constraints;
        f.Sphere(obj);
        f.Steps(1);

        rb.Velocity = new Vector3(2, -2, 0);
        f.Seconds(0.5f);

        Assert.Equal(expectedX, obj.Transform.Position.X, 3);
        Assert.Equal(expectedY, obj.Transform.Position.Y, 3);
        // The velocity on a frozen Y axis must be exactly zero. Without that, a body could stand
        // still and yet keep a stored fall speed.
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            Assert.Equal(0f, rb.Velocity.Y);
        }
    }

    [Fact]
    public void A_body_without_gravity_floats_and_world_gravity_can_change()
    {
        var f = new PhysicsFixture();
        var floating = f.Object("Floating", new Vector3(0, 5, 0));
        f.Body(floating, gravity: false);
        f.Sphere(floating);
        var sideways = f.Object("Sideways", new Vector3(10, 5, 0));
        f.Body(sideways);
        f.Sphere(sideways);
        // Gravity is replaced after the bodies were created, so it must be read from the world
        // while stepping. From rest, 2 units/s² for one second gives about 1 unit along X, hence
        // 11, with no change in height.
        f.World.Gravity = new Vector3(2, 0, 0);

        f.Seconds(1f);

        Assert.Equal(new Vector3(0, 5, 0), floating.Transform.Position);
        Assert.InRange(sideways.Transform.Position.X, 10.9f, 11.1f);
        Assert.Equal(5f, sideways.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_without_being_pushed()
    {
        var f = new PhysicsFixture();
        var wall = f.Object("Wall", new Vector3(-2, 0, 0));
        var wallBody = f.Body(wall, kinematic: true);
        f.Box(wall, new Vector3(1, 2, 2));
        var crate = f.Object("Crate", new Vector3(0, 0, 0));
        f.Body(crate, gravity: false, mass: 50f);
        f.Box(crate, Vector3.One);

        // The wall's right face starts at -1.5 and ends at 0.5. The crate's left face has to be
        // there too, which puts the crate's centre near x = 1.
        wallBody.Velocity = new Vector3(2, 0, 0);
        // A large upward impulse that must have no effect: the wall is kinematic, and its height
        // is checked below.
        wallBody.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        f.Seconds(1f);

        Assert.Equal(0f, wall.Transform.Position.X, 2);
        Assert.Equal(0f, wall.Transform.Position.Y, 4);
        Assert.Equal(2f, wallBody.Velocity.X, 4);
        Assert.True(crate.Transform.Position.X > 0.9f, $"the crate was not pushed: {crate.Transform.Position}");
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_there_in_one_step_and_then_it_rests()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Lift", Vector3.Zero);
        var rb = f.Body(obj, kinematic: true);
        f.Box(obj, Vector3.One);
        f.Steps(1);

        // The targets are not applied on the spot but reached during the next step. The five steps
        // after it check that the motion used to get there does not carry on.
        rb.MovePosition(new Vector3(0, 0.5f, 0));
        rb.MoveRotation(Rotation.Euler(0, 90, 0));
        f.Steps(1);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 4);
        Assert.True(Rotation.Angle(obj.Transform.Rotation, Rotation.Euler(0, 90, 0)) < 0.1f);

        f.Steps(5);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Adding_a_body_to_an_object_with_a_collider_makes_the_collider_move_with_it()
    {
        var f = new PhysicsFixture();
        var hat = f.Object("Hat", new Vector3(0, 5, 0));
        hat.AddComponent<MeshCollider>().Points = PhysicsFixture.CubePoints(0.2f);
        f.Steps(2);
        Assert.Equal(1, f.World.StaticColliderCount);

        // The mesh collider first stands as a static one. Adding the body must move it out of the
        // static count and make it follow, without the collider being created again.
        var rb = f.Body(hat, gravity: false);
        rb.AddForce(new Vector3(0, 0, 6), ForceMode.VelocityChange);
        f.Seconds(1f);

        Assert.Equal(0, f.World.StaticColliderCount);
        Assert.Equal(6f, hat.Transform.Position.Z, 3);
        // The ray runs down the Z axis from z = 10 and meets the moved cube's front face at 6 +
        // 0.2, so queries see the collider at its new place and tie it to the body.
        Assert.True(f.World.RaycastClosest(new Vector3(0, 5, 10), -Vector3.UnitZ, out var hit));
        Assert.Equal(6.2f, hit.Point.Z, 3);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Removing_the_body_leaves_its_collider_standing_as_a_static_one()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Crate", new Vector3(0, 5, 0));
        var rb = f.Body(obj);
        var box = f.Box(obj, Vector3.One);
        f.Steps(10);

        // The removal takes effect at the end of the next frame, after its step.
        f.Scene.Destroy(rb);
        f.Steps(1);
        // The height is read after the frame that removes the body, because that frame's step
        // still lets the crate fall. From here on it must not change at all.
        var height = obj.Transform.Position.Y;
        f.Steps(20);

        Assert.Equal(height, obj.Transform.Position.Y);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(1, f.World.StaticColliderCount);
        Assert.Equal(0, f.World.BodyCount);
        Assert.True(f.World.RaycastClosest(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(height + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_cloned_body_keeps_its_collider_settings_and_joins_the_world_on_its_own()
    {
        var f = new PhysicsFixture();
        GameObject template;
        // The template is assembled inactive inside a detached scope, so it does not count as a
        // body in the fixture's world: two clones give a body count of 2, not 3.
        using (Scene.DetachedScope())
        {
            template = new GameObject("Template");
            template.SetActive(false);
            var rb = template.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var box = template.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 1);
            box.Center = new Vector3(0, 0.5f, 0);
            box.IsTrigger = true;
            var capsule = template.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 3f;
            capsule.Direction = CapsuleDirection.X;
            var mesh = template.AddComponent<MeshCollider>();
            mesh.Points = PhysicsFixture.CubePoints(0.1f);
        }

        var first = f.Scene.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var second = f.Scene.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
        first.SetActive(true);
        second.SetActive(true);
        f.Steps(1);

        Assert.Equal(2, f.World.BodyCount);
        var clonedBody = second.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, clonedBody.Mass);
        Assert.False(clonedBody.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, clonedBody.Constraints);
        var clonedBox = second.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 1, 1), clonedBox.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), clonedBox.Center);
        Assert.True(clonedBox.IsTrigger);
        var clonedCapsule = second.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.25f, 3f, CapsuleDirection.X), (clonedCapsule.Radius, clonedCapsule.Height, clonedCapsule.Direction));
        // The clone must have its own point collection, or editing the points of one object would
        // change the other.
        Assert.NotSame(template.GetComponent<MeshCollider>()!.Points, second.GetComponent<MeshCollider>()!.Points);

        // Each clone's shapes sit on its own body: the box spans x in [-1, 1] at height [0, 1].
        var bounds = clonedBox.Bounds;
        Assert.Equal(new Vector3(-1, 0, 9.5f), bounds.Min);
        Assert.Equal(new Vector3(1, 1, 10.5f), bounds.Max);
        // Triggers are left out, so the ray passes the box and meets the capsule. That lies along
        // X with height 3, so its tip is at x = 1.5.
        Assert.True(f.World.RaycastClosest(new Vector3(5, 0, 10), -Vector3.UnitX, out var hit, includeTriggers: false));
        Assert.Same(clonedCapsule, hit.Collider);
        Assert.Equal(1.5f, hit.Point.X, 3);
    }

    [Fact]
    public void Nothing_moves_or_reports_while_the_time_scale_is_zero()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var zone = f.Object("Zone", new Vector3(0, 2, 0));
        f.Box(zone, new Vector3(2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = f.Object("Ball", new Vector3(0, 5, 0));
        var rb = f.Body(ball);
        f.Sphere(ball);
        // The ball enters the zone, which spans y from 1 to 3, once its centre falls below 3.5.
        // The run has to reach that overlap, so that a contact is in progress when time stops.
        f.Steps(30);
        var position = ball.Transform.Position;
        var velocity = rb.Velocity;
        var steps = f.World.StepCount;
        var heard = log.Entries.Count;
        Assert.True(heard > 0);

        f.Scene.Clock.TimeScale = 0f;
        // A hundred frames are about 1.67 s, enough for 83 steps at normal speed, so any leak of
        // unscaled time would show in the counters.
        for (var i = 0; i < 100; i++)
        {
            f.Scene.Step(1f / 60f);
        }

        Assert.Equal(position, ball.Transform.Position);
        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(steps, f.World.StepCount);
        Assert.Equal(heard, log.Entries.Count);

        f.Scene.Clock.TimeScale = 1f;
        // One step must add exactly one log entry. This also shows that the paused time was not
        // saved up and run now.
        f.Steps(1);
        Assert.NotEqual(position, ball.Transform.Position);
        Assert.Equal(heard + 1, log.Entries.Count);
    }
}
