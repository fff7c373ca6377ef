using LapLot.Engine;

namespace LapLot.Screens;

/// <summary>Offers a car for a video when the player cannot afford it. Until its screen exists it logs the offer.</summary>
public sealed class FreeCarPopup : Component
{
    public static FreeCarPopup? Instance { get; private set; }

    public int LastOfferedLevel { get; private set; } = -1;

    public void ShowFreeCar(int level)
    {
        LastOfferedLevel = level;
        Log.Info($"Free car offer for level {level + 1}");
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
