/*
 * Plays the desktop executable in child processes and compares what it saved with the JSON summary
 * it wrote. Each test waits for the exit code first, because the save and the stats are read as
 * final values. Items reads item lists from the summary and ItemsOf from the save, and both yield
 * names such as "Hat 3", so the lists compare as plain arrays, order included. The second test
 * starts another process on the first one's save folder to show that worn items survive a restart.
 */
using System.Text.Json.Nodes;
using Beamstride.Desktop.Tests.Window;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Desktop.Tests.CommandLine;

/// <summary>
/// The whole loop as the executable plays it: twenty level runs in a row through the end screens,
/// the next levels and the shop, and a save folder that agrees with the summary afterwards.
/// </summary>
public class WholeLoopTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void Twenty_runs_in_a_row_end_with_a_save_that_agrees_with_the_summary(int seed)
    {
        // These are plain strings, not interpolated ones, so "{folder}" reaches Launch with its
        // braces; the save is later read from under app.Folder.
        using var app = AppProcess.Launch(["--headless", "--autoplay", "--runs", "20", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, app.WaitForExit(TimeSpan.FromMinutes(10)));
        var stats = app.Stats();
        Assert.Equal(0, (int?)stats["exceptions"]);
        Assert.Equal(20, (int?)stats["runs"]);
        Assert.Equal("runs", (string?)stats["stoppedBy"]);

        var log = new EngineLog();
        using var save = new FileSettingsStore(Path.Combine(app.Folder, "save"), log);
        // Checked straight after the store opens, so the log holds only what opening this save
        // produced.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal((int?)stats["levelReached"], save.GetInt("level", 1));
        Assert.Equal((int?)stats["coins"], save.GetInt("coin"));
        Assert.Equal((int?)stats["wins"], save.GetInt("win_count"));
        // A saved "3-0,0-1" becomes "Hat 3" and "Skin 0": the uid comes first, and type 0 is a
        // hat.
        Assert.Equal(Items(stats["items"]), ItemsOf(save.GetString("items")));
        Assert.Equal(Items(stats["wornItems"]), ItemsOf(save.GetString("active_items")));
        // Rules out agreement on a run where nothing happened; a missing figure is null, and null
        // > 1 is false, so that fails too.
        Assert.True((int?)stats["levelReached"] > 1, "twenty runs never won a level");
    }

    [Fact]
    public void A_hat_bought_and_worn_in_one_process_is_worn_by_the_next()
    {
        // Coins enough that the built-in player's shop visits buy something within a few runs.
        static void Rich(string folder)
        {
            // Has to match the --save-dir below and be in place before the process starts.
            Directory.CreateDirectory(Path.Combine(folder, "save"));
            File.WriteAllText(Path.Combine(folder, "save", "settings.json"), "{\"version\":1,\"ints\":{\"coin\":20000},\"strings\":{}}");
        }

        using var first = AppProcess.Launch(["--headless", "--autoplay", "--runs", "6", "--seed", "2", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"], beforeStart: Rich);
        Assert.Equal(ExitCodes.Done, first.WaitForExit(TimeSpan.FromMinutes(5)));
        var bought = Items(first.Stats()["wornItems"]);
        // "Hat 0" does not count as a purchase, so wearing only that fails here.
        Assert.Contains(bought, item => item.StartsWith("Hat ", StringComparison.Ordinal) && item != "Hat 0");

        // Runs without --autoplay, so what the player wears has to come from the save.
        using var second = AppProcess.Launch(["--headless", "--frames", "120", "--save-dir", Path.Combine(first.Folder, "save"), "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, second.WaitForExit());
        Assert.Equal(bought, Items(second.Stats()["playerWears"]));
    }

    private static string[] Items(JsonNode? list) => list!.AsArray().Select(n => (string)n!).ToArray();

    // The save writes "uid-type"; the summary names them "Hat 3" / "Skin 0".
    private static string[] ItemsOf(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(p => p.Split('-')).Select(p => $"{(p[1] == "0" ? "Hat" : "Skin")} {p[0]}").ToArray();
}
