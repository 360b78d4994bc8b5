using System.Collections;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Enemies;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The enemy waves of a running level, the kills they give and the player's level-ups. The numbers
// behind the waves are the level's own, from the "waves" block of its data file.
public partial class GameplayManager
{
    private const float LevelUpRetryDelay = 0.25f;

    private Action? _openLevelUpChoice;

    /// <summary>
    /// The spawn routine of the waves: a group at once, then one after every pause while fewer than
    /// the level's most enemies live; from the big boss on no more groups, and the run is won once
    /// the big boss's object is gone.
    /// </summary>
    private IEnumerator SpawnEnemiesIfNecessary()
    {
        while (gameState == GameState.InGame)
        {
            if (InBossPhase)
            {
                if (BigBossGone)
                {
                    RunWinStage();
                    yield break;
                }
            }
            else if (enemies.Count < _run.waves!.MaxAlive)
            {
                SpawnGroup();
            }

            yield return new WaitForSeconds(_run.waves!.DrawPause(Scene!.Random, playerLevel));
        }
    }

    /// <summary>One group of enemies at random spawn points; its size, kinds and hit points grow with the level and the kill progress.</summary>
    internal void SpawnGroup()
    {
        if (spawnPoints.Count == 0 || !prefabs.TryGetValue(TemplateKeys.Enemy, out var template))
        {
            return;
        }

        var waves = _run.waves!;
        var random = Scene!.Random;
        var level = levelManager.currentLevel;
        var p = KillProgress;
        var size = waves.GroupSize(random, level, p);
        for (var i = 0; i < size; i++)
        {
            var point = spawnPoints[random.Range(0, spawnPoints.Count)];
            var s = waves.OrdinarySpeed(random);
            var r = random.Range(0f, 1f);
            var kind = waves.Kind(p, r, level, s);

            var enemy = CreateEnemy(template, point, kind.Scale);
            if (enemy is null)
            {
                continue;
            }

            enemy.SetUpEnemy(waves.HitPoints(level, p, kind), kind.Speed, kind.PowerIndex, false, BossType.Mini);
            enemies.Add(enemy);
        }
    }

    /// <summary>An enemy died: the kill counts, the big boss comes at the kill target, and the run is won when no boss is left after it.</summary>
    public void KillEnemy(Enemy enemy)
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        if (levelManager.currentLevel == 1)
        {
            TutorialTexts();
        }

        if (enemy.isBoss)
        {
            activeBosses.Remove(enemy);
        }

        enemies.Remove(enemy);
        killCount += 1;
        LevelRunLog.Of(Scene!).EnemyKilled(enemy.killedBy);
        UpdateLevelProgressText();
        if (upgradeZoneController.Exists())
        {
            upgradeZoneController.CheckIfEnoughToUpgrade();
        }

        if (killCount < reqLevelFinishKillCount)
        {
            return;
        }

        if (!lastBoss.Exists())
        {
            SpawnBoss(BossType.Big);
            FloatingText("! DANGER !", Color.Red, 5, 1f, 0f, 1f);
            FloatingText("BOSS INCOMING!", Color.White, 4, 1f, 2.5f, 1f);
            uiManager.Pulse(Color.Red);
        }

        var n = activeBosses.Count;
        if (n == 0)
        {
            RunWinStage();
            return;
        }

        ShowBossesLeft(n);
    }

    /// <summary>
    /// Upgrade zone paid: the player levels up and the level-up choice opens. When a choice is
    /// already open this one waits for it: the retry runs on game time, which stands still until
    /// the open choice has closed.
    /// </summary>
    public void LevelUp()
    {
        audioManager.PlaySfx(SoundNames.UpgradeUp);
        playerLevel += 1;
        OpenLevelUpChoice();
    }

    private void OpenLevelUpChoice()
    {
        if (!upgradeUi.Exists())
        {
            return;
        }

        if (upgradeUi.uiActive)
        {
            animManager.CallAfter(_openLevelUpChoice ??= OpenLevelUpChoice, LevelUpRetryDelay);
            return;
        }

        upgradeUi.OpenUpgradesUi();
    }

    private Enemy? CreateEnemy(GameObject template, Vector3 position, float scale)
    {
        var parent = world.Exists() ? world.Transform : null;
        var instance = Scene!.Instantiate(template, position, Quaternion.Identity, parent);
        instance.Transform.LocalScale *= scale;
        return instance.GetComponent<Enemy>();
    }
}
