using System.Globalization;
using System.Text;
using LapLot.Engine;
using LapLot.Media;
using LapLot.Persistence;

namespace LapLot.Rewards;

/// <summary>
/// The stock of spins: one regrows every <see cref="NewSpinAfterSeconds"/> on the device's own clock while
/// the stock is below <see cref="SpinMaxCount"/>, and a long absence can carry it past the cap. The stock and
/// the next regrowth time are kept in the preference store, set there whenever either changes and when the
/// wheel goes; a spent spin also writes the store to disk at once, so a game killed after a spin does not give
/// it back. (Everything else the store holds for the wheel follows from the stored values and the clock, so a
/// kill before the store's next write loses nothing.)
/// </summary>
/// <remarks>
/// The device clock can be moved by the player: a clock that reads more than one period before the regrowth
/// time has been set back; it grows no spins, the countdown stops at one period, and the regrowth time stays as
/// stored, so the clock put right grows only what the real time since then earns. A jump far forward is caught
/// up by arithmetic, and the stock stops at the largest whole number. A regrowth time that cannot be read, or
/// that the game cannot have stored, counts as no time away: the stock stays and the next spin is a period away.
/// </remarks>
public sealed partial class DoubleSpinner
{
    public const string SpinCountKey = "SpinCount";
    public const string SpinCountNewKey = "SpinCountNew";

    /// <summary>Ignore the saved stock at start.</summary>
    public bool ForceOverwriteSave;

    public int SpinStartCount = 5;
    public int SpinMaxCount = 5;

    /// <summary>Seconds for one spin to regrow (four hours).</summary>
    public float NewSpinAfterSeconds = 14400;

    int spinCount;
    bool stockLoaded;
    bool showingFull;
    bool clockBehindLogged;
    long shownSeconds = -1;
    string? countdownSource;
    CompositeFormat? countdownFormat;

    /// <summary>The spins in stock; setting it shows the count.</summary>
    public int SpinCount
    {
        get => spinCount;
        set
        {
            spinCount = value;
            if (SpinCounterText is not null)
                Translations.Show(SpinCounterText, SpinCounterDescription, value);
        }
    }

    /// <summary>When the next spin regrows, on the device's clock.</summary>
    public DateTime NewSpinTime { get; set; }

    TimeSpan Period
    {
        get
        {
            // A period of no length would regrow without end; one beyond a day's ticks is still fine.
            var seconds = NewSpinAfterSeconds;
            if (!(seconds >= 1f) || float.IsInfinity(seconds))
                seconds = 14400f;
            return TimeSpan.FromSeconds(seconds);
        }
    }

    DateTime Now => World.Services.Clock.Now;

    /// <summary>Sets the stock and the regrowth time in the preference store; with <paramref name="write"/> the store is written to disk too.</summary>
    public void StoreStock(bool write = false)
    {
        var prefs = World.Services.Preferences;
        prefs.SetInt(SpinCountKey, SpinCount);
        prefs.SetString(SpinCountNewKey, PackedTime.Pack(NewSpinTime).ToString(CultureInfo.InvariantCulture));
        if (write)
            prefs.Save();
    }

    /// <summary>The time to the next spin as the countdown shows it: whole seconds, hh:mm:ss, "d." before it from a day on.</summary>
    public static TimeSpan CountdownOf(TimeSpan remaining) =>
        remaining <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromTicks(remaining.Ticks - (remaining.Ticks % TimeSpan.TicksPerSecond));

    void LoadStock()
    {
        stockLoaded = true;
        var prefs = World.Services.Preferences;
        if (!prefs.HasKey(SpinCountKey) || ForceOverwriteSave)
        {
            StartAfresh();
            return;
        }
        var countText = prefs.GetString(SpinCountKey);
        var timeText = prefs.GetString(SpinCountNewKey);
        if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 0)
        {
            Log.Warning($"The stored wheel spins \"{countText}\" are not a count of spins; the wheel starts with {SpinStartCount}.");
            StartAfresh();
            return;
        }
        SpinCount = count;
        if (!long.TryParse(timeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed) || !PackedTime.TryUnpack(packed, out var next)
            || !StoredTime.IsPossible(next))
        {
            Log.Warning($"The stored time of the next wheel spin \"{timeText}\" is no moment the game stores; it counts as no time away: the wheel keeps its {count} spins and the next comes in one period.");
            NewSpinTime = Now + Period;
            StoreStock();
        }
        else
        {
            NewSpinTime = next;
        }
        RegrowSpins();
    }

    void StartAfresh()
    {
        SpinCount = SpinStartCount;
        NewSpinTime = Now + Period;
        StoreStock();
    }

    /// <summary>Each frame: regrows what the clock has earned, keeps the regrowth time honest, and shows the countdown.</summary>
    void RegrowSpins()
    {
        if (!stockLoaded)
            return;
        var now = Now;
        var period = Period;
        var behind = StoredTime.IsBehind(NewSpinTime, now, period);
        if (SpinCount < SpinMaxCount)
        {
            if (behind)
            {
                if (!clockBehindLogged)
                    Log.Warning($"The next wheel spin is due at {NewSpinTime:O}, more than {period.TotalSeconds:0} s after now ({now:O}): the clock was set back. No spin grows until the clock reaches that time.");
                clockBehindLogged = true;
            }
            else if (now >= NewSpinTime)
            {
                CatchUp(now, period);
            }
        }
        if (!behind)
            clockBehindLogged = false;

        if (SpinCount < SpinMaxCount)
        {
            showingFull = false;
            ShowCountdown(behind ? period : NewSpinTime - now);
        }
        else
        {
            // The period starts only when the stock falls below the cap; a clock set back does not start it earlier.
            NewSpinTime = StoredTime.Kept(NewSpinTime, now + period);
            if (!showingFull && NewSpinText is not null)
                Translations.Show(NewSpinText, NewSpinDescriptionFull);
            showingFull = true;
            shownSeconds = -1;
        }
    }

    /// <summary>One spin for every period that has ended, with no loop over the periods and no overflow.</summary>
    void CatchUp(DateTime now, TimeSpan period)
    {
        var periods = ((now.Ticks - NewSpinTime.Ticks) / period.Ticks) + 1;
        SpinCount = (int)Math.Min(int.MaxValue, SpinCount + periods);
        // At most one period past now, and now is a date-time: the sum fits in a long, not always in a date-time.
        var nextTicks = NewSpinTime.Ticks + (periods * period.Ticks);
        NewSpinTime = new DateTime(Math.Min(nextTicks, DateTime.MaxValue.Ticks), NewSpinTime.Kind);
        if (periods > 1)
            Log.Info($"The wheel regrew {periods} spins while away; {SpinCount} in stock.");
        StoreStock();
    }

    void ShowCountdown(TimeSpan remaining)
    {
        if (NewSpinText is not { } text)
            return;
        var shown = CountdownOf(remaining);
        var seconds = shown.Ticks / TimeSpan.TicksPerSecond;
        // The translation is looked up each time, so a change of language shows within the second.
        var description = Translations.Translate(World, NewSpinDescription);
        if (seconds == shownSeconds && ReferenceEquals(countdownSource, description))
            return;
        shownSeconds = seconds;
        if (!ReferenceEquals(countdownSource, description))
        {
            countdownSource = description;
            countdownFormat = ParseFormat(description);
        }
        if (countdownFormat is null)
        {
            text.Value = description;
            return;
        }
        text.Format((countdownFormat, shown), static ((CompositeFormat Format, TimeSpan Left) s, Span<char> d, out int w) =>
            d.TryWrite(CultureInfo.InvariantCulture, s.Format, out w, s.Left));
    }

    static CompositeFormat? ParseFormat(string description)
    {
        try
        {
            return CompositeFormat.Parse(description);
        }
        catch (FormatException)
        {
            Log.Warning($"The countdown text \"{description}\" is not a format; it is shown as it is.");
            return null;
        }
    }
}
