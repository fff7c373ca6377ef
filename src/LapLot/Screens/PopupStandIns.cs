using LapLot.Engine;

namespace LapLot.Screens;

/// <summary>
/// Celebrates a new car level, special car or area. Until its screen exists it records what it was
/// asked to show and logs it; the lot stays usable.
/// </summary>
public sealed class UnlockPopupController : Component
{
    public static UnlockPopupController? Instance { get; private set; }

    public int currentUnlockLevel;
    public int currentUnlockSpecialLevel;

    public Art LastShown { get; private set; } = Art.None;

    public int ShowCount { get; private set; }

    public void ShowUnlockObject(Art objectToUnlock, bool showAfterUnlockCar, bool area, bool isSpecialCar)
    {
        LastShown = objectToUnlock;
        ShowCount++;
        Log.Info($"Unlock popup: {objectToUnlock} (after car: {showAfterUnlockCar}, area: {area}, special: {isSpecialCar})");
    }

    public void ShowUnlockObjectAnimation(int level) => currentUnlockLevel = level;

    public void ShowUnlockSpecialCarAnimation(int level) => currentUnlockSpecialLevel = level;

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

/// <summary>
/// Offers, every tenth car bought, to raise the new car by one level. Until its screen exists it
/// keeps the purchase count it last reacted to and logs the offer.
/// </summary>
public sealed class UpgradeCarPopup : Component
{
    public static UpgradeCarPopup? Instance { get; private set; }

    public int prevPurchased;

    public int OffersShown { get; private set; }

    public void ShowUpgradeCar(Art objectToUnlock)
    {
        OffersShown++;
        Log.Info($"Upgrade offer for {objectToUnlock}");
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

/// <summary>Offers a car for a video when the player cannot afford it. Until its screen exists it logs the offer.</summary>
public sealed class FreeCarPopup : Component
{
    public static FreeCarPopup? Instance { get; private set; }

    public int LastOfferedLevel { get; private set; } = -1;

    public void ShowFreeCar(int level)
    {
        LastOfferedLevel = level;
        Log.Info($"Free car offer for level {level + 1}");
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
