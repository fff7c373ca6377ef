using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Core;

public sealed partial class GameController
{
    /// <summary>Share of the pending amount that moves into the balance each frame.</summary>
    static readonly Value RollTenth = 10;

    /// <summary>Share of a debt drained each frame once the routine is in its draining branch (the float -0.2 widened).</summary>
    static readonly Value DrainFactor = (double)-0.2f;

    /// <summary>Where the lap income of a car level always rises by a tenth.</summary>
    static readonly Value LapBonus = 1.1;

    public const float SellButtonDimmed = 0.25f;
    public const float SellButtonFadeSeconds = 0.125f;

    /// <summary>
    /// Moves pending income into the balance a tenth per frame, for the controller's whole life, so the
    /// balance rolls up; a debt drains the balance the same way. The steps and their order are what the
    /// roll-up looks like on screen, so they stay exactly as they are.
    /// </summary>
    public IEnumerator<object?> CurrencyUpdate()
    {
        Value zero = 0;
        while (true)
        {
            if (currencyToAdd > zero)
            {
                var t = currencyToAdd;
                while (t >= zero)
                {
                    yield return Wait.Seconds(World.Time.DeltaTime);
                    var d = currencyToAdd / RollTenth;
                    Move(currCurrency + d, currencyToAdd - d);
                    ShowBalance();
                    t = t - (currencyToAdd / RollTenth);
                }
            }
            else if (currencyToAdd < zero)
            {
                var t = currencyToAdd;
                while (t <= zero)
                {
                    yield return Wait.Seconds(World.Time.DeltaTime);
                    var m = currencyToAdd * DrainFactor;
                    Move(currCurrency - m, currencyToAdd + m);
                    ShowBalance();
                    t = t + (currencyToAdd * DrainFactor);
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// One frame of the roll-up: both amounts change together or neither does, so a share that could not be
    /// reckoned is neither lost from the pending amount nor credited twice.
    /// </summary>
    void Move(Value balance, Value pending)
    {
        if (!Holds(balance, "balance") || !Holds(pending, "pending amount"))
            return;
        currCurrency = balance;
        currencyToAdd = pending;
    }

    /// <summary>
    /// Whether <paramref name="amount"/> may become the balance or the pending amount. NaN or infinity would
    /// spread into every price and reward and end up saved as nothing, so such an amount is logged and ignored
    /// and the money stays as it was.
    /// </summary>
    static bool Holds(Value amount, string what)
    {
        if (amount.IsAmount)
            return true;
        Log.Error($"A {what} of {amount.coreValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} × 10^{amount.coreExponent} is not an amount; it was ignored.");
        return false;
    }

    /// <summary>
    /// The most the player can hold, balance and pending together: the largest amount a save keeps. Anything
    /// more would be cut when the game is saved, so it is never granted.
    /// </summary>
    public static readonly Value MostHeld = new() { coreExponent = GameData.MaxSavedExponent, value = 1_000 };

    /// <summary>
    /// Every change of the balance or the pending amount passes here. No grant, whatever pays it, may leave the
    /// player holding less than nothing (a price is only ever paid when it is covered, so that is a grant below
    /// zero, which is refused: the money stays as it was) or more than <see cref="MostHeld"/> (the grant is cut to
    /// what fits). A shortfall of a rounding crumb against what was held is no debt and passes. Returns the amount
    /// to store, or null to store nothing.
    /// </summary>
    Value? WithinHeldRules(Value balance, Value pending, bool settingBalance)
    {
        var what = settingBalance ? "balance" : "pending amount";
        if (!Holds(balance, "balance") || !Holds(pending, "pending amount"))
            return null;
        Value zero = 0;
        var held = balance + pending;
        var before = currCurrency + currencyToAdd;
        if (held < zero && zero - held > before * CrumbShare)
        {
            Log.Error($"A change of the {what} would leave the player holding {held.ValueString}; it was refused.");
            return null;
        }
        if (held > MostHeld)
        {
            if (!warnedMostHeld)
                Log.Warning($"A change of the {what} would pass the most a save holds; it stops there.");
            warnedMostHeld = true;
            return settingBalance ? MostHeld - pending : MostHeld - balance;
        }
        return settingBalance ? balance : pending;
    }

    /// <summary>A shortfall below this share of what was held is a rounding crumb of a price that was covered.</summary>
    static readonly Value CrumbShare = 1e-9;

    bool warnedMostHeld;

    public Value GetIncomePerLap(int carLevel)
    {
        if (carLevel < 0)
            return 0;
        Value income = carIncome * (Value)(double)MathF.Pow(2f, carLevel);
        if (TrackLimitIndicator.Instance is { FullTrack: true })
            income = income * (Value)(double)((earningsPercentageIncrease / 100f) + 1f);
        return income * LapBonus;
    }

    public Value GetSpecialIncomePerLap(int specialLevel) =>
        carIncome * (Value)(double)MathF.Pow(2f, GetHighestCarLevel()) * (Value)(double)GetSpecialCarMultiple(specialLevel);

    public static float GetSpecialCarMultiple(int level) => level switch
    {
        0 => 3,
        1 => 4,
        2 => 5,
        3 => 6,
        _ => 0,
    };

    /// <summary>Grants a bought currency pack; an unknown pack id is logged and grants nothing.</summary>
    public void InPurchasingCallBack(int id)
    {
        if (PackAmount(id) is not { } amount)
        {
            Log.Warning($"Currency pack {id} does not exist; nothing was granted.");
            return;
        }
        CurrencyToAdd = currencyToAdd + amount;
    }

    /// <summary>What currency pack <paramref name="id"/> (1 to 6) grants as the player's progress stands now; null for no pack.</summary>
    public Value? PackAmount(int id)
    {
        // The first four packs grow with the player's progress. The product is taken in 64 bits: the
        // 32-bit product wraps to nonsense (even negative amounts) once levels get high.
        long scale = (long)(currLevel + 1) * PackCarLevel;
        return id switch
        {
            1 => 88_888L * scale,
            2 => 528_888L * scale,
            3 => 1_288_888L * scale,
            4 => 2_888_888L * scale,
            5 => 8_880_000,
            6 => 28_880_000,
            _ => null,
        };
    }

    public void UpdatePersecond(int id)
    {
        // The English text is the term; the language files hold the others, whatever the picture language.
        _ = id;
        if (persecondText is not null && persecondARRY.Length > 0)
            Translations.Keep(persecondText, persecondARRY[0]);
    }

    public void ByPlatformInitPanelTitle()
    {
        var set = FoldoutMenu.laguaID switch
        {
            0 => usaSprites,
            1 => chinaSprites,
            _ => fantiSprites,
        };
        for (var i = 0; i < set.Length && i < titleImage.Length; i++)
            titleImage[i].Art = set[i];
    }

    /// <summary>The free box's open button in the player's language, as the free-coin popup shows it.</summary>
    public Art WatchButtonSprite { get; private set; }

    public void UpdateWatchButtonSprite()
    {
        var id = FoldoutMenu.laguaID;
        if (id >= 0 && id < watchButtonSprites.Length)
            WatchButtonSprite = watchButtonSprites[id];
    }

    void UpdateBuyButton()
    {
        if (buyButton?.GetComponent<Button>() is { Interactable: false } button && currCurrency + currencyToAdd > CarPrice)
            button.Interactable = true;
    }

    void UpdateSellButton()
    {
        if (sellButton?.GetComponent<FadingGroup>() is not { } group)
            return;
        if (playerIsDragging)
        {
            if (group.Alpha == SellButtonDimmed)
                World.Tweens.Fade(sellButton, 1f, SellButtonFadeSeconds);
        }
        else if (group.Alpha != SellButtonDimmed && !World.Tweens.IsTweening(sellButton))
        {
            World.Tweens.Fade(sellButton, SellButtonDimmed, SellButtonFadeSeconds);
        }
    }

    void UpdateIncomePerSecond()
    {
        if (ParkingController.Instance is not { } lot)
            return;
        var perSecond = lot.GetCurrentTotalCurrencyPerSecond();
        if (perSecond != prevTotalCurrencyPerSec)
        {
            prevTotalCurrencyPerSec = perSecond;
            SetDecimalAmountText(currencyPerSec, perSecond);
        }
    }

    public void ResetNotifications() => NotificationManager.ClearActiveNotifications();

    /// <summary>The notification of a challenge slot that has rested.</summary>
    public const string ChallengeNotification = "You unlocked a new challenge to complete!";

    public void ScheduleNotifications()
    {
        ResetNotifications();
        if (ParkingController.Instance is { } lot && lot.GetCurrentTotalCurrencyPerSecond() > (Value)0)
            ScheduleIdleNotifications();
        var challengeSeconds = ChallengeEvents.EarliestChallengeSeconds();
        if (challengeSeconds > 0)
            NotificationManager.ScheduleNotification(string.Empty, ChallengeNotification, (int)challengeSeconds);
    }

    public void ScheduleIdleNotifications()
    {
        var first = idleEarningsText[World.Random.Range(0, idleEarningsText.Length)].Split('|');
        var second = idleEarningsReminderText[World.Random.Range(0, idleEarningsReminderText.Length)].Split('|');
        var delay = (int)(timeCapInMinutes * 60);
        NotificationManager.ScheduleNotification(first[0], first.Length > 1 ? first[1] : string.Empty, delay);
        NotificationManager.ScheduleNotification(second[0], second.Length > 1 ? second[1] : string.Empty, delay + 86_400);
    }

    public string[] idleEarningsText =
    [
        "Your earnings are full,|time to expand!",
        "Your cars earned a lot,|spend it!",
        "Buy new cars|with your acquired earnings!",
    ];

    public string[] idleEarningsReminderText =
    [
        "Forgot to collect?|Collect now!",
        "Your earnings are full,|And waiting to be spent.",
        "Your earnings are full,|what are you waiting for?",
    ];
}
