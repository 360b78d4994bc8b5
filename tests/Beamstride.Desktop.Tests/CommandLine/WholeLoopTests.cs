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
        using var app = AppProcess.Launch(["--headless", "--autoplay", "--runs", "20", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, app.WaitForExit(TimeSpan.FromMinutes(10)));
        var stats = app.Stats();
        Assert.Equal(0, (int?)stats["exceptions"]);
        Assert.Equal(20, (int?)stats["runs"]);
        Assert.Equal("runs", (string?)stats["stoppedBy"]);

        var log = new EngineLog();
        using var save = new FileSettingsStore(Path.Combine(app.Folder, "save"), log);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal((int?)stats["levelReached"], save.GetInt("level", 1));
        Assert.Equal((int?)stats["coins"], save.GetInt("coin"));
        Assert.Equal((int?)stats["wins"], save.GetInt("win_count"));
        Assert.Equal(Items(stats["items"]), ItemsOf(save.GetString("items")));
        Assert.Equal(Items(stats["wornItems"]), ItemsOf(save.GetString("active_items")));
        Assert.True((int?)stats["levelReached"] > 1, "twenty runs never won a level");
    }

    private static string[] Items(JsonNode? list) => list!.AsArray().Select(n => (string)n!).ToArray();

    // The save writes "uid-type"; the summary names them "Hat 3" / "Skin 0".
    private static string[] ItemsOf(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(p => p.Split('-')).Select(p => $"{(p[1] == "0" ? "Hat" : "Skin")} {p[0]}").ToArray();
}
