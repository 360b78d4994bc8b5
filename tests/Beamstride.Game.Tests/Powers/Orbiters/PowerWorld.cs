using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Enemies;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Powers.Orbiters;

/// <summary>
/// A level run of the enemy world with the game's own orbiter, spike, fence and shield templates in
/// its template table, and the powers placed the way their activation places them.
/// </summary>
internal sealed class PowerWorld
{
    public PowerWorld(int seed = 1)
    {
        Enemies = new EnemyWorld(seed: seed);
        var kit = new ContentKit();
        var resources = Enemies.Scene.Resources;
        resources.RegisterTemplate(ResourcePaths.Orbiter, () => PowerTemplates.Orbiter(kit));
        resources.RegisterTemplate(ResourcePaths.OrbitalController, PowerTemplates.OrbitalUpgrade);
        resources.RegisterTemplate(ResourcePaths.SpikesController, () => PowerTemplates.SpikeField(kit));
        resources.RegisterTemplate(ResourcePaths.Shield, () => PowerTemplates.Shield(kit));
        for (var level = 1; level <= 3; level++)
        {
            var n = level;
            resources.RegisterTemplate(ResourcePaths.FencesPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), () => PowerTemplates.Fences(kit, n));
        }

        Enemies.Begin();
    }

    public EnemyWorld Enemies { get; }

    public GameplayWorld World => Enemies.World;

    public GameplayManager Gameplay => Enemies.Gameplay;

    public Scene Scene => Enemies.Scene;

    /// <summary>The orbiter controller on the player, created from its template.</summary>
    public OrbitalUpgradeController OrbitalController(bool sweeping = true)
    {
        var power = Scene.Instantiate(Gameplay.prefabs[TemplateKeys.OrbitalController], Gameplay.player!.Transform);
        var controller = power.GetComponent<OrbitalUpgradeController>()!;
        if (!sweeping)
        {
            controller.childCarrier!.GetComponent<Rotate>()!.speed = 0f;
        }

        Gameplay.movement!.orbitalController = controller;
        return controller;
    }

    /// <summary>A fence set standing at the level's origin (or at <paramref name="at"/>), not yet grown.</summary>
    public FenceController Fence(int level, Vector3? at = null) =>
        Scene.Instantiate(Gameplay.prefabs[TemplateKeys.FencesPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture)], at ?? Vector3.Zero, Quaternion.Identity, Gameplay.world!.Transform)
            .GetComponent<FenceController>()!;

    /// <summary>The spike field under the level with its first <paramref name="rings"/> rings shown, at that spike level.</summary>
    public GameObject Spikes(int rings)
    {
        var field = Scene.Instantiate(Gameplay.prefabs[TemplateKeys.SpikesController], Gameplay.world!.Transform);
        for (var i = 0; i < rings; i++)
        {
            field.Transform.GetChild(i).GameObject.SetActive(true);
        }

        Gameplay.spikeLevel = rings;
        Gameplay.spikesController = field;
        return field;
    }

    /// <summary>A shield on the player, its hearts turned white.</summary>
    public GameObject Shield()
    {
        var shield = Scene.Instantiate(Gameplay.prefabs[TemplateKeys.Shield], Gameplay.player!.Transform);
        Gameplay.movement!.shieldController = shield;
        Gameplay.movement.SetPlayerHpColor(Beamstride.Engine.Mathematics.Color.White, false);
        return shield;
    }

    /// <summary>An enemy that neither chases nor can be pushed off the spot it stands on.</summary>
    public Enemy PinnedEnemy(Vector3 position, int hp = 10_000)
    {
        var enemy = Enemies.Spawn(position, hp: hp);
        enemy.isWin = true;
        var body = enemy.GetComponent<Rigidbody>()!;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        return enemy;
    }
}
