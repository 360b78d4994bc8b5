using System.Text.Json.Nodes;
using Beamstride.Desktop.Demo;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window: what it draws, whether a real mouse and keyboard reach the
/// game, and how the play area behaves when the window changes shape. Input goes through xdotool,
/// as a person's would through the X server.
/// </summary>
[Collection(DisplayCollection.Name)]
public class DesktopWindowTests
{
    private static (int R, int G, int B) Rgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    private static double Number(JsonObject stats, string key)
    {
        Assert.True(stats.ContainsKey(key), $"the summary has no '{key}': {stats.ToJsonString()}");
        return stats[key]!.GetValue<double>();
    }

    [DisplayFact]
    public void The_demo_frame_is_drawn_with_its_colours_in_their_places()
    {
        using var app = AppProcess.Start(frames: 90);
        Assert.Equal(0, app.WaitForExit());
        var stats = app.Stats();
        Assert.Equal(0, Number(stats, "exceptions"));
        Assert.Equal(720, Number(stats, "screenWidth"));
        Assert.Equal(1280, Number(stats, "screenHeight"));
        Assert.True(stats["fontIsScalable"]!.GetValue<bool>(), "a TrueType font should be found (fonts-dejavu-core)");

        var shot = Picture.Load(app.ScreenshotPath);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours(step: 8) > 200, "a drawn scene has many colours; a blank or broken frame has a few");

        // Interface: the top panel and the button at the bottom, drawn over the world.
        Assert.InRange(Picture.Distance(shot[30, 80], Rgb(DemoScene.PanelColor)), 0, 6);
        Assert.InRange(Picture.Distance(shot[690, 80], Rgb(DemoScene.PanelColor)), 0, 6);
        Assert.InRange(Picture.Distance(shot[200, 1130], Rgb(DemoScene.ButtonColor)), 0, 6);
        // The panel's title is white text with a yellow "7" in it.
        Assert.True(shot.Count(150, 40, 570, 110, (255, 255, 255), 30) > 300, "white title letters in the panel");
        Assert.True(shot.Count(150, 40, 570, 110, (0xFF, 0xD2, 0x3F), 30) > 100, "the yellow level number");

        // World: the lit ground at the sides and the road down the middle of the lower screen.
        Assert.InRange(Picture.Distance(shot[700, 1100], Rgb(DemoScene.GroundColor)), 0, 10);
        Assert.InRange(Picture.Distance(shot[15, 700], Rgb(DemoScene.GroundColor)), 0, 10);
        Assert.InRange(Picture.Distance(shot[360, 1250], Rgb(DemoScene.RoadColor)), 0, 10);
        // Dark outlines round the characters in the middle of the screen.
        Assert.True(shot.Count(0, 300, 720, 900, (0, 0, 0), 90) > 500, "outline pixels round the characters");
    }

    [DisplayTheory("xdotool")]
    [InlineData("held")] // down, a pause, up: what a finger does
    [InlineData("tap")] // down and up in one go: a touchpad tap, seen between two frames
    public void A_real_mouse_press_arrives_at_its_screen_position_with_y_up(string style)
    {
        using var app = AppProcess.Start(frames: 420);
        var window = app.WaitForWindow();
        Thread.Sleep(1500);
        // 135, 720 in the 540 × 960 window is a quarter across and a quarter up from the bottom.
        AppProcess.Tool("xdotool", "mousemove", "--window", window, "135", "720");
        Thread.Sleep(200);
        if (style == "held")
        {
            AppProcess.Tool("xdotool", "mousedown", "1");
            Thread.Sleep(150);
            AppProcess.Tool("xdotool", "mouseup", "1");
        }
        else
        {
            AppProcess.Tool("xdotool", "click", "1");
        }

        Assert.Equal(0, app.WaitForExit());
        var stats = app.Stats();
        Assert.Equal(1, Number(stats, "pointerPresses"));
        Assert.InRange(Number(stats, "lastPressX"), 178, 182);
        Assert.InRange(Number(stats, "lastPressY"), 318, 322);
        Assert.Equal(0, Number(stats, "exceptions"));
    }

    [DisplayFact("xdotool", "import")]
    public void A_landscape_window_keeps_a_portrait_play_area_between_bars()
    {
        using var app = AppProcess.Start(frames: 480);
        var window = app.WaitForWindow();
        Thread.Sleep(1000);
        // Squashed to almost nothing first: a player can drag a window that small.
        AppProcess.Tool("xdotool", "windowsize", window, "24", "18");
        Thread.Sleep(500);
        AppProcess.Tool("xdotool", "windowsize", window, "1200", "700");
        // Wholly on the virtual screen, so the capture below sees all of it.
        AppProcess.Tool("xdotool", "windowmove", window, "0", "0");
        Thread.Sleep(1200);
        var capture = Path.Combine(app.Folder, "window.png");
        AppProcess.Tool("import", "-window", window, capture);
        Assert.Equal(0, app.WaitForExit());

        var stats = app.Stats();
        Assert.Equal(1200, Number(stats, "windowWidth"));
        Assert.Equal(700, Number(stats, "windowHeight"));
        Assert.Equal(394, Number(stats, "gameAreaWidth"));
        Assert.Equal(700, Number(stats, "gameAreaHeight"));
        Assert.Equal(403, Number(stats, "gameAreaX"));
        Assert.True(Number(stats, "screenHeight") > Number(stats, "screenWidth"), "the game's screen stays portrait");
        Assert.Equal(720, Number(stats, "screenWidth"));
        Assert.Equal(0, Number(stats, "exceptions"));

        var picture = Picture.Load(capture);
        Assert.Equal((1200, 700), (picture.Width, picture.Height));
        Assert.Equal((0, 0, 0), picture[100, 350]);
        Assert.Equal((0, 0, 0), picture[1100, 350]);
        Assert.Equal((0, 0, 0), picture[400, 650]);
        Assert.True(picture.DistinctColours(step: 10) > 50, "the game shows between the bars");
        Assert.True(Picture.Distance(picture[600, 600], (0, 0, 0)) > 60, "the middle of the window is the game, not a bar");
    }

    [DisplayFact("xdotool")]
    public void The_keyboard_reaches_the_game_and_the_windows_own_keys_work()
    {
        using var app = AppProcess.Start(frames: 420);
        var window = app.WaitForWindow();
        Thread.Sleep(1500);
        AppProcess.Tool("xdotool", "windowfocus", "--sync", window);
        AppProcess.Tool("xdotool", "key", "space", "a", "F3", "F12");
        Thread.Sleep(500);
        Assert.Equal(0, app.WaitForExit());

        var stats = app.Stats();
        Assert.True(Number(stats, "keyPresses") >= 4, $"four keys were pressed: {stats.ToJsonString()}");
        Assert.True(stats["overlayVisible"]!.GetValue<bool>(), "F3 shows the overlay");
        Assert.Equal(1, Number(stats, "screenshotsSaved"));
        // No pictures folder in this run's home, so F12's shot lands in the game's own folder of the
        // user's data directory, never in the working directory.
        Assert.Empty(Directory.GetFiles(app.Folder, "Beamstride *.png"));
        var shots = Directory.GetFiles(Path.Combine(app.Folder, ".local", "share", "Beamstride", "Screenshots"), "Beamstride *.png");
        var shot = Picture.Load(Assert.Single(shots));
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
    }

    [DisplayFact]
    public void Without_an_audio_device_the_game_says_so_once_and_runs_silent()
    {
        using var app = AppProcess.Start(frames: 30);
        Assert.Equal(0, app.WaitForExit());
        var stats = app.Stats();
        if (stats["audioDevice"]!.GetValue<bool>())
        {
            // This machine has sound; the silent path is not taken, and nothing about it is said.
            Assert.DoesNotContain("runs silent", app.Output, StringComparison.Ordinal);
            return;
        }

        var lines = app.Output.Split('\n').Where(l => l.Contains("Audio:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("silent", lines[0], StringComparison.Ordinal);
        Assert.Equal(30, Number(stats, "frames"));
    }
}
