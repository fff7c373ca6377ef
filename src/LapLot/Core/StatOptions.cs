namespace LapLot.Core;

/// <summary>Game events that daily challenges count. The saved and authored files name them by these names.</summary>
public enum StatOptions
{
    CarMerged = 0,
    CarBought = 1,
    LapDriven = 2,
    CarSpedUp = 3,
    CrateOpened = 4,
    CarUnlockedOfLevel = 5,
    CarMergedOfLevel = 6,
}
