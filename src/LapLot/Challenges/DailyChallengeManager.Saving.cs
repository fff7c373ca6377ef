using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Persistence;

namespace LapLot.Challenges;

public static partial class DailyChallengeManager
{
    // The level files carry a suffix per level; the challenge file is one for the whole game.
    const string FileSuffix = "";

    /// <summary>The challenge file within the data folder; one for the whole game, not per level.</summary>
    public const string SavePath = "/challengedata" + FileSuffix + ".txt";

    /// <summary>Starts the log line of each change made to a loaded challenge state that did not fit the game.</summary>
    public const string RepairPrefix = SaveFile.RepairPrefix + SavePath + ": ";

    static string SaveFilePath => World.Current!.Services.DataFolder + SavePath;

    /// <summary>Creates the state of a first launch in the cohort and writes it.</summary>
    static void InitChallenges()
    {
        var settings = Settings;
        var data = new ChallengeSaveData { mainRewardProgress = 0 };
        var random = State.Random;
        if (settings.mainRewardRandomOrder && settings.mainRewards.Count > 0)
        {
            data.mainRewardIndex = random.Range(0, settings.mainRewards.Count);
            data.currentReward = ChallengeCopy.Of(settings.mainRewards[data.mainRewardIndex]);
        }
        else
        {
            data.mainRewardIndex = 0;
        }
        Log.Info("InitChallenges! reward index:" + data.mainRewardIndex + " ChallengeData.Instance.mainRewardRandomOrder:" + settings.mainRewardRandomOrder);
        data.mainRewardActive = settings.mainRewardActive && settings.mainRewards.Count > 0;
        if (data.mainRewardActive)
            data.currentReward = ChallengeCopy.Of(settings.mainRewards[data.mainRewardIndex]);
        data.reRollsActive = settings.rerollAvailable;

        // Built aside and put in place whole: a fault of the settings half-way leaves no half-made state.
        var now = Now;
        var slots = new ActiveChallenge?[Math.Max(0, settings.dailyChallengeAmount)];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = NewSlot(GetUnlockedChallenge(slots), i, now);
        data.activeChallenges = [.. slots.Select(s => s!)];
        if (data.mainRewardActive)
            data.mainRewardAmount = GetVariableValues(data.currentReward!.generalRewardData.variableData);

        State.challengeSaveData = data;
        if (data.reRollsActive)
            ResetRerolls();
        DebugPrintActiveChallenges();
        SaveChallenges();
    }

    /// <summary>
    /// Reads the saved state. A file that is missing or cannot be read (it is kept aside) gives a fresh state as on
    /// a first launch; slots that do not fit the game are drawn anew, the rest is kept as saved.
    /// </summary>
    static void LoadChallenges()
    {
        var path = SaveFilePath;
        var loaded = SaveFile.Read<ChallengeSaveData>(path, EncryptionHelper.Decrypt);
        if (loaded is null)
        {
            if (AtomicFile.Exists(path))
                State.unreadableFileInPlace = true;
            Log.Warning("No readable challenge state in " + path + "; starting fresh as on the first launch.");
            InitChallenges();
            return;
        }
        repairs = 0;
        Repair(loaded);
        if (repairs > 0)
            KeepOriginal(path);
        State.challengeSaveData = loaded;
    }

    /// <summary>Writes the state to the challenge file; a failure is logged and the state in memory stays.</summary>
    static void SaveChallenges()
    {
        var state = State;
        if (state.challengeSaveData is not { } data)
            return;
        var path = SaveFilePath;
        if (state.unreadableFileInPlace)
        {
            if (AtomicFile.Exists(path))
            {
                Log.Error(SaveFile.WriteErrorPrefix + path + " could not be read and cannot be moved aside, so it was not overwritten.");
                return;
            }
            state.unreadableFileInPlace = false;
        }
        Log.Info("Starting SaveChallenges! first challenge:" + (data.activeChallenges.Count > 0 ? data.activeChallenges[0].challenge.challengeName : string.Empty));
        if (SaveFile.ToJson(data, "the challenges") is not { } json)
            return;
        SaveFile.WriteInFolder(World.Current!.Services.DataFolder, path, EncryptionHelper.Encrypt(json));
    }

    // A scratch count for the one load in progress; loads run on the main thread and never overlap.
    static int repairs;

    static void Repaired(string what)
    {
        repairs++;
        Log.Error(RepairPrefix + what);
    }

    /// <summary>The player keeps the file as it was before the repaired state replaces it; without a copy it is not replaced.</summary>
    static void KeepOriginal(string path)
    {
        try
        {
            AtomicFile.CopyAside(path, "it was repaired when the challenges loaded");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(SaveFile.WriteErrorPrefix + "no copy of " + path + " could be kept (" + e.Message + "), so it will not be overwritten.");
            State.unreadableFileInPlace = true;
        }
    }

    static void Repair(ChallengeSaveData data)
    {
        var settings = Settings;
        var now = Now;
        data.activeChallenges ??= [];
        for (var i = 0; i < data.activeChallenges.Count; i++)
        {
            var slot = data.activeChallenges[i];
            if (SlotProblem(slot) is { } problem)
            {
                Repaired("challenge slot " + i + " " + problem + "; it gets a new challenge.");
                // The slot is drawn with the others in place, as a refill would be.
                data.activeChallenges[i] = null!;
                data.activeChallenges[i] = NewSlot(GetUnlockedChallenge(data.activeChallenges), i, now);
                continue;
            }
            if (slot.challengeID != i)
            {
                Repaired("challenge slot " + i + " said it was slot " + slot.challengeID + ".");
                slot.challengeID = i;
            }
            RepairSlotNumbers(slot, i);
        }
        if (data.activeChallenges.Count > settings.dailyChallengeAmount && settings.dailyChallengeAmount >= 0)
        {
            Repaired((data.activeChallenges.Count - settings.dailyChallengeAmount) + " challenge slots beyond the game's " + settings.dailyChallengeAmount + " were dropped.");
            data.activeChallenges.RemoveRange(settings.dailyChallengeAmount, data.activeChallenges.Count - settings.dailyChallengeAmount);
        }
        while (data.activeChallenges.Count < settings.dailyChallengeAmount)
        {
            var i = data.activeChallenges.Count;
            Repaired("challenge slot " + i + " was missing; it gets a new challenge.");
            data.activeChallenges.Add(NewSlot(GetUnlockedChallenge(data.activeChallenges), i, now));
        }

        if (data.mainRewardProgress < 0)
        {
            Repaired("main reward progress " + data.mainRewardProgress + " is below 0; it is 0.");
            data.mainRewardProgress = 0;
        }
        var mostRerolls = Math.Max(0, settings.dailyRerolls);
        if (data.reRollsRemaining < 0 || data.reRollsRemaining > mostRerolls)
        {
            var kept = Math.Clamp(data.reRollsRemaining, 0, mostRerolls);
            Repaired(data.reRollsRemaining + " rerolls remaining is outside the 0 to " + mostRerolls + " a day gives; it is " + kept + ".");
            data.reRollsRemaining = kept;
        }
        if (!Persistence.PackedTime.TryUnpack(data.previousReRollResetTime, out _))
        {
            Repaired("the last reroll refill day names no moment; it is today.");
            data.SetLastRerollTime(now.Date);
        }
        if (data.mainRewardActive && (data.currentReward?.generalRewardData is not { } reward || !ChallengeSettingsFile.IsRewardKind(reward.rewardType) || data.currentReward.goal < 1))
        {
            if (settings.mainRewards.Count == 0)
            {
                Repaired("the main reward does not fit the game and the settings have none; the main reward is off.");
                data.mainRewardActive = false;
            }
            else
            {
                data.mainRewardIndex = Math.Clamp(data.mainRewardIndex, 0, settings.mainRewards.Count - 1);
                Repaired("the main reward does not fit the game; it is main reward " + data.mainRewardIndex + " of the settings.");
                data.currentReward = ChallengeCopy.Of(settings.mainRewards[data.mainRewardIndex]);
                data.mainRewardAmount = GetVariableValues(data.currentReward.generalRewardData.variableData);
            }
        }
        else if (data.mainRewardActive)
        {
            TakeTheGamesWording(data, settings);
        }
        if (data.mainRewardActive && data.currentReward is { } current)
            RepairMainRewardNumbers(data, current);
    }

    /// <summary>
    /// The numbers of a slot that loaded as a task of the game, brought within what a draw and play can give them:
    /// the reward within what the authored tasks of its kind pay, the main reward points within what a task gives,
    /// the flags one of the three states, and the progress what that state can hold.
    /// </summary>
    static void RepairSlotNumbers(ActiveChallenge slot, int i)
    {
        var task = slot.challenge;
        var kind = task.dailyReward.generalRewardData.rewardType;
        if (AuthoredRange(Settings.challenges.Where(c => c.dailyReward?.generalRewardData?.rewardType == kind).Select(c => c.dailyReward.generalRewardData.variableData)) is var (least, most)
            && (slot.finalRewardValue < 0 || slot.finalRewardValue > most))
        {
            // A reward below the least but not below nothing may come from an earlier version's tasks: it stays.
            var kept = Math.Clamp(slot.finalRewardValue, least, most);
            Repaired("challenge slot " + i + " pays " + Text(slot.finalRewardValue) + " of " + kind + ", outside the " + Text(least) + " to " + Text(most) + " a task pays; it pays " + Text(kept) + ".");
            slot.finalRewardValue = kept;
        }
        var mostPoints = Settings.challenges.Select(c => c.mainRewardProgress).DefaultIfEmpty(0).Max();
        if (task.mainRewardProgress < 0 || task.mainRewardProgress > mostPoints)
        {
            var kept = Math.Clamp(task.mainRewardProgress, 0, Math.Max(0, mostPoints));
            Repaired("challenge slot " + i + " gives " + task.mainRewardProgress + " main reward points, outside the 0 to " + mostPoints + " a task gives; it gives " + kept + ".");
            task.mainRewardProgress = kept;
        }

        // Only a collected reward starts a rest, and only a reached goal is collected: a flag without the ones
        // before it is taken as the state nothing more can be paid from.
        if ((slot.collected || slot.coolDownActive) && !(slot.completed && slot.collected && slot.coolDownActive))
        {
            Repaired("challenge slot " + i + " has the flags completed " + slot.completed + ", collected " + slot.collected + ", resting " + slot.coolDownActive + "; it rests, its reward counted as collected.");
            slot.completed = slot.collected = slot.coolDownActive = true;
        }

        var goal = Math.Truncate(slot.finalChallengeGoal);
        var progress = slot.challengeProgress;
        if (slot.completed && progress != goal)
        {
            Repaired("challenge slot " + i + " reached its goal " + Text(goal) + " with progress " + Text(progress) + "; it is " + Text(goal) + ".");
            slot.challengeProgress = goal;
        }
        else if (!slot.completed && (!double.IsFinite(progress) || progress < 0 || progress >= goal))
        {
            // A running task below its goal is the only kind there is: reaching the goal completes it at once.
            Repaired("challenge slot " + i + " had progress " + Text(progress) + " towards " + Text(goal) + "; it is 0.");
            slot.challengeProgress = 0;
        }
    }

    /// <summary>The main reward's amount within what the main rewards of its kind pay, and its points short of what one collect can carry over.</summary>
    static void RepairMainRewardNumbers(ChallengeSaveData data, MainRewardData current)
    {
        var kind = current.generalRewardData.rewardType;
        if (AuthoredRange(Settings.mainRewards.Where(r => r.generalRewardData?.rewardType == kind).Select(r => r.generalRewardData.variableData)) is var (least, most)
            && !(data.mainRewardAmount >= 0 && data.mainRewardAmount <= most))
        {
            var kept = double.IsFinite(data.mainRewardAmount) ? Math.Clamp(data.mainRewardAmount, least, most) : least;
            Repaired("the main reward pays " + Text(data.mainRewardAmount) + " of " + kind + ", outside the " + Text(least) + " to " + Text(most) + " a main reward pays; it pays " + Text(kept) + ".");
            data.mainRewardAmount = kept;
        }

        // A collect that reaches the goal grants and takes the goal off, so what is left is short of the goal, or of
        // the most points one task gives when that is more.
        var mostPoints = Settings.challenges.Select(c => c.mainRewardProgress).DefaultIfEmpty(0).Max();
        var mostLeft = Math.Max(current.goal, mostPoints) - 1;
        if (data.mainRewardProgress > mostLeft)
        {
            Repaired("main reward progress " + data.mainRewardProgress + " is more than a collect leaves (" + mostLeft + "); it is " + mostLeft + ".");
            data.mainRewardProgress = Math.Max(0, mostLeft);
        }
    }

    /// <summary>
    /// The least and most these authored numbers give over every stage of play (a custom value from nothing to the
    /// last car, and its value now); null when there are none.
    /// </summary>
    static (double Least, double Most)? AuthoredRange(IEnumerable<VariableData?> numbers)
    {
        double least = double.PositiveInfinity, most = double.NegativeInfinity;
        foreach (var number in numbers)
        {
            if (number is null)
                continue;
            foreach (var at in StagesOf(number))
            {
                var v = Evaluate(number, at);
                if (!double.IsFinite(v))
                    continue;
                least = Math.Min(least, v);
                most = Math.Max(most, v);
            }
        }
        return least <= most ? (Math.Max(0, least), Math.Max(0, most)) : null;
    }

    static IEnumerable<double> StagesOf(VariableData number)
    {
        yield return 0;
        yield return CarLevels - 1;
        if (number.goalType == GoalType.Variable && GetChallengeValueObjectByName(number.variableGoalType) is { } live)
            yield return live.GetValue();
    }

    /// <summary>
    /// The main reward keeps what it was drawn with, but its title and description are the game's words, not
    /// the player's progress: a reward of the same kind at its place in the settings names it as the game now
    /// does (a title that named it by what it did not give is not shown again from an old file).
    /// </summary>
    static void TakeTheGamesWording(ChallengeSaveData data, ChallengeData settings)
    {
        if (data.currentReward is not { } saved || data.mainRewardIndex < 0 || data.mainRewardIndex >= settings.mainRewards.Count)
            return;
        var now = settings.mainRewards[data.mainRewardIndex];
        if (now.generalRewardData.rewardType != saved.generalRewardData.rewardType
            || (now.rewardTitle == saved.rewardTitle && now.rewardDecription == saved.rewardDecription))
            return;
        Log.Info($"The main reward \"{saved.rewardTitle}\" is named \"{now.rewardTitle}\" as the game now names it.");
        saved.rewardTitle = now.rewardTitle;
        saved.rewardDecription = now.rewardDecription;
    }

    /// <summary>What makes a saved slot unusable, or null when it fits the game.</summary>
    static string? SlotProblem(ActiveChallenge? slot)
    {
        if (slot?.challenge is not { } task)
            return "is empty";
        if (ChallengeSettingsFile.ChallengeProblem(task) is { } problem)
            return problem;
        if (!Persistence.PackedTime.TryUnpack(slot.resetTime, out _))
            return "has a reset time that names no moment";
        if (!double.IsFinite(slot.finalChallengeGoal) || !double.IsFinite(slot.finalRewardValue) || !double.IsFinite(slot.finalSecondValue))
            return "has a goal, second value or reward that is not a number";
        // A goal below one report is met before play; one above what any task sets was never drawn.
        var mostGoal = AuthoredRange(Settings.challenges.Select(c => c.goalData))?.Most ?? 0;
        if (Math.Truncate(slot.finalChallengeGoal) < 1 || slot.finalChallengeGoal > Math.Max(1, mostGoal))
            return "has the goal " + Text(slot.finalChallengeGoal) + ", which no task sets (1 to " + Text(Math.Max(1, mostGoal)) + ")";
        if (task.hasSecondValue && SecondValueProblem(task.statType, slot.finalSecondValue) is { } unreachable)
            return unreachable;
        return null;
    }
}
