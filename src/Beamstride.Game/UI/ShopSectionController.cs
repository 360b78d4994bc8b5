using Beamstride.Engine.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The shop screen's place on the canvas, hidden and empty: the shop screen and the main menu's shop
/// button come here. Until then nothing opens it.
/// </summary>
public sealed class ShopSectionController : Component
{
    public bool IsShown => GameObject.ActiveSelf;
}
