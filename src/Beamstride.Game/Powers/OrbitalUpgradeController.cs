using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// The orbiter power on a character. Only the type exists so far, so that the character can
/// declare where it keeps it; the orbiters come with the orbiter work.
/// </summary>
public class OrbitalUpgradeController : DuoBehaviour
{
}
