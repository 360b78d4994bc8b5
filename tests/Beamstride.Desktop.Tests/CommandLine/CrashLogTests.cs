/*
 * Writes two crash logs for the same moment and checks their text and that both files remain.
 */
namespace Beamstride.Desktop.Tests.CommandLine;

public class CrashLogTests
{
    /// <summary>
    /// Throws and catches, because an exception that was only constructed has no stack trace; this
    /// method's name in the log then proves the trace was written.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the level template is broken");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void A_crash_log_holds_the_version_and_the_stack_trace_and_never_replaces_an_older_one()
    {
        // Neither "data" nor the folder below it exists yet, so Write has to create both.
        var folder = Path.Combine(Directory.CreateTempSubdirectory("beamstride-crash-").FullName, "data", CrashLog.FolderName);
        var at = new DateTime(2026, 12, 25, 21, 30, 5);

        var first = CrashLog.Write(Thrown(), folder, "1.2.3+abc", at);
        // The same time again would give the same file name, which forces Write to find another.
        var second = CrashLog.Write(Thrown(), folder, "1.2.3+abc", at);

        Assert.NotEqual(first, second);
        var text = File.ReadAllText(first);
        Assert.StartsWith("Beamstride 1.2.3+abc crashed at 2026-12-25 21:30:05.", text, StringComparison.Ordinal);
        Assert.Contains("the level template is broken", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(folder, "crash *.log").Length);
    }
}
