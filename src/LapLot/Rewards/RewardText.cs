using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Rewards;

/// <summary>A reward amount that plays its animations each time it appears and starts again from its place next time.</summary>
public sealed class RewardText : Component
{
    protected override void OnEnable() => TweenAnimation.RestartUnder(SceneObject);

    protected override void OnDisable()
    {
        if (SceneObject.ChildCount > 0)
            SceneObject.GetChild(0).LocalPosition = Vector3.Zero;
    }
}
