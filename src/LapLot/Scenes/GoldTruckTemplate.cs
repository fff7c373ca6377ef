using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;

namespace LapLot.Scenes;

/// <summary>
/// The gold truck: a shiny armoured truck longer than a racing car, with a coin bobbing over it that
/// asks for a tap, coin dust while it drives, and its authored pop-in, hit, burst and drive-off animations.
/// </summary>
public static class GoldTruckTemplate
{
    /// <summary>The object's name, which scripts click and the state dump lists.</summary>
    public const string Name = "goldTruck";

    public static readonly Vector2 BodySize = new(1.8f, 0.92f);

    /// <summary>Taps land a little outside the picture too: the truck moves fast and a near miss should still count.</summary>
    public static readonly Vector2 TouchSize = new(2.2f, 1.5f);

    /// <summary>Over the racing cars, so a tap where both are goes to the truck.</summary>
    const int DrawOrder = 20;

    public static Prefab Create(Prefab rewardText) => new(Name, world =>
    {
        var o = SceneKit.WorldSprite(world, Name, null, Vector3.Zero, BodySize, new Art(ArtKinds.GoldTruck, 0), SortingLayers.Foreground, DrawOrder);
        // Unseen until its pop-in plays on its first frame.
        o.LocalScale = Vector3.Zero;
        var touch = o.AddComponent<Collider>();
        touch.Size = TouchSize;
        o.AddComponent<Animator>();
        var truck = o.AddComponent<GoldTruck>();
        truck.Gameobj = o;
        truck.danObject = o;
        truck.boxMaterial = o.GetComponent<Sprite>();
        truck.openedArt = new Art(ArtKinds.GoldTruck, 1);
        truck.rewardTextObject = rewardText;

        var anim = o.AddComponent<TweenAnimation>();
        anim.Add(new TweenClip { Id = GoldTruck.SpawnTweenId, Property = AnimatedProperty.Scale, From = new Vector4(0.2f, 0.2f, 1, 0), To = Vector4.One, Duration = 0.4f, Ease = Ease.OutBack });
        anim.Add(new TweenClip { Id = GoldTruck.HitTweenId, Property = AnimatedProperty.Scale, From = new Vector4(1.3f, 1.3f, 1, 0), To = Vector4.One, Duration = 0.25f, Ease = Ease.OutBack });
        anim.Add(new TweenClip { Id = GoldTruck.DeathTweenId, Property = AnimatedProperty.Scale, From = new Vector4(1.3f, 1.3f, 1, 0), To = new Vector4(1.55f, 1.55f, 1, 0), Duration = 0.8f, Ease = Ease.OutQuad });
        anim.Add(new TweenClip { Id = GoldTruck.DissapearTweenId, Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(0.35f, 0.35f, 1, 0), Duration = 1f, Ease = Ease.InQuad });

        var hint = SceneKit.WorldSprite(world, "tapHint", o, new Vector3(0, 0.85f, 0), new Vector2(0.55f, 0.55f), new Art(ArtKinds.Coin), SortingLayers.Effects, 1);
        var bob = hint.AddComponent<TweenAnimation>();
        bob.Add(new TweenClip { Id = "TapHint", Property = AnimatedProperty.Offset, From = Vector4.Zero, To = new Vector4(0, 0.18f, 0, 0), Duration = 0.35f, Ease = Ease.InOutQuad, Loops = -1, AutoPlay = true });
        truck.childSprite = hint;

        // Glints that twinkle round the body as it drives: its polish, not a cloud that hides it.
        truck.leftCoinDust = Effect(world, o, "leftCoinDust", "sparkle", new Vector3(-0.35f, 0, 0), 1.1f, looping: true, colour: Rgba.FromHex("#FFF6C8"));
        truck.rightCoinDust = Effect(world, o, "rightCoinDust", "sparkle", new Vector3(0.35f, 0, 0), 1.1f, looping: true, colour: Rgba.FromHex("#FFF6C8"));
        truck.gameobjectsToDisable = [truck.leftCoinDust.SceneObject, truck.rightCoinDust.SceneObject];
        truck.spawnParticles = Effect(world, o, "spawnParticles", "sparkle", Vector3.Zero, 2f);
        truck.hitParticles = Effect(world, o, "hitParticles", "coins", Vector3.Zero, 1.8f);
        truck.deathParticles = Effect(world, o, "deathParticles", "confetti", Vector3.Zero, 2.6f);
        truck.dissapearParticles = Effect(world, o, "dissapearParticles", "smoke", Vector3.Zero, 1.8f, colour: Rgba.FromHex("#E6E1D3"));
        return o;
    });

    /// <summary>The payout of a tap, taken from a pool: larger than a lap's and rising for as long as it is shown.</summary>
    public static readonly Prefab RewardText = new("GoldTruckRewardText", w =>
    {
        var o = w.CreateObject("GoldTruckRewardText");
        o.Size = new Vector2(3f, 0.8f);
        var t = o.AddComponent<Text>();
        t.FontSize = 0.7f;
        t.Color = SceneKit.Gold;
        t.Outline = SceneKit.Ink;
        t.Bold = true;
        var rise = o.AddComponent<FloatingText>();
        rise.rise = 1.4f;
        rise.seconds = GoldTruck.RewardTextSeconds;
        return o;
    });

    static ParticleEffect Effect(World world, SceneObject parent, string name, string style, Vector3 at, float extent, bool looping = false, Rgba? colour = null)
    {
        var holder = world.CreateObject(name, parent);
        holder.LocalPosition = at;
        holder.Size = new Vector2(extent, extent);
        var effect = holder.AddComponent<ParticleEffect>();
        effect.Style = style;
        effect.Color = colour ?? SceneKit.Gold;
        effect.Looping = looping;
        return effect;
    }
}
