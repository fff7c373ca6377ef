using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Core;

/// <summary>The hint at the hypermode button: it pulses for as long as it is shown.</summary>
public sealed class HypermodeIndicator : Component
{
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.25f;

    public TweenHandle buttonAnim;

    protected override void OnEnable() =>
        buttonAnim = World.Tweens.Scale(SceneObject, PulseScale, PulseSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).Handle;

    protected override void OnDisable()
    {
        buttonAnim.Kill();
        buttonAnim = TweenHandle.None;
        SceneObject.LocalScale = System.Numerics.Vector3.One;
    }
}
