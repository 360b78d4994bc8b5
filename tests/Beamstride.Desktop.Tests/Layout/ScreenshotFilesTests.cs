/*
 * Checks where a screenshot is saved and how its name avoids a clash. The existence check is
 * passed in as a delegate, so taken names are simulated without writing files.
 */
using Beamstride.Desktop.Hosting;

namespace Beamstride.Desktop.Tests.Layout;

public class ScreenshotFilesTests
{
    /// <summary>
    /// Single-digit month, day, minute and second make the zero padding visible in the expected
    /// names.
    /// </summary>
    private static readonly DateTime At = new(2025, 3, 9, 14, 5, 7);

    [Fact]
    public void Goes_to_the_pictures_folder_when_there_is_one()
    {
        // A real folder is needed, because a pictures path that does not exist leads to the
        // fallback, which gets no added "Beamstride" subfolder.
        var pictures = Directory.CreateTempSubdirectory("pictures").FullName;
        try
        {
            var path = ScreenshotFiles.NextPath(At, pictures, "/work", _ => false);
            Assert.Equal(Path.Combine(pictures, "Beamstride", "Beamstride 2025-03-09 14-05-07.png"), path);
        }
        finally
        {
            Directory.Delete(pictures, true);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/no/such/folder/anywhere")]
    public void Without_a_pictures_folder_goes_to_the_games_own_folder(string? pictures)
    {
        Assert.Equal(Path.Combine("/data/Beamstride/Screenshots", "Beamstride 2025-03-09 14-05-07.png"), ScreenshotFiles.NextPath(At, pictures, "/data/Beamstride/Screenshots", _ => false));
    }

    [Fact]
    public void Never_overwrites_a_shot_taken_in_the_same_second()
    {
        // The plain name and "(2)" are both taken, so the search has to go on to "(3)".
        var taken = new HashSet<string> { Path.Combine("/work", "Beamstride 2025-03-09 14-05-07.png"), Path.Combine("/work", "Beamstride 2025-03-09 14-05-07 (2).png") };
        Assert.Equal(Path.Combine("/work", "Beamstride 2025-03-09 14-05-07 (3).png"), ScreenshotFiles.NextPath(At, null, "/work", taken.Contains));
    }
}
