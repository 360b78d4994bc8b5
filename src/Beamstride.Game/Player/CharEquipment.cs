using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// The items a character wears. Only its place on the character exists so far: wearing hats and
/// skins comes with the equipment work.
/// </summary>
public class CharEquipment : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }
}
