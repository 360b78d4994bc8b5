using Beamstride.Game.Core;

namespace Beamstride.Game.Enemies;

/// <summary>A name label with a country flag over a character. Its work is still to come.</summary>
public class NameController : DuoBehaviour
{
    /// <summary>The name shown.</summary>
    public string charName = string.Empty;

    public void SetName(string name, bool isPlayer)
    {
    }
}
