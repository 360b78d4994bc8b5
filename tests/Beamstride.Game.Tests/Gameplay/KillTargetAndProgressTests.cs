/*
 * Checks how many kills finish a level and how progress towards that number is shown. The tests
 * build a GameplayWorld, let StartAndBuild set up a level, then read the kill target, the progress
 * text and the bar. From level five the target is one of four values, so it is tested over several
 * seeds and repeated runs. UnlockFillRange is static and is checked without a world.
 */
using System.Numerics;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class KillTargetAndProgressTests
{
    public static TheoryData<int, int[]> TargetsByLevel => new()
    {
        { 1, [100] },
        { 2, [110] },
        { 3, [150] },
        { 4, [130] },
        { 5, [170, 190, 210, 230] },
        { 6, [200, 220, 240, 260] },
        { 7, [170, 190, 210, 230] },
        { 9, [200, 220, 240, 260] },
        { 12, [200, 220, 240, 260] },
    };

    [Theory]
    [MemberData(nameof(TargetsByLevel))]
    public void The_kill_target_follows_the_player_level(int level, int[] allowed)
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            // A new world per seed gives the random choice six chances to leave the allowed set,
            // which for levels 1 to 4 holds a single value.
            var world = new GameplayWorld(seed: seed, storedLevel: level);

            world.StartAndBuild();

            Assert.Equal(level, world.Levels.currentLevel);
            Assert.Contains(world.Gameplay.reqLevelFinishKillCount, allowed);
            Assert.Equal(world.Gameplay.reqLevelFinishKillCount, world.Progress.progressBar!.MaxValue);
        }
    }

    [Theory]
    [InlineData(5, new[] { 170, 190, 210, 230 })]
    [InlineData(6, new[] { 200, 220, 240, 260 })]
    public void From_level_five_every_target_of_the_level_comes_up_over_repeated_runs(int level, int[] allowed)
    {
        var world = new GameplayWorld(seed: 11);
        world.StartAndBuild();
        var seen = new HashSet<int>();

        // Forty runs on one world make a missed target very unlikely: with four equally likely
        // values, the chance is about 4 × 0.75^40, or 0.00005.
        for (var run = 0; run < 40; run++)
        {
            world.InNextFrame(world.Gameplay.EndSession);
            world.InNextFrame(() => world.Levels.ResetLevel(level));
            seen.Add(world.Gameplay.reqLevelFinishKillCount);
        }

        Assert.Equal(allowed.Order(), seen.Order());
    }

    /// <summary>
    /// Kills beyond the target leave 0 enemies and a full bar. The number shown stops at 1000: 1500
    /// − 20 is 1480, yet the text reads 1000.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "<size=45>100</size> <size=30>Enemies Left</size>", 0f)]
    [InlineData(100, 40, "<size=45>60</size> <size=30>Enemies Left</size>", 40f)]
    [InlineData(100, 100, "<size=45>0</size> <size=30>Enemies Left</size>", 100f)]
    [InlineData(100, 130, "<size=45>0</size> <size=30>Enemies Left</size>", 100f)]
    [InlineData(1500, 20, "<size=45>1000</size> <size=30>Enemies Left</size>", 20f)]
    public void The_progress_text_counts_the_enemies_left_and_the_bar_the_kills(int target, int kills, string text, float bar)
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;
        world.Progress.progressBar!.MaxValue = target;
        gameplay.reqLevelFinishKillCount = target;
        gameplay.killCount = kills;

        gameplay.UpdateLevelProgressText();

        Assert.Equal(text, world.Progress.text!.Text);
        Assert.Equal(bar, world.Progress.progressBar.Value);
    }

    [Fact]
    public void The_progress_text_pops_from_larger_back_to_its_size_in_a_quarter_second()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var text = world.Progress.text!.Transform;
        // Half a second lets any pop begun during set-up finish, so the scale starts from exactly
        // one.
        world.Run(0.5f);
        Assert.Equal(Vector3.One, text.LocalScale);

        world.Gameplay.UpdateLevelProgressText();

        Assert.Equal(new Vector3(1.15f), text.LocalScale);
        world.Run(0.1f);
        Assert.InRange(text.LocalScale.X, 1.0001f, 1.1499f);
        // Together with the 0.1 s before it this makes the full 0.25 s.
        world.Run(0.15f);
        Assert.Equal(Vector3.One, text.LocalScale);
    }

    /// <summary>
    /// A step is 0.2 wide and its end stops at 1, so 90 gives 0.9 to 1. At 100 the start drops back
    /// to 0.8, so the last step still has something to fill; without an item both ends are 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0f, 0f)]
    [InlineData(true, 0, 0f, 0.2f)]
    [InlineData(true, 20, 0.2f, 0.4f)]
    [InlineData(true, 80, 0.8f, 1f)]
    [InlineData(true, 90, 0.9f, 1f)]
    [InlineData(true, 100, 0.8f, 1f)]
    public void The_unlock_bar_fills_one_step_from_the_item_progress(bool hasItem, int progress, float start, float end)
    {
        var item = hasItem ? new Beamstride.Game.Shop.ShopItem(3, Beamstride.Game.Shop.ItemType.Hat) : null;

        var (fillStart, fillEnd) = GameplayManager.UnlockFillRange(item, progress);

        Assert.Equal(start, fillStart, 5);
        Assert.Equal(end, fillEnd, 5);
    }
}
