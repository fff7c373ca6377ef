using LapLot.Engine;

namespace LapLot.Challenges;

/// <summary>
/// Starts the daily challenges when a level scene starts in the cohort, and saves them whenever the level
/// could be left: focus lost, paused, quit, or the scene destroyed by a level switch or close. Built after
/// the scene's challenge plug-ins, so they are registered before the first task is drawn.
/// </summary>
internal sealed class DailyChallengeSession : Component
{
    protected override void Start()
    {
        if (!DailyChallengeManager.ChallengesActive)
            return;
        try
        {
            DailyChallengeManager.InitializeDailyChallengeManager();
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error("Daily challenges could not start: " + e.Message);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            DailyChallengeManager.SaveChallengeData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            DailyChallengeManager.SaveChallengeData();
    }

    protected override void OnApplicationQuit() => DailyChallengeManager.SaveChallengeData();

    protected override void OnDestroy() => DailyChallengeManager.SaveChallengeData();
}
