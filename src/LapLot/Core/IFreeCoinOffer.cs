namespace LapLot.Core;

/// <summary>
/// The popup that offers a free box's coins. It belongs to the rewards, above the controller, so its type makes
/// the live one known here (<see cref="FreeCoinOffer.Find"/>).
/// </summary>
public interface IFreeCoinOffer
{
    /// <summary>Offers <paramref name="coins"/> from free box <paramref name="id"/>.</summary>
    void ShowFreeCoin(Value coins, int id);
}

/// <summary>Where the controller finds the free-coin popup.</summary>
public static class FreeCoinOffer
{
    /// <summary>The registered popup, or null; set by the popup's type before its first one is made.</summary>
    public static Func<IFreeCoinOffer?> Find { get; set; } = () => null;
}
