using System.Numerics;
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Core;

public sealed partial class GameController
{
    public const string SecondLevelScene = "A2_Main";
    public const string FreeCarHighlightId = "HighlightAfterFreeCarAd";

    /// <summary>The buy button sells this many levels below the highest unlocked one (level 0 until then).</summary>
    public const int BuyButtonLevelsBelowTop = 4;

    /// <summary>Shown when the buy button is pressed without the money for its car.</summary>
    public const string NotEnoughMoney = "Not enough money";

    /// <summary>
    /// The car shop that the SHOP button opens. The button appears with car level 5 only when there is a
    /// shop to open: a button that does nothing would be worse than none.
    /// </summary>
    public SceneObject? carShop;

    /// <summary>Every price is this share of the catalogue price (the float constant, widened).</summary>
    static readonly Value PriceFactor = (double)0.6f;

    public List<int> carsBought = [];
    public List<Value> shopStartPrices = [];
    public List<int> carDiscountCounter = [];
    public Art[] isoSprites = [];
    public Art[] topSprites = [];
    public Art[] levelSprites = [];
    public Rgba[] carColors = [];
    public Rgba[] specialCarColors = [];
    public float[] carSpeeds = [];
    public float[] specialCarSpeeds = [];
    public Art[] BuyDragonSprites = [];
    public Image? currentBuyDragon;
    public Prefab? carTemplate;
    public SceneObject? dragonUnlockShow;
    public Art shadowSprite = new(ArtKinds.CarShadow);
    public Art unlockArea = new(ArtKinds.Flag);
    public string[] carNames = [];
    public string[] specialCarNames = [];

    public List<int> unlockedCars = [];
    public List<int> unlockedSpecialCars = [];
    public int highestCarLevelUnlock;
    public int highestSpecialCarLevelUnlock;
    public int nowCarPrice;

    /// <summary>The buy button's price in full, for the free boxes once <see cref="nowCarPrice"/> cannot hold it.</summary>
    Value nowCarPriceAmount;
    bool nowCarPriceBeyondWhole;

    /// <summary>Below this the mantissa of the first car's price is the whole price (its exponent is still 0).</summary>
    const double WholeMantissaBelow = 1_000_000;

    public int CarLevelCount => carsBought.Count;

    public int SpecialCarLevelCount => specialCarSpeeds.Length;

    /// <summary>Fills the per-level lists from the catalogue: one entry per car level.</summary>
    public void UseCatalogue(CarCatalogue catalogue)
    {
        var n = catalogue.Levels.Count;
        carsBought = [.. new int[n]];
        carDiscountCounter = [.. new int[n]];
        shopStartPrices = [.. catalogue.Levels.Select(l => (Value)l.Price)];
        carSpeeds = [.. catalogue.Levels.Select(l => l.LapSeconds)];
        carNames = [.. catalogue.Levels.Select(l => l.Name)];
        carColors = [.. catalogue.Colours];
        specialCarSpeeds = [.. catalogue.SpecialCars.Select(s => s.LapSeconds)];
        specialCarNames = [.. catalogue.SpecialCars.Select(s => s.Name)];
        specialCarColors = [.. catalogue.SpecialColours];
        isoSprites = [.. Enumerable.Range(0, n).Select(i => new Art(ArtKinds.Car, i))];
        topSprites = isoSprites;
        BuyDragonSprites = isoSprites;
        levelSprites = [.. Enumerable.Range(0, n).Select(i => new Art(ArtKinds.LevelBadge, i))];
    }

    public Value GetShopCarPrice(int i)
    {
        if (!IsCatalogueLevel(i))
            return 0;
        var basePrice = shopStartPrices[i];
        var m = i <= 0 ? priceMultiplier : shopMultiplier;
        var growth = PriceGrowth(m, Math.Max(0, carsBought[i]));
        var discount = (float)Math.Round(1f - (0.1f * carDiscountCounter[i]), 2);
        discount = Math.Clamp(discount, 0.9f, 1f);
        return basePrice * growth * (Value)(double)discount * PriceFactor;
    }

    /// <summary>
    /// m to the n-th, in single precision as the prices are reckoned. A car bought some hundreds of times runs
    /// the float past its range, and an infinite price would turn every share of it (a sale, a box, a level-up
    /// reward) into an infinite or undefined balance; from there the growth is multiplied out as amounts.
    /// </summary>
    static Value PriceGrowth(float m, int n)
    {
        var single = MathF.Pow(m, n);
        if (float.IsFinite(single))
            return (Value)(double)single;
        Value result = 1;
        var factor = (Value)(double)m;
        for (var e = n; e > 0; e >>= 1)
        {
            if ((e & 1) != 0)
                result *= factor;
            factor *= factor;
        }
        return result;
    }

    /// <summary>
    /// The most purchases of level <paramref name="i"/> play can reach: past them even the discounted price is
    /// beyond the most a save holds, so no balance ever pays the next. A count above was not made by play.
    /// </summary>
    public int MostPurchases(int i)
    {
        if (!IsCatalogueLevel(i))
            return 0;
        var m = i <= 0 ? priceMultiplier : shopMultiplier;
        var basePrice = shopStartPrices[i];
        if (!(m > 1f) || !(basePrice.coreValue > 0))
            return int.MaxValue;
        // In logarithms: the cheapest price (the largest discount) of the count that first passes the most held.
        var cheapest = Math.Log10(basePrice.coreValue) + basePrice.coreExponent + Math.Log10(PriceFactor.coreValue * 0.9);
        var most = Math.Log10(MostHeld.coreValue) + MostHeld.coreExponent;
        var count = Math.Floor((most - cheapest) / Math.Log10(m)) + 1;
        return count >= int.MaxValue ? int.MaxValue : (int)Math.Max(0, count);
    }

    public bool IsFreeBuy(int level) => !(currCurrency + currencyToAdd < GetShopCarPrice(level));

    /// <summary>The level the buy button sells now.</summary>
    public int BuyButtonLevel => highestCarLevelUnlock > BuyButtonLevelsBelowTop ? GetHighestCarLevel() - BuyButtonLevelsBelowTop : 0;

    public void BuyButtonPressed()
    {
        if (TutorialController.IsActive && TutorialController.Stage != TutorialStage.Buy)
        {
            Notify("Please complete the tutorial");
            return;
        }
        if (ParkingController.Instance?.GetFirstAvailableSpot() is null)
        {
            Notify("No more space");
            return;
        }
        var level = BuyButtonLevel;
        if (currCurrency + currencyToAdd < GetShopCarPrice(level))
        {
            FreeCarPopup.Instance?.ShowFreeCar(level);
            // The free-car offer opens as a popup over the lot. Where none opened, the player is still told
            // why nothing was bought, rather than the button seeming dead.
            if (!UIIsOpen)
                Notify(NotEnoughMoney);
            return;
        }
        SpawnNewCar(level, false, false, true);
    }

    public void ChangeBuyButtonSprite()
    {
        if (carsBought.Count == 0)
            return;
        var highest = GetHighestCarLevel();
        if (highest > BuyButtonLevelsBelowTop)
        {
            var level = highest - BuyButtonLevelsBelowTop;
            if (!IsCatalogueLevel(level))
                return;
            if (currentBuyDragon is not null)
            {
                currentBuyDragon.Art = BuyDragonSprites[level];
                currentBuyDragon.Color = carColors[level];
            }
            var price = GetShopCarPrice(level);
            SetNowCarPrice(price, price <= (Value)int.MaxValue ? price.ToInt() : null);
            SetAmountText(carPriceText, price);
        }
        else
        {
            if (currentBuyDragon is not null)
            {
                currentBuyDragon.Art = BuyDragonSprites[0];
                currentBuyDragon.Color = carColors[0];
            }
            var price = GetShopCarPrice(0);
            SetNowCarPrice(price, price < (Value)WholeMantissaBelow ? (int)price.coreValue : null);
            SetAmountText(carPriceText, price);
        }
    }

    /// <summary>
    /// The buy button's price as a whole 32-bit number goes in <see cref="nowCarPrice"/> while it holds it;
    /// past that (a price beyond 2^31, or a first-car price whose mantissa is no longer the whole price) the
    /// whole number would wrap or shrink, and a free box would pay a share of nonsense, even a negative
    /// amount. Then <see cref="nowCarPrice"/> stays at its largest and the boxes reckon from the price itself.
    /// </summary>
    void SetNowCarPrice(Value price, int? whole)
    {
        nowCarPriceAmount = price;
        // A price whose single-precision growth ran past the float range is infinite: nothing a box can pay a
        // share of, so the boxes keep to the largest whole price.
        nowCarPriceBeyondWhole = whole is null && double.IsFinite(price.coreValue);
        nowCarPrice = whole ?? int.MaxValue;
    }

    public Car? SpawnNewCar(int carLevel, bool viaShop, bool freeCar, bool enableGift) =>
        Spawn(carLevel, viaShop, freeCar, enableGift, paid: true);

    /// <summary>A car earned by a video: bookkept as a purchase, but nothing is paid.</summary>
    public Car? SpawnBuyNewCar(int carLevel, bool viaShop, bool freeCar, bool enableGift) =>
        Spawn(carLevel, viaShop, freeCar, enableGift, paid: false);

    Car? Spawn(int carLevel, bool viaShop, bool freeCar, bool enableGift, bool paid)
    {
        if (!IsCatalogueLevel(carLevel))
        {
            Log.Error($"No car level {carLevel + 1} in the catalogue of {carsBought.Count}; nothing was spawned.");
            return null;
        }
        var spot = ParkingController.Instance?.GetFirstAvailableSpot();
        if (spot is null)
        {
            Notify("No more space");
            return null;
        }
        if (!freeCar)
        {
            // Only a car paid for with currency counts as bought for the challenges; a video's car is a gift.
            if (paid)
            {
                CurrencyToAdd = currencyToAdd - GetShopCarPrice(carLevel);
                ChallengeEvents.Count(StatOptions.CarBought, 1);
            }
            World.Services.Sound.Play(SoundNames.Purchase);
        }

        var car = CreateCar(WorldPointOf(viaShop ? shopButton : buyButton));
        car.ActivateModel(carLevel);
        car.shopBought = true;
        car.CarLevel = carLevel;
        if (freeCar)
        {
            car.tweenAnimation?.Restart(FreeCarHighlightId);
            if (paid)
                car.EnableGiftWrapping(true);
            car.CanDrag = false;
        }

        spot.Place(car);
        if (car.IsGiftWrapped && spot.occupiedSprite is not null && car.giftWrapping is not null)
            spot.occupiedSprite.Art = car.giftWrapping.Art;

        if (freeCar)
        {
            lastParkingSpotId = spot.ParkingIndex;
            lastCarLevelPurchased = carLevel;
        }
        else
        {
            buyButton?.GetComponentInChildren<ParticleEffect>()?.Play();
            lastCarLevelPurchased = carLevel;
            lastParkingSpotId = spot.ParkingIndex;
            carsBought[carLevel] += 1;
            CarsOwned = carsOwned + 1;
            carDiscountCounter[carLevel] = 0;
            var a = Math.Clamp(GetHighestCarLevel() - BuyButtonLevelsBelowTop, 1, 100);
            if (paid && carLevel / a > 0)
                CarsPurchased = carsPurchased + 1;
        }
        if (freeCar && !enableGift)
            CarsOwned = carsOwned + 1;

        car.SceneObject.LocalEulerAngles = Car.RestRotation;
        car.makerRota = Car.RestRotation;
        return car;
    }

    public Car? SpawnNewCarFromLoad(ParkingSpot spot, int carLevel, Vector3 rotation)
    {
        if (!IsCatalogueLevel(carLevel))
        {
            Log.Error($"Saved car of level {carLevel + 1} is beyond the catalogue of {carsBought.Count}; it was left out.");
            return null;
        }
        var car = CreateCar(spot.SceneObject.Position);
        car.ActivateModel(carLevel);
        car.CarLevel = carLevel;
        PlaceRestored(car, spot, rotation);
        return car;
    }

    public Car? SpawnNewSpecialCarFromLoad(ParkingSpot spot, int specialLevel, Vector3 rotation)
    {
        if (specialLevel < 0 || specialLevel >= SpecialCarLevelCount)
        {
            Log.Error($"Saved special car of level {specialLevel + 1} does not exist; it was left out.");
            return null;
        }
        var car = CreateCar(spot.SceneObject.Position);
        car.ActivateSpecialModel(specialLevel);
        car.isSpecialCar = true;
        car.SpecialCarLevel = specialLevel;
        PlaceRestored(car, spot, rotation);
        return car;
    }

    public Car? SpawnSpecialCar(int specialLevel)
    {
        if (specialLevel < 0 || specialLevel >= SpecialCarLevelCount)
        {
            Log.Error($"Special car level {specialLevel + 1} does not exist; nothing was spawned.");
            return null;
        }
        var spot = ParkingController.Instance?.GetFirstAvailableSpot();
        if (spot is null)
        {
            Notify("No more space");
            return null;
        }
        UnlockSpecialCar(specialLevel, true);
        var car = CreateCar(WorldPointOf(buyButton));
        car.ActivateSpecialModel(specialLevel);
        car.isSpecialCar = true;
        lastParkingSpotId = spot.ParkingIndex;
        spot.Place(car);
        car.SpecialCarLevel = specialLevel;
        car.SceneObject.LocalEulerAngles = Car.RestRotation;
        car.makerRota = Car.RestRotation;
        return car;
    }

    public Car? GetSpecialCar() => SpawnSpecialCar(0);

    public SceneObject? SpecialCar;

    public void ReceiveSpecialCar()
    {
        if (ParkingController.Instance?.GetFirstAvailableSpot() is null)
        {
            Notify("No more space");
            return;
        }
        SpecialCar?.SetActive(false);
        SpawnSpecialCar(0);
    }

    public void UnlockCar(int carLevel, bool showPopUp)
    {
        if (unlockedCars.Contains(carLevel))
            return;
        if (carLevel > BuyButtonLevelsBelowTop && carShop is not null)
            shopButton?.SetActive(true);
        unlockedCars.Add(carLevel);
        if (showPopUp)
        {
            if (ZintraTest.Instance is null)
            {
                var analyticsName = LevelManager.Instance?.CurrentAnalyticsName ?? string.Empty;
                World.Services.Analytics.DesignEvent(string.IsNullOrEmpty(analyticsName)
                    ? "CarLevel:" + (carLevel + 1)
                    : analyticsName + ":CarLevel:" + (carLevel + 1));
            }
            UnlockPopupController.Instance?.ShowUnlockObject(GetIsoSprite(carLevel), false, false, false);
            UnlockPopupController.Instance?.ShowUnlockObjectAnimation(carLevel);
        }
        if (highestCarLevelUnlock < carLevel)
        {
            TevraSDK.commonLog("hight_car_level", "highest_level=" + carLevel);
            highestCarLevelUnlock = carLevel;
        }
    }

    public void UnlockSpecialCar(int carLevel, bool newSpecialCar)
    {
        if (unlockedSpecialCars.Contains(carLevel))
            return;
        unlockedSpecialCars.Add(carLevel);
        if (newSpecialCar)
        {
            UnlockPopupController.Instance?.ShowUnlockObject(GetIsoSprite(carLevel), false, false, true);
            UnlockPopupController.Instance?.ShowUnlockSpecialCarAnimation(carLevel);
        }
        if (highestSpecialCarLevelUnlock < carLevel)
            highestSpecialCarLevelUnlock = carLevel;
    }

    public bool CheckCarUnlocked(int id) => unlockedCars.Contains(id);

    /// <summary>The most recently unlocked level (the list's last entry, not its maximum).</summary>
    public int GetHighestCarLevel() => unlockedCars.Count > 0 ? unlockedCars[^1] : 0;

    public int GetHighestSpecialCarLevel() => unlockedSpecialCars.Count > 0 ? unlockedSpecialCars[^1] : 0;

    public int GetTotalCarsBought() => carsBought.Sum();

    public Art GetIsoSprite(int level) => IsCatalogueLevel(level) ? isoSprites[level] : Art.None;

    public Art GetTopSprite(int level) => IsCatalogueLevel(level) ? topSprites[level] : Art.None;

    public Art GetLevelSprite(int level) => IsCatalogueLevel(level) ? levelSprites[level] : Art.None;

    public Rgba GetCarColorByLevel(int level) => IsCatalogueLevel(level) ? carColors[level] : Rgba.White;

    /// <summary>The paint of a car: levels from 0 up are normal cars, −1 − k is special car k.</summary>
    public Rgba GetCarColor(int level) =>
        level >= 0 ? GetCarColorByLevel(level) : (-1 - level) < specialCarColors.Length ? specialCarColors[-1 - level] : Rgba.White;

    public float GetCarSpeedByLevel(int level) => carSpeeds[level];

    public float GetSpecialCarSpeedByLevel(int level) => specialCarSpeeds[level];

    public static float GetCarScaleByLevel(int level)
    {
        _ = level;
        return 1f;
    }

    public void PlayerDragonAuduio(int level) => World.Services.Sound.Play(SoundNames.CarPrefix + ((level % 10) + 1));

    public void ShowUpgradeDragon(int index)
    {
        if (DisplayPair(index) is not var (a, b))
            return;
        a.LocalPosition = new Vector3(-0.7f, -0.7f, 5);
        b.LocalPosition = new Vector3(0.7f, -0.7f, 10);
        a.LocalScale = b.LocalScale = new Vector3(0.5f);
        a.SetActive(true);
        b.SetActive(true);
    }

    public void OnComplteDragonshow(int index)
    {
        if (DisplayPair(index) is not var (a, b))
            return;
        a.SetActive(false);
        b.LocalPosition = new Vector3(0, -1, 5);
        b.LocalScale = Vector3.One;
    }

    public void CloseDragonShow(int index)
    {
        if (DisplayPair(index) is not var (a, b))
            return;
        b.LocalScale = new Vector3(0.5f);
        a.SetActive(false);
        b.SetActive(false);
    }

    /// <summary>The second level greets a new player with four wrapped starter cars.</summary>
    public void SpawnParadiseCars()
    {
        if (World.Scenes.ActiveSceneName != SecondLevelScene || carsOwned > 0)
            return;
        for (var i = 0; i < 4; i++)
            SpawnNewCar(0, false, true, false);
    }

    bool IsCatalogueLevel(int level) => level >= 0 && level < carsBought.Count && level < shopStartPrices.Count;

    (SceneObject, SceneObject)? DisplayPair(int index)
    {
        if (dragonUnlockShow is null || index < 0 || index + 1 >= dragonUnlockShow.ChildCount)
            return null;
        return (dragonUnlockShow.GetChild(index), dragonUnlockShow.GetChild(index + 1));
    }

    Car CreateCar(Vector3 at)
    {
        if (carTemplate is null)
            throw new InvalidOperationException("The scene gave the game controller no car template.");
        var obj = World.Instantiate(carTemplate, at);
        return obj.RequireComponent<Car>();
    }

    static void PlaceRestored(Car car, ParkingSpot spot, Vector3 rotation)
    {
        car.SceneObject.Position = spot.SceneObject.Position;
        car.SceneObject.LocalEulerAngles = rotation;
        car.makerRota = rotation;
        spot.Place(car);
        car.shopBought = true;
    }

    Vector3 WorldPointOf(SceneObject? o)
    {
        if (o is null)
            return Vector3.Zero;
        return o.Space == Space.Screen ? World.Camera.CanvasToWorld(new Vector2(o.Position.X, o.Position.Y)) : o.Position;
    }

    void Notify(string term) => InformationPopupController.Instance?.ShowNotification(term);
}
