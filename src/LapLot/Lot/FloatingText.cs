/*
 * Restarts the pop, rise and fade on each Play; position the object first, since the rise starts
 * from where it stands.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Lot;

/// <summary>A pooled income text that rises and fades while it is shown.</summary>
public sealed class FloatingText : Component
{
    public float rise = 0.9f;
    public float seconds = 1f;

    public void Play()
    {
        var o = SceneObject;
        World.Tweens.KillTweensOf(o);
        o.LocalScale = new Vector3(0.6f);
        World.Tweens.Scale(o, 1f, 0.2f).SetEase(Ease.OutBack);
        World.Tweens.Move(o, o.Position + new Vector3(0, rise, 0), seconds).SetEase(Ease.OutQuad);
        World.Tweens.Fade(o, 1f, 0f);
        // With seconds at 1, the text holds for 0.6 s and fades over the last 0.4 s.
        World.Tweens.Fade(o, 0f, seconds * 0.4f).SetDelay(seconds * 0.6f);
    }
}
