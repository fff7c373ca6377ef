using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The prize wheel: its entry button <c>wheelButton</c> at the right of the top bar and its popup, the two
/// rings under a fixed pointer at the top, the stock and countdown lines, the spin and collect buttons and
/// the close control <c>wheelCloseButton</c>.
/// </summary>
public static class WheelScreen
{
    /// <summary>The entry button's centre in the top bar, right of the balance panel and above the level buttons.</summary>
    static readonly Vector2 ButtonAt = new(435, 0);
    static readonly Vector2 ButtonSize = new(150, 150);
    static readonly Vector2 PanelSize = new(960, 1400);

    /// <summary>The wheel's axle, from the panel's centre: low enough that the pointer on top stays clear of the title.</summary>
    static readonly Vector2 WheelAt = new(0, -105);

    /// <summary>The title's line, along the panel's top with a margin like the other popups'.</summary>
    const float TitleY = -638;
    const float OuterRadius = 400;
    const float InnerRadius = OuterRadius * 0.655f;
    const float InnerLabelRadius = 175;
    const float OuterLabelRadius = (OuterRadius + InnerRadius) / 2f;
    static readonly Rgba ButtonGreen = Rgba.FromHex("#49C95B");

    /// <summary>A spin or collect label's box: the button's face, tall enough for a long caption to take two lines.</summary>
    static readonly Vector2 ButtonLabelBox = new(370, 110);

    public static DoubleSpinner Build(World world, SceneObject popups, SceneObject topBar)
    {
        var (spinner, panel) = PopupScreens.Frame<DoubleSpinner>(world, popups, "DoubleSpinner", "wheel", PanelSize);
        var closeAt = new Vector2(410, -630);
        Label(world, "wheelTitle", panel, new Vector2(0, TitleY), PopupScreens.TitleBox(closeAt, 90), "Prize wheel", 72, PopupScreens.Title);
        PopupScreens.CloseButton(world, panel, "wheelCloseButton", closeAt, spinner.HideWheel);

        var segments = WheelSegments.Default;
        var wheel = world.CreateScreenObject("wheel", panel);
        wheel.LocalPosition = new Vector3(WheelAt, 0);
        Panel(world, "wheelShadow", wheel, new Vector2(0, 14), new Vector2((OuterRadius * 2) + 24, (OuterRadius * 2) + 24), Art.None, Rgba.Black.WithAlpha(0.18f), OuterRadius + 12);
        var outer = Ring(world, wheel, "outerRing", 1, segments.Outer.Count, OuterRadius);
        var inner = Ring(world, wheel, "innerRing", 0, segments.Inner.Count, InnerRadius);
        Panel(world, "wheelHub", wheel, Vector2.Zero, new Vector2(120, 120), new Art(ArtKinds.WheelHub));
        Panel(world, "wheelPointer", wheel, new Vector2(0, -OuterRadius - 10), new Vector2(96, 124), new Art(ArtKinds.WheelPointer));

        spinner.layers =
        [
            new SpinLayer { layerName = "innerRing", RingTransform = inner, RingReward = SegmentLabel("innerRingLabel", InnerLabelRadius, 50), Rewards = [.. segments.Inner] },
            new SpinLayer { layerName = "outerRing", RingTransform = outer, RingReward = SegmentLabel("outerRingLabel", OuterLabelRadius, 44), Rewards = [.. segments.Outer] },
        ];

        spinner.SpinCounterText = Label(world, "SpinCounterText", panel, new Vector2(0, 350), new Vector2(800, 70), string.Empty, 52, PopupScreens.Title);
        spinner.NewSpinText = Label(world, "NewSpinText", panel, new Vector2(0, 415), new Vector2(820, 56), string.Empty, 38, PopupScreens.Title, bold: false);

        var spin = Panel(world, "SpinButton", panel, new Vector2(-215, 525), new Vector2(410, 130), new Art(ArtKinds.RoundButton), PopupScreens.Reward, 40);
        spinner.SpinButtonText = Label(world, "SpinButtonText", spin, new Vector2(0, -4), ButtonLabelBox, spinner.SpinButtonTextDescription, 46, Cream);
        spinner.SpinButtonText.Outline = Ink;
        spinner.SpinButton = ButtonOn(spin, spinner.OnSpinPress);

        var collect = Panel(world, "CollectButton", panel, new Vector2(215, 525), new Vector2(410, 130), new Art(ArtKinds.RoundButton), ButtonGreen, 40);
        spinner.CollectButtonText = Label(world, "CollectButtonText", collect, new Vector2(0, -4), ButtonLabelBox, string.Empty, 46, Cream);
        spinner.CollectButtonText.Outline = Ink;
        spinner.CollectButton = ButtonOn(collect, spinner.OnCollectPress);

        var row = panel.AddComponent<ButtonRow>();
        row.buttons = [spin, collect];
        row.y = 505;
        row.gap = 20;

        spinner.RewardText = Label(world, "RewardText", panel, new Vector2(0, 635), new Vector2(860, 60), string.Empty, 40, PopupScreens.Reward);
        var burst = RewardBurst(world, "wheelRewardParticles", panel, new Vector2(0, 320), new Vector2(700, 300), "coins");

        spinner.prizeWorth = WorthOf;
        spinner.onCollect += prize =>
        {
            if (GameController.Instance is { IsDestroyed: false } gc)
                gc.CurrencyToAdd = gc.currencyToAdd + spinner.RewardWorth;
            spinner.ShowRewardText(prize);
            burst.Play();
        };

        var button = Panel(world, "wheelButton", topBar, ButtonAt, ButtonSize, new Art(ArtKinds.WheelIcon));
        Label(world, "wheelButtonLabel", button, new Vector2(0, 62), new Vector2(140, 44), "SPIN", 34, Cream).Outline = Ink;
        ButtonOn(button, spinner.ShowWheel);
        return spinner;
    }

    /// <summary>
    /// A prize counts laps of the best car the player has unlocked, at that car's lap income when the prize is
    /// shown: the wheel keeps pace with the game, and what the label shows is what collecting pays.
    /// </summary>
    public static Value WorthOf(float prize)
    {
        Value laps = (double)prize;
        if (GameController.Instance is not { IsDestroyed: false } gc)
            return laps;
        return laps * gc.GetIncomePerLap(gc.GetHighestCarLevel());
    }

    static SceneObject Ring(World world, SceneObject wheel, string name, int ring, int segments, float radius) =>
        Panel(world, name, wheel, Vector2.Zero, new Vector2(radius * 2, radius * 2), new Art(ArtKinds.WheelRing, ArtKinds.WheelRingVariant(ring, segments)));

    /// <summary>A label whose pivot is the axle and whose text sits <paramref name="radius"/> above it, upright at the top.</summary>
    static Prefab SegmentLabel(string name, float radius, float fontSize) => new(name, w =>
    {
        var pivot = w.CreateScreenObject(name);
        var text = Label(w, name + "Text", pivot, new Vector2(0, -radius), new Vector2(150, 64), string.Empty, fontSize, Cream);
        text.Outline = Ink;
        return pivot;
    });
}
