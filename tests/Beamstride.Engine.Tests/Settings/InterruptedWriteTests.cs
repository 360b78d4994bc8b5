using System.Text.Json;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>
/// Kills the write at each of its steps, the way a crash or power cut would, and checks that the
/// next launch finds either the settings from before the save or those after it, never a mess.
/// </summary>
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Not an IO error, so the store treats it as the end of the process and cleans nothing up.</summary>
    private sealed class SimulatedCrash : Exception;

    private string SettingsPath => _folder.PathOf(FileSettingsStore.DefaultFileName);

    /// <summary>
    /// Step, whether the new value is expected after the crash, and what the crash leaves in the
    /// temporary file: "none" (no such file), "empty", "partial" (not yet valid JSON) or "complete".
    /// </summary>
    public static TheoryData<string, bool, string> CrashPoints => new()
    {
        { nameof(SettingsFileStep.TempCreated), false, "empty" },
        { nameof(SettingsFileStep.HalfWritten), false, "partial" },
        { nameof(SettingsFileStep.Written), false, "complete" },
        { nameof(SettingsFileStep.Flushed), false, "complete" },
        { nameof(SettingsFileStep.Renamed), true, "none" },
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
    public void ACrashDuringASaveLeavesTheOldOrTheNewSettings(string crashAt, bool newValueSurvives, string temp)
    {
        var before = Launch(new EngineLog());
        before.SetInt("audio.volume", 50);
        before.SetString("player.name", "Ada");
        before.Save();
        var oldBytes = File.ReadAllBytes(SettingsPath);

        var doomed = Launch(new EngineLog(), Enum.Parse<SettingsFileStep>(crashAt));
        doomed.SetInt("audio.volume", 90);
        Assert.Throws<SimulatedCrash>(doomed.Save);

        AssertDebris(temp, oldBytes);
        var log = new EngineLog();
        var after = Launch(log);
        Assert.Equal(newValueSurvives ? 90 : 50, after.GetInt("audio.volume"));
        Assert.Equal("Ada", after.GetString("player.name"));
        Assert.Empty(log.Lines);
        Assert.Equal([FileSettingsStore.DefaultFileName], _folder.FileNames());
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void ACrashDuringTheVeryFirstWriteLeavesNothingOrTheNewSettings(string crashAt, bool newValueSurvives, string temp)
    {
        var doomed = Launch(new EngineLog(), Enum.Parse<SettingsFileStep>(crashAt));
        doomed.SetString("player.name", "Ada");
        Assert.Throws<SimulatedCrash>(doomed.Save);

        AssertDebris(temp, oldBytes: null);
        var log = new EngineLog();
        var after = Launch(log);
        Assert.Equal(newValueSurvives, after.HasKey("player.name"));
        Assert.Empty(log.Lines);
        Assert.Equal(newValueSurvives ? [FileSettingsStore.DefaultFileName] : [], _folder.FileNames());
    }

    /// <summary>
    /// Checks the crash left what a real one would: the settings file untouched next to the
    /// temporary one until the rename, and the temporary file in the state expected for that step.
    /// </summary>
    private void AssertDebris(string expectedTemp, byte[]? oldBytes)
    {
        var temps = Directory.GetFiles(_folder.Root, "settings.json.*.tmp");
        if (expectedTemp == "none")
        {
            Assert.Empty(temps);
            Assert.True(IsJson(File.ReadAllBytes(SettingsPath)));
            return;
        }

        if (oldBytes is null)
        {
            Assert.False(File.Exists(SettingsPath));
        }
        else
        {
            Assert.Equal(oldBytes, File.ReadAllBytes(SettingsPath));
        }

        var partial = File.ReadAllBytes(Assert.Single(temps));
        var state = partial.Length == 0 ? "empty" : IsJson(partial) ? "complete" : "partial";
        Assert.Equal(expectedTemp, state);
    }

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
