using LapLot.Core;

namespace LapLot.Challenges;

/// <summary>
/// One task of the catalogue. A slot keeps a full copy of the entry it was drawn with, so a change of the
/// settings never changes a task already drawn.
/// </summary>
public sealed class Challenge
{
    /// <summary>Identity of the task (duplicate rule, log lines); may hold "{X}" and "{Y}".</summary>
    public string challengeName = string.Empty;

    /// <summary>Shown to the player: "{X}" is the goal, "{Y}" the second value.</summary>
    public string challengeDescription = string.Empty;

    /// <summary>The name of the <see cref="StatOptions"/> value whose reports advance the task.</summary>
    public string statType = string.Empty;

    public ChallengeTypes challengeType;

    public VariableData goalData = new();

    /// <summary>Reports count only when their second value equals the slot's final second value.</summary>
    public bool hasSecondValue;

    public VariableData specificGoalData = new();

    public DailyRewardData dailyReward = new();

    /// <summary>Points the task adds to the main reward when it is collected.</summary>
    public int mainRewardProgress;

    public bool hasUnlockConditions;

    public List<UnlockCondition> unlockConditions = [];
}

/// <summary>A number computed when a task or a main reward is drawn: fixed, or a custom value with a modifier.</summary>
public sealed class VariableData
{
    public GoalType goalType;

    public double statValue;

    /// <summary>The class name of a registered <see cref="ChallengeCustomValue"/>.</summary>
    public string variableGoalType = string.Empty;

    public ModifierType variableGoalModifierType = ModifierType.None;

    public float variableModifier;
}

/// <summary>A test of a custom value that must hold before an entry may be drawn.</summary>
public sealed class UnlockCondition
{
    /// <summary>The class name of the registered <see cref="ChallengeCustomValue"/> that is tested.</summary>
    public string conditionType = string.Empty;

    public ConditionType condition;

    public float conditionValue;
}

public sealed class DailyRewardData
{
    public GeneralRewardData generalRewardData = new();
}

/// <summary>A reward: how much, and which registered reward kind grants it.</summary>
public sealed class GeneralRewardData
{
    public VariableData variableData = new();

    /// <summary>The class name of a registered <see cref="RewardCustomValue"/>.</summary>
    public string rewardType = string.Empty;

    public string GetRewardType() => rewardType;
}

/// <summary>A long-running reward fed by the points of collected tasks.</summary>
public sealed class MainRewardData
{
    /// <summary>Points needed.</summary>
    public int goal;

    public string rewardTitle = string.Empty;

    public string rewardDecription = string.Empty;

    public GeneralRewardData generalRewardData = new();
}
