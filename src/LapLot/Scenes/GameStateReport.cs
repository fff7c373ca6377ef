using System.Numerics;
using LapLot.Engine;

namespace LapLot.Scenes;

/// <summary>One parking spot as the player sees it.</summary>
public sealed record SpotReport(int Index, Vector2 CanvasCentre, bool Unlocked, CarReport? Car);

public sealed record CarReport(int Level, int SpecialLevel, bool Racing, bool Wrapped);

/// <summary>What the game, beyond generic texts and objects, reports of the screen: the lot and the open popups.</summary>
public static class GameStateReport
{
    public static IReadOnlyList<SpotReport> Spots(World world)
    {
        _ = world;
        return [];
    }

    public static IReadOnlyList<string> OpenPopups(World world)
    {
        _ = world;
        return [];
    }
}
