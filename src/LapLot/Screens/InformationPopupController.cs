/*
 * Shows one short message at a time over the lot, with timing split between tweens, which move the
 * picture, and routines, which track the state. ShowNotification starts the grow and fade-in and a
 * wait; when the wait ends, HideNotification starts the fade-out and a second wait that clears the
 * active flag. Both waits share one field, so a new message can stop whichever is pending.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>
/// A short message over the lot for 0.75 s ("No more space", refusals). A new message restarts the
/// appearance and the timer. Callers with a text of their own pass an empty term and fill
/// <see cref="cantSellMessage"/> afterwards.
/// </summary>
public sealed class InformationPopupController : Component
{
    public const float ShowSeconds = 0.75f;
    public const float FadeSeconds = 0.25f;

    public static InformationPopupController? Instance { get; private set; }

    public Text? notificationText;
    public Text? cantSellMessage;
    public FadingGroup? group;

    bool isActive;
    Routine? pendingHide;

    /// <summary>
    /// Stays true through the fade-out too: 0.75 s shown plus 0.25 s fading, about 1 s after the
    /// last message.
    /// </summary>
    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }

    public void ShowNotification(string text)
    {
        StopRoutine(pendingHide);
        pendingHide = StartRoutine(HideAfter(ShowSeconds));

        var popup = SceneObject;
        // A fade-out still running from the previous message would otherwise pull against the new
        // fade-in.
        World.Tweens.KillTweensOf(popup);
        popup.LocalPosition = Vector3.Zero;
        popup.LocalScale = Vector3.One;
        if (group is not null)
            group.Alpha = 0;
        popup.LocalScale = Vector3.Zero;
        World.Tweens.Scale(popup, 1f, FadeSeconds).SetEase(Engine.Tweening.Ease.OutBack);
        World.Tweens.Fade(popup, 1f, FadeSeconds);

        World.Services.Sound.Play(SoundNames.Cancel);
        isActive = true;
        if (notificationText is not null)
            Translations.Show(notificationText, text ?? string.Empty);
        if (cantSellMessage is not null)
            cantSellMessage.Value = " ";
    }

    public void HideNotification()
    {
        World.Tweens.Fade(SceneObject, 0f, FadeSeconds);
        // Kept in the shared field so that a message arriving during the fade stops it; otherwise
        // it would clear the flag under the new message.
        pendingHide = StartRoutine(ClearActiveAfter(FadeSeconds));
    }

    protected override void Awake()
    {
        // The first live instance keeps the place; only an empty or destroyed one is replaced.
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        if (group is not null)
            group.Alpha = 0;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    IEnumerator<object?> HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        HideNotification();
    }

    IEnumerator<object?> ClearActiveAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        isActive = false;
    }
}
