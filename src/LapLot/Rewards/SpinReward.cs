namespace LapLot.Rewards;

/// <summary>One segment of a wheel ring: its label and what landing on it does to the prize.</summary>
public sealed class SpinReward
{
    public string displayName = string.Empty;
    public RewardEffect effect;
    public float value;

    public SpinReward()
    {
    }

    public SpinReward(string displayName, RewardEffect effect, float value)
    {
        this.displayName = displayName;
        this.effect = effect;
        this.value = value;
    }

    public override string ToString() => $"{displayName} ({effect} {value})";
}
