using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Persistence;

namespace LapLot.Monetisation;

/// <summary>
/// The tuning panel for testers: colours of the backdrop and the track, the first car's price growth, money,
/// a level up, every car, and a simulated absence. Shipped builds have none. While one exists in the running
/// world (<see cref="Instance"/> set), analytics design events, interstitials, the tutorial and every save
/// stay off, so a tester's play never reaches the player's saved game.
/// </summary>
public sealed class ZintraTest : Component
{
    /// <summary>The first car's price growth a new game has, and what <see cref="ResetToDefault"/> puts back.</summary>
    public const float DefaultCarPriceMultiplier = 1.07f;

    /// <summary>What the coin box holds when the panel opens.</summary>
    public const long DefaultCoins = 100_000;

    /// <summary>
    /// The panel of the running world, when there is one (none off any world); a test may set a stand-in.
    /// Readers ask only whether it is there.
    /// </summary>
    public static object? Instance { get => GameState.CurrentOrNone?.tuningPanel; set => GameState.Current.tuningPanel = value; }

    // Scene references.
    public SceneObject? testWarning;
    public SceneObject? openPanelBtn;
    public SceneObject? panel;

    // Kept for the scenes that set them; nothing reads them.
    public bool enableInterstitials;
    public bool enableBanner;
    public bool freeCars;

    /// <summary>The backdrop the camera shows behind the level: what the background colour paints.</summary>
    public Sprite? background;
    public Rgba bgStart = Rgba.White;
    public string bgColorHex = string.Empty;
    public InputField? bgColorHexInput;

    public Sprite? trackOne;
    public Sprite? trackTwo;
    public Rgba trackStart = Rgba.White;
    public string trackColorHex = string.Empty;
    public InputField? trackColorHexInput;

    public InputField? coinInput;
    public InputField? idleMinutesInput;
    public InputField? multiplierInput;

    public float carPriceMultiplier = DefaultCarPriceMultiplier;

    public void OpenZintraPanel()
    {
        panel?.SetActive(true);
        openPanelBtn?.SetActive(false);
    }

    public void CloseZintraPanel()
    {
        panel?.SetActive(false);
        openPanelBtn?.SetActive(true);
    }

    /// <summary>Paints the backdrop with the colour in its box; a text that is not a colour changes nothing.</summary>
    public void ChangeBackgroundColor()
    {
        if (!HtmlColour.TryParse("#" + bgColorHexInput?.Value, out var colour))
            return;
        if (background is not null)
            background.Color = colour;
    }

    /// <summary>Paints both track pictures with the colour in its box; a text that is not a colour changes nothing.</summary>
    public void ChangeTrackColor()
    {
        if (!HtmlColour.TryParse("#" + trackColorHexInput?.Value, out var colour))
            return;
        Paint(colour);
    }

    public void ChangeCarMultiplier()
    {
        if (!float.TryParse(multiplierInput?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var factor) || !float.IsFinite(factor))
            return;
        carPriceMultiplier = factor;
        if (GameController.Instance is { } gc)
            gc.priceMultiplier = factor;
    }

    public void ResetToDefault()
    {
        Paint(trackStart);
        if (background is not null)
            background.Color = bgStart;
        ShowStartColours();
        carPriceMultiplier = DefaultCarPriceMultiplier;
        if (GameController.Instance is { } gc)
            gc.priceMultiplier = DefaultCarPriceMultiplier;
    }

    public void LevelUp()
    {
        if (GameController.Instance is { } gc)
            gc.CurrLevel++;
    }

    public void AddCoins()
    {
        if (!long.TryParse(coinInput?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins))
            return;
        if (GameController.Instance is { } gc)
            gc.CurrencyToAdd += coins;
    }

    public void UnlockAllCars()
    {
        if (GameController.Instance is not { } gc)
            return;
        for (var level = 1; level < gc.CarLevelCount; level++)
            gc.UnlockCar(level, false);
    }

    /// <summary>
    /// Pays an absence of the minutes in its box (whole minutes, 0 to the game's cap) as coming back would,
    /// and shows the welcome-back popup with the amount.
    /// </summary>
    public void GetIdleEarnings()
    {
        if (GameController.Instance is not { } gc || !(gc.timeCapInMinutes > 0))
            return;
        if (!int.TryParse(idleMinutesInput?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed))
            return;
        var cap = gc.timeCapInMinutes;
        var minutes = Math.Clamp(typed, 0f, cap);
        var decay = Math.Clamp(1f - (MathF.Floor(minutes) / cap), 0f, 1f);
        var share = (decay + 1f) * 0.5f * gc.idleMultiplier;
        var perSecond = ParkingController.Instance?.GetCurrentTotalCurrencyPerSecond() ?? default;
        var amount = perSecond * (Value)60 * (Value)(double)share * (Value)(double)minutes;
        gc.CurrCurrency += amount;
        gc.LifetimeEarnings += amount;
        IdleEarningsPopupController.Instance?.ShowEarningsPopup(amount);
    }

    protected override void Awake()
    {
        if (Instance is null)
            Instance = this;
        ShowStartColours();
        if (multiplierInput is not null)
            multiplierInput.Value = carPriceMultiplier.ToString(CultureInfo.InvariantCulture);
        if (coinInput is not null)
            coinInput.Value = DefaultCoins.ToString(CultureInfo.InvariantCulture);
        testWarning?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    void ShowStartColours()
    {
        bgColorHex = HtmlColour.ToRgbHex(bgStart);
        trackColorHex = HtmlColour.ToRgbHex(trackStart);
        if (bgColorHexInput is not null)
            bgColorHexInput.Value = bgColorHex;
        if (trackColorHexInput is not null)
            trackColorHexInput.Value = trackColorHex;
    }

    void Paint(Rgba colour)
    {
        if (trackOne is not null)
            trackOne.Color = colour;
        if (trackTwo is not null)
            trackTwo.Color = colour;
    }
}
