namespace LapLot.Core;

/// <summary>
/// Whether hypermode (the boost that doubles the racing pace) is running now in the running world. The
/// rewarded-video controller that grants and times it sets this; racing cars read it every frame.
/// </summary>
public static class HypermodeState
{
    public static bool IsRunning { get => GameState.Current.hypermodeRunning; set => GameState.Current.hypermodeRunning = value; }
}
