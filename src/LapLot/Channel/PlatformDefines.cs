using LapLot.Engine;

namespace LapLot.Channel;

public enum Platform
{
    ANDROID = 0,
    IPHONE = 1,
    STANDALONE_WIN = 2,
    STANDALONE_LINUX = 3,
    STANDALONE_OSX = 4,
}

/// <summary>
/// Records the platform the game runs on, as it is: a desktop build says it is a desktop, though it stands in
/// for the channel's SDK there (whether a world has a channel SDK is its services' to say, not the platform's).
/// </summary>
public sealed class PlatformDefines : Component
{
    public static PlatformDefines? Instance { get; private set; }

    /// <summary>The platform this process runs on.</summary>
    public static Platform Running { get; } =
        OperatingSystem.IsAndroid() ? Platform.ANDROID
        : OperatingSystem.IsIOS() ? Platform.IPHONE
        : OperatingSystem.IsWindows() ? Platform.STANDALONE_WIN
        : OperatingSystem.IsMacOS() ? Platform.STANDALONE_OSX
        : Platform.STANDALONE_LINUX;

    /// <summary>The platform of the running world (off any world, the one this process runs on).</summary>
    public static Platform platform { get => GameState.CurrentOrNone?.platform ?? Running; set => GameState.Current.platform = value; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        platform = Running;
        Log.Info("platform" + platform);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
