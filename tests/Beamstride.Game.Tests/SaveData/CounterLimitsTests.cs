/*
 * Runs each saved counter through real settings files. A test writes a raw number with one store,
 * opens a scene on a second store over the same folder, and reads or counts through
 * PlayerPreferences. A further store or scene then shows what the next launch would find. The
 * Values table maps each settings key to its read and count calls, so a single theory serves all
 * the counters.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.SaveData;

/// <summary>
/// The numbers of a save at their limits: what a damaged or hand-edited file holds is read as a
/// sensible value, and counting at the top of the int range stays there instead of wrapping round.
/// </summary>
public sealed class CounterLimitsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for every case, so each gets a folder of its own
    /// and cases cannot see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "limits-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder is checked for because deleting one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Read only looks at the stored value; Count adds one, saves and then reads. The enum is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Act
    {
        Read,
        Count,
    }

    /// <summary>How each value is read and counted up through the save data.</summary>
    private static readonly Dictionary<string, (Func<PlayerPreferences, int> Read, Action<PlayerPreferences> Count)> Values = new()
    {
        ["level"] = (p => p.GetLevel(), p => p.IncreaseLevel()),
        ["win_count"] = (p => p.GetWinCount(), p => p.IncreaseWinCount()),
        ["lose_count"] = (p => p.GetLoseCount(), p => p.IncreaseLoseCount()),
        ["launch_count"] = (p => p.launchCount, p => p.CountLaunch()),
        ["coin"] = (p => p.coins, p => p.AddCoin(1)),
    };

    /// <summary>
    /// The lowest level is 1 and the other counters stop at 0. Counting starts from the corrected
    /// value: a stored level of 0 reads as 1 and counts to 2, and a win count of -3 reads as 0 and
    /// counts to 1.
    /// </summary>
    [Theory]
    [InlineData("level", 7, Act.Read, 7)]
    [InlineData("level", 0, Act.Read, 1)]
    [InlineData("level", -5, Act.Read, 1)]
    [InlineData("level", int.MinValue, Act.Read, 1)]
    [InlineData("level", 0, Act.Count, 2)]
    [InlineData("level", int.MaxValue, Act.Count, int.MaxValue)]
    [InlineData("win_count", -3, Act.Read, 0)]
    [InlineData("win_count", -3, Act.Count, 1)]
    [InlineData("win_count", int.MaxValue, Act.Count, int.MaxValue)]
    [InlineData("lose_count", int.MinValue, Act.Read, 0)]
    [InlineData("lose_count", int.MaxValue, Act.Count, int.MaxValue)]
    [InlineData("launch_count", -4, Act.Read, 0)]
    [InlineData("launch_count", -4, Act.Count, 1)]
    [InlineData("launch_count", int.MaxValue, Act.Count, int.MaxValue)]
    [InlineData("coin", -2, Act.Read, 0)]
    [InlineData("coin", int.MinValue, Act.Read, 0)]
    [InlineData("coin", int.MinValue, Act.Count, 1)]
    [InlineData("coin", int.MaxValue, Act.Count, int.MaxValue)]
    public void Stored_values_read_within_their_range_and_counting_stops_at_the_top(string key, int stored, Act act, int expected)
    {
        var write = new FileSettingsStore(_folder, new EngineLog());
        write.SetInt(key, stored);
        write.Save();
        var scene = new Scene(new SceneOptions { Settings = new FileSettingsStore(_folder, new EngineLog()) });
        var prefs = PlayerPreferences.Of(scene);
        var (read, count) = Values[key];

        if (act == Act.Count)
        {
            count(prefs);
            prefs.Save();
        }

        Assert.Equal(expected, read(prefs));

        // What was counted is stored as read, so the next launch carries on from there.
        if (act == Act.Count)
        {
            // The fallback of -999 matches no expected value, so a key that was never written
            // fails the test.
            Assert.Equal(expected, new FileSettingsStore(_folder, new EngineLog()).GetInt(key, -999));
        }
    }

    [Fact]
    public void Coins_taken_away_below_nothing_are_held_as_such_and_the_next_launch_reads_nothing()
    {
        var scene = new Scene(new SceneOptions { Settings = new FileSettingsStore(_folder, new EngineLog()) });
        var prefs = PlayerPreferences.Of(scene);
        prefs.AddCoin(3);

        prefs.AddCoin(-5);
        // The balance is already 3 - 5 = -2, so this would pass the bottom of the int range; it
        // has to stop there, since wrapping round would turn the debt into a fortune.
        prefs.AddCoin(int.MinValue);
        prefs.Save();

        Assert.Equal(int.MinValue, prefs.coins);
        var next = PlayerPreferences.Of(new Scene(new SceneOptions { Settings = new FileSettingsStore(_folder, new EngineLog()) }));
        // Within a session the balance may be negative; it is the reading at the next launch that
        // raises it to 0.
        Assert.Equal(0, next.coins);
    }
}
