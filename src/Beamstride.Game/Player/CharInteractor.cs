using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// The player's contact handler. Only its place on the character exists so far: the contacts with
/// coins, traps and the finish line, and the progress circle, come with the player-contacts work.
/// </summary>
public class CharInteractor : DuoBehaviour
{
    protected override void Start()
    {
        LoadManagers();
    }
}
