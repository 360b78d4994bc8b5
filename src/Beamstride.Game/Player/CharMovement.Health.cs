using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Player;

/// <summary>Hit points, the shield, the combat stats and the level-up effect of the player.</summary>
public partial class CharMovement
{
    private const float DamageStep = 8f;
    private const float CriticalChanceStep = 0.2f;
    private const float LaserLengthStep = 2f;
    private const float HitFlashSeconds = 0.4f;
    private const float ShieldBreakSeconds = 0.6f;

    // Made once: a crowd hits the player many times a run, and a method group is a new delegate each time.
    private Action? _clearHitCooldown;
    private const float ShieldFadeSeconds = 0.3f;
    private const float ShieldBurstScale = 7f;
    private const float LevelUpGrowSeconds = 0.65f;
    private const float LevelUpFadeDelay = 0.7f;
    private const float LevelUpFadeSeconds = 0.3f;

    /// <summary>Adds <paramref name="amount"/> full hit points; their hearts go in front, so lost ones stay last in the row.</summary>
    public void AddPlayerHp(int amount)
    {
        var container = playerHpContainer;
        if (container.Exists() && TryGetHeartTemplate(out var heart))
        {
            var scene = Scene!;
            for (var i = 0; i < amount; i++)
            {
                scene.Instantiate(heart, container).Transform.SetAsFirstSibling();
            }
        }

        uiManager.Pulse(HeartFull);
        playerHp += amount;
        curPlayerHp += amount;
    }

    public void UpgradeDmg()
    {
        if (isRealPlayer)
        {
            playerDmg += (int)DamageStep;
        }
    }

    public void UpgradeCriticalChance()
    {
        if (!isRealPlayer || criticalChanceLevel >= GameplayManager.MAX_CRITICAL_CHANCE_LEVEL)
        {
            return;
        }

        criticalChanceLevel++;
        criticalChance += CriticalChanceStep;
    }

    public void UpgradeLaserLength()
    {
        if (!isRealPlayer || laserLengthLevel >= GameplayManager.MAX_LASER_LENGTH_LEVEL)
        {
            return;
        }

        laserLengthLevel++;
        laserLength += LaserLengthStep;
    }

    public void UpgradePenetration()
    {
        if (isRealPlayer && penetrationLevel < GameplayManager.MAX_PENETRATION_LEVEL)
        {
            penetrationLevel++;
        }
    }

    /// <summary>An enemy presses against the player: one hit point, then <see cref="hitCd"/> seconds in which further hits do not count.</summary>
    public void GettingHit()
    {
        if (!isRealPlayer || gotHit || shieldController.Exists() || gameplayManager.gameState != GameState.InGame)
        {
            return;
        }

        audioManager.PlaySfx(SoundNames.Ouch, 1f);
        gameplayManager.CamShake(2f, 0.35f, 0.09f);
        uiManager.Pulse(Color.Red);
        if (Scene is { } scene)
        {
            Enemies.ImpactFeedback.PlayerHit(scene, isTouching);
        }

        gotHit = true;
        animManager.CallAfter(_clearHitCooldown ??= ClearHitCooldown, hitCd);
        curPlayerHp--;

        FlashBody();
        GreyHeart(curPlayerHp);

        if (curPlayerHp <= 0)
        {
            gameplayManager.Die();
        }
    }

    /// <summary>
    /// An enemy touched the shield: it bursts over 0.6 s and then is gone. It still protects while
    /// it bursts, because it exists until the burst ends.
    /// </summary>
    public void ShieldTriggered()
    {
        var shield = shieldController;
        if (!isRealPlayer || !shield.Exists() || shield.Transform.ChildCount == 0)
        {
            return;
        }

        var bubble = shield.Transform.GetChild(0);

        // Untagged, no enemy can set off the same burst again.
        shield.Tag = GameObject.Untagged;
        bubble.GameObject.Tag = GameObject.Untagged;
        shield.GetComponent<ParticleSystem>()?.Stop();

        bubble.LocalScale = new System.Numerics.Vector3(0.01f);
        bubble.TweenScale(ShieldBurstScale, ShieldBreakSeconds).OnComplete(() =>
        {
            SetPlayerHpColor(HeartFull, false);
            if (shield.Exists())
            {
                Scene?.Destroy(shield);
            }

            // A shield granted while this one burst is the new one; it stays.
            if (shieldController == shield)
            {
                shieldController = null;
            }
        });

        if (bubble.GetComponent<Renderer>() is { } look)
        {
            look.Material.TweenFade(0f, ShieldFadeSeconds).SetDelay(ShieldBreakSeconds - ShieldFadeSeconds);
        }
    }

    /// <summary>The level-up effect, played when the level-up choice closes.</summary>
    public void LevelUp()
    {
        if (!isRealPlayer)
        {
            return;
        }

        var vfx = lvlVfx;
        audioManager.PlaySfx(SoundNames.PowerUp, 1f);
        uiManager.Pulse(HeartFull);
        lvlUp = true;
        if (!vfx.Exists())
        {
            // Without the effect there is nothing to wait for; the Lvl pose still plays its moment.
            animManager.CallAfter(EndLevelUpPose, LevelUpGrowSeconds);
            return;
        }

        vfx.GameObject.SetActive(true);
        vfx.LocalScale = System.Numerics.Vector3.Zero;
        vfx.TweenScale(2f, LevelUpGrowSeconds);
        animManager.CallAfter(
            () =>
            {
                if (vfx.Exists() && vfx.ChildCount > 0)
                {
                    vfx.GetChild(0).GetComponent<ParticleSystem>()?.Play();
                }

                // Cleared even when the effect is gone, or the Lvl pose would be requested for ever.
                lvlUp = false;
            },
            LevelUpGrowSeconds);

        var shell = vfx.GetComponent<SkinnedMeshRenderer>() ?? vfx.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (shell is not null)
        {
            var material = shell.Material;
            material.Alpha = 1f;
            material.TweenFade(0f, LevelUpFadeSeconds).SetDelay(LevelUpFadeDelay).OnComplete(() =>
            {
                if (vfx.Exists())
                {
                    vfx.GameObject.SetActive(false);
                }
            });
        }
    }

    /// <summary>
    /// The heart icon's template. Without one the hit points still count and only their hearts are
    /// missing, so the run goes on; the gap is written to the log instead of failing the set-up.
    /// </summary>
    private bool TryGetHeartTemplate(out GameObject heart)
    {
        if (gameplayManager.prefabs.TryGetValue(HeartTemplateKey, out var found) && found.Exists())
        {
            heart = found;
            return true;
        }

        heart = null!;
        Scene?.Log.Warning($"The template table has no heart template \"{HeartTemplateKey}\": '{GameObject.Name}' keeps its hit points without hearts.");
        return false;
    }

    private void ClearHitCooldown() => gotHit = false;

    private void EndLevelUpPose() => lvlUp = false;

    /// <summary>The body lights up white and settles back to its own colours.</summary>
    private void FlashBody()
    {
        if (!bodyRenderer.Exists())
        {
            return;
        }

        var material = bodyRenderer.Material;
        var main = material.Color;
        var shade = material.GetColor(Material.ShadeColor);
        var outline = material.GetColor(Material.OutlineColor);
        material.TweenColor(main, HitFlashSeconds).From(Color.White);
        material.TweenColor(Material.ShadeColor, shade, HitFlashSeconds).From(Color.White);
        material.TweenColor(Material.OutlineColor, outline, HitFlashSeconds).From(Color.White);
    }

    private void GreyHeart(int index)
    {
        var container = playerHpContainer;
        if (!container.Exists() || index < 0 || index >= container.ChildCount)
        {
            return;
        }

        if (container.GetChild(index).GameObject.GetComponent<IHasColor>() is { } heart)
        {
            heart.TweenColor(HeartLost, HeartTweenSeconds);
        }
    }
}
