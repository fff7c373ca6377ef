using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// Builds the popups that open over the lot, under the given screen root, hidden. Each popup is an object
/// that holds its controller and stays active (its timers and first-frame check must run while it is
/// hidden) with one window child that is shown and hidden: a dimmed backdrop that takes every touch, so
/// none reaches the lot, and the panel. Later popups draw over earlier ones.
/// </summary>
public static class PopupScreens
{
    /// <summary>
    /// Half of CanvasSize on both axes (1080 / 2 = 540, 1920 / 2 = 960). Frame centres a
    /// canvas-sized backdrop here, so changing one value without the other would leave a strip of
    /// the lot undimmed and open to touches.
    /// </summary>
    public static readonly Vector2 Centre = new(540, 960);
    public static readonly Vector2 CanvasSize = new(1080, 1920);
    /// <summary>
    /// Its alpha is also where the backdrop's fade ends, so the 0.6 is set in this one place.
    /// </summary>
    public static readonly Rgba Dim = Rgba.Black.WithAlpha(0.6f);
    /// <summary>
    /// Shared by the showcases and the plates of Displays: a plate hides what is under it without a
    /// visible edge because the two colours match.
    /// </summary>
    public static readonly Rgba Showcase = Rgba.FromHex("#DCE8F8");
    public static readonly Rgba Title = Rgba.FromHex("#2E3A7A");
    public static readonly Rgba Reward = Rgba.FromHex("#D9730D");

    /// <summary>
    /// One length for both opening clips, so the panel and the backdrop finish together.
    /// </summary>
    const float ShowSeconds = 0.3f;
    /// <summary>
    /// In the 680 by 460 unlock showcase this leaves 100 units on either side and 80 above and
    /// below.
    /// </summary>
    static readonly Vector2 CarPictureSize = new(480, 300);

    /// <summary>
    /// The order of the calls is the drawing order: the upgrade popup, built last, lies over the
    /// other two.
    /// </summary>
    public static void Build(World world, SceneObject popupsRoot)
    {
        BuildLevelPopup(world, popupsRoot);
        BuildUnlockPopup(world, popupsRoot);
        BuildUpgradePopup(world, popupsRoot);

        // The video components sit together on an object of their own, made outside the popups
        // root, so no popup's window hides them.
        var videos = world.CreateObject("RV_AdController");
        videos.AddComponent<RV_AdController>();
        videos.AddComponent<Ad>();
    }

    public static UnlockPopupController BuildUnlockPopup(World world, SceneObject parent)
    {
        var (popup, panel) = Frame<UnlockPopupController>(world, parent, "unlockPopup", "unlock", new Vector2(900, 900));
        var closeAt = new Vector2(380, -380);
        popup.title = Label(world, "unlockTitle", panel, new Vector2(0, -355), TitleBox(closeAt, 90), UnlockPopupController.CarTitle, 66, Title);

        var showcase = Panel(world, "unlockShowcase", panel, new Vector2(0, -35), new Vector2(680, 460), Art.None, Showcase, 44);
        // Under the car: its name, and what it earns on each lap.
        popup.carName = Label(world, "unlockCarName", panel, new Vector2(0, 250), new Vector2(780, 70), string.Empty, 52, Title);
        popup.carIncome = Label(world, "unlockCarIncome", panel, new Vector2(0, 330), new Vector2(780, 64), string.Empty, 46, Reward);
        popup.unlockedObject = Panel(world, "unlockedObject", showcase, Vector2.Zero, CarPictureSize, new Art(ArtKinds.Car)).GetComponent<Image>();
        popup.postCardObject = Panel(world, "postCardObject", showcase, Vector2.Zero, new Vector2(460, 360), new Art(ArtKinds.Flag)).GetComponent<Image>();
        popup.dragonUnlockShow = Displays(world, showcase, "dragonUnlockShow", CarCatalogue.Default.Levels.Count, ArtKinds.Car);
        popup.specialCarUnlockShow = Displays(world, showcase, "specialCarUnlockShow", CarCatalogue.Default.SpecialCars.Count, ArtKinds.SpecialCar);

        CloseButton(world, panel, "unlockCloseButton", closeAt, popup.HideUnlockPopup);
        return popup;
    }

    public static UpgradeCarPopup BuildUpgradePopup(World world, SceneObject parent)
    {
        var (popup, panel) = Frame<UpgradeCarPopup>(world, parent, "upgradeCarPopup", "upgrade", new Vector2(900, 1000));
        var closeAt = new Vector2(380, -430);
        Label(world, "upgradeTitle", panel, new Vector2(0, -390), TitleBox(closeAt, 90), "Upgrade your car!", 66, Title);

        var offer = world.CreateScreenObject("upgrade", panel);
        popup.upgrade = offer;
        var offerShowcase = Panel(world, "upgradeShowcase", offer, new Vector2(0, -100), new Vector2(780, 360), Art.None, Showcase, 44);
        popup.currentCar = Panel(world, "currentCar", offerShowcase, new Vector2(-215, 0), new Vector2(300, 190), new Art(ArtKinds.Car)).GetComponent<Image>();
        var arrow = Panel(world, "upgradeArrow", offerShowcase, Vector2.Zero, new Vector2(110, 90), new Art(ArtKinds.Arrow), SceneKit.Gold);
        arrow.LocalEulerAngles = new Vector3(0, 0, 90);
        popup.upgradedCar = Panel(world, "upgradedCar", offerShowcase, new Vector2(215, 0), new Vector2(300, 190), new Art(ArtKinds.Car, 1)).GetComponent<Image>();
        Label(world, "upgradeHint", offer, new Vector2(0, 140), new Vector2(800, 70), "Watch a video to raise it one level", 42, Title, bold: false);
        var video = Panel(world, "rewardVidBtn", offer, new Vector2(0, 300), new Vector2(480, 150), new Art(ArtKinds.VideoButton), Rgba.White, 40);
        VideoMark(world, video);
        VideoLabel(world, "rewardVidLabel", video, "Upgrade", 56, 90);
        ButtonOn(video, popup.WatchAdToUpgrade);
        popup.rewardVidBtn = video;

        var done = world.CreateScreenObject("upgradeComplete", panel);
        popup.upgradeComplete = done;
        var doneShowcase = Panel(world, "upgradeCompleteShowcase", done, new Vector2(0, -60), new Vector2(780, 460), Art.None, Showcase, 44);
        popup.currentUpgradeCar = Panel(world, "currentUpgradeCar", doneShowcase, new Vector2(-270, 150), new Vector2(190, 120), new Art(ArtKinds.Car), Rgba.White.WithAlpha(0.6f)).GetComponent<Image>();
        popup.currentUpgradedCar = Panel(world, "currentUpgradedCar", doneShowcase, new Vector2(40, -20), CarPictureSize, new Art(ArtKinds.Car, 1)).GetComponent<Image>();
        Label(world, "upgradeCompleteText", done, new Vector2(0, 270), new Vector2(780, 90), "Car upgraded!", 62, Reward);
        popup.upgradeCompleteParticles = RewardBurst(world, "upgradeCompleteParticles", done, new Vector2(0, -60), new Vector2(780, 460), "confetti");
        popup.bgAnim!.Add(new TweenClip { Id = UpgradeCarPopup.CompleteId, Target = done, Property = AnimatedProperty.Scale, From = new Vector4(0.6f, 0.6f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.45f, Ease = Ease.OutBack });
        done.SetActive(false);

        CloseButton(world, panel, "upgradeCloseButton", closeAt, popup.HideUpgradeCar);
        return popup;
    }

    /// <summary>
    /// The lines under the star are separate objects, handed over both by name and as an ordered
    /// list, so each can be shown or hidden alone.
    /// </summary>
    public static LevelPopupController BuildLevelPopup(World world, SceneObject parent)
    {
        var (popup, panel) = Frame<LevelPopupController>(world, parent, "levelPopup", "level", new Vector2(860, 1000));
        Label(world, "levelTitle", panel, new Vector2(0, -390), new Vector2(760, 90), "Level up!", 72, Title);

        var star = Panel(world, "levelStar", panel, new Vector2(0, -170), new Vector2(280, 280), new Art(ArtKinds.Star), SceneKit.Gold);
        popup.levelNumber = Label(world, "levelPopupNumber", star, new Vector2(0, 10), new Vector2(200, 120), "2", 96, SceneKit.Ink);
        // Uses the popup's own show id, so the star swings upright as part of the opening. At 0.5
        // seconds it settles 0.2 after the panel.
        popup.bgAnim!.Add(new TweenClip { Id = popup.ShowClipId, Target = star, Property = AnimatedProperty.Rotate, From = new Vector4(0, 0, -40, 0), To = Vector4.Zero, Duration = 0.5f, Ease = Ease.OutBack });

        // The y of the first line; the rest follow in steps of 110, giving 60, 170 and 280.
        const float linesTop = 60;
        var race = Label(world, "unlockRaceSpot", panel, new Vector2(0, linesTop), new Vector2(760, 90), "+1 place on the track", 54, Title).SceneObject;
        var spot = Label(world, "unlockParkingSpot", panel, new Vector2(0, linesTop + 110), new Vector2(760, 90), "+1 parking spot", 54, Title).SceneObject;
        // Coin and amount hang on one holder, so a single switch hides both. The coin ends at x
        // -110 and the left-aligned amount starts at -90, so a longer number grows away from the
        // coin.
        var reward = world.CreateScreenObject("unlockCurrencyReward", panel);
        reward.LocalPosition = new Vector3(0, linesTop + 220, 0);
        reward.Size = new Vector2(760, 90);
        Panel(world, "rewardCoin", reward, new Vector2(-150, 0), new Vector2(80, 80), new Art(ArtKinds.Coin));
        popup.currencyValue = Label(world, "currencyValue", reward, new Vector2(110, 0), new Vector2(400, 90), "0", 60, Reward, TextAlign.Left);
        reward.SetActive(false);
        popup.unlockRaceSpot = race;
        popup.unlockParkingSpot = spot;
        popup.unlockCurrencyReward = reward;
        // Listed from top to bottom, in the order of the positions given above; keep the two in
        // step.
        popup.lines = [race, spot, reward];
        popup.linesTop = linesTop;

        var button = Panel(world, "levelPopupButton", panel, new Vector2(0, 390), new Vector2(420, 140), new Art(ArtKinds.RoundButton), SceneKit.Gold, 40);
        Label(world, "levelPopupButtonLabel", button, Vector2.Zero, new Vector2(380, 90), "Great!", 58, SceneKit.Ink);
        ButtonOn(button, popup.HideLevelPopup);
        return popup;
    }

    /// <summary>
    /// The popup's object with its controller, and its window (hidden): the dimmed backdrop and the panel in
    /// the middle of the canvas, with the popup's show clips on the panel.
    /// </summary>
    internal static (T Popup, SceneObject Panel) Frame<T>(World world, SceneObject parent, string name, string prefix, Vector2 panelSize, Rgba? panelColour = null, float corner = 0)
        where T : ModalPopup<T>, new()
    {
        // The prefix names the parts: "level" gives levelWindow, levelBackdrop and levelPanel. The
        // controller goes on the root, not the window, so hiding the window leaves it running.
        var root = world.CreateScreenObject(name, parent);
        var window = world.CreateScreenObject(prefix + "Window", root);
        var backdrop = Panel(world, prefix + "Backdrop", window, Centre, CanvasSize, Art.None, Dim).GetComponent<Image>()!;
        backdrop.RaycastTarget = true;
        var panel = Panel(world, prefix + "Panel", window, Centre, panelSize, new Art(ArtKinds.Panel), panelColour, corner);
        window.SetActive(false);
        // The controller must exist before the animation is built, because the clips take their id
        // from its ShowClipId. Its window, backdrop and bgAnim are still unset while it is being
        // constructed.
        var popup = root.AddComponent<T>();
        popup.window = window;
        popup.backdrop = backdrop;
        popup.bgAnim = ShowAnimation(panel, backdrop, popup.ShowClipId);
        return (popup, panel);
    }

    /// <summary>Side of a popup's round close control.</summary>
    public const float CloseSize = 120;

    /// <summary>Room kept between a title and the close control beside it.</summary>
    const float TitleGap = 10;

    /// <summary>The popup's close control, at the panel's top right.</summary>
    internal static void CloseButton(World world, SceneObject panel, string name, Vector2 at, Action close) =>
        ButtonOn(Panel(world, name, panel, at, new Vector2(CloseSize, CloseSize), new Art(ArtKinds.CloseButton), Rgba.FromHex("#E94B3C"), CloseSize / 2), close);

    /// <summary>
    /// The box of a title centred on a panel whose close control is at <paramref name="closeAt"/>: as wide as
    /// it can be while clear of the control on both sides, so a long title shrinks before it reaches under it.
    /// </summary>
    internal static Vector2 TitleBox(Vector2 closeAt, float height) =>
        new(2 * (MathF.Abs(closeAt.X) - (CloseSize / 2) - TitleGap), height);

    /// <summary>The panel pops up while the backdrop darkens; played backwards on closing.</summary>
    static TweenAnimation ShowAnimation(SceneObject panel, Image backdrop, string id)
    {
        // The animation lives on the panel, so the scale clip needs no target, while the fade has
        // to name the backdrop. Both carry the same id and so play as one.
        var anim = panel.AddComponent<TweenAnimation>();
        // OutBack carries the panel slightly past full size before it settles at 1.
        anim.Add(new TweenClip { Id = id, Property = AnimatedProperty.Scale, From = new Vector4(0.5f, 0.5f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = ShowSeconds, Ease = Ease.OutBack });
        // A fade keeps its value in the first component of From and To; the other three stay zero.
        anim.Add(new TweenClip { Id = id, Target = backdrop.SceneObject, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = new Vector4(Dim.A, 0, 0, 0), Duration = ShowSeconds, Ease = Ease.Linear });
        return anim;
    }

    /// <summary>
    /// One hidden display per level: a plate in the showcase's colour that covers whatever the showcase
    /// showed before, with the car in front (its first child), painted when it is shown.
    /// </summary>
    static SceneObject Displays(World world, SceneObject showcase, string name, int count, string carArt)
    {
        var holder = world.CreateScreenObject(name, showcase);
        for (var i = 0; i < count; i++)
        {
            // Takes the showcase's size, colour and corner, so the showcase must already have its
            // size when this runs.
            var plate = Panel(world, name + i, holder, Vector2.Zero, showcase.Size, Art.None, Showcase, 44);
            Panel(world, name + i + "Car", plate, Vector2.Zero, CarPictureSize, new Art(carArt, i));
            // Hiding the plate hides its car as well. The holder stays active, so showing a
            // display takes only its plate.
            plate.SetActive(false);
        }
        return holder;
    }
}
