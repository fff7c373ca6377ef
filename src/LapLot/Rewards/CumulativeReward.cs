namespace LapLot.Rewards;

/// <summary>
/// The prize being built by one turn of the wheel: the inner ring sets <see cref="Base"/>, the outer ring
/// scales it (<see cref="Modification"/>) or adds to it (<see cref="Addition"/>).
/// </summary>
public sealed class CumulativeReward
{
    public float Base = 1;
    public float Modification = 1;
    public float Addition;

    public void Reset()
    {
        Base = 1;
        Modification = 1;
        Addition = 0;
    }

    public float Evaluate() => (Base * Modification) + Addition;

    public void ApplyModification(RewardEffect effect, float value)
    {
        switch (effect)
        {
            case RewardEffect.Equals:
                Base = value;
                break;
            case RewardEffect.Add:
                Addition += value;
                break;
            case RewardEffect.Multiply:
                Modification *= value;
                break;
            case RewardEffect.Divide:
                Modification /= value;
                break;
            case RewardEffect.Subtract:
                Addition -= value;
                break;
        }
    }
}
