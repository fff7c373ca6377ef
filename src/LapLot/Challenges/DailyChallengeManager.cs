using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Persistence;

namespace LapLot.Challenges;

/// <summary>
/// Runs the daily challenges for the whole run: counts the game events other parts report, draws tasks into
/// the slots, times their rest, refills the rerolls each day, grants rewards through the scene's reward
/// kinds, advances the main reward and keeps its own save file. Works only for players in the cohort
/// "TimelyChallenges"; for everyone else the gated operations do nothing. Its state lives with the world.
/// </summary>
public static partial class DailyChallengeManager
{
    public const string CohortName = "TimelyChallenges";

    /// <summary>Preference key marking that the state was created once.</summary>
    public const string FirstLaunchKey = "DailyChallengeFirstLaunchKey";

    public const string NoChallengeError = "No challenge available to unlock, make sure the challenge data settings are valid.";

    public const string NoMainRewardError = "No new reward could be found in 2000 tries, please check your challenge settings.";

    const int MainRewardTries = 2001;

    // One name per event, so that matching a report against a slot compares strings without making one.
    static readonly string[] statNames = BuildStatNames();

    static DailyChallengeState State => DailyChallengeState.Current;

    static ChallengeData Settings => ChallengeData.Instance;

    /// <summary>Whether the player is in the challenge cohort (asked once per run).</summary>
    public static bool ChallengesActive => State.ChallengesActive;

    /// <summary>Whether the state has been loaded or created in this run.</summary>
    public static bool Initialized => State.initialized;

    /// <summary>Now, as the challenges count time: local time of the clock that device clock changes cannot move.</summary>
    internal static DateTime Now => World.Current is { } world ? world.Services.UnbiasedClock.UtcNow.ToLocalTime() : DateTime.Now;

    /// <summary>Loads the saved state, or creates it on the first launch in the cohort. Once per run.</summary>
    public static void InitializeDailyChallengeManager()
    {
        var state = State;
        if (state.initialized || !state.ChallengesActive)
            return;
        var prefs = World.Current!.Services.Preferences;
        if (prefs.HasKey(FirstLaunchKey))
            LoadChallenges();
        else
            InitChallenges();
        if (state.challengeSaveData is null)
            return;
        prefs.SetInt(FirstLaunchKey, 1);
        state.initialized = true;
        ChallengeEvents.Listen(UpdateStat, GetEarliestChallengeTime);
    }

    /// <summary>
    /// A game event. Dropped before initialisation and outside the cohort. A fault of the challenge settings is
    /// logged and the report dropped: the merge or lap that reported it goes on regardless.
    /// </summary>
    public static void UpdateStat(StatOptions stat, double value, int secondValue = 0)
    {
        var state = State;
        // A value that is not a number would stick in the progress and make the state unsavable.
        if (!state.initialized || !state.ChallengesActive || state.challengeSaveData is not { } data
            || (uint)stat >= (uint)statNames.Length || !double.IsFinite(value))
            return;
        try
        {
            UpdateDailyChallenges();
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("Challenge report of " + statNames[(int)stat] + " dropped: " + e.Message);
            return;
        }

        var statName = statNames[(int)stat];
        var slots = data.activeChallenges;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.completed || slot.coolDownActive)
                continue;
            var task = slot.challenge;
            if (!string.Equals(task.statType, statName, StringComparison.Ordinal))
                continue;
            if (task.hasSecondValue && slot.finalSecondValue != secondValue)
                continue;
            slot.challengeProgress = task.challengeType == ChallengeTypes.Toggle ? value : slot.challengeProgress + value;
            var wholeGoal = Math.Truncate(slot.finalChallengeGoal);
            if (slot.challengeProgress >= wholeGoal)
            {
                slot.completed = true;
                slot.challengeProgress = wholeGoal;
                Log.Info("Challenge " + task.challengeName + " Completed! Waiting till reward is claimed on reward screen!");
                TellCompleted(state);
            }
        }
    }

    // The listeners are screens' indicators; a fault in one must not abort the merge or lap that reported.
    static void TellCompleted(DailyChallengeState state)
    {
        try
        {
            state.challengeCompletedEvent?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("A challenge completion listener failed: " + e);
        }
    }

    /// <summary>
    /// Gives rested slots whose time has come a new task, and refills the rerolls on a new day. A clock set back
    /// opens no rest and refills no rerolls, and the stored rest ends and refill day stay as they are, so the clock
    /// put right counts from them and not from the earlier reading.
    /// </summary>
    public static void UpdateDailyChallenges()
    {
        var state = State;
        if (!state.ChallengesActive || state.challengeSaveData is not { } data)
            return;
        var now = Now;
        var slots = data.activeChallenges;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.IsCoolingDown)
                continue;
            if (now >= RestEnd(slot, now))
            {
                GetNewChallenge(slot);
                Log.Info("Challenge slot:" + i + " updated new Challenge:" + slot.challenge.challengeName);
            }
        }

        var today = now.Date;
        // 0 is the state's own "never refilled" (made while rerolls were off): the first refresh refills.
        if (data.previousReRollResetTime == 0)
        {
            ResetRerolls();
        }
        else if (!PackedTime(data.previousReRollResetTime, out var last))
        {
            Log.Error("The last reroll refill day cannot be read; it is today and the rerolls are kept.");
            data.SetLastRerollTime(today);
        }
        else if (StoredTime.IsBehind(last.Date, today))
        {
            if (state.clockBehindLogged.Add(-1))
                Log.Warning("The last reroll refill day " + Text(last.Date) + " is after today " + Text(today) + " (clock set back); no refill until the day after it.");
        }
        else if ((today - last.Date).TotalDays >= 1)
        {
            ResetRerolls();
        }
    }

    /// <summary>Grants the reward of a slot that is ready to collect and begins its rest.</summary>
    public static void CollectDailyChallenge(int challengeID)
    {
        var state = State;
        if (!state.ChallengesActive || state.challengeSaveData is not { } data)
            return;
        if (challengeID < 0 || challengeID >= data.activeChallenges.Count)
            return;
        var slot = data.activeChallenges[challengeID];
        if (!slot.completed || slot.collected)
            return;
        Log.Info("Collecting reward for challenge:" + slot.challenge.challengeName);
        GetRewardKind(slot.challenge.dailyReward.generalRewardData.rewardType).GrantReward(slot.finalRewardValue);
        slot.collected = true;

        // The rest begins before the main reward is checked, so a fault there cannot leave a collected slot
        // that neither rests nor runs.
        var now = Now;
        slot.coolDownActive = true;
        slot.SetResetTime(now.AddMinutes(Settings.challengeResetTime));
        Log.Info("Challenge timeout set:" + Text(slot.GetResetTime()) + " currentTime:" + Text(now));

        if (Settings.mainRewardActive)
        {
            data.mainRewardProgress = SaturatingAdd(data.mainRewardProgress, slot.challenge.mainRewardProgress);
            CheckMainRewardProgress();
        }
    }

    /// <summary>Replaces the task of a running slot, using one of today's rerolls.</summary>
    public static void ReRollChallenge(int challengeID)
    {
        var state = State;
        if (!state.ChallengesActive || state.challengeSaveData is not { } data)
            return;
        Log.Info("Attempting to reroll challenge " + challengeID + " rerolls available:" + data.reRollsRemaining);
        if (challengeID < 0 || challengeID >= data.activeChallenges.Count)
            return;
        var slot = data.activeChallenges[challengeID];
        if (slot.completed || slot.collected || data.reRollsRemaining <= 0)
            return;

        // Drawn first: a draw that fails costs no reroll and leaves the slot's progress alone.
        GetNewChallenge(slot);
        data.reRollsRemaining--;
        Log.Info("Challenge slot:" + challengeID + " rerolled, new Challenge:" + slot.challenge.challengeName + " rerolls remaining:" + data.reRollsRemaining);
    }

    public static int GetAvailableRerolls() =>
        State is { ChallengesActive: true, challengeSaveData: { } data } ? data.reRollsRemaining : 0;

    /// <summary>The live state, or none before initialisation.</summary>
    public static ChallengeSaveData? GetSaveData() => State.challengeSaveData;

    public static void SaveChallengeData()
    {
        if (State.ChallengesActive)
            SaveChallenges();
    }

    /// <summary>Whether any slot is ready to collect.</summary>
    public static bool ChallengesCompleted()
    {
        if (State is not { ChallengesActive: true, challengeSaveData: { } data })
            return false;
        foreach (var slot in data.activeChallenges)
        {
            if (slot.IsReadyToCollect)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Seconds until the last resting slot opens again (the largest remaining rest, not the smallest), or 0
    /// when none is resting. A rest is never counted longer than the rest time.
    /// </summary>
    public static float GetEarliestChallengeTime()
    {
        if (State is not { ChallengesActive: true, challengeSaveData: { } data })
            return 0;
        var now = Now;
        var longest = 0.0;
        var restSeconds = Math.Max(0, Settings.challengeResetTime) * 60.0;
        foreach (var slot in data.activeChallenges)
        {
            if (!slot.IsCoolingDown || !PackedTime(slot.resetTime, out var resetAt) || resetAt <= now)
                continue;
            longest = Math.Max(longest, Math.Min((resetAt - now).TotalSeconds, restSeconds));
        }
        return (float)longest;
    }

    public static void AddOnChallengeCompleteListener(Action listener) => State.challengeCompletedEvent += listener;

    public static void RemoveOnChallengeCompleteListener(Action listener) => State.challengeCompletedEvent -= listener;

    /// <summary>One log line per slot.</summary>
    public static void DebugPrintActiveChallenges()
    {
        if (State.challengeSaveData is not { } data)
            return;
        foreach (var slot in data.activeChallenges)
        {
            Log.Info("Challenge running!:" + slot.challenge.challengeName + " Progress:" + Text(slot.challengeProgress)
                + " Goal:" + Text(slot.finalChallengeGoal) + " reward:" + Text(slot.finalRewardValue)
                + " completed:" + slot.completed + " collected:" + slot.collected + " Waiting for timing:" + slot.coolDownActive
                + " unlockTime:" + (PackedTime(slot.resetTime, out var at) ? Text(at) : "unreadable"));
        }
    }

    /// <summary>
    /// The moment a resting slot opens. A moment further ahead than one rest means the clock was set back: the
    /// slot rests until the stored moment all the same, which the clock put right reaches when the rest really
    /// ends. A reset time that names no moment, or none the game can have stored, counts as no time waited: the
    /// slot rests one rest from now.
    /// </summary>
    static DateTime RestEnd(ActiveChallenge slot, DateTime now)
    {
        var rest = TimeSpan.FromMinutes(Math.Max(0, Settings.challengeResetTime));
        if (!PackedTime(slot.resetTime, out var resetAt))
        {
            var end = now + rest;
            Log.Error("Challenge slot:" + slot.challengeID + " has a reset time that names no moment the game stores; it rests until " + Text(end) + ".");
            slot.SetResetTime(end);
            return end;
        }
        if (StoredTime.IsBehind(resetAt, now, rest) && State.clockBehindLogged.Add(slot.challengeID))
            Log.Warning("Challenge slot:" + slot.challengeID + " rests until " + Text(resetAt) + ", more than one rest from now " + Text(now) + " (clock set back); it opens when the clock reaches that time.");
        return resetAt;
    }

    static void ResetRerolls()
    {
        if (State.challengeSaveData is not { } data)
            return;
        data.reRollsRemaining = Math.Max(0, Settings.dailyRerolls);
        data.SetLastRerollTime(Now.Date);
    }

    /// <summary>A stored moment, when it is one the game can have stored.</summary>
    static bool PackedTime(long packed, out DateTime moment) =>
        Persistence.PackedTime.TryUnpack(packed, out moment) && StoredTime.IsPossible(moment);

    static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    internal static string Text(double number) => number.ToString(CultureInfo.InvariantCulture);

    internal static string Text(DateTime moment) => moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    static string[] BuildStatNames()
    {
        var values = Enum.GetValues<StatOptions>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values)
            names[(int)v] = v.ToString();
        return names;
    }
}
