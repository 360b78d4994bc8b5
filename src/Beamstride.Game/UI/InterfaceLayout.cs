using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Powers;

namespace Beamstride.Game.UI;

/// <summary>
/// What the canvas builder hands the interface manager: the screen sections' controllers and the
/// full-screen elements, typed, so that nothing is looked up again by name. It sits on the canvas
/// root next to the manager.
/// </summary>
/// <remarks>
/// A scene without an interface has no layout at all, and a canvas may leave a section out: the
/// manager skips whatever is not here. A section that is here checks its own children when the
/// manager binds it.
/// </remarks>
public sealed class InterfaceLayout : Component
{
    /// <summary>The full-screen flash.</summary>
    public Image? pulse;

    /// <summary>The pop text in the middle of the screen.</summary>
    public Label? popUpText;

    /// <summary>The dark panel behind a pop-up.</summary>
    public Image? dimBackground;

    // Main menu.
    public LevelsSectionController? levels;

    public ControlsHintController? controlsHint;

    // A run.
    public LevelProgressSectionController? levelProgress;

    public CoinCounterController? coinCounter;

    // The level-up screen.
    public UpgradeUIController? levelUp;
}
