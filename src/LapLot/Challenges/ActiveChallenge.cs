using System.Globalization;
using LapLot.Persistence;

namespace LapLot.Challenges;

/// <summary>
/// One challenge slot: the task drawn into it, its progress and the numbers fixed when it was drawn. Its
/// flags decide its state: running (none set), ready to collect (<see cref="completed"/>), cooling down
/// (all three set) until <see cref="resetTime"/>.
/// </summary>
public sealed class ActiveChallenge
{
    public bool coolDownActive;

    public Challenge challenge = new();

    /// <summary>A date-time in the packed form of <see cref="PackedTime"/>.</summary>
    public long resetTime;

    /// <summary>The slot's index, from 0.</summary>
    public int challengeID;

    public bool completed;

    public bool collected;

    public double challengeProgress;

    public double finalChallengeGoal;

    public double finalRewardValue;

    public double finalSecondValue;

    public ActiveChallenge()
    {
    }

    public ActiveChallenge(Challenge challenge, bool coolDownActive, DateTime resetTime, int challengeID, bool completed, bool collected)
    {
        this.challenge = challenge;
        this.coolDownActive = coolDownActive;
        SetResetTime(resetTime);
        this.challengeID = challengeID;
        this.completed = completed;
        this.collected = collected;
    }

    /// <summary>Running: neither reached its goal nor resting.</summary>
    internal bool IsRunning => !completed && !coolDownActive;

    internal bool IsReadyToCollect => completed && !collected;

    internal bool IsCoolingDown => completed && collected && coolDownActive;

    public void SetResetTime(DateTime moment) => resetTime = PackedTime.Pack(moment);

    /// <summary>The reset time; throws <see cref="InvalidDataException"/> for a packed number that names no moment.</summary>
    public DateTime GetResetTime() => PackedTime.Unpack(resetTime);

    public string GetChallengeName() => FillIn(challenge.challengeName);

    public string GetChallengeDescription() => FillIn(challenge.challengeDescription);

    string FillIn(string text)
    {
        text = text.Replace("{X}", NumberText(finalChallengeGoal), StringComparison.Ordinal);
        return challenge.hasSecondValue ? text.Replace("{Y}", NumberText(finalSecondValue), StringComparison.Ordinal) : text;
    }

    /// <summary>
    /// A challenge text as the language files hold it: the goal and the second value as the first and second
    /// values of the term ("Merge {X} cars" is "Merge {0} cars"), so every language places them itself.
    /// </summary>
    public static string AsTerm(string text) =>
        text.Replace("{X}", "{0}", StringComparison.Ordinal).Replace("{Y}", "{1}", StringComparison.Ordinal);

    /// <summary>A number as the challenge texts show it: plain general decimal form, "10", "2.5".</summary>
    public static string NumberText(double number) => number.ToString(CultureInfo.InvariantCulture);
}
