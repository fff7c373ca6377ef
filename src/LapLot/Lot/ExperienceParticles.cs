/*
 * Eases its object toward the target every frame, then shrinks it and hands it back to the
 * ObjectPoolManager; enabling and disabling reset its state, so a pooled copy can fly again.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Engine;

namespace LapLot.Lot;

/// <summary>
/// The marker that flies from a merge to the level badge. It is decoration: the experience point
/// itself is added by the merge.
/// </summary>
public sealed class ExperienceParticles : Component
{
    public const float FlyRate = 7.5f;
    public const float ArriveDistance = 0.125f;

    public Vector3 targetPos;
    public bool canGiveExp;

    protected override void OnEnable()
    {
        canGiveExp = true;
        targetPos = Target();
    }

    protected override void OnDisable() => SceneObject.LocalScale = Vector3.One;

    protected override void Update()
    {
        targetPos = Target();
        var o = SceneObject;
        // Each frame covers a share of the distance left, 0.15 for a 0.02 s frame; the clamp stops
        // a long frame from overshooting.
        o.Position = Vector3.Lerp(o.Position, targetPos, Math.Clamp(World.Time.DeltaTime * FlyRate, 0f, 1f));
        if (canGiveExp && Vector3.Distance(o.Position, targetPos) < ArriveDistance)
        {
            // Cleared first, or later frames within reach would queue more returns of the same
            // object.
            canGiveExp = false;
            World.Tweens.Scale(o, 0.01f, 1f).SetDelay(0.5f).OnComplete(() =>
            {
                o.LocalScale = Vector3.One;
                ObjectPoolManager.GetInstance(World).RemoveObject(o);
            });
        }
    }

    Vector3 Target()
    {
        // Without a target the marker counts as arrived where it stands.
        if (GameController.Instance?.expParticleTarget is not { } target)
            return SceneObject.Position;
        var p = target.Position;
        return target.Space == Space.Screen ? World.Camera.CanvasToWorld(new Vector2(p.X, p.Y)) : p;
    }
}
