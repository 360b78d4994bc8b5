/*
 * Feeds LoadingProgress made-up times and shares and checks the fill it returns. One instance
 * serves a whole sequence, since it must remember how far the bar has come.
 */
using Beamstride.Desktop.Hosting;

namespace Beamstride.Desktop.Tests.Layout;

public class LoadingProgressTests
{
    [Theory]
    // seconds and share done at each frame; the bar must never go back and must not fill before the end
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.5f, 1f, 5f, 60f }, new[] { 0f, 0.5f, 0.2f, 0.2f, 0.1f, 0.9f, 0.95f })]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 1f, 2f, 1f })]
    [InlineData(new[] { -1f, 0.3f, 0.2f }, new[] { -3f, 0f, 0f })]
    public void The_bar_only_moves_forward_and_is_full_only_when_finished(float[] seconds, float[] done)
    {
        var progress = new LoadingProgress(expectedSeconds: 1f);
        var last = 0f;
        for (var i = 0; i < seconds.Length; i++)
        {
            var fill = progress.Fill(seconds[i], done[i], finished: false);
            // The previous fill is the lower bound, so a share falling from 0.5 to 0.2 may not
            // pull the bar back; a share of 2 still stops at 0.99.
            Assert.InRange(fill, last, 0.99f);
            last = fill;
        }

        // Finishing overrides the share: 0 done still gives exactly 1.
        Assert.Equal(1f, progress.Fill(seconds[^1], 0f, finished: true));
    }

    [Fact]
    public void While_nothing_reports_the_bar_still_creeps_on()
    {
        var progress = new LoadingProgress(expectedSeconds: 2f);

        // The share stays 0, so only the seconds can move the bar; even 4 against an expected 2
        // must leave it below 0.9.
        var early = progress.Fill(0.2f, 0f, finished: false);
        var later = progress.Fill(1f, 0f, finished: false);
        var late = progress.Fill(4f, 0f, finished: false);

        Assert.True(early > 0f && later > early && late > later);
        Assert.True(late < 0.9f);
    }
}
