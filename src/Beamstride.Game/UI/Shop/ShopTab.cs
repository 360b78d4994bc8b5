using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Shop;

/// <summary>The parts of one tab of the shop screen, handed over by its template: the screen writes the label and tints the picture.</summary>
public sealed class ShopTab : Component
{
    public Button? button;

    /// <summary>The tab's picture; the screen makes it opaque for the shown tab and half see-through for the other.</summary>
    public Image? image;

    public Label? label;
}
