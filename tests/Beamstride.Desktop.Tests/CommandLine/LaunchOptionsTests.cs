/*
 * Checks how LaunchOptions.Parse turns an argument list into settings, without starting the game.
 * Good command lines are compared property by property; bad ones must throw a FormatException that
 * names the option at fault.
 */
using Beamstride;
using Beamstride.Game.Autoplay;

namespace Beamstride.Desktop.Tests.CommandLine;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed -7 shows that a value may begin with a single dash, and the save folder that a
        // space inside one argument is kept.
        var o = LaunchOptions.Parse(new[]
        {
            "--headless", "--autoplay", "--runs", "3", "--frames", "500", "--seed", "-7", "--save-dir", "/tmp/save dir",
            "--screenshot", "shot.png", "--stats", "out.json", "--window", "600x1000", "--demo",
        });
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Runs);
        Assert.Equal(500, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal("/tmp/save dir", o.SaveDir);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("out.json", o.StatsPath);
        Assert.Equal((600, 1000), o.WindowSize);
        Assert.True(o.Demo);
    }

    /// <summary>
    /// Each row begins with the faulty option, because the test looks for args[0] in the message.
    /// The rows cover a missing value, another option where a value belongs, an empty or blank
    /// path, values out of range and an unknown option. Profile names are case-sensitive: "Novice"
    /// is refused where "novice" is read.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "many")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "wide")]
    [InlineData("--stats", "--headless")]
    [InlineData("--fly")]
    [InlineData("--level", "0")]
    [InlineData("--level", "100001")]
    [InlineData("--size", "5x5")]
    [InlineData("--size", "0x0")]
    [InlineData("--aim", "sideways")]
    [InlineData("--stats", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--save-dir", "")]
    [InlineData("--autoplay", "expert")]
    [InlineData("--autoplay", "Novice")]
    public void Bad_command_lines_say_what_is_wrong(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    /// <summary>
    /// A profile is taken only from a word that is not itself an option: in "--autoplay --headless"
    /// the profile stays Default and --headless must still be read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoPlayProfile.Default)]
    [InlineData(new[] { "--autoplay", "--headless" }, AutoPlayProfile.Default)]
    [InlineData(new[] { "--autoplay", "novice" }, AutoPlayProfile.Novice)]
    [InlineData(new[] { "--autoplay", "novice", "--headless" }, AutoPlayProfile.Novice)]
    [InlineData(new[] { "--headless", "--autoplay", "novice", "--runs", "2" }, AutoPlayProfile.Novice)]
    public void The_built_in_players_profile_is_optional_and_read(string[] args, AutoPlayProfile profile)
    {
        var o = LaunchOptions.Parse(args);
        Assert.True(o.Autoplay);
        Assert.Equal(profile, o.AutoplayProfile);
        // Fails if --autoplay swallowed the option that follows it.
        Assert.Equal(args.Contains("--headless"), o.Headless);
    }

    [Fact]
    public void The_start_choices_are_read()
    {
        // --size fills the same WindowSize that --window does.
        var o = LaunchOptions.Parse(["--size", "600x1000", "--fullscreen", "--level", "5", "--reset-progress", "--yes", "--mute", "--version", "--aim", "pointer"]);
        Assert.Equal("pointer", o.Aim);
        Assert.Equal((600, 1000), o.WindowSize);
        Assert.True(o.FullScreen);
        Assert.Equal(5, o.Level);
        Assert.True(o.ResetProgress && o.Yes && o.Mute && o.ShowVersion);
        // With both options given in this order, the window is not full screen.
        Assert.False(LaunchOptions.Parse(["--fullscreen", "--windowed"]).FullScreen);
    }
}
