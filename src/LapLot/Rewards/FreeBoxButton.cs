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

    protected override void Start()
    {
        if (!freeBox)
            return;
        StartRoutine(Nudge());
    }

    IEnumerator<object?> Nudge()
    {
        while (true)
        {
            yield return Wait.Seconds(IntervalSeconds);
            TweenAnimation.RestartUnder(SceneObject, AnimationId);
        }
    }
}
