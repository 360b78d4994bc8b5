using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Hosting;

/// <summary>A scene system that adds named values of the game's own state to a <see cref="StateDigest"/> (coins, hit points, the level…).</summary>
public interface IStateDigestSource : ISceneSystem
{
    void AddTo(StateDigest digest);
}

/// <summary>
/// A few named numbers that sum up the state of a scene at one frame: the engine's object and body
/// counts, a hash of where every body is and how it moves, and whatever the game adds. Two runs that
/// play the same agree on every value at every frame; the first value that differs names what
/// went its own way.
/// </summary>
public sealed class StateDigest
{
    private readonly List<KeyValuePair<string, long>> _values = new();

    public IReadOnlyList<KeyValuePair<string, long>> Values => _values;

    public void Add(string name, long value) => _values.Add(new(name, value));

    /// <summary>A float by its exact bits: runs that play the same compute the same bits.</summary>
    public void Add(string name, float value) => Add(name, BitConverter.SingleToInt32Bits(value));

    /// <summary>The digest of <paramref name="scene"/> now.</summary>
    public static StateDigest Take(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var digest = new StateDigest();
        digest.Add("objects", scene.CountObjects());
        digest.Add("time", BitConverter.DoubleToInt64Bits(scene.Clock.TimeAsDouble));
        if (scene.GetSystem<PhysicsWorld>() is { } physics)
        {
            digest.Add("bodies", physics.BodyCount);
            digest.Add("bodyMotion", HashBodies(physics));
        }

        foreach (var source in scene.FindSystems<IStateDigestSource>())
        {
            source.AddTo(digest);
        }

        return digest;
    }

    private static long HashBodies(PhysicsWorld physics)
    {
        // FNV-1a over the exact bits of every body's place and velocity, in the world's own order.
        var hash = 14695981039346656037UL;
        var bodies = physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.GameObject is null)
            {
                continue;
            }

            Mix(ref hash, body.Transform.Position);
            Mix(ref hash, body.Velocity);
        }

        return unchecked((long)hash);
    }

    private static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong hash, uint bits)
    {
        unchecked
        {
            hash = (hash ^ bits) * 1099511628211UL;
        }
    }
}
