using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Player;

/// <summary>
/// The laser's hit tester on a character's laser object: one ray a frame from between the eyes
/// through the laser point finds the enemies the beam touches, and the beam stops on the first
/// one it may not pass. It also turns every demolition the slicing reports into a short-lived
/// effect: the cut enemy dies, its pieces stop counting as enemies and shrink away.
/// </summary>
public class Slicer : DuoBehaviour
{
    /// <summary>Stopping hits that leave no decal before the one that does.</summary>
    public const int HitsBetweenDecals = 2;

    public const float DecalSeconds = 5f;
    public const float KillVfxSeconds = 1f;
    public const float FragmentSeconds = 6f;
    public const float FragmentShrinkSeconds = 0.3f;
    public const float FragmentEndScale = 0.01f;

    /// <summary>The object on the character whose particles burst where a beam stops on an enemy it hurts.</summary>
    public const string ImpactName = "BeamImpact";

    /// <summary>Particles each system of the impact throws out per hit that lands.</summary>
    public const int ImpactSparks = 7;

    /// <summary>Extra characters hit softer than the player.</summary>
    public const float ExtraCharacterDamageShare = 0.75f;

    /// <summary>The ray reaches a little past the laser point, so an enemy standing on it is still touched.</summary>
    private const float ReachPastPoint = 0.1f;

    /// <summary>Decals sit just off the surface, towards the eyes, so they never flicker inside it.</summary>
    private const float DecalLift = 0.02f;

    /// <summary>More hits than any beam meets along a level's width; extra ones are not reported.</summary>
    private const int MaxRayHits = 64;

    /// <summary>Bodies that can hold the eyes at once (a crowd pressing in), and how far round the eyes they are looked for.</summary>
    private const int MaxAroundEyes = 8;
    private const float EyeProbeRadius = 0.01f;

    /// <summary>The character this laser belongs to.</summary>
    public CharMovement? movement;

    /// <summary>Origin of the hit ray, between the eyes.</summary>
    public GameObject? eyeCenter;

    /// <summary>Where the last hit test stopped on an enemy; empty when nothing stopped it.</summary>
    public Vector3? laserHitPos;

    /// <summary>The beam's body, solid only while the laser fires.</summary>
    public MeshCollider? meshCollider;

    /// <summary>Stopping hits since the last decal.</summary>
    public int decalCounter;

    private readonly RaycastHit[] _hits = new RaycastHit[MaxRayHits];
    private readonly Collider[] _around = new Collider[MaxAroundEyes];
    private readonly List<Enemy> _victims = new(8);
    private SliceSystem? _slicing;
    private Transform? _impact;
    private ParticleSystem[] _impactSystems = [];

    protected override void Start()
    {
        LoadManagers();
        movement = GetComponentInParent<CharMovement>();
        if (movement is not null)
        {
            movement.slicer = this;
        }

        meshCollider = GetComponent<MeshCollider>();
        FindImpact();
        _slicing = SliceSystem.For(Scene!);
        _slicing.Demolished += SlicePerformed;
    }

    protected override void Update()
    {
        if (!movement.Exists())
        {
            return;
        }

        var touching = movement.isTouching;
        if (touching && gameplayManager is { gameState: GameState.InGame })
        {
            TryHit();
        }

        if (meshCollider.Exists() && meshCollider.Enabled != touching)
        {
            meshCollider.Enabled = touching;
        }
    }

    protected override void OnDestroy()
    {
        if (_slicing is not null)
        {
            _slicing.Demolished -= SlicePerformed;
            _slicing = null;
        }
    }

    /// <summary>
    /// Casts this frame's ray, collects the enemies it touches up to what the penetration allows,
    /// stops the beam on the last of them when the limit is reached, and hits every one of them.
    /// </summary>
    public void TryHit()
    {
        laserHitPos = null;
        if (!movement.Exists() || Scene is not { } scene)
        {
            return;
        }

        var aim = movement.GetLaserWorldPos();
        var origin = eyeCenter.Exists() ? eyeCenter.Transform.Position : Transform.Position;
        var toAim = aim - origin;
        var distance = toAim.Length();
        if (distance < 1e-6f)
        {
            return;
        }

        var direction = toAim / distance;
        var physics = PhysicsWorld.Of(scene);
        var allowed = 2 * movement.penetrationLevel;
        var passed = 0;
        var stopped = false;
        _victims.Clear();

        // An enemy pressed against the character holds the eyes inside its body, where a ray finds
        // nothing (it only meets surfaces from outside): it is the first thing the beam meets.
        var around = physics.OverlapSphere(origin, EyeProbeRadius, _around);
        for (var i = 0; i < around && !stopped; i++)
        {
            var target = _around[i].GameObject;
            if (!IsLiveEnemy(target) || target.GetComponent<Enemy>() is not { } enemy || _victims.Contains(enemy))
            {
                continue;
            }

            _victims.Add(enemy);
            stopped = passed >= allowed;
            passed++;
        }

        if (stopped)
        {
            laserHitPos = origin;
        }

        var count = stopped ? 0 : physics.Raycast(origin, direction, distance + ReachPastPoint, _hits);

        // The world reports hits in no particular order; taken as they come, the beam could stop on
        // a far enemy and pass straight through a nearer one. Nearest first, it stops where it should.
        SortByDistance(_hits.AsSpan(0, count));

        for (var i = 0; i < count; i++)
        {
            ref readonly var hit = ref _hits[i];
            var target = hit.GameObject;
            if (!IsLiveEnemy(target))
            {
                continue;
            }

            _victims.Add(target.GetComponent<Enemy>()!);
            if (passed >= allowed)
            {
                PlaceDecal(hit, origin);
                laserHitPos = hit.Point;
                break;
            }

            passed++;
        }

        var random = scene.Random;
        for (var i = 0; i < _victims.Count; i++)
        {
            var damage = movement.playerDmg + random.Range(-5, 5);
            if (!movement.isRealPlayer)
            {
                damage = (int)(damage * ExtraCharacterDamageShare);
            }

            var victim = _victims[i];
            // Whether this hit will count: the enemy's own cooldown drops the rest, and only the
            // hits that count give the body a jolt and throw sparks.
            var lands = !victim.isDead && !victim.gotHit;
            victim.GettingHit(damage, movement);
            if (!lands)
            {
                continue;
            }

            if (!victim.isDead && victim.GetComponent<HitReaction>() is { } reaction)
            {
                reaction.Play(direction);
            }

            if (i == _victims.Count - 1 && laserHitPos is { } stop)
            {
                Spark(stop, origin);
            }
        }

        _victims.Clear();
    }

    /// <summary>
    /// The slicing cut something apart. Without pieces the object is simply removed; an enemy among
    /// its ancestors dies and leaves a kill effect; the pieces stop counting as enemies and shrink away.
    /// </summary>
    public void SlicePerformed(DemolitionInfo rigid)
    {
        ArgumentNullException.ThrowIfNull(rigid);
        var scene = Scene;
        var demolished = rigid.Demolished;
        if (scene is null || !demolished.Exists())
        {
            return;
        }

        var fragments = rigid.Fragments;
        if (fragments is null)
        {
            scene.Destroy(demolished);
            return;
        }

        var enemy = demolished.GetComponentInParent<Enemy>();
        if (enemy.Exists())
        {
            enemy.Die();
            SpawnKillVfx(scene, enemy);

            // Every laser hears every demolition; one blink of the game for a kill is enough.
            if (movement.Exists() && movement.isRealPlayer)
            {
                ImpactFeedback.Kill(scene, enemy.isBoss);
            }
        }

        for (var i = 0; i < fragments.Count; i++)
        {
            var fragment = fragments[i];
            if (!fragment.Exists())
            {
                continue;
            }

            fragment.Tag = GameObject.Untagged;
            RemoveEnemyFrom(scene, fragment);
            fragment.Transform.TweenScale(FragmentEndScale, FragmentShrinkSeconds)
                .SetDelay(FragmentSeconds)
                .OnComplete(() =>
                {
                    if (fragment.Exists())
                    {
                        fragment.Scene?.Destroy(fragment);
                    }
                });
        }
    }

    private static void SortByDistance(Span<RaycastHit> hits)
    {
        // A handful of hits a frame: an insertion sort in place needs no memory and no comparer.
        for (var i = 1; i < hits.Length; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > hit.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = hit;
        }
    }

    private void PlaceDecal(in RaycastHit hit, Vector3 origin)
    {
        if (decalCounter < HitsBetweenDecals)
        {
            decalCounter++;
            return;
        }

        decalCounter = 0;
        if (gameplayManager is null
            || !gameplayManager.prefabs.TryGetValue(TemplateKeys.LaserDecal, out var template)
            || Scene is not { } scene)
        {
            return;
        }

        var normal = hit.Normal.LengthSquared() > 1e-12f ? hit.Normal : -Vector3.UnitZ;
        var decal = EffectPool.Of(scene).Place(template, hit.Point, Rotation.LookRotation(normal), hit.Transform, DecalSeconds);
        var towardsEyes = origin - hit.Point;
        if (towardsEyes.LengthSquared() > 1e-12f)
        {
            decal.Transform.Position = hit.Point + (Vector3.Normalize(towardsEyes) * DecalLift);
        }
    }

    private void SpawnKillVfx(Scene scene, Enemy enemy)
    {
        if (gameplayManager is null || !gameplayManager.prefabs.TryGetValue(TemplateKeys.KillVfx, out var template))
        {
            return;
        }

        var at = KillVfxPoint(enemy, Transform.Position);
        var parent = gameplayManager.world.Exists() ? gameplayManager.world.Transform : null;
        var vfx = scene.Instantiate(template, at, Quaternion.Identity, parent);
        scene.Destroy(vfx, KillVfxSeconds);
    }

    /// <summary>A burst of sparks where the beam stopped on an enemy, thrown back towards the eyes.</summary>
    private void Spark(Vector3 at, Vector3 eyes)
    {
        if (!_impact.Exists())
        {
            // Looked for again while missing: a character may be given its impact after its first frame.
            FindImpact();
        }

        if (!_impact.Exists() || _impactSystems.Length == 0)
        {
            return;
        }

        var back = eyes - at;
        var rotation = back.LengthSquared() > 1e-8f ? Rotation.LookRotation(back) : Quaternion.Identity;
        _impact.SetPositionAndRotation(at, rotation);
        for (var i = 0; i < _impactSystems.Length; i++)
        {
            if (_impactSystems[i].Exists())
            {
                _impactSystems[i].Emit(_impactSystems[i].Bursts.Count > 0 ? _impactSystems[i].Bursts[0].Count : ImpactSparks);
            }
        }
    }

    private void FindImpact()
    {
        var owner = movement.Exists() ? movement.Transform : Transform;
        _impact = owner.FindObjectWithName(ImpactName)?.Transform;
        _impactSystems = _impact is null ? [] : _impact.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
    }

    private static bool IsLiveEnemy(GameObject target) =>
        target.CompareTag(Tags.Enemy) && target.GetComponent<Enemy>() is { isDead: false };

    private static Vector3 KillVfxPoint(Enemy enemy, Vector3 from)
    {
        // A body without a working collider has no bounds to speak of; the effect then stands
        // where the enemy stood.
        var collider = enemy.GetComponent<Collider>();
        return collider is { IsActiveAndEnabled: true } ? collider.ClosestPointOnBounds(from) : enemy.Transform.Position;
    }

    private static void RemoveEnemyFrom(Scene scene, GameObject fragment)
    {
        if (fragment.GetComponent<Enemy>() is { } copied)
        {
            scene.Destroy(copied);
        }
    }
}
