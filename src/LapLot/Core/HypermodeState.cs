namespace LapLot.Core;

/// <summary>
/// Whether hypermode (the boost that doubles the racing pace) is running now. The rewarded-video
/// controller that grants and times it sets this; racing cars read it every frame.
/// </summary>
public static class HypermodeState
{
    public static bool IsRunning { get; set; }
}
