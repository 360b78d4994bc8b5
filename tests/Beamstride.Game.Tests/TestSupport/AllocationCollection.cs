namespace Beamstride.Game.Tests.TestSupport;

/// <summary>
/// Tests that count the bytes one thread allocates run alone, after the parallel ones: beside other
/// tests the runtime now and then compiles or tiers up a method on the measuring thread, and that
/// shows up as a few kilobytes the game never allocated.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
