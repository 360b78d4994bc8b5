using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;

namespace Beamstride.Game.UI.Shop;

/// <summary>The shop screen: HATS and SKINS tabs, the coin text and the grid of cells. Its work is still to come.</summary>
public class ShopUIController : DuoBehaviour
{
    /// <summary>The type being shown; none before the first tab opens.</summary>
    public ItemType? activeTab;

    public void OpenShop(ItemType? selectedTab, bool isRefresh)
    {
    }

    public void CloseShop()
    {
    }

    public void UpdateCell(ShopItem item)
    {
    }

    public void TriggerCellNegativity(ShopItem item)
    {
    }
}
