using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>One of the three rocket launchers on the player's back; it fires once opened (<see cref="StartFiring"/>).</summary>
public class RocketLauncher : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>Starts firing missiles at enemies.</summary>
    public void StartFiring()
    {
        // SKELETON: the rocket work fills this in.
    }
}
