using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Lot;
using LapLot.Monetisation;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>
    /// What a second of hypermode earns on top of a plain second: the racing cars lap at the boosted pace, so
    /// each second of boost left when the level was last seen, up to the time paid, earns the extra laps.
    /// </summary>
    const double HypermodeExtraShare = RV_AdController.HypermodeTimescale - RV_AdController.NormalTimescale;

    /// <summary>
    /// Pays the time since the save this record was read from. Called on a fresh copy of the game file when the
    /// level starts and whenever the game comes back to the foreground.
    /// </summary>
    public void LoadOnlyTime(DataController owner)
    {
        var saved = SavedMoment(owner, out var elapsedSeconds);
        var extraLevels = LevelManager.Instance is { ExtraLevelsEnabled: true };
        Log.Info("Earnings: minutes since ad:" + (elapsedSeconds / 60).ToString(CultureInfo.InvariantCulture)
            + " LevelManager.Instance.ExtraLevelsEnabled:" + extraLevels);
        var videos = RV_AdController.Instance;
        if (elapsedSeconds >= Earnings.ShortAbsenceSeconds && videos is not null)
            videos.JustShownAd = false;
        if (extraLevels)
        {
            owner.PrestigeEarningsCheck();
            return;
        }
        if (videos is { JustShownAd: true })
        {
            // The game went to the background for a video, not for a break.
            videos.JustShownAd = false;
            return;
        }
        CalculateIdleEarnings(owner, saved);
    }

    /// <summary>
    /// With a single level there is no timeline of visits: the one absence, from the save to now, is paid
    /// as the timeline would pay it, short ones in full without a popup, longer ones at the idle rate.
    /// </summary>
    public void CalculateIdleEarnings(DataController owner, DateTime previous)
    {
        var seconds = Math.Max(0, (time - previous).TotalSeconds);
        var perSecond = GetTotalCurrencyPerSecond(owner);
        var absence = Earnings.ForAbsence(seconds, hypermodeDurationLeft);
        Log.Info("Earnings: idle calculated! seconds away:" + seconds.ToString(CultureInfo.InvariantCulture)
            + " GetTotalCurrencyPerSecond():" + perSecond.ToLong().ToString(CultureInfo.InvariantCulture));
        Pay(absence, perSecond);
    }

    /// <summary>
    /// Pays time counted by the level timeline: <paramref name="earnings"/> for this level, at the income of
    /// the cars that were racing when it was loaded, without hypermode.
    /// </summary>
    public void PrestigeEarningsCheck(Earnings earnings)
    {
        if (ParkingController.Instance is not { } lot)
            return;
        var perSecond = lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper();
        Log.Info("Earnings:ExtraLevelsEnabled enabled! calculating realtime earnings. active Earning seconds:"
            + earnings.totalActiveSeconds.ToString(CultureInfo.InvariantCulture)
            + " idleEarnings seconds:" + earnings.totalIdleSeconds.ToString(CultureInfo.InvariantCulture)
            + " currencyPerSecond:" + perSecond.ToLong().ToString(CultureInfo.InvariantCulture)
            + " hyperModeTime:" + earnings.hyperModeTime.ToString(CultureInfo.InvariantCulture));
        if (perSecond.ToLong() == 0)
            return;
        Pay(earnings, perSecond);
    }

    /// <summary>Active time at the full income: added straight to the balance, no popup.</summary>
    public void CalculateActiveEarningsSeconds(double seconds, Value currencyPerSecond, float hyperModeTime)
    {
        if (GameController.Instance is not { } gc)
            return;
        var paid = Math.Clamp(seconds, 0, gc.timeCapInMinutes * 60d);
        var amount = currencyPerSecond * (Value)paid;
        if (hyperModeTime > 0)
            amount += currencyPerSecond * (Value)(Math.Min(hyperModeTime, paid) * HypermodeExtraShare);
        if (!(amount > 0))
            return;
        gc.CurrCurrency += amount;
        gc.LifetimeEarnings += amount;
    }

    /// <summary>
    /// Idle time: the share of the full income paid per minute falls from <c>idleMultiplier</c> just after
    /// leaving to half of it at the cap, and the share reached at the end applies to every minute paid.
    /// Computed in single precision, as the design's numbers are. Shows the welcome-back popup.
    /// </summary>
    public void CalculateIdleEarningsSeconds(double seconds, Value currencyPerSecond)
    {
        if (GameController.Instance is not { } gc || !(gc.timeCapInMinutes > 0))
            return;
        var minutes = MathF.Floor((float)(seconds / 60));
        var cap = gc.timeCapInMinutes;
        var decay = Math.Clamp(1f - (minutes / cap), 0f, 1f);
        var share = (decay + 1f) * 0.5f * gc.idleMultiplier;
        var amount = currencyPerSecond * (Value)60 * (Value)(double)share * (Value)(double)Math.Clamp(minutes, 0f, cap);
        if (!(amount > 0))
            return;
        gc.CurrCurrency += amount;
        gc.LifetimeEarnings += amount;
        IdleEarningsPopupController.Instance?.ShowEarningsPopup(amount);
    }

    /// <summary>
    /// The income per second that pays time away. Right after a load the racing cars are not back on the track
    /// yet, so the first estimate counts the restored racers as if racing; every later one counts the cars
    /// racing now.
    /// </summary>
    public Value GetTotalCurrencyPerSecond(DataController owner)
    {
        var lot = ParkingController.Instance;
        if (owner.racerIDs.Count == 0)
        {
            totalCurrencyPerSecond = lot?.GetCurrentTotalCurrencyPerSecond() ?? 0;
            return totalCurrencyPerSecond;
        }
        if (lot is not null)
        {
            foreach (var id in owner.racerIDs)
            {
                if (id >= 0 && id < lot.parkingSpots.Count && lot.parkingSpots[id].CurrCar is { } car)
                    totalCurrencyPerSecond += car.GetCurrencyIgnoreRacing;
            }
        }
        owner.racerIDs.Clear();
        return totalCurrencyPerSecond;
    }

    void Pay(Earnings earnings, Value perSecond)
    {
        if (!(perSecond > 0) || (earnings.totalActiveSeconds <= 0 && earnings.totalIdleSeconds <= 0))
            return;
        CalculateActiveEarningsSeconds(earnings.totalActiveSeconds, perSecond, earnings.hyperModeTime);
        CalculateIdleEarningsSeconds(earnings.totalIdleSeconds, perSecond);
    }
}
