/*
 * Drives the level-up, shield and revive operations of the gameplay manager and inspects the
 * objects they leave in the scene. Tests start from RunningWorld, which registers the power
 * templates and begins a run; those about rockets also need GiveRocketMounts. Operations go
 * through InNextFrame so that they happen inside a frame, and Run then gives animations time to
 * finish. Most level tests call an operation more often than its limit allows, to show that the
 * extra call changes nothing.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Powers.Activation;

/// <summary>The power operations of the gameplay manager on a running level with the real power templates.</summary>
public sealed class PowerActivationTests
{
    private static GameplayWorld RunningWorld()
    {
        // Templates are registered before the run begins, so the operations can find them by
        // resource path. Each registration holds a factory rather than a finished object, and the
        // factories that need content share one kit.
        var world = new GameplayWorld();
        var kit = new ContentKit();
        var resources = world.Scene.Resources;
        resources.RegisterTemplate(ResourcePaths.SpikesController, () => PowerTemplates.SpikeField(kit));
        resources.RegisterTemplate(ResourcePaths.OrbitalController, PowerTemplates.OrbitalUpgrade);
        resources.RegisterTemplate(ResourcePaths.Shield, () => PowerTemplates.Shield(kit));
        resources.RegisterTemplate(ResourcePaths.Fences1, () => PowerTemplates.Fences(kit, 1));
        resources.RegisterTemplate(ResourcePaths.Fences2, () => PowerTemplates.Fences(kit, 2));
        resources.RegisterTemplate(ResourcePaths.Fences3, () => PowerTemplates.Fences(kit, 3));
        world.BeginRun();
        return world;
    }

    /// <summary>Three hidden launchers under the player's rocket mount, as the player template has them.</summary>
    private static GameObject GiveRocketMounts(GameplayWorld world)
    {
        // The name matters: the extra-character test searches the clone for "MissileController" to
        // prove that the mounts were left out.
        var mounts = new GameObject("MissileController", world.Scene);
        mounts.Transform.SetParent(world.Gameplay.player!.Transform, false);
        for (var i = 0; i < 3; i++)
        {
            var launcher = new GameObject("RocketLauncher" + (i + 1), world.Scene);
            launcher.Transform.SetParent(mounts.Transform, false);
            launcher.AddComponent<RocketLauncher>();
            // Launchers start hidden because a rocket upgrade is seen by which of them has become
            // active.
            launcher.SetActive(false);
        }

        // The mounts are handed over through this field; being a child of the player is not relied
        // on alone.
        world.Gameplay.movement!.missileController = mounts;
        return mounts;
    }

    [Fact]
    public void Each_spike_upgrade_shows_the_next_ring_and_keeps_the_old_ones_up_to_three()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        // Four upgrades are made for three rings, so the last pass shows that the level and the
        // visible rings stay at the limit.
        for (var level = 1; level <= 4; level++)
        {
            w.InNextFrame(g.SpikesLevelUp);
            // The wait lets the newest ring finish growing; its spikes are checked for full scale
            // below.
            w.Run(0.6f);
            var field = g.spikesController!;
            Assert.Same(g.world!.Transform, field.Transform.Parent);
            var shown = Enumerable.Range(0, field.Transform.ChildCount).Select(i => field.Transform.GetChild(i).GameObject.ActiveSelf).ToArray();
            var rings = Math.Min(level, GameplayManager.MAX_SPIKE_LEVEL);
            // The whole pattern is compared, so order counts: at level 2 it must be true, true,
            // false.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < rings).ToArray(), shown);
            Assert.Equal(rings, g.spikeLevel);
            Assert.All(Enumerable.Range(0, field.Transform.GetChild(rings - 1).ChildCount), i =>
                Assert.Equal(1f, field.Transform.GetChild(rings - 1).GetChild(i).LocalScale.X, 3));
        }

        // Upgrades must reuse the field that already stands; a second controller under the world
        // would fail here.
        Assert.Single(Enumerable.Range(0, g.world!.Transform.ChildCount), i => g.world.Transform.GetChild(i).GameObject.Name.StartsWith("SpikesUpgradeController", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_fence_set_replaces_the_standing_one_and_both_still_exist()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        w.InNextFrame(g.FenceLevelUp);
        // Kept so that the replaced set can be checked later, when activeFence already points to
        // the next one.
        var first = g.activeFence!;
        w.InNextFrame(g.FenceLevelUp);
        w.Run(1f);

        Assert.StartsWith("FencesLevel2", g.activeFence!.GameObject.Name, StringComparison.Ordinal);
        Assert.True(first.Exists());
        Assert.NotSame(first, g.activeFence);
        Assert.Same(g.world!.Transform, g.activeFence.Transform.Parent);
        Assert.Equal(Vector3.Zero, g.activeFence.Transform.Position);

        w.InNextFrame(g.FenceLevelUp);
        w.InNextFrame(g.FenceLevelUp);
        Assert.Equal(GameplayManager.MAX_FENCE_LEVEL, g.fenceLevel);
        Assert.StartsWith("FencesLevel3", g.activeFence!.GameObject.Name, StringComparison.Ordinal);
        // Four upgrades leave three sets, as the fourth adds none. Replaced sets are hidden rather
        // than destroyed, so inactive objects must be included in the count.
        Assert.Equal(3, g.world.GetComponentsInChildren<FenceController>(includeInactive: true).Count);
    }

    [Fact]
    public void Rocket_launchers_open_one_by_one_popping_in_over_half_a_second_up_to_three()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        var mounts = GiveRocketMounts(w);
        w.InNextFrame(g.RocketLevelUp);
        var first = mounts.Transform.GetChild(0);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(mounts.Transform.GetChild(1).GameObject.ActiveSelf);
        w.Run(0.25f);
        // Halfway through the pop-in the scale must lie strictly between hidden and full, which
        // rules out a launcher that appears at once.
        Assert.InRange(first.LocalScale.X, 0.05f, 0.99f);
        w.Run(0.3f);
        Assert.Equal(1f, first.LocalScale.X, 3);

        // Together with the first upgrade this makes four calls for three launchers.
        for (var i = 0; i < 3; i++)
        {
            w.InNextFrame(g.RocketLevelUp);
        }

        Assert.Equal(GameplayManager.MAX_ROCKET_LEVEL, g.rocketLevel);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(mounts.Transform.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void Turrets_are_built_in_order_two_at_most_and_never_past_the_level_s_own()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        // The level's own count is fixed first, since the number of turrets is a second limit
        // beside MAX_TURRET_LEVEL.
        Assert.Equal(2, g.turrets.Count);
        for (var i = 0; i < 3; i++)
        {
            w.InNextFrame(g.TurretLevelUp);
        }

        Assert.Equal(GameplayManager.MAX_TURRET_LEVEL, g.turretLevel);

        // A level with a single turret builds it and then nothing more.
        var lone = RunningWorld();
        // With one turret left, the second call has nothing to build and the level must stay at 1,
        // although the general maximum is 2.
        lone.Gameplay.turrets.RemoveAt(1);
        lone.InNextFrame(lone.Gameplay.TurretLevelUp);
        lone.InNextFrame(lone.Gameplay.TurretLevelUp);
        Assert.Equal(1, lone.Gameplay.turretLevel);
    }

    [Fact]
    public void Orbiters_are_added_to_one_controller_made_with_the_first_pair()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        w.InNextFrame(g.OrbitalLevelUp);
        var controller = g.movement!.orbitalController;
        Assert.NotNull(controller);
        Assert.Same(g.player!.Transform, controller.Transform.Parent);
        w.InNextFrame(g.OrbitalLevelUp);
        // The second upgrade must go into the same controller. The field alone would not reveal a
        // stray second one, so the player's children are counted too.
        Assert.Same(controller, g.movement.orbitalController);
        Assert.Single(g.player.GetComponentsInChildren<OrbitalUpgradeController>(includeInactive: true));
    }

    [Fact]
    public void A_shield_is_given_once_and_a_revive_under_a_shield_adds_no_second()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        w.InNextFrame(g.GainShield);
        var shield = g.movement!.shieldController;
        Assert.NotNull(shield);
        Assert.Same(g.player!.Transform, shield.Transform.Parent);

        // Death and revival each get a frame of their own, so the revive acts on a player whose
        // death has already been processed.
        w.InNextFrame(g.Die);
        w.InNextFrame(g.Revive);
        Assert.Same(shield, g.movement.shieldController);
        Assert.Single(ShieldsOn(g.player));

        // Without a shield, a revive brings a fresh one.
        w.InNextFrame(() => w.Scene.Destroy(shield));
        // The reference is cleared by hand along with the destroyed object, so that the revive
        // finds no shield on the player.
        g.movement.shieldController = null;
        w.InNextFrame(g.Die);
        w.InNextFrame(g.Revive);
        Assert.NotNull(g.movement.shieldController);
        Assert.Single(ShieldsOn(g.player));
    }

    [Fact]
    public void An_extra_character_carries_none_of_the_player_s_own_powers_and_the_third_is_the_last()
    {
        var w = RunningWorld();
        var g = w.Gameplay;
        GiveRocketMounts(w);
        // The player gets these powers before the extra character is made; otherwise their absence
        // on the clone would prove nothing.
        w.InNextFrame(() =>
        {
            g.GainShield();
            g.OrbitalLevelUp();
            g.RocketLevelUp();
        });

        w.InNextFrame(g.UpgradeExtraCharLevel);
        w.Step();
        var extra = Assert.Single(g.extraChars);
        var clone = extra.GameObject;
        Assert.NotSame(g.movement, extra);
        Assert.False(extra.isRealPlayer);
        Assert.Equal(GameObject.Untagged, clone.Tag);
        // The clone is four fifths of the player's size, so a player at scale 1 gives 0.8.
        Assert.Equal(g.player!.Transform.LocalScale.X * 0.8f, clone.Transform.LocalScale.X, 4);
        Assert.Same(g.world!.Transform, clone.Transform.Parent);
        Assert.Equal(g.movement!.laserLocalPos, extra.laserLocalPos);
        Assert.Same(w.Scene.FindWithTag("Path")!.GetComponent<Beamstride.Engine.Paths.SplinePath>(), extra.path);

        Assert.Empty(ShieldsOn(clone));
        // Hidden children are searched as well, because a power that was only switched off on the
        // clone would still have been carried over.
        Assert.Null(clone.GetComponentInChildren<OrbitalUpgradeController>(includeInactive: true));
        Assert.Null(clone.Transform.FindObjectWithName("MissileController"));
        Assert.Null(clone.GetComponentInChildren<CharEquipment>(includeInactive: true));
        Assert.Null(clone.Transform.FindObjectWithName("HpDisplay"));

        // The player keeps all of it.
        Assert.NotNull(g.movement.shieldController);
        Assert.NotNull(g.movement.orbitalController);
        Assert.NotNull(g.movement.missileController);
        Assert.NotNull(g.player.Transform.FindObjectWithName("HpDisplay"));

        for (var i = 0; i < 3; i++)
        {
            w.InNextFrame(g.UpgradeExtraCharLevel);
        }

        Assert.Equal(GameplayManager.MAX_EXTRA_CHAR_LEVEL, g.extraCharLevel);
        // Four upgrades give three characters. Distinct makes sure the list does not reach that
        // number by holding one character twice.
        Assert.Equal(GameplayManager.MAX_EXTRA_CHAR_LEVEL, g.extraChars.Distinct().Count());
    }

    /// <summary>
    /// Counts the shields on a character by tag and name together, so other objects with the same
    /// tag are left out. The name is matched by its beginning, which allows a suffix, and objects
    /// already destroyed are skipped.
    /// </summary>
    private static List<GameObject> ShieldsOn(GameObject character) =>
        character.Transform.FindObjectsWithTag(Tags.Shield)
            .Where(s => !s.IsDestroyed && s.Name.StartsWith(TemplateKeys.Shield, StringComparison.Ordinal))
            .ToList();
}
