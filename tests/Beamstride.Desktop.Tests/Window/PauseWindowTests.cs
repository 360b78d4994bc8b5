using System.Text.Json.Nodes;

namespace Beamstride.Desktop.Tests.Window;

/// <summary>The pause and the keys with real X input on the real game window.</summary>
/// <remarks>Keys go to the window with the focus, so these run alone on the display.</remarks>
[Collection(DisplayCollection.Name)]
public class PauseWindowTests
{
    private static double Number(JsonObject stats, string key) => (double)stats[key]!;

    [DisplayFact("xdotool")]
    public void Esc_in_a_run_pauses_game_time_until_the_session_ends()
    {
        using var app = AppProcess.Launch(["--frames", "1100", "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        var window = app.WaitForWindow();
        Thread.Sleep(8000);

        // A finger held on the play area starts the run and walks; then Esc pauses it.
        AppProcess.Tool("xdotool", "mousemove", "--window", window, "270", "640");
        AppProcess.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(2000);
        AppProcess.Tool("xdotool", "mouseup", "1");
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);
        AppProcess.Tool("xdotool", "key", "Escape");

        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        var stats = app.Stats();
        Assert.Equal(0, Number(stats, "timeScale"));
        Assert.True(Number(stats, "seconds") < Number(stats, "realSeconds") - 1, $"game time {stats["seconds"]} s against {stats["realSeconds"]} s");
        Assert.Equal(0, Number(stats, "exceptions"));
    }

    [DisplayFact("xdotool")]
    public void Esc_again_resumes_and_game_time_runs_on()
    {
        using var app = AppProcess.Launch(["--frames", "1100", "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        var window = StartRun(app);
        AppProcess.Tool("xdotool", "key", "Escape");
        Thread.Sleep(2000);
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);
        AppProcess.Tool("xdotool", "key", "Escape");

        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        var stats = app.Stats();
        Assert.Equal(1, Number(stats, "timeScale"));
        Assert.True(Number(stats, "seconds") < Number(stats, "realSeconds") - 1.5, $"game time {stats["seconds"]} s against {stats["realSeconds"]} s");
    }

    [DisplayFact("xdotool")]
    public void The_window_losing_the_focus_pauses_the_run()
    {
        using var app = AppProcess.Launch(["--frames", "1000", "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        StartRun(app);

        // The pointer away from the window is over the root window, which then takes the focus.
        AppProcess.Tool("xdotool", "mousemove", "1200", "1300");
        var root = AppProcess.Tool("xdotool", "getmouselocation", "--shell")
            .Split('\n', StringSplitOptions.TrimEntries).First(l => l.StartsWith("WINDOW=", StringComparison.Ordinal))["WINDOW=".Length..];
        AppProcess.Tool("xdotool", "windowfocus", root);

        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        Assert.Equal(0, Number(app.Stats(), "timeScale"));
    }

    [DisplayTheory("xdotool")]
    [InlineData("pointer", 40)]
    [InlineData("pointer", 500)]
    [InlineData("drag", 500)]
    public void Aiming_at_the_pointer_turns_the_beams_to_where_the_mouse_points_and_the_drag_does_not(string aim, int x)
    {
        using var app = AppProcess.Launch(["--frames", "1000", "--aim", aim, "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        var window = app.WaitForWindow();
        Thread.Sleep(8000);
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);

        // The finger goes down below the hero, which starts the run, and, still held, moves to one side of it.
        AppProcess.Tool("xdotool", "mousemove", "--window", window, "270", "700");
        AppProcess.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(1200);
        AppProcess.Tool("xdotool", "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), "560");
        Assert.Equal(ExitCodes.Done, app.WaitForExit());
        AppProcess.Tool("xdotool", "mouseup", "1");

        var stats = app.Stats();
        Assert.Equal(aim == "pointer" ? "Pointer" : "Drag", (string?)stats["aim"]);
        var apart = Math.Abs(Number(stats, "beamYaw") - Number(stats, "pointerYaw")) % 360;
        apart = Math.Min(apart, 360 - apart);

        // Dragged, the beam's end is pushed round by the finger's movement, not sent to the pointer.
        Assert.True(aim == "pointer" ? apart < 5 : apart > 20, $"beams at {stats["beamYaw"]}°, the mouse at {stats["pointerYaw"]}°");
    }

    /// <summary>Waits for the menu, then a finger held on the play area starts the run; the window keeps the focus.</summary>
    private static string StartRun(AppProcess app)
    {
        var window = app.WaitForWindow();

        // Time for the menu to fade in on a loaded machine; a press before it is ready starts nothing.
        Thread.Sleep(8000);
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);
        AppProcess.Tool("xdotool", "mousemove", "--window", window, "270", "640");
        AppProcess.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(2000);
        AppProcess.Tool("xdotool", "mouseup", "1");
        return window;
    }

    [DisplayFact("xdotool")]
    public void M_mutes_and_the_switch_is_still_off_after_a_restart()
    {
        using var first = AppProcess.Launch(["--frames", "300", "--size", "540x960", "--save-dir", "{folder}/save", "--stats", "{folder}/stats.json"]);
        var window = first.WaitForWindow();
        Thread.Sleep(3000);
        AppProcess.Tool("xdotool", "mousemove", "--window", window, "270", "100");
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);
        AppProcess.Tool("xdotool", "key", "m");
        Assert.Equal(ExitCodes.Done, first.WaitForExit());
        var save = Path.Combine(first.Folder, "save", "settings.json");
        Assert.Contains("\"sound_muted\": 1", File.ReadAllText(save), StringComparison.Ordinal);

        using var second = AppProcess.Launch(["--headless", "--frames", "60", "--save-dir", Path.Combine(first.Folder, "save")]);
        Assert.Equal(ExitCodes.Done, second.WaitForExit());
        Assert.Contains("\"sound_muted\": 1", File.ReadAllText(save), StringComparison.Ordinal);
    }
}
