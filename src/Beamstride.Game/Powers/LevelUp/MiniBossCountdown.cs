using System.Globalization;
using Beamstride.Game.Core;

namespace Beamstride.Game.Powers.LevelUp;

/// <summary>The level-up screen's line under its title: how many choices are left before the next mini boss.</summary>
public static class MiniBossCountdown
{
    public const string DefeatTheBoss = "Defeat The Boss!";
    public const string MiniBossIncoming = "MINI BOSS INCOMING!";

    /// <summary>
    /// The line for the <paramref name="levelCounter"/>-th screen since the last mini boss;
    /// "Defeat The Boss!" once the big boss is out.
    /// </summary>
    public static string Line(int levelCounter, bool bigBossOut)
    {
        if (bigBossOut)
        {
            return DefeatTheBoss;
        }

        var n = GameplayManager.MINI_BOSS_EVERY_X_LEVEL - levelCounter;
        if (n <= 0)
        {
            return MiniBossIncoming;
        }

        return n.ToString(CultureInfo.InvariantCulture) + " LEVEL" + (n == 1 ? string.Empty : "S") + " BEFORE MINI BOSS!";
    }
}
