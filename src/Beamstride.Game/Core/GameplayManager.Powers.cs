using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.LevelUp;

namespace Beamstride.Game.Core;

// The powers a level-up choice turns on or raises: each operation builds the next piece of its
// power in the level or on the player, and checks its limit again, so a late or repeated call is harmless.
public partial class GameplayManager
{
    public const int MAX_ROCKET_LEVEL = 3;

    private const float ExtraCharScale = 0.8f;
    private const float TurretConstructDelay = 1.25f;
    private const float ConstructDelay = 1f;
    private const float PopInSeconds = 0.5f;

    private Action? _playConstruct;

    /// <summary>The number of extra characters following the player.</summary>
    public int extraCharLevel => extraChars.Count;

    private Action PlayConstruct => _playConstruct ??= () => audioManager.PlaySfx(SoundNames.Construct);

    /// <summary>Gives the player a shield, unless one is already up: the hearts still full turn white.</summary>
    public void GainShield()
    {
        if (!movement.Exists() || !player.Exists() || movement.shieldController.Exists())
        {
            return;
        }

        movement.shieldController = Scene!.Instantiate(prefabs[TemplateKeys.Shield], player.Transform);
        movement.SetPlayerHpColor(Color.White, false);
    }

    /// <summary>Builds the level's next turret; a level with fewer turrets builds nothing and keeps the level.</summary>
    public void TurretLevelUp()
    {
        if (turretLevel >= MAX_TURRET_LEVEL || turretLevel >= turrets.Count || !turrets[turretLevel].Exists())
        {
            return;
        }

        turrets[turretLevel].StartTurret();
        animManager.CallAfter(PlayConstruct, TurretConstructDelay);
        turretLevel += 1;
    }

    /// <summary>Adds the next ring of spikes round the level's middle; the spike field is made with the first.</summary>
    public void SpikesLevelUp()
    {
        if (spikeLevel >= MAX_SPIKE_LEVEL)
        {
            return;
        }

        spikeLevel += 1;
        if (!spikesController.Exists())
        {
            spikesController = Scene!.Instantiate(prefabs[TemplateKeys.SpikesController], WorldParent);
        }

        animManager.CallAfter(PlayConstruct, ConstructDelay);
        var field = spikesController.Transform;
        if (field.ChildCount < spikeLevel)
        {
            return;
        }

        var ring = field.GetChild(spikeLevel - 1);
        ring.GameObject.SetActive(true);
        for (var i = 0; i < ring.ChildCount; i++)
        {
            ring.GetChild(i).TweenScale(1f, PopInSeconds).From(0f).SetEase(Ease.OutBounce);
        }
    }

    /// <summary>Replaces the standing fence set by the next, bigger one; the old set shrinks away and stays hidden.</summary>
    public void FenceLevelUp()
    {
        if (fenceLevel >= MAX_FENCE_LEVEL)
        {
            return;
        }

        fenceLevel += 1;
        if (activeFence.Exists())
        {
            activeFence.AnimateFence(false);
        }

        animManager.CallAfter(PlayConstruct, ConstructDelay);
        var key = fenceLevel switch
        {
            1 => TemplateKeys.Fences1,
            2 => TemplateKeys.Fences2,
            _ => TemplateKeys.Fences3,
        };
        var fence = Scene!.Instantiate(prefabs[key], Vector3.Zero, Quaternion.Identity, WorldParent);
        activeFence = fence.GetComponent<FenceController>();
        if (activeFence.Exists())
        {
            activeFence.AnimateFence(true);
        }
    }

    /// <summary>Opens the next rocket launcher on the player; it fires only once it has popped in.</summary>
    public void RocketLevelUp()
    {
        if (rocketLevel >= MAX_ROCKET_LEVEL || !movement.Exists() || !movement.missileController.Exists())
        {
            return;
        }

        var mounts = movement.missileController.Transform;
        if (mounts.ChildCount <= rocketLevel)
        {
            return;
        }

        var mount = mounts.GetChild(rocketLevel);
        var launcher = mount.GameObject.GetComponent<RocketLauncher>();
        var pop = mount.TweenScale(1f, PopInSeconds).From(0f).SetEase(Ease.OutBounce);
        if (launcher is not null)
        {
            pop.OnComplete(launcher.StartFiring);
        }

        mount.GameObject.SetActive(true);
        rocketLevel += 1;
    }

    /// <summary>Two more orbiters round the player; the orbiter controller is made with the first pair.</summary>
    public void OrbitalLevelUp()
    {
        if (!movement.Exists() || !player.Exists())
        {
            return;
        }

        if (!movement.orbitalController.Exists())
        {
            var controller = Scene!.Instantiate(prefabs[TemplateKeys.OrbitalController], player.Transform);
            movement.orbitalController = controller.GetComponentInChildren<OrbitalUpgradeController>(includeInactive: true);
        }
        else if (UpgradeOffers.OrbiterCount(movement.orbitalController) >= MAX_ORBIT_LEVEL)
        {
            return;
        }

        movement.orbitalController?.AddOrbiter(2);
    }

    /// <summary>
    /// One more extra character: a copy of the player as it stands, smaller, walking behind it on the
    /// path with a laser of its own, and without what belongs to the player alone (hearts, worn-item
    /// logic, rockets, shield, orbiters). Enemies and upgrade zones take no notice of it.
    /// </summary>
    public void UpgradeExtraCharLevel()
    {
        if (extraCharLevel >= MAX_EXTRA_CHAR_LEVEL || !player.Exists() || !movement.Exists())
        {
            return;
        }

        var scene = Scene!;
        var clone = scene.Instantiate(player, playerSpawnPoint, Quaternion.Identity, WorldParent);
        var extra = clone.GetComponentInChildren<CharMovement>(includeInactive: true);
        if (extra is null)
        {
            scene.Destroy(clone);
            return;
        }

        clone.Tag = GameObject.Untagged;
        clone.Transform.LocalScale *= ExtraCharScale;
        extra.isRealPlayer = false;
        if (scene.FindWithTag(Tags.Path)?.GetComponent<SplinePath>() is { } path)
        {
            extra.BindToPath(path);
        }

        extra.SetPlayerHp(-1);
        extra.MoveBody();
        extra.laserLocalPos = movement.laserLocalPos;

        if (clone.GetComponentInChildren<CharEquipment>(includeInactive: true) is { } equipment)
        {
            scene.Destroy(equipment);
        }

        scene.Destroy(extra.missileController);
        extra.missileController = null;
        scene.Destroy(clone.Transform.FindObjectWithTag(Tags.Shield));
        if (extra.shieldController.Exists())
        {
            extra.shieldController.GetComponent<ParticleSystem>()?.Stop();
            scene.Destroy(extra.shieldController);
        }

        extra.shieldController = null;
        if (clone.GetComponentInChildren<OrbitalUpgradeController>(includeInactive: true) is { } orbiters)
        {
            scene.Destroy(orbiters.GameObject);
        }

        extra.orbitalController = null;

        // The player's floating texts are copied too, caught mid-fade with no tween to finish them:
        // they would hang over the copy for good.
        var texts = extra.Transform;
        for (var i = texts.ChildCount - 1; i >= 0; i--)
        {
            var child = texts.GetChild(i).GameObject;
            if (child.Name.StartsWith(TemplateKeys.FloatingText, StringComparison.Ordinal))
            {
                scene.Destroy(child);
            }
        }

        extraChars.Add(extra);
    }

    private Transform? WorldParent => world.Exists() ? world.Transform : null;
}
