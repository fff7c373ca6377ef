using LapLot.Engine;

namespace LapLot.Persistence;

public enum NotificationReason
{
    HypermodeFinished = 0,
    None = 1,
}

/// <summary>What each level scene is: its scene name, what it is called in analytics, its notification reason.</summary>
public sealed record LevelSetting(string sceneName, string analyticsName, NotificationReason notificationReason, string filenameSuffix);

/// <summary>
/// The levels of the game. For now there is one level and no switching; the level buttons and the
/// timeline of visits arrive with the second level.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance { get; private set; }

    public List<LevelSetting> levels =
    [
        new("Main", string.Empty, NotificationReason.HypermodeFinished, string.Empty),
    ];

    public bool ExtraLevelsEnabled => false;

    public string CurrentAnalyticsName => GetLevelSetting(World.Scenes.ActiveSceneName)?.analyticsName ?? string.Empty;

    public static LevelSetting? FindSetting(string sceneName) =>
        Instance?.GetLevelSetting(sceneName) ?? (sceneName == "Main" ? new LevelSetting("Main", string.Empty, NotificationReason.HypermodeFinished, string.Empty) : null);

    public LevelSetting? GetLevelSetting(string sceneName) => levels.Find(l => l.sceneName == sceneName);

    /// <summary>Level buttons follow whether a popup covers the lot.</summary>
    public void UpdateButtons(bool uiIsOpen) => _ = uiIsOpen;

    public void UpdateUnlockRequirements()
    {
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurvivesSceneLoad = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
