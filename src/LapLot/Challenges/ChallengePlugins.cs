using LapLot.Core;
using LapLot.Monetisation;
using LapLot.Rewards;

namespace LapLot.Challenges;

/// <summary>The highest car level unlocked in the level, counted from 0.</summary>
public sealed class HighestUnlockedCar : ChallengeCustomValue
{
    public override float GetValue() => GameController.Instance?.HighestCarLevelUnlock ?? 0;
}

/// <summary>Pays the amount into the balance.</summary>
public sealed class CurrencyReward : RewardCustomValue
{
    public override void GrantReward(double amount)
    {
        if (GameController.Instance is { } gc)
            gc.CurrCurrency = gc.CurrCurrency + (Value)amount;
    }
}

/// <summary>Lengthens the speed boost by the amount in seconds, or starts one that long.</summary>
public sealed class FreeHypermodeReward : RewardCustomValue
{
    public override void GrantReward(double amount) => RV_AdController.Instance?.ExtendHypermode((float)amount);
}

/// <summary>Drops the amount of crates on the lot, as many as there is room for.</summary>
public sealed class MassCrateDropReward : RewardCustomValue
{
    public override void GrantReward(double amount) => RandomRewardController.Instance?.MassCrateDrop(double.IsNaN(amount) ? 0 : (int)Math.Clamp(Math.Truncate(amount), 0, int.MaxValue));
}
