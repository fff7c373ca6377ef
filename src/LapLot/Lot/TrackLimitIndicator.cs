using LapLot.Engine;

namespace LapLot.Lot;

/// <summary>The track's capacity gauge. Until racing exists the track is never full.</summary>
public sealed class TrackLimitIndicator : Component
{
    public static TrackLimitIndicator? Instance { get; private set; }

    public bool FullTrack { get; set; }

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
