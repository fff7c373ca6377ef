using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Rewards;

/// <summary>A reward amount that plays its animations each time it appears and starts again from its place next time.</summary>
public sealed class RewardText : Component
{
    protected override void OnEnable() => RestartAll(SceneObject);

    protected override void OnDisable()
    {
        if (SceneObject.ChildCount > 0)
            SceneObject.GetChild(0).LocalPosition = Vector3.Zero;
    }

    static void RestartAll(SceneObject o)
    {
        foreach (var component in o.Components)
        {
            if (component is TweenAnimation animation)
            {
                for (var i = 0; i < animation.Clips.Count; i++)
                    animation.Restart(animation.Clips[i].Id);
            }
        }
        foreach (var child in o.Children)
            RestartAll(child);
    }
}
