using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers.Zone;

namespace Beamstride.Game.Powers;

/// <summary>
/// A level's upgrade zone. While the player stands in it with the finger off the screen, the run's
/// coins flow into it one per physics step (every fourth one hops over to the building); once it
/// holds the price of its next upgrade, the next such step levels the player up. Thirty upgrades,
/// then it is maxed. While the player's coins would cover the next price it glows, shows its arrow
/// and says so on the ground.
/// </summary>
public class UpgradeZoneController : DuoBehaviour
{
    /// <summary>The tag of the delayed call that ends the "a coin just arrived" rest.</summary>
    public const int CoinArrivedCallTag = -17;

    public const string NextText = "NEXT";
    public const string MaxedText = "MAXED!";
    public const string WallTextPrefix = "BASE LV.";
    public const string UpgradeText = "UPGRADE";
    public const string AvailableText = "UPGRADE \n <size=30>AVAILABLE</size>";
    public const string NotEnoughMoneyText = "NOT ENOUGH MONEY!";

    /// <summary>The id of the looping tweens of the "available" display.</summary>
    public const string GlowTweenId = "UpgradeZoneGlow";

    private const float CoinArrivedRestSeconds = 1.5f;
    private const float ErrorRestSeconds = 2f;
    private const int CoinsPerFlight = 4;
    private const float GroundTextFadeSeconds = 0.25f;
    private const float GlowSeconds = 0.5f;
    private const float GroundTextPulseAlpha = 0.75f;

    public int[] upgradePrices = UpgradePrices.CreateTable();

    /// <summary>"NEXT", or "MAXED!" once every upgrade is sold.</summary>
    public TextLabel? infoText;

    /// <summary>"BASE LV." and the level the next upgrade brings the base to.</summary>
    public TextLabel? wallText;

    /// <summary>The progress fill; its own material's "_Health" is the share of the price paid.</summary>
    public SpriteRenderer? progressSpriteRenderer;

    /// <summary>The building the coins fly to.</summary>
    public GameObject? baseBuilding;

    public Material? progressMaterial;

    /// <summary>The player's contact handler while the player is inside.</summary>
    public CharInteractor? activeInteractor;

    public int curUpgradeLevel;

    /// <summary>Coins paid towards the next upgrade.</summary>
    public int curCoin;

    public bool isErrorShown;

    public bool isCoinJustArrived;

    public bool upgradeAvailable;

    /// <summary>The ground area.</summary>
    public SpriteRenderer? zone;

    /// <summary>The arrow pointing at the zone, shown while an upgrade is affordable.</summary>
    public SpriteRenderer? arrow;

    /// <summary>"UPGRADE" on the ground, or the two-line "available" text.</summary>
    public TextLabel? upgradeGroundText;

    /// <summary>Sparkles that play while an upgrade is affordable.</summary>
    public ParticleSystem? vfx;

    private ZoneCoinFlights? _flights;

    // Bound once, so the feeding steps schedule their timers without making delegates.
    private Action? _endCoinArrived;

    private Action? _endError;

    // The level the wall text shows, so the sign is written only when it changes.
    private int _wallLevelShown = -1;

    /// <summary>True once all thirty upgrades are sold.</summary>
    public bool IsMaxed => curUpgradeLevel >= upgradePrices.Length;

    /// <summary>The price of the next upgrade; 0 once maxed.</summary>
    public int CurrentPrice => IsMaxed ? 0 : upgradePrices[curUpgradeLevel];

    /// <summary>Whether the run's coins and what is paid in together cover the next upgrade.</summary>
    public bool CanAffordNext => !IsMaxed && gameplayManager.numCoins + curCoin >= CurrentPrice;

    /// <summary>The zone's first frame: loads the managers, takes the fill's own material and shows the start state.</summary>
    protected override void Start()
    {
        LoadManagers();
        _endCoinArrived = () => isCoinJustArrived = false;
        _endError = () => isErrorShown = false;
        if (progressSpriteRenderer.Exists())
        {
            progressMaterial = progressSpriteRenderer.Material;
        }

        UpdateVisualStatus();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.GameObject;
        if (!touched.CompareTag(Tags.Player) || activeInteractor.Exists())
        {
            return;
        }

        activeInteractor = touched.GetComponent<CharInteractor>() ?? touched.GetComponentInChildren<CharInteractor>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && activeInteractor is not null)
        {
            activeInteractor = null;
        }
    }

    /// <summary>Each physics step: a coin from a player standing still inside, while the run is on.</summary>
    protected override void FixedUpdate()
    {
        if (activeInteractor.Exists() && activeInteractor.CanInteract() && gameplayManager.gameState == GameState.InGame)
        {
            TryGetCoin();
        }
    }

    /// <summary>
    /// One step of feeding: the upgrade once the price is in (a step after the last coin), else one
    /// coin, else, now and then, the word that the player is out of coins.
    /// </summary>
    internal void TryGetCoin()
    {
        if (IsMaxed)
        {
            return;
        }

        if (curCoin >= CurrentPrice)
        {
            Upgrade();
            return;
        }

        if (gameplayManager.numCoins > 0)
        {
            PayCoin();
            return;
        }

        if (isErrorShown || isCoinJustArrived)
        {
            return;
        }

        gameplayManager.FloatingText(NotEnoughMoneyText, Color.Red, 4, 1f, 0.5f, 1f);
        isErrorShown = true;
        animManager.CallAfter(_endError, ErrorRestSeconds);
    }

    private void PayCoin()
    {
        gameplayManager.numCoins -= 1;
        uiManager.UpdateCoinText(gameplayManager.numCoins);
        curCoin += 1;
        UpdateVisualStatus();

        isCoinJustArrived = true;
        animManager.StopCall(CoinArrivedCallTag);
        animManager.CallAfter(_endCoinArrived, CoinArrivedRestSeconds, CoinArrivedCallTag);

        if (curCoin % CoinsPerFlight == 0)
        {
            FlyCoin();
        }
    }

    private void FlyCoin()
    {
        if (!activeInteractor.Exists() || !baseBuilding.Exists()
            || !gameplayManager.prefabs.TryGetValue(TemplateKeys.CoinFlight, out var template))
        {
            return;
        }

        var world = gameplayManager.world;
        _flights ??= new ZoneCoinFlights();
        _flights.Fly(Scene!, template, world.Exists() ? world.Transform : null, activeInteractor.Transform.Position, baseBuilding);
        audioManager.PlaySfx(SoundNames.TransferMoney, 1.1f);
    }

    /// <summary>The price is in: the next upgrade is bought and the player levels up.</summary>
    private void Upgrade()
    {
        if (gameplayManager.gameState != GameState.InGame)
        {
            return;
        }

        curUpgradeLevel += 1;
        curCoin = 0;
        gameplayManager.LevelUp();
        UpdateVisualStatus();
        CheckIfEnoughToUpgrade();
        if (adManager.Exists())
        {
            adManager.TryShowInterstitial(false);
        }
    }

    /// <summary>Writes the info text, the wall sign and the progress fill from the zone's state.</summary>
    public void UpdateVisualStatus()
    {
        var maxed = IsMaxed;
        if (infoText.Exists())
        {
            infoText.Text = maxed ? MaxedText : NextText;
        }

        if (wallText.Exists() && _wallLevelShown != curUpgradeLevel)
        {
            _wallLevelShown = curUpgradeLevel;
            wallText.Text = WallTextPrefix + (curUpgradeLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        progressMaterial?.SetFloat(Material.Health, maxed ? 0f : (float)curCoin / CurrentPrice);
    }

    /// <summary>
    /// Switches the "available" display on when the run's coins and what is paid in cover the next
    /// price, and off when they no longer do. Called after every kill and every upgrade.
    /// </summary>
    public void CheckIfEnoughToUpgrade()
    {
        // A kill can come in the very frame the level is built, before this zone's first frame.
        if (gameplayManager is null && Scene is not null)
        {
            LoadManagers();
        }

        if (IsMaxed || CurrentPrice == 0 || gameplayManager is null)
        {
            return;
        }

        var affordable = CanAffordNext;
        if (!affordable && upgradeAvailable)
        {
            upgradeAvailable = false;
            HideAvailable();
        }
        else if (affordable && !upgradeAvailable)
        {
            upgradeAvailable = true;
            ShowAvailable();
        }
    }

    private void ShowAvailable()
    {
        if (arrow.Exists())
        {
            arrow.GameObject.SetActive(true);
            arrow.TweenColor(Palette.UpgradeGreen, GlowSeconds).SetLoops(-1, LoopType.Yoyo).SetId(GlowTweenId);
        }

        if (vfx.Exists())
        {
            vfx.Play();
        }

        if (upgradeGroundText.Exists())
        {
            upgradeGroundText.Text = AvailableText;
            upgradeGroundText.TweenFade(GroundTextPulseAlpha, GroundTextFadeSeconds).SetLoops(-1, LoopType.Yoyo).SetId(GlowTweenId);
        }

        if (zone.Exists())
        {
            zone.TweenColor(Palette.UpgradeGreen, GlowSeconds).SetLoops(-1, LoopType.Yoyo).SetId(GlowTweenId);
        }
    }

    private void HideAvailable()
    {
        StopTweens(zone);
        StopTweens(arrow);
        StopTweens(upgradeGroundText);
        if (arrow.Exists())
        {
            arrow.GameObject.SetActive(false);
        }

        if (vfx.Exists())
        {
            vfx.Stop();
        }

        if (upgradeGroundText.Exists())
        {
            upgradeGroundText.Text = UpgradeText;
            upgradeGroundText.TweenFade(1f, GroundTextFadeSeconds);
        }

        if (zone.Exists())
        {
            zone.TweenColor(Color.White, GlowSeconds);
        }

        if (arrow.Exists())
        {
            arrow.TweenColor(Color.White, GlowSeconds);
        }
    }

    private static void StopTweens(Renderer? renderer)
    {
        if (renderer.Exists())
        {
            Tween.KillTarget(renderer);
        }
    }
}
