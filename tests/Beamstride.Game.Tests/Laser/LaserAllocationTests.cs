/*
 * Measures the bytes the current thread allocates while the hit test and the laser movement run
 * 300 times, and expects none.
 */
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

[Collection(AllocationCollection.Name)]
public sealed class LaserAllocationTests
{
    [Fact]
    public void Aiming_drawing_and_the_hit_test_allocate_nothing_frame_after_frame()
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        rig.Box(2f, tag: "Wall");
        rig.Box(4f, tag: "Untagged");
        // The boxes join the physics world with this step, so the hit test has something to look
        // through.
        rig.Test.Step();
        var movement = rig.Movement;
        movement.isTouching = true;
        movement.touchStartPosition = new System.Numerics.Vector2(100f, 100f);
        movement.touchPosition = new System.Numerics.Vector2(103f, 101f);

        // Warm up: first calls fill caches and grow the scratch lists once.
        for (var i = 0; i < 20; i++)
        {
            rig.Slicer.TryHit();
            movement.MoveLaser();
        }

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            rig.Slicer.TryHit();
            movement.MoveLaser();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
