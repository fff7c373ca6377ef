namespace LapLot.Media;

/// <summary>
/// The names of everything the game draws. The host paints each once into a texture; a car's variant is
/// its level (0 up) and its catalogue colour comes as the sprite's tint; a digit's variant is the digit.
/// </summary>
public static class ArtKinds
{
    public const string Car = "car";
    public const string SpecialCar = "car/special";
    public const string CarShadow = "car/shadow";
    public const string GiftWrap = "gift";
    public const string Crate = "crate";

    /// <summary>The bonus truck, seen from above like the cars; variant 0 is whole, 1 is burst open.</summary>
    public const string GoldTruck = "goldtruck";
    public const string Spot = "spot";
    public const string SpotLocked = "spot/locked";
    public const string SpotHover = "spot/hover";
    public const string SpotHighlight = "spot/highlight";
    /// <summary>The badge beside a parked car; the variant is the car's level (0 up), shown as its number.</summary>
    public const string LevelBadge = "badge/level";
    public const string Track = "track";
    public const string StartLine = "track/start";
    public const string FinishLine = "track/finish";
    public const string Lot = "lot";
    public const string Background = "background";
    public const string BuyButton = "button/buy";
    public const string ShopButton = "button/shop";
    public const string SellButton = "button/sell";
    public const string RecallButton = "button/recall";
    public const string CloseButton = "button/close";
    public const string VideoButton = "button/video";
    public const string RoundButton = "button/round";
    public const string HyperButton = "button/hyper";
    public const string HyperExtendButton = "button/hyperplus";
    public const string MenuButton = "button/menu";
    public const string SoundOnButton = "button/sound";
    public const string SoundOffButton = "button/soundoff";
    public const string NotificationsOnButton = "button/bell";
    public const string NotificationsOffButton = "button/belloff";
    public const string LanguageButton = "button/language";
    public const string LanguageChosenButton = "button/langon";
    public const string LanguageOtherButton = "button/langoff";
    public const string Coin = "coin";
    public const string Panel = "panel";
    public const string TopBar = "panel/top";
    public const string Toast = "panel/toast";
    public const string Bar = "bar";
    public const string Star = "star";
    public const string Digit = "digit";
    public const string Flag = "flag";
    public const string Arrow = "arrow";

    /// <summary>The tutorial's pointing hand: the index finger up, its tip near the top, a little left of the middle.</summary>
    public const string Hand = "hand";

    /// <summary>One place of the track's gauge, a chevron pointing the way the cars drive; variant 0 is free, 1 is taken.</summary>
    public const string GaugePlace = "gauge/place";

    /// <summary>The mark every button that plays a sponsor video carries: a play sign on a round badge.</summary>
    public const string VideoMark = "icon/video";

    /// <summary>A timed free reward box; the variant is the box id (0 free, 1 and 2 for a video).</summary>
    public const string FreeBox = "freebox";
    public const string CardBack = "card/back";
    public const string CardFront = "card/front";
    public const string OpenButton = "button/open";

    /// <summary>The main screen's entry to the purchase shop: a round button with a gem.</summary>
    public const string PurchaseShopButton = "button/purchase";

    /// <summary>A currency pack of the purchase shop; the variant is the pack number (1 to 6), richer as it grows.</summary>
    public const string CurrencyPack = "pack";

    /// <summary>A pack's badge: a star burst with "+N%"; the variant is <see cref="DiscountBadgeVariant"/>.</summary>
    public const string DiscountBadge = "badge/discount";

    /// <summary>The plaque behind the purchase shop's title; variant 0 is the English colouring, 1 the Chinese.</summary>
    public const string PurchaseTitle = "title/purchase";

    /// <summary>The badge of <paramref name="percent"/> extra, in the English (0) or Chinese (1) colouring.</summary>
    public static int DiscountBadgeVariant(int percent, int language) => (language * 1000) + percent;

    /// <summary>
    /// A ring of the prize wheel seen face on, its segments in alternating colours; the variant is
    /// <see cref="WheelRingVariant"/>. Segment 0 is at the top and the rest follow anticlockwise.
    /// </summary>
    public const string WheelRing = "wheel/ring";

    /// <summary>The fixed marker above the wheel, pointing down at the landing segments.</summary>
    public const string WheelPointer = "wheel/pointer";

    /// <summary>The cap over the wheel's axle.</summary>
    public const string WheelHub = "wheel/hub";

    /// <summary>The small wheel on the entry button in the top bar.</summary>
    public const string WheelIcon = "wheel/icon";

    /// <summary>Ring 0 is the inner disc, ring 1 the outer band; the variant carries the ring and its segment count.</summary>
    public static int WheelRingVariant(int ring, int segments) => (ring * 100) + segments;
}

/// <summary>Every sound the game plays by name; the host makes one for each at start.</summary>
public static class SoundNames
{
    public const string Button = "sfx_button";
    public const string Cancel = "sfx_cancel";
    public const string Purchase = "sfx_purchase";
    public const string Unlock = "sfx_unlock";
    public const string OpenGift = "sfx_open_gift";
    public const string Merge = "sfx_merge";
    public const string Finish = "sfx_finish";
    public const string RaceStart = "sfx_race_start";
    public const string SpeedUp = "sfx_speed_up";
    public const string Hyper = "sfx_hyper";
    public const string ClickBox = "sfx_click_box";
    public const string IdleEarnings = "sfx_idle_earnings";

    /// <summary>A spinning wheel ring passing a segment under the pointer.</summary>
    public const string WheelTick = "sfx_wheel_tick";

    /// <summary>The challenge panel opening and closing.</summary>
    public const string ButtonPress = "ButtonPress";

    /// <summary>Prefix of the ten car sounds, "sfx_dragon_1" to "sfx_dragon_10".</summary>
    public const string CarPrefix = "sfx_dragon_";

    public static IReadOnlyList<string> All { get; } =
    [
        Button, Cancel, Purchase, Unlock, OpenGift, Merge, Finish, RaceStart, SpeedUp, Hyper, ClickBox, IdleEarnings, WheelTick, ButtonPress,
        .. Enumerable.Range(1, 10).Select(i => CarPrefix + i),
    ];
}
