using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// Paints the catalogue's icons when the shop first needs them: a hat from its own template, a
/// skin as the hero's upper body wearing it.
/// </summary>
internal sealed class CatalogueIcons(Engine.Core.GameObject hero, SkinnedMeshRenderer heroBody) : IItemIconSource
{
    public void PaintIcons(IReadOnlyList<ShopManager.GameAvailableItem> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ItemIconPainter? painter = null;
        foreach (var entry in entries)
        {
            if (entry.itemIcon is not null || entry.itemPrefab is not { } template)
            {
                continue;
            }

            // The painter's buffers are large: one serves the whole batch and goes with it.
            painter ??= new ItemIconPainter();
            var name = "Icon " + entry.itemName;
            if (entry.itemType == ItemType.Skin)
            {
                var skin = template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SharedMaterial;
                entry.itemIcon = painter.Paint(hero, ItemIconPainter.BodyView, name, r => ReferenceEquals(r, heroBody) ? skin : null);
            }
            else
            {
                entry.itemIcon = painter.Paint(template, ItemIconPainter.HatView, name);
            }
        }
    }
}
