using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// A level's upgrade zone. Only its place in the level exists so far (the level set-up keeps it);
/// taking coins, the price and the level-up call come with the upgrade-zone work.
/// </summary>
public class UpgradeZoneController : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }
}
