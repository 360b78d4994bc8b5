using Beamstride.Engine.Core;

namespace Beamstride.Game.UI;

/// <summary>One of the main menu's on/off switches (sound, vibration): the two faces it shows.</summary>
/// <remarks>Set up on the switch's template; a switch made from it points at its own faces.</remarks>
public sealed class MenuSwitch : Component
{
    /// <summary>The face shown while the switch is on.</summary>
    public GameObject? on;

    /// <summary>The face shown while the switch is off.</summary>
    public GameObject? off;

    /// <summary>Shows the face of <paramref name="isOn"/> and hides the other.</summary>
    /// <exception cref="KeyNotFoundException">The switch was built without one of its faces.</exception>
    public void Show(bool isOn)
    {
        SectionChildren.Require(this, on, nameof(on)).SetActive(isOn);
        SectionChildren.Require(this, off, nameof(off)).SetActive(!isOn);
    }
}
