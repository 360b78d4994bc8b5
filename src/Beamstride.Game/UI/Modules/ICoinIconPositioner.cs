namespace Beamstride.Game.UI.Modules;

/// <summary>
/// Something that keeps a coin icon beside a price label; the pop-up asks it to follow the price
/// whenever the price or the pop-up's size changes.
/// </summary>
public interface ICoinIconPositioner
{
    /// <summary>Moves the icon to where the price's text now begins.</summary>
    void UpdatePos();
}
