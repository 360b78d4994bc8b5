using Beamstride.Engine.Resources;
using Beamstride.Game.Core;

namespace Beamstride.Game.Content.Interface;

/// <summary>The templates of the shop screen, its cell and tab, and the main menu's shop button. Still to come.</summary>
internal static class ShopScreen
{
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
    }

    /// <summary>Hands the shop manager its screen and button templates.</summary>
    public static void Attach(ShopManager shop, ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(resources);
    }
}
