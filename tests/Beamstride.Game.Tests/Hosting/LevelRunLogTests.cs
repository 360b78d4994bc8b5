/*
 * Checks that the run log counts a run at its end, is unsettled until the next level is built, and
 * writes its totals into a summary.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Hosting;

public class LevelRunLogTests
{
    [Fact]
    public void A_run_counts_when_it_ends_and_the_log_settles_when_the_next_level_is_built()
    {
        var log = LevelRunLog.Of(new Scene());
        Assert.True(log.IsSettled);

        log.RunEnded(won: true);
        Assert.Equal(1, log.RunsEnded);
        Assert.False(log.IsSettled);

        log.LevelBuilt();
        Assert.True(log.IsSettled);

        log.RunEnded(won: false);
        log.CoinCollected(4);
        log.CoinCollected(4);
        log.PowerChosen("Dmg");
        var summary = new RunSummary();
        log.Contribute(summary);
        // The earlier win is still counted after LevelBuilt, so totals span levels: 1 win + 1 loss
        // = 2 runs, and 4 + 4 = 8 coins.
        Assert.Equal(2, summary["runs"]!.GetValue<long>());
        Assert.Equal(1, summary["wins"]!.GetValue<long>());
        Assert.Equal(1, summary["losses"]!.GetValue<long>());
        Assert.Equal(8, summary["coinsCollected"]!.GetValue<long>());
        Assert.Equal("Dmg", summary["powers"]![0]!.GetValue<string>());
    }
}
