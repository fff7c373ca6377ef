namespace LapLot.Rewards;

/// <summary>What a wheel segment does to the prize (see <see cref="CumulativeReward.ApplyModification"/>).</summary>
public enum RewardEffect
{
    Equals = 0,
    Add = 1,
    Multiply = 2,
    Divide = 3,
    Subtract = 4,
}

/// <summary>The kind of a running wheel spin.</summary>
public enum RewardSpinType
{
    /// <summary>The inner ring, paid with a spin from the stock.</summary>
    Single = 0,

    /// <summary>The outer ring after a video: it modifies the prize the inner ring set.</summary>
    Double = 1,
}
