using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>The orbiter power on a character: orbiters circling it, evenly spaced.</summary>
public class OrbitalUpgradeController : DuoBehaviour
{
    /// <summary>Adds <paramref name="count"/> orbiters and spaces all of them evenly again.</summary>
    public void AddOrbiter(int count)
    {
        // SKELETON: the orbiter work fills this in.
    }
}
