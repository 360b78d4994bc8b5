using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Enemies;

namespace Beamstride.Game.Tests.Powers.Turrets;

/// <summary>
/// A level run in the state InGame with no waves coming (a parked big boss far away holds them
/// back) and no enemies but the ones a test places, with the game's own turret and missile.
/// </summary>
internal sealed class TurretWorld
{
    /// <summary>Far from the run's spawn points and the player, so only the test's enemies are near.</summary>
    public static readonly Vector3 TurretPlace = new(40f, 0f, 0f);

    private static readonly ContentKit Kit = new();

    public TurretWorld(int seed = 1)
    {
        Enemies = new EnemyWorld(seed);
        Scene.Resources.RegisterTemplate(ResourcePaths.Missile, () => MissileTemplates.Missile(Kit));
        Enemies.Begin();
        foreach (var enemy in Gameplay.enemies)
        {
            Scene.DestroyImmediate(enemy.GameObject);
        }

        Gameplay.enemies.Clear();
        Gameplay.activeBosses.Clear();
        var parked = Enemies.Spawn(new Vector3(-200f, 0f, -200f));
        parked.isWin = true;
        Gameplay.enemies.Remove(parked);
        Gameplay.lastBoss = parked;
        Gameplay.isBigBossSpawned = true;
    }

    public EnemyWorld Enemies { get; }

    public GameplayManager Gameplay => Enemies.Gameplay;

    public Scene Scene => Enemies.Scene;

    public void Step(int frames = 1) => Enemies.World.Step(frames);

    public void Run(float seconds) => Enemies.World.Run(seconds);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; the frames stepped, or -1.</summary>
    public int StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A level turret, collapsed, at <see cref="TurretPlace"/>; it has started once this returns.</summary>
    public TurretController Turret()
    {
        var turret = Scene.Instantiate(TurretPiece.Turret(Kit, TurretPlace, 0f), Gameplay.world!.Transform)
            .GetComponent<TurretController>()!;
        Step();
        return turret;
    }

    /// <summary>A turret built and loaded, its body facing +z.</summary>
    public TurretController LoadedTurret()
    {
        var turret = Turret();
        turret.StartTurret();
        Run(2f);
        Assert.True(turret.isLoaded, "the build is over after 1.725 s");
        return turret;
    }

    /// <summary>An enemy at <paramref name="offset"/> from the turret place that chases at speed 0, so hits do not push it away for good.</summary>
    public Enemy StandingEnemy(Vector3 offset, int hp = 100_000) => Enemies.Spawn(TurretPlace + offset, hp, speed: 0f);

    /// <summary>A launcher on a mount of its own, not yet firing, with the game's missile.</summary>
    public RocketLauncher Launcher(Vector3 position)
    {
        var mount = new GameObject("Launcher", Scene);
        mount.Transform.Position = position;
        new GameObject("Muzzle", Scene).Transform.SetParent(mount.Transform, false);
        var launcher = mount.AddComponent<RocketLauncher>();
        Step();
        Assert.NotNull(launcher.missilePrefab);
        return launcher;
    }

    /// <summary>A missile of the game's template at <paramref name="position"/>, nose along <paramref name="heading"/>.</summary>
    public Transform Missile(Vector3 position, Vector3 heading)
    {
        var missile = Scene.Instantiate(MissileTemplates.Missile(Kit), position, Rotation.LookRotation(heading), Gameplay.world!.Transform);
        return missile.Transform;
    }

    public static Vector3 AimPoint(Enemy enemy) => enemy.targetPos!.Position;
}
