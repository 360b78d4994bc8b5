using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Player;

/// <summary>
/// The hat and skin a character wears: a hat is a copy of the item's template on the "HatPlace"
/// mount, a skin swaps the body's material for the one the item's template carries. On the player
/// the worn items come back from the save and are saved again on every change.
/// </summary>
public class CharEquipment : DuoBehaviour
{
    /// <summary>What every new player owns and wears: hat 0 and skin 0.</summary>
    public static IReadOnlyList<ShopItem> BASIC_ITEMS { get; } = [new ShopItem(0, ItemType.Hat), new ShopItem(0, ItemType.Skin)];

    // The two maps are this character's own: copies of a character (from its template, or the
    // extra characters cloned from the player) start with fresh ones instead of sharing them.

    /// <summary>Where items of a type are mounted; only hats have a place.</summary>
    [NonSerialized]
    public Dictionary<ItemType, GameObject> equipPlaces = [];

    /// <summary>The worn item per type, in the order each type was first worn.</summary>
    [NonSerialized]
    public OrderedDictionary<ItemType, ShopItem> equippedItems = [];

    /// <summary>The body: the first skinned mesh renderer on the character.</summary>
    public SkinnedMeshRenderer? playerRenderer;

    /// <summary>Only the player (a character that also walks with <see cref="CharMovement"/>) loads and saves what it wears.</summary>
    public bool isPlayer;

    protected override void Start()
    {
        LoadManagers();
        LoadEquipPlaces();
        playerRenderer = GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);

        // A copy of the player walking beside it is dressed by the copy itself and never saves.
        isPlayer = GameObject.GetComponent<CharMovement>() is { isRealPlayer: true };
        if (isPlayer)
        {
            LoadActiveItemsFromSave();
        }
    }

    /// <summary>
    /// Wears <paramref name="item"/> in place of the item of its type, and saves what the player
    /// wears. An item the catalogue lacks (a save from a build that had it) changes nothing, so
    /// the character keeps what it had instead of losing its level to an error.
    /// </summary>
    public void EquipItem(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (equipPlaces.Count == 0)
        {
            LoadEquipPlaces();
        }

        if (!shopManager.Exists() && Scene is { } scene)
        {
            shopManager = RootManager.Of(scene).shopManager;
        }

        if (shopManager?.GetItemObj(item) is not { } template)
        {
            return;
        }
        if (equippedItems.TryGetValue(item.itemType, out var worn) && worn.gameObject.Exists())
        {
            Scene!.Destroy(worn.gameObject);
        }

        GameObject? copy = null;
        if (item.itemType == ItemType.Skin)
        {
            playerRenderer ??= GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            var skin = template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            if (playerRenderer is not null && skin?.SharedMaterial is { } material)
            {
                playerRenderer.SharedMaterial = material;
            }
        }
        else if (equipPlaces.TryGetValue(item.itemType, out var place) && place.Exists())
        {
            copy = Scene!.Instantiate(template, place.Transform);
        }

        equippedItems[item.itemType] = new ShopItem(item.uid, item.itemType) { gameObject = copy };
        SaveActiveItems();
    }

    public ShopItem? GetEquippedItemFor(ItemType type) => equippedItems.GetValueOrDefault(type);

    public bool IsWearingItem(ShopItem item) =>
        item is not null && equippedItems.TryGetValue(item.itemType, out var worn) && worn.uid == item.uid;

    private void LoadEquipPlaces()
    {
        equipPlaces.Clear();
        if (Transform.FindObjectWithName(ChildNames.HatPlace) is { } hatPlace)
        {
            equipPlaces[ItemType.Hat] = hatPlace;
        }
    }

    /// <summary>Saved items are worn as they are, in the saved order; a fresh save wears the basic items.</summary>
    private void LoadActiveItemsFromSave()
    {
        var saved = Prefs.GetSavedActiveItems();
        if (saved.Count == 0)
        {
            EquipBasicItems();
            return;
        }

        foreach (var item in saved)
        {
            EquipItem(item);
        }
    }

    private void EquipBasicItems()
    {
        foreach (var item in BASIC_ITEMS)
        {
            EquipItem(item);
        }
    }

    private void SaveActiveItems()
    {
        if (!isPlayer)
        {
            return;
        }

        var worn = new List<ShopItem>(equippedItems.Count);
        foreach (var (_, item) in equippedItems)
        {
            worn.Add(new ShopItem(item.uid, item.itemType));
        }

        Prefs.SaveActiveItems(worn);
    }
}
