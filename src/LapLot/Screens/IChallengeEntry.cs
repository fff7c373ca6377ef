namespace LapLot.Screens;

/// <summary>
/// The daily challenge entry on the main screen, which an open popup moves out of view. The entry belongs to the
/// challenges, above the popups, so its type makes the live one known here (<see cref="ChallengeEntry.Find"/>).
/// </summary>
public interface IChallengeEntry
{
    /// <summary>Another screen takes over the view: the entry moves out of it (the first request acts).</summary>
    void HideHUD();

    /// <summary>A screen that hid the entry has gone; the last one brings the entry back.</summary>
    void ShowHUD();
}

/// <summary>Where the popups find the daily challenge entry.</summary>
public static class ChallengeEntry
{
    /// <summary>The live entry, or null; set by the entry's type before its first one is made.</summary>
    public static Func<IChallengeEntry?> Find { get; set; } = () => null;
}
