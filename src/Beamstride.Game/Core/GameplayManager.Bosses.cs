using Beamstride.Engine.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The bosses of a run: the mini bosses the level-up choice calls and the big boss at the kill
// target, whose end wins the run.
public partial class GameplayManager
{
    private const float MiniBossScale = 1.95f;
    private const float BigBossScale = 2.6f;
    private const int MiniBossHitPoints = 1000;
    private const int BigBossHitPoints = 2000;
    private const float MiniBossSpeed = 0.95f;
    private const float BigBossSpeed = 0.8f;

    /// <summary>The big boss is here or has been: no more groups come.</summary>
    private bool InBossPhase => lastBoss.Exists() || isBigBossSpawned;

    /// <summary>The big boss came and its object is gone: the run is won.</summary>
    private bool BigBossGone => isBigBossSpawned && !lastBoss.Exists();

    /// <summary>Creates a boss at the first spawn point; the big one stops the waves.</summary>
    public void SpawnBoss(BossType bossType)
    {
        if (gameState != GameState.InGame || spawnPoints.Count == 0 || !prefabs.TryGetValue(TemplateKeys.Enemy, out var template))
        {
            return;
        }

        var mini = bossType == BossType.Mini;
        var boss = CreateEnemy(template, spawnPoints[0], mini ? MiniBossScale : BigBossScale);
        if (boss is null)
        {
            return;
        }

        boss.SetUpEnemy(mini ? MiniBossHitPoints : BigBossHitPoints, mini ? MiniBossSpeed : BigBossSpeed, -1, true, bossType);
        activeBosses.Add(boss);
        enemies.Add(boss);
        if (!mini)
        {
            lastBoss = boss;
            isBigBossSpawned = true;
        }

        audioManager.PlaySfx(SoundNames.BossSpawned);
        audioManager.PlaySfx(SoundNames.BossSpawned2);
    }
}
