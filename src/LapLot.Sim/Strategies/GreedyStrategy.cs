using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Screens;

namespace LapLot.Sim.Strategies;

/// <summary>
/// Plays as a keen player does, a move every fifth of a second: closes what pops up (taking the free
/// rewards), taps the gold truck and gifts, merges every pair, keeps the track full with the best cars,
/// recalls a racer when a better car waits on the lot or its twin does, buys whenever a car is affordable and
/// a spot is free, and sells the lowest car when the lot is stuck full. It collects every finished daily
/// challenge and spins the prize wheel whenever a spin is in stock, taking each prize.
/// </summary>
public class GreedyStrategy : Strategy
{
    /// <summary>Frames between moves: a fifth of a second, a quick but human pace.</summary>
    public const int ThinkFrames = 12;

    /// <summary>Moves tried on a popup before closing it as Escape does (its buttons may still be animating in).</summary>
    const int PopupPatience = 25;

    int cooldown;
    int popupTries;
    string? lastPopup;

    public override string Name => "greedy";

    public override void BeforeFrame(SimDevice device)
    {
        if (device.Touching || --cooldown > 0)
            return;
        cooldown = ThinkFrames;
        if (device.Game is not { } game || device.Lot is not { } lot || device.Track is not { } track)
            return;
        if (LevelManager.Instance is { IsLoading: true })
            return;
        // The rate-us prompt covers the lot without marking the UI open.
        if (game.UIIsOpen || ImprovedRateUsPrompt.Instance is { isActive: true })
        {
            HandlePopup(device);
            return;
        }
        lastPopup = null;
        if (TutorialController.IsActive)
        {
            FollowTutorial(device, lot, track);
            return;
        }
        _ = TapGoldTruck(device) || OpenGift(device, lot) || OpenFreeBox(device) || OpenFinishedChallenges(device) || OpenWheel(device) || TakeVideoOffers(device, game)
            || Merge(device, lot, track) || FillTrack(device, lot, track) || ImproveTrack(device, lot, track)
            || Buy(device, game, lot) || SellWhenStuck(device, lot, track);
    }

    /// <summary>The videos player takes the offers that appear on the lot itself; this one takes none.</summary>
    protected virtual bool TakeVideoOffers(SimDevice device, GameController game) => false;

    /// <summary>The control this player presses on a popup, or null to wait.</summary>
    protected virtual string? PopupChoice(SimDevice device, string popup) => popup switch
    {
        "IdleEarningsPopup" => "collectButton",
        "UnlockPopup" => "unlockCloseButton",
        "LevelPopup" => "levelPopupButton",
        "UpgradeCarPopup" => "upgradeCloseButton",
        "FreeCarPopup" => "freeCarCloseButton",
        "FreeCoinPopup" => SimScreen.FindActive(device.World, "freeCoinVidBtn")?.GetComponentInChildren<Text>()?.Value == "Collect" ? "freeCoinVidBtn" : "freeCoinCloseButton",
        // The first tap turns the gift's own card; the second on it opens the gift as it is.
        "GiftCarSelectView" => "giftCard0",
        "CarShop" => "shopCloseButton",
        DailyChallengePrompt.PopupDumpName => ChallengeChoice(),
        DoubleSpinner.PopupNameText => WheelChoice(),
        // Asked to rate the game, this player declines for good and plays on.
        "rateUsPrompt" => "rateUsNeverButton",
        _ => null,
    };

    static bool OpenFinishedChallenges(SimDevice device) =>
        DailyChallengeManager.ChallengesCompleted() && device.Click("openPromptButton");

    static bool OpenWheel(SimDevice device) =>
        DoubleSpinner.Instance is { SpinCount: > 0, IsDestroyed: false } && device.Click("wheelButton");

    /// <summary>Claims the first finished task; with none left, closes the panel.</summary>
    static string ChallengeChoice()
    {
        var slots = DailyChallengeManager.GetSaveData()?.activeChallenges ?? [];
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { completed: true, collected: false })
                return "claimRewardButton" + i;
        }
        return "challengeCloseButton";
    }

    /// <summary>Takes a shown prize, spins while spins are in stock, waits while the wheel turns, then closes.</summary>
    static string? WheelChoice()
    {
        if (DoubleSpinner.Instance is not { } wheel)
            return null;
        if (wheel.WaitingForSpinResult || wheel.VideoWaiting)
            return null;
        if (wheel.rewardOpen)
            return "CollectButton";
        return wheel.SpinCount > 0 ? "SpinButton" : "wheelCloseButton";
    }

    void HandlePopup(SimDevice device)
    {
        var open = SimScreen.OpenPopups(device.World);
        if (open.Count == 0)
            return;
        var popup = open[^1];
        // A turning wheel is no stuck popup: the prize comes when it stops.
        if (popup == DoubleSpinner.PopupNameText && DoubleSpinner.Instance is { WaitingForSpinResult: true })
        {
            lastPopup = popup;
            popupTries = 0;
            return;
        }
        popupTries = popup == lastPopup ? popupTries + 1 : 0;
        lastPopup = popup;
        if (popupTries < PopupPatience && PopupChoice(device, popup) is { } control && device.Click(control))
            return;
        if (popupTries >= PopupPatience)
        {
            CloseAsEscape(device.World);
            popupTries = 0;
        }
    }

    static void CloseAsEscape(World world)
    {
        foreach (var o in world.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is IPopup { IsOpen: true } popup && !c.IsDestroyed)
                {
                    popup.CloseFromKeyboard();
                    return;
                }
            }
        }
    }

    /// <summary>The first game's tutorial lets through only the step it shows: this player does what its hint asks.</summary>
    static void FollowTutorial(SimDevice device, ParkingController lot, RaceController track)
    {
        switch (TutorialController.Stage)
        {
            case TutorialStage.Buy:
                device.Click("buyButton");
                break;
            case TutorialStage.Merge:
                // The two cars the hint points at, the later dragged onto the earlier as its hand slides.
                if (TutorialController.MergePair() is { } pair)
                    device.Drag(device.SpotCentre(pair.Second), device.SpotCentre(pair.First));
                break;
            case TutorialStage.Race:
                if (track.CurrCarsOnTrack == 0)
                    FillTrack(device, lot, track);
                break;
            case TutorialStage.Recall:
                if (track.ActiveRacers.Count > 0)
                    Recall(device, track.ActiveRacers[0]);
                break;
        }
    }

    static bool TapGoldTruck(SimDevice device) => device.Click("goldTruck");

    static bool OpenGift(SimDevice device, ParkingController lot)
    {
        foreach (var spot in lot.parkingSpots)
        {
            if (spot.IsUnlocked && spot.CurrCar is { IsGiftWrapped: true, IsRacing: false } car && !car.IsDragging && device.Tap(car.SceneObject))
                return true;
        }
        return false;
    }

    static bool OpenFreeBox(SimDevice device) => device.Click("boxButton0");

    /// <summary>Cars on the lot that can be picked up now: parked, not wrapped, not moving.</summary>
    protected static List<(ParkingSpot Spot, Car Car)> Parked(ParkingController lot)
    {
        var parked = new List<(ParkingSpot, Car)>();
        foreach (var spot in lot.parkingSpots)
        {
            if (spot.IsUnlocked && spot.CurrCar is { IsRacing: false, IsGiftWrapped: false, IsMerging: false, IsDragging: false, CanDrag: true } car && car.CarLevel >= 0)
                parked.Add((spot, car));
        }
        return parked;
    }

    static bool Merge(SimDevice device, ParkingController lot, RaceController track)
    {
        var parked = Parked(lot);
        var top = (GameController.Instance?.CarLevelCount ?? 1) - 1;
        (ParkingSpot From, ParkingSpot To)? best = null;
        var bestLevel = int.MaxValue;
        for (var i = 0; i < parked.Count; i++)
        {
            for (var j = i + 1; j < parked.Count; j++)
            {
                var level = parked[i].Car.CarLevel;
                if (level == parked[j].Car.CarLevel && level < top && level < bestLevel)
                {
                    best = (parked[j].Spot, parked[i].Spot);
                    bestLevel = level;
                }
            }
        }
        if (best is { } pair)
        {
            device.Drag(device.SpotCentre(pair.From), device.SpotCentre(pair.To));
            return true;
        }
        // A racer whose twin waits on the lot comes back to be merged.
        foreach (var racer in track.ActiveRacers)
        {
            if (racer.CarLevel >= top || racer.CarLevel < 0)
                continue;
            if (parked.Exists(p => p.Car.CarLevel == racer.CarLevel) && Recall(device, racer))
                return true;
        }
        return false;
    }

    static bool Recall(SimDevice device, Car racer) =>
        racer.CurrParkingSpotId >= 0 && device.Click("RecallButton" + racer.CurrParkingSpotId);

    static bool FillTrack(SimDevice device, ParkingController lot, RaceController track)
    {
        if (track.CurrCarsOnTrack >= track.MaxCarsOnTrack || device.Game?.StartObject is not { } start)
            return false;
        var parked = Parked(lot);
        if (parked.Count == 0)
            return false;
        var best = parked.MaxBy(p => p.Car.CarLevel);
        device.Drag(device.SpotCentre(best.Spot), SimScreen.Centre(device.World, start));
        return true;
    }

    static bool ImproveTrack(SimDevice device, ParkingController lot, RaceController track)
    {
        if (track.ActiveRacers.Count == 0)
            return false;
        var parked = Parked(lot);
        if (parked.Count == 0)
            return false;
        var bestParked = parked.Max(p => p.Car.CarLevel);
        var weakest = track.ActiveRacers.Where(r => r.CarLevel >= 0).MinBy(r => r.CarLevel);
        return weakest is not null && weakest.CarLevel < bestParked && Recall(device, weakest);
    }

    static bool Buy(SimDevice device, GameController game, ParkingController lot)
    {
        if (lot.GetFirstAvailableSpot() is null || game.currCurrency + game.currencyToAdd < game.GetShopCarPrice(game.BuyButtonLevel))
            return false;
        return device.Click("buyButton");
    }

    static bool SellWhenStuck(SimDevice device, ParkingController lot, RaceController track)
    {
        if (lot.GetFirstAvailableSpot() is not null || track.CurrCarsOnTrack < track.MaxCarsOnTrack)
            return false;
        var parked = Parked(lot);
        if (parked.Count < 2 || SimScreen.Centre(device.World, "sellButton") is not { } sell)
            return false;
        var lowest = parked.MinBy(p => p.Car.CarLevel);
        device.Drag(device.SpotCentre(lowest.Spot), sell);
        return true;
    }
}
