using LapLot.Engine;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Desktop.Channel;

/// <summary>
/// The words of the host's own screens, in the game's current language. A line with a value in it (the
/// countdown, what a payment buys) is built again only when its value or the language changes, so drawing
/// the screens every frame allocates nothing.
/// </summary>
public sealed class SdkScreenTexts(World world)
{
    public const string Sponsored = "SPONSORED";
    public const string Slogan = "Sparkling cars, every lap.";
    public const string RewardIn = "Reward in {0} s";
    public const string RewardUnlocked = "Reward unlocked!";
    public const string TestPayment = "TEST PAYMENT";
    public const string Buy = "Buy";
    public const string NothingCharged = "No money is charged: this dialog\nstands in for the store.";

    /// <summary>The sponsor's name is a brand: the same in every language.</summary>
    public const string Brand = "LapLot Turbo Wash";

    int countdownSeconds = -1;
    string? countdownTemplate;
    string countdown = string.Empty;

    SdkScreens.Request.Payment? described;
    string? describedLanguage;
    string bought = string.Empty;
    string? price;

    public string Term(string term) => Translations.Translate(world, term);

    /// <summary>The line under the video: the seconds left, or that the reward is earned.</summary>
    public string Countdown(int seconds)
    {
        var template = Term(seconds > 0 ? RewardIn : RewardUnlocked);
        if (seconds != countdownSeconds || !ReferenceEquals(template, countdownTemplate))
        {
            countdown = seconds > 0 ? Translations.Format(world, RewardIn, seconds) : template;
            countdownSeconds = seconds;
            countdownTemplate = template;
        }
        return countdown;
    }

    /// <summary>What the payment buys, in the player's words: the pack's coins or the special car's name.</summary>
    public string WhatIsBought(SdkScreens.Request.Payment payment)
    {
        Describe(payment);
        return bought;
    }

    /// <summary>What the store charges for it, in the player's way of writing prices; null when its price is not known.</summary>
    public string? Price(SdkScreens.Request.Payment payment)
    {
        Describe(payment);
        return price;
    }

    void Describe(SdkScreens.Request.Payment payment)
    {
        var language = world.Services.Localisation.Language;
        if (ReferenceEquals(payment, described) && string.Equals(language, describedLanguage, StringComparison.Ordinal))
            return;
        bought = PurchaseProducts.WhatIsBought(world, payment.ProductId);
        price = PurchaseProducts.PriceShown(world, payment.ProductId);
        described = payment;
        describedLanguage = language;
    }

    /// <summary>Every line the current screen shows, by name, as the state dump reports them.</summary>
    public IReadOnlyList<(string Name, string Text)> Shown(SdkScreens screens)
    {
        var lines = new List<(string Name, string Text)>();
        switch (screens.Current)
        {
            case SdkScreens.Request.Video:
                lines.Add(("sdkSponsored", Term(Sponsored)));
                lines.Add(("sdkBrand", Brand));
                lines.Add(("sdkSlogan", Term(Slogan)));
                lines.Add(("sdkCountdown", Countdown((int)MathF.Ceiling(screens.VideoRemaining))));
                break;
            case SdkScreens.Request.Payment payment:
                lines.Add(("sdkTitle", Term(TestPayment)));
                lines.Add(("sdkBuy", Term(Buy)));
                lines.Add(("sdkBought", WhatIsBought(payment)));
                if (Price(payment) is { } charged)
                    lines.Add(("sdkPrice", charged));
                lines.Add(("sdkProduct", payment.ProductId));
                lines.Add(("sdkNote", Term(NothingCharged)));
                break;
        }
        foreach (var b in screens.Buttons)
        {
            if (b.Label.Length > 0)
                lines.Add((b.Name + "Label", Term(b.Label)));
        }
        return lines;
    }
}
