using System.Globalization;
using LapLot.Core;

namespace LapLot.Sim;

/// <summary>
/// The game as it stood at the end of one minute of the player's clock (time away included). Amounts are
/// kept as their base-10 logarithm, since they outgrow a double long before the game ends; car levels are
/// as the player sees them (the first car is car 1). The coins of the challenges and the wheel are counted
/// from the start; their share is of the minute's income: what they paid in the minute against that plus a
/// minute of lap income at the minute's rate.
/// </summary>
public sealed record MinuteRow(
    int Minute,
    double BalanceLog10,
    double IncomePerSecondLog10,
    int HighestCarLevel,
    int PlayerLevel,
    int CarsBought,
    long Laps,
    int VideosWatched,
    int ChallengesDone,
    int Area,
    bool Away,
    bool SecondAreaOpen,
    double ChallengeCoinsLog10 = double.NegativeInfinity,
    double WheelCoinsLog10 = double.NegativeInfinity,
    double ChallengeAndWheelShare = 0)
{
    public const string CsvHeader = "minute,balance,income per second,highest car level,player level,cars bought,laps,videos watched,challenges done,area,away,challenge coins,wheel coins,challenge and wheel share";

    /// <summary>log10 of an amount, or negative infinity for nothing (a log axis has no zero).</summary>
    public static double Log10(Value v) =>
        v.coreValue <= 0 ? double.NegativeInfinity : Math.Log10(v.coreValue) + v.coreExponent;

    public string ToCsv() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Minute},{Amount(BalanceLog10)},{Amount(IncomePerSecondLog10)},{HighestCarLevel},{PlayerLevel},{CarsBought},{Laps},{VideosWatched},{ChallengesDone},{Area + 1},{(Away ? 1 : 0)},{Amount(ChallengeCoinsLog10)},{Amount(WheelCoinsLog10)},{ChallengeAndWheelShare:0.####}");

    /// <summary>An amount in scientific form from its logarithm, e.g. "1.235e45"; 0 for nothing.</summary>
    static string Amount(double log10)
    {
        if (double.IsNegativeInfinity(log10))
            return "0";
        var exponent = Math.Floor(log10);
        var mantissa = Math.Pow(10, log10 - exponent);
        return string.Create(CultureInfo.InvariantCulture, $"{mantissa:0.####}e{exponent:0}");
    }
}
