/*
 * At start the button gathers the tween animations on its own object and everything beneath it,
 * then a routine replays that fixed list at intervals.
 */
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Rewards;

/// <summary>A box button that shakes now and then to be noticed: every 2.5 s it replays its "FreeBox" animations.</summary>
public sealed class FreeBoxButton : Component
{
    public const string AnimationId = "FreeBox";
    public const float IntervalSeconds = 2.5f;

    /// <summary>
    /// Read only in Start, so changing it afterwards neither starts nor stops the shaking.
    /// </summary>
    public bool freeBox = true;

    /// <summary>
    /// Filled before the routine starts; animations added to the hierarchy later are not replayed.
    /// </summary>
    readonly List<TweenAnimation> animations = [];

    protected override void Start()
    {
        if (!freeBox)
            return;
        Collect(SceneObject);
        StartRoutine(Nudge());
    }

    IEnumerator<object?> Nudge()
    {
        while (true)
        {
            // Waiting comes first, so the first replay is 2.5 s after the start, not at once.
            yield return Wait.Seconds(IntervalSeconds);
            foreach (var animation in animations)
                animation.Restart(AnimationId);
        }
    }

    void Collect(SceneObject o)
    {
        foreach (var component in o.Components)
        {
            if (component is TweenAnimation animation)
                animations.Add(animation);
        }
        foreach (var child in o.Children)
            Collect(child);
    }
}
