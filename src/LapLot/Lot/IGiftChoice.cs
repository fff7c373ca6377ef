namespace LapLot.Lot;

/// <summary>
/// The screen on which the player chooses what a wrapped car becomes. It belongs to the rewards, above the lot, so
/// its type makes the live one known here (<see cref="GiftChoice.Find"/>).
/// </summary>
public interface IGiftChoice
{
    /// <summary>Opens the choice for <paramref name="car"/>; the car's gift opens once the player has chosen.</summary>
    void OpenView(Car car);
}

/// <summary>Where a wrapped car finds the gift choice.</summary>
public static class GiftChoice
{
    /// <summary>The live choice, or null; set by the choice's type before its first one is made.</summary>
    public static Func<IGiftChoice?> Find { get; set; } = () => null;
}
