/*
 * Holds the money, counters and flags of a level scene and drives its main screen from them. Awake
 * claims `Instance`, sets the starting values and subscribes to scene loads; Start launches the
 * currency routine and calls for the saved time; Update then runs the upkeep steps every frame,
 * reading current state instead of waiting for events. Both money setters put a proposed amount
 * through `WithinHeldRules` before storing it. The focus and pause callbacks share `currentFocus`,
 * so one trip to the background saves and schedules notifications once. OnDestroy releases what
 * Awake and Start took.
 */
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Core;

/// <summary>
/// The hub of a level scene: money and pending income, the counters behind prices and unlocks, the
/// catalogue, the per-frame upkeep of the main screen, and the reactions to the game leaving and
/// returning to the foreground. Each level scene brings its own.
/// </summary>
public sealed partial class GameController : Component
{
    public const string FirstLaunchKey = "SetInitialUnlock";
    public const string PulseAnimationId = "Pulse";
    public static readonly Value StartingBalance = 1000;

    public static GameController? Instance { get; private set; }

    // Tuning, as the scene may change it.
    public float priceMultiplier = 1.07f;
    public float shopMultiplier = 1.15f;
    public float idleMultiplier = 0.01f;
    public float timeCapInMinutes = 480;
    public float earningsPercentageIncrease = 10;
    public int unlockCarLevel = 14;
    public Value carIncome = 50;
    public float hypermodeIndicatorTime = 3;

    /// <summary>
    /// Assigning this field or `currencyToAdd` directly skips `WithinHeldRules` and leaves the
    /// screen as it was; after a direct write to the balance, `ShowBalance` is needed to redraw the
    /// label.
    /// </summary>
    public Value currCurrency;
    public Value currencyToAdd;
    Value lifetimeEarnings;
    Value carPrice = 100;
    Value currencyPerLap;
    Value prevTotalCurrencyPerSec;
    int carsOwned;
    public int carsPurchased;
    int lastCarLevelPurchased;
    int lastParkingSpotId;
    int currExp;
    int currLevel = 1;
    int composeNum;
    bool uiIsOpen;
    DateTime prevTime;
    /// <summary>
    /// While this is 0, the hypermode upkeep keeps both the video button and the hint hidden.
    /// </summary>
    int watchedTutorial;
    bool playerIsDragging;
    Car? currDragCar;
    float hypermodeTimescale = 1;
    float hypermodeTrailTime = 0.05f;
    float freeSpinCooldown;
    /// <summary>
    /// The hypermode hint shows only while this is `HypermodeFinished` and
    /// `hypermodeIndicatorTimer` is above 0; when the timer runs out, the upkeep sets it back to
    /// `None`.
    /// </summary>
    public NotificationReason notificationReason;
    float hypermodeIndicatorTimer;
    public bool areaUnlocked;
    /// <summary>
    /// Starts true, so the first callback that reports the game as active does nothing and the
    /// first that reports it leaving does the saving.
    /// </summary>
    bool currentFocus = true;
    bool nowScene;

    // Screen references, set by the scene.
    public Text? currency;
    public Text? currencyPerSec;
    public Text? carPriceText;
    public Text? levelIndicator;
    public Text? persecondText;
    public SceneObject? buyButton;
    public SceneObject? shopButton;
    public SceneObject? sellButton;
    public SceneObject? raceStartObject;
    public SceneObject? expParticleTarget;
    public Slider? levelProgressBar;
    public Slider? levelProgressBar2;
    public Image? levelImage;
    public SceneObject? crossFinish;
    public SceneObject? ShaMo;
    public SceneObject? City;
    public SceneObject? ChangeSceneView;
    public SceneObject? ChangeEnglish;
    public SceneObject? ChangeChinese;
    public string[] persecondARRY = ["/s", "/秒", "/秒"];
    public Image[] titleImage = [];
    public Art[] usaSprites = [];
    public Art[] chinaSprites = [];
    public Art[] fantiSprites = [];
    public Art[] watchButtonSprites = [];
    public Art[] sprites = [];

    Routine? currencyRoutine;

    /// <summary>
    /// The balance is checked together with the pending income, because the rules take both
    /// amounts. A null answer leaves balance and label untouched; otherwise the amount handed back
    /// is stored, not the one passed in.
    /// </summary>
    public Value CurrCurrency
    {
        get => currCurrency;
        set
        {
            if (WithinHeldRules(value, currencyToAdd, settingBalance: true) is not { } kept)
                return;
            currCurrency = kept;
            ShowBalance();
        }
    }

    /// <summary>
    /// Shares the balance with `CurrCurrency`, and writes go through that setter, so the same check
    /// and redraw apply.
    /// </summary>
    public Value InPurcharseCurrency
    {
        get => currCurrency;
        set => CurrCurrency = value;
    }

    /// <summary>
    /// Checked against the current balance like `CurrCurrency`, with the flag telling the rules
    /// which of the two amounts is changing. The pulse on the label's parent restarts only when the
    /// change is accepted.
    /// </summary>
    public Value CurrencyToAdd
    {
        get => currencyToAdd;
        set
        {
            if (WithinHeldRules(currCurrency, value, settingBalance: false) is not { } kept)
                return;
            currencyToAdd = kept;
            currency?.SceneObject.Parent?.GetComponent<TweenAnimation>()?.Restart(PulseAnimationId);
        }
    }

    public Value LifetimeEarnings
    {
        get => lifetimeEarnings;
        set => lifetimeEarnings = value;
    }

    /// <summary>
    /// Worked out afresh on each read as 100 × `priceMultiplier`^n, where n is the first entry of
    /// `carsBought`, or 0 if the list is empty. At 1.07, n = 0 gives 100, n = 1 gives 107 and n = 2
    /// about 114.49. The power is taken in single precision before widening to double.
    /// </summary>
    public Value CarPrice
    {
        get
        {
            carPrice = (Value)(double)(100f * MathF.Pow(priceMultiplier, carsBought.Count > 0 ? carsBought[0] : 0));
            return carPrice;
        }
    }

    /// <summary>
    /// The setter also redraws the price label. That price comes from `carsBought`, not from this
    /// count, so update `carsBought` first or the label shows the earlier price.
    /// </summary>
    public int CarsOwned
    {
        get => carsOwned;
        set
        {
            carsOwned = value;
            SetAmountText(carPriceText, CarPrice);
        }
    }

    /// <summary>
    /// Offers the car upgrade when the count lands on a multiple of ten, 0 included, and
    /// `CheckCarUnlocked(5)` holds. `prevPurchased` stops the same count, assigned twice, from
    /// opening the popup again. The popup's picture uses `lastCarLevelPurchased`, so set that
    /// before this.
    /// </summary>
    public int CarsPurchased
    {
        get => carsPurchased;
        set
        {
            carsPurchased = value;
            if (UpgradeCarPopup.Instance is { } popup && popup.prevPurchased != value && CheckCarUnlocked(5) && value % 10 == 0)
            {
                popup.ShowUpgradeCar(GetTopSprite(lastCarLevelPurchased));
                popup.prevPurchased = value;
            }
        }
    }

    public int LastCarLevelPurchased
    {
        get => lastCarLevelPurchased;
        set => lastCarLevelPurchased = value;
    }

    public int LastParkingSpotId
    {
        get => lastParkingSpotId;
        set => lastParkingSpotId = value;
    }


    public Value CurrencyPerLap
    {
        get => currencyPerLap;
        set => currencyPerLap = value;
    }

    /// <summary>Counts a merge: each read answers the next number.</summary>
    public int ComposeNum => ++composeNum;

    public bool UIIsOpen
    {
        get => uiIsOpen;
        set
        {
            uiIsOpen = value;
            LevelManager.Instance?.UpdateButtons(value);
        }
    }

    public bool PlayerIsDragging
    {
        get => playerIsDragging;
        set => playerIsDragging = value;
    }

    public Car? CurrDragCar
    {
        get => currDragCar;
        set => currDragCar = value;
    }

    public DateTime PrevTime
    {
        get => prevTime;
        set => prevTime = value;
    }

    public int WatchedTutorial
    {
        get => watchedTutorial;
        set => watchedTutorial = value;
    }

    public float FreeSpinCooldown
    {
        get => freeSpinCooldown;
        set => freeSpinCooldown = value;
    }

    public float HypermodeTimescale
    {
        get => hypermodeTimescale;
        set => hypermodeTimescale = value;
    }

    public float HypermodeTrailTime
    {
        get => hypermodeTrailTime;
        set => hypermodeTrailTime = value;
    }

    public int HighestCarLevelUnlock => highestCarLevelUnlock;

    public SceneObject? StartObject => raceStartObject;

    /// <summary>
    /// An integer product, widened to float: with nothing merged at player level 1 it is 1 × 2 = 2,
    /// and with highest car level 6 at player level 4 it is 6 × 5 = 30.
    /// </summary>
    public float GoodsInfo => PackCarLevel * (currLevel + 1);

    /// <summary>
    /// The car level the growing currency packs are measured by: the highest unlocked one (from 0), but at
    /// least 1, so that a player who has not merged yet is not charged for a pack of no coins.
    /// </summary>
    int PackCarLevel => Math.Max(1, highestCarLevelUnlock);

    public bool CurrentFocus => currentFocus;

    public bool NowScene => nowScene;

    public Value PrevTotalCurrencyPerSec => prevTotalCurrencyPerSec;

    protected override void Awake()
    {
        // A live controller keeps the place; only an empty or destroyed one is replaced.
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        World.Services.Screen.TargetFrameRate = 60;
        World.Services.Screen.NeverSleep = true;

        shopButton?.SetActive(false);
        // Goes through the property, not the field, so the starting balance is checked and the
        // label drawn at once.
        CurrCurrency = StartingBalance;
        currencyPerLap = 0;
        unlockedCars.Add(0);
        ChangeBuyButtonSprite();
        SetCurrentLevel();

        // The flag is saved straight after the event, so later launches that read the same
        // preferences do not send it again.
        var prefs = World.Services.Preferences;
        if (prefs.GetInt(FirstLaunchKey) != 1 && ZintraTest.Instance is null)
        {
            World.Services.Analytics.DesignEvent("CarLevel:1");
            prefs.SetInt(FirstLaunchKey, 1);
            prefs.Save();
        }

        // The reason comes from the active scene's own setting; a scene without one gets `None`,
        // and the hint stays hidden.
        notificationReason = LevelManager.FindSetting(World.Scenes.ActiveSceneName)?.notificationReason ?? NotificationReason.None;
        hypermodeIndicatorTimer = hypermodeIndicatorTime;
        Log.Info("Scene openend, notificationReason:" + notificationReason + " hypermodeIndicatorTime:" + hypermodeIndicatorTime);

        World.Scenes.SceneLoaded += OnSceneLoad;
        TevraSDK.initSdk(World);
    }

    protected override void Start()
    {
        Log.Info("start_Game sent to the publisher channel.");
        sprites = [.. Enumerable.Range(0, 10).Select(d => new Art(ArtKinds.Digit, d))];
        // The handle is kept so that OnDestroy can stop the routine.
        currencyRoutine = StartRoutine(CurrencyUpdate());
        ResetNotifications();
        DataController.Instance?.LoadOnlyTime();
    }

    protected override void Update()
    {
        UpdatePersecond(FoldoutMenu.laguaID);
        ByPlatformInitPanelTitle();
        UpdateWatchButtonSprite();
        UpdateLevelBars();
        UpdateBuyButton();
        UpdateSellButton();
        UpdateIncomePerSecond();
        UpdateHypermodeButtonState();
        UpdateHypermodeIndicator();
        ChangeBuyButtonSprite();
        UpdateFreeBoxes();
    }

    protected override void OnDestroy()
    {
        // The event would otherwise keep a reference to this controller and go on calling it after
        // its scene is gone.
        World.Scenes.SceneLoaded -= OnSceneLoad;
        StopRoutine(currencyRoutine);
        extensionVideo?.Cancel();
        // Cleared only by its holder, so destroying another controller leaves the registered one
        // in place.
        if (Instance == this)
            Instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (currentFocus == hasFocus)
            return;
        currentFocus = hasFocus;
        Log.Info("Earnings: Apllication focus gameController!: " + hasFocus);
        if (hasFocus)
        {
            DataController.Instance?.LoadOnlyTime();
            ResetNotifications();
        }
        else
        {
            DataController.Instance?.Save();
            ScheduleNotifications();
        }
    }

    /// <summary>
    /// Mirrors OnApplicationFocus with the sense reversed: `paused` equal to `currentFocus` means a
    /// real change. If focus was lost first, `currentFocus` is already false, so a following pause
    /// with true returns early and nothing is saved or scheduled twice.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (currentFocus != paused)
            return;
        currentFocus = !paused;
        Log.Info("Earnings: Apllication paused gameController!: " + paused);
        if (paused)
        {
            DataController.Instance?.Save();
            ScheduleNotifications();
        }
        else
        {
            DataController.Instance?.LoadOnlyTime();
            ResetNotifications();
        }
    }

    /// <summary>
    /// Saves regardless of `currentFocus`, even if leaving the foreground has just saved.
    /// </summary>
    protected override void OnApplicationQuit() => DataController.Instance?.Save();

    void OnSceneLoad(string sceneName, int buildIndex)
    {
        _ = buildIndex;
        if (LevelManager.Instance is { ExtraLevelsEnabled: true })
        {
            Log.Info("Earnings: OnSceneLoad scene:" + sceneName + " starting earnings check.");
            DataController.Instance?.PrestigeEarningsCheck();
        }
        // Runs on every scene load, whether or not extra levels are enabled.
        SpawnParadiseCars();
    }

    /// <summary>Shows a car on the track's start line for a second when a car is sent racing.</summary>
    public void showStartSprite() => StartRoutine(ShowCrossFinish());

    IEnumerator<object?> ShowCrossFinish()
    {
        crossFinish?.SetActive(true);
        yield return Wait.Seconds(1);
        crossFinish?.SetActive(false);
    }

    /// <summary>
    /// With a language index other than 0 or 1, the view opens with neither language's panel.
    /// </summary>
    public void ShowChangeScene()
    {
        ChangeSceneView?.SetActive(true);
        ChangeEnglish?.SetActive(FoldoutMenu.laguaID == 0);
        ChangeChinese?.SetActive(FoldoutMenu.laguaID == 1);
    }

    /// <summary>
    /// `nowScene` true means `City` is shown and `ShaMo` hidden. It starts false, so the first call
    /// switches to `City`.
    /// </summary>
    public void changeScene()
    {
        nowScene = !nowScene;
        City?.SetActive(nowScene);
        ShaMo?.SetActive(!nowScene);
        CloseChangeSecne();
    }

    public void CloseChangeSecne() => ChangeSceneView?.SetActive(false);

    internal void ShowBalance() => SetAmountText(currency, currCurrency);

    internal static void SetAmountText(Text? text, Value amount)
    {
        // The amount is formatted into the character span the label supplies, without building a
        // string here, and the static lambda captures nothing, which suits labels that are redrawn
        // often.
        text?.Format(amount, static (Value v, Span<char> d, out int w) => v.TryFormatValueString(d, out w));
    }

    internal static void SetDecimalAmountText(Text? text, Value amount)
    {
        text?.Format(amount, static (Value v, Span<char> d, out int w) => v.TryFormatValueStringDecimal(d, out w));
    }
}
