using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Powers;

/// <summary>
/// One of a level's turrets: it stands in the level from the start, invisible until the turret power
/// builds it (<see cref="StartTurret"/>), then aims at the nearest enemy and shoots.
/// </summary>
/// <remarks>
/// Once built it never looks at the game state: it goes on tracking and firing after the run is won
/// or lost, until the level is torn down.
/// </remarks>
public class TurretController : DuoBehaviour
{
    private const float BuildStep = 0.25f;
    private const float LoadDelay = 0.1f;
    private const float RadarTurnSeconds = 5f;
    private const float TurnRate = 5f;
    private const float BulletReach = 12f;
    private const float BulletFlightSeconds = 0.9f;
    private const float BulletLifetime = 2f;
    private const float RecoilSeconds = 0.25f;
    private const float RecoilDepth = 0.15f;
    private const float ShakeSeconds = 0.2f;
    private static readonly Vector3 ShakeStrength = new(-10f, 0f, 0f);

    public Transform? radar;
    public Transform? root;
    public Transform? body;
    public Transform? guns;
    public Transform[] barrels = [];
    public bool isLoaded;
    public Enemy? target;
    public LineRenderer? targetLaser;
    public GameObject? bullet;
    public float lastRange;
    public float maxRange = 75f;
    public float faceAngle = 8f;
    public float cannonCooldown = 0.4f;
    public bool isOnCd;
    public int lastBarrel;

    private Action? _cooldownOver;
    private Action? _load;

    protected override void Start()
    {
        LoadManagers();
        _cooldownOver = () =>
        {
            isOnCd = false;
            TryShoot();
        };
        _load = () =>
        {
            isLoaded = true;
            if (targetLaser.Exists())
            {
                targetLaser.Enabled = true;
            }
        };
        Collapse();
    }

    protected override void FixedUpdate()
    {
        if (isLoaded)
        {
            TryLockOnTarget();
        }
    }

    /// <summary>Builds the turret (its build animation), after which it fires.</summary>
    public void StartTurret()
    {
        if (radar.Exists())
        {
            radar.TweenRotate(new Vector3(0f, 360f, 0f), RadarTurnSeconds, RotateMode.Euler)
                .SetLoops(-1, LoopType.Incremental);
        }

        Collapse();
        if (!root.Exists())
        {
            return;
        }

        root.TweenScaleX(1f, BuildStep);
        root.TweenScaleZ(1f, BuildStep);
        root.TweenScaleY(1f, 2f * BuildStep).OnComplete(RaiseBody);
    }

    /// <summary>Fires one bullet from the next barrel, if the target is alive, aimed at, and the cannon is off cooldown.</summary>
    public void TryShoot()
    {
        if (!target.Exists() || target.isDead || isOnCd || !body.Exists() || barrels.Length == 0)
        {
            return;
        }

        var toTarget = AimPoint(target) - Transform.Position;
        if (AngleBetween(body.Forward, toTarget) >= faceAngle)
        {
            return;
        }

        var barrel = barrels[lastBarrel];
        var muzzle = barrel.ChildCount > 0 ? barrel.GetChild(0) : barrel;
        var from = muzzle.Position;
        if (bullet is not null)
        {
            // Two turrets fire several shots a second: each is a pooled copy, given back when its
            // time is up or when the enemy it strikes takes it back.
            var shot = EffectPool.Of(Scene!).Place(bullet, from, barrel.Rotation, Transform, BulletLifetime);
            audioManager?.PlaySfx(SoundNames.TurretFire);
            shot.Transform.TweenMove(from + (BulletReach * shot.Transform.Forward), BulletFlightSeconds);
        }

        barrel.TweenScaleZ(1f, RecoilSeconds).From(RecoilDepth);
        muzzle.GetComponent<ParticleSystem>()?.Play();
        body.TweenShakeRotation(ShakeStrength, ShakeSeconds, 1, 2f, true);

        isOnCd = true;
        lastBarrel = (lastBarrel + 1) % barrels.Length;
        animManager?.CallAfter(_cooldownOver!, cannonCooldown);
    }

    /// <summary>One physics step of a built turret: the beam, the turn towards the target and the shot, or the search.</summary>
    internal void TryLockOnTarget()
    {
        var beamFrom = targetLaser.Exists() ? targetLaser.Transform.Position : Transform.Position;
        targetLaser?.SetPosition(0, beamFrom);
        if (target.Exists() && !target.isDead)
        {
            var aim = AimPoint(target);
            targetLaser?.SetPosition(1, aim);
            if (body.Exists())
            {
                var look = Rotation.LookRotation(aim - body.Position, Vector3.UnitY);
                var step = MathEx.Clamp01(TurnRate * Scene!.Clock.DeltaTime);
                body.Rotation = Quaternion.Lerp(body.Rotation, look, step);
            }

            TryShoot();
            return;
        }

        targetLaser?.SetPosition(1, beamFrom);
        GetTarget();
    }

    /// <summary>
    /// The nearest enemy whose squared distance is below <see cref="maxRange"/>, the earlier in the
    /// list on a tie; with none in range the target stays what it was.
    /// </summary>
    internal void GetTarget()
    {
        if (gameplayManager is null)
        {
            return;
        }

        lastRange = maxRange;
        var here = Transform.Position;
        var enemies = gameplayManager.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists())
            {
                continue;
            }

            var s = Vector3.DistanceSquared(here, enemy.Transform.Position);
            if (s < maxRange && s < lastRange)
            {
                target = enemy;
                lastRange = s;
            }
        }
    }

    /// <summary>Degrees between two directions; a zero direction counts as straight ahead.</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-12f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private static Vector3 AimPoint(Enemy enemy) =>
        enemy.targetPos.Exists() ? enemy.targetPos.Position : enemy.Transform.Position;

    private void Collapse()
    {
        if (body.Exists())
        {
            body.LocalScale = Vector3.Zero;
        }

        if (root.Exists())
        {
            root.LocalScale = Vector3.Zero;
        }
    }

    private void RaiseBody()
    {
        if (!body.Exists())
        {
            return;
        }

        body.TweenLocalMoveY(0.5f, BuildStep).From(0f);
        body.TweenScaleX(1f, BuildStep);
        body.TweenScaleZ(1f, BuildStep);
        body.TweenScaleY(1f, 2f * BuildStep).OnComplete(SwingGuns);
    }

    private void SwingGuns()
    {
        if (!guns.Exists())
        {
            LoadSoon();
            return;
        }

        guns.TweenRotate(Vector3.Zero, 2.5f * BuildStep).OnComplete(LoadSoon);
    }

    private void LoadSoon() => animManager?.CallAfter(_load!, LoadDelay);
}
