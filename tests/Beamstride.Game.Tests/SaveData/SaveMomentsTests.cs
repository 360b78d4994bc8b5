using System.Numerics;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.SaveData;

/// <summary>
/// When the save data reaches the disk: at once for what must not be lost, within half a second of
/// real time for coins picked up, and at the end of the session for whatever is left. Writes are
/// counted by the store; the disk is what a fresh store over the same folder reads.
/// </summary>
public sealed class SaveMomentsTests : IDisposable
{
    /// <summary>Frames in the longest a picked-up coin may wait, at the host's 60 Hz.</summary>
    private const int FramesPerSave = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "moments-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private FileSettingsStore ReadBack() => new(_folder, new EngineLog());

    private (HeadlessHost Host, PlayerPreferences Prefs, FileSettingsStore Store) LaunchGame()
    {
        var store = new FileSettingsStore(_folder, new EngineLog());
        var (host, scene) = RealGame.Launch(seed: 1, settings: store);
        return (host, PlayerPreferences.Of(scene), store);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_stream_of_coin_pickups_costs_two_writes_a_second_at_most_and_each_coin_waits_half_a_second_at_most(float timeScale)
    {
        var (host, prefs, store) = LaunchGame();
        var gameplay = RootManager.Of(host.Scene).gameplayManager;
        host.RunFrames(5);
        host.Scene.Clock.TimeScale = timeScale;
        var writesBefore = store.WriteCount;

        // Bursts of three, as when an enemy dies next to coins lying about: 540 pick-ups in 30 seconds.
        const int Frames = 1800;
        var held = new int[Frames + 1];
        held[0] = prefs.coins;
        var pickups = 0;
        for (var frame = 1; frame <= Frames; frame++)
        {
            if (frame % 10 < 3)
            {
                gameplay.GainCoin(new Vector3(0f, 0f, frame % 7));
                pickups++;
            }

            host.Step();
            held[frame] = prefs.coins;
            var onDisk = ReadBack().GetInt("coin", 0);
            Assert.InRange(onDisk, held[Math.Max(0, frame - FramesPerSave)], held[frame]);
        }

        Assert.Equal(540, pickups);
        Assert.InRange(store.WriteCount - writesBefore, 1, (Frames / FramesPerSave) + 1);

        // What the last interval has not written yet, the end of the session does.
        gameplay.GainCoin(Vector3.Zero);
        host.End();
        Assert.Equal(prefs.coins, ReadBack().GetInt("coin"));
        Assert.Equal(0, host.Scene.ExceptionCount);
    }

    /// <summary>What the player does and what the disk must hold when it returns; each call here is one write.</summary>
    private static readonly Dictionary<string, (Action<PlayerPreferences> Act, Action<FileSettingsStore> Check)> MustNotBeLost = new()
    {
        ["level won"] = (
            p => { p.IncreaseLevel(); p.IncreaseWinCount(); },
            s => { Assert.Equal(2, s.GetInt("level")); Assert.Equal(1, s.GetInt("win_count")); }),
        ["level lost"] = (p => p.IncreaseLoseCount(), s => Assert.Equal(1, s.GetInt("lose_count"))),
        ["sound switched off"] = (p => p.SaveSoundState(true), s => Assert.Equal(1, s.GetInt("sound_muted"))),
        ["vibration switched off"] = (p => p.SaveHapticState(true), s => Assert.Equal(1, s.GetInt("haptic_muted"))),
        ["item bought"] = (p => p.SaveItems([new ShopItem(3, ItemType.Hat)]), s => Assert.Equal("3-0", s.GetString("items"))),
        ["item worn"] = (p => p.SaveActiveItems([new ShopItem(12, ItemType.Skin)]), s => Assert.Equal("12-1", s.GetString("active_items"))),
        ["unlock item picked"] = (p => p.SaveUnlockItem(new ShopItem(5, ItemType.Skin)), s => Assert.Equal("5-1", s.GetString("unlock_item_uid"))),
        ["unlock progress"] = (p => p.SaveUnlockItemProgress(40), s => Assert.Equal(40, s.GetInt("unlock_item_progress"))),
        ["coins spent"] = (p => p.ConsumeCoin(3), s => Assert.Equal(5, s.GetInt("coin"))),
        ["shop sets the balance"] = (p => p.UpdateCoins(2), s => Assert.Equal(2, s.GetInt("coin"))),
        ["game paused"] = (p => p.Save(), s => Assert.Equal(8, s.GetInt("coin"))),
    };

    public static TheoryData<string> MustNotBeLostCases => new(MustNotBeLost.Keys);

    [Theory]
    [MemberData(nameof(MustNotBeLostCases))]
    public void What_must_not_be_lost_is_on_disk_when_the_call_returns_with_the_coins_picked_up_before(string moment)
    {
        var (_, prefs, store) = LaunchGame();
        prefs.AddCoin(8);
        var (act, check) = MustNotBeLost[moment];
        var writesBefore = store.WriteCount;

        act(prefs);

        var onDisk = ReadBack();
        check(onDisk);
        Assert.Equal(prefs.coins, onDisk.GetInt("coin"));
        Assert.Equal(moment == "level won" ? 2 : 1, store.WriteCount - writesBefore);
    }

    [Fact]
    public void Pausing_the_game_puts_the_coins_held_in_memory_on_disk_at_once()
    {
        var (host, prefs, store) = LaunchGame();
        var gameplay = RootManager.Of(host.Scene).gameplayManager;
        host.RunFrames(5);
        prefs.AddCoin(8);
        var writesBefore = store.WriteCount;

        gameplay.GamePauseToggle();

        Assert.Equal(1, store.WriteCount - writesBefore);
        Assert.Equal(prefs.coins, ReadBack().GetInt("coin"));
        gameplay.GamePauseToggle();
        Assert.Equal(1, store.WriteCount - writesBefore);
    }

    [Fact]
    public void A_game_left_alone_in_its_menu_writes_nothing()
    {
        var (host, _, store) = LaunchGame();
        host.RunFrames(60);
        var writes = store.WriteCount;
        var bytes = File.ReadAllBytes(store.FilePath);

        host.RunFrames(1200);
        host.End();

        Assert.Equal(writes, store.WriteCount);
        Assert.Equal(bytes, File.ReadAllBytes(store.FilePath));
    }
}
