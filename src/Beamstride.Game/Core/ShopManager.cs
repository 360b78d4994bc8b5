using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the cosmetic shop: the catalogue of hats and skins, what the player owns, buying
/// and wearing. The members are in place for the other screens to call; their work is still to come.
/// </summary>
public class ShopManager : DuoBehaviour
{
    public const int LEGENDARY_PRICE = 2000;
    public const int EPIC_PRICE = 1000;
    public const int RARE_PRICE = 750;
    public const int COMMON_PRICE = 500;

    /// <summary>One entry of the catalogue.</summary>
    public sealed class GameAvailableItem
    {
        public int itemUID;
        public string itemName = string.Empty;
        public ItemQuality itemQuality;
        public ItemSource itemSource;

        /// <summary>For a hat the object worn; for a skin an object whose first skinned mesh renderer carries the skin's material.</summary>
        public GameObject? itemPrefab;
        public Sprite? itemIcon;
        public int itemPrice;
        public ItemType itemType;

        /// <summary>Owned.</summary>
        public bool itemUnlocked;
    }

    /// <summary>Whether the shop exists; without it the manager does nothing after registering.</summary>
    public bool shopActive = true;

    /// <summary>The shop screen's template.</summary>
    public GameObject? shopUIPrefab;

    /// <summary>The shop button's template.</summary>
    public GameObject? shopUIButton;

    public Color equippedTextColor = new(0.5f, 0.9f, 0.1f, 1f);
    public Color ownedTextColor = new(0.1f, 0.65f, 0.9f, 1f);
    public Color priceTextColor = new(0.1f, 0.65f, 0.9f, 1f);
    public Color lockedItemColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color rewardedWatchTextColor = new(1f, 0.45f, 0.55f, 1f);
    public Sprite? lockedItemSprite;
    public Sprite? rewardedItemSprite;
    public string legendaryQualityName = "Legend";
    public Color legendaryColor = new(1f, 0.625f, 0f, 1f);
    public string epicQualityName = "Epic";
    public Color epicColor = new(0.835f, 0f, 0.835f, 1f);
    public string rareQualityName = "Rare";
    public Color rareColor = new(0f, 0.8f, 0.8f, 1f);
    public string commonQualityName = "Basic";
    public Color commonColor = new(0.65f, 0.65f, 0.65f, 1f);

    /// <summary>The hat catalogue, in display order.</summary>
    public GameAvailableItem[] availableHatItems = [];

    /// <summary>The skin catalogue, in display order.</summary>
    public GameAvailableItem[] availableSkinItems = [];

    /// <summary>The open shop screen, if any.</summary>
    public ShopUIController? activeUiController;

    /// <summary>The shop button on the interface, once made.</summary>
    public Button? shopButton;

    protected override void Awake()
    {
        RootManager.Of(this).shopManager = this;
    }

    protected override void Start()
    {
        if (shopActive)
        {
            LoadManagers();
        }
    }

    public GameAvailableItem[]? GetAvailableItemsFor(ItemType type) => type switch
    {
        ItemType.Hat => availableHatItems,
        ItemType.Skin => availableSkinItems,
        _ => null,
    };

    public GameAvailableItem? GetItemInfo(ShopItem? item) => null;

    public Sprite? GetItemIcon(ShopItem? item) => GetItemInfo(item)?.itemIcon;

    public GameObject? GetItemObj(ShopItem? item) => GetItemInfo(item)?.itemPrefab;

    public string GetItemName(ShopItem? item) => GetItemInfo(item)?.itemName ?? string.Empty;

    public ItemType? GetActiveShopType() => activeUiController.Exists() ? activeUiController.activeTab : null;

    public void ShopItemClicked(ShopItem item)
    {
    }

    public void TryBuyItem(ShopItem item)
    {
    }

    public void ItemBought(ShopItem item, bool isUnlockedExternally)
    {
    }
}
