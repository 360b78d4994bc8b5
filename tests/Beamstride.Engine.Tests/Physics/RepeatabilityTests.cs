using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

/// <summary>
/// Jitter keeps its candidate pairs in a hash set whose layout follows the process's random hash
/// seed and the slots its tree nodes happen to get. Two runs of the same game must still play out
/// alike, so nothing that happens may depend on the order in which Jitter meets the pairs. Here the
/// layout is shifted by unrelated colliders far away that join the world first, and by colliders
/// that join and leave again, which is what another process (or another scene before this one)
/// does to it.
/// </summary>
public class RepeatabilityTests
{
    private const int Rows = 3;

    /// <summary>What a run leaves behind: every crate's pose bit for bit, and every callback in the order it came.</summary>
    private sealed record Outcome(List<string> Poses, List<string> Callbacks);

    private static Outcome DropPile(int bystanders, int churned)
    {
        var f = new PhysicsFixture();
        for (var i = 0; i < bystanders; i++)
        {
            f.Box(f.Object($"Bystander {i}", new Vector3(500f + (i * 7f), -300f, 500f)), Vector3.One);
        }

        var churn = new List<GameObject>();
        for (var i = 0; i < churned; i++)
        {
            var obj = f.Object($"Passer-by {i}", new Vector3(-500f, -300f - (i * 5f), -500f));
            f.Body(obj, gravity: false);
            f.Sphere(obj);
            churn.Add(obj);
        }

        f.Steps(1);
        foreach (var obj in churn)
        {
            f.Scene.DestroyImmediate(obj);
        }

        var callbacks = new CallbackLog();
        var ground = f.Ground();
        ground.GameObject.AddComponent<OrderLog>().Into = callbacks;
        var crates = new List<GameObject>();
        for (var layer = 0; layer < 3; layer++)
        {
            for (var row = 0; row < Rows; row++)
            {
                for (var column = 0; column < Rows; column++)
                {
                    // Stacked with small offsets, so that they land on each other at once and
                    // topple: one heap of touching bodies whose contacts are solved together.
                    var position = new Vector3((column - 1) * 1.02f + (layer * 0.13f), 0.6f + (layer * 1.05f), (row - 1) * 1.02f - (layer * 0.09f));
                    var crate = f.Object($"Crate {layer}.{row}.{column}", position);
                    crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(layer * 0.3f + row * 0.1f, column * 0.05f, 0.02f * layer);
                    f.Body(crate);
                    if ((row + column + layer) % 2 == 0)
                    {
                        f.Box(crate, Vector3.One);
                    }
                    else
                    {
                        f.Sphere(crate, 0.5f);
                    }

                    crate.AddComponent<OrderLog>().Into = callbacks;
                    crates.Add(crate);
                }
            }
        }

        // Steps are counted from here: the world may have stepped before the heap, or not been made yet.
        callbacks.FirstStep = f.World.StepCount;
        f.Seconds(3f);

        var poses = new List<string>();
        foreach (var crate in crates)
        {
            var p = crate.Transform.Position;
            var r = crate.Transform.Rotation;
            poses.Add($"{crate.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(r.X)} {Bits(r.Y)} {Bits(r.Z)} {Bits(r.W)}");
        }

        Assert.Equal(0, f.Scene.ExceptionCount);
        return new Outcome(poses, callbacks.Heard);
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8");

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(0, 3)]
    [InlineData(13, 9)]
    public void A_heap_of_bodies_lands_the_same_however_the_world_laid_out_what_came_before(int bystanders, int churned)
    {
        var reference = DropPile(0, 0);
        var shifted = DropPile(bystanders, churned);

        // The heap really is a heap: bodies met each other, not only the ground.
        Assert.Contains(reference.Callbacks, c => c.StartsWith("Crate", StringComparison.Ordinal) && c.Contains("CollisionEnter Crate", StringComparison.Ordinal));
        Assert.Equal(reference.Poses, shifted.Poses);
        Assert.Equal(reference.Callbacks, shifted.Callbacks);
    }

    /// <summary>Writes each callback its object hears, with the step, into one list shared by every object.</summary>
    private sealed class OrderLog : Behaviour
    {
        public CallbackLog? Into;

        protected override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.Collider);

        protected override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.Collider);

        protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider);

        private void Add(string evt, Collider other) => Into?.Heard.Add($"{Name} {PhysicsWorld.Of(this).StepCount - Into.FirstStep} {evt} {other.Name}");
    }

    private sealed class CallbackLog
    {
        public readonly List<string> Heard = new();

        public long FirstStep;
    }
}
