/*
 * Checks RunSummary.WriteTo against the kinds of target a path can name: a regular file, a
 * symbolic link, a named pipe and a folder. Each test works in its own TempFolder, and those
 * needing links or pipes are marked UnixFact.
 */
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Hosting;

/// <summary>Where <c>--stats</c> points decides how the summary is written: a file is replaced whole, anything else is written into.</summary>
public class RunSummaryFileTests
{
    /// <summary>
    /// One plain and one measured value, so the output has both a top-level field and the
    /// "measured" section.
    /// </summary>
    private static RunSummary Summary()
    {
        var summary = new RunSummary();
        summary.Set("frames", 12L);
        summary.SetMeasured("allocatedBytesPerFrame", 3.5);
        return summary;
    }

    [Fact]
    public void A_new_or_existing_file_gets_the_whole_summary_and_no_temporary_file_stays()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("stats.json");
        File.WriteAllText(path, "an older and much longer summary than the new one will be");

        Summary().WriteTo(path);

        Assert.StartsWith("{", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("\"measured\"", File.ReadAllText(path), StringComparison.Ordinal);
        // The folder must list only the target, so a temporary file used for the replacement can't
        // be left beside it.
        Assert.Equal(["stats.json"], folder.FileNames());
    }

    [UnixFact]
    public void A_link_stays_a_link_and_its_target_gets_the_summary()
    {
        using var folder = new TempFolder();
        var target = folder.PathOf("real.json");
        File.WriteAllText(target, "old");
        var link = folder.PathOf("stats.json");
        File.CreateSymbolicLink(link, target);

        Summary().WriteTo(link);

        // LinkTarget is null for an ordinary file, so this fails if the link itself was replaced
        // instead of the file behind it.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Contains("\"frames\": 12", File.ReadAllText(target), StringComparison.Ordinal);
    }

    [UnixFact]
    public void A_named_pipe_is_written_into_and_stays_a_pipe()
    {
        using var folder = new TempFolder();
        var pipe = folder.PathOf("stats.fifo");
        UnixFiles.MakeNamedPipe(pipe);
        // The reader starts first because opening a pipe for writing blocks until something opens
        // it for reading.
        var reader = Task.Run(() => File.ReadAllText(pipe));

        Summary().WriteTo(pipe);

        // A reader that isn't done in 30 seconds yields an empty string, so the test fails instead
        // of hanging.
        Assert.Contains("\"frames\": 12", reader.Wait(TimeSpan.FromSeconds(30)) ? reader.Result : "", StringComparison.Ordinal);
        Assert.False(File.Exists(pipe + ".tmp"));
        Assert.Equal("a named pipe", FileTypeProbe.DescribeIfNotRegular(pipe));
    }

    [Fact]
    public void A_folder_is_refused_with_its_name()
    {
        using var folder = new TempFolder();
        var e = Assert.Throws<IOException>(() => Summary().WriteTo(folder.Root));
        Assert.Contains(folder.Root, e.Message, StringComparison.Ordinal);
    }
}
