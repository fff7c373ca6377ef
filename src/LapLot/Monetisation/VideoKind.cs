using LapLot.Core;
using LapLot.Screens;

namespace LapLot.Monetisation;

/// <summary>
/// One kind of rewarded video the game offers: the placement the channel SDK is told, the channel log event
/// sent with each request, whether it passes the request guard of <see cref="Ad"/> (and under which
/// placement number the requester asks there), and the analytics event of a video watched to the end.
/// </summary>
public sealed record VideoKind(string Name, int Position, string? ChannelEvent = null, int? GuardedPlacement = null, string? CompleteEvent = null)
{
    /// <summary>The hypermode button's video; its channel event is sent by the button itself, asked or not.</summary>
    public static readonly VideoKind Hypermode = new("hypermode", 2, GuardedPlacement: GameController.HypermodeVideoPlacement, CompleteEvent: RV_AdController.HypermodeCompleteEvent);

    /// <summary>The extension offered while less than 150 s of hypermode are left.</summary>
    public static readonly VideoKind HypermodeExtension = new("hypermode extension", 2);

    public static readonly VideoKind UpgradeCar = new("upgrade car", 2, GuardedPlacement: UpgradeCarPopup.VideoPlacement, CompleteEvent: RV_AdController.UpgradeCarCompleteEvent);

    /// <summary>10% off the shop's discount row until a car of that level is bought.</summary>
    public static readonly VideoKind ShopDiscount = new("shop discount", 2, GuardedPlacement: ShopPopupController.DiscountPlacement, CompleteEvent: "VideoReward:ShopDiscount:Complete");

    /// <summary>A free spin of the prize wheel's outer ring; asked of the ads front without the guard.</summary>
    public static readonly VideoKind WheelSpin = new("wheel spin", 2);

    /// <summary>Doubles the earnings of a time away, from their popup.</summary>
    public static readonly VideoKind IdleDoubler = new("idle doubler", 4, "offline_income");

    /// <summary>The gift box opens as the better of its two cards.</summary>
    public static readonly VideoKind GiftHigherCar = new("gift car", 4, "box_video");

    /// <summary>A timed free box's coins; its channel event carries the box number (<see cref="FreeCoinsParameters"/>).</summary>
    public static readonly VideoKind FreeCoins = new("free coins", 5, "box_reward");

    /// <summary>A free car of the level the player could not afford.</summary>
    public static readonly VideoKind FreeCar = new("free car", 6);

    public static IReadOnlyList<VideoKind> All { get; } =
        [Hypermode, HypermodeExtension, UpgradeCar, ShopDiscount, WheelSpin, IdleDoubler, GiftHigherCar, FreeCoins, FreeCar];

    /// <summary>The parameter text of the free-coin video's channel event.</summary>
    public static string FreeCoinsParameters(int box) => "box_level=" + box.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
