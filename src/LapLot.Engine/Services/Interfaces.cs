namespace LapLot.Engine.Services;

/// <summary>The device clock: local and universal time, as the player's machine reports them.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

/// <summary>A clock that changes of the device clock cannot move (trusted time for cooldowns and timelines).</summary>
public interface IUnbiasedClock
{
    DateTime UtcNow { get; }
}

/// <summary>Small flags and numbers that survive restarts. Values are written to storage on <see cref="Save"/>.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int fallback = 0);

    float GetFloat(string key, float fallback = 0f);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void Save();
}

/// <summary>Plays the game's sounds by name.</summary>
public interface ISoundPlayer
{
    void Play(string name, float volume = 1f, float pitch = 1f, float delaySeconds = 0f);

    void MuteAll();

    void UnmuteAll();

    bool IsMuted { get; }
}

/// <summary>Languages and translated terms.</summary>
public interface ILocalisation
{
    string Language { get; }

    void SetLanguage(string name, string code);

    /// <summary>The term in the current language, or null when it has no translation.</summary>
    string? Translate(string term);
}

public interface IAnalytics
{
    void DesignEvent(string eventName);
}

/// <summary>The publisher's services: cohort tests, privacy consent, tracking and cross-promotion.</summary>
public interface IPublisherServices
{
    bool IsInCohort(string cohort);

    bool PrivacyConsentApplies { get; }

    void ShowPrivacySettings();

    void TrackEvent(string name);

    void ShowCrossPromotion();

    void HideCrossPromotion();
}

/// <summary>Local notifications that reach the player while the game is closed.</summary>
public interface INotificationScheduler
{
    void RegisterNotificationTypes();

    void Schedule(string title, string body, int delaySeconds);

    void CancelAll();

    void ClearDelivered();
}

/// <summary>
/// The store channel's SDK: rewarded videos, payments and log events. Results come back later as text
/// messages to named scene objects through <see cref="IMessageBus"/>, between frames.
/// </summary>
public interface IChannelSdk
{
    void Init(IMessageBus bus);

    void SetHandleName(string objectName);

    void OnCreate();

    void NewShowAd(int position, int level);

    void DoChargeForString(string productId);

    void CommonLog(string logName, string parameters);
}

/// <summary>Delivers text messages to scene objects by name, between frames, on the main thread.</summary>
public interface IMessageBus
{
    void SendMessage(string objectName, string method, string argument);
}

public interface IUrlOpener
{
    void Open(string url);
}

public interface INetworkStatus
{
    bool IsReachable { get; }
}
