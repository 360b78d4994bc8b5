using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Characters;
using Beamstride.Game.Core.Run;
using Beamstride.Game.Player;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// A run's life after it is built: the first touch, death and revival, victory, the end screen
// closing, and the pause switch. Each move of the game state goes through the state table.
public partial class GameplayManager
{
    private const float FailScreenDelay = 2f;
    private const float SuccessScreenDelay = 1.5f;
    private const float UnlockFillStep = 0.2f;

    /// <summary>The first touch on the start-touch area: the run begins.</summary>
    public void StartGame()
    {
        if (gameState != GameState.MainMenu || uiManager.guiActiveState != UIState.MainMenu || uiManager._isTransition)
        {
            return;
        }

        audioManager.OnLevelStart();
        gameState = GameState.InGame;

        // From the menu's shot the camera blends to the run's.
        ShowMenuFraming(false);
        uiManager.SetUIState(UIState.InGame);
        if (levelProgress.Exists())
        {
            levelProgress.GameObject.SetActive(true);
        }

        if (gameTouchListener.Exists())
        {
            gameTouchListener.SetActive(false);
        }

        uiManager.UpdateCoinText(numCoins);

        FloatingText("Defeat " + reqLevelFinishKillCount.ToString(CultureInfo.InvariantCulture) + " Enemies", Color.White, 5, 1.25f, 0f, 1f);
        FloatingText("TO WIN!", Color.Green, 7, 1.25f, 1.25f, 1f);

        StopSpawnRoutine();
        _run.spawnRoutine = StartCoroutine(SpawnEnemiesIfNecessary());
    }

    /// <summary>The player lost its last hit point or touched a trap: the loss is counted at once.</summary>
    public void Die()
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        }

        gameState = GameState.DeadStage;
        LevelRunLog.Of(Scene!).RunEnded(won: false);
        levelManager.RecordLevelFail();
        if (mainVCAM.Exists())
        {
            mainVCAM.Follow = null;
        }

        audioManager.OnLevelEnd();
        audioManager.PlaySfx(SoundNames.Death);
        SwitchCameraTo(CameraState.Lose);
        if (animator.Exists())
        {
            animator.SetAnimation(AnimationType.Death, -1, true, false, false);
        }

        animManager.CallAfter(
            () =>
            {
                audioManager.PlaySfx(SoundNames.LevelFail);
                uiManager.SetUIState(UIState.FailLevel);
            },
            FailScreenDelay);
    }

    /// <summary>Back from the dead stage, for the interface's revive offer. The spawn routine is not started again.</summary>
    public void Revive()
    {
        if (gameState != GameState.DeadStage)
        {
            return;
        }

        levelManager.TakeBackLevelFail();

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        if (movement.Exists())
        {
            movement.MoveBody();
            movement.Heal();
        }

        GainShield();
        gameState = GameState.InGame;
        if (player.Exists())
        {
            BindCameraTo(player.Transform);
        }

        SwitchCameraTo(CameraState.Default);
        audioManager.OnLevelStart();
        uiManager.SetUIState(UIState.InGame);
    }

    /// <summary>The level is won and stored: win camera, confetti and dance, then the success screen.</summary>
    public void RunWinStage()
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        gameState = GameState.WinStage;
        LevelRunLog.Of(Scene!).RunEnded(won: true);

        // Stored now, not when the end screen closes: quitting while it is up must not lose the win.
        levelManager.RecordLevelSuccess();
        audioManager.OnLevelEnd();
        if (confettiVfx.Exists())
        {
            confettiVfx.Play();
        }

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Velocity = Vector3.Zero;
            playerRigidbody.AngularVelocity = Vector3.Zero;
        }

        var mainCamera = Camera.Main(Scene!);
        if (player.Exists() && mainCamera is not null)
        {
            var body = player.Transform;
            body.LookAt(mainCamera.Transform.Position);
            body.Rotation = Rotation.Euler(0f, body.EulerAngles.Y, 0f);
        }

        if (animator.Exists())
        {
            animator.SetAnimation(AnimationType.Dance, -1, true, false, false);
        }

        SwitchCameraTo(CameraState.Win);
        audioManager.PlaySfx(SoundNames.LevelSuccess);
        animManager.CallAfter(ShowSuccessScreen, SuccessScreenDelay);
    }

    /// <summary>
    /// The end screen closed: pays the bonus coins and drops the run with everything in it. The
    /// tutorial warning, the pause switch and the camera state are kept.
    /// </summary>
    public void EndSession()
    {
        gameState = GameState.MainMenu;

        var run = _run;
        var prefs = Prefs;
        prefs.AddCoin((int)(MathF.Max(0f, run.bonusMultiplier - 1f) * run.numCoins));

        var scene = Scene!;
        scene.Destroy(run.world);
        scene.Destroy(run.player);

        if (confettiVfx.Exists())
        {
            confettiVfx.Stop();
        }

        if (upgradeUi.Exists())
        {
            upgradeUi.levelCounter = 0;
        }

        StopSpawnRoutine();
        _run = new LevelRun();
        uiManager.UpdateCoinText(prefs.coins);
    }

    /// <summary>Pauses or resumes game time. The level-up choice sets the time scale on its own without touching this switch.</summary>
    public void GamePauseToggle()
    {
        gamePaused = !gamePaused;
        Scene!.Clock.TimeScale = gamePaused ? 0f : 1f;

        // A paused game is often a game about to be closed or killed: what is held goes to disk now.
        Prefs.Save();
    }

    /// <summary>
    /// The success screen's unlock-item bar, from the item's progress in percent: it fills by one
    /// step from where the item stands, and a full item shows its last step again.
    /// </summary>
    internal static (float Start, float End) UnlockFillRange(ShopItem? unlockItem, int progressPercent)
    {
        if (unlockItem is null)
        {
            return (0f, 0f);
        }

        var p = progressPercent / 100f;
        var start = p < 1f ? p : p - UnlockFillStep;
        return (start, MathF.Min(1f, start + UnlockFillStep));
    }

    private void ShowSuccessScreen()
    {
        var rewards = adManager;
        var unlockItem = rewards.Exists() ? rewards.currentUnlockItem : null;
        var (fillStart, fillEnd) = UnlockFillRange(unlockItem, rewards.Exists() ? rewards.currentUnlockProgress : 0);
        uiManager.SetUIState(
            UIState.SuccessLevel,
            false,
            numCoins,
            bonusMultiplier,
            usingRewardSlider: true,
            usingFillObject: unlockItem is not null,
            fillPercentStart: fillStart,
            fillPercentEnd: fillEnd,
            fillObject: unlockItem);
    }

    private void StopSpawnRoutine()
    {
        if (_run.spawnRoutine is not null)
        {
            StopCoroutine(_run.spawnRoutine);
            _run.spawnRoutine = null;
        }
    }
}
