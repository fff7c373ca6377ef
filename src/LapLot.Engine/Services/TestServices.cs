/*
 * Implements the service interfaces in memory, so a world can run without a real device, store or
 * network. WorldServices.ForTests builds a world from these classes. The game calls them through
 * the interfaces; they set a flag, raise a counter or append to a list, and a test reads the
 * result back through public properties. The list and dictionary properties are live views, not
 * snapshots, so they change as the game runs on. Only the channel SDK calls back, through the
 * message bus it receives in Init.
 */
namespace LapLot.Engine.Services;

/// <summary>A clock that only moves when told to; both the device and the trusted clock.</summary>
public sealed class FakeClock(DateTime utcNow) : IClock, IUnbiasedClock
{
    /// <summary>
    /// SpecifyKind relabels the starting time as UTC without converting it: a local 09:00 becomes
    /// 09:00 UTC. Times assigned later keep the kind they come with.
    /// </summary>
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>
    /// Device time has no zone offset here, so local and universal time are equal.
    /// </summary>
    public DateTime Now => UtcNow;

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// Values are kept as text, so the type used to read matters: SetFloat with 1.5 stores "1.5", which
/// GetString returns as it is, while GetInt cannot parse it and gives the fallback.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, string> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A missing key yields null, which fails to parse just as malformed text does, so both end in
    /// the fallback.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => PreferenceText.ToInt(values.GetValueOrDefault(key), fallback);

    public float GetFloat(string key, float fallback = 0f) => PreferenceText.ToFloat(values.GetValueOrDefault(key), fallback);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => values[key] = PreferenceText.Of(value);

    public void SetFloat(string key, float value) => values[key] = PreferenceText.Of(value);

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Setters take effect at once; this only counts. A second world given the same instance
    /// therefore also sees values that were never saved.
    /// </summary>
    public void Save() => SaveCount++;

    /// <summary>Replaces everything with what a store read back (the desktop store keeps the same text form).</summary>
    public void Load(IReadOnlyDictionary<string, string> stored)
    {
        // Clearing first drops keys that the store no longer has. Do not pass this object's own
        // Values: it is the same dictionary and would be empty before the copy starts.
        values.Clear();
        foreach (var (k, v) in stored)
            values[k] = v;
    }
}

/// <summary>Plays nothing and keeps nothing: for measuring what the game itself allocates.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public bool IsMuted { get; private set; }

    public void Play(string name, float volume = 1f, float pitch = 1f, float delaySeconds = 0f)
    {
    }

    public void MuteAll() => IsMuted = true;

    public void UnmuteAll() => IsMuted = false;
}

/// <summary>
/// Names are recorded in call order even while muted; volume, pitch and delay are dropped.
/// </summary>
public sealed class RecordingSoundPlayer : ISoundPlayer
{
    readonly List<string> played = [];

    public IReadOnlyList<string> Played => played;

    public bool IsMuted { get; private set; }

    public void Play(string name, float volume = 1f, float pitch = 1f, float delaySeconds = 0f) => played.Add(name);

    public void MuteAll() => IsMuted = true;

    public void UnmuteAll() => IsMuted = false;
}

/// <summary>Answers every term with itself, unless a translation was added for the language.</summary>
public sealed class TermLocalisation : ILocalisation
{
    readonly Dictionary<(string Language, string Term), string> translations = [];

    public string Language { get; private set; } = "English";

    public void SetLanguage(string name, string code) => Language = name;

    public void Add(string language, string term, string text) => translations[(language, term)] = text;

    /// <summary>
    /// An added text for the current language wins. Otherwise "Play" comes back as "Play", and a
    /// null or empty term gives null.
    /// </summary>
    public string? Translate(string term) =>
        translations.TryGetValue((Language, term), out var t) ? t : string.IsNullOrEmpty(term) ? null : term;
}

public sealed class RecordingAnalytics : IAnalytics
{
    readonly List<string> events = [];

    public IReadOnlyList<string> Events => events;

    public void DesignEvent(string eventName) => events.Add(eventName);
}

public sealed class FixedPublisherServices : IPublisherServices
{
    readonly HashSet<string> cohorts = new(StringComparer.Ordinal);
    readonly List<string> tracked = [];

    public bool PrivacyConsentApplies { get; set; }

    public bool CrossPromotionShown { get; private set; }

    public IReadOnlyList<string> Tracked => tracked;

    public FixedPublisherServices Join(string cohort)
    {
        cohorts.Add(cohort);
        return this;
    }

    public bool IsInCohort(string cohort) => cohorts.Contains(cohort);

    public void ShowPrivacySettings()
    {
    }

    public void TrackEvent(string name) => tracked.Add(name);

    public void ShowCrossPromotion() => CrossPromotionShown = true;

    public void HideCrossPromotion() => CrossPromotionShown = false;
}

public sealed class RecordingNotifications : INotificationScheduler
{
    readonly List<(string Title, string Body, int DelaySeconds)> scheduled = [];

    public IReadOnlyList<(string Title, string Body, int DelaySeconds)> Scheduled => scheduled;

    public int CancelCount { get; private set; }

    public int RegisterCount { get; private set; }

    public int ClearDeliveredCount { get; private set; }

    public void RegisterNotificationTypes() => RegisterCount++;

    public void Schedule(string title, string body, int delaySeconds) => scheduled.Add((title, body, delaySeconds));

    /// <summary>
    /// Scheduled holds only what was added since the last cancel; the counter still shows that a
    /// cancel happened.
    /// </summary>
    public void CancelAll()
    {
        scheduled.Clear();
        CancelCount++;
    }

    public void ClearDelivered() => ClearDeliveredCount++;
}

/// <summary>
/// Answers every video and payment with success ("1") at once, through the message bus, as a store
/// channel would between frames. <see cref="Answer"/> changes the reply; <see cref="Silent"/> sends none.
/// </summary>
public sealed class InstantChannelSdk : IChannelSdk
{
    readonly List<string> calls = [];
    readonly List<string> handleNames = [];
    /// <summary>
    /// Null until Init; requests made before then are logged but get no answer.
    /// </summary>
    IMessageBus? bus;

    public IReadOnlyList<string> Calls => calls;

    public string Answer { get; set; } = "1";

    public bool Silent { get; set; }

    public void Init(IMessageBus messageBus)
    {
        bus = messageBus;
        calls.Add("init");
    }

    /// <summary>
    /// Order matters: the first name receives ad results, the second payment results. Later names
    /// are only logged.
    /// </summary>
    public void SetHandleName(string objectName)
    {
        handleNames.Add(objectName);
        calls.Add("setHandleName " + objectName);
    }

    public void OnCreate() => calls.Add("onCreate");

    public void NewShowAd(int position, int level)
    {
        calls.Add($"newShowAd {position} {level}");
        // The request is logged before the reply goes out, so anything a handler triggers appears
        // after it in Calls.
        if (!Silent)
            bus?.SendMessage(AdHandler, "handleResult", Answer);
    }

    public void DoChargeForString(string productId)
    {
        calls.Add("doChargeForString " + productId);
        // The reply carries only Answer, not the product id, and no order is added to an order
        // book.
        if (!Silent)
            bus?.SendMessage(PayHandler, "handleResult", Answer);
    }

    public void CommonLog(string logName, string parameters) => calls.Add($"commonLog {logName} {parameters}");

    // The SDK is told the ad handler's name first and the payment handler's second, as at launch.
    string AdHandler => handleNames.Count > 0 ? handleNames[0] : "AdVedioCallBack";

    /// <summary>
    /// With a single name registered, payments still go to the default name while ads go to the
    /// registered one.
    /// </summary>
    string PayHandler => handleNames.Count > 1 ? handleNames[1] : "PayCallback";
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url) => opened.Add(url);
}

public sealed class FixedNetworkStatus : INetworkStatus
{
    public bool IsReachable { get; set; } = true;
}
