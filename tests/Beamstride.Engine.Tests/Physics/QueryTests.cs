/*
 * Checks what ray casts, sphere overlaps and collider bounds report against positions worked out
 * by hand. Most ray tests share a row of three upright capsules on the ground, built by one
 * helper, and vary the ray, the layers or the trigger flags. The overlap tests place spheres at
 * known distances and watch how the result buffer is filled. The bounds tests compare the nearest
 * point on a collider's world box with an expected point for several shapes and transforms.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Three enemies standing in a row along +x at x = 2, 4 and 6, and the ray's origin at x = 0.</summary>
    private static (PhysicsFixture Fixture, CapsuleCollider[] Enemies) EnemiesInARow(bool stepFirst = true)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var enemies = new CapsuleCollider[3];
        for (var i = 0; i < 3; i++)
        {
            // A capsule 2 high centred at y = 1 just touches the ground, and a horizontal ray at y
            // = 1 passes through its middle. Rotation is frozen below so that it stays upright
            // when the world steps.
            var enemy = f.Object($"Enemy{i}", new Vector3(2 + (2 * i), 1, 0));
            enemy.Tag = "Enemy";
            f.Body(enemy).Constraints = RigidbodyConstraints.FreezeRotation;
            enemies[i] = f.Capsule(enemy);
        }

        // Skipping the step leaves the colliders freshly added, for the test that queries a world
        // before it has stepped.
        if (stepFirst)
        {
            f.Steps(1);
        }

        return (f, enemies);
    }

    /// <summary>
    /// With radius 0.5 the near surfaces are at x = 1.5, 3.5 and 5.5. A length of 10 reaches all
    /// three, 4 reaches two, and 1.4 stops short of the first.
    /// </summary>
    [Theory]
    [InlineData(10f, 3)]
    [InlineData(4f, 2)]
    [InlineData(1.4f, 0)]
    public void A_ray_returns_every_enemy_in_a_row_up_to_its_length_with_their_points(float length, int expected)
    {
        var (f, enemies) = EnemiesInARow();
        var hits = new RaycastHit[8];

        var count = f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, length, hits);

        Assert.Equal(expected, count);
        // Sorted by distance first, so the test does not depend on the order in which the query
        // fills the buffer.
        var found = hits.Take(count).OrderBy(h => h.Distance).ToArray();
        for (var i = 0; i < count; i++)
        {
            var enemy = enemies[i];
            Assert.Same(enemy, found[i].Collider);
            Assert.Same(enemy.Transform, found[i].Transform);
            Assert.Same(enemy.AttachedRigidbody, found[i].Rigidbody);
            Assert.Equal("Enemy", found[i].GameObject.Tag);
            // The ray starts at x = 0 and runs along +x, so the distance to a surface equals its x
            // coordinate.
            var surface = enemy.Transform.Position.X - 0.5f;
            Assert.Equal(new Vector3(surface, 1, 0), found[i].Point, new Vector3Tolerance(2e-3f));
            Assert.Equal(surface, found[i].Distance, 2);
            Assert.Equal(-Vector3.UnitX, found[i].Normal, new Vector3Tolerance(1e-3f));
        }
    }

    [Fact]
    public void A_ray_writes_no_more_hits_than_its_buffer_holds()
    {
        var (f, _) = EnemiesInARow();
        var hits = new RaycastHit[3];

        // Three enemies lie on the ray but the span has room for two. The third array slot sits
        // just past the span and must keep its default value.
        var count = f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, hits.AsSpan(0, 2));

        Assert.Equal(2, count);
        Assert.Null(hits[2].Collider);
    }

    [Fact]
    public void Rays_see_colliders_created_and_moved_since_the_last_step()
    {
        var (f, enemies) = EnemiesInARow(stepFirst: false);
        var hits = new RaycastHit[8];
        Assert.Equal(3, f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, hits));

        // No step runs between the move and the queries. The enemy leaves the row, so two hits
        // remain, and a ray along +z from its old place meets it at z = 5 - 0.5 = 4.5.
        enemies[1].Transform.Position = new Vector3(4, 1, 5);
        Assert.Equal(2, f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, hits));
        Assert.True(f.World.RaycastClosest(new Vector3(4, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Same(enemies[1], hit.Collider);
        Assert.Equal(4.5f, hit.Point.Z, 3);
    }

    [Fact]
    public void The_closest_hit_is_the_nearest_one_and_skips_what_the_ray_starts_in()
    {
        var (f, enemies) = EnemiesInARow();

        // Coming from x = 10 towards -x, the nearest surface is the far side of the last enemy, at
        // 6 + 0.5 = 6.5, and its normal points back along +x.
        Assert.True(f.World.RaycastClosest(new Vector3(10, 1, 0), -Vector3.UnitX, out var fromFar));
        Assert.Same(enemies[2], fromFar.Collider);
        Assert.Equal(6.5f, fromFar.Point.X, 3);
        Assert.Equal(Vector3.UnitX, fromFar.Normal, new Vector3Tolerance(1e-3f));

        // Starting inside the middle enemy: it is not hit, the next one along is.
        Assert.True(f.World.RaycastClosest(new Vector3(4, 1, 0), Vector3.UnitX, out var fromInside));
        Assert.Same(enemies[2], fromInside.Collider);
        Assert.Equal(5.5f, fromInside.Point.X, 3);
        var all = new RaycastHit[8];
        // The query for all hits follows the same rule: the enemy around the origin is left out,
        // the first one is behind, and only the last is counted.
        Assert.Equal(1, f.World.Raycast(new Vector3(4, 1, 0), Vector3.UnitX, 10f, all));

        // A miss returns false in two ways here: the nearest surface at 1.5 is beyond the length
        // of 1.4, or nothing lies in the ray's direction.
        Assert.False(f.World.RaycastClosest(new Vector3(0, 1, 0), Vector3.UnitX, out _, maxDistance: 1.4f));
        Assert.False(f.World.RaycastClosest(new Vector3(0, 1, 0), -Vector3.UnitX, out _));
    }

    [Fact]
    public void Layer_masks_and_the_trigger_switch_filter_every_query()
    {
        var (f, enemies) = EnemiesInARow();
        enemies[0].GameObject.Layer = 8;
        enemies[1].IsTrigger = true;
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        // A mask has one bit per layer, so clearing bit 8 removes the first enemy from queries and
        // keeps the other two.
        var notEight = PhysicsWorld.AllLayers & ~(1 << 8);

        Assert.Equal(2, f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, hits, notEight));
        Assert.Equal(1, f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, hits, notEight, includeTriggers: false));
        Assert.Same(enemies[2], hits[0].Collider);
        Assert.True(f.World.RaycastClosest(new Vector3(0, 1, 0), Vector3.UnitX, out var onlyEight, layerMask: 1 << 8));
        Assert.Same(enemies[0], onlyEight.Collider);
        // Starting at x = 3 puts the trigger at x = 4 first in line, so hitting the enemy at x = 6
        // shows that the trigger was passed over.
        Assert.True(f.World.RaycastClosest(new Vector3(3, 1, 0), Vector3.UnitX, out var solid, includeTriggers: false));
        Assert.Same(enemies[2], solid.Collider);

        // The sphere spans x = 1.8 to 4.2 and touches the first two enemies, whose facing surfaces
        // are at 2.5 and 3.5. The mask alone brings the count down to one.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(3, 1, 0), 1.2f, found, 1 << 8));
        Assert.Same(enemies[0], found[0]);
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(4, 1, 0), 0.2f, found));
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(4, 1, 0), 0.2f, found, includeTriggers: false));
    }

    [Fact]
    public void An_overlap_buffer_of_ten_is_never_overrun_with_thirty_bodies_inside()
    {
        var f = new PhysicsFixture();
        var random = new Random(7);
        var inside = new HashSet<Collider>();
        for (var i = 0; i < 30; i++)
        {
            // Each centre is at most 2 from the origin, so with radius 0.2 these balls end within
            // 2.2, well inside the query radius of 3. The fixed seed repeats the same layout on
            // each run. The far balls begin at 5.8 and stay outside.
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var body = f.Object($"Near{i}", direction * (random.NextSingle() * 2f));
            f.Body(body, gravity: false);
            inside.Add(f.Sphere(body, 0.2f));
        }

        for (var i = 0; i < 5; i++)
        {
            var far = f.Object($"Far{i}", new Vector3(6 + i, 0, 0));
            f.Body(far, gravity: false);
            f.Sphere(far, 0.2f);
        }

        // The sentinel fills the two slots after the ten handed to the query, so a write past the
        // span would replace it.
        var sentinel = f.Sphere(f.Object("Sentinel", new Vector3(100, 0, 0)));
        var buffer = new Collider[12];
        buffer[10] = sentinel;
        buffer[11] = sentinel;

        var count = f.World.OverlapSphere(Vector3.Zero, 3f, buffer.AsSpan(0, 10));

        Assert.Equal(10, count);
        Assert.Same(sentinel, buffer[10]);
        Assert.Same(sentinel, buffer[11]);
        // Ten different colliders, so no body was reported twice to fill the buffer.
        Assert.Equal(10, buffer.Take(10).Distinct().Count());
        Assert.All(buffer.Take(10), c => Assert.Contains(c, inside));

        // With room to spare the query finds all thirty and none of the far balls, which shows
        // that the count of ten came from the buffer's size.
        var roomy = new Collider[64];
        Assert.Equal(30, f.World.OverlapSphere(Vector3.Zero, 3f, roomy));
        Assert.True(roomy.Take(30).ToHashSet().SetEquals(inside));
    }

    [Fact]
    public void Overlap_tests_the_shapes_not_just_their_boxes()
    {
        var f = new PhysicsFixture();
        var ball = f.Sphere(f.Object("Ball", Vector3.Zero), 1f);
        var buffer = new Collider[4];

        // (0.8, 0.8, 0.8) lies inside the ball's box but 0.386 outside the ball itself.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0.8f), 0.3f, buffer));
        // The centre is 0.8 * sqrt(3) = 1.386 from the origin, which leaves 0.386 to the surface
        // of the unit ball: a radius of 0.3 falls short and 0.4 reaches.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0.8f), 0.4f, buffer));
        Assert.Same(ball, buffer[0]);
    }

    public enum BoundsCase
    {
        Box,
        RotatedBox,
        ScaledChildSphere,
        CentredCapsule,
        TurnedStretchedMesh,
    }

    /// <summary>
    /// The object sits at x = 5. The plain box spans x = 4 to 6, and a point inside it comes back
    /// unchanged. Turned 45 degrees, its half width grows to 1.4142, giving 5 - 1.4142 = 3.5858.
    /// The child sphere has radius 0.5 * 2 = 1 around y = 1, so its top is at 2. The capsule is
    /// centred at y = 2 with half height 1, so its bottom is at 1. The mesh reaches 0.5 along x and
    /// 1 along z.
    /// </summary>
    [Theory]
    [InlineData(BoundsCase.Box, 0f, 0f, 0f, 4f, 0f, 0f)]
    [InlineData(BoundsCase.Box, 5.5f, 0.5f, -0.2f, 5.5f, 0.5f, -0.2f)]
    [InlineData(BoundsCase.Box, 9f, 9f, 9f, 6f, 1f, 1f)]
    [InlineData(BoundsCase.RotatedBox, 0f, 0f, 0f, 3.5858f, 0f, 0f)]
    [InlineData(BoundsCase.ScaledChildSphere, 5f, 10f, 0f, 5f, 2f, 0f)]
    [InlineData(BoundsCase.CentredCapsule, 5f, -5f, 0f, 5f, 1f, 0f)]
    [InlineData(BoundsCase.TurnedStretchedMesh, 0f, 0f, 0f, 4.5f, 0f, 0f)]
    [InlineData(BoundsCase.TurnedStretchedMesh, 5f, 0f, 9f, 5f, 0f, 1f)]
    public void The_closest_point_on_a_colliders_bounds_is_on_its_world_box(BoundsCase shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Thing", new Vector3(5, 0, 0));
        Collider collider;
        switch (shape)
        {
            case BoundsCase.Box:
                collider = f.Box(obj, new Vector3(2));
                break;
            case BoundsCase.RotatedBox:
                obj.Transform.Rotation = Rotation.Euler(0, 45, 0);
                collider = f.Box(obj, new Vector3(2));
                break;
            case BoundsCase.ScaledChildSphere:
                f.Body(obj, gravity: false);
                var child = f.Object("Child", new Vector3(0, 1, 0), obj.Transform);
                child.Transform.LocalScale = new Vector3(2);
                collider = f.Sphere(child);
                break;
            case BoundsCase.TurnedStretchedMesh:
                // Twice as long along its own x, which the turn lays along world z.
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                obj.Transform.Rotation = Rotation.Euler(0, 90, 0);
                var mesh = obj.AddComponent<MeshCollider>();
                mesh.Points = PhysicsFixture.CubePoints(0.5f);
                collider = mesh;
                break;
            default:
                var capsule = f.Capsule(obj, 0.5f, 2f);
                capsule.Center = new Vector3(0, 2, 0);
                collider = capsule;
                break;
        }

        Assert.Equal(new Vector3(ex, ey, ez), collider.ClosestPointOnBounds(new Vector3(px, py, pz)), new Vector3Tolerance(1e-3f));
        // Compared without a tolerance: the collider's method must give exactly what its Bounds
        // gives.
        Assert.Equal(collider.Bounds.ClosestPoint(new Vector3(px, py, pz)), collider.ClosestPointOnBounds(new Vector3(px, py, pz)));
    }

    [Fact]
    public void Bounds_follow_a_moving_body_and_are_empty_out_of_the_world()
    {
        var f = new PhysicsFixture();
        var obj = f.Object("Mover", Vector3.Zero);
        var rb = f.Body(obj, gravity: false);
        var box = f.Box(obj, Vector3.One);
        // With gravity off, a speed of 10 for one second carries the box from the origin to x =
        // 10.
        rb.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1f);

        Assert.Equal(new Vector3(10, 0, 0), box.Bounds.Center, new Vector3Tolerance(1e-3f));
        Assert.Equal(Vector3.One, box.Bounds.Size, new Vector3Tolerance(1e-4f));

        // Once the object is inactive its bounds have no size, and the closest point falls back to
        // the object's own position wherever the query point is.
        obj.SetActive(false);
        Assert.Equal(Vector3.Zero, box.Bounds.Size);
        Assert.Equal(obj.Transform.Position, box.ClosestPointOnBounds(new Vector3(50, 50, 50)));
    }
}
