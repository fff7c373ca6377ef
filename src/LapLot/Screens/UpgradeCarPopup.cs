using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Screens;

/// <summary>
/// Offers, every tenth car bought once car level 5 is unlocked, to raise the car just bought by one
/// level for a rewarded video. Offer → waiting for the video → granted (the car goes up 2 s later, the
/// popup closes itself 3 s later) → hidden; a failed video closes it, and so does its close button.
/// </summary>
public sealed class UpgradeCarPopup() : RewardOfferPopup<UpgradeCarPopup>("UpgradeCarPopup", "Unlock", SoundNames.OpenGift)
{
    public const string CompleteId = "UpgradeComplete";
    public const string CarHighlightId = "HighlightAfterUpgradeAd";
    public const float RaiseDelay = 2f;
    public const float CloseDelay = 3f;
    public const float GrantSoundDelay = 1.1f;

    /// <summary>The video's placement number as the rewarded-video controller knows it.</summary>
    public const int VideoPlacement = -1;

    /// <summary>The offer shows the car this many levels below the highest unlocked one as its display pair.</summary>
    const int DisplayLevelsBelowTop = 4;

    // Scene references.
    public Image? currentCar;
    public Image? currentUpgradeCar;
    public Image? upgradedCar;
    public Image? currentUpgradedCar;

    /// <summary>Closes the car shop behind the popup after a grant, where the scene has one.</summary>
    public Action? hideShop;

    public int prevPurchased;
    public Car? carToUpgrade;
    public int upgradeLevel;

    int upgradesShown;

    /// <summary>How many times the popup has been closed; saved with the game.</summary>
    public int UpgradesShown
    {
        get => upgradesShown;
        set => upgradesShown = value;
    }

    /// <summary>How many offers have been shown since the scene was built.</summary>
    public int OffersShown { get; private set; }

    public void ShowUpgradeCar(Art objectToUnlock)
    {
        Open();
        ShowOffer();
        OffersShown++;

        ShowPicture(currentUpgradeCar, objectToUnlock);
        ShowPicture(currentCar, objectToUnlock);
        var gc = GameController.Instance;
        if (gc is null)
            return;

        var pair = gc.HighestCarLevelUnlock - DisplayLevelsBelowTop;
        upgradeLevel = pair < 1 ? 0 : pair;
        gc.ShowUpgradeDragon(upgradeLevel);

        var next = gc.GetTopSprite(Math.Clamp(gc.LastCarLevelPurchased + 1, 0, Math.Max(gc.CarLevelCount - 1, 0)));
        ShowPicture(currentUpgradedCar, next);
        ShowPicture(upgradedCar, next);
    }

    /// <summary>The video button.</summary>
    public void WatchAdToUpgrade()
    {
        if (RV_AdController.Instance is not { } videos)
        {
            Log.Error("No rewarded-video controller in the scene; the upgrade video was not requested.");
            return;
        }
        rewardVidBtn?.SetActive(false);
        if (videos.ShowUpgradeCarVideo(CompletedAd, VideoPlacement) || !RV_AdController.GuardClosed)
            return;
        // Refused as too soon after another video: the offer stays, to be taken a moment later.
        rewardVidBtn?.SetActive(true);
        InformationPopupController.Instance?.ShowNotification(RV_AdController.TooSoonText);
    }

    /// <summary>Run once the video has been watched: the car is held still, raised 2 s later, and the popup closes 3 s later.</summary>
    public void CompletedAd()
    {
        var gc = GameController.Instance;
        var spot = gc is not null && ParkingController.Instance is { } lot && gc.LastParkingSpotId >= 0 && gc.LastParkingSpotId < lot.parkingSpots.Count
            ? lot.GetParkingSpotById(gc.LastParkingSpotId)
            : null;
        carToUpgrade = spot?.CurrCar;
        if (carToUpgrade is not null)
            carToUpgrade.CanDrag = false;
        else
            Log.Warning("The upgrade video was watched but the last spot bought into holds no car; nothing will be raised.");

        ShowGranted(GrantSoundDelay);
        bgAnim?.Restart(CompleteId);
        gc?.OnComplteDragonshow(upgradeLevel);
        StartRoutine(After(CloseDelay, CloseAfterGrant));
        StartRoutine(After(RaiseDelay, HighlightUpgradedCar));
        carToUpgrade?.tweenAnimation?.Restart(CarHighlightId);
    }

    /// <summary>Raises the granted car by one level, once per watched video.</summary>
    public void HighlightUpgradedCar()
    {
        if (!watchedAd)
            return;
        watchedAd = false;
        var car = carToUpgrade;
        if (car is null || car.IsDestroyed || GameController.Instance is not { } gc)
            return;
        var level = car.CarLevel + 1;
        if (level >= gc.CarLevelCount)
        {
            Log.Warning($"The upgraded car is at the top level {car.CarLevel + 1} already; it stays as it is.");
            car.CanDrag = true;
            return;
        }

        car.CarLevel = level;
        // The car's own spot is the last one bought into, unless the player has bought again since;
        // its level badge is redrawn for the new level.
        if (car.CurrParkingSpot is { } spot)
            spot.RedrawBadge();
        car.ActivateModel(level);
        car.CanDrag = true;
        World.Services.Sound.Play(SoundNames.OpenGift);
    }

    /// <summary>The close button; also what a failed video does. Closing a closed popup does nothing.</summary>
    public void HideUpgradeCar() => Close();

    protected override void OnClosed()
    {
        AskRateUs(upgradesShown);
        upgradesShown++;
        GameController.Instance?.CloseDragonShow(upgradeLevel);
        EndGrant(hideShop);
    }

    protected override void Start()
    {
        // The game controller is created after the popups; its restored count is there by the first frame.
        if (GameController.Instance is { } gc)
            prevPurchased = gc.CarsPurchased;
    }

    /// <summary>A popup the player has closed already is not closed again; the grant is then over.</summary>
    void CloseAfterGrant()
    {
        if (IsOpen)
            HideUpgradeCar();
        else
            closed = true;
    }

    static IEnumerator<object?> After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
