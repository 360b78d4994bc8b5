using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.Powers.LevelUp;

/// <summary>
/// One button of the level-up screen, as the canvas builds it: the upgrade it offers, the button,
/// the picture that flashes when it is tapped, and the "Locked" badge with its text. Its two
/// callbacks are made once, so dealing and closing the screen make no new delegates.
/// </summary>
public sealed class UpgradeButton : Component
{
    public UpgradeType type;

    public Button? button;

    /// <summary>The button's picture: the card that flashes green on a tap.</summary>
    public Image? face;

    /// <summary>The "Locked" child, hidden unless the button is shown as a teaser.</summary>
    public GameObject? lockedBadge;

    /// <summary>The label of the badge's first child.</summary>
    public Label? lockedText;

    private Action? _hideBadge;

    /// <summary>Hides the locked badge; for the end of the closing shrink.</summary>
    public Action HideBadge => _hideBadge ??= () =>
    {
        if (lockedBadge.Exists())
        {
            lockedBadge.SetActive(false);
        }
    };

    /// <summary>The tap listener the screen gives this button when it is a choice; made once by the screen.</summary>
    public Action? tapped;
}
