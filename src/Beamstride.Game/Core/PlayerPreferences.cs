using System.Globalization;
using System.Text;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Core;

/// <summary>
/// Everything the game keeps between launches, over the settings store.
/// </summary>
/// <remarks>
/// <para>
/// There is one instance per scene, kept among the scene's services and made the first time
/// <see cref="Of"/> is asked for it, over that scene's settings store and log. Opening it counts
/// nothing: the game scene counts its launch once, explicitly, when it is built (<see cref="CountLaunch"/>).
/// </para>
/// <para>
/// Only the coin balance is held in memory, because it changes many times a level; every other value
/// is read from the store on each call, and every write goes to the store at once.
/// </para>
/// <para>
/// The store keeps changes in memory until it is saved. What the player must never lose is saved
/// the moment it is written: a level's result, items owned, worn or being unlocked, the switches,
/// a purchase's coins, the launch count. Coins picked up (and the name) wait for the scene's
/// <see cref="SettingsFlushSystem"/>, at most half a second of real time, or for <see cref="Save"/>,
/// so coins picked up cost at most two file writes a second instead of one write per coin.
/// </para>
/// <para>
/// Item lists are stored as text: an item is its uid, "-", and its type's number ("3-0" is hat 3),
/// and a list joins items with "," ("3-0,12-1"; the empty list is ""). The game only ever stores
/// text it wrote itself, but a save file can be damaged or edited by hand, so reading is forgiving:
/// a piece that is not an item is skipped, the others are kept, and one line in the log says so.
/// </para>
/// </remarks>
public sealed class PlayerPreferences
{
    private const string COIN = "coin";
    private const string LEVEL = "level";
    private const string WIN_COUNT = "win_count";
    private const string LOSE_COUNT = "lose_count";
    private const string LAUNCH_COUNT = "launch_count";
    private const string PLAYER_NAME = "player_name";
    private const string UNLOCK_ITEM = "unlock_item_uid";
    private const string UNLOCK_ITEM_PROGRESS = "unlock_item_progress";
    private const string ITEMS = "items";
    private const string ACTIVE_ITEMS = "active_items";
    private const string SOUND_MUTED = "sound_muted";
    private const string HAPTIC_MUTED = "haptic_muted";

    private const string DefaultPlayerName = "Player";
    private const char ItemSeparator = ',';

    /// <summary>Added to a key to name the copy of a value that could not be read.</summary>
    public const string DamagedSuffix = ".damaged";
    private const char PartSeparator = '-';

    /// <summary>A developer's start-up override of the coin balance (to try the shop); -1 keeps the saved one.</summary>
    private readonly int INITIAL_COIN = -1;

    private readonly ISettingsStore _store;
    private readonly EngineLog _log;

    // The damaged text last reported per key, so that reading the same damaged value again and again
    // (the shop and the equipment read their lists often) writes its log line only once.
    private readonly Dictionary<string, string> _reportedDamage = new(StringComparer.Ordinal);

    private bool _launchCounted;

    private PlayerPreferences(ISettingsStore store, EngineLog log)
    {
        _store = store;
        _log = log;

        // An override changes only what is held in memory; the next coin change stores it.
        coins = INITIAL_COIN != -1 ? INITIAL_COIN : GetCount(COIN);
        launchCount = GetCount(LAUNCH_COUNT);
    }

    /// <summary>The save data of <paramref name="scene"/>, opened over its settings store the first time it is asked for.</summary>
    public static PlayerPreferences Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Services.GetOrAdd(static s =>
        {
            SettingsFlushSystem.For(s);
            return new PlayerPreferences(s.Settings, s.Log);
        });
    }

    /// <summary>The coin balance as held in memory (the stored one, or the start-up override).</summary>
    public int coins { get; private set; }

    /// <summary>Launches so far, this one included once <see cref="CountLaunch"/> has run.</summary>
    public int launchCount { get; private set; }

    /// <summary>Counts this launch and stores the count; a second call in the same launch counts nothing.</summary>
    public void CountLaunch()
    {
        if (_launchCounted)
        {
            return;
        }

        _launchCounted = true;
        launchCount = OneMore(GetCount(LAUNCH_COUNT));
        SetIntAndSave(LAUNCH_COUNT, launchCount);
    }

    /// <summary>Writes everything changed so far to disk now (when the game pauses, say); nothing when nothing changed.</summary>
    public void Save() => _store.Save();

    // ---- coins ----------------------------------------------------------------------------

    public int GetCoins() => coins;

    /// <summary>
    /// Adds <paramref name="count"/> (a negative count takes coins away, below 0 if need be, though the
    /// next launch reads such a balance as 0) and stores the balance, stopping at the int range instead
    /// of wrapping; it reaches the disk with the next save, as pick-ups come many to a level.
    /// </summary>
    public void AddCoin(int count) => SetCoins(Saturate((long)coins + count));

    /// <summary>Takes <paramref name="count"/> coins away, never below 0, and saves the balance at once: coins spent.</summary>
    public void ConsumeCoin(int count)
    {
        SetCoins(Math.Max(0, Saturate((long)coins - count)));
        _store.Save();
    }

    /// <summary>Sets the balance and saves it at once: the shop pays with this, and a purchase must not come back.</summary>
    public void UpdateCoins(int count)
    {
        SetCoins(count);
        _store.Save();
    }

    private void SetCoins(int count)
    {
        coins = count;
        _store.SetInt(COIN, coins);
    }

    // A wrapped-around balance would turn a rich player into a debtor; stopping at the int range
    // costs nothing and no real balance comes near it.
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // ---- progress -------------------------------------------------------------------------

    /// <summary>The next level to play, from 1: a stored level below 1 (a damaged or edited save) reads as 1.</summary>
    public int GetLevel() => Math.Max(1, _store.GetInt(LEVEL, 1));

    public void IncreaseLevel() => SetIntAndSave(LEVEL, OneMore(GetLevel()));

    /// <summary>Puts the player on <paramref name="level"/> (at least 1), stored at once: for trying a level.</summary>
    public void SaveLevel(int level) => SetIntAndSave(LEVEL, Math.Max(1, level));

    public int GetWinCount() => GetCount(WIN_COUNT);

    /// <summary>Counts one won level.</summary>
    public void IncreaseWinCount() => SetIntAndSave(WIN_COUNT, OneMore(GetWinCount()));

    public int GetLoseCount() => GetCount(LOSE_COUNT);

    /// <summary>Counts one lost level.</summary>
    public void IncreaseLoseCount() => SetIntAndSave(LOSE_COUNT, OneMore(GetLoseCount()));

    /// <summary>Takes back one counted loss (a revived death was no loss after all), never below 0.</summary>
    public void DecreaseLoseCount() => SetIntAndSave(LOSE_COUNT, Math.Max(0, GetLoseCount() - 1));

    // Counts and the balance only come from adding up, so a value below 0 on disk is damage or a hand
    // edit: it reads as nothing rather than as a debt the player would have to win back.
    private int GetCount(string key) => Math.Max(0, _store.GetInt(key, 0));

    // A count that has reached the top stays there instead of wrapping round to a negative one.
    private static int OneMore(int value) => value == int.MaxValue ? value : value + 1;

    // ---- name -----------------------------------------------------------------------------

    public void UpdatePlayerName(string newName) => _store.SetString(PLAYER_NAME, newName);

    public string GetPlayerName() => _store.GetString(PLAYER_NAME, DefaultPlayerName);

    // ---- items ----------------------------------------------------------------------------

    /// <summary>Stores the items the player owns.</summary>
    public void SaveItems(List<ShopItem> items) => SetStringAndSave(ITEMS, WriteItemList(items));

    /// <summary>The items the player owns, in the order they were saved; fresh objects on every call.</summary>
    public List<ShopItem> GetSavedItems() => ReadItemList(ITEMS);

    /// <summary>Stores the items the player character wears.</summary>
    public void SaveActiveItems(List<ShopItem> items) => SetStringAndSave(ACTIVE_ITEMS, WriteItemList(items));

    public List<ShopItem> GetSavedActiveItems() => ReadItemList(ACTIVE_ITEMS);

    /// <summary>The item being unlocked by progress, or null when there is none.</summary>
    public ShopItem? GetUnlockItem()
    {
        var text = _store.GetString(UNLOCK_ITEM, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }

        if (TryParseItem(text, out var item))
        {
            return item;
        }

        // With no readable unlock item the reward logic simply picks a new one.
        ReportDamage(UNLOCK_ITEM, text, $"Save data: the unlock item \"{Shorten(text)}\" is not an item; starting without one.");
        return null;
    }

    /// <summary>Stores the item being unlocked by progress; null clears it.</summary>
    public void SaveUnlockItem(ShopItem? item) =>
        SetStringAndSave(UNLOCK_ITEM, item is null ? string.Empty : WriteItem(new StringBuilder(), item).ToString());

    /// <summary>Unlock progress of the unlock item, in percent.</summary>
    public int GetUnlockItemProgress() => _store.GetInt(UNLOCK_ITEM_PROGRESS, 0);

    public void SaveUnlockItemProgress(int progress) => SetIntAndSave(UNLOCK_ITEM_PROGRESS, progress);

    // ---- switches -------------------------------------------------------------------------

    public void SaveSoundState(bool isMuted) => SetIntAndSave(SOUND_MUTED, isMuted ? 1 : 0);

    /// <summary>True only when exactly 1 is stored, so anything odd in the save leaves the sound on.</summary>
    public bool IsSoundMuted() => _store.GetInt(SOUND_MUTED, 0) == 1;

    public void SaveHapticState(bool isMuted) => SetIntAndSave(HAPTIC_MUTED, isMuted ? 1 : 0);

    /// <summary>True only when exactly 1 is stored.</summary>
    public bool IsHapticMuted() => _store.GetInt(HAPTIC_MUTED, 0) == 1;

    // ---- writing through --------------------------------------------------------------------

    // The save writes the whole file, so coins picked up just before reach the disk too.
    private void SetIntAndSave(string key, int value)
    {
        _store.SetInt(key, value);
        _store.Save();
    }

    private void SetStringAndSave(string key, string value)
    {
        _store.SetString(key, value);
        _store.Save();
    }

    // ---- item text ------------------------------------------------------------------------

    /// <summary>
    /// The list's text. Items that could not be read back (a negative uid collides with the
    /// separator, an undefined type has no meaning) are refused before anything is stored, so a
    /// mistake elsewhere cannot quietly damage what the player owns.
    /// </summary>
    private static string WriteItemList(List<ShopItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var text = new StringBuilder();
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                text.Append(ItemSeparator);
            }

            WriteItem(text, items[i]);
        }

        return text.ToString();
    }

    private static StringBuilder WriteItem(StringBuilder text, ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.uid < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(item), item.uid, "An item's uid is never negative: it could not be read back from the save data.");
        }

        if (!Enum.IsDefined(item.itemType))
        {
            throw new ArgumentOutOfRangeException(nameof(item), item.itemType, "Only hats and skins can be saved.");
        }

        return text.Append(item.uid.ToString(CultureInfo.InvariantCulture))
            .Append(PartSeparator)
            .Append(((int)item.itemType).ToString(CultureInfo.InvariantCulture));
    }

    private List<ShopItem> ReadItemList(string key)
    {
        var text = _store.GetString(key, string.Empty);
        var items = new List<ShopItem>();
        if (text.Length == 0)
        {
            return items;
        }

        var pieces = text.Split(ItemSeparator);
        var skipped = 0;
        foreach (var piece in pieces)
        {
            if (TryParseItem(piece, out var item))
            {
                items.Add(item);
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            ReportDamage(key, text, string.Format(
                CultureInfo.InvariantCulture,
                "Save data: \"{0}\" holds {1} of {2} entries that are not items (\"{3}\"); kept the {4} readable ones.",
                key,
                skipped,
                pieces.Length,
                Shorten(text),
                items.Count));
        }

        return items;
    }

    /// <summary>One item's text: decimal digits only for both parts (so no sign, no space), a defined type; parts after the second are ignored.</summary>
    private static bool TryParseItem(string piece, out ShopItem item)
    {
        item = null!;
        var parts = piece.Split(PartSeparator);
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var type)
            || !Enum.IsDefined((ItemType)type))
        {
            return false;
        }

        item = new ShopItem(uid, (ItemType)type);
        return true;
    }

    private void ReportDamage(string key, string text, string line)
    {
        if (_reportedDamage.TryGetValue(key, out var reported) && reported == text)
        {
            return;
        }

        _reportedDamage[key] = text;

        // What could not be read is kept beside the key, so the next save, which writes only the
        // readable part, loses nothing that someone could still piece together.
        _store.SetString(key + DamagedSuffix, text);
        _log.Warning(line);
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 77), "...");
}
