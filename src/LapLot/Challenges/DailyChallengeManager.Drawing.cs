using LapLot.Core;
using LapLot.Engine;

namespace LapLot.Challenges;

public static partial class DailyChallengeManager
{
    /// <summary>
    /// Draws a task for a slot: the catalogue shuffled, then the first entry that is not a duplicate of a task
    /// in any slot (when duplicates are prevented), whose unlock conditions all hold and whose goal the player
    /// can still reach.
    /// </summary>
    static Challenge GetUnlockedChallenge(IReadOnlyList<ActiveChallenge?> slots)
    {
        var settings = Settings;
        var random = State.Random;
        var shuffled = new List<Challenge>(settings.challenges);
        for (var i = 0; i < shuffled.Count - 1; i++)
        {
            var j = random.Range(i, shuffled.Count);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        foreach (var entry in shuffled)
        {
            if (settings.preventActiveDuplicates && IsInASlot(entry.challengeName, slots))
                continue;
            if ((!entry.hasUnlockConditions || ConditionsHold(entry.unlockConditions)) && IsReachable(entry))
                return ChallengeCopy.Of(entry);
        }
        throw new ChallengeConfigurationException(NoChallengeError);
    }

    /// <summary>
    /// Whether the second value the entry would be drawn with names a car level that play can still make or merge.
    /// The unlock conditions are the author's word on when a task fits; this holds whatever they say, so a player
    /// with every car is never asked for a car beyond the last one.
    /// </summary>
    static bool IsReachable(Challenge entry) =>
        !entry.hasSecondValue || SecondValueProblem(entry.statType, GetVariableValues(entry.specificGoalData)) is null;

    /// <summary>
    /// What makes a second value impossible to report for this event, or null when play can report it. Merges
    /// make cars from the second level to the last (counted from 1) and merge pairs from the first to the one
    /// below the last, whose cars do not merge; every other event reports 0.
    /// </summary>
    internal static string? SecondValueProblem(string statType, double second)
    {
        var (lowest, highest) = statType switch
        {
            nameof(StatOptions.CarUnlockedOfLevel) => (2, CarLevels),
            nameof(StatOptions.CarMergedOfLevel) => (1, CarLevels - 1),
            _ => (0, 0),
        };
        if (second == Math.Truncate(second) && second >= lowest && second <= highest)
            return null;
        return "asks for car level " + Text(second) + ", which no merge reports (levels " + lowest + " to " + highest + ")";
    }

    /// <summary>Car levels in the catalogue: the live level's, or the authored one's before a level is open.</summary>
    static int CarLevels => GameController.Instance is { CarLevelCount: > 0 } gc ? gc.CarLevelCount : CarCatalogue.Default.Levels.Count;

    static bool IsInASlot(string name, IReadOnlyList<ActiveChallenge?> slots)
    {
        foreach (var slot in slots)
        {
            if (slot?.challenge is { } task && string.Equals(task.challengeName, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    internal static bool ConditionsHold(List<UnlockCondition> conditions)
    {
        foreach (var c in conditions)
        {
            var value = GetChallengeValueByName(c.conditionType);
            var holds = c.condition switch
            {
                ConditionType.GreaterThan => value > c.conditionValue,
                ConditionType.LesserThan => value < c.conditionValue,
                ConditionType.Equals => value == c.conditionValue,
                _ => true,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Gives a slot a new task with progress 0, keeping its reset time and index. Everything is drawn and
    /// computed before the slot changes, so a fault of the settings leaves the slot as it was.
    /// </summary>
    static void GetNewChallenge(ActiveChallenge slot)
    {
        var task = GetUnlockedChallenge(State.challengeSaveData!.activeChallenges);
        var goal = GetVariableValues(task.goalData);
        var second = task.hasSecondValue ? GetVariableValues(task.specificGoalData) : slot.finalSecondValue;
        var reward = GetVariableValues(task.dailyReward.generalRewardData.variableData);
        slot.completed = false;
        slot.collected = false;
        slot.coolDownActive = false;
        slot.challengeProgress = 0;
        slot.challenge = task;
        slot.finalChallengeGoal = goal;
        slot.finalSecondValue = second;
        slot.finalRewardValue = reward;
    }

    /// <summary>A slot for a task just drawn, its numbers computed.</summary>
    static ActiveChallenge NewSlot(Challenge task, int index, DateTime now) => new(task, false, now, index, false, false)
    {
        finalChallengeGoal = GetVariableValues(task.goalData),
        finalSecondValue = task.hasSecondValue ? GetVariableValues(task.specificGoalData) : 0,
        finalRewardValue = GetVariableValues(task.dailyReward.generalRewardData.variableData),
    };

    /// <summary>Evaluates a computed number: the fixed value, or a custom value changed by its modifier.</summary>
    public static double GetVariableValues(VariableData data) =>
        Evaluate(data, data.goalType == GoalType.Variable ? GetChallengeValueByName(data.variableGoalType) : 0);

    /// <summary>The number as it would be with the custom value at <paramref name="customValue"/>.</summary>
    static double Evaluate(VariableData data, double customValue) => data.goalType switch
    {
        GoalType.Set => data.statValue,
        GoalType.Variable => Modified((float)customValue, data),
        _ => 0,
    };

    static double Modified(double value, VariableData data) => data.variableGoalModifierType switch
    {
        ModifierType.Percentage => value * (double)(data.variableModifier * 0.01f),
        ModifierType.Add => value + data.variableModifier,
        ModifierType.Subtract => value - data.variableModifier,
        ModifierType.Doubling => data.variableModifier * Math.Pow(2, value),
        _ => value,
    };

    /// <summary>Grants the main reward once its points reach the goal; the surplus carries over to the next.</summary>
    static void CheckMainRewardProgress()
    {
        if (State.challengeSaveData is not { currentReward: { } reward } data)
            return;
        if (data.mainRewardProgress < reward.goal)
            return;
        Log.Info("Main reward is completed! Granting reward! Progress:" + data.mainRewardProgress + " goal:" + reward.goal);
        // An amount that follows the game is reckoned when won: chosen at the first car and won at the twelfth,
        // it would pay a two-thousandth of what it stands for.
        if (reward.generalRewardData.variableData.goalType == GoalType.Variable)
            data.mainRewardAmount = GetVariableValues(reward.generalRewardData.variableData);
        GetRewardKind(reward.generalRewardData.rewardType).GrantReward(data.mainRewardAmount);
        data.mainRewardProgress -= reward.goal;
        SetNextMainReward();
        data.mainRewardAmount = GetVariableValues(data.currentReward!.generalRewardData.variableData);
    }

    /// <summary>The next main reward: the next in the list (the last repeats), or a random one.</summary>
    static void SetNextMainReward()
    {
        var data = State.challengeSaveData!;
        var settings = Settings;
        var count = settings.mainRewards.Count;
        if (count == 0)
            throw new ChallengeConfigurationException(NoMainRewardError);
        if (!settings.mainRewardRandomOrder)
        {
            if (data.mainRewardIndex < count - 1)
                data.mainRewardIndex++;
        }
        else
        {
            var random = State.Random;
            var draw = random.Range(0, count);
            var tries = MainRewardTries;
            while (draw == data.mainRewardIndex && !settings.mainRewardRepeatPossible)
            {
                if (--tries == 0)
                    throw new ChallengeConfigurationException(NoMainRewardError);
                draw = random.Range(0, count);
            }
            data.mainRewardIndex = draw;
        }
        data.mainRewardIndex = Math.Clamp(data.mainRewardIndex, 0, count - 1);
        data.currentReward = ChallengeCopy.Of(settings.mainRewards[data.mainRewardIndex]);
    }
}
