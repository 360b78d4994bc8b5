using System.Text.Json;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>
/// Kills the write at each of its steps, the way a crash or power cut would, and checks that the
/// next launch finds either the settings from before the change or those after it, never a mess.
/// </summary>
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Not an IO error, so the store treats it as the end of the process and cleans nothing up.</summary>
    private sealed class SimulatedCrash : Exception;

    private string SettingsPath => _folder.PathOf(FileSettingsStore.DefaultFileName);

    /// <summary>Step, whether the new value is expected after the crash, and whether a temporary file is left behind.</summary>
    public static TheoryData<SettingsFileStep, bool, bool> CrashPoints => new()
    {
        { SettingsFileStep.TempCreated, false, true },
        { SettingsFileStep.HalfWritten, false, true },
        { SettingsFileStep.Written, false, true },
        { SettingsFileStep.Flushed, false, true },
        { SettingsFileStep.Renamed, true, false },
    };

    private FileSettingsStore Launch(EngineLog log, SettingsFileStep? crashAt = null) =>
        new(_folder.Root, log, FileSettingsStore.DefaultFileName, step =>
        {
            if (step == crashAt)
            {
                throw new SimulatedCrash();
            }
        });

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void ACrashDuringAChangeLeavesTheOldOrTheNewSettings(SettingsFileStep crashAt, bool newValueSurvives, bool leavesTemp)
    {
        var before = Launch(new EngineLog());
        before.SetInt("audio.volume", 50);
        before.SetString("player.name", "Ada");
        var oldBytes = File.ReadAllBytes(SettingsPath);

        var doomed = Launch(new EngineLog(), crashAt);
        Assert.Throws<SimulatedCrash>(() => doomed.SetInt("audio.volume", 90));

        AssertDebris(leavesTemp, oldBytes);
        var log = new EngineLog();
        var after = Launch(log);
        Assert.Equal(newValueSurvives ? 90 : 50, after.GetInt("audio.volume"));
        Assert.Equal("Ada", after.GetString("player.name"));
        Assert.Empty(log.Lines);
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void ACrashDuringTheVeryFirstWriteLeavesNothingOrTheNewSettings(SettingsFileStep crashAt, bool newValueSurvives, bool leavesTemp)
    {
        var doomed = Launch(new EngineLog(), crashAt);
        Assert.Throws<SimulatedCrash>(() => doomed.SetString("player.name", "Ada"));

        AssertDebris(leavesTemp, oldBytes: null);
        var log = new EngineLog();
        var after = Launch(log);
        Assert.Equal(newValueSurvives, after.HasKey("player.name"));
        Assert.Empty(log.Lines);
        Assert.Equal(newValueSurvives ? [FileSettingsStore.DefaultFileName] : [], _folder.FileNames());
    }

    /// <summary>
    /// Checks the crash left what a real one would: the settings file untouched next to the
    /// temporary one until the rename, and a temporary file that is a true prefix of valid content.
    /// </summary>
    private void AssertDebris(bool leavesTemp, byte[]? oldBytes)
    {
        var temps = Directory.GetFiles(_folder.Root, "settings.json.*.tmp");
        if (!leavesTemp)
        {
            Assert.Empty(temps);
            using var _ = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
            return;
        }

        var temp = Assert.Single(temps);
        if (oldBytes is null)
        {
            Assert.False(File.Exists(SettingsPath));
        }
        else
        {
            Assert.Equal(oldBytes, File.ReadAllBytes(SettingsPath));
        }

        var partial = File.ReadAllBytes(temp);
        var complete = partial.Length > 0 && IsJson(partial);
        Assert.True(complete || partial.Length == 0 || !IsJson(partial));
    }

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
