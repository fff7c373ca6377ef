/*
 * Turns the authored challenge JSON into a checked ChallengeData. LoadEmbedded, which
 * ChallengeData.Instance calls when its world holds no settings, reads the embedded resource and
 * hands the text to Parse. Parse works in two stages: it reads the outer record with its lists
 * kept as raw JSON, then converts and checks the entries one at a time. The check methods return
 * null for a usable record, or a sentence fragment that Parse builds into its log line. The name
 * checks also accept kinds registered in the running world, so the same text can give different
 * results depending on which components have started.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Persistence;

namespace LapLot.Challenges;

/// <summary>
/// Reads the authored challenge settings. An entry that names an event, reward kind or custom value the game
/// does not have, or that cannot be read, is logged and left out; the rest is kept. A file that cannot be
/// read at all gives a small built-in catalogue, so the feature still works.
/// </summary>
public static class ChallengeSettingsFile
{
    /// <summary>
    /// Must match the embedded resource's name exactly, including case. Otherwise the stream lookup
    /// gives null and the built-in challenges are used.
    /// </summary>
    public const string ResourceName = "LapLot.Content.challenges.json";

    /// <summary>The custom values this game's scenes supply.</summary>
    public static readonly IReadOnlyList<string> CustomValueKinds = [nameof(HighestUnlockedCar)];

    /// <summary>The reward kinds this game's scenes supply.</summary>
    public static readonly IReadOnlyList<string> RewardKinds = [nameof(CurrencyReward), nameof(FreeHypermodeReward), nameof(MassCrateDropReward)];

    /// <summary>
    /// Serves three cases: a file that leaves the slot count out, one that gives a count below 1,
    /// and the built-in catalogue.
    /// </summary>
    const int DefaultSlots = 3;
    const int DefaultRestMinutes = 5;

    // The authored file may name the enumerations ("Fill") or give their numbers.
    static readonly JsonSerializerOptions options = CreateOptions();

    /// <summary>A reward kind of this game, or one a component of the running scene has registered.</summary>
    public static bool IsRewardKind(string? name) =>
        name is not null && (RewardKinds.Contains(name) || GameState.CurrentOrNone?.dailyChallenges.customRewards.ContainsKey(name) == true);

    /// <summary>A custom value of this game, or one a component of the running scene has registered.</summary>
    public static bool IsCustomValueKind(string? name) =>
        name is not null && (CustomValueKinds.Contains(name) || GameState.CurrentOrNone?.dailyChallenges.customValues.ContainsKey(name) == true);

    /// <summary>
    /// Compares against the exact names, so the match is case-sensitive and a number written as
    /// text is refused: "CarMerged" passes, "carmerged" and "0" do not.
    /// </summary>
    public static bool IsStatName(string? name) => name is not null && Enum.GetNames<StatOptions>().Contains(name);

    public static ChallengeData LoadEmbedded()
    {
        using var stream = typeof(ChallengeSettingsFile).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"Challenge settings \"{ResourceName}\" are missing from the game; using the built-in challenges.");
            return Fallback();
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static ChallengeData Parse(string json)
    {
        SettingsFile file;
        try
        {
            // The JSON text "null" deserializes to null without an error. Throwing here sends it
            // down the same path as broken syntax.
            file = JsonSerializer.Deserialize<SettingsFile>(json, options) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Challenge settings could not be read: {e.Message}; using the built-in challenges.");
            return Fallback();
        }

        // Only the plain settings are copied here. Both lists start empty and receive entries only
        // after their checks, further down.
        var data = new ChallengeData
        {
            challengeResetTime = file.challengeResetTime,
            dailyChallengeAmount = file.dailyChallengeAmount,
            preventActiveDuplicates = file.preventActiveDuplicates,
            rerollAvailable = file.rerollAvailable,
            dailyRerolls = file.dailyRerolls,
            mainRewardActive = file.mainRewardActive,
            mainRewardRandomOrder = file.mainRewardRandomOrder,
            mainRewardRepeatPossible = file.mainRewardRepeatPossible,
        };
        if (data.dailyChallengeAmount < 1)
        {
            Log.Error($"Challenge settings: {data.dailyChallengeAmount} challenge slots is not a number of slots; using {DefaultSlots}.");
            data.dailyChallengeAmount = DefaultSlots;
        }
        // A rest of 0 minutes is accepted; only negative values are replaced.
        if (data.challengeResetTime < 0)
        {
            Log.Error($"Challenge settings: a rest of {data.challengeResetTime} minutes is not a time; using {DefaultRestMinutes}.");
            data.challengeResetTime = DefaultRestMinutes;
        }
        if (data.dailyRerolls < 0)
        {
            Log.Error($"Challenge settings: {data.dailyRerolls} rerolls a day is below 0; using 0.");
            data.dailyRerolls = 0;
        }

        // The list is null both when the file omits it and when it says null outright. Either way
        // the loop is skipped and the empty-catalogue check below takes over.
        var entries = file.challenges ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = Read<Challenge>(entries[i], out var readError);
            // The read error comes first because a failed read also leaves the entry null. Null
            // without an error means the list held a literal null. The logged position counts from
            // 1 over the file's own entries: if the second of three is bad, the log names
            // challenge 2 and the first and third are kept.
            var problem = readError ?? (entry is null ? "is empty" : ChallengeProblem(entry));
            if (problem is null)
                data.challenges.Add(entry!);
            else
                Log.Error($"Challenge settings: challenge {i + 1} {problem}; it is left out.");
        }
        var rewards = file.mainRewards ?? [];
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = Read<MainRewardData>(rewards[i], out var readError);
            var problem = readError ?? (reward is null ? "is empty" : MainRewardProblem(reward));
            if (problem is null)
                data.mainRewards.Add(reward!);
            else
                Log.Error($"Challenge settings: main reward {i + 1} {problem}; it is left out.");
        }
        // Has to follow the loop above, since entries dropped there can leave the list empty even
        // though the file had some.
        if (data.mainRewardActive && data.mainRewards.Count == 0)
        {
            Log.Error("Challenge settings: the main reward is on but there is no usable main reward; it is off.");
            data.mainRewardActive = false;
        }
        if (data.challenges.Count == 0)
        {
            Log.Error("Challenge settings: no usable challenge; using the built-in challenges.");
            // Takes only the task list from the built-in settings. Slots, rest time, rerolls and
            // main rewards stay as the file gave them.
            data.challenges = Fallback().challenges;
        }
        return data;
    }

    /// <summary>What makes a catalogue entry unusable in this game, or null when it fits.</summary>
    public static string? ChallengeProblem(Challenge c)
    {
        // The checks stop at the first fault, so an entry with two faults logs one, and the second
        // shows up only once the first is corrected.
        if (string.IsNullOrWhiteSpace(c.challengeName))
            return "has no name";
        // The field starts as an empty string, so null here means the file wrote null. An empty
        // description passes.
        if (c.challengeDescription is null)
            return "has no description";
        if (!IsStatName(c.statType))
            return $"counts \"{c.statType}\", which is no game event";
        // Enumerations may be given as numbers, and the JSON reader converts those without a range
        // check. A 7 would arrive as an undefined ChallengeTypes value.
        if (!Enum.IsDefined(c.challengeType))
            return $"has the unknown challenge type {(int)c.challengeType}";
        if (VariableProblem(c.goalData, "goal") is { } goal)
            return goal;
        if (c.hasSecondValue && VariableProblem(c.specificGoalData, "second value") is { } second)
            return second;
        // The pattern fails when either dailyReward or the record inside it is null, so one test
        // covers both.
        if (c.dailyReward?.generalRewardData is not { } reward)
            return "has no reward";
        if (RewardProblem(reward) is { } rewardProblem)
            return rewardProblem;
        if (c.mainRewardProgress < 0)
            return "takes main reward points away";
        // Conditions are examined only when the flag is set; an empty list then passes.
        if (c.hasUnlockConditions)
        {
            if (c.unlockConditions is null)
                return "has no unlock conditions";
            foreach (var condition in c.unlockConditions)
            {
                if (condition is null)
                    return "has an empty unlock condition";
                if (!IsCustomValueKind(condition.conditionType))
                    return $"tests \"{condition.conditionType}\", which no scene supplies";
                if (!Enum.IsDefined(condition.condition) || !float.IsFinite(condition.conditionValue))
                    return "has an unlock condition that is not a comparison with a number";
            }
        }
        return null;
    }

    static string? MainRewardProblem(MainRewardData reward)
    {
        if (reward.goal < 1)
            return $"needs {reward.goal} points, fewer than 1";
        if (reward.rewardTitle is null || reward.rewardDecription is null)
            return "has no title or description";
        return reward.generalRewardData is null ? "has no reward" : RewardProblem(reward.generalRewardData);
    }

    static string? RewardProblem(GeneralRewardData reward)
    {
        if (!IsRewardKind(reward.rewardType))
            return $"grants \"{reward.rewardType}\", which is no reward kind";
        if (VariableProblem(reward.variableData, "reward") is { } amount)
            return amount;
        // Relies on VariableProblem having ruled out null data just above. Only a fixed amount can
        // be tested for its sign here, because a variable one is not computed until the draw.
        return reward.variableData.goalType == GoalType.Set && reward.variableData.statValue < 0 ? "has a reward below 0" : null;
    }

    /// <summary>
    /// The second argument names the number within the message: "goal" yields "has no goal", which
    /// Parse logs as "challenge 3 has no goal; it is left out."
    /// </summary>
    static string? VariableProblem(VariableData? v, string what)
    {
        if (v is null)
            return $"has no {what}";
        if (!Enum.IsDefined(v.goalType))
            return $"has a {what} of the unknown kind {(int)v.goalType}";
        // A fixed number is judged by statValue alone. Returning here keeps the custom value name
        // and modifier, which it does not use, from being checked.
        if (v.goalType == GoalType.Set)
            return double.IsFinite(v.statValue) ? null : $"has a {what} that is not a number";
        if (!IsCustomValueKind(v.variableGoalType))
            return $"has a {what} from \"{v.variableGoalType}\", which no scene supplies";
        // The modifier must be finite even when its type is None.
        if (!Enum.IsDefined(v.variableGoalModifierType) || !float.IsFinite(v.variableModifier))
            return $"has a {what} with a modifier that is not one";
        return null;
    }

    /// <summary>
    /// Gives three outcomes: a record with no error, null with an error text, or null with no error
    /// for a literal JSON null. Callers must therefore test both results.
    /// </summary>
    static T? Read<T>(JsonElement element, out string? error)
        where T : class
    {
        try
        {
            error = null;
            return element.Deserialize<T>(options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            error = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    static JsonSerializerOptions CreateOptions()
    {
        // Works on a copy so that the enum converter does not alter how saves are written.
        // System.Text.Json skips public fields by default, and the records here consist of them,
        // so field support has to come from the copied options.
        var o = new JsonSerializerOptions(SaveJson.Options);
        o.Converters.Add(new JsonStringEnumConverter());
        // Locks the shared options, so a later change throws. This call also throws if no type
        // resolver is set, so the copied options must supply one.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>A few plain challenges for when the authored file cannot be used.</summary>
    static ChallengeData Fallback()
    {
        // Leaves challengeType and both goal types at their zero values or sets them so, which
        // makes each task a Fill with a fixed goal and a fixed coin reward. The description's {X}
        // is filled from the goal, so the first task reads "Merge 10 cars".
        static Challenge Task(string name, string description, StatOptions stat, double goal, double coins) => new()
        {
            challengeName = name,
            challengeDescription = description,
            statType = stat.ToString(),
            goalData = new VariableData { goalType = GoalType.Set, statValue = goal },
            dailyReward = new DailyRewardData
            {
                generalRewardData = new GeneralRewardData { rewardType = nameof(CurrencyReward), variableData = new VariableData { statValue = coins } },
            },
            mainRewardProgress = 1,
        };
        // Four tasks for three slots leave one free to draw while duplicates are barred. The main
        // reward stays off because its flag and list keep their defaults. Each call builds new
        // objects, so callers share no lists.
        return new ChallengeData
        {
            dailyChallengeAmount = DefaultSlots,
            challengeResetTime = DefaultRestMinutes,
            preventActiveDuplicates = true,
            rerollAvailable = true,
            dailyRerolls = 1,
            challenges =
            [
                Task("Merge {X} cars", "Merge {X} cars", StatOptions.CarMerged, 10, 500),
                Task("Drive {X} laps", "Drive {X} laps", StatOptions.LapDriven, 30, 500),
                Task("Buy {X} cars", "Buy {X} cars", StatOptions.CarBought, 8, 500),
                Task("Speed up {X} cars", "Tap racing cars {X} times to speed them up", StatOptions.CarSpedUp, 15, 500),
            ],
        };
    }

    /// <summary>The file's shape: the settings with their lists kept raw, so that one bad entry cannot spoil the rest.</summary>
    sealed class SettingsFile
    {
        // Set by the reader only; the defaults are what a file that leaves a member out gets.
        public List<JsonElement>? challenges = null;
        public int challengeResetTime = DefaultRestMinutes;
        /// <summary>
        /// Leaving the count out gives 3 silently, while writing 0 gives 3 with an error in the
        /// log.
        /// </summary>
        public int dailyChallengeAmount = DefaultSlots;
        public bool preventActiveDuplicates = false;
        public bool rerollAvailable = false;
        public int dailyRerolls = 1;
        public bool mainRewardActive = false;
        public bool mainRewardRandomOrder = false;
        public bool mainRewardRepeatPossible = false;
        public List<JsonElement>? mainRewards = null;
    }
}
