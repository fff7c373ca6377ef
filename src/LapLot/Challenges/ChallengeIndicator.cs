using LapLot.Engine;

namespace LapLot.Challenges;

/// <summary>
/// The badge on the challenge entry that calls the player back: lit while any slot is ready to collect,
/// out while the panel is open. The scene wires it to the panel's indicator events.
/// </summary>
public sealed class ChallengeIndicator : Component
{
    public void Refresh() => SceneObject.SetActive(DailyChallengeManager.ChallengesCompleted());

    public void Disable() => SceneObject.SetActive(false);
}
