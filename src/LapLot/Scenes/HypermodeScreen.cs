/*
 * Builds the boost's controls on the level screen in a single call to Build, which creates them
 * under the given ui object. The button is live as soon as it is wired to the controller's
 * HypermodePressed, while the countdown, hint and banner start inactive. No boost state is kept
 * here: the last step hands the pieces to the GameController. The controller must therefore exist
 * first, and LevelScene calls Build just after creating it.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// Hypermode on the level's screen, in the grass outside the track's top-left bend: the button
/// (<c>hypermodeButton</c>, its "x2" label the first child), the countdown under it
/// (<c>hypermodeTimeRemaining</c> in <c>hypermodeTimeRemainingParent</c>), the line that tells how its video is
/// doing (<c>hypermodeVideoStatus</c>), the pulsing hint beside it (<c>hypermodeIndicator</c>) and the banner
/// that greets a boost (<c>hypermodeCanvas</c>).
/// </summary>
public static class HypermodeScreen
{
    static readonly Vector2 ButtonAt = SideControls.BoostAt;
    static readonly Vector2 ButtonSize = SideControls.BoostSize;

    public static void Build(World world, SceneObject ui, GameController gc)
    {
        var button = Panel(world, "hypermodeButton", ui, ButtonAt, ButtonSize, new Art(ArtKinds.HyperButton));
        Label(world, "hypermodeButtonLabel", button, new Vector2(0, 58), new Vector2(120, 50), "x2", 40, Cream).Outline = Ink;
        CornerVideoMark(world, button, new Vector2(48, -48), 50);
        ButtonOn(button, gc.HypermodePressed);
        // While no boost runs, the button pops and wobbles back every few seconds to be noticed.
        const float beat = 1.18f;
        // The clip starts at the enlarged size and ends at scale 1, so the button comes to rest at
        // its normal size.
        button.AddComponent<TweenAnimation>().Add(new TweenClip { Id = VideoAdButtonDisabler.HyperAnimateId, Property = AnimatedProperty.Scale, From = new Vector4(beat, beat, 1, 0), To = Vector4.One, Duration = 0.7f, Ease = Ease.OutElastic });
        var attention = button.AddComponent<VideoAdButtonDisabler>();
        attention.hyperMode = true;
        attention.shopNotification = false;

        // A corner radius of half the height gives the plate fully round ends.
        var remaining = Panel(world, "hypermodeTimeRemainingParent", ui, SideControls.BoostCountdownAt, SideControls.BoostCountdownSize, Art.None, Pill, SideControls.BoostCountdownSize.Y / 2);
        // The label is 10 narrower and 6 lower than its plate, which leaves a margin of 5 at each
        // side and 3 above and below.
        var clock = Label(world, "hypermodeTimeRemaining", remaining, Vector2.Zero, SideControls.BoostCountdownSize - new Vector2(10, 6), "1:00", 46, Gold);
        remaining.SetActive(false);

        // Only the height follows the button; x stays at 230, so moving the button sideways means
        // changing it here too.
        var status = StatusLine(world, "hypermodeVideoStatus", ui, new Vector2(230, ButtonAt.Y + 195), new Vector2(400, 56), 30);

        var hint = world.CreateScreenObject("hypermodeIndicator", ui);
        hint.LocalPosition = new Vector3(ButtonAt + new Vector2(185, 0), 0);
        hint.Size = new Vector2(200, 90);
        var arrow = Panel(world, "hypermodeIndicatorArrow", hint, new Vector2(-60, 0), new Vector2(70, 80), new Art(ArtKinds.Arrow), Gold);
        arrow.LocalEulerAngles = new Vector3(0, 0, -90);
        Label(world, "hypermodeIndicatorText", hint, new Vector2(40, 0), new Vector2(140, 60), "Boost!", 40, Gold).Outline = Ink;
        hint.AddComponent<HypermodeIndicator>();
        hint.SetActive(false);

        var banner = world.CreateScreenObject("hypermodeCanvas", ui);
        banner.LocalPosition = new Vector3(540, 300, 0);
        banner.Size = new Vector2(700, 120);
        // The banner lies across the upper canvas, x from 190 to 890, so its group lets taps
        // through to what is beneath.
        var group = banner.AddComponent<FadingGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Label(world, "hypermodeCanvasText", banner, Vector2.Zero, new Vector2(700, 120), "HYPER x2!", 96, Gold).Outline = Ink;
        var greet = banner.AddComponent<TweenAnimation>();
        greet.Add(new TweenClip { Id = GameController.HyperModeCanvasId, Property = AnimatedProperty.Scale, From = new Vector4(0.5f, 0.5f, 1, 0), To = Vector4.One, Duration = 0.4f, Ease = Ease.OutBack });
        // Shares its id with the scale clip, so the two form one greeting: grown by 0.4 s, held
        // until 1.8 s, faded out at 2.4 s. A fade clip carries its alpha in X, hence UnitX for
        // opaque.
        greet.Add(new TweenClip { Id = GameController.HyperModeCanvasId, Property = AnimatedProperty.Fade, From = Vector4.UnitX, To = Vector4.Zero, Duration = 0.6f, Delay = 1.8f, Ease = Ease.InQuad });
        banner.SetActive(false);

        gc.hypermodeButtonImg = button.GetComponent<Image>();
        // Must match the art the button is built with above, or its look would change when the
        // controller restores the default.
        gc.defaultHypermodeImg = new Art(ArtKinds.HyperButton);
        gc.hypermodeExtensionImg = new Art(ArtKinds.HyperExtendButton);
        gc.hypermodeTimeRemainingParent = remaining;
        gc.hypermodeTimeRemaining = clock;
        gc.hypermodeVideoStatus = status;
        gc.hypermodeIndicator = hint;
        gc.hypermodeCanvasObject = banner;
    }
}
