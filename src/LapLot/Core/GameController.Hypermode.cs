using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Core;

/// <summary>
/// The game controller's side of hypermode: the button with its two faces (start a boost for a video; while
/// less than <see cref="HypermodeExtensionBelow"/> seconds are left, extend it for another), the activation
/// effects, and the hint that points at the button when a level opens after its boost ran out elsewhere.
/// The timer itself belongs to the rewarded-video controller.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The placement number the hypermode button asks under.</summary>
    public const int HypermodeVideoPlacement = -4;

    public const string HypermodeChannelEvent = "accelerate_btn";
    public const string HyperModeCanvasId = "HyperModeCanvas";

    /// <summary>The extension is offered while fewer seconds than this are left.</summary>
    public const float HypermodeExtensionBelow = 150;
    public const float HypermodeExtensionSeconds = 120;
    public const float HypermodeMostSeconds = 300;
    public const float HypermodeSoundGap = 2.5f;

    // Hypermode references, set by the scene.
    public Image? hypermodeButtonImg;
    public Art defaultHypermodeImg;
    public Art hypermodeExtensionImg;
    public SceneObject? hypermodeCanvasObject;
    public SceneObject? hypermodeTimeRemainingParent;
    public Text? hypermodeTimeRemaining;
    public SceneObject? hypermodeIndicator;

    /// <summary>One line under the button telling how its video is doing: waiting for the result, or refused as too soon.</summary>
    public Text? hypermodeVideoStatus;

    Button? hypermodeButton;
    Action? onHypermodePressed;
    Action? onHypermodeExtensionPressed;
    Action? onHypermodeAdWatched;
    VideoRequest? extensionVideo;

    /// <summary>The button on <see cref="hypermodeButtonImg"/>.</summary>
    public Button? HypermodeButton => hypermodeButton ??= hypermodeButtonImg?.SceneObject.GetComponent<Button>();

    /// <summary>The extension's video has been asked for and its result has not come.</summary>
    public bool HypermodeExtensionWaiting => extensionVideo?.IsWaiting ?? false;

    public float HypermodeIndicatorTimer => hypermodeIndicatorTimer;

    Action CompletedHypermodeAdWatchAction => onHypermodeAdWatched ??= CompletedHypermodeAdWatch;

    /// <summary>The button's default face: a boost for a video.</summary>
    public void HypermodePressed()
    {
        TevraSDK.commonLog(HypermodeChannelEvent, string.Empty);
        if (RV_AdController.Instance is not { } videos)
        {
            Log.Error("No rewarded-video controller in the scene; the hypermode video was not requested.");
            return;
        }
        videos.ShowHypermodeVideo(CompletedHypermodeAdWatchAction, HypermodeVideoPlacement);
    }

    /// <summary>
    /// Run when a hypermode video has been watched, before the boost starts, and when a saved boost resumes:
    /// the overlay shows and the hint ends; the sound and the overlay's animation play only for a video.
    /// </summary>
    /// <remarks>
    /// Pending video results are not cleared here: every handler waiting when a result arrives is called with
    /// it and leaves the list by itself, and clearing would strand a screen's request that is still waiting.
    /// </remarks>
    public void CompletedHypermodeAdWatch()
    {
        hypermodeCanvasObject?.SetActive(true);
        hypermodeIndicatorTimer = 0;
        notificationReason = NotificationReason.None;
        if (RV_AdController.Instance is not { withHypermodeAnimation: true })
            return;
        StartRoutine(PlayHypermodeActivationSound());
        hypermodeCanvasObject?.GetComponent<TweenAnimation>()?.Restart(HyperModeCanvasId);
    }

    public IEnumerator<object?> PlayHypermodeActivationSound()
    {
        World.Services.Sound.Play(SoundNames.Hyper);
        yield return Wait.Seconds(HypermodeSoundGap);
        World.Services.Sound.Play(SoundNames.Hyper);
    }

    /// <summary>The button's extension face: another video for more time.</summary>
    public void HypermodeExtensionPressed()
    {
        if (!Ad.RewardAdIsAvailable())
        {
            InformationPopupController.Instance?.ShowNotification(VideoRequest.NotAvailableMessage);
            hypermodeButtonImg?.SceneObject.SetActive(false);
            return;
        }
        (extensionVideo ??= new VideoRequest(this, VideoKind.HypermodeExtension, CompletedHypermodeExtension)).Send();
    }

    /// <summary>
    /// The extension video's result. Watched: 120 s more, at most 300 s left; if the boost ended while the
    /// video played, a new one starts. Not watched: nothing changes.
    /// </summary>
    public void CompletedHypermodeExtension(bool AdTrue)
    {
        if (!AdTrue || RV_AdController.Instance is not { } videos)
            return;
        if (videos.CanUseHyperMode)
        {
            videos.CompletedHypermodeVideo(true);
            // A boost that was resumed from the save and never asked for keeps its (spent) time on a start;
            // the video just watched is still worth a whole boost.
            if (videos.currHypermodeDuration <= 0)
                videos.currHypermodeDuration = videos.hypermodeDuration;
            return;
        }
        videos.currHypermodeDuration = Math.Clamp(videos.currHypermodeDuration + HypermodeExtensionSeconds, 0, HypermodeMostSeconds);
    }

    void UpdateHypermodeButtonState()
    {
        if (RV_AdController.Instance is not { } videos || hypermodeButtonImg is null || HypermodeButton is null)
            return;
        if (videos.CanUseHyperMode)
        {
            if (hypermodeButtonImg.Art == hypermodeExtensionImg)
                SetHypermodeButton(defaultHypermodeImg, true, onHypermodePressed ??= HypermodePressed, true);
        }
        else if (Ad.RewardAdIsAvailable() && videos.currHypermodeDuration < HypermodeExtensionBelow)
        {
            SetHypermodeButton(hypermodeExtensionImg, true, onHypermodeExtensionPressed ??= HypermodeExtensionPressed, false);
        }
        else
        {
            SetHypermodeButton(defaultHypermodeImg, false, onHypermodePressed ??= HypermodePressed, true);
        }
        // A video button waits for the first game's tutorial to be watched.
        var shown = watchedTutorial != 0;
        if (hypermodeButtonImg.SceneObject.ActiveSelf != shown)
            hypermodeButtonImg.SceneObject.SetActive(shown);
        ShowHypermodeVideoStatus(videos);
    }

    void SetHypermodeButton(Art face, bool interactable, Action onClick, bool showFirstChild)
    {
        var button = HypermodeButton!;
        hypermodeButtonImg!.Art = face;
        button.Interactable = interactable;
        // Set every frame; the click is wired again only when its action changes.
        if (button.OnClickActions is not [var wired] || wired != onClick)
        {
            button.RemoveAllOnClick();
            button.AddOnClick(onClick);
        }
        var o = hypermodeButtonImg.SceneObject;
        if (!o.ActiveSelf)
            o.SetActive(true);
        if (o.ChildCount > 0)
            o.GetChild(0).SetActive(showFirstChild);
    }

    void ShowHypermodeVideoStatus(RV_AdController videos) =>
        RV_AdController.ShowVideoStatus(hypermodeVideoStatus, videos.HypermodeVideoWaiting || HypermodeExtensionWaiting, videos.HypermodeVideoRefused);

    void UpdateHypermodeIndicator()
    {
        if (hypermodeIndicator is null)
            return;
        if (notificationReason == NotificationReason.HypermodeFinished && watchedTutorial != 0)
        {
            if (hypermodeIndicatorTimer > 0)
            {
                hypermodeIndicatorTimer -= World.Time.DeltaTime;
                if (!hypermodeIndicator.ActiveSelf)
                    hypermodeIndicator.SetActive(true);
            }
            else
            {
                notificationReason = NotificationReason.None;
                hypermodeIndicator.SetActive(false);
            }
        }
        else if (hypermodeIndicator.ActiveSelf)
        {
            hypermodeIndicator.SetActive(false);
        }
    }
}
