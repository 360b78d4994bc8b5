using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the cosmetic shop: the catalogue of hats and skins, what the player owns, buying
/// and wearing. It also puts the shop button on the interface and opens the shop screen from it.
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

    /// <summary>Paints the icons the catalogue leaves empty, when they are first asked for; none keeps them as they are.</summary>
    public IItemIconSource? iconSource;

    /// <summary>The open shop screen, if any.</summary>
    public ShopUIController? activeUiController;

    /// <summary>The shop button on the interface, once made.</summary>
    public Button? shopButton;

    /// <summary>
    /// Raised with the item each time a purchase is refused for want of coins, after the open
    /// screen was asked to shake its cell; lets haptics or a tutorial react without a screen.
    /// </summary>
    public event Action<ShopItem>? PurchaseRefused;

    protected override void Awake()
    {
        RootManager.Of(this).shopManager = this;
        AdjustItems();
    }

    protected override void Start()
    {
        if (!shopActive)
        {
            return;
        }

        LoadManagers();
        if (!shopButton.Exists())
        {
            CreateShopButton();
        }

        LoadSavedItems();
    }

    public GameAvailableItem[]? GetAvailableItemsFor(ItemType type) => type switch
    {
        ItemType.Hat => availableHatItems,
        ItemType.Skin => availableSkinItems,
        _ => null,
    };

    public GameAvailableItem? GetItemInfo(ShopItem? item)
    {
        if (item is null || GetAvailableItemsFor(item.itemType) is not { } items)
        {
            return null;
        }

        foreach (var entry in items)
        {
            if (entry.itemUID == item.uid)
            {
                return entry;
            }
        }

        return null;
    }

    public Sprite? GetItemIcon(ShopItem? item)
    {
        var info = GetItemInfo(item);
        if (info is { itemIcon: null } && iconSource is not null)
        {
            iconSource.PaintIcons([info]);
        }

        return info?.itemIcon;
    }

    /// <summary>Paints every icon not made yet, so a screen that shows the whole catalogue finds them all.</summary>
    public void PrepareIcons()
    {
        if (iconSource is null)
        {
            return;
        }

        iconSource.PaintIcons(availableHatItems);
        iconSource.PaintIcons(availableSkinItems);
    }

    public GameObject? GetItemObj(ShopItem? item) => GetItemInfo(item)?.itemPrefab;

    public string GetItemName(ShopItem? item) => GetItemInfo(item)?.itemName ?? string.Empty;

    public ItemType? GetActiveShopType() => activeUiController.Exists() ? activeUiController.activeTab : null;

    /// <summary>The price of a quality; the game data's own prices are never used.</summary>
    public static int PriceOf(ItemQuality quality) => quality switch
    {
        ItemQuality.Legendary => LEGENDARY_PRICE,
        ItemQuality.Epic => EPIC_PRICE,
        ItemQuality.Rare => RARE_PRICE,
        _ => COMMON_PRICE,
    };

    /// <summary>A click on a shop cell: a reward item asks for its reward, a coin item is bought, an owned one is worn.</summary>
    public void ShopItemClicked(ShopItem item)
    {
        var info = GetItemInfo(item);
        if (info is null)
        {
            return;
        }

        if (!info.itemUnlocked && info.itemSource == ItemSource.Rewarded)
        {
            // Unlocked only when the reward completes with its benefit, through ItemBought.
            adManager.currentShopItem = item;
            adManager.ShowRewardedWith(RewardedContext.ShopUnlock, true);
            return;
        }

        if (!info.itemUnlocked)
        {
            TryBuyItem(item);
            return;
        }

        var previous = WornInShownTab();
        Wear(item);
        RefreshCells(item, previous);
    }

    /// <summary>Buys with coins, or shakes the item's cell when the player has too few.</summary>
    public void TryBuyItem(ShopItem item)
    {
        var info = GetItemInfo(item);
        if (info is null)
        {
            return;
        }

        var prefs = Prefs;
        var coins = prefs.coins;
        if (coins < info.itemPrice)
        {
            uiManager.TriggerShopCellNegativity(item);
            PurchaseRefused?.Invoke(item);
            return;
        }

        prefs.UpdateCoins(coins - info.itemPrice);
        ItemBought(item, false);
    }

    /// <summary>
    /// The item becomes owned and worn. <paramref name="isUnlockedExternally"/> is true when it was
    /// claimed as the unlock item's reward, which also starts the next unlock item from nothing.
    /// </summary>
    public void ItemBought(ShopItem item, bool isUnlockedExternally)
    {
        var prefs = Prefs;
        var owned = prefs.GetSavedItems();
        owned.Add(new ShopItem(item.uid, item.itemType));
        prefs.SaveItems(owned);

        if (GetItemInfo(item) is { } info)
        {
            info.itemUnlocked = true;
        }

        var previous = WornInShownTab();
        Wear(item);
        RefreshCells(item, previous);
        uiManager.UpdateCoinText(prefs.coins);
        audioManager.PlaySfx(SoundNames.ShopBought, 1f);
        if (activeUiController.Exists())
        {
            activeUiController.CountCoinsTo(prefs.coins);
        }

        if (adManager.Exists() && adManager.currentUnlockItem == item)
        {
            adManager.IterateCurrentUnlockItem(isUnlockedExternally);
        }
    }

    /// <summary>Catalogue types and prices come from the quality table, whatever the game data says.</summary>
    private void AdjustItems()
    {
        foreach (var entry in availableHatItems)
        {
            entry.itemType = ItemType.Hat;
            entry.itemPrice = PriceOf(entry.itemQuality);
        }

        foreach (var entry in availableSkinItems)
        {
            entry.itemType = ItemType.Skin;
            entry.itemPrice = PriceOf(entry.itemQuality);
        }
    }

    /// <summary>Ownership from the save; a fresh save owns the basic items and stores them at once.</summary>
    private void LoadSavedItems()
    {
        var prefs = Prefs;
        var owned = prefs.GetSavedItems();
        if (owned.Count == 0)
        {
            owned = [.. CharEquipment.BASIC_ITEMS.Select(b => new ShopItem(b.uid, b.itemType))];
            prefs.SaveItems(owned);
        }

        // Ownership only grows: an entry already unlocked stays so.
        MarkOwned(availableHatItems, owned);
        MarkOwned(availableSkinItems, owned);

        // Refreshes an open screen; on the first frame none is open, and the interface may not
        // have found its own managers yet.
        if (activeUiController.Exists())
        {
            uiManager.UpdateShop();
        }
    }

    private static void MarkOwned(GameAvailableItem[] entries, List<ShopItem> owned)
    {
        foreach (var entry in entries)
        {
            if (owned.Contains(new ShopItem(entry.itemUID, entry.itemType)))
            {
                entry.itemUnlocked = true;
            }
        }
    }

    private void CreateShopButton()
    {
        if (shopUIButton is null || !uiManager.Exists())
        {
            return;
        }

        var copy = Scene!.Instantiate(shopUIButton, uiManager.Transform);
        shopButton = copy.GetComponent<Button>() ?? copy.GetComponentInChildren<Button>(includeInactive: true);
        shopButton?.OnClick.AddListener(OpenShopScreen);
    }

    /// <summary>The shop button's click: opens the shop screen unless one is open already.</summary>
    public void OpenShopScreen()
    {
        if (activeUiController.Exists() || shopUIPrefab is null)
        {
            return;
        }

        audioManager.PlaySfx(SoundNames.Button, 0.8f);
        PrepareIcons();
        var screen = Scene!.Instantiate(shopUIPrefab, uiManager.Transform);
        activeUiController = screen.GetComponent<ShopUIController>() ?? screen.GetComponentInChildren<ShopUIController>(includeInactive: true);
    }

    /// <summary>What the player wears in the type of the shown tab (hats when no shop screen is open).</summary>
    private ShopItem? WornInShownTab()
    {
        var equipment = PlayerEquipment();
        return equipment?.GetEquippedItemFor(GetActiveShopType() ?? ItemType.Hat);
    }

    private void Wear(ShopItem item) => PlayerEquipment()?.EquipItem(item);

    private CharEquipment? PlayerEquipment() =>
        gameplayManager.Exists() && gameplayManager.equipment is { } equipment && equipment.Exists() ? equipment : null;

    private void RefreshCells(ShopItem item, ShopItem? previous)
    {
        uiManager.UpdateSingleShopCell(item);
        if (previous is not null)
        {
            uiManager.UpdateSingleShopCell(previous);
        }
    }
}
