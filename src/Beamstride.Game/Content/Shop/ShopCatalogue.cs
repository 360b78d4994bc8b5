using Beamstride.Engine.Resources;
using Beamstride.Game.Core;

namespace Beamstride.Game.Content.Shop;

/// <summary>The shop's hats and skins, set on the shop manager as its game data. Still to come.</summary>
internal static class ShopCatalogue
{
    public static void Fill(ShopManager shop, ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(resources);
    }
}
