/*
 * Checks the wave tuning in the shipped level files from both sides: that damaged text is refused
 * with a message naming the fault, and that intact text reaches the running level and the
 * WaveDirector. The refusal tests take the first shipped file through Level1, alter its text and
 * expect LevelBuilder.Parse to throw. The others load tuning through
 * GameplayTestContent.ShippedWaves and compare it with the game's constants, a built world or the
 * sizes a director draws.
 */
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Waves;

public sealed class WaveTuningDataTests
{
    private static (string FileName, string Json) Level1()
    {
        var (_, fileName, json) = LevelBuilder.ShippedFiles()[0];
        return (fileName, json);
    }

    /// <summary>
    /// Replace returns the text unchanged when it finds nothing, so the search text is asserted
    /// first; otherwise a case could go on to parse an intact file.
    /// </summary>
    private static string Damage(string json, string from, string to)
    {
        Assert.Contains(from, json, StringComparison.Ordinal);
        return json.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// The search texts must match the shipped file character for character, spaces included, so
    /// retuning level 1 means editing them here. The sizes case also quotes hitPointGrowth to pin
    /// down the early block.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged() => new()
    {
        // what, text replaced, its replacement, what the message says
        { "a misspelt wave field", "\"maxAlive\": 50", "\"maxAlives\": 50", "maxAlives" },
        { "no room for enemies", "\"maxAlive\": 50", "\"maxAlive\": 0", "\"maxAlive\" is 0" },
        { "groups smaller than nothing", "\"sizes\": [1, 2], \"hitPointGrowth\": 2", "\"sizes\": [2, 1], \"hitPointGrowth\": 2", "\"early.sizes\" must be [least, most]" },
        { "a chance above one", "\"oneChance\": 0.5", "\"oneChance\": 1.5", "\"early.oneChance\" is 1.5" },
        { "steps out of order", "{ \"fromProgress\": 0.7, \"sizes\": [2, 3] }", "{ \"fromProgress\": 0.3, \"sizes\": [2, 3] }", "step 3 must start at a higher kill progress" },
        { "an empty roll window", "\"rollAbove\": 0.095, \"rollBelow\": 0.195", "\"rollAbove\": 0.3, \"rollBelow\": 0.195", "\"fast.rollAbove\" must be below" },
        { "a pause that never ends", "\"least\": 1", "\"least\": 0", "\"pause.least\" must be above 0" },
        { "a heavy enemy of no size", "\"scale\": 1.65", "\"scale\": 0", "\"heavy\" needs a \"scale\"" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_level_file_with_damaged_wave_tuning_is_refused_with_its_name_and_what_is_wrong(string what, string from, string to, string problem)
    {
        var (fileName, json) = Level1();
        var damaged = Damage(json, from, to);

        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Parse(fileName, damaged));

        Assert.Equal(fileName, e.FileName);
        // The row's description goes into the failure text, so a failing case says which damage it
        // was and which message came instead.
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), $"{what}: the message \"{e.Message}\" does not say \"{problem}\"");
    }

    [Fact]
    public void A_file_without_waves_says_they_are_missing()
    {
        var (fileName, json) = Level1();
        var start = json.IndexOf("\"waves\": {", StringComparison.Ordinal);
        // The cut runs up to the "turrets" key and takes the comma after the waves block with it,
        // so what remains is still valid JSON. This needs "turrets" to follow "waves" in the file.
        var end = json.IndexOf("\"turrets\"", start, StringComparison.Ordinal);
        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Parse(fileName, json.Remove(start, end - start)));
        Assert.Contains("\"waves\" is missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_brings_fast_and_heavy_enemies_at_the_kill_progress_the_game_names()
    {
        foreach (var (number, fileName, _) in LevelBuilder.ShippedFiles())
        {
            var waves = GameplayTestContent.ShippedWaves(number);
            // Thresholds are compared exactly, so a level file and the game's constant have to
            // change together.
            Assert.True(waves.Fast!.AboveProgress == GameplayManager.ENEMY_2_TRIGGER_LEVEL, fileName);
            Assert.True(waves.Heavy!.AboveProgress == GameplayManager.ENEMY_3_TRIGGER_LEVEL, fileName);
        }
    }

    [Fact]
    public void A_built_level_carries_its_file_s_waves_into_the_run()
    {
        // Level 2 is stored as the player's level, so the world builds the second template; its
        // tuning is then read from the component on the level object.
        var world = new GameplayWorld(levelTemplates: 2, storedLevel: 2);
        world.StartAndBuild();

        var carried = world.Gameplay.world!.GetComponent<LevelWaves>()!.tuning!;
        Assert.Equal(GameplayTestContent.ShippedWaves(2).MaxAlive, carried.MaxAlive);
    }

    /// <summary>
    /// Level 2 at 0.9 still draws one or two, so progress does not widen groups there, while level
    /// 3 at 0.4 already draws up to three. Progress past the end, 1.5, stays on the last step.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1, 2)]
    [InlineData(2, 0.9f, 1, 2)]
    [InlineData(3, 0f, 1, 2)]
    [InlineData(3, 0.4f, 1, 3)]
    [InlineData(5, 0.7f, 2, 3)]
    [InlineData(5, 1.5f, 2, 3)]
    public void Group_sizes_follow_the_step_of_the_kill_progress(int level, float progress, int least, int most)
    {
        var director = new WaveDirector(GameplayTestContent.ShippedWaves(1));
        var random = new Beamstride.Engine.Core.RandomSource(7);
        // A sorted set drops repeats and keeps ascending order, so it can be compared directly
        // with the expected run: least 2 and most 3 give 2, 3. The 300 draws give each size ample
        // chance to appear.
        var seen = new SortedSet<int>();
        for (var i = 0; i < 300; i++)
        {
            seen.Add(director.GroupSize(random, level, progress));
        }

        Assert.Equal(Enumerable.Range(least, most - least + 1), seen);
    }

    [Fact]
    public void Tuning_that_cannot_be_played_is_not_taken_by_a_director()
    {
        // Tuning built in code does not pass through the file parser, so the constructor has to
        // refuse it itself; here the early block is left unset.
        var e = Assert.Throws<ArgumentException>(() => new WaveDirector(new WaveTuning { MaxAlive = 50, HitPoints = 40 }));
        Assert.Contains("\"early\"", e.Message, StringComparison.Ordinal);
    }
}
