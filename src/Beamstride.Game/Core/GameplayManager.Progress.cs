using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Core;

// The run's kill target and the level-progress display that counts down to it.
public partial class GameplayManager
{
    private const float ProgressTextPopScale = 1.15f;
    private const float ProgressTextPopSeconds = 0.25f;

    /// <summary>Kill progress of the run: 0 at the start, 1 at the kill target.</summary>
    public float KillProgress => _run.KillProgress;

    /// <summary>Refreshes the "Enemies Left" text and the kill bar, and pops the text.</summary>
    public void UpdateLevelProgressText()
    {
        if (!levelProgress.Exists())
        {
            return;
        }

        var left = Math.Clamp(reqLevelFinishKillCount - killCount, 0, 1000);
        if (levelProgress.progressBar.Exists())
        {
            levelProgress.progressBar.Value = Math.Clamp(killCount, 0, reqLevelFinishKillCount);
        }

        if (levelProgress.text.Exists())
        {
            ShowProgressText("<size=45>" + left.ToString(CultureInfo.InvariantCulture) + "</size> <size=30>Enemies Left</size>");
        }
    }

    /// <summary>Once the kill target is reached the display names the bosses still to beat.</summary>
    private void ShowBossesLeft(int n)
    {
        if (levelProgress.Exists() && levelProgress.text.Exists())
        {
            ShowProgressText("<size=35>Defeat " + (n == 1 ? "Boss to Win" : n.ToString(CultureInfo.InvariantCulture) + " Bosses") + "!</size>");
        }
    }

    private void ShowProgressText(string text)
    {
        var label = levelProgress!.text!;
        label.Text = text;
        label.Transform.TweenScale(1f, ProgressTextPopSeconds).From(new Vector3(ProgressTextPopScale));
    }

    /// <summary>The kill target of the player's level <paramref name="level"/>.</summary>
    private int KillTargetFor(int level)
    {
        var target = level < 5 ? (10 * level) + 90 : (20 * Scene!.Random.Range(1, 5)) + 150;
        return level % 3 == 0 ? target + 30 : target;
    }
}
