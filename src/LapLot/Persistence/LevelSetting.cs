using LapLot.Engine;

namespace LapLot.Persistence;

/// <summary>Why a level's badge was raised while the player was elsewhere.</summary>
public enum NotificationReason
{
    HypermodeFinished = 0,
    None = 1,
}

/// <summary>
/// One level: its scene, whether the player may go there, its button and badge, and the loading screen
/// shown on the way in. The level's index is its place in <see cref="LevelManager.levelSettings"/>.
/// </summary>
public sealed class LevelSetting
{
    /// <summary>The level's scene; also the level's key in the timeline.</summary>
    public string sceneName = string.Empty;

    public bool unlocked;

    /// <summary>The level scene's <see cref="DataController.filenameSuffix"/>: names the level's game file.</summary>
    public string filenameSuffix = string.Empty;

    /// <summary>The level's button; its tween plays when the level is entered or left.</summary>
    public SceneObject? button;

    public Rgba loadingScreenColor = Rgba.White;

    public Art loadingScreenIcon = Art.None;

    /// <summary>The badge on the button.</summary>
    public SceneObject? NotificationIcon;

    public string loadingScreenText = string.Empty;

    /// <summary>The level's name in analytics events; empty for the first level, whose events carry no prefix.</summary>
    public string analyticsName = string.Empty;

    /// <summary>The player has looked at the level since its badge was last raised. Not saved.</summary>
    public bool hasBeenClicked;

    /// <summary>Read by the level's game controller when the level opens.</summary>
    public NotificationReason notificationReason = NotificationReason.None;
}
