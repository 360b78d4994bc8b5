/*
 * Builds a running scene for physics tests and records the contact callbacks its objects hear. A
 * test makes objects through the fixture, adds bodies and colliders to them with the helpers, then
 * moves time on only by asking for whole steps. A log component added to an object turns each
 * trigger or collision callback into an entry, so a test can count events by name and by the
 * collider on the other side. Entries pile up until the test clears them.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

/// <summary>A scene with a few helpers for building bodies and colliders and stepping it in whole physics steps.</summary>
internal sealed class PhysicsFixture
{
    /// <summary>
    /// Scene.Step is given exactly this much time, so one call stands for one physics step and a
    /// test can predict callback counts from step counts.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>The scene is already running, so components join the world as they are added, as during play.</summary>
    public PhysicsFixture()
    {
        Scene = new Scene();
        Scene.Start();
    }

    public Scene Scene { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = new GameObject(name, Scene);
        if (parent is not null)
        {
            // Under a parent the position is taken as local, so it goes through the parent's scale
            // and rotation; without a parent it is a world position.
            obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = position;
        }
        else
        {
            obj.Transform.Position = position;
        }

        return obj;
    }

    /// <summary>A static box whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 40f)
    {
        // The box is 1 high and centred at y = -0.5, so it spans -1 to 0.
        var box = Object("Ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public Rigidbody Body(GameObject obj, bool gravity = true, float mass = 1f, bool kinematic = false)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public SphereCollider Sphere(GameObject obj, float radius = 0.5f, bool trigger = false)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public BoxCollider Box(GameObject obj, Vector3 size, bool trigger = false)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public CapsuleCollider Capsule(GameObject obj, float radius = 0.5f, float height = 2f)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    /// <summary>
    /// Rounded, not truncated: dividing by 0.02f can land just under a whole number, and a cast
    /// alone would then lose a step. One second gives 50 steps.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public static Vector3[] CubePoints(float half) =>
    [
        new(-half, -half, -half), new(half, -half, -half), new(-half, half, -half), new(half, half, -half),
        new(-half, -half, half), new(half, -half, half), new(-half, half, half), new(half, half, half),
    ];
}

/// <summary>Records every contact callback its object hears, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<Entry> Entries = new();

    public Collision? LastCollision { get; private set; }

    public Vector3 LastNormal { get; private set; }

    public Rigidbody? LastRigidbody { get; private set; }

    public IEnumerable<string> Events => Entries.Select(e => e.Event);

    public int Count(string evt) => Entries.Count(e => e.Event == evt);

    public int Count(string evt, Collider other) => Entries.Count(e => e.Event == evt && ReferenceEquals(e.Other, other));

    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    protected override void OnCollisionEnter(Collision collision) => AddCollision("CollisionEnter", collision);

    protected override void OnCollisionStay(Collision collision) => AddCollision("CollisionStay", collision);

    protected override void OnCollisionExit(Collision collision) => AddCollision("CollisionExit", collision);

    private void AddCollision(string evt, Collision collision)
    {
        // The three Last values are overwritten by each collision callback, exits included, while
        // trigger callbacks leave them as they were.
        LastCollision = collision;
        LastNormal = collision.Normal;
        LastRigidbody = collision.Rigidbody;
        Add(evt, collision.Collider);
    }

    /// <summary>
    /// The step is read from the world while the callback runs, so entries from the same step carry
    /// the same number.
    /// </summary>
    private void Add(string evt, Collider other) => Entries.Add(new Entry(PhysicsWorld.Of(this).StepCount, evt, other));

    public readonly record struct Entry(long Step, string Event, Collider Other);
}
