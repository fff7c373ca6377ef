using LapLot.Engine;
using LapLot.Engine.Visuals;

namespace LapLot.Challenges;

/// <summary>
/// A number of the scene that challenge goals and unlock conditions can name. Registers with the challenge
/// manager under its class name when its object starts and releases the name when it is destroyed, so the
/// names in the settings must be these class names.
/// </summary>
public abstract class ChallengeCustomValue : Component
{
    public abstract float GetValue();

    protected override void Start() => DailyChallengeManager.RegisterChallenge(this);

    protected override void OnDestroy() => DailyChallengeManager.ReleaseChallenge(this);
}

/// <summary>
/// A kind of reward that challenges and main rewards can name. Registers with the challenge manager under
/// its class name when its object starts and releases the name when it is destroyed.
/// </summary>
public abstract class RewardCustomValue : Component
{
    /// <summary>The picture the challenge screens show for rewards of this kind.</summary>
    public Art rewardIcon = Art.None;

    public abstract void GrantReward(double amount);

    /// <summary>Shows an amount of this reward on its card, with what it counts: a bare number says nothing of a boost or of crates.</summary>
    public virtual void ShowAmount(Text label, double amount) => label.Value = ActiveChallenge.NumberText(amount);

    protected override void Start() => DailyChallengeManager.RegisterReward(this);

    protected override void OnDestroy() => DailyChallengeManager.ReleaseReward(this);
}
