using LapLot.Engine;

namespace LapLot.Channel;

public enum Platform
{
    ANDROID = 0,
    IPHONE = 1,
    STANDALONE_WIN = 2,
}

/// <summary>Records the platform the game runs on. The desktop build runs as the channel platform, whose SDK it stands in for.</summary>
public sealed class PlatformDefines : Component
{
    public static PlatformDefines? Instance { get; private set; }

    /// <summary>The platform of the running world (off any world, the channel platform).</summary>
    public static Platform platform { get => GameState.CurrentOrNone?.platform ?? Platform.ANDROID; set => GameState.Current.platform = value; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        platform = Platform.ANDROID;
        Log.Info("platform" + platform);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
