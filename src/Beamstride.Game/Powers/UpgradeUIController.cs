using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Powers.LevelUp;

namespace Beamstride.Game.Powers;

/// <summary>
/// The level-up choice: each level-up stops game time and deals two or three upgrade buttons (one
/// of them, at times, a locked teaser of an upgrade still to come); the tapped upgrade takes effect,
/// the screen closes and time runs again. Every fifth choice since the last one brings a mini boss,
/// until the big boss is out.
/// </summary>
/// <remarks>
/// Everything the screen animates, and its click guard, runs on real time: game time stands still
/// while it is open. The buttons are the <see cref="UpgradeButton"/>s under <see cref="upgradeCarrier"/>,
/// each named "Upgrade_" and its upgrade's name; the carrier lays out the ones shown, in child order.
/// </remarks>
public class UpgradeUIController : DuoBehaviour
{
    public const float FadeInSeconds = 0.2f;
    public const float FadeOutSeconds = 0.15f;
    public const float BackdropAlpha = 0.6f;
    public const float ClickGuardSeconds = 0.4f;
    public const float PopInSeconds = 0.25f;
    public const float TapFlashSeconds = 0.35f;
    public const float TeaserChance = 0.65f;
    public const float MiniBossDelay = 1f;
    public const string LockedTextPrefix = "LOCKED \n NEED LV. ";
    public const string LevelTextPrefix = "LEVEL ";
    public const string DangerText = "DANGER!";

    /// <summary>The id of the looping tweens of the decorations, stopped when the screen closes.</summary>
    public const string DecorationLoopId = "LevelUpDecoration";

    private static readonly Color TapFlash = new(0.35f, 1f, 0.45f, 1f);

    /// <summary>Dark backdrop.</summary>
    public Image? bg;

    public Image? ribbon;

    public Image? star;

    public Image? glow;

    /// <summary>Parent of the thirteen upgrade buttons.</summary>
    public Transform? upgradeCarrier;

    /// <summary>The title, "LEVEL " and the player level.</summary>
    public Label? levelText;

    /// <summary>The mini-boss countdown line.</summary>
    public Label? xLevelLeftText;

    private readonly List<UpgradeType> possibleUpgrades = new();
    private readonly Dictionary<UpgradeType, int> unlockLevels = new();
    private readonly List<UpgradeType> _locked = new();
    private readonly List<Transform> _shuffleBuffer = new();
    private bool waitBeforeClick;
    private bool upgradePicked;
    private bool _tapTaken;

    /// <summary>Choices opened since the last mini boss in this run.</summary>
    public int levelCounter;

    /// <summary>The screen is open; a finger on one of its buttons is not a finger on the game.</summary>
    public bool uiActive;

    private Action? _endClickGuard;
    private Action? _closed;
    private Action? _spawnMiniBoss;

    /// <summary>Taps are ignored while set: the first moments of a screen.</summary>
    public bool WaitingBeforeClick => waitBeforeClick;

    protected override void Start()
    {
        LoadManagers();
        InitUnlockLevels();
    }

    /// <summary>The levels from which the late upgrades can be chosen.</summary>
    public void InitUnlockLevels()
    {
        unlockLevels.Clear();
        foreach (var (type, level) in UpgradeCatalogue.UnlockLevels)
        {
            unlockLevels[type] = level;
        }
    }

    /// <summary>Opens the screen and deals the choice; nothing when it is already open.</summary>
    public void OpenUpgradesUi()
    {
        if (uiActive)
        {
            return;
        }

        // The screen's object may still be hidden, and not yet started, when the first level-up comes.
        LoadManagers();
        if (unlockLevels.Count == 0)
        {
            InitUnlockLevels();
        }

        uiActive = true;
        upgradePicked = false;
        Scene!.Clock.TimeScale = 0f;
        levelCounter += 1;

        if (levelText.Exists())
        {
            levelText.Text = LevelTextPrefix + gameplayManager.playerLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (xLevelLeftText.Exists())
        {
            xLevelLeftText.Text = MiniBossCountdown.Line(levelCounter, gameplayManager.lastBoss.Exists());
        }

        FadeIn(ribbon);
        FadeIn(star);
        FadeIn(glow);
        FadeIn(levelText);
        FadeIn(xLevelLeftText);
        if (bg.Exists())
        {
            bg.Enabled = true;
            bg.TweenFade(BackdropAlpha, FadeInSeconds).From(0f).SetUpdate(true);
        }

        GameObject.SetActive(true);
        SetChildrenActive(true);
        Reveal();
        PickUpgrades();
    }

    /// <summary>Deals the buttons: at most one locked teaser, and three choices, or two beside a teaser.</summary>
    public void PickUpgrades()
    {
        waitBeforeClick = true;
        var carrier = upgradeCarrier;
        if (carrier.Exists())
        {
            for (var i = 0; i < carrier.ChildCount; i++)
            {
                carrier.GetChild(i).GameObject.SetActive(false);
            }

            ShuffleUpgradeOrder(carrier, Scene!.Random, _shuffleBuffer);
        }

        _tapTaken = false;
        UpgradeOffers.Collect(gameplayManager, possibleUpgrades);
        UpgradeOffers.MoveLocked(possibleUpgrades, levelManager.currentLevel, _locked);

        var random = Scene!.Random;
        var r = random.Range(0f, 1f);
        var teaser = _locked.Count > 0 && r < TeaserChance;
        if (teaser)
        {
            ActivateButton(_locked[random.Range(0, _locked.Count)], true, 0f);
        }

        var count = teaser ? 2 : 3;
        var baseDelay = teaser ? 0.1f : 0f;
        for (var i = 0; i < count && possibleUpgrades.Count > 0; i++)
        {
            var index = random.Range(0, possibleUpgrades.Count);
            ActivateButton(possibleUpgrades[index], false, baseDelay + (0.1f * i));
            possibleUpgrades.RemoveAt(index);
        }

        animManager.CallAfterNonScaled(_endClickGuard ??= () => waitBeforeClick = false, ClickGuardSeconds);
    }

    /// <summary>Reorders the children of <paramref name="t"/> at random: each in turn moves to a drawn place.</summary>
    public static void ShuffleUpgradeOrder(Transform t, RandomSource random, List<Transform> buffer)
    {
        buffer.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            buffer.Add(t.GetChild(i));
        }

        for (var i = 0; i < buffer.Count; i++)
        {
            buffer[i].SetSiblingIndex(random.Range(0, buffer.Count));
        }

        buffer.Clear();
    }

    /// <summary>Shows one button, as a choice or as a locked teaser that does nothing when tapped.</summary>
    private void ActivateButton(UpgradeType upgradeType, bool isLocked, float delay)
    {
        if (FindButton(upgradeType) is not { } entry)
        {
            return;
        }

        entry.Transform.TweenScale(1f, PopInSeconds).From(0f).SetDelay(delay).SetEase(Ease.OutBounce).SetUpdate(true);
        entry.button?.OnClick.RemoveAllListeners();

        if (isLocked)
        {
            if (entry.lockedText.Exists())
            {
                var level = unlockLevels.TryGetValue(upgradeType, out var l) ? l : 0;
                entry.lockedText.Text = LockedTextPrefix + level.ToString(CultureInfo.InvariantCulture);
            }

            if (entry.lockedBadge.Exists())
            {
                entry.lockedBadge.SetActive(true);
            }
        }
        else if (entry.button.Exists())
        {
            entry.tapped ??= () => ButtonTapped(entry);
            entry.button.OnClick.AddListener(entry.tapped);
        }

        entry.GameObject.SetActive(true);
    }

    private void ButtonTapped(UpgradeButton entry)
    {
        // A tap inside the guard does nothing at all, not even later when the flash is over; and
        // only the first tap after it flashes, so a second one cannot leave the card tinted.
        if (waitBeforeClick || upgradePicked || _tapTaken)
        {
            return;
        }

        _tapTaken = true;
        var type = entry.type;
        if (entry.face.Exists())
        {
            var face = entry.face;
            face.TweenColor(face.Color, TapFlashSeconds).From(TapFlash).SetUpdate(true).OnComplete(() => UpgradeClicked(type));
        }
        else
        {
            UpgradeClicked(type);
        }
    }

    /// <summary>Applies the chosen upgrade and closes the screen; every fifth choice calls a mini boss.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="type"/> is not in the catalogue; nothing is applied.</exception>
    internal void UpgradeClicked(UpgradeType type)
    {
        if (waitBeforeClick || upgradePicked)
        {
            return;
        }

        _ = UpgradeCatalogue.Of(type);
        upgradePicked = true;
        Apply(type);
        LevelRunLog.Of(Scene!).PowerChosen(type.ToString());
        audioManager.PlaySfx(SoundNames.Clicked);
        CloseUpgradesUi();

        if (levelCounter == GameplayManager.MINI_BOSS_EVERY_X_LEVEL && !gameplayManager.lastBoss.Exists())
        {
            uiManager.Pulse(Color.Red);
            gameplayManager.FloatingText(DangerText, Color.Red, 5, 1.25f, 0f, 1f);
            gameplayManager.FloatingText(MiniBossCountdown.MiniBossIncoming, Color.White, 4, 1f, 1.5f, 1f);
            animManager.CallAfter(_spawnMiniBoss ??= () => gameplayManager.SpawnBoss(BossType.Mini), MiniBossDelay);
            levelCounter = 0;
        }
    }

    /// <summary>Closes the screen; game time runs again once the backdrop has faded out.</summary>
    public void CloseUpgradesUi()
    {
        if (!uiActive)
        {
            return;
        }

        Tween.Kill(Scene!, DecorationLoopId);
        FadeOut(ribbon);
        FadeOut(star);
        FadeOut(glow);
        FadeOut(levelText);
        FadeOut(xLevelLeftText);

        if (upgradeCarrier.Exists())
        {
            for (var i = 0; i < upgradeCarrier.ChildCount; i++)
            {
                var child = upgradeCarrier.GetChild(i);
                var handle = child.TweenScale(0f, FadeOutSeconds).SetUpdate(true);
                if (child.GameObject.GetComponent<UpgradeButton>() is { } entry)
                {
                    handle.OnComplete(entry.HideBadge);
                }
            }
        }

        _closed ??= Closed;
        if (bg.Exists())
        {
            bg.TweenFade(0f, FadeOutSeconds).SetUpdate(true).OnComplete(_closed);
        }
        else
        {
            animManager.CallAfterNonScaled(_closed, FadeOutSeconds);
        }
    }

    private void Closed()
    {
        if (gameplayManager.movement.Exists())
        {
            gameplayManager.movement.LevelUp();
        }

        Scene!.Clock.TimeScale = 1f;
        if (bg.Exists())
        {
            bg.Enabled = false;
        }

        uiActive = false;
        SetChildrenActive(false);
    }

    /// <summary>The effect of one upgrade: exactly one call on the player or on the run.</summary>
    private void Apply(UpgradeType type)
    {
        var gameplay = gameplayManager;
        var player = gameplay.movement;
        switch (type)
        {
            case UpgradeType.ExtraChar: gameplay.UpgradeExtraCharLevel(); break;
            case UpgradeType.Hp: player?.AddPlayerHp(1); break;
            case UpgradeType.Dmg: player?.UpgradeDmg(); break;
            case UpgradeType.Orbit: gameplay.OrbitalLevelUp(); break;
            case UpgradeType.Shield: gameplay.GainShield(); break;
            case UpgradeType.Turret: gameplay.TurretLevelUp(); break;
            case UpgradeType.Wall: gameplay.FenceLevelUp(); break;
            case UpgradeType.Spikes: gameplay.SpikesLevelUp(); break;
            case UpgradeType.CriticalChance: player?.UpgradeCriticalChance(); break;
            case UpgradeType.LaserLength: player?.UpgradeLaserLength(); break;
            case UpgradeType.Penetration: player?.UpgradePenetration(); break;
            case UpgradeType.RefillHp: player?.Heal(); break;
            case UpgradeType.Rocket: gameplay.RocketLevelUp(); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Not an upgrade of the catalogue.");
        }
    }

    /// <summary>The button of <paramref name="type"/> under the carrier, found by its name.</summary>
    private UpgradeButton? FindButton(UpgradeType type)
    {
        if (!upgradeCarrier.Exists())
        {
            return null;
        }

        var name = UpgradeCatalogue.Of(type).ButtonName;
        for (var i = 0; i < upgradeCarrier.ChildCount; i++)
        {
            var child = upgradeCarrier.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject.GetComponent<UpgradeButton>();
            }
        }

        return null;
    }

    /// <summary>The decorations come alive: the star pops and turns, the glow breathes, the ribbon unrolls.</summary>
    private void Reveal()
    {
        if (ribbon.Exists())
        {
            ribbon.Transform.TweenScale(Vector3.One, 0.35f).From(new Vector3(0.4f, 0.8f, 1f)).SetEase(Ease.OutBack).SetUpdate(true);
        }

        if (star.Exists())
        {
            star.Transform.TweenScale(1f, 0.45f).From(0f).SetDelay(0.05f).SetEase(Ease.OutBack).SetUpdate(true);
            star.Transform.LocalRotation = Rotation.Euler(0f, 0f, -25f);
            star.Transform.TweenLocalRotate(Vector3.Zero, 0.45f).SetDelay(0.05f).SetEase(Ease.OutBack).SetUpdate(true);
        }

        if (glow.Exists())
        {
            glow.Transform.LocalScale = Vector3.One;
            glow.Transform.TweenScale(1.12f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(DecorationLoopId).SetUpdate(true);
        }
    }

    private void SetChildrenActive(bool active)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(active);
        }
    }

    private static void FadeIn(Graphic? graphic)
    {
        if (graphic.Exists())
        {
            graphic.TweenFade(1f, FadeInSeconds).From(0f).SetUpdate(true);
        }
    }

    private static void FadeOut(Graphic? graphic)
    {
        if (graphic.Exists())
        {
            graphic.TweenFade(0f, FadeOutSeconds).SetUpdate(true);
        }
    }
}
