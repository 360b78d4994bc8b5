using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// One of a level's turrets. Only its place in the level exists so far (the level set-up collects
/// them); building, aiming and shooting come with the turret work.
/// </summary>
public class TurretController : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }
}
