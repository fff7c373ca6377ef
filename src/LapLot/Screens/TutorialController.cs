namespace LapLot.Screens;

public enum TutorialStage
{
    Buy,
    Merge,
    Race,
    Recall,
    Free,
}

/// <summary>The first-run tutorial's state as other screens read it; the tutorial itself comes later.</summary>
public static class TutorialController
{
    /// <summary>Whether the tutorial overlay is showing.</summary>
    public static bool IsActive { get; set; }

    public static TutorialStage Stage { get; set; } = TutorialStage.Free;
}
