/*
 * Measures that a crowd of enemies can chase the player with no managed allocation, calling Move
 * directly so that nothing else in a frame is counted.
 */
using System.Numerics;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Enemies;

[Collection(AllocationCollection.Name)]
public sealed class EnemyAllocationTests
{
    [Fact]
    public void Fifty_enemies_chase_without_allocating()
    {
        var world = new EnemyWorld();
        world.Begin();
        var crowd = new List<Enemy>();
        for (var i = 0; i < 50; i++)
        {
            // Ten columns from x -5 to 4 and, by integer division, five rows from z 10 to 14.
            crowd.Add(world.Spawn(new Vector3((i % 10) - 5f, 0f, 10f + (i / 10))));
        }

        world.World.Step();

        // Warm up past first calls and runtime caches, so what is counted is the steady chase.
        for (var round = 0; round < 20; round++)
        {
            foreach (var enemy in crowd)
            {
                enemy.Move();
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            foreach (var enemy in crowd)
            {
                enemy.Move();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Facing the player shows that the measured calls really steered.
        Assert.All(crowd, e => Assert.Equal(e.GetDirection(world.Gameplay.player!), e.rotation, 3));
    }
}
