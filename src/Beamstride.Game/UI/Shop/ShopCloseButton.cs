using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Shop;

/// <summary>
/// Binds the shop screen's close button to its screen. A listener added while the template is built
/// would close the template, not the copy, so each copy binds its own when it wakes.
/// </summary>
public sealed class ShopCloseButton : Behaviour
{
    public Button? button;

    public ShopUIController? shop;

    protected override void Awake()
    {
        if (button is not null && shop is not null)
        {
            var screen = shop;
            button.OnClick.AddListener(() => screen.CloseShop());
        }
    }
}
