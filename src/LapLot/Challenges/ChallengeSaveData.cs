using LapLot.Persistence;

namespace LapLot.Challenges;

/// <summary>The saved daily-challenge state of the player: the slots, the main reward's progress and the rerolls.</summary>
public sealed class ChallengeSaveData
{
    /// <summary>One slot per challenge, in slot order.</summary>
    public List<ActiveChallenge> activeChallenges = [];

    public bool mainRewardActive;

    /// <summary>A copy of the main reward being worked towards.</summary>
    public MainRewardData? currentReward;

    public int mainRewardProgress;

    public double mainRewardAmount;

    /// <summary>Index of <see cref="currentReward"/> among the settings' main rewards.</summary>
    public int mainRewardIndex;

    public bool reRollsActive;

    public int reRollsRemaining;

    /// <summary>Midnight of the day the rerolls were last refilled, in the packed form of <see cref="PackedTime"/>.</summary>
    public long previousReRollResetTime;

    /// <summary>The last refill day; throws <see cref="InvalidDataException"/> for a packed number that names no moment.</summary>
    public DateTime GetPreviousRerollTime() => PackedTime.Unpack(previousReRollResetTime);

    public void SetLastRerollTime(DateTime moment) => previousReRollResetTime = PackedTime.Pack(moment);
}
