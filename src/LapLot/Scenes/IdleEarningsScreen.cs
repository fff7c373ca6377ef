/*
 * Fills the frame that PopupScreens.Frame makes for the popup. Frame returns both the controller
 * and the panel; Build hangs the texts, the coin and the two buttons on the panel, gives the
 * controller the parts it works with and routes each button to one of its methods. No sum is
 * worked out here, so the amount is built as a plain "0".
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The welcome-back popup, in the frame every popup shares: the title, the amount earned while away, the
/// "Collect" button and the "x2" video button.
/// </summary>
public static class IdleEarningsScreen
{
    static readonly Vector2 PanelSize = new(880, 820);
    static readonly Vector2 ButtonSize = new(340, 150);

    public static void Build(World world, SceneObject popupsRoot)
    {
        var (controller, panel) = PopupScreens.Frame<IdleEarningsPopupController>(
            world, popupsRoot, "IdleEarningsPopup", "idleEarnings", PanelSize, Rgba.FromHex("#2B2D42F2"), 56);
        Label(world, "title", panel, new Vector2(0, -310), new Vector2(800, 110), "Welcome back!", 86, Gold);
        Label(world, "subtitle", panel, new Vector2(0, -210), new Vector2(800, 70), "Your cars kept racing while you were away", 40, Cream, bold: false);
        Panel(world, "coinIcon", panel, new Vector2(-270, -40), new Vector2(130, 130), new Art(ArtKinds.Coin));
        var earnings = Label(world, "earnings", panel, new Vector2(70, -40), new Vector2(560, 150), "0", 112, Cream);
        var sparkle = world.CreateScreenObject("doublerParticles", earnings.SceneObject);
        sparkle.Size = new Vector2(560, 150);
        var particles = sparkle.AddComponent<ParticleEffect>();
        particles.Style = "coins";
        particles.Color = Gold;

        var collect = Panel(world, "collectButton", panel, new Vector2(-200, 250), ButtonSize, new Art(ArtKinds.RoundButton), Rgba.FromHex("#4CAF50"), 44);
        Label(world, "collectLabel", collect, Vector2.Zero, ButtonSize - new Vector2(30, 40), "Collect", 62, Cream);
        var video = Panel(world, "rewardedVideoBtn", panel, new Vector2(200, 250), ButtonSize, new Art(ArtKinds.VideoButton), Rgba.White, 44);
        VideoMark(world, video);
        VideoLabel(world, "videoLabel", video, "x2", 72, 110);
        // The two buttons share the row; when the video button goes, Collect takes the middle.
        var row = panel.AddComponent<ButtonRow>();
        row.buttons = [collect, video];
        row.y = 250;
        row.gap = 60;

        // The clip is stored in the popup's own animation but scales the amount, through Target.
        // Frame must already have set bgAnim, or this call throws on null.
        controller.bgAnim!.Add(new TweenClip { Id = IdleEarningsPopupController.CompletedDoublerId, Target = earnings.SceneObject, Property = AnimatedProperty.Scale, From = new Vector4(1.4f, 1.4f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.35f, Ease = Ease.OutBack });
        controller.earnings = earnings;
        controller.doublerParticles = particles;
        controller.rewardedVideoBtn = video;
        ButtonOn(collect, controller.HideEarningsPopup);
        ButtonOn(video, controller.ShowDoublerVideo);
    }
}
