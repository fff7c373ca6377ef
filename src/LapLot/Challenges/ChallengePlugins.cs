using LapLot.Core;
using LapLot.Engine.Visuals;
using LapLot.Media;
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

    /// <summary>Coins beside the coin's picture, as the game writes amounts ("12,500", "3.52B").</summary>
    public override void ShowAmount(Text label, double amount) =>
        label.Value = double.IsFinite(amount) ? ((Value)Math.Max(0, amount)).ValueString : ActiveChallenge.NumberText(amount);
}

/// <summary>Lengthens the speed boost by the amount in seconds, or starts one that long.</summary>
public sealed class FreeHypermodeReward : RewardCustomValue
{
    public const string Seconds = "{0} s";
    public const string Minutes = "{0} min";

    public override void GrantReward(double amount) => RV_AdController.Instance?.ExtendHypermode((float)amount);

    /// <summary>Seconds of boost; whole minutes from two on, as the main reward names them ("5 min boost").</summary>
    public override void ShowAmount(Text label, double amount)
    {
        if (amount >= 120 && amount % 60 == 0)
            Translations.Show(label, Minutes, ActiveChallenge.NumberText(amount / 60));
        else
            Translations.Show(label, Seconds, ActiveChallenge.NumberText(amount));
    }
}

/// <summary>Drops the amount of crates on the lot, as many as there is room for.</summary>
public sealed class MassCrateDropReward : RewardCustomValue
{
    public override void GrantReward(double amount) => RandomRewardController.Instance?.MassCrateDrop(double.IsNaN(amount) ? 0 : (int)Math.Clamp(Math.Truncate(amount), 0, int.MaxValue));

    /// <summary>A count of crates beside the crate's picture, the same in every language.</summary>
    public override void ShowAmount(Text label, double amount) => label.Value = "x" + ActiveChallenge.NumberText(amount);
}
