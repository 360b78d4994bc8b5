/*
 * Checks how the cache folder is chosen: an explicit override is used unchanged, then an absolute
 * XDG path, then the home folder's .cache, and null when none is set.
 */
using Beamstride.Engine.Resources;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Resources;

public class CacheLocationTests
{
    [UnixTheory]
    [InlineData("/tmp/given", "/x/cache", "/home/u", "/tmp/given")]
    [InlineData(null, "/x/cache", "/home/u", "/x/cache/Beamstride")]
    [InlineData(null, "relative/cache", "/home/u", "/home/u/.cache/Beamstride")]
    [InlineData(null, "", "/home/u", "/home/u/.cache/Beamstride")]
    [InlineData(null, null, null, null)]
    public void The_cache_folder_follows_the_override_then_the_XDG_rules(string? given, string? xdg, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [CacheLocation.EnvironmentVariable] = given,
            ["XDG_CACHE_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The lookup is passed in as a function, so the test leaves the process's real environment
        // alone.
        Assert.Equal(expected, CacheLocation.Resolve(name => environment.GetValueOrDefault(name)));
    }
}
