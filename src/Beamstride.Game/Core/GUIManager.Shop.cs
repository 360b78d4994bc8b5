using Beamstride.Engine.Core;
using Beamstride.Game.Shop;
using ShopUI = Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Core;

// The shop screen's refreshes, asked for by the shop manager when what the player owns or wears changes.
public partial class GUIManager
{
    // The shop manager may ask on its first frame, before this manager has copied the registry,
    // so the open screen is found through the registry itself.
    private ShopUI.ShopUIController? OpenShopScreen =>
        Scene is { } scene && RootManager.Of(scene).shopManager?.activeUiController is { } shop && shop.Exists() ? shop : null;

    /// <summary>Rebuilds the open shop screen on its tab; nothing when no shop screen is open.</summary>
    public void UpdateShop()
    {
        if (OpenShopScreen is { } shop)
        {
            shop.OpenShop(shop.activeTab, true);
        }
    }

    /// <summary>Sets one cell of the open shop screen up again; nothing when no shop screen is open.</summary>
    public void UpdateSingleShopCell(ShopItem item)
    {
        if (OpenShopScreen is { } shop)
        {
            shop.UpdateCell(item);
        }
    }

    /// <summary>Shakes one cell of the open shop screen; nothing when no shop screen is open.</summary>
    public void TriggerShopCellNegativity(ShopItem item)
    {
        if (OpenShopScreen is { } shop)
        {
            shop.TriggerCellNegativity(item);
        }
    }
}
