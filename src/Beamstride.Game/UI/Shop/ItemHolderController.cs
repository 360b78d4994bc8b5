using Beamstride.Game.Core;

namespace Beamstride.Game.UI.Shop;

/// <summary>One cell of the shop screen. Its work is still to come.</summary>
public class ItemHolderController : DuoBehaviour
{
    public void SetItemButton(ShopManager.GameAvailableItem shopItemData)
    {
    }

    public void UpdateCellWith(ShopManager.GameAvailableItem shopItemData) => SetItemButton(shopItemData);

    public void TriggerNegativity()
    {
    }
}
