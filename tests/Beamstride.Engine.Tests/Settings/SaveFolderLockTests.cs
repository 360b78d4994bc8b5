/*
 * Opens several FileSettingsStore instances in one process over the same temporary folder to stand
 * for separate copies of the game. A store calls ClaimFolder before use; one that gets false can
 * still read and set values, but its Save leaves the disk alone and SavingProblem says why. The
 * claim lasts until its holder is disposed, so the order of claims and disposals decides each
 * outcome.
 */
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>Two copies of the game on one save folder: the second must not undo the first's progress.</summary>
public class SaveFolderLockTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_save_but_never_writes_it()
    {
        using var folder = new TempFolder();
        var firstLog = new EngineLog();
        using var first = new FileSettingsStore(folder.Root, firstLog);
        Assert.True(first.ClaimFolder());
        first.SetInt("level", 4);
        first.Save();

        var secondLog = new EngineLog();
        using var second = new FileSettingsStore(folder.Root, secondLog);
        Assert.False(second.ClaimFolder());
        Assert.Equal(4, second.GetInt("level"));
        Assert.True(second.IsSavingDisabled);
        Assert.Contains("in use by another copy", second.SavingProblem);
        Assert.Single(secondLog.Lines, e => e.Text.Contains("will not be saved", StringComparison.Ordinal));

        // The second copy's own progress stays in its memory; the first one's win is still on disk.
        second.SetInt("level", 1);
        // Save is called on a store whose claim failed, so it must return without writing: had it
        // written, level 1 would replace the 4 that the reread expects.
        second.Save();
        first.SetInt("coin", 30);
        first.Save();
        // A new store reads the folder without claiming it, so it shows what is on disk and not
        // what either copy holds in memory.
        using var reread = new FileSettingsStore(folder.Root, new EngineLog());
        Assert.Equal(4, reread.GetInt("level"));
        Assert.Equal(30, reread.GetInt("coin"));
        Assert.Single(secondLog.Lines, e => e.Text.Contains("will not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_folder_is_free_again_once_its_holder_lets_go()
    {
        using var folder = new TempFolder();
        var first = new FileSettingsStore(folder.Root, new EngineLog());
        Assert.True(first.ClaimFolder());
        // Disposed by hand and not by using, because the release has to come before the next
        // claim.
        first.Dispose();

        using var next = new FileSettingsStore(folder.Root, new EngineLog());
        Assert.True(next.ClaimFolder());
        Assert.Null(next.SavingProblem);
    }

    [Fact]
    public void A_save_folder_that_names_a_file_is_reported_and_the_session_is_not_saved()
    {
        using var folder = new TempFolder();
        var file = folder.PathOf("not-a-folder");
        File.WriteAllText(file, "keep me");
        var log = new EngineLog();
        using var store = new FileSettingsStore(file, log);

        Assert.False(store.ClaimFolder());
        store.SetInt("level", 2);
        store.Save();

        Assert.Equal("keep me", File.ReadAllText(file));
        Assert.Contains("cannot be made", store.SavingProblem);
        Assert.Single(log.Lines, e => e.Level == LogLevel.Warning);
    }

    [UnixNotRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_folder_is_reported_at_the_start()
    {
        using var folder = new TempFolder();
        var save = folder.PathOf("save");
        Directory.CreateDirectory(save);
        // Read and execute let the folder be opened and listed, but nothing can be created in it,
        // so the claim fails.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var store = new FileSettingsStore(save, new EngineLog());
            Assert.False(store.ClaimFolder());
            Assert.Contains("cannot be written", store.SavingProblem);
        }
        finally
        {
            // Restored even when an assertion fails, so that TempFolder can delete whatever is
            // inside.
            File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
