using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Persistence;

/// <summary>
/// The column of level buttons: folded away while a popup covers the lot, so that the buttons never
/// sit on top of a popup, and brought back when it closes.
/// </summary>
public sealed class LevelButtons : Component
{
    /// <summary>The clip of <see cref="closeAnimation"/> that slides the column out of sight.</summary>
    public const string CloseAnimationId = "Close";

    public static LevelButtons? Instance { get; private set; }

    public bool expanded = true;

    public TweenAnimation? closeAnimation;

    /// <summary>Called whenever the game controller's <c>UIIsOpen</c> changes.</summary>
    public void UpdateButtons(bool uiOpen)
    {
        if (LevelManager.Instance is not { ExtraLevelsEnabled: true })
            return;
        if (uiOpen)
            HideButtons();
        else
            ShowButtons();
    }

    public void HideButtons()
    {
        Log.Info("HideButtons+++++++++++");
        if (!expanded)
            return;
        closeAnimation?.Restart(CloseAnimationId);
        expanded = false;
    }

    public void ShowButtons()
    {
        if (expanded)
            return;
        closeAnimation?.PlayBackwards(CloseAnimationId);
        expanded = true;
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
