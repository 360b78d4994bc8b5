using System.Globalization;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;

namespace Beamstride.Game.UI.Shop;

/// <summary>
/// The shop screen: HATS and SKINS tabs, the coin text and the grid of cells of the shown tab.
/// The shop button creates it; it shows the hats on its first frame and destroys itself on close.
/// While it is open it is the shop manager's <c>activeUiController</c>.
/// </summary>
public class ShopUIController : DuoBehaviour
{
    public const string HatsTabLabel = "HATS";
    public const string SkinsTabLabel = "SKINS";
    public const float TabClickPitch = 1.35f;
    public const float ClosePitch = 0.5f;
    public const float UnselectedTabAlpha = 0.5f;
    public const float CoinCountSeconds = 1f;

    /// <summary>One cell.</summary>
    public GameObject? itemHolderPrefab;

    /// <summary>One tab button; it carries a <see cref="ShopTab"/>.</summary>
    public GameObject? shopTabButton;

    /// <summary>Parent of the cells (it lays them out in a grid).</summary>
    public Transform? itemGridContainer;

    /// <summary>Parent of the tabs.</summary>
    public Transform? tabButtonContainer;

    /// <summary>The player's coins.</summary>
    public Label? shopCoinText;

    /// <summary>The tabs once created.</summary>
    public Button? addedHatsTab;

    public Button? addedSkinsTab;

    /// <summary>The type being shown; none before the first tab opens.</summary>
    public ItemType? activeTab;

    /// <summary>The cells of the shown tab, by item uid.</summary>
    public Dictionary<int, ItemHolderController> shopButtons = new();

    [NonSerialized]
    private TweenHandle _coinCount;

    protected override void Start()
    {
        LoadManagers();
        OpenShop(ItemType.Hat, false);
    }

    /// <summary>Shows a tab; with <paramref name="isRefresh"/> the shown tab is built again (the owned items changed).</summary>
    public void OpenShop(ItemType? selectedTab, bool isRefresh)
    {
        if (selectedTab == activeTab && !isRefresh)
        {
            return;
        }

        if (shopManager.shopButton is { } shopButton && shopButton.Exists())
        {
            shopButton.GameObject.SetActive(false);
        }

        if (shopCoinText is not null)
        {
            _coinCount.Kill();
            shopCoinText.Text = FormatCoins(Prefs.GetCoins());
        }

        activeTab = selectedTab;
        CreateTabsOnce();
        TintTab(addedHatsTab, ItemType.Hat);
        TintTab(addedSkinsTab, ItemType.Skin);
        ClearGrid();
        if (selectedTab is { } tab)
        {
            FillGrid(shopManager.availableHatItems, tab);
            FillGrid(shopManager.availableSkinItems, tab);
        }
    }

    /// <summary>Closes the screen and brings the shop button back.</summary>
    public void CloseShop()
    {
        audioManager.PlaySfx(SoundNames.Button, ClosePitch);
        shopManager.activeUiController = null;
        if (shopManager.shopButton is { } shopButton && shopButton.Exists())
        {
            shopButton.GameObject.SetActive(true);
        }

        Scene?.Destroy(GameObject);
    }

    /// <summary>Sets the cell of <paramref name="item"/> up again, if the shown tab has one.</summary>
    public void UpdateCell(ShopItem item)
    {
        if (CellOf(item) is { } cell && shopManager.GetItemInfo(item) is { } info)
        {
            cell.UpdateCellWith(info);
        }
    }

    /// <summary>Shakes the cell of <paramref name="item"/>, if the shown tab has one.</summary>
    public void TriggerCellNegativity(ShopItem item)
    {
        CellOf(item)?.TriggerNegativity();
    }

    /// <summary>
    /// Counts the coin text from the number it shows now to <paramref name="coins"/> over a second,
    /// with thousands separators: the balance running down after a purchase.
    /// </summary>
    public void CountCoinsTo(int coins)
    {
        if (shopCoinText is null)
        {
            return;
        }

        var shown = int.TryParse(shopCoinText.Text.Replace(",", string.Empty, StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : coins;
        _coinCount.Kill();
        _coinCount = shopCoinText.TweenCounter(shown, coins, CoinCountSeconds, groupSeparators: true);
    }

    /// <summary>Coins as the shop writes them: comma thousands separators, no decimals (1250 is "1,250").</summary>
    public static string FormatCoins(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    // The cells are mapped by uid alone, and uids repeat across the two types: a skin must not be
    // written into the hat cell of the same number.
    private ItemHolderController? CellOf(ShopItem item) =>
        shopButtons.TryGetValue(item.uid, out var cell) && cell.Exists() && cell.myItemType == item.itemType ? cell : null;

    private void CreateTabsOnce()
    {
        if (addedHatsTab.Exists() || addedSkinsTab.Exists() || shopTabButton is null || tabButtonContainer is null || Scene is not { } scene)
        {
            return;
        }

        addedHatsTab = CreateTab(scene, ItemType.Hat, HatsTabLabel);
        addedSkinsTab = CreateTab(scene, ItemType.Skin, SkinsTabLabel);
    }

    private Button? CreateTab(Scene scene, ItemType type, string label)
    {
        var tab = scene.Instantiate(shopTabButton!, tabButtonContainer!);
        tab.Name = label;
        var parts = tab.GetComponent<ShopTab>();
        if (parts?.label is { } text)
        {
            text.Text = label;
        }

        var button = parts?.button ?? tab.GetComponent<Button>();
        button?.OnClick.AddListener(() =>
        {
            OpenShop(type, false);
            audioManager.PlaySfx(SoundNames.Button, TabClickPitch);
        });
        return button;
    }

    private void TintTab(Button? tab, ItemType type)
    {
        if (!tab.Exists())
        {
            return;
        }

        var image = tab.GetComponent<ShopTab>()?.image ?? tab.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = Color.White.WithAlpha(activeTab == type ? 1f : UnselectedTabAlpha);
        }
    }

    private void ClearGrid()
    {
        if (itemGridContainer is not null && Scene is { } scene)
        {
            // Removal waits for the end of the frame: hidden at once, the old cells leave the grid's layout now.
            for (var i = itemGridContainer.ChildCount - 1; i >= 0; i--)
            {
                var cell = itemGridContainer.GetChild(i).GameObject;
                cell.SetActive(false);
                scene.Destroy(cell);
            }
        }

        shopButtons.Clear();
    }

    private void FillGrid(ShopManager.GameAvailableItem[] entries, ItemType tab)
    {
        if (itemHolderPrefab is null || itemGridContainer is null || Scene is not { } scene)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (entry.itemType != tab || (entry.itemSource == ItemSource.Rewarded && !adManager.IsRewardedReady()))
            {
                continue;
            }

            var cell = scene.Instantiate(itemHolderPrefab, itemGridContainer).GetComponent<ItemHolderController>();
            if (cell is null)
            {
                continue;
            }

            shopButtons[entry.itemUID] = cell;
            cell.SetItemButton(entry);
        }
    }
}
