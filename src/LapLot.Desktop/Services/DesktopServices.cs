using System.Globalization;
using System.Net.NetworkInformation;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Services;

/// <summary>The machine's clock, for both the device time and the trusted time: a desktop has no better source.</summary>
public sealed class SystemClock : IClock, IUnbiasedClock
{
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// The clock of a fixed-step run: it starts at the machine's time and then moves only with the host, by
/// exactly one step a frame and by the time spent away, so a scripted run reads the same times whenever it
/// runs, and the game's clock agrees with its frame time as a designer watching the script would expect.
/// </summary>
public sealed class SteppedClock(DateTime startUtc, int stepsPerSecond = 60) : IClock, IUnbiasedClock
{
    readonly DateTime start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    long steps;

    public DateTime Now => UtcNow.ToLocalTime();

    // From the count of steps, not a running sum, so a minute of steps is a minute to the tick.
    public DateTime UtcNow => start.AddTicks(steps * TimeSpan.TicksPerSecond / stepsPerSecond);

    public void Step() => steps++;

    /// <summary>Moves the clock on by whole steps, as if that many frames had passed unseen.</summary>
    public void Advance(double seconds) => steps += Math.Max(0, (long)Math.Round(seconds * stepsPerSecond));
}

public sealed class LogAnalytics : IAnalytics
{
    public void DesignEvent(string eventName) => Log.Info($"analytics: {eventName}");
}

/// <summary>Notifications are shown by the phone; the desktop writes them to the log.</summary>
public sealed class LogNotifications : INotificationScheduler
{
    public void RegisterNotificationTypes() => Log.Info("notifications: types registered");

    public void Schedule(string title, string body, int delaySeconds) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"notifications: \"{title}\" / \"{body}\" in {delaySeconds} s"));

    public void CancelAll() => Log.Info("notifications: all cancelled");

    public void ClearDelivered() => Log.Info("notifications: delivered cleared");
}

/// <summary>Links are logged, never opened: the game must not start other programs.</summary>
public sealed class LogUrlOpener : IUrlOpener
{
    public void Open(string url) => Log.Info($"url: {url} (not opened on the desktop)");
}

/// <summary>
/// The desktop has no publisher to assign cohorts, so the player is in every cohort except those left
/// through the preference <see cref="LeftCohortsKey"/> (a comma-separated list of cohort names). No consent
/// screen is needed; events go to the log.
/// </summary>
public sealed class DesktopPublisher(IPreferences preferences) : IPublisherServices
{
    public const string LeftCohortsKey = "LeftCohorts";

    public bool IsInCohort(string cohort)
    {
        foreach (var left in preferences.GetString(LeftCohortsKey).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (string.Equals(left, cohort, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    public bool PrivacyConsentApplies => false;

    public void ShowPrivacySettings() => Log.Info("publisher: privacy settings asked for");

    public void TrackEvent(string name) => Log.Info($"publisher: {name}");

    public void ShowCrossPromotion() => Log.Info("publisher: cross promotion shown");

    public void HideCrossPromotion() => Log.Info("publisher: cross promotion hidden");
}

/// <summary>
/// Whether the machine is on a network: some interface other than the loopback is up. Asked each time, as a
/// cable or a wireless link comes and goes; a machine that cannot tell counts as offline.
/// </summary>
public sealed class DesktopNetwork : INetworkStatus
{
    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                }
                return false;
            }
            catch (NetworkInformationException e)
            {
                Log.Warning($"The network's state cannot be read ({e.Message}); it counts as not reachable.");
                return false;
            }
        }
    }
}

/// <summary>The chosen language, with its texts from the game's language files; its name is remembered.</summary>
public sealed class DesktopLocalisation(IPreferences preferences) : ILocalisation
{
    public const string LanguageKey = "desktop.language";

    readonly LapLot.Media.FileLocalisation texts = new();

    public string Language { get; private set; } = preferences.GetString(LanguageKey, "English");

    /// <summary>The code of the language whose texts are shown.</summary>
    public string Code => texts.Code;

    public void SetLanguage(string name, string code)
    {
        Language = name;
        texts.SetLanguage(name, code);
        preferences.SetString(LanguageKey, name);
    }

    public string? Translate(string term) => texts.Translate(term);
}
