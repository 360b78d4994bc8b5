/*
 * Runs the executable with options that change how a session starts, then reads the result from
 * its output, its summary and its save file. The reset tests start from a save with progress,
 * which WithProgress writes before the process launches. Sessions last a few dozen frames and have
 * no automatic player, so the level and coins in the summary come from the start choices and not
 * from play.
 */
using Beamstride.Desktop.Tests.Window;

namespace Beamstride.Desktop.Tests.CommandLine;

/// <summary>The command line's start choices, as the executable carries them out.</summary>
public class StartChoicesTests
{
    /// <summary>
    /// Level 4 and 900 coins differ from a fresh save's level 1 and 0 coins, so the summary shows
    /// whether a reset took place.
    /// </summary>
    private const string Progress = "{\"version\":1,\"ints\":{\"level\":4,\"coin\":900},\"strings\":{}}";

    /// <summary>
    /// Passed as beforeStart; the path must match the "{folder}/save" that the tests give to
    /// --save-dir, or the game would start without this progress.
    /// </summary>
    private static void WithProgress(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "save"));
        File.WriteAllText(Path.Combine(folder, "save", "settings.json"), Progress);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public void Version_and_help_name_the_game_and_its_version(string option)
    {
        using var app = AppProcess.Launch([option]);
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        // Anchored at the start, so nothing may be printed before the name and version.
        Assert.Matches(@"^Beamstride \d+\.\d+\.\d+", app.Output);
        if (option == "--help")
        {
            Assert.Contains("--reset-progress", app.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_level_to_try_and_the_sound_off_are_set_before_the_game_starts()
    {
        using var app = AppProcess.Launch(["--headless", "--frames", "60", "--level", "5", "--mute", "--aim", "pointer", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        Assert.Equal(5, (int?)app.Stats()["levelReached"]);
        var saved = File.ReadAllText(Path.Combine(app.Folder, "save", "settings.json"));
        // A plain text match that relies on the space the game writes after each colon. Both
        // choices are stored as integers: muted as 1 and aiming by pointer as 1.
        Assert.Contains("\"sound_muted\": 1", saved, StringComparison.Ordinal);
        Assert.Contains("\"aim_mode\": 1", saved, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("no", 4)]
    [InlineData("yes", 1)]
    public void Reset_progress_asks_first_and_resets_only_on_yes(string answer, int levelAfter)
    {
        using var app = AppProcess.Launch(["--headless", "--frames", "30", "--reset-progress", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"], beforeStart: WithProgress);
        // Replies to the confirmation prompt. "no" must leave level 4 and the 900 coins; "yes"
        // must give level 1 and none.
        app.Answer(answer);
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        Assert.Contains("Type yes to confirm", app.Output, StringComparison.Ordinal);
        Assert.Equal(levelAfter, (int?)app.Stats()["levelReached"]);
        Assert.Equal(answer == "yes" ? 0 : 900, (int?)app.Stats()["coins"]);
    }

    [Fact]
    public void Yes_on_the_command_line_answers_for_the_reset()
    {
        // No answer is sent here: --yes has to replace the prompt, not just fill it in.
        using var app = AppProcess.Launch(["--headless", "--frames", "30", "--reset-progress", "--yes", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"], beforeStart: WithProgress);
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        Assert.DoesNotContain("Type yes", app.Output, StringComparison.Ordinal);
        Assert.Equal(1, (int?)app.Stats()["levelReached"]);
    }

    [Theory]
    [InlineData("--fullscreen", true)]
    [InlineData("--windowed", false)]
    public void The_window_starts_full_screen_or_windowed_as_asked(string option, bool fullScreen)
    {
        // Runs without --headless, so a display is needed. The same size is passed in both cases,
        // so only the option under test differs.
        using var app = AppProcess.Launch(["--frames", "30", option, "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        Assert.Equal(fullScreen, (bool?)app.Stats()["fullscreen"]);

        // The window carries the icon the game draws.
        Assert.True((bool?)app.Stats()["windowIcon"]);
    }
}
