/*
 * Assembles the car's object tree and hands its parts to the Car component, which keeps the
 * references. The root carries the collider, the Car, the tweens and the trail, while child
 * objects hold the models, gift wrapping, crate and particle effects. The wrapping, crate and
 * trail all start switched off. A second, smaller prefab makes the star marker with its
 * ExperienceParticles component.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;

namespace LapLot.Scenes;

/// <summary>The car object: its body collider, models holder, gift wrapping and authored animations.</summary>
public static class CarTemplate
{
    public static readonly Vector2 BodySize = new(1.7f, 1.05f);

    /// <summary>
    /// The delegate captures both optional prefabs, so cars built from one template refer to the
    /// same two; when omitted, the car's fields are set to null.
    /// </summary>
    public static Prefab Create(Prefab? rewardText = null, Prefab? experienceMarker = null) => new("Car", world =>
    {
        var o = world.CreateObject("Car");
        o.Size = BodySize;
        o.Tag = "Car";
        var body = o.AddComponent<Collider>();
        body.Size = BodySize;
        body.IsTrigger = false;
        body.DetectsContacts = true;
        var car = o.AddComponent<Car>();
        // The models sit in their own child so that the clips below can scale them without
        // touching the root's collider or the wrapping.
        var models = world.CreateObject("models", o);
        car.modelHolder = models;
        var wrap = SceneKit.WorldSprite(world, "giftWrapping", o, Vector3.Zero, new Vector2(1.5f, 1.2f), new Art(ArtKinds.GiftWrap), SortingLayers.Foreground, 5);
        car.giftWrapping = wrap.GetComponent<Sprite>();
        // Only the sprite is disabled here and its object stays active, unlike the crate below,
        // which is deactivated as a whole.
        car.giftWrapping!.Enabled = false;
        var anim = o.AddComponent<TweenAnimation>();
        // Each of the three clips starts off-size and ends at scale 1, so a clip that runs to its
        // end leaves the models at normal size. A new clip should end there too.
        anim.Add(new TweenClip { Id = "Merge", Target = models, Property = AnimatedProperty.Scale, From = new Vector4(1.35f, 1.35f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.3f, Ease = Ease.OutBack });
        // Uses the controller's constant as its id, so the two cannot drift apart.
        anim.Add(new TweenClip { Id = Core.GameController.FreeCarHighlightId, Target = models, Property = AnimatedProperty.Scale, From = new Vector4(1.2f, 1.2f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.4f, Ease = Ease.OutBounce });
        anim.Add(new TweenClip { Id = "SwitchSpot", Target = models, Property = AnimatedProperty.Scale, From = new Vector4(0.85f, 0.85f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.25f, Ease = Ease.OutBack });
        car.tweenAnimation = anim;
        car.rewardText = rewardText;
        var trail = o.AddComponent<Trail>();
        trail.Emitting = false;
        trail.Time = 0.05f;
        trail.Width = 0.35f;
        car.TR = trail;
        var speed = world.CreateObject("speedParticles", o);
        speed.Size = BodySize;
        var effect = speed.AddComponent<ParticleEffect>();
        effect.Style = "speed";
        effect.Looping = true;
        car.speedParticles = effect;
        car.expParticlesTemplate = experienceMarker;
        car.mergeParticles = Effect(world, o, "mergeParticles", "burst", SceneKit.Gold);
        car.boxParticles = Effect(world, o, "boxParticles", "confetti", Rgba.White);
        // Draw order 4 places it below the gift wrapping, which has 5 on the same layer.
        var crate = SceneKit.WorldSprite(world, "egg", o, Vector3.Zero, new Vector2(1.4f, 1.2f), new Art(ArtKinds.Crate), SortingLayers.Foreground, 4);
        crate.SetActive(false);
        car.egg = crate;
        return o;
    });

    /// <summary>
    /// The area is 1.4 times the body, 2.38 by 1.47, so particles reach past the car's outline.
    /// Looping is not set here, unlike for the speed effect.
    /// </summary>
    static ParticleEffect Effect(World world, SceneObject parent, string name, string style, Rgba colour)
    {
        var holder = world.CreateObject(name, parent);
        holder.Size = BodySize * 1.4f;
        var effect = holder.AddComponent<ParticleEffect>();
        effect.Style = style;
        effect.Color = colour;
        return effect;
    }
}

/// <summary>The marker that flies from a merge to the level badge.</summary>
public static class ExperienceMarker
{
    /// <summary>
    /// Built without a parent, so it does not move or disappear with the car it came from; it
    /// starts at the origin and the spawning code has to place it.
    /// </summary>
    public static Prefab Create() => new("ExpParticles", world =>
    {
        var o = SceneKit.WorldSprite(world, "ExpParticles", null, Vector3.Zero, new Vector2(0.6f, 0.6f), new Art(ArtKinds.Star), SortingLayers.Effects, 5, SceneKit.Gold);
        o.AddComponent<ExperienceParticles>();
        return o;
    });
}
