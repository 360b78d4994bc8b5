using Beamstride.Engine.Mathematics;

namespace Beamstride.Game.Core;

// Level 1's hints that teach the player to keep upgrading.
public partial class GameplayManager
{
    private const int WarningAtKill = 7;
    private const int ReminderAfterKill = 20;

    /// <summary>Level 1's hints to keep upgrading, from the kill count before this kill.</summary>
    private void TutorialTexts()
    {
        var k = killCount;
        if (playerLevel == 1 && k == WarningAtKill && !upgradeWarning)
        {
            upgradeWarning = true;
            FloatingText("ENEMIES GETTING STRONGER!", Color.Red, 4, 1f, 0f, 1f);
            FloatingText("UPGRADE YOUR POWER!", Color.White, 4, 1.5f, 1f, 1f);
        }

        if (playerLevel <= 2 && k > ReminderAfterKill && upgradeWarning)
        {
            upgradeWarning = false;
            FloatingText("KEEP UPGRADING", Color.White, 4, 1f, 0f, 1f);
            FloatingText("NEED MORE POWERS!", Color.White, 4, 1f, 1f, 1f);
        }
    }
}
