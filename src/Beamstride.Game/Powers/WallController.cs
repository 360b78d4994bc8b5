using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>One piece of a fence set: a wall with hit points and a health bar, worn down by enemies pressing it.</summary>
public class WallController : DuoBehaviour
{
    /// <summary>An enemy strikes the wall for <paramref name="dmg"/> hit points.</summary>
    public void GetHit(int dmg)
    {
        // SKELETON: the wall work fills this in.
    }
}
