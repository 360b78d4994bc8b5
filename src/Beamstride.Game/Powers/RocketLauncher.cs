using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Powers;

/// <summary>
/// One of the three rocket launchers on the player's back; once opened (<see cref="StartFiring"/>)
/// it launches a homing missile every <see cref="fireCd"/> seconds at a randomly chosen enemy.
/// </summary>
/// <remarks>
/// All missiles of one launcher home on its one target, so when that enemy dies they turn together
/// to the next one. Nothing happens outside the <see cref="GameState.InGame"/> state: missiles
/// already in flight then go straight on, unsteered.
/// </remarks>
public class RocketLauncher : DuoBehaviour
{
    private const float RecoilSeconds = 0.4f;
    private const float RecoilDepth = 0.25f;

    public GameObject? missilePrefab;
    public ParticleSystem? vfx;
    public Enemy? target;
    public List<Transform> missiles = new();
    public float missileSpeed = 12f;
    public float missileRotateSpeed = 6f;
    public float fireCd = 1.5f;
    public bool onCooldown;
    public bool launcherActive;

    private Action? _cooldownOver;

    // Beside each entry of missiles, the pool's placement it was launched as (0 for one that is not
    // the pool's): a missile given back, or out again for another launch, is no longer this one.
    private readonly List<int> _flights = new();

    protected override void Start()
    {
        LoadManagers();
        _cooldownOver = () => onCooldown = false;
        // The player's template carries the mounts; the missile is a template of its own.
        missilePrefab ??= Scene!.Resources.Contains(ResourcePaths.Missile)
            ? ResourceLoader.LoadPrefab(Scene!, ResourcePaths.Missile)
            : null;
        vfx ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<ParticleSystem>() : null;
    }

    protected override void FixedUpdate()
    {
        if (!launcherActive || gameplayManager is null || gameplayManager.gameState != GameState.InGame)
        {
            return;
        }

        TryFire();
        SteerMissiles();
    }

    /// <summary>Starts firing missiles at enemies.</summary>
    public void StartFiring() => launcherActive = true;

    /// <summary>Launches a missile unless the launcher is cooling down; the cooldown runs whether or not there was anything to fire at.</summary>
    internal void TryFire()
    {
        if (onCooldown)
        {
            return;
        }

        onCooldown = true;
        // A dead enemy still standing stays the target: the steering moves its missiles on.
        if (!target.Exists())
        {
            PickTarget();
        }

        if (target.Exists() && missilePrefab is not null)
        {
            Transform.TweenScaleZ(1f, RecoilSeconds).From(RecoilDepth).SetEase(Ease.OutBounce);
            vfx?.Play();
            var scene = Scene!;
            var from = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
            var world = gameplayManager.world.Exists() ? gameplayManager.world.Transform : null;
            // Missiles are pooled copies: the enemy a missile strikes, or the steering when no
            // target is left, gives it back, and the launch after next reuses it.
            var pool = EffectPool.Of(scene);
            var missile = pool.Place(missilePrefab, from, missilePrefab.Transform.Rotation, world, float.PositiveInfinity);
            audioManager?.PlaySfx(SoundNames.MissileFire);
            missiles.Add(missile.Transform);
            _flights.Add(pool.PlacementOf(missile));
        }

        animManager?.CallAfter(_cooldownOver!, fireCd);
    }

    /// <summary>
    /// Turns every missile in flight towards the target. A missile found gone, or one left without
    /// any target, ends the step, so lost missiles are cleared one per step.
    /// </summary>
    internal void SteerMissiles()
    {
        var n = missiles.Count;
        if (n == 0)
        {
            _flights.Clear();
            return;
        }

        var pool = EffectPool.Of(Scene!);
        MatchFlights(pool);
        for (var i = 0; i < n; i++)
        {
            var missile = missiles[i];
            if (!missile.Exists() || (_flights[i] != 0 && pool.PlacementOf(missile.GameObject) != _flights[i]))
            {
                Forget(i);
                return;
            }

            if (!target.Exists() || target.isDead)
            {
                PickTarget();
                if (!target.Exists() || target.isDead)
                {
                    Forget(i);
                    pool.TakeBack(missile.GameObject);
                    return;
                }
            }

            var aim = target.targetPos.Exists() ? target.targetPos.Position : target.Transform.Position;
            var steering = missile.GetComponent<Missile>() ?? missile.GameObject.AddComponent<Missile>();
            steering.Steer(aim, missileSpeed, missileRotateSpeed);
        }
    }

    private void Forget(int i)
    {
        missiles.RemoveAt(i);
        _flights.RemoveAt(i);
    }

    /// <summary>Missiles put in the list from outside get the placement they are out as now.</summary>
    private void MatchFlights(EffectPool pool)
    {
        if (_flights.Count > missiles.Count)
        {
            _flights.RemoveRange(missiles.Count, _flights.Count - missiles.Count);
        }

        while (_flights.Count < missiles.Count)
        {
            var missile = missiles[_flights.Count];
            _flights.Add(missile.Exists() ? pool.PlacementOf(missile.GameObject) : 0);
        }
    }

    /// <summary>A uniformly chosen entry of the enemy list, or none when it is empty or the entry is gone.</summary>
    internal void PickTarget()
    {
        var enemies = gameplayManager.enemies;
        if (enemies.Count == 0)
        {
            target = null;
            return;
        }

        var pick = enemies[Scene!.Random.Range(0, enemies.Count)];
        target = pick.Exists() ? pick : null;
    }
}
