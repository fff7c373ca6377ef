using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Rewards;

/// <summary>
/// The two-ring prize wheel, a popup over the lot. A spin from the stock turns the inner ring, whose segment
/// sets the prize; with a video the outer ring then turns for free and modifies it; the player collects the
/// combined prize. Spins regrow on the device's clock (see the stock part of this class).
/// </summary>
/// <remarks>
/// Idle → spinning (<see cref="WaitingForSpinResult"/>) → prize open (<see cref="rewardOpen"/>; the video spin
/// may be taken once, back to spinning) → collected → idle. The rings turn slowly while idle and hold still
/// while a prize they set is shown. The object stays active while the window is hidden, so the stock regrows
/// and a spin under way lands even with the popup closed.
/// </remarks>
public sealed partial class DoubleSpinner() : ModalPopup<DoubleSpinner>(PopupNameText, ShowClip, SoundNames.Button)
{
    public const string PopupNameText = "DoubleSpinner";
    public const string ShowClip = "ShowWheel";

    /// <summary>The frame loop's fixed step: the rings turn by their speed times this each rendered frame.</summary>
    public const float FixedTimeStep = 1f / 60f;

    /// <summary>The slowest a ring approaches its landing segment, as a share of its full speed.</summary>
    public const float SlowestLandingShare = 0.02f;

    public string SpinCounterDescription = "Spins: {0}";
    public string RewardDescription = "Received reward: {0}";
    public string NewSpinDescription = "New spin available afer {0}";
    public string NewSpinDescriptionFull = "No new spins currently available!";
    public string NoSpinDescription = "No spins left! Next spin in {0}";
    public string SpinButtonTextDescription = "Spin inner!";
    public string SpinButtonTextAd = "Spin outer for ad!";
    public string CollectButtonTextDescription = "Collect {0}!";

    // Scene references.
    public Text? SpinCounterText;
    public Text? RewardText;
    public Text? NewSpinText;
    public Button? SpinButton;
    public Text? SpinButtonText;
    public Button? CollectButton;
    public Text? CollectButtonText;

    /// <summary>Layer 0 is the inner ring, layer 1 the outer ring.</summary>
    public List<SpinLayer> layers = [];

    public float SpinSpeedSlow = 3;
    public float SpinSpeed = 360;
    public float SpinTimeMin = 2;
    public float SpinTimeMax = 3;
    public Curve SpinSpeedFallCurve = new((0f, 1f), (0.5f, 0.4f), (1f, 0.12f));
    public float SpinSpeedFallTime = 1;

    public Action? onSpinStart;
    public Action? onSpinEnd;

    /// <summary>Raised with the prize when the player collects it.</summary>
    public Action<float>? onCollect;

    /// <summary>
    /// What a prize is worth in money, reckoned once when the prize is shown (<see cref="RewardWorth"/>): the
    /// collect label and the reward text show that amount, and the collect listener pays it. Unset, a prize
    /// is worth its own number.
    /// </summary>
    public Func<float, Value>? prizeWorth;

    public readonly CumulativeReward cumulativeReward = new();
    public RewardSpinType spinType;
    public bool rewardOpen;
    public float Reward;

    bool waitingForSpinResult;
    bool sayingNoSpin;
    long noSpinSecondsShown = -1;
    VideoRequest? video;

    /// <summary>The money the shown prize pays, fixed when it was shown.</summary>
    public Value RewardWorth { get; private set; }

    /// <summary>A spin has started and its result is not shown yet; setting it raises the spin start and locks the buttons.</summary>
    public bool WaitingForSpinResult
    {
        get => waitingForSpinResult;
        set
        {
            waitingForSpinResult = value;
            if (!value)
                return;
            onSpinStart?.Invoke();
            SetButtonsInteractable(false);
        }
    }

    /// <summary>The outer ring's video has been asked for and its result has not come.</summary>
    public bool VideoWaiting => video?.IsWaiting ?? false;

    /// <summary>The wheel's entry button.</summary>
    public void ShowWheel() => Open();

    /// <summary>The close control (and Escape).</summary>
    public void HideWheel() => Close();

    /// <summary>The spin button: with a prize open it offers the video spin, otherwise a spin from the stock.</summary>
    public void OnSpinPress()
    {
        if (rewardOpen)
        {
            AdSpin();
            return;
        }
        if (InitiateSpin(true, false, false, RewardSpinType.Single))
        {
            World.Services.Sound.Play(SoundNames.Button);
            StopSayingNoSpin();
        }
        else if (SpinCount <= 0 && !AnyRingSpinning())
        {
            // A press that does nothing says why, and when it will do something.
            World.Services.Sound.Play(SoundNames.Cancel);
            sayingNoSpin = true;
            noSpinSecondsShown = -1;
            SayNoSpin();
        }
    }

    /// <summary>The collect button: only with a prize open.</summary>
    public void OnCollectPress()
    {
        if (!rewardOpen || WaitingForSpinResult)
            return;
        rewardOpen = false;
        video?.Cancel();
        onCollect?.Invoke(Reward);
        World.Services.Sound.Play(SoundNames.OpenGift);
        SpinButton?.SceneObject.SetActive(true);
        CollectButton?.SceneObject.SetActive(false);
        SetLabel(SpinButtonText, SpinButtonTextDescription);
        foreach (var layer in layers)
            layer.UnsetOnHold();
    }

    /// <summary>Asks for a video; watched to the end, it spins the outer ring for free on the open prize.</summary>
    public void AdSpin()
    {
        if (!rewardOpen || spinType == RewardSpinType.Double || WaitingForSpinResult || VideoWaiting)
            return;
        World.Services.Sound.Play(SoundNames.Button);
        video ??= new VideoRequest(this, VideoKind.WheelSpin, OnAdSpin);
        AdsFacade.ShowRewardedVideo(video);
    }

    /// <summary>
    /// The video's result. A video that ends after its prize was collected, or once the outer ring has
    /// already turned for it, spins nothing: the prize it would modify has been paid.
    /// </summary>
    public void OnAdSpin(bool watched)
    {
        if (!watched)
            return;
        if (!rewardOpen || spinType == RewardSpinType.Double)
        {
            Log.Info("A wheel video ended with no prize open for it to modify; the outer ring was not spun.");
            return;
        }
        InitiateSpin(false, true, true, RewardSpinType.Double);
    }

    /// <summary>Starts a spin; answers false when it was refused (a ring still turning, or no spin in stock for a paid one).</summary>
    public bool InitiateSpin(bool spinInner, bool spinOuter, bool free, RewardSpinType type)
    {
        if (AnyRingSpinning())
            return false;
        if (!free)
        {
            if (SpinCount <= 0)
                return false;
            SpinCount--;
            StoreStock(write: true);
        }
        spinType = type;
        WaitingForSpinResult = true;
        if (type == RewardSpinType.Single)
            cumulativeReward.Reset();
        if (spinInner && layers.Count > 0)
            layers[0].Spin(true);
        if (spinOuter && layers.Count > 1)
            layers[1].Spin(false);
        // A ring that could not spin (no segments, no ring object) would leave the result waiting for ever.
        SpinCheck();
        return true;
    }

    /// <summary>No ring is spinning and a spin is in stock.</summary>
    public bool CanSpin() => !AnyRingSpinning() && SpinCount > 0;

    bool AnyRingSpinning()
    {
        foreach (var layer in layers)
        {
            if (layer.IsSpinning)
                return true;
        }
        return false;
    }

    /// <summary>Shows the collected prize, in money, and logs it; the argument is not used.</summary>
    public void ShowRewardText(float reward)
    {
        _ = reward;
        var text = string.Format(CultureInfo.InvariantCulture, RewardDescription, RewardWorth.ValueString);
        SetLabel(RewardText, RewardDescription, RewardWorth.ValueString);
        Log.Info(text);
    }

    /// <summary>After each ring lands: once no ring is still turning, the result is shown.</summary>
    public void SpinCheck()
    {
        if (!WaitingForSpinResult)
            return;
        foreach (var layer in layers)
        {
            if (layer.IsSpinning)
                return;
        }
        SetButtonsInteractable(true);
        WaitingForSpinResult = false;
        rewardOpen = true;

        var videoAvailable = Ad.RewardAdIsAvailable();
        onSpinEnd?.Invoke();
        if (spinType != RewardSpinType.Double && videoAvailable)
        {
            SetLabel(SpinButtonText, SpinButtonTextAd);
        }
        else
        {
            SetLabel(SpinButtonText, SpinButtonTextDescription);
            SpinButton?.SceneObject.SetActive(false);
        }
        if (layers.Count > 0)
            layers[0].SetOnHold();
        if (spinType == RewardSpinType.Double && layers.Count > 1)
            layers[1].SetOnHold();

        Reward = cumulativeReward.Evaluate();
        RewardWorth = WorthOf(Reward);
        World.Services.Sound.Play(SoundNames.ClickBox);
        CollectButton?.SceneObject.SetActive(true);
        SetLabel(CollectButtonText, CollectButtonTextDescription, RewardWorth.ValueString);
    }

    protected override void Start()
    {
        LoadStock();
        for (var l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            layer.spinner = this;
            PlaceLabels(layer);
            layer.StandardSpin(l == 0);
        }
        SetLabel(SpinButtonText, SpinButtonTextDescription);
        CollectButton?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        RegrowSpins();
        if (sayingNoSpin)
            SayNoSpin();
    }

    /// <summary>The line under the buttons tells that the stock is empty and counts down to the next spin, until one has grown.</summary>
    void SayNoSpin()
    {
        if (SpinCount > 0)
        {
            StopSayingNoSpin();
            return;
        }
        var seconds = CountdownOf(NewSpinTime - Now).Ticks / TimeSpan.TicksPerSecond;
        if (seconds == noSpinSecondsShown || RewardText is null)
            return;
        noSpinSecondsShown = seconds;
        SetLabel(RewardText, NoSpinDescription, TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture));
    }

    void StopSayingNoSpin()
    {
        if (!sayingNoSpin)
            return;
        sayingNoSpin = false;
        if (RewardText is not null)
            RewardText.Value = string.Empty;
    }

    protected override void OnDestroy()
    {
        video?.Cancel();
        if (stockLoaded)
            StoreStock();
        base.OnDestroy();
    }

    Value WorthOf(float prize)
    {
        if (!float.IsFinite(prize) || prize < 0f)
        {
            Log.Warning($"The wheel's prize came out as {prize}; it pays nothing.");
            return 0;
        }
        return prizeWorth?.Invoke(prize) ?? (Value)(double)prize;
    }

    void PlaceLabels(SpinLayer layer)
    {
        if (layer.RingTransform is not { } ring || layer.RingReward is not { } template)
            return;
        var n = layer.Rewards.Count;
        for (var j = 0; j < n; j++)
        {
            var label = World.Instantiate(template, ring.Position, ring);
            label.Name = layer.layerName + "Reward" + j.ToString(CultureInfo.InvariantCulture);
            label.LocalPosition = default;
            label.LocalEulerAngles = label.LocalEulerAngles with { Z = j * 360f / n };
            // Amounts and multipliers, the same in every language.
            if (label.GetComponentInChildren<Text>() is { } amount)
                amount.Value = layer.Rewards[j].displayName;
        }
    }

    void SetButtonsInteractable(bool interactable)
    {
        if (SpinButton is not null)
            SpinButton.Interactable = interactable;
        if (CollectButton is not null)
            CollectButton.Interactable = interactable;
    }

    static void SetLabel(Text? text, string term, params object[] args)
    {
        if (text is not null)
            Translations.Show(text, term, args);
    }
}
