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
            if (!double.IsFinite(slot.challengeProgress) || slot.challengeProgress < 0)
            {
                Repaired("challenge slot " + i + " had progress " + Text(slot.challengeProgress) + "; it is 0.");
                slot.challengeProgress = 0;
            }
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
        if (data.reRollsRemaining < 0)
        {
            Repaired(data.reRollsRemaining + " rerolls remaining is below 0; it is 0.");
            data.reRollsRemaining = 0;
        }
        if (!Persistence.PackedTime.TryUnpack(data.previousReRollResetTime, out _))
        {
            Repaired("the last reroll refill day names no moment; it is today.");
            data.SetLastRerollTime(now.Date);
        }
        if (data.mainRewardActive && (data.currentReward?.generalRewardData is not { } reward || !ChallengeSettingsFile.IsRewardKind(reward.rewardType)))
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
        return null;
    }
}
