using Beamstride.Game.Core;

namespace Beamstride.Game.Shop;

/// <summary>
/// Makes the icons of catalogue entries that have none yet. Icons are painted from the items' models,
/// which costs a few milliseconds each, so the shop asks only when an icon is first shown.
/// </summary>
public interface IItemIconSource
{
    /// <summary>Sets <c>itemIcon</c> on every entry of <paramref name="entries"/> that has none.</summary>
    void PaintIcons(IReadOnlyList<ShopManager.GameAvailableItem> entries);
}
