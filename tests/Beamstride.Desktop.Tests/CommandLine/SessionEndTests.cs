/*
 * Starts the real executable and checks what its end leaves behind: the exit code, the printed
 * text, the summary and the save file. Tests that act on a running session first use WaitFor until
 * the save file appears, since a signal or a second copy sent earlier would meet a game that is
 * not ready. The last test needs no process and steps the run limit directly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Beamstride.Desktop.Tests.Window;

namespace Beamstride.Desktop.Tests.CommandLine;

/// <summary>How a session ends, as the real executable does it: signals, a shared save folder, no display, exit codes.</summary>
public class SessionEndTests
{
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    [Fact]
    public void Sigterm_ends_a_headless_session_as_its_end_would_with_the_save_and_the_summary()
    {
        // A hundred runs keep the session busy long enough for the signal to arrive in the middle
        // of it.
        using var app = AppProcess.Launch(["--headless", "--autoplay", "--runs", "100", "--seed", "3", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);

        // The launch is saved at once, so the save file shows the session is under way.
        WaitFor(() => File.Exists(Path.Combine(app.Folder, "save", "settings.json")), app);
        // Uses the system's kill command, so the test needs a Unix-like platform.
        AppProcess.Tool("kill", "-TERM", app.ProcessId.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        var stats = app.Stats();
        Assert.Equal("SIGTERM", (string?)stats["stoppedBy"]);
        Assert.True((bool?)stats["saved"]);
        Assert.Contains("Headless session ended", app.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_save_folder_plays_unsaved_and_says_so()
    {
        using var first = AppProcess.Launch(["--headless", "--autoplay", "--runs", "100", "--seed", "1", "--save-dir", "{folder}/save"]);
        var save = Path.Combine(first.Folder, "save");
        WaitFor(() => File.Exists(Path.Combine(save, "settings.json")), first);
        var before = File.ReadAllText(Path.Combine(save, "settings.json"));

        // The save path is the first copy's folder, while "{folder}" in the stats path is the
        // second copy's own. The first copy must still be running here, as it is what holds the
        // save.
        using var second = AppProcess.Launch(["--headless", "--frames", "30", "--save-dir", save, "--stats", "{folder}/stats.json"]);
        Assert.Equal(ExitCodes.NotSaved, second.WaitForExit());
        Assert.Contains("in use by another copy of the game", second.Output, StringComparison.Ordinal);
        Assert.Contains("This session was not saved", second.Output, StringComparison.Ordinal);
        Assert.False((bool?)second.Stats()["saved"]);

        // The second copy counted a launch of its own in memory only.
        var after = JsonNode.Parse(File.ReadAllText(Path.Combine(save, "settings.json")))!;
        // Compares the launch count and not the whole file, because the first copy is still
        // playing and may save other values meanwhile.
        Assert.Equal((int?)JsonNode.Parse(before)!["ints"]!["launch_count"], (int?)after["ints"]!["launch_count"]);
    }

    [Fact]
    public void A_headless_run_without_a_save_folder_leaves_the_players_own_save_alone()
    {
        // The player's real save, where the user's data folder puts it (HOME and XDG_DATA_HOME are the test's folder).
        const string progress = "{\"version\":1,\"ints\":{\"level\":4,\"coin\":12},\"strings\":{}}";
        static string RealSave(string folder) => Path.Combine(folder, "data", "Beamstride", "settings.json");
        // The callback puts the save in place before the process starts, so the game could find it
        // at launch.
        using var app = AppProcess.Launch(
            ["--headless", "--autoplay", "--runs", "1", "--seed", "1", "--stats", "{folder}/stats.json"],
            beforeStart: folder =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(RealSave(folder))!);
                File.WriteAllText(RealSave(folder), progress);
            });

        Assert.Equal(ExitCodes.Done, app.WaitForExit(TimeSpan.FromMinutes(3)));
        Assert.Equal(progress, File.ReadAllText(RealSave(app.Folder)));
        var stats = app.Stats();
        // Here "saved" holds the word "memory" instead of true or false: the session had a save,
        // but not on disk.
        Assert.Equal("memory", (string?)stats["saved"]);

        // It started from a fresh save, not from the player's level 4.
        Assert.InRange((int)stats["levelReached"]!, 1, 2);
    }

    /// <summary>
    /// Null removes DISPLAY altogether; ":93" names a display on which no server is expected to
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":93")]
    public void A_window_without_a_display_says_so_and_exits_2(string? display)
    {
        using var app = AppProcess.Launch(["--frames", "5", "--save-dir", "{folder}/save"], env =>
        {
            // Removed in both cases, or the window could open through Wayland and never miss
            // DISPLAY.
            env.Remove("WAYLAND_DISPLAY");
            if (display is null)
            {
                env.Remove("DISPLAY");
            }
            else
            {
                env["DISPLAY"] = display;
            }
        });

        Assert.Equal(ExitCodes.Usage, app.WaitForExit());
        Assert.Contains("no display: use --headless", app.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--stats")]
    [InlineData("--screenshot")]
    [InlineData("--save-dir")]
    public void An_empty_path_is_a_bad_value_not_a_crash(string option)
    {
        using var app = AppProcess.Launch(["--headless", "--frames", "5", option, ""]);
        Assert.Equal(ExitCodes.Usage, app.WaitForExit());
        Assert.Contains($"{option} needs a path", app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", app.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_run_limit_counts_each_run_from_the_end_of_the_one_before()
    {
        // HasGivenUp is called once per frame with the number of runs ended so far. With 3 frames
        // allowed, three calls each at 0, 1 and 2 pass, because every new count starts the limit
        // afresh; the fourth call at 2 gives up. A limit over the whole session would already have
        // failed at the fourth call.
        var guard = new RunFrameGuard(framesPerRun: 3);
        var ends = new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 2 };
        var gaveUp = ends.Select(guard.HasGivenUp).ToArray();
        Assert.Equal([false, false, false, false, false, false, false, false, false, true], gaveUp);
    }

    /// <summary>
    /// Polls every 50 ms until the condition holds. The condition is tested before the exit check,
    /// so a process that met it and then ended still passes; one that ended without meeting it
    /// fails at once, with its output, instead of using up StartWait.
    /// </summary>
    private static void WaitFor(Func<bool> condition, AppProcess app)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (app.HasExited || watch.Elapsed > StartWait)
            {
                throw new TimeoutException($"The game did not get under way:\n{app.Output}");
            }

            Thread.Sleep(50);
        }
    }
}
