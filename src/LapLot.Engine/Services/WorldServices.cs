namespace LapLot.Engine.Services;

/// <summary>Everything the game needs from the outside world, gathered in one place per world.</summary>
public sealed class WorldServices
{
    public required IClock Clock { get; init; }

    public required IUnbiasedClock UnbiasedClock { get; init; }

    public required IPreferences Preferences { get; init; }

    /// <summary>The persistent data folder: saves and other files of the game.</summary>
    public required string DataFolder { get; init; }

    public required ISoundPlayer Sound { get; init; }

    public required ILocalisation Localisation { get; init; }

    public required IAnalytics Analytics { get; init; }

    public required IPublisherServices Publisher { get; init; }

    public required INotificationScheduler Notifications { get; init; }

    /// <summary>None where the platform has no channel SDK: its requests then get no answer.</summary>
    public IChannelSdk? ChannelSdk { get; init; }

    /// <summary>The channel's paid orders not yet confirmed by the game; none where the channel keeps no such record.</summary>
    public IOrderBook? Orders { get; init; }

    public required IUrlOpener Urls { get; init; }

    public required INetworkStatus Network { get; init; }

    /// <summary>The screen: frame-rate wish, sleep and full screen, as the host applies them.</summary>
    public ScreenSettings Screen { get; } = new();

    /// <summary>Deterministic services for tests and benchmarks: a fake clock, preferences in memory,
    /// sounds and events recorded, and a channel SDK that answers every request with success.</summary>
    /// <remarks>Pass the same folder, clock and preferences to a second world to play a restart.</remarks>
    public static WorldServices ForTests(string? dataFolder = null, FakeClock? clock = null, MemoryPreferences? preferences = null, ISoundPlayer? sound = null, ILocalisation? localisation = null, IOrderBook? orders = null)
    {
        var c = clock ?? new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        return new WorldServices
        {
            Clock = c,
            UnbiasedClock = c,
            Preferences = preferences ?? new MemoryPreferences(),
            DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "laplot-tests", Guid.NewGuid().ToString("N")),
            Sound = sound ?? new RecordingSoundPlayer(),
            Localisation = localisation ?? new TermLocalisation(),
            Analytics = new RecordingAnalytics(),
            Publisher = new FixedPublisherServices(),
            Notifications = new RecordingNotifications(),
            ChannelSdk = new InstantChannelSdk(),
            Orders = orders,
            Urls = new RecordingUrlOpener(),
            Network = new FixedNetworkStatus(),
        };
    }
}

public sealed class ScreenSettings
{
    public int TargetFrameRate { get; set; } = 60;

    public bool NeverSleep { get; set; }

    public bool FullScreen { get; set; }
}
