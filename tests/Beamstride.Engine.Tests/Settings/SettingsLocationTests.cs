/*
 * Checks which folder SettingsLocation.Resolve picks from an explicit option, the environment and
 * the user's data folder. The environment is passed in as a lookup function, so the tests need not
 * set the process's real variables, and followXdg picks the kind of default whatever system runs
 * them. Resolve only works out a path; the last test holds it to creating nothing.
 */
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

public sealed class SettingsLocationTests
{
    /// <summary>
    /// Inside this class the name hides System.Environment, which is why the test of the default
    /// folder spells that one out in full.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables)
    {
        var table = variables.ToDictionary(v => v.Name, v => v.Value, StringComparer.Ordinal);
        // An unlisted name gives null, which keeps a variable that is unset apart from one set to
        // an empty text.
        return name => table.GetValueOrDefault(name);
    }

    private static string Full(string path) => Path.GetFullPath(path);

    /// <summary>option, BEAMSTRIDE_SAVE_DIR, XDG_DATA_HOME, HOME, expected folder (before making it full).</summary>
    public static TheoryData<string?, string?, string?, string?, string> XdgCases => new()
    {
        { "/opt/option", "/opt/env", "/opt/xdg", "/home/ada", "/opt/option" },
        { "/opt/option", null, null, "/home/ada", "/opt/option" },
        { null, "/opt/env", "/opt/xdg", "/home/ada", "/opt/env" },
        { "", "/opt/env", null, "/home/ada", "/opt/env" },
        { "   ", "/opt/env", null, "/home/ada", "/opt/env" },
        { null, null, "/opt/xdg", "/home/ada", "/opt/xdg/Beamstride" },
        { null, "", "/opt/xdg", "/home/ada", "/opt/xdg/Beamstride" },
        { null, null, null, "/home/ada", "/home/ada/.local/share/Beamstride" },
        { null, null, "", "/home/ada", "/home/ada/.local/share/Beamstride" },
        { null, null, "relative/xdg", "/home/ada", "/home/ada/.local/share/Beamstride" },
        { "saves", null, null, "/home/ada", "saves" },
        { null, "env/relative", null, "/home/ada", "env/relative" },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void OptionBeatsEnvironmentBeatsTheUserDataFolder(
        string? option, string? saveDir, string? xdg, string? home, string expected)
    {
        var variables = new List<(string, string)>();
        if (saveDir is not null)
        {
            variables.Add((SettingsLocation.EnvironmentVariable, saveDir));
        }

        if (xdg is not null)
        {
            variables.Add(("XDG_DATA_HOME", xdg));
        }

        if (home is not null)
        {
            variables.Add(("HOME", home));
        }

        var folder = SettingsLocation.Resolve(option, Environment([.. variables]), followXdg: true);

        // The expected path is made full as well: "saves" is taken from the current directory, and
        // on Windows a rooted path gains a drive.
        Assert.Equal(Full(expected), folder);
    }

    [Fact]
    public void WithoutXdgTheDefaultIsTheSystemsLocalApplicationData()
    {
        // Both variables are set but must be ignored with followXdg off.
        var folder = SettingsLocation.Resolve(null, Environment(("XDG_DATA_HOME", "/opt/xdg"), ("HOME", "/home/ada")), followXdg: false);

        var expected = Path.Combine(
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData),
            SettingsLocation.FolderName);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void TheEnvironmentIsNotConsultedWhenTheOptionIsGiven()
    {
        var asked = new List<string>();

        SettingsLocation.Resolve("/opt/option", name =>
        {
            // Each lookup is recorded before it is answered, so a single question fails the test
            // even if its answer is not used.
            asked.Add(name);
            return "/opt/env";
        });

        Assert.Empty(asked);
    }

    [Fact]
    public void ResolvingDoesNotCreateTheFolder()
    {
        using var temp = new TempFolder();
        var target = Path.Combine(temp.Root, "saves");

        var folder = SettingsLocation.Resolve(null, Environment((SettingsLocation.EnvironmentVariable, target)));

        Assert.Equal(target, folder);
        Assert.False(Directory.Exists(target));
    }
}
