using System.Text.Json.Serialization;
using LapLot.Core;

namespace LapLot.Persistence;

/// <summary>
/// The saved game of one level: balance, player level, counters, every parking spot and the timers that
/// survive a restart. The fields are the file's keys, written in this order; a key missing from a file
/// leaves the default given here. The record is rebuilt from the live game at every save
/// (<see cref="SetAllData"/>) and applied to a freshly built level once (<see cref="LoadAllData"/>).
/// </summary>
public sealed partial class GameData
{
    public bool areaUnlocked;
    public int carsPurchased;
    public int watchedTutorial;

    /// <summary>The save moment as the JSON text of a <see cref="JsonDateTime"/>; empty means "no time away".</summary>
    public string timeString = string.Empty;

    /// <summary>The balance of saves that kept it as a whole number; read only when <see cref="currentCurrencyVal"/> is 0.</summary>
    public int currentCurrency;
    public double currentCurrencyVal = 1000;
    public long currentCurrencyExp;
    public int currentLevel = 1;
    public int currentExperience;
    public int currentCarsOwned;
    public int maxCarsOnTrack = 1;
    public int highestCarLevel;

    /// <summary>−1 when no special car was ever unlocked.</summary>
    public int highestSpecialCarLevel;
    public float hypermodeDurationLeft;
    public int upgradesShown;

    /// <summary>Lifetime earnings of saves that kept them as a whole number; read only when <see cref="lifetimeEarningsVal"/> is 0.</summary>
    public int lifetimeEarnings;
    public double lifetimeEarningsVal;
    public long lifetimeEarningsExp;
    public float freeCarAdCooldown;

    /// <summary>Seconds until the next free spin; they run down while the game is closed too.</summary>
    public float freeSpinCooldown;

    /// <summary>Discount videos watched per car level.</summary>
    public List<int>? discountCars;

    /// <summary>One entry per parking spot, locked spots included, in spot order.</summary>
    public List<ParkingSpotData> parkingSpotsData = [];

    /// <summary>Cars bought per car level.</summary>
    public List<int>? carsBought;

    /// <summary>
    /// Ids of paid orders granted into this level whose order the channel may still hold; saved with the money
    /// they granted, so an order handed over again after a crash is recognised and not granted twice. Left out
    /// of the file when there are none, so the file of a game without purchases keeps its shape.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? deliveredOrders;

    /// <summary>The moment of the last save or load, from the unbiased clock; time away is measured from it.</summary>
    [JsonIgnore]
    public DateTime time;

    /// <summary>The income per second that pays the time away.</summary>
    [JsonIgnore]
    public Value totalCurrencyPerSecond;

    /// <summary>Racing cars restored so far during one load.</summary>
    int raceCounter;
}
