using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.LevelUp;
using Beamstride.Game.UI;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// The built-in player behind <c>--autoplay</c>. It plays only through the pointer, as a person
/// would: a tap to start, the finger held to walk, drags that swing the laser onto the nearest
/// enemy (held only while an enemy is in reach, so slow ones catch up), taps on the end screen's buttons. It reads the game's state to decide, never to act.
/// Call <see cref="Act"/> once between frames; what it queues reaches the next frame.
/// </summary>
public sealed class AutoPlayer
{
    // Everything below is timed in seconds of real time, so a window drawing 20 frames a second plays
    // like the headless host's 60: the finger travels as far per second and waits as long.

    // How fast the finger travels at most, in screen pixels per second: a brisk human swipe.
    private const float MaxDragPerSecond = 2700f;

    // Screen pixels of drag asked for per second per world unit the laser point is off its target;
    // the laser's own normalising keeps the point on its circle, so over-asking only swings it faster.
    private const float DragPerUnitPerSecond = 1800f;

    // The finger is lifted and put down again near the middle before it would leave the screen.
    private const float MaxReachFromAnchor = 260f;

    // How much of the laser's reach an enemy must come within before the finger goes down, and
    // how far it may then drift before the finger comes up again (so a chase is not a flicker).
    private const float EngageReach = 0.9f;
    private const float KeepReach = 1.1f;

    // While paying in the upgrade zone, an enemy nearer than this share of the laser's reach
    // sends the player back to fighting.
    private const float PayingSafeReach = 0.5f;

    // How long to wait for enemies out of reach before walking on anyway, and how long to walk on.
    // A boss is slow but always comes, and walking on from it only keeps it out of reach, so it is
    // waited for much longer.
    private const float Patience = 3f;
    private const float BossPatience = 15f;
    private const float WalkOn = 2f;

    // The wait between taps on a screen that did not react, so one tap is never doubled.
    private const float TapCooldown = 0.5f;

    // An enemy fired at this long without losing a hit point is out of the beams' way (perched on
    // something, or at the very edge of the reach): it is left alone for a while, as a person would.
    private const float NoProgress = 10f;
    private const float IgnoreFor = 10f;

    private readonly Scene _scene;
    private bool _holding;
    private Vector2 _finger;
    private Vector2 _anchor;
    private float _dt;
    private float _cooldown;
    private float _waiting;
    private Enemy? _engaged;
    private float _engagedHp;
    private float _engagedFor;
    private Enemy? _ignored;
    private float _ignoreLeft;

    // How long the player waits for the slider's arrow to reach green before pressing anyway.
    private const float EndScreenGreenPatience = 3f;

    private enum EndScreenChoice
    {
        Undecided,
        Interstitial,
        Rewarded,
        RewardedOnGreen,
    }

    private readonly RandomSource _endScreenRandom;
    private EndScreenChoice _endScreenChoice;
    private float _endScreenWait;

    private readonly TrapTiming _traps = new();
    private readonly ShopVisit _shop;

    private readonly NoviceHand? _novice;

    public AutoPlayer(Scene scene, AutoPlayProfile profile = AutoPlayProfile.Default)
    {
        _scene = scene;
        Profile = profile;
        _novice = profile == AutoPlayProfile.Novice ? new NoviceHand(scene) : null;
        _shop = new ShopVisit(scene);
        _endScreenRandom = RandomSource.Derive(scene.Seed, EndScreenStream);
    }

    private const int EndScreenStream = 0x454E44;

    /// <summary>Who this player plays like.</summary>
    public AutoPlayProfile Profile { get; }

    /// <summary>Taps made so far (starts and end-screen buttons).</summary>
    public int Taps { get; private set; }

    public void Act()
    {
        _dt = _scene.Clock.UnscaledDeltaTime;
        _cooldown = MathF.Max(0f, _cooldown - _dt);

        var root = RootManager.Of(_scene);
        var gameplay = root.gameplayManager;
        var gui = root.uiManager;
        if (gameplay is null || gui is null)
        {
            return;
        }

        if (gameplay.upgradeUi is { uiActive: true } levelUp)
        {
            PickUpgrade(levelUp);
            return;
        }

        switch (gameplay.gameState)
        {
            case GameState.MainMenu when gui.guiActiveState == UIState.MainMenu && !gui._isTransition && gameplay.world.Exists():
                Lift();
                Tap(_shop.NextTap(root) ?? ScreenPoint(0.5f, 0.45f));
                break;
            case GameState.InGame when gui.guiActiveState is UIState.InGame or UIState.MainMenu:
                Fight(gameplay);
                break;
            default:
                Lift();
                PressEndScreenButton(gui);
                break;
        }
    }

    private void Fight(GameplayManager gameplay)
    {
        var movement = gameplay.movement;
        if (!movement.Exists())
        {
            return;
        }

        Sight sight;
        if (_novice is null)
        {
            sight = default;
            sight.Traps = JudgeTraps(gameplay, movement);
            if (sight.Traps == TrapTiming.Advice.Stand || (sight.Traps == TrapTiming.Advice.Either && StaysToPay(gameplay, movement)))
            {
                Lift();
                return;
            }

            ForgetIgnored();
            LookAtEnemies(gameplay, movement, ref sight);
        }
        else
        {
            // Everything below acts on what was seen a reaction time ago.
            ForgetIgnored();
            sight = default;
            sight.Traps = JudgeTraps(gameplay, movement);
            sight.StaysToPay = sight.Traps == TrapTiming.Advice.Either && StaysToPay(gameplay, movement);
            LookAtEnemies(gameplay, movement, ref sight);
            sight = _novice.Sight.See(sight, _dt);

            // Where the hero is now is known without looking: the finger walks it and the camera
            // follows it. What is a reaction time old is where the enemies were.
            sight.From = movement.Transform.Position;
            if (sight.Target is { } seen)
            {
                sight.Distance = Vector2.Distance(new Vector2(seen.X, seen.Z), new Vector2(sight.From.X, sight.From.Z));
            }
            if (sight.Traps == TrapTiming.Advice.Stand || sight.StaysToPay)
            {
                Lift();
                return;
            }
        }

        // A log about to sweep where the player stands: walk on out of its way, enemies or not.
        var mustWalk = sight.Traps == TrapTiming.Advice.Walk;

        // The finger both walks and fires, so hold it only while something is in reach: walking
        // away from the crowd while cutting into it, and letting slow ones (a boss) catch up.
        var nearest = sight.Nearest;
        var target = sight.Target;
        var distance = sight.Distance;
        var reach = movement.laserLength * (_holding ? KeepReach : EngageReach);
        var inReach = target is not null && distance <= reach;
        _waiting = inReach ? 0f : _waiting + _dt;
        WatchProgress(inReach ? nearest : null);

        // Nothing in reach: wait for them to come, but not for ever — one stuck behind a house
        // never will, so after a while walk on along the path until the picture changes.
        var patience = sight.NearestIsBoss ? BossPatience : Patience;
        if (!inReach && _waiting < patience && !mustWalk)
        {
            Lift();
            return;
        }

        if (_waiting > patience + WalkOn)
        {
            _waiting = 0f;
        }

        if (_novice is not null && _novice.Slips.Advance(_dt))
        {
            Lift();
            return;
        }

        if (!_holding)
        {
            _anchor = ScreenPoint(0.5f, 0.4f);
            _finger = _anchor;
            _scene.Input.QueuePointerPress(_finger);
            _holding = true;
            return;
        }

        var step = Vector2.Zero;
        if (target is { } aim)
        {
            // Where the laser point should sit: on its circle, in the enemy's direction.
            var toEnemy = new Vector2(aim.X - sight.From.X, aim.Z - sight.From.Z);
            if (toEnemy.LengthSquared() > 1e-6f)
            {
                var want = Vector2.Normalize(toEnemy) * movement.laserLength;
                var gain = DragPerUnitPerSecond;
                var most = MaxDragPerSecond * _dt;
                if (_novice is not null)
                {
                    var wander = _novice.Wander.Advance(_dt) * (MathF.PI / 180f);
                    want = Vector2.Transform(want, Matrix3x2.CreateRotation(wander));
                    gain = NoviceLimits.DragWidthsPerUnitPerSecond * _scene.Screen.Width;
                    most = NoviceLimits.MaxDragPerSecond * _dt;
                }

                // The beam's own place is felt through the finger, not waited for: the hand knows
                // where it has pushed it, so only the enemy's place is a reaction time old.
                var have = new Vector2(movement.laserLocalPos.X, movement.laserLocalPos.Z);
                step = (want - have) * (gain * _dt);
                if (step.Length() > most)
                {
                    step = Vector2.Normalize(step) * most;
                }
            }
        }

        var next = _finger + step;
        if (Vector2.Distance(next, _anchor) > MaxReachFromAnchor)
        {
            // Out of reach: lift and put the finger down again in the middle, as a thumb would.
            Lift();
            return;
        }

        if (next != _finger)
        {
            _finger = next;
            _scene.Input.QueuePointerMove(_finger);
        }
    }

    private TrapTiming.Advice JudgeTraps(GameplayManager gameplay, CharMovement movement) =>
        gameplay.world.Exists() && movement.path is { } path
            ? _traps.Judge(gameplay.world, path, movement.distanceTravelled, movement.moveSpeed, _scene.Clock.DeltaTime)
            : TrapTiming.Advice.Either;

    private void ForgetIgnored()
    {
        if (_ignored is not null && (_ignoreLeft -= _dt) <= 0f)
        {
            _ignored = null;
        }
    }

    private void LookAtEnemies(GameplayManager gameplay, CharMovement movement, ref Sight sight)
    {
        var from = movement.Transform.Position;
        var nearest = NearestEnemy(gameplay, from, _ignored, out var distance);
        sight.Nearest = nearest;
        sight.NearestIsBoss = nearest is { isBoss: true };
        sight.Target = nearest is null ? null : AimPoint(nearest);
        sight.Distance = distance;
        sight.From = from;
    }

    /// <summary>One frame's picture of the fight, as the player takes it in.</summary>
    private struct Sight
    {
        public TrapTiming.Advice Traps;
        public bool StaysToPay;
        public Enemy? Nearest;
        public bool NearestIsBoss;
        public Vector3? Target;
        public float Distance;
        public Vector3 From;
    }

    /// <summary>The novice's limits and the state of its hand.</summary>
    private sealed class NoviceHand(Scene scene)
    {
        public DelayedSight<Sight> Sight { get; } = new(NoviceLimits.ReactionSeconds, 256);

        public AimWander Wander { get; } = new(RandomSource.Derive(scene.Seed, WanderStream), NoviceLimits.WanderDegrees, NoviceLimits.WanderSettleSeconds);

        public FingerSlips Slips { get; } = new(
            RandomSource.Derive(scene.Seed, SlipStream),
            NoviceLimits.SlipEveryMin,
            NoviceLimits.SlipEveryMax,
            NoviceLimits.SlipOffMin,
            NoviceLimits.SlipOffMax);

        private const int WanderStream = 0x57414E;
        private const int SlipStream = 0x534C50;
    }

    /// <summary>
    /// In the upgrade zone with coins to pay (or the price already in), the finger stays off so the
    /// coins flow; with nothing left to pay the fight goes on and walks the player out again.
    /// </summary>
    private static bool StaysToPay(GameplayManager gameplay, CharMovement movement)
    {
        var zone = gameplay.upgradeZoneController;
        if (!zone.Exists() || !zone.activeInteractor.Exists() || zone.IsMaxed)
        {
            return false;
        }

        // The finger off is the lasers off: stand to pay only for a level-up the coins already
        // cover, and only while nothing is close enough to hurt in the meantime.
        if (!zone.CanAffordNext && zone.curCoin < zone.CurrentPrice)
        {
            return false;
        }

        NearestEnemy(gameplay, movement.Transform.Position, null, out var distance);
        return distance > movement.laserLength * PayingSafeReach;
    }

    /// <summary>Gives up on an enemy in reach whose hit points have not moved for a long while.</summary>
    private void WatchProgress(Enemy? inReach)
    {
        if (inReach is null || !ReferenceEquals(inReach, _engaged) || inReach.hp < _engagedHp)
        {
            _engaged = inReach;
            _engagedHp = inReach?.hp ?? 0f;
            _engagedFor = 0f;
            return;
        }

        if ((_engagedFor += _dt) >= NoProgress)
        {
            _ignored = inReach;
            _ignoreLeft = IgnoreFor;
            _engaged = null;
            _engagedFor = 0f;
        }
    }

    /// <summary>The living enemy nearest to <paramref name="from"/> on the ground plane, the way the laser's reach is measured.</summary>
    private static Enemy? NearestEnemy(GameplayManager gameplay, Vector3 from, Enemy? ignored, out float distance)
    {
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        distance = float.MaxValue;
        var enemies = gameplay.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists() || enemy.isDead || ReferenceEquals(enemy, ignored))
            {
                continue;
            }

            var p = AimPoint(enemy);
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(from.X, from.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }

        if (best is not null)
        {
            distance = MathF.Sqrt(bestDistance);
        }

        return best;
    }

    private static Vector3 AimPoint(Enemy enemy) => enemy.targetPos.Exists() ? enemy.targetPos.Position : enemy.Transform.Position;

    /// <summary>
    /// On the level-up screen: once its buttons have bounced in, taps the one it likes best, by a
    /// fixed order of taste (powers that fight on their own first). A locked teaser is never tapped.
    /// </summary>
    private void PickUpgrade(UpgradeUIController screen)
    {
        Lift();
        if (screen.WaitingBeforeClick || !screen.upgradeCarrier.Exists())
        {
            return;
        }

        UpgradeButton? best = null;
        var bestRank = int.MaxValue;
        var carrier = screen.upgradeCarrier;
        for (var i = 0; i < carrier.ChildCount; i++)
        {
            var child = carrier.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UpgradeButton>() is not { } button)
            {
                continue;
            }

            if (child.LocalScale.X < 0.999f || button.lockedBadge is { ActiveSelf: true })
            {
                continue;
            }

            var rank = Taste(button.type);
            if (rank < bestRank)
            {
                best = button;
                bestRank = rank;
            }
        }

        if (best?.GetComponent<RectTransform>() is { } rect)
        {
            Tap(rect.ScreenRect.Center);
        }
    }

    /// <summary>How much the built-in player likes an upgrade: lower first; powers that fight on their own lead.</summary>
    private static int Taste(UpgradeType type) => type switch
    {
        UpgradeType.Turret => 0,
        UpgradeType.Rocket => 1,
        UpgradeType.Orbit => 2,
        UpgradeType.ExtraChar => 3,
        UpgradeType.Spikes => 4,
        UpgradeType.RefillHp => 5,
        UpgradeType.Shield => 6,
        UpgradeType.Wall => 7,
        UpgradeType.Dmg => 8,
        UpgradeType.Penetration => 9,
        UpgradeType.LaserLength => 10,
        UpgradeType.CriticalChance => 11,
        _ => 12,
    };

    /// <summary>
    /// Once the end screen's buttons have grown in: after a loss it leaves through the interstitial
    /// button (the rewarded one asks for a benefit that never comes); after a win it takes the
    /// rewarded button about half the time, often waiting for the arrow to reach the green zone,
    /// and otherwise the interstitial one. A full unlock item is claimed or passed over alike.
    /// </summary>
    private void PressEndScreenButton(GUIManager gui)
    {
        var screen = gui.endLevelUi;
        if (!screen.Exists() || !screen.footerParent.Exists() || screen.footerParent.LocalScale.X < 0.999f)
        {
            _endScreenChoice = EndScreenChoice.Undecided;
            return;
        }

        if (_endScreenChoice == EndScreenChoice.Undecided)
        {
            _endScreenChoice = screen.activeScreen == EndScreen.Fail || _endScreenRandom.Value < 0.5f
                ? EndScreenChoice.Interstitial
                : _endScreenRandom.Value < 0.5f ? EndScreenChoice.RewardedOnGreen : EndScreenChoice.Rewarded;
            _endScreenWait = 0f;
        }

        var button = _endScreenChoice == EndScreenChoice.Interstitial ? ShownInterstitialButton(screen) : screen.rewardedButton;
        if (!button.Exists() || !button.GameObject.ActiveInHierarchy || !button.IsInteractable() || button.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        // A claim button grows in on its own after the fill; wait for it as for the footer.
        if (button.Transform.LocalScale.X < 0.85f)
        {
            return;
        }

        if (_endScreenChoice == EndScreenChoice.RewardedOnGreen && screen.multiplierSliderParent is { ActiveSelf: true })
        {
            // Waiting for green, but not for ever: a person gives up after a few swings.
            _endScreenWait += _dt;
            if (screen.ActiveZone != Beamstride.Game.UI.EndLevel.SliderZone.Green && _endScreenWait < EndScreenGreenPatience)
            {
                return;
            }
        }

        Tap(rect.ScreenRect.Center);
    }

    private static Button? ShownInterstitialButton(EndLevelUIController screen)
    {
        foreach (var button in screen.interstitialGroupButtons)
        {
            if (button.Exists() && button.GameObject.ActiveInHierarchy)
            {
                return button;
            }
        }

        return null;
    }

    private void Tap(Vector2 at)
    {
        if (_cooldown > 0)
        {
            return;
        }

        _scene.Input.QueuePointerPress(at);
        _scene.Input.QueuePointerRelease(at);
        _cooldown = TapCooldown;
        Taps++;
    }

    private void Lift()
    {
        if (_holding)
        {
            _scene.Input.QueuePointerRelease(_finger);
            _holding = false;
        }
    }

    private Vector2 ScreenPoint(float x, float y) => new(_scene.Screen.Width * x, _scene.Screen.Height * y);
}
