using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Scenes;

namespace LapLot.Sim.Strategies;

/// <summary>
/// Clicks and drags anywhere, at random moments, for the soak: on a random control or car most of the time
/// (a touch on empty canvas rarely does anything), between cars, onto the track or the sell button, or from
/// one random point to another. Videos are watched or closed early at random. Now and then it plays a
/// spell as the greedy player would, so the game gets far enough (higher cars, the shop, level-ups,
/// upgrade offers) for the random touches to reach what lies there.
/// </summary>
public sealed class RandomStrategy(int seed) : Strategy
{
    /// <summary>A spell of random or of sensible play lasts this many frames at most.</summary>
    const int LongestSpellFrames = 90 * 60;

    /// <summary>One spell in this many is sensible play.</summary>
    const int SensibleSpellOneIn = 3;

    readonly GreedyStrategy sensible = new();
    int spellLeft;
    bool inSensibleSpell;

    /// <summary>The canvas: 1080 x 1920 units.</summary>
    static readonly Vector2 Canvas = new(1080, 1920);

    readonly Random random = new(seed);
    readonly List<SceneObject> targets = [];
    int cooldown;

    public override string Name => "random";

    public override bool WatchesVideo() => random.Next(2) == 0;

    public override void BeforeFrame(SimDevice device)
    {
        if (--spellLeft <= 0 && !device.Touching)
        {
            spellLeft = random.Next(60, LongestSpellFrames);
            inSensibleSpell = random.Next(SensibleSpellOneIn) == 0;
        }
        if (inSensibleSpell)
        {
            sensible.BeforeFrame(device);
            return;
        }
        if (device.Touching || --cooldown > 0)
            return;
        cooldown = random.Next(3, 40);
        var world = device.World;
        var roll = random.Next(100);
        if (roll < 45)
        {
            if (Pick(world) is { } o)
                device.Click(SimScreen.Centre(world, o));
        }
        else if (roll < 55)
        {
            device.Click(RandomPoint());
        }
        else if (roll < 90)
        {
            if (Pick(world) is { } from && Pick(world) is { } to)
                device.Drag(SimScreen.Centre(world, from), SimScreen.Centre(world, to), random.Next(1, 20));
        }
        else
        {
            device.Drag(RandomPoint(), RandomPoint(), random.Next(1, 30));
        }
    }

    Vector2 RandomPoint() => new(random.NextSingle() * Canvas.X, random.NextSingle() * Canvas.Y);

    /// <summary>A random active object that takes touches: a button, a car, a spot, the track's start, the truck.</summary>
    SceneObject? Pick(World world)
    {
        targets.Clear();
        foreach (var o in world.AllObjects())
        {
            if (o.ActiveInHierarchy && TakesTouches(o))
                targets.Add(o);
        }
        return targets.Count == 0 ? null : targets[random.Next(targets.Count)];
    }

    // What the host's hit test would take, and any collider in the world besides: a player's finger lands
    // on a crate or a bay whether or not it listens.
    static bool TakesTouches(SceneObject o) => SceneQueries.TakesTouches(o) || (o.Space == Space.World && HasCollider(o));

    static bool HasCollider(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is Collider && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
