using LapLot.Engine;

namespace LapLot.Monetisation;

/// <summary>
/// Brings a hidden button into view a while after its level starts (<see cref="showHyper"/>, after
/// <see cref="checkTime"/> seconds), and with <see cref="hyperMode"/> makes it beat for attention every
/// <see cref="VideoAdButtonDisabler.HyperBeatSeconds"/>, whatever the boost is doing.
/// </summary>
public sealed class showHyperModeButton : Component
{
    public SceneObject? target;
    public bool showHyper = true;
    public float checkTime = 30;
    public bool hyperMode;

    protected override void Start()
    {
        if (target is null)
            return;
        if (hyperMode)
            StartRoutine(VideoAdButtonDisabler.HyperBeats(target, static () => true));
        if (showHyper)
            StartRoutine(ShowLater(target));
    }

    IEnumerator<object?> ShowLater(SceneObject shown)
    {
        yield return Wait.Seconds(checkTime);
        if (!shown.IsDestroyed)
            shown.SetActive(true);
    }
}
