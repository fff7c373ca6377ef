using System.Globalization;
using LapLot.Engine.Services;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Tests.Game;

namespace LapLot.Tests.Wheel;

/// <summary>The main level with the wheel, on a fake clock and a memory preference store that the test may fill first.</summary>
internal sealed class WheelFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    public static readonly TimeSpan Period = TimeSpan.FromHours(4);

    public WheelFixture(int seed = 7, IReadOnlyDictionary<string, string>? stored = null, DateTime? now = null)
    {
        Clock = new FakeClock(now ?? Start);
        Prefs = new MemoryPreferences();
        if (stored is not null)
            Prefs.Load(stored);
        Level = new LevelFixture(seed, WorldServices.ForTests(clock: Clock, preferences: Prefs));
    }

    public LevelFixture Level { get; }

    public FakeClock Clock { get; }

    public MemoryPreferences Prefs { get; }

    public DoubleSpinner Spinner => DoubleSpinner.Instance ?? throw new InvalidOperationException("No wheel");

    /// <summary>The stored form of a stock and a regrowth time.</summary>
    public static Dictionary<string, string> Stored(int spins, DateTime next) => new()
    {
        [DoubleSpinner.SpinCountKey] = spins.ToString(CultureInfo.InvariantCulture),
        [DoubleSpinner.SpinCountNewKey] = PackedTime.Pack(next).ToString(CultureInfo.InvariantCulture),
    };

    public DateTime StoredNext => PackedTime.Unpack(long.Parse(Prefs.GetString(DoubleSpinner.SpinCountNewKey), CultureInfo.InvariantCulture));

    /// <summary>Steps until the running spin shows its result (bounded: a spin lasts a few seconds).</summary>
    public void Land()
    {
        for (var i = 0; i < 60 * 30 && (Spinner.WaitingForSpinResult || Spinner.VideoWaiting); i++)
            Level.Step();
        Assert.False(Spinner.WaitingForSpinResult, "the spin never landed");
    }

    /// <summary>Every segment of both rings does the same thing, so a spin's result is known whatever it lands on.</summary>
    public void UseSegments(SpinReward inner, SpinReward outer)
    {
        var layers = Spinner.layers;
        for (var i = 0; i < layers[0].Rewards.Count; i++)
            layers[0].Rewards[i] = inner;
        for (var i = 0; i < layers[1].Rewards.Count; i++)
            layers[1].Rewards[i] = outer;
    }

    public void Dispose() => Level.Dispose();
}
