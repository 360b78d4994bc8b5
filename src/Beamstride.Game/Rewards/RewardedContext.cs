namespace Beamstride.Game.Rewards;

/// <summary>What a reward request is for. The numbers are the reward manager's contract with its callers, so they never change.</summary>
public enum RewardedContext
{
    /// <summary>The resting value between requests.</summary>
    None = 0,

    /// <summary>The shop, for an item unlocked through a reward.</summary>
    ShopUnlock = 1,

    /// <summary>The end-of-level screen, claiming the full unlock item.</summary>
    ClaimItem = 2,

    /// <summary>The end-of-level screen, the coin multiplier after a win.</summary>
    MultiplyCoin = 3,

    /// <summary>The end-of-level screen after a loss.</summary>
    LoseBenefit = 4,

    AddHp = 5,

    AddDmg = 6,
}
