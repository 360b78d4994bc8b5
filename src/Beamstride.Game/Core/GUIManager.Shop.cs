using Beamstride.Engine.Core;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Core;

// The shop screen's refreshes, asked for by the shop manager when what the player owns or wears changes.
public partial class GUIManager
{
    /// <summary>Rebuilds the open shop screen on its tab; nothing when no shop screen is open.</summary>
    public void UpdateShop()
    {
        if (shopManager.activeUiController is { } shop && shop.Exists())
        {
            shop.OpenShop(shop.activeTab, true);
        }
    }

    /// <summary>Sets one cell of the open shop screen up again; nothing when no shop screen is open.</summary>
    public void UpdateSingleShopCell(ShopItem item)
    {
        if (shopManager.activeUiController is { } shop && shop.Exists())
        {
            shop.UpdateCell(item);
        }
    }

    /// <summary>Shakes one cell of the open shop screen; nothing when no shop screen is open.</summary>
    public void TriggerShopCellNegativity(ShopItem item)
    {
        if (shopManager.activeUiController is { } shop && shop.Exists())
        {
            shop.TriggerCellNegativity(item);
        }
    }
}
