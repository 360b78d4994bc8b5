/*
 * Exercises the player's save data through a real settings file in a temporary folder: defaults,
 * stored forms, damaged input and the coin balance held in memory. A test seeds the file with
 * Store when it needs old data, calls StartApp to act as a launch, and uses ReadBack to see what
 * has reached the disk. The folder is the only link between launches, so seeding has to come
 * before the launch that should see it.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.SaveData;

/// <summary>
/// The save data on a real settings file. Every "launch" is what starting the app does: a new
/// settings store read from the folder, a new scene over it, and the save data opened afresh.
/// </summary>
public sealed class PlayerPreferencesTests : IDisposable
{
    /// <summary>
    /// One folder for each test case, since xUnit makes a new instance each time; all stores opened
    /// within a case share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beamstride-tests", "save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may not exist: the test with two scenes uses memory stores only, and deleting a
    /// missing folder would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Tests take this apart by position, as in (prefs, _, log, _), so reordering the parameters
    /// means changing those callers.
    /// </summary>
    private sealed record Launch(PlayerPreferences Prefs, FileSettingsStore Store, EngineLog Log, Scene Scene);

    /// <summary>
    /// Store and scene share one log, so a test that expects no lines, or exactly one, covers
    /// complaints from both.
    /// </summary>
    private Launch StartApp()
    {
        var log = new EngineLog();
        var store = new FileSettingsStore(_folder, log);
        var scene = new Scene(new SceneOptions { Settings = store, Log = log });
        var prefs = PlayerPreferences.Of(scene);
        // Opening the save data counts nothing by itself, so the launch is counted here; this also
        // puts launch_count on disk.
        prefs.CountLaunch();
        return new Launch(prefs, store, log, scene);
    }

    /// <summary>Writes values straight into the save file, as an older build or a hand edit would have left them.</summary>
    private void Store(Action<FileSettingsStore> write)
    {
        // A log of its own keeps anything said while seeding out of the lines a test counts.
        var store = new FileSettingsStore(_folder, new EngineLog());
        write(store);
        store.Save();
    }

    /// <summary>
    /// Sees only what was written to the file, not what a running store or the held coin balance
    /// has in memory. Callers pass an unlikely default such as -1 or "absent" where a missing key
    /// must not look like a stored value.
    /// </summary>
    private FileSettingsStore ReadBack() => new(_folder, new EngineLog());

    /// <summary>
    /// Builds the expected text apart from the game's own writer, with Hat as 0 and Skin as 1: uid
    /// 12 as a Skin gives "12-1".
    /// </summary>
    private static string Text(IEnumerable<ShopItem> items) => string.Join(",", items.Select(i => $"{i.uid}-{(int)i.itemType}"));

    [Fact]
    public void A_fresh_install_reads_every_default_and_stores_nothing_but_the_launch()
    {
        var (prefs, _, log, _) = StartApp();

        Assert.Equal(0, prefs.coins);
        Assert.Equal(0, prefs.GetCoins());
        Assert.Equal(1, prefs.launchCount);
        Assert.Equal(1, prefs.GetLevel());
        Assert.Equal(0, prefs.GetWinCount());
        Assert.Equal(0, prefs.GetLoseCount());
        Assert.Equal("Player", prefs.GetPlayerName());
        Assert.Empty(prefs.GetSavedItems());
        Assert.Empty(prefs.GetSavedActiveItems());
        Assert.Null(prefs.GetUnlockItem());
        Assert.Equal(0, prefs.GetUnlockItemProgress());
        Assert.False(prefs.IsSoundMuted());
        Assert.False(prefs.IsHapticMuted());

        string[] otherKeys =
        [
            "coin", "level", "win_count", "lose_count", "player_name", "unlock_item_uid",
            "unlock_item_progress", "items", "active_items", "sound_muted", "haptic_muted",
        ];
        var onDisk = ReadBack();
        Assert.Equal(1, onDisk.GetInt("launch_count", -1));
        // Looks for the key rather than the value, because a getter that wrote its default back
        // would return the same value and go unnoticed.
        Assert.All(otherKeys, key => Assert.False(onDisk.HasKey(key), key));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Three_launches_count_three_and_carry_every_saved_value_across()
    {
        var launch = StartApp();
        var first = launch.Prefs;
        Assert.Same(first, PlayerPreferences.Of(launch.Scene));
        // Picked-up coins are not written at once. No Save follows here; the saving calls below
        // carry the 40 to disk with their own values.
        first.AddCoin(40);
        first.IncreaseLevel();
        first.IncreaseLevel();
        first.UpdatePlayerName("Zoë");
        first.SaveItems([new ShopItem(0, ItemType.Hat), new ShopItem(3, ItemType.Hat), new ShopItem(12, ItemType.Skin)]);
        first.SaveActiveItems([new ShopItem(3, ItemType.Hat), new ShopItem(12, ItemType.Skin)]);
        first.SaveUnlockItem(new ShopItem(5, ItemType.Skin));
        first.SaveUnlockItemProgress(60);
        first.SaveSoundState(true);
        first.SaveHapticState(true);

        var second = StartApp().Prefs;
        Assert.NotSame(first, second);
        Assert.Equal(2, second.launchCount);
        Assert.Equal(40, second.coins);
        Assert.Equal(3, second.GetLevel());
        Assert.Equal("Zoë", second.GetPlayerName());
        Assert.Equal("0-0,3-0,12-1", Text(second.GetSavedItems()));
        Assert.Equal("3-0,12-1", Text(second.GetSavedActiveItems()));
        Assert.Equal(new ShopItem(5, ItemType.Skin), second.GetUnlockItem());
        Assert.Equal(60, second.GetUnlockItemProgress());
        Assert.True(second.IsSoundMuted());
        Assert.True(second.IsHapticMuted());
        // 40 coins less 15 leaves the 25 that the third launch must read.
        second.ConsumeCoin(15);
        second.SaveSoundState(false);

        var (third, _, log, _) = StartApp();
        Assert.Equal(3, third.launchCount);
        Assert.Equal(25, third.coins);
        Assert.False(third.IsSoundMuted());
        Assert.True(third.IsHapticMuted());
        Assert.Empty(log.Lines);

        // The stored form itself, as the next version of the game will read it.
        var onDisk = ReadBack();
        // Keys and texts are spelled out here, so renaming a key or changing the format fails even
        // when the game could still read back its own writing.
        Assert.Equal(3, onDisk.GetInt("launch_count"));
        Assert.Equal(25, onDisk.GetInt("coin"));
        Assert.Equal(3, onDisk.GetInt("level"));
        Assert.Equal("0-0,3-0,12-1", onDisk.GetString("items"));
        Assert.Equal("3-0,12-1", onDisk.GetString("active_items"));
        Assert.Equal("5-1", onDisk.GetString("unlock_item_uid"));
        Assert.Equal(60, onDisk.GetInt("unlock_item_progress"));
        // With -1 as the default, 0 proves that "sound on" was stored and the key not just left
        // out.
        Assert.Equal(0, onDisk.GetInt("sound_muted", -1));
        Assert.Equal(1, onDisk.GetInt("haptic_muted", -1));
        Assert.Equal("Zoë", onDisk.GetString("player_name"));
    }

    [Fact]
    public void Reading_the_save_data_again_in_one_launch_counts_no_further_launch()
    {
        var (prefs, _, _, scene) = StartApp();
        // StartApp has already counted this launch, so five more calls on the same object must
        // leave the count at 1.
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(prefs, PlayerPreferences.Of(scene));
            prefs.CountLaunch();
        }

        Assert.Equal(1, prefs.launchCount);
        Assert.Equal(1, ReadBack().GetInt("launch_count"));
    }

    [Fact]
    public void Each_scene_opens_the_save_data_of_its_own_store_and_opening_it_counts_no_launch()
    {
        var a = new Scene(new SceneOptions { Settings = new MemorySettingsStore() });
        var b = new Scene(new SceneOptions { Settings = new MemorySettingsStore() });
        PlayerPreferences.Of(a).AddCoin(12);

        Assert.NotSame(PlayerPreferences.Of(a), PlayerPreferences.Of(b));
        // Adding coins sets the value in the scene's store at once, without a Save; only the write
        // to disk waits.
        Assert.Equal(12, a.Settings.GetInt("coin"));
        Assert.Equal(0, PlayerPreferences.Of(b).coins);
        Assert.False(a.Settings.HasKey("launch_count"));
        Assert.Throws<ArgumentNullException>(() => PlayerPreferences.Of(null!));
    }

    /// <summary>
    /// Attributes can't hold ShopItem objects, so each list is given as flat uid and type pairs: {
    /// 3, 0, 12, 1 } means "3-0,12-1". The array length must be even. The last row shows that the
    /// largest uid and repeated items are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("3-0", new[] { 3, 0 })]
    [InlineData("3-0,12-1", new[] { 3, 0, 12, 1 })]
    [InlineData("12-1,3-0", new[] { 12, 1, 3, 0 })]
    [InlineData("0-0,0-1", new[] { 0, 0, 0, 1 })]
    [InlineData("2147483647-1,7-0,7-0", new[] { int.MaxValue, 1, 7, 0, 7, 0 })]
    public void Item_lists_are_stored_in_their_text_form_and_read_back_in_order(string expectedText, int[] uidTypePairs)
    {
        var items = new List<ShopItem>();
        for (var i = 0; i < uidTypePairs.Length; i += 2)
        {
            items.Add(new ShopItem(uidTypePairs[i], (ItemType)uidTypePairs[i + 1]));
        }

        var prefs = StartApp().Prefs;
        prefs.SaveItems(items);
        prefs.SaveActiveItems(items);

        var onDisk = ReadBack();
        // An empty list must be stored as empty text; the default "absent" tells that from a key
        // that was never written.
        Assert.Equal(expectedText, onDisk.GetString("items", "absent"));
        Assert.Equal(expectedText, onDisk.GetString("active_items", "absent"));
        var next = StartApp().Prefs;
        Assert.Equal(items, next.GetSavedItems());
        Assert.Equal(items, next.GetSavedActiveItems());
    }

    [Fact]
    public void Reads_hand_out_fresh_items_that_equal_by_uid_and_type()
    {
        var prefs = StartApp().Prefs;
        prefs.SaveItems([new ShopItem(3, ItemType.Hat)]);

        var a = prefs.GetSavedItems().Single();
        var b = prefs.GetSavedItems().Single();

        // Each read parses the text again and builds new objects, so code that holds an item must
        // compare it by value, not by reference.
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(new ShopItem(3, ItemType.Skin), a);
        Assert.NotEqual(new ShopItem(4, ItemType.Hat), a);
        // The worn copy is bookkeeping, not identity.
        Assert.Contains(new ShopItem(3, ItemType.Hat) { gameObject = new GameObject("Worn hat") }, prefs.GetSavedItems());
    }

    [Fact]
    public void The_unlock_item_goes_to_none_as_the_empty_text_and_comes_back()
    {
        var prefs = StartApp().Prefs;
        prefs.SaveUnlockItem(new ShopItem(8, ItemType.Hat));
        Assert.Equal("8-0", ReadBack().GetString("unlock_item_uid"));

        // None is written as empty text under a key that stays, which is why the key is checked as
        // well as the text.
        prefs.SaveUnlockItem(null);
        var onDisk = ReadBack();
        Assert.True(onDisk.HasKey("unlock_item_uid"));
        Assert.Equal(string.Empty, onDisk.GetString("unlock_item_uid", "absent"));
        var latest = StartApp().Prefs;
        Assert.Null(latest.GetUnlockItem());

        latest.SaveUnlockItem(new ShopItem(2, ItemType.Skin));
        Assert.Equal(new ShopItem(2, ItemType.Skin), StartApp().Prefs.GetUnlockItem());
    }

    /// <summary>
    /// Only exactly 1 means muted; 2 or -1 is not treated as "any non-zero value" and leaves sound
    /// and vibration on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Sound_and_vibration_are_off_only_for_a_stored_1(int stored, bool muted)
    {
        Store(s =>
        {
            s.SetInt("sound_muted", stored);
            s.SetInt("haptic_muted", stored);
        });

        var prefs = StartApp().Prefs;

        Assert.Equal(muted, prefs.IsSoundMuted());
        Assert.Equal(muted, prefs.IsHapticMuted());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_switches_are_stored_as_1_and_0(bool muted, int stored)
    {
        var prefs = StartApp().Prefs;
        // Saves the opposite first, so the second save has to replace a stored value and can't
        // pass on a default.
        prefs.SaveSoundState(!muted);
        prefs.SaveHapticState(!muted);

        prefs.SaveSoundState(muted);
        prefs.SaveHapticState(muted);

        var onDisk = ReadBack();
        Assert.Equal(stored, onDisk.GetInt("sound_muted", -1));
        Assert.Equal(stored, onDisk.GetInt("haptic_muted", -1));
        Assert.Equal(muted, StartApp().Prefs.IsSoundMuted());
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum CoinOp
    {
        Add,
        Consume,
        Update,
    }

    /// <summary>
    /// Spending stops at 0, so 10 less 25 gives 0, but adding a negative count may go below it: 10
    /// and -15 give -5. Adding stops at the top of the range: 2147483000 plus 1000 would pass
    /// 2147483647 and is held there instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(10, CoinOp.Consume, 4, 6)]
    [InlineData(10, CoinOp.Consume, 10, 0)]
    [InlineData(10, CoinOp.Consume, 25, 0)]
    [InlineData(-5, CoinOp.Consume, 1, 0)]
    [InlineData(10, CoinOp.Add, 5, 15)]
    [InlineData(10, CoinOp.Add, -15, -5)]
    [InlineData(10, CoinOp.Update, 3, 3)]
    [InlineData(2147483000, CoinOp.Add, 1000, int.MaxValue)]
    public void Coin_changes_are_held_at_once_and_stored_at_once_when_coins_are_spent(int start, CoinOp op, int count, int expected)
    {
        Store(s => s.SetInt("coin", start));
        var prefs = StartApp().Prefs;

        // A balance below 0 on disk is read as no coins, not as a debt.
        Assert.Equal(Math.Max(0, start), prefs.coins);

        switch (op)
        {
            case CoinOp.Add:
                prefs.AddCoin(count);
                break;
            case CoinOp.Consume:
                prefs.ConsumeCoin(count);
                break;
            default:
                prefs.UpdateCoins(count);
                break;
        }

        Assert.Equal(expected, prefs.coins);

        // Spending is on disk before the call returns; coins picked up wait for the next save.
        Assert.Equal(op == CoinOp.Add ? start : expected, ReadBack().GetInt("coin", -999));
        prefs.Save();
        Assert.Equal(expected, ReadBack().GetInt("coin", -999));
        // A balance of -5 is stored as it is, and only the next launch reads it as 0.
        Assert.Equal(Math.Max(0, expected), StartApp().Prefs.coins);
    }

    [Fact]
    public void Only_the_coins_are_held_in_memory_the_rest_is_read_from_the_store_each_time()
    {
        var (prefs, store, _, _) = StartApp();
        prefs.AddCoin(7);

        // Edits the very store the save data works on, so reads that go to the store see them
        // without a save or a new launch.
        store.SetInt("coin", 500);
        store.SetInt("level", 9);
        store.SetString("player_name", "Edited");
        store.SetString("items", "4-1");
        store.SetInt("unlock_item_progress", 80);

        Assert.Equal(7, prefs.coins);
        Assert.Equal(9, prefs.GetLevel());
        Assert.Equal("Edited", prefs.GetPlayerName());
        Assert.Equal("4-1", Text(prefs.GetSavedItems()));
        Assert.Equal(80, prefs.GetUnlockItemProgress());

        // The next coin change writes the held balance over the edit.
        prefs.AddCoin(1);
        Assert.Equal(8, store.GetInt("coin"));
    }

    [Fact]
    public void A_won_level_raises_the_level_by_one_and_won_and_lost_levels_are_counted()
    {
        // Starts from 4 so that the result, 5, can't come from the default level of 1.
        Store(s => s.SetInt("level", 4));
        var prefs = StartApp().Prefs;

        prefs.IncreaseLevel();
        prefs.IncreaseWinCount();
        prefs.IncreaseWinCount();
        prefs.IncreaseLoseCount();

        var next = StartApp().Prefs;
        Assert.Equal(5, next.GetLevel());
        Assert.Equal(2, next.GetWinCount());
        Assert.Equal(1, next.GetLoseCount());
    }

    /// <summary>
    /// Entries are split at commas and each entry at its dashes, and both numbers must be plain
    /// digits within int range. "-3-0" starts with an empty part, 7 is no known type, and the
    /// spaces and plus sign in " 3-0,+4-1,5-1 " cost all three entries. "3-0;4-1" is one entry
    /// whose type part is "0;4", so nothing is left. An empty entry, as after a trailing comma,
    /// counts as damage too.
    /// </summary>
    [Theory]
    [InlineData("3-0,abc,12-1", "3-0,12-1")]
    [InlineData("3", "")]
    [InlineData("3-", "")]
    [InlineData("-0", "")]
    [InlineData("-3-0,4-1", "4-1")]
    [InlineData("3-7,4-1", "4-1")]
    [InlineData("3-0,,12-1", "3-0,12-1")]
    [InlineData("3-0,", "3-0")]
    [InlineData(",", "")]
    [InlineData("99999999999-0,1-1", "1-1")]
    [InlineData("1-99999999999", "")]
    [InlineData(" 3-0,+4-1,5-1 ", "")]
    [InlineData("3-0;4-1", "")]
    [InlineData("x-y,2-0", "2-0")]
    public void Damaged_item_lists_keep_their_readable_items_and_say_so_once(string stored, string kept)
    {
        Store(s =>
        {
            s.SetString("items", stored);
            s.SetString("active_items", stored);
        });
        var (prefs, _, log, _) = StartApp();

        Assert.Equal(kept, Text(prefs.GetSavedItems()));
        Assert.Equal(kept, Text(prefs.GetSavedActiveItems()));
        Assert.Equal(kept, Text(prefs.GetSavedItems()));
        Assert.Equal(kept, Text(prefs.GetSavedActiveItems()));

        // One line for each damaged key, however often it is read.
        var lines = log.Lines.ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains(lines, l => l.Text.Contains("\"items\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Text.Contains("\"active_items\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// "3-0-9" splits into 3, 0 and 9, and only the first two are looked at; "12-1-x-" likewise
    /// gives 12 and 1. Such entries count as readable, so nothing is logged.
    /// </summary>
    [Fact]
    public void Parts_after_the_second_are_ignored_without_a_complaint()
    {
        Store(s => s.SetString("items", "3-0-9,12-1-x-"));
        var (prefs, _, log, _) = StartApp();

        Assert.Equal("3-0,12-1", Text(prefs.GetSavedItems()));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Saving_over_a_damaged_list_repairs_it_and_new_damage_is_reported_again()
    {
        Store(s => s.SetString("items", "3-0,bad"));
        var (prefs, store, log, _) = StartApp();

        // This read drops "bad" and logs the first line; saving the result then writes the clean
        // "3-0" over the damaged text.
        var items = prefs.GetSavedItems();
        prefs.SaveItems(items);
        Assert.Equal("3-0", ReadBack().GetString("items"));
        Assert.Single(log.Lines);

        // Damage that turns up after the repair must add a second line, although repeated reads of
        // the same damage add none.
        store.SetString("items", "other-damage,4-1");
        Assert.Equal("4-1", Text(prefs.GetSavedItems()));
        Assert.Equal(2, log.Lines.Count);
    }

    /// <summary>
    /// The key holds a single item, so a list is damage as well: "3-0,4-1" splits at the dashes
    /// into "3", "0,4" and "1", and "0,4" is no type.
    /// </summary>
    [Theory]
    [InlineData("x-1")]
    [InlineData("3")]
    [InlineData("3-0,4-1")]
    [InlineData("-3-0")]
    [InlineData("3-5")]
    [InlineData(",")]
    public void A_damaged_unlock_item_reads_as_none_with_one_line(string stored)
    {
        Store(s => s.SetString("unlock_item_uid", stored));
        var (prefs, _, log, _) = StartApp();

        Assert.Null(prefs.GetUnlockItem());
        // Read twice on purpose: the second read must give none again without adding to the one
        // line expected below.
        Assert.Null(prefs.GetUnlockItem());

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    /// <summary>
    /// ShopItem itself accepts these values, so the refusal has to come from the save calls. The
    /// types 2 and -1 lie outside Hat (0) and Skin (1).
    /// </summary>
    [Theory]
    [InlineData(-1, ItemType.Hat)]
    [InlineData(3, (ItemType)2)]
    [InlineData(3, (ItemType)(-1))]
    public void Items_that_could_not_be_read_back_are_refused_before_anything_is_stored(int uid, ItemType type)
    {
        var prefs = StartApp().Prefs;
        // Gives two of the keys a known good value, so a refused save that wrote anything would
        // show up as a change.
        prefs.SaveItems([new ShopItem(1, ItemType.Hat)]);
        prefs.SaveUnlockItem(new ShopItem(1, ItemType.Skin));
        var bad = new ShopItem(uid, type);

        // The good item comes first, so this passes only if the whole list is checked before any
        // of it replaces "1-0".
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SaveItems([new ShopItem(2, ItemType.Hat), bad]));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SaveActiveItems([bad]));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SaveUnlockItem(bad));

        var onDisk = ReadBack();
        Assert.Equal("1-0", onDisk.GetString("items"));
        // Nothing was saved under this key before, so the refused call must not have created it.
        Assert.False(onDisk.HasKey("active_items"));
        Assert.Equal("1-1", onDisk.GetString("unlock_item_uid"));
    }

    /// <summary>
    /// Values are not converted between types: the text "120" does not become 120 coins, and the
    /// number 5 is not read as an item list. Each getter falls back to what a fresh install would
    /// give.
    /// </summary>
    [Fact]
    public void Values_stored_with_the_wrong_type_read_as_their_defaults()
    {
        Store(s =>
        {
            s.SetString("coin", "120");
            s.SetString("level", "7");
            s.SetInt("items", 5);
            s.SetInt("player_name", 3);
        });

        var prefs = StartApp().Prefs;

        Assert.Equal(0, prefs.coins);
        Assert.Equal(1, prefs.GetLevel());
        Assert.Empty(prefs.GetSavedItems());
        Assert.Equal("Player", prefs.GetPlayerName());
    }
}
