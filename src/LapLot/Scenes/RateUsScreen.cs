using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The rate-us prompt over the lot and the reward popups: a dimmed backdrop that takes every touch, a panel
/// with five stars, the question and its three answers, and the thanks that cover the answers once one is
/// given. The reward popups that ask for a rating are wired to it here.
/// </summary>
public static class RateUsScreen
{
    /// <summary>Above the popups, whose closing it follows; below the short messages.</summary>
    public const int SortOrder = 60;

    const float ShowSeconds = 0.3f;
    const float ThanksSeconds = 0.25f;

    public static ImprovedRateUsPrompt Build(World world)
    {
        var root = ScreenRoot(world, "RateUs", SortOrder);
        var holder = world.CreateScreenObject("rateUsPrompt", root);
        var window = world.CreateScreenObject("rateUsWindow", holder);
        var backdrop = Panel(world, "rateUsBackdrop", window, PopupScreens.Centre, PopupScreens.CanvasSize, Art.None, PopupScreens.Dim).GetComponent<Image>()!;
        backdrop.RaycastTarget = true;
        var panel = Panel(world, "rateUsPanel", window, PopupScreens.Centre, new Vector2(860, 760), new Art(ArtKinds.Panel));

        Label(world, "rateUsTitle", panel, new Vector2(0, -280), new Vector2(760, 90), "Enjoying LapLot?", 66, PopupScreens.Title);
        for (var i = 0; i < 5; i++)
            Panel(world, "rateUsStar" + i, panel, new Vector2((i - 2) * 130, -140), new Vector2(110, 110), new Art(ArtKinds.Star), Gold);
        Label(world, "rateUsQuestion", panel, new Vector2(0, -10), new Vector2(780, 110), "Tell others what you think of it in the store.", 40, PopupScreens.Title, bold: false);

        var rate = Panel(world, "rateUsRateButton", panel, new Vector2(0, 140), new Vector2(520, 130), new Art(ArtKinds.RoundButton), Gold, 40);
        Label(world, "rateUsRateLabel", rate, Vector2.Zero, new Vector2(480, 90), "Rate", 58, Ink);
        var later = Panel(world, "rateUsLaterButton", panel, new Vector2(-170, 290), new Vector2(300, 110), new Art(ArtKinds.RoundButton), Rgba.FromHex("#2BA3E0"), 36);
        Label(world, "rateUsLaterLabel", later, Vector2.Zero, new Vector2(270, 80), "Later", 48, Cream);
        var never = Panel(world, "rateUsNeverButton", panel, new Vector2(170, 290), new Vector2(300, 110), new Art(ArtKinds.RoundButton), Rgba.FromHex("#9AA0B5"), 36);
        Label(world, "rateUsNeverLabel", never, Vector2.Zero, new Vector2(270, 80), "Never", 48, Cream);

        // The thanks cover the answers, so a second answer cannot be pressed while the prompt goes.
        var thanks = Panel(world, "rateUsThanks", panel, new Vector2(0, 215), new Vector2(800, 300), Art.None, Rgba.FromHex("#FFFFFF"), 40);
        var thanksGroup = thanks.AddComponent<FadingGroup>();
        thanksGroup.Alpha = 0;
        thanksGroup.BlocksRaycasts = false;
        var thankYou = world.CreateScreenObject("rateUsThankYou", thanks);
        thankYou.Size = new Vector2(760, 120);
        var thankYouText = thankYou.AddComponent<Text>();
        thankYouText.FontSize = 54;
        thankYouText.Color = PopupScreens.Reward;
        thankYouText.Bold = true;

        var animations = panel.AddComponent<TweenAnimation>();
        animations.Add(new TweenClip { Id = ImprovedRateUsPrompt.ShowAnimationId, Property = AnimatedProperty.Scale, From = new Vector4(0.5f, 0.5f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = ShowSeconds, Ease = Ease.OutBack });
        animations.Add(new TweenClip { Id = ImprovedRateUsPrompt.ShowAnimationId, Target = backdrop.SceneObject, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = new Vector4(PopupScreens.Dim.A, 0, 0, 0), Duration = ShowSeconds, Ease = Ease.Linear });
        animations.Add(new TweenClip { Id = ImprovedRateUsPrompt.ThankYouAnimationId, Target = thanks, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = new Vector4(1, 0, 0, 0), Duration = ThanksSeconds, Ease = Ease.Linear });

        var prompt = holder.AddComponent<ImprovedRateUsPrompt>();
        prompt.window = window;
        prompt.backdrop = backdrop;
        prompt.animations = animations;
        prompt.thankYouText = thankYouText;
        prompt.rateButton = ButtonOn(rate, prompt.PressedRateUs);
        ButtonOn(later, prompt.PressedLater);
        ButtonOn(never, prompt.PressedNever);

        // The prompt that asks is the one alive when the popup closes, whichever scene built it.
        static void Ask() => ImprovedRateUsPrompt.Instance?.RequestRateUs();
        if (world.FindComponent<UpgradeCarPopup>() is { } upgrade)
            upgrade.requestRateUs = Ask;
        if (world.FindComponent<FreeCarPopup>() is { } freeCar)
            freeCar.requestRateUs = Ask;
        if (world.FindComponent<FreeCoinPopup>() is { } freeCoin)
            freeCoin.requestRateUs = Ask;
        return prompt;
    }
}
