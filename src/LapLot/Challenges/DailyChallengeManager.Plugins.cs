using LapLot.Engine;

namespace LapLot.Challenges;

public static partial class DailyChallengeManager
{
    /// <summary>Adds the component under its class name; a second one of the same class while the first is registered is refused.</summary>
    public static void RegisterChallenge(ChallengeCustomValue value)
    {
        var state = State;
        if (!state.ChallengesActive)
            return;
        var name = value.GetType().Name;
        state.customValues.Add(name, value);
        Log.Info("Registering challenge type:" + name + " customValueTypes size:" + state.customValues.Count);
    }

    /// <summary>Removes the component's class name, if this very component holds it.</summary>
    public static void ReleaseChallenge(ChallengeCustomValue value)
    {
        var state = State;
        if (!state.ChallengesActive)
            return;
        var name = value.GetType().Name;
        if (state.customValues.TryGetValue(name, out var held) && ReferenceEquals(held, value))
            state.customValues.Remove(name);
        Log.Info("Released challenge type:" + name + " customValueTypes size:" + state.customValues.Count);
    }

    public static void RegisterReward(RewardCustomValue reward)
    {
        var state = State;
        if (!state.ChallengesActive)
            return;
        var name = reward.GetType().Name;
        state.customRewards.Add(name, reward);
        Log.Info("Registering reward type:" + name + " customRewardTypes size:" + state.customRewards.Count);
    }

    public static void ReleaseReward(RewardCustomValue reward)
    {
        var state = State;
        if (!state.ChallengesActive)
            return;
        var name = reward.GetType().Name;
        if (state.customRewards.TryGetValue(name, out var held) && ReferenceEquals(held, reward))
            state.customRewards.Remove(name);
        Log.Info("Released reward type:" + name + " customRewardTypes size:" + state.customRewards.Count);
    }

    /// <summary>The registered reward kind of that name; none when there is none or the player is not in the cohort.</summary>
    public static RewardCustomValue? GetRewardValueByName(string name)
    {
        var state = State;
        return state.ChallengesActive && state.customRewards.TryGetValue(name, out var reward) ? reward : null;
    }

    public static ChallengeCustomValue? GetChallengeValueObjectByName(string name)
    {
        Log.Info("Getting challenge custom value: " + name);
        return State.customValues.GetValueOrDefault(name);
    }

    /// <summary>The named custom value; a name no component of the scene supplies is a fault of the settings.</summary>
    public static float GetChallengeValueByName(string name) =>
        GetChallengeValueObjectByName(name)?.GetValue()
        ?? throw new ChallengeConfigurationException("Custom challenge value type :" + name + " could not be found, must be active in the scene");

    /// <summary>The reward kind that grants rewards of that name; one that no component supplies is a fault of the settings.</summary>
    internal static RewardCustomValue GetRewardKind(string name) =>
        GetRewardValueByName(name)
        ?? throw new ChallengeConfigurationException("Custom reward type :" + name + " could not be found, must be active in the scene");
}
