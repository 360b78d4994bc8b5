using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Physics;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Determinism;

/// <summary>
/// The same seed must play out the same in every process. What differed between processes was the
/// layout of the physics engine's pair hash set (its slots follow the runtime's random hash seed),
/// and one process cannot change its own seed; so the second run here shifts that layout the other
/// way a process can: colliders far off the level that join the world before any enemy or piece
/// does, and bodies that join and leave again. Everything the game does must come out bit for bit
/// the same.
/// </summary>
public class RepeatablePlayTests
{
    private const string Bystander = "Determinism bystander";

    private static bool IsBystander(GameObject root) => root.Name.StartsWith(Bystander, StringComparison.Ordinal);

    /// <summary>Launches the game with the built-in player; with a shift, the physics world is crowded first.</summary>
    private static HeadlessHost Launch(int seed, int shift)
    {
        var (host, scene) = RealGame.Launch(seed);
        var player = new AutoPlayer(scene);
        host.BeforeFrame += _ => player.Act();
        var passersBy = new List<GameObject>();
        for (var i = 0; i < shift; i++)
        {
            // Far below the level, out of reach of every ray, trigger and enemy.
            var box = new GameObject($"{Bystander} {i}", scene);
            box.Transform.Position = new Vector3(900f + (i * 9f), -900f, 900f);
            box.AddComponent<BoxCollider>();

            var passerBy = new GameObject($"{Bystander} passing {i}", scene);
            passerBy.Transform.Position = new Vector3(-900f, -900f - (i * 9f), -900f);
            passerBy.AddComponent<Rigidbody>().UseGravity = false;
            passerBy.AddComponent<SphereCollider>();
            passersBy.Add(passerBy);
        }

        host.Step();
        foreach (var obj in passersBy)
        {
            scene.Destroy(obj);
        }

        return host;
    }

    private static (List<ulong> Prints, int Kills) Play(int seed, int shift, int frames)
    {
        var host = Launch(seed, shift);
        var prints = new List<ulong>(frames);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            prints.Add(SceneFingerprint.Of(host.Scene, IsBystander));
        }

        Assert.Equal(0, host.Scene.ExceptionCount);
        return (prints, RootManager.Of(host.Scene).gameplayManager.killCount);
    }

    /// <summary>The first object line that differs between two runs at <paramref name="frame"/> (frames after the first).</summary>
    private static string WhereTheyParted(int seed, int shift, int frame)
    {
        List<string> At(int s)
        {
            var host = Launch(seed, s);
            host.RunFrames(frame + 1);
            return SceneFingerprint.Describe(host.Scene, IsBystander);
        }

        var expected = At(0);
        var actual = At(shift);
        for (var i = 0; i < Math.Min(expected.Count, actual.Count); i++)
        {
            if (expected[i] != actual[i])
            {
                return $"first difference:\n  {expected[i]}\n  {actual[i]}";
            }
        }

        return $"{expected.Count} against {actual.Count} lines";
    }

    // Each shift lays the pairs out afresh, and a layout only sometimes puts the pairs of one step
    // in another order; three of them, over the first kills, make missing a difference unlikely.
    private static readonly int[] Shifts = [1, 3, 5];

    [Theory]
    [InlineData(1, 700)]
    [InlineData(2, 600)]
    public void The_same_seed_plays_the_same_however_the_physics_world_laid_out_its_pairs(int seed, int frames)
    {
        var (reference, kills) = Play(seed, 0, frames);

        // Long enough for enemies to die and their pieces to tumble onto the road and each other.
        Assert.True(kills > 0, "nothing was killed, so nothing was sliced");
        foreach (var shift in Shifts)
        {
            var (shifted, _) = Play(seed, shift, frames);
            Assert.Equal(reference.Count, shifted.Count);
            for (var frame = 0; frame < reference.Count; frame++)
            {
                if (reference[frame] != shifted[frame])
                {
                    Assert.Fail($"Shifted by {shift}, the runs parted at frame {frame}: {WhereTheyParted(seed, shift, frame)}");
                }
            }
        }
    }
}
