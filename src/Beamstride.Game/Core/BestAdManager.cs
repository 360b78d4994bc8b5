using Beamstride.Game.Rewards;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Core;

/// <summary>
/// The manager of rewards and the unlock item. The members are in place for the shop and the end
/// screen to call; their work is still to come.
/// </summary>
public class BestAdManager : DuoBehaviour
{
    public const bool IS_ADS_ACTIVE = false;
    public const int INTERSTITIAL_INTERVAL = 1;
    public const int UNLOCK_ITEM_PROGRESS = 20;

    /// <summary>The shop item a <see cref="RewardedContext.ShopUnlock"/> request is for; written by the shop.</summary>
    public ShopItem? currentShopItem;

    /// <summary>The item the player works towards; none when no locked shop item remains.</summary>
    public ShopItem? currentUnlockItem;

    /// <summary>Progress of <see cref="currentUnlockItem"/>, in percent.</summary>
    public int currentUnlockProgress;

    protected override void Awake()
    {
        RootManager.Of(this).adManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }

    public void ShowRewardedWith(RewardedContext context, bool isWin)
    {
    }

    public void RewardedCompleted(bool addBenefit)
    {
    }

    public bool IsRewardedReady() => false;

    public bool IsInterstitialReady() => false;

    public void LevelCompleted(bool isWin)
    {
    }

    public void InterstitialCompleted()
    {
    }

    public void TryShowInterstitial(bool delay)
    {
    }

    public void LoadCurrentUnlockItem()
    {
    }

    public void IterateCurrentUnlockItem(bool resetProgress)
    {
    }

    public void IncreaseUnlockProgress()
    {
    }

    public void LoseCurrentUnlockItem()
    {
    }
}
