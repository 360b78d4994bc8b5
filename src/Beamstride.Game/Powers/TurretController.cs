using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// One of a level's turrets: it stands in the level from the start, invisible until the turret power
/// builds it (<see cref="StartTurret"/>), then aims at the nearest enemy and shoots.
/// </summary>
public class TurretController : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>Builds the turret (its build animation), after which it fires.</summary>
    public void StartTurret()
    {
        // SKELETON: the turret work fills this in.
    }
}
