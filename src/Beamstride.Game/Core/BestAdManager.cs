using Beamstride.Engine.Core;
using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Core;

/// <summary>
/// The manager of rewards and the unlock item. Advertising is switched off, so every reward request
/// completes at once without its benefit; the callers still get their answers and carry on as after
/// a watched reward. It also keeps the unlock item: the first still-locked shop item, hats before
/// skins, that winning levels fills by <see cref="UNLOCK_ITEM_PROGRESS"/> percent each.
/// </summary>
public class BestAdManager : DuoBehaviour
{
    public const bool IS_ADS_ACTIVE = false;
    public const int INTERSTITIAL_INTERVAL = 1;
    public const int UNLOCK_ITEM_PROGRESS = 20;

    /// <summary>Tag of the delayed call that forgets a completed request after <see cref="JustWatchedSeconds"/>.</summary>
    public const int JustWatchedCallTag = 45;

    public const float JustWatchedSeconds = 45f;
    public const float FirstInterstitialControlSeconds = 40f;

    private const int FullProgress = 100;

    /// <summary>The shop item a <see cref="RewardedContext.ShopUnlock"/> request is for; written by the shop.</summary>
    public ShopItem? currentShopItem;

    /// <summary>The item the player works towards; none when no locked shop item remains.</summary>
    public ShopItem? currentUnlockItem;

    /// <summary>Progress of <see cref="currentUnlockItem"/>, in percent. Only the saved copy is capped at 100.</summary>
    public int currentUnlockProgress;

    // Pacing records for advertisements: written as requests and level ends go by, read by nothing
    // while advertising is off.
    internal RewardedContext currentRewardedContext = RewardedContext.None;
    internal int lastRewardedLevel = -1;
    internal int currentInterstitialCounter;
    internal bool isCurrentLevelWin;
    internal bool isJustRewardedWatched;
    internal bool isFirstInterstitialControlActive;

    private readonly Action _forgetJustWatched;
    private readonly Action _endFirstInterstitialControl;

    public BestAdManager()
    {
        _forgetJustWatched = () => isJustRewardedWatched = false;
        _endFirstInterstitialControl = () => isFirstInterstitialControlActive = false;
    }

    protected override void Awake()
    {
        RootManager.Of(this).adManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
        LoadCurrentUnlockItem();
        isFirstInterstitialControlActive = true;
        animManager.CallAfter(_endFirstInterstitialControl, FirstInterstitialControlSeconds);
    }

    /// <summary>Asks for a reward for <paramref name="context"/>. With advertising off it completes at once, without the benefit.</summary>
    public void ShowRewardedWith(RewardedContext context, bool isWin)
    {
        currentRewardedContext = context;
        isCurrentLevelWin = isWin;
        RewardedCompleted(false);
    }

    /// <summary>
    /// Completes the current request: grants its benefit when <paramref name="addBenefit"/> is set,
    /// answers the end screen for a claimed item or a coin multiplier, and forgets the request.
    /// </summary>
    public void RewardedCompleted(bool addBenefit)
    {
        if (addBenefit)
        {
            Grant(currentRewardedContext);
        }

        var context = currentRewardedContext;
        if (context is RewardedContext.ClaimItem or RewardedContext.MultiplyCoin)
        {
            uiManager.RewardedAdCompleted(context, isCurrentLevelWin);
        }

        currentShopItem = null;
        currentRewardedContext = RewardedContext.None;
        lastRewardedLevel = levelManager.currentLevel;
        isJustRewardedWatched = true;
        animManager.StopCall(JustWatchedCallTag);
        animManager.CallAfter(_forgetJustWatched, JustWatchedSeconds, JustWatchedCallTag);
    }

    private void Grant(RewardedContext context)
    {
        switch (context)
        {
            case RewardedContext.ShopUnlock:
                if (currentShopItem is not null)
                {
                    shopManager.ItemBought(currentShopItem, isUnlockedExternally: false);
                }

                break;
            case RewardedContext.ClaimItem:
                if (currentUnlockItem is not null)
                {
                    shopManager.ItemBought(currentUnlockItem, isUnlockedExternally: true);
                }

                break;
            case RewardedContext.MultiplyCoin:
                Prefs.AddCoin(MultipliedCoins(gameplayManager.bonusMultiplier, gameplayManager.numCoins, uiManager.extraMultiplierAmount));
                break;
            case RewardedContext.AddHp:
                HideButton(uiManager.rewardedHpButton);
                if (gameplayManager.movement.Exists())
                {
                    gameplayManager.movement.AddPlayerHp(1);
                }

                break;
            case RewardedContext.AddDmg:
                HideButton(uiManager.rewardedDamageButton);
                if (gameplayManager.movement is { isRealPlayer: true } movement && movement.Exists())
                {
                    movement.playerDmg += 8;
                }

                break;
            default:
                break;
        }
    }

    /// <summary>The coins a watched multiplier reward pays into the saved balance.</summary>
    internal static int MultipliedCoins(float bonusMultiplier, int numCoins, float extraMultiplier) =>
        (int)(MathF.Max(1f, bonusMultiplier) * numCoins * MathF.Max(1f, extraMultiplier - 1f));

    private static void HideButton(Engine.UI.Button? button)
    {
        if (button.Exists())
        {
            button.GameObject.SetActive(false);
        }
    }

    public bool IsRewardedReady() => false;

    public bool IsInterstitialReady() => false;

    /// <summary>Counts a level end; the end screen's answer comes back at once.</summary>
    public void LevelCompleted(bool isWin)
    {
        isCurrentLevelWin = isWin;
        currentInterstitialCounter++;
        InterstitialCompleted();
    }

    public void InterstitialCompleted()
    {
        uiManager.InterstitialAdCompleted(isCurrentLevelWin);
    }

    /// <summary>No interstitials are shown while advertising is off.</summary>
    public void TryShowInterstitial(bool delay)
    {
    }

    /// <summary>Reads the unlock item and its progress from the save data; a fresh install picks its first item.</summary>
    public void LoadCurrentUnlockItem()
    {
        var prefs = Prefs;
        currentUnlockItem = prefs.GetUnlockItem();
        currentUnlockProgress = prefs.GetUnlockItemProgress();
        if (currentUnlockItem is null)
        {
            IterateCurrentUnlockItem(true);
        }
    }

    /// <summary>
    /// Moves on to the first locked shop item in catalogue order, hats before skins, other than the
    /// current one (so with two items left, passing over one gives the other, and back). None is
    /// left when no such item remains. The choice is saved; with <paramref name="resetProgress"/> the
    /// progress starts again at 0.
    /// </summary>
    public void IterateCurrentUnlockItem(bool resetProgress)
    {
        var reference = currentUnlockItem ?? new ShopItem(-1, ItemType.Hat);
        currentUnlockItem = FindNextUnlockItem(reference);

        var prefs = Prefs;
        prefs.SaveUnlockItem(currentUnlockItem);
        if (resetProgress)
        {
            currentUnlockProgress = 0;
            prefs.SaveUnlockItemProgress(0);
        }
    }

    private ShopItem? FindNextUnlockItem(ShopItem reference)
    {
        if (!shopManager.Exists())
        {
            return null;
        }

        foreach (var type in ItemTypesInOrder)
        {
            var entries = shopManager.GetAvailableItemsFor(type);
            if (entries is null)
            {
                continue;
            }

            foreach (var entry in entries)
            {
                if (entry is null || entry.itemUnlocked || entry.itemSource != ItemSource.Shop)
                {
                    continue;
                }

                if (entry.itemUID == reference.uid && type == reference.itemType)
                {
                    continue;
                }

                return new ShopItem(entry.itemUID, type);
            }
        }

        return null;
    }

    private static readonly ItemType[] ItemTypesInOrder = [ItemType.Hat, ItemType.Skin];

    /// <summary>One won level's worth of progress; the saved value stops at 100, the one in memory does not.</summary>
    public void IncreaseUnlockProgress()
    {
        currentUnlockProgress += UNLOCK_ITEM_PROGRESS;
        Prefs.SaveUnlockItemProgress(Math.Min(currentUnlockProgress, FullProgress));
    }

    public void LoseCurrentUnlockItem()
    {
        IterateCurrentUnlockItem(true);
    }
}
