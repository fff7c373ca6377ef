using LapLot.Engine;

namespace LapLot.Screens;

public enum TutorialStage
{
    Buy,
    Merge,
    Race,
    Recall,
    Free,
}

/// <summary>
/// The first-run tutorial's state as other screens read it; the tutorial itself comes later. Kept with
/// the running world, so each new game starts with no tutorial showing.
/// </summary>
public static class TutorialController
{
    /// <summary>Whether the tutorial overlay is showing.</summary>
    public static bool IsActive
    {
        get => WorldState.Of<State>().isActive;
        set => WorldState.Of<State>().isActive = value;
    }

    public static TutorialStage Stage
    {
        get => WorldState.Of<State>().stage;
        set => WorldState.Of<State>().stage = value;
    }

    sealed class State
    {
        public bool isActive;
        public TutorialStage stage = TutorialStage.Free;
    }
}
