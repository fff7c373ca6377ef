using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Screens;

/// <summary>Makes a notification badge beat: from its first frame on, it swells to 1.1 and back every quarter second, for ever.</summary>
public sealed class NotificationIconAnimation : Component
{
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.25f;

    protected override void Start()
    {
        var anim = SceneObject.GetComponent<TweenAnimation>() ?? SceneObject.AddComponent<TweenAnimation>();
        anim.Add(new TweenClip
        {
            Id = "NotificationIcon",
            Property = AnimatedProperty.Scale,
            From = new Vector4(SceneObject.LocalScale, 0),
            To = new Vector4(SceneObject.LocalScale * PulseScale, 0),
            Duration = PulseSeconds,
            Ease = Ease.InOutQuad,
            Loops = -1,
        });
        anim.Restart("NotificationIcon");
    }
}
