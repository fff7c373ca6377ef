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
    public static bool IsActive { get => GameState.Current.tutorialActive; set => GameState.Current.tutorialActive = value; }

    public static TutorialStage Stage { get => GameState.Current.tutorialStage; set => GameState.Current.tutorialStage = value; }
}
