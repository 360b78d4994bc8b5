using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Engine.DamageNumbers;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Content.Characters;
using Beamstride.Game.Content.Props;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Enemies;

/// <summary>
/// Every enemy character, boss or not: looks by kind and level, the chase after the player, the
/// damage it takes (lasers, spikes, orbiters, bullets, rockets), its death, and what it does to the
/// player, walls and the shield it presses against.
/// </summary>
/// <remarks>
/// Parts the template does not wire (anchors, bars, the blade, the hat place) are found by their
/// names when the enemy is created, so a bare template still makes a working enemy.
/// </remarks>
public class Enemy : DuoBehaviour
{
    private const float TurnRate = 20f;
    private const float CriticalFactor = 1.5f;
    private const float FlashSeconds = 0.15f;
    private const float HatFlySpeed = 6f;
    private const float HatShrinkDelay = 2f;
    private const float HatShrinkSeconds = 0.3f;
    private const float RemoveAfterDeath = 1f;
    private const float BossBarDelay = 2f;
    private const float BlastRadius = 3f;
    private const float BlastSeconds = 1f;
    private const int WallDamage = 3;

    // How far an enemy at the hero leans into its body: too little to see, enough for the physics to
    // report the touch that hurts.
    private const float SurfacePress = 0.04f;

    // How long an enemy keeps to the side it chose round an obstacle after leaving it.
    private const float SideMemory = 1f;
    private const float StuckSeconds = 0.6f;
    private const float DetourSeconds = 3f;
    private const float DetourRoom = 0.6f;
    private const float DetourReached = 0.3f;

    // How far off its surface an enemy feels a prop, and how many it feels at once.
    private const float FeelMargin = 0.06f;
    private const int MaxPropsFelt = 8;

    public Rigidbody? rigidbody;
    public GameObject? player;
    public CharMovement? movement;
    public float rotation;
    public bool isDead;
    public SkinnedMeshRenderer? renderer;
    public CharAnimator? animator;
    public float speed = 2f;
    public float hp;
    public float maxHp;
    public bool isWin;
    public bool isBoss;
    public bool gotHit;
    public bool spikeHit;
    public float hitCd = 0.1f;
    public float spikeHitCd = 0.25f;
    public float hpBarHide = 1f;
    public Blade? slicePlane;
    public Transform? getHitTxt;
    public Transform? getHitTxtBoss;
    public SpriteRenderer? hpBar;
    public SpriteRenderer? hpBarBoss;
    public bool attacking;
    public Collider? coll;
    public Color color;
    public Color color2;
    public Color color3;
    public Transform? targetPos;
    public Color[] enemyColors = [];
    public Material[] bossMats = [];
    public BossType bossType = BossType.Mini;
    public GameObject? hat;

    /// <summary>What dealt the damage that killed this enemy (for the run's kill counts).</summary>
    public KillSource killedBy;

    private const int MaxBlastHits = 10;

    private Action? _clearHit;
    private Action? _clearSpikeHit;
    private Action? _hideBar;
    private CapsuleCollider? _body;
    private CapsuleCollider? _playerBody;

    // Which way round the props in the way this body goes, and since when.
    private int _side;
    private float _sideLeft;
    private float _roundFor;
    private float _asked;
    private Vector2 _roundFrom;
    private Collider? _lastProp;
    private Vector2 _detour;
    private float _detourLeft;

    protected override void Awake()
    {
        LoadManagers();
        rigidbody = GetComponent<Rigidbody>();
        player = Scene!.FindWithTag(Tags.Player);
        movement = player?.GetComponentInChildren<CharMovement>(includeInactive: true);
        FindParts();
        _clearHit = () => gotHit = false;
        _clearSpikeHit = () => spikeHit = false;
        _hideBar = HideBarIfPresent;
    }

    protected override void Start()
    {
        WearHatRegardingLevel();
    }

    protected override void Update()
    {
        if (attacking && !coll.Exists())
        {
            attacking = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isWin && !isDead)
        {
            Move();
        }
    }

    /// <summary>Gives this enemy its kind: looks, animation, hit points and speed.</summary>
    public void SetUpEnemy(int sethp, float setspeed, int powerIndex, bool setIsBoss, BossType setBossType)
    {
        animator = GetComponent<CharAnimator>() ?? GameObject.AddComponent<CharAnimator>();
        renderer = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);

        if (setIsBoss)
        {
            bossType = setBossType;
            if (GetComponentInChildren<AnimationEventController>(includeInactive: true) is { } steps)
            {
                steps.isBoss = true;
            }

            animator.SetAnimation(AnimationType.BossWalk, -1, true, false, false);
            isBoss = true;
            getHitTxt = getHitTxtBoss;
            hpBar = hpBarBoss;
            if (renderer is not null && bossMats.Length > 0)
            {
                // A copy, so one boss's hit flash does not light up every boss that shares the look.
                renderer.Material = bossMats[Scene!.Random.Range(0, bossMats.Length)].Clone();
            }

            if (hpBar is not null && hpBar.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            {
                label.Text = BossLabel(levelManager is null ? 1 : levelManager.currentLevel, setBossType);
            }

            var bar = hpBar;
            animManager?.CallAfter(
                () =>
                {
                    if (bar.Exists())
                    {
                        bar.GameObject.SetActive(true);
                    }
                },
                BossBarDelay);
        }
        else
        {
            animator.SetAnimation(AnimationType.Zw, -1, true, false, false);
            SetColor(powerIndex);
        }

        if (renderer is not null)
        {
            var material = renderer.Material;
            color = material.GetColor(Material.BaseColor);
            color2 = material.GetColor(Material.ShadeColor);
            color3 = material.GetColor(Material.OutlineColor);
        }

        hp = maxHp = sethp;
        speed = setspeed;
        if (GetComponentInChildren<Animator>(includeInactive: true) is { } controller)
        {
            controller.Speed = setspeed;
        }
    }

    /// <summary>The two-line label over a boss's bar.</summary>
    public static string BossLabel(int level, BossType type) =>
        "<size=18>LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</size>\n"
        + (type == BossType.Mini ? "MINI" : "LAST") + " BOSS";

    /// <summary>Tints the body by kind; the shade and outline are darker blends of the same colour.</summary>
    public void SetColor(int index)
    {
        if (renderer is null || index < 0 || index >= enemyColors.Length)
        {
            return;
        }

        var c = enemyColors[index];
        var black = new Color(0f, 0f, 0f, c.A);
        var material = renderer.Material;
        material.SetColor(Material.BaseColor, c);
        material.SetColor(Material.ShadeColor, Color.Lerp(c, black, 0.4f));
        material.SetColor(Material.OutlineColor, Color.Lerp(c, black, 0.8f));
    }

    /// <summary>From level 2 on, the level picks one hat of the catalogue for every enemy, owned or not.</summary>
    public void WearHatRegardingLevel()
    {
        var level = levelManager is null ? 1 : levelManager.currentLevel;
        if (level < 2)
        {
            return;
        }

        var hats = HatCatalogue();
        if (hats is null || hats.Length == 0)
        {
            return;
        }

        var place = Transform.FindObjectWithName(ChildNames.HatPlace);
        var entry = hats[(level - 1) % hats.Length];
        if (place is null || shopManager.GetItemObj(new ShopItem(entry.itemUID, ItemType.Hat)) is not { } template)
        {
            return;
        }

        hat = Scene!.Instantiate(template, place.Transform);
    }

    /// <summary>Yaw from this enemy to <paramref name="target"/>, in [0, 360).</summary>
    public float GetDirection(GameObject target)
    {
        var from = Transform.Position;
        var to = target.Transform.Position;
        var yaw = (MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f) + 360f;
        return yaw % 360f;
    }

    /// <summary>A laser hit; lasers crossing one enemy hurt it at most once per <see cref="hitCd"/>.</summary>
    public void GettingHit(int dmg, CharMovement? byPlayer)
    {
        if (isDead || gotHit)
        {
            return;
        }

        if (byPlayer is not null && byPlayer.isRealPlayer)
        {
            audioManager?.PlaySfx(SoundNames.Hit, 0.75f);
        }

        gotHit = true;
        TakeDamage(dmg);
        animManager?.CallAfter(_clearHit, hitCd);
    }

    /// <summary>A spike hit, at most once per <see cref="spikeHitCd"/>.</summary>
    public void GettingHitBySpike(int dmg)
    {
        if (isDead || spikeHit)
        {
            return;
        }

        spikeHit = true;
        TakeDamage(dmg, KillSource.Spikes);
        animManager?.CallAfter(_clearSpikeHit, spikeHitCd);
    }

    /// <summary>Every kind of damage ends here: critical roll, hit points, flash, bar and damage number.</summary>
    public void TakeDamage(int dmg, KillSource source = KillSource.Laser)
    {
        if (isDead)
        {
            return;
        }

        if (hpBar.Exists())
        {
            hpBar.GameObject.SetActive(true);
        }

        var chance = movement is null ? 0f : movement.criticalChance;
        var critical = Scene!.Random.Range(0f, 1f) < chance;
        var dealt = (int)(dmg * (critical ? CriticalFactor : 1f));
        hp -= dealt;
        if (hp < 1f)
        {
            killedBy = source;
            Die();
            return;
        }

        if (renderer is not null)
        {
            var material = renderer.Material;
            material.TweenColor(Material.BaseColor, color, FlashSeconds).From(Color.White);
            material.TweenColor(Material.ShadeColor, color2, FlashSeconds).From(Color.White);
            material.TweenColor(Material.OutlineColor, color3, FlashSeconds).From(Color.White);
        }

        if (hpBar.Exists())
        {
            hpBar.Material.SetFloat(Material.Health, hp / maxHp);
        }

        if (gameplayManager is not null && getHitTxt.Exists())
        {
            var numbers = gameplayManager.DamageNumbers();
            numbers.AddToStack(dealt, getHitTxt, DamageNumberDisplay.NormalType, DamageNumberDisplay.DefaultStack);
            if (critical)
            {
                numbers.ShowNumber(dealt, getHitTxt, DamageNumberDisplay.CriticalType);
            }
        }

        if (!isBoss && animManager is not null)
        {
            var tag = GameObject.InstanceId;
            animManager.StopCall(tag);
            animManager.CallAfter(_hideBar, hpBarHide, tag);
        }
    }

    /// <summary>Pays out, counts the kill, cuts the body, throws the hat off and removes the enemy a second later.</summary>
    public void Die()
    {
        gameplayManager ??= RootManager.Of(this).gameplayManager;
        if (isDead)
        {
            return;
        }

        if (isBoss)
        {
            gameplayManager?.FloatingText("BOSS DEFEATED!", Color.Green, 4, 0.5f, 1.25f, 1f);
        }

        HideBarIfPresent();
        gameplayManager?.GainCoin(Transform.Position);
        gameplayManager?.KillEnemy(this);

        var self = GameObject;
        var scene = Scene!;
        if (animManager is not null)
        {
            animManager.CallAfter(
                () =>
                {
                    if (self.Exists())
                    {
                        // The laser's marks on the body are reused, not removed with it.
                        scene.GetSystem<EffectPool>()?.TakeBackFrom(self);
                        scene.Destroy(self);
                    }
                },
                RemoveAfterDeath);
        }
        else
        {
            scene.Destroy(self, RemoveAfterDeath);
        }

        isDead = true;
        if (slicePlane.Exists())
        {
            slicePlane.Slice(self);
        }

        ThrowHatOff();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.GameObject;
        if (isDead)
        {
            return;
        }

        if (other.CompareTag(Tags.Wall))
        {
            // Every step of pressing strikes; the wall's own cooldown decides which blows count.
            other.GetComponent<WallController>()?.GetHit(WallDamage);
            coll = collision.Collider;
            attacking = true;
        }

        if (other.CompareTag(Tags.Player))
        {
            var hurt = other.GetComponent<CharMovement>() ?? collision.Rigidbody?.GetComponent<CharMovement>();
            hurt?.GettingHit();
            coll = collision.Collider;
            attacking = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isDead || !other.GameObject.CompareTag(Tags.Spikes) || (isBoss && bossType == BossType.Big))
        {
            return;
        }

        if (!spikeHit)
        {
            PushAwayFrom(other.Transform, isBoss ? 3f : 6f);
        }

        var level = gameplayManager is null ? 0 : gameplayManager.spikeLevel;
        GettingHitBySpike(level * Scene!.Random.Range(1, 10));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead)
        {
            return;
        }

        var obj = other.GameObject;
        var baseDmg = movement is null ? 0 : movement.playerDmg;
        var scene = Scene!;
        if (obj.CompareTag(Tags.Orbiter))
        {
            PushAwayFrom(other.Transform, isBoss ? 3f : 15f);
            TakeDamage((int)((baseDmg + scene.Random.Range(-5, 5)) * 1.5f), KillSource.Orbiter);
        }
        else if (obj.CompareTag(Tags.Bullet))
        {
            PushAwayFrom(other.Transform, isBoss ? 1f : 3f);
            TakeDamage(baseDmg + scene.Random.Range(-5, 5), KillSource.Turret);
            // Shots are pooled: it goes back at the end of the frame, where a removal would take it.
            EffectPool.Of(scene).TakeBack(obj);
        }
        else if (obj.CompareTag(Tags.Missile))
        {
            Blast(other.Transform, baseDmg);
            EffectPool.Of(scene).TakeBack(obj);
        }
        else if (obj.CompareTag(Tags.Shield))
        {
            var owner = gameplayManager is null ? null : gameplayManager.movement;
            if (owner.Exists())
            {
                owner.ShieldTriggered();
            }
        }
    }

    protected override void OnTriggerExit(Collider other) => StopAttackingIf(other.GameObject);

    protected override void OnCollisionExit(Collision collision) => StopAttackingIf(collision.GameObject);

    private void StopAttackingIf(GameObject other)
    {
        if (other.CompareTag(Tags.Wall) || other.CompareTag(Tags.Player))
        {
            attacking = false;
        }
    }

    /// <summary>A rocket struck: everything around this enemy's aim point is hurt and thrown back.</summary>
    private void Blast(Transform missile, int baseDmg)
    {
        var scene = Scene!;
        var centre = targetPos.Exists() ? targetPos.Position : Transform.Position;
        // One buffer per scene: blasts run one at a time on its game thread, and another scene
        // (a test beside this one) runs on another thread with its own.
        var hits = scene.Services.GetOrAdd(static _ => new BlastBuffer()).Hits;
        var count = PhysicsWorld.Of(scene).OverlapSphere(centre, BlastRadius, hits);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            hits[i] = null!;
            var enemy = hit.GetComponent<Enemy>() ?? hit.AttachedRigidbody?.GetComponent<Enemy>();
            var body = hit.AttachedRigidbody;
            if (enemy is null || body is null)
            {
                continue;
            }

            enemy.TakeDamage(baseDmg + scene.Random.Range(-5, 5), enemy == this ? KillSource.Rocket : KillSource.Blast);
            enemy.PushAwayFrom(missile, enemy.isBoss ? 1f : 10f);
        }

        if (gameplayManager is not null && gameplayManager.prefabs.TryGetValue(TemplateKeys.Explosion, out var explosionTemplate))
        {
            var parent = gameplayManager.world.Exists() ? gameplayManager.world.Transform : null;
            EffectPool.Of(scene).Place(explosionTemplate, centre, Quaternion.Identity, parent, BlastSeconds);
        }
    }

    /// <summary>A short knock-back: the chase sets the velocity again at the next step.</summary>
    private void PushAwayFrom(Transform source, float strength)
    {
        if (!rigidbody.Exists())
        {
            return;
        }

        var from = source.Parent ?? source;
        var d = MathEx.NormalizedOrZero(from.Position - Transform.Position);
        rigidbody.AddForce(-d * strength, ForceMode.VelocityChange);
    }

    internal void Move()
    {
        if (!player.Exists())
        {
            return;
        }

        rotation = GetDirection(player);
        var rad = rotation * (MathF.PI / 180f);
        var heading = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        if (GoRoundProp(ref heading))
        {
            rotation = ((MathF.Atan2(heading.X, heading.Y) * 57.29578f) + 360f) % 360f;
        }

        var t = Transform;
        var step = MathF.Min(1f, TurnRate * Scene!.Clock.DeltaTime);
        t.Rotation = Quaternion.Lerp(t.Rotation, Rotation.Euler(0f, rotation, 0f), step);

        if (rigidbody.Exists())
        {
            var along = ApproachSpeed();
            rigidbody.Velocity = new Vector3(heading.X * along, 0f, heading.Y * along);
            _asked = MathF.Abs(along);
        }

        animator?.SetAnimation(attacking ? AnimationType.Za : isBoss ? AnimationType.BossWalk : AnimationType.Zw, -1, true, false, false);
    }

    /// <summary>
    /// Pressed against a prop on the way to the hero: the part of the heading that pushes into it is
    /// dropped, so the enemy slides along it and round it. Head-on it keeps to one side until it is
    /// clear, so it does not dither in front of a wall. Wedged (between two props, in a corner) it
    /// makes for a point beside the prop for a while, the other way round each time it is wedged
    /// again. False when nothing is in the way.
    /// </summary>
    private bool GoRoundProp(ref Vector2 heading)
    {
        var dt = Scene!.Clock.DeltaTime;
        var at = Transform.Position;

        // Walking freely at the pace it asked for, nothing stands in the way: no need to feel for it.
        if (_side == 0 && rigidbody.Exists() && _asked > 0f)
        {
            var v = rigidbody.Velocity;
            if ((v.X * v.X) + (v.Z * v.Z) >= _asked * _asked * 0.81f)
            {
                return false;
            }
        }

        var pushed = SenseProps(at);
        var here = new Vector2(at.X, at.Z);

        if (_detourLeft > 0f)
        {
            _detourLeft -= dt;
            var toDetour = _detour - here;
            if (toDetour.Length() > DetourReached)
            {
                heading = Vector2.Normalize(toDetour);
                return true;
            }

            _detourLeft = 0f;
        }

        if (pushed.LengthSquared() < 1e-8f)
        {
            // Clear of it for a while: the next obstacle may be gone round either way.
            if (_sideLeft > 0f && (_sideLeft -= dt) <= 0f)
            {
                _side = 0;
                _roundFor = 0f;
            }

            return false;
        }

        var away = Vector2.Normalize(pushed);
        if (Vector2.Dot(heading, away) >= 0f)
        {
            return false;
        }

        var along = new Vector2(-away.Y, away.X);
        if (_side == 0)
        {
            var lean = Vector2.Dot(heading, along);
            _side = lean < 0f ? -1 : 1;
            _roundFor = 0f;
            _roundFrom = here;
        }

        _sideLeft = SideMemory;
        if ((_roundFor += dt) >= StuckSeconds)
        {
            if (Vector2.Distance(here, _roundFrom) < speed * StuckSeconds * 0.3f && _lastProp.Exists())
            {
                StartDetour(here, heading);
            }

            _roundFor = 0f;
            _roundFrom = here;
        }

        // Along the surface on the chosen side, leaning into it a touch so the contact holds until
        // the corner is turned.
        heading = Vector2.Normalize((along * _side) - (away * 0.1f));
        return true;
    }

    /// <summary>
    /// The props this body stands against, felt by a query rather than heard from contacts: whether
    /// a contact that only grazes is reported depends on the order the physics world meets the
    /// pair in, and the chase must come out the same whatever that order. Returns the sum of the
    /// ways out of them, added in the order the props were made.
    /// </summary>
    private Vector2 SenseProps(Vector3 at)
    {
        _body ??= GetComponent<CapsuleCollider>();
        var own = _body.Exists() ? FlatRadius(_body) : 0.5f;
        var felt = Scene!.Services.GetOrAdd(static _ => new PropFeel()).Hits;
        var count = PhysicsWorld.Of(Scene).OverlapSphere(at + new Vector3(0f, own, 0f), own + FeelMargin, felt, PropBodies.LayerMask, includeTriggers: false);

        // By identity, so the sum does not depend on the order the world found them in.
        for (var i = 1; i < count; i++)
        {
            var hit = felt[i];
            var j = i - 1;
            while (j >= 0 && felt[j].InstanceId > hit.InstanceId)
            {
                felt[j + 1] = felt[j];
                j--;
            }

            felt[j + 1] = hit;
        }

        var sum = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            sum += AwayFrom(felt[i], at);
            _lastProp = felt[i];
            felt[i] = null!;
        }

        return sum;
    }

    /// <summary>The way out of <paramref name="prop"/> from <paramref name="at"/> on the ground, as a unit vector (zero when there is none to tell).</summary>
    private static Vector2 AwayFrom(Collider prop, Vector3 at)
    {
        var t = prop.Transform;
        Vector3 nearest;
        if (prop is BoxCollider box)
        {
            var local = t.InverseTransformPoint(at) - box.Center;
            var half = box.Size * 0.5f;
            var clamped = new Vector3(Math.Clamp(local.X, -half.X, half.X), local.Y, Math.Clamp(local.Z, -half.Z, half.Z));
            nearest = t.TransformPoint(clamped + box.Center);
            if (new Vector2(at.X - nearest.X, at.Z - nearest.Z).LengthSquared() < 1e-8f)
            {
                nearest = t.TransformPoint(box.Center);
            }
        }
        else
        {
            nearest = t.TransformPoint(prop.Center);
        }

        var away = new Vector2(at.X - nearest.X, at.Z - nearest.Z);
        return away.LengthSquared() > 1e-8f ? Vector2.Normalize(away) : Vector2.Zero;
    }

    /// <summary>Makes for a point beside the prop last leant on, across the way to the hero, on the side not tried last.</summary>
    private void StartDetour(Vector2 here, Vector2 heading)
    {
        var bounds = _lastProp!.Bounds;
        var centre = new Vector2(bounds.Center.X, bounds.Center.Z);
        var reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
        _body ??= GetComponent<CapsuleCollider>();
        var own = _body.Exists() ? FlatRadius(_body) : 0.5f;
        var side = new Vector2(-heading.Y, heading.X) * _side;
        _side = -_side;
        _detour = centre + (side * (reach + own + DetourRoom));
        _detourLeft = DetourSeconds;
        if (Vector2.Distance(here, _detour) < DetourReached)
        {
            _detourLeft = 0f;
        }
    }

    /// <summary>
    /// How fast to close in this step: full speed until the bodies meet, then only as far as the
    /// hero's surface (a hair into it, so the touch that hurts is felt), and back out when the crowd
    /// behind has pressed this one into it.
    /// </summary>
    private float ApproachSpeed()
    {
        var gap = SurfaceGap();
        if (gap is not { } room)
        {
            return speed;
        }

        var dt = Scene!.Clock.FixedDeltaTime;
        return dt > 0f ? Math.Clamp((room + SurfacePress) / dt, -speed, speed) : speed;
    }

    /// <summary>Ground distance between this body's surface and the hero's; null when either has no body to measure.</summary>
    internal float? SurfaceGap()
    {
        if (!player.Exists())
        {
            return null;
        }

        _body ??= GetComponent<CapsuleCollider>();
        _playerBody ??= player.GetComponent<CapsuleCollider>();
        if (!_body.Exists() || !_playerBody.Exists())
        {
            return null;
        }

        var from = Transform.Position;
        var to = player.Transform.Position;
        var apart = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        return apart - FlatRadius(_body) - FlatRadius(_playerBody);
    }

    /// <summary>An upright capsule's radius on the ground, as its object is scaled.</summary>
    internal static float FlatRadius(CapsuleCollider capsule)
    {
        var scale = capsule.Transform.LossyScale;
        return capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
    }

    private void HideBarIfPresent()
    {
        if (hpBar.Exists())
        {
            hpBar.GameObject.SetActive(false);
        }
    }

    private void ThrowHatOff()
    {
        if (!hat.Exists())
        {
            return;
        }

        var thrown = hat;
        var scene = Scene!;
        var body = thrown.AddComponent<Rigidbody>();
        var collider = thrown.AddComponent<MeshCollider>();
        collider.Mesh = thrown.GetComponentInChildren<MeshFilter>(includeInactive: true)?.Mesh;
        var world = gameplayManager is not null && gameplayManager.world.Exists() ? gameplayManager.world.Transform : null;
        thrown.Transform.SetParent(world, true);
        body.AddForce(new Vector3(0f, 0f, HatFlySpeed), ForceMode.VelocityChange);
        animManager?.CallAfter(
            () =>
            {
                if (!thrown.Exists())
                {
                    return;
                }

                thrown.Transform.TweenScale(0.01f, HatShrinkSeconds).OnComplete(() =>
                {
                    if (thrown.Exists())
                    {
                        scene.Destroy(thrown);
                    }
                });
            },
            HatShrinkDelay);
    }

    /// <summary>The shop's hats in catalogue order; none without a shop (a bare test scene).</summary>
    private ShopManager.GameAvailableItem[]? HatCatalogue() =>
        shopManager.Exists() ? shopManager.GetAvailableItemsFor(ItemType.Hat) : null;

    private void FindParts()
    {
        var t = Transform;
        getHitTxt ??= t.FindObjectWithName(ChildNames.HitTextAnchor)?.Transform;
        getHitTxtBoss ??= t.FindObjectWithName(ChildNames.BossHitTextAnchor)?.Transform;
        hpBar ??= t.FindObjectWithName(ChildNames.HpBar)?.GetComponent<SpriteRenderer>();
        hpBarBoss ??= t.FindObjectWithName(ChildNames.BossHpBar)?.GetComponent<SpriteRenderer>();
        targetPos ??= t.FindObjectWithName(ChildNames.TargetPos)?.Transform;
        if (slicePlane is null && t.FindObjectWithName(ChildNames.SlicePlane) is { } plane)
        {
            slicePlane = plane.GetComponent<Blade>() ?? plane.AddComponent<Blade>();
        }

        if (enemyColors.Length == 0)
        {
            enemyColors = EnemyTemplate.EnemyColors;
        }
    }

    /// <summary>The scene's buffer for the props an enemy stands against.</summary>
    private sealed class PropFeel
    {
        public Collider[] Hits { get; } = new Collider[MaxPropsFelt];
    }

    /// <summary>The scene's buffer for the colliders a blast reaches.</summary>
    private sealed class BlastBuffer
    {
        public Collider[] Hits { get; } = new Collider[MaxBlastHits];
    }
}
