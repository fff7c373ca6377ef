namespace LapLot.Core;

/// <summary>
/// What the game tells the daily challenges: the events they count, and when the next one opens. The challenges
/// stand above the lot and the controller, so they answer here once they have started; before that an event is
/// dropped and no challenge is waiting, as the challenges themselves would answer.
/// </summary>
public static class ChallengeEvents
{
    static Action<StatOptions, double, int>? counted;
    static Func<float>? earliestChallengeSeconds;

    /// <summary>The challenges answer from now on (the same answer for every world: they look up the running one).</summary>
    public static void Listen(Action<StatOptions, double, int> count, Func<float> earliestSeconds)
    {
        counted = count;
        earliestChallengeSeconds = earliestSeconds;
    }

    /// <summary>A game event the challenges count.</summary>
    public static void Count(StatOptions stat, double value, int secondValue = 0) => counted?.Invoke(stat, value, secondValue);

    /// <summary>Seconds until the soonest challenge that is cooling down opens again; 0 when none is.</summary>
    public static float EarliestChallengeSeconds() => earliestChallengeSeconds?.Invoke() ?? 0;
}
