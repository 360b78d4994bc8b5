using Beamstride.Game.Core;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Player;

/// <summary>The hat and skin a character wears. The members are in place for the shop to call; their work is still to come.</summary>
public class CharEquipment : DuoBehaviour
{
    /// <summary>What every new player owns and wears: hat 0 and skin 0.</summary>
    public static IReadOnlyList<ShopItem> BASIC_ITEMS { get; } = [new ShopItem(0, ItemType.Hat), new ShopItem(0, ItemType.Skin)];

    protected override void Start()
    {
        LoadManagers();
    }

    public void EquipItem(ShopItem item)
    {
    }

    public ShopItem? GetEquippedItemFor(ItemType type) => null;

    public bool IsWearingItem(ShopItem item) => false;
}
