using System.Numerics;
using Beamstride.Engine.UI;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Interface.Effects;

[Collection(AllocationCollection.Name)]
public sealed class CoinFlightAllocationTests
{
    [Fact]
    public void Coins_flying_into_the_counter_allocate_nothing_once_the_icons_are_warm()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var at = new Vector3(0.5f, 0.75f, 6f);
        var counter = world.Gui._collectibleUiText!.GetComponent<Label>()!;

        // A fight's pace: a coin every few frames, each flying while the next ones come, each
        // landing with the counter's bump. The amount is 0 so the counter's number stays put:
        // what is counted is the icons, their sound and the bump, not the re-layout of a new number.
        void Fight()
        {
            for (var i = 0; i < 40; i++)
            {
                world.Gui.AddCollectibleToUI(0, 0f, 1f, true, false, at + new Vector3(i % 3, 0f, 0f), 1, true);
                world.Step(4);
            }

            world.Step(60);
        }

        Fight();
        Fight();
        // The test's recording of the sounds keeps its room once cleared, so it adds nothing either.
        world.Audio.ClearCalls();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fight();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(40, world.PlayedCount("CoinCollect"));
        Assert.Equal("0", counter.Text);
    }
}
