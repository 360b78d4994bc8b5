namespace Beamstride.Game.Player;

/// <summary>What a character is asked to play; <see cref="CharAnimator"/> turns it into the controller's parameter.</summary>
public enum AnimationType
{
    Idle = 0,
    Run = 1,
    Death = 2,
    Dance = 3,

    /// <summary>Enemy walk.</summary>
    Zw = 4,

    /// <summary>Enemy attack.</summary>
    Za = 5,

    /// <summary>Level-up.</summary>
    Lvl = 6,

    BossWalk = 7,
}
