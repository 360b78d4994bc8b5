using Beamstride.Engine.Core;

namespace Beamstride.Game.Shop;

/// <summary>The two kinds of cosmetic item. The numbers are stored in the save data, so they never change.</summary>
public enum ItemType
{
    Hat = 0,
    Skin = 1,
}

/// <summary>How rare an item is; the shop prices items by it.</summary>
public enum ItemQuality
{
    Legendary = 0,
    Epic = 1,
    Rare = 2,
    Common = 3,
}

/// <summary>How an item is obtained.</summary>
public enum ItemSource
{
    /// <summary>Bought with coins.</summary>
    Shop = 0,

    /// <summary>Unlocked through a reward.</summary>
    Rewarded = 1,

    /// <summary>Bought with coins like a shop item, but never picked as the item to unlock by progress.</summary>
    External = 2,
}

/// <summary>
/// Names one cosmetic item by its number within its type. Two items are the same item when uid and
/// type match, so equality is by those two fields: lists of items read back from the save data are
/// new objects and must still be found in the shop's lists.
/// </summary>
public sealed class ShopItem : IEquatable<ShopItem>
{
    public int uid;
    public ItemType itemType;

    /// <summary>
    /// The worn copy of the item; only the equipment bookkeeping fills it. It is not part of the
    /// item's identity, nor of its saved form.
    /// </summary>
    public GameObject? gameObject;

    public ShopItem(int uid, ItemType itemType)
    {
        this.uid = uid;
        this.itemType = itemType;
    }

    public bool Equals(ShopItem? other) =>
        other is not null && other.uid == uid && other.itemType == itemType;

    public override bool Equals(object? obj) => Equals(obj as ShopItem);

    // uid and itemType are public fields that callers may change, so a ShopItem used as a
    // dictionary key must not be changed while it is one (the same rule as for any mutable key).
    public override int GetHashCode() => HashCode.Combine(uid, itemType);

    public static bool operator ==(ShopItem? left, ShopItem? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(ShopItem? left, ShopItem? right) => !(left == right);

    public override string ToString() => $"{itemType} {uid}";
}
