/*
 * Lays out the free-reward objects and hands each script the pieces it will drive. BuildBoxButtons
 * fills arrays on the game controller, indexed by box id, while Build makes the two popups under
 * the root it is given. Each popup comes from PopupScreens.Frame as a script and a panel; children
 * are then added to the panel and stored in the script's fields. Presses go straight to methods of
 * the controller or the popup, so no reward is decided here. Canvas y grows downwards, which is
 * why titles have negative y.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Rewards;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// The free rewards on the level's screen: the timed box button (<c>boxButton0</c> to <c>boxButton2</c>, one
/// shown at a time, on the grass at the track's bottom-left bend), the free-coin popup and the gift card choice.
/// </summary>
public static class RewardScreens
{
    /// <summary>Over the grass beside the track's bottom-left bend.</summary>
    static readonly Vector2 BoxButtonAt = new(85, 790);
    static readonly Vector2 BoxButtonSize = new(150, 150);
    static readonly Vector2 CardSize = new(380, 540);

    /// <summary>The box buttons, hidden until the player level offers them.</summary>
    public static void BuildBoxButtons(World world, SceneObject ui, GameController gc)
    {
        // The arrays share the box id as their index: button, art and position of one box sit in
        // the same slot. They are replaced whole, so a second call would make the controller lose
        // the buttons of the first.
        gc.boxButton = new SceneObject?[GameController.FreeBoxCount];
        gc.freeBoxSprites = new Art[GameController.FreeBoxCount];
        gc.pos = new Vector2[GameController.FreeBoxCount];
        // One handler per box id. Raising FreeBoxCount above three without adding a handler here
        // would throw when handlers[id] is read.
        Action<int>[] handlers = [gc.OnClickEveryWard_0, gc.OnClickEveryWard_1, gc.OnClickEveryWard_2];
        for (var id = 0; id < GameController.FreeBoxCount; id++)
        {
            var art = new Art(ArtKinds.FreeBox, id);
            var button = Panel(world, "boxButton" + id, ui, BoxButtonAt, BoxButtonSize, art);
            var wobble = button.AddComponent<TweenAnimation>();
            // Both clips carry the same id, so one id names the whole wobble: the tilt settles
            // from 12 to 0 in 0.6 s while the swelling from 1.12 to 1 ends earlier, at 0.4 s.
            wobble.Add(new TweenClip { Id = FreeBoxButton.AnimationId, Property = AnimatedProperty.Rotate, From = new Vector4(0, 0, 12, 0), To = Vector4.Zero, Duration = 0.6f, Ease = Ease.OutElastic });
            wobble.Add(new TweenClip { Id = FreeBoxButton.AnimationId, Property = AnimatedProperty.Scale, From = new Vector4(1.12f, 1.12f, 1, 0), To = Vector4.One, Duration = 0.4f, Ease = Ease.OutBack });
            button.AddComponent<FreeBoxButton>();
            // Box 0 reads FREE and has no video mark; the others read BONUS and get one. The
            // label, 44 high and centred 66 below the middle, spans 44 to 88 and so hangs 13 past
            // the button's lower edge at 75.
            Label(world, "boxButtonLabel" + id, button, new Vector2(0, 66), new Vector2(150, 44), id == 0 ? "FREE" : "BONUS", 34, Cream).Outline = Ink;
            if (id != 0)
                CornerVideoMark(world, button, new Vector2(42, 26), 52);
            // A for loop keeps one id variable for all its passes, so the lambda needs this copy.
            // Capturing id itself would hand FreeBoxCount to the handler whichever box was
            // pressed.
            var box = id;
            var handler = handlers[id];
            ButtonOn(button, () => handler(box));
            // The boxes are all placed at BoxButtonAt, so two active at once would lie on top of
            // each other.
            button.SetActive(false);
            gc.boxButton[id] = button;
            gc.freeBoxSprites[id] = art;
            gc.pos[id] = BoxButtonAt;
        }
        gc.watchButtonSprites = [new Art(ArtKinds.OpenButton, 0), new Art(ArtKinds.OpenButton, 1), new Art(ArtKinds.OpenButton, 2)];
    }

    public static void Build(World world, SceneObject popups)
    {
        BuildFreeCoinPopup(world, popups);
        BuildGiftCarSelectView(world, popups);
    }

    /// <summary>
    /// RateUsScreen.Build finds this popup in the world to set its requestRateUs, so the popup has
    /// to be built before the rating prompt for that link to be made.
    /// </summary>
    public static FreeCoinPopup BuildFreeCoinPopup(World world, SceneObject parent)
    {
        var (popup, panel) = PopupScreens.Frame<FreeCoinPopup>(world, parent, "freeCoinPopup", "freeCoin", new Vector2(880, 1000));
        var closeAt = new Vector2(370, -430);
        // The two titles fill the same rectangle and are stored as objects, so that either can be
        // switched on or off. The Chinese one uses PlainLabel, which skips the translation lookup
        // made by Label.
        popup.freeEnglish = Label(world, "freeEnglish", panel, new Vector2(0, -390), PopupScreens.TitleBox(closeAt, 90), "Free coins!", 72, PopupScreens.Title).SceneObject;
        popup.freeChinese = PlainLabel(world, "freeChinese", panel, new Vector2(0, -390), PopupScreens.TitleBox(closeAt, 90), "免费金币！", 72, PopupScreens.Title).SceneObject;
        PopupScreens.CloseButton(world, panel, "freeCoinCloseButton", closeAt, popup.HideFreeCoin);

        var offer = world.CreateScreenObject("freeCoinOffer", panel);
        popup.upgrade = offer;
        var showcase = Panel(world, "freeCoinShowcase", offer, new Vector2(0, -130), new Vector2(520, 360), Art.None, PopupScreens.Showcase, 44);
        var boxes = world.CreateScreenObject("boxes", showcase);
        // The pictures are stacked on one point and the popup receives only their parent, so child
        // order and the number in the name are what tie a picture to its box id.
        for (var id = 0; id < GameController.FreeBoxCount; id++)
            Panel(world, "freeCoinBox" + id, boxes, new Vector2(0, 0), new Vector2(300, 300), new Art(ArtKinds.FreeBox, id));
        popup.boxes = boxes;
        var badge = Panel(world, "doubleReward", showcase, new Vector2(200, -140), new Vector2(170, 74), Art.None, PopupScreens.Reward, 37);
        badge.LocalEulerAngles = new Vector3(0, 0, 12);
        Label(world, "doubleRewardText", badge, Vector2.Zero, new Vector2(160, 64), "BONUS", 38, Cream);
        popup.doubleReward = badge;

        var amount = world.CreateScreenObject("freeCoinAmount", offer);
        amount.LocalPosition = new Vector3(0, 110, 0);
        amount.Size = new Vector2(700, 110);
        Panel(world, "freeCoinCoin", amount, new Vector2(-200, 0), new Vector2(96, 96), new Art(ArtKinds.Coin));
        popup.freeCurrency = Label(world, "freeCurrency", amount, new Vector2(70, 0), new Vector2(420, 110), "0", 80, PopupScreens.Reward, TextAlign.Left);

        var button = Panel(world, "freeCoinVidBtn", offer, new Vector2(0, 300), new Vector2(480, 150), new Art(ArtKinds.VideoButton), Rgba.White, 40);
        VideoMark(world, button);
        popup.buttonLabel = VideoLabel(world, "freeCoinButtonLabel", button, FreeCoinPopup.CollectLabel, 56, 90);
        // Keeps the label's x beside the video mark, as worked out by VideoFace. For this 480 by
        // 150 button the mark is 93 wide, the label's face runs from -111 to 216, and the shift is
        // its middle, 52.5.
        popup.videoLabelShift = popup.buttonLabel.SceneObject.LocalPosition.X;
        ButtonOn(button, popup.WatchAdTogetFree);
        popup.rewardVidBtn = button;
        popup.image = button.GetComponent<Image>();

        // Hangs on the panel rather than on the offer, so hiding the offer does not hide the
        // status line with it.
        popup.videoStatus = StatusLine(world, "freeCoinVideoStatus", panel, new Vector2(0, 430), new Vector2(520, 70), 36);

        // The second state of the popup, laid over the same area as the offer. It starts inactive
        // while the offer starts active, and its particles and reward text are children that
        // appear only with it.
        var done = world.CreateScreenObject("freeCoinComplete", panel);
        popup.upgradeComplete = done;
        Panel(world, "freeCoinCompleteShowcase", done, new Vector2(0, -130), new Vector2(520, 360), Art.None, PopupScreens.Showcase, 44);
        Panel(world, "freeCoinCompleteCoin", done, new Vector2(0, -130), new Vector2(220, 220), new Art(ArtKinds.Coin));
        var reward = world.CreateScreenObject("freeCoinRewardText", done);
        reward.LocalPosition = new Vector3(0, 110, 0);
        reward.Size = new Vector2(700, 110);
        var rise = Label(world, "freeCoinReward", reward, Vector2.Zero, new Vector2(700, 110), "0", 88, PopupScreens.Reward);
        // The tweens sit on the inner label and RewardText on its parent, so the scale and offset
        // move the number without touching the parent's place in the layout.
        var pop = rise.SceneObject.AddComponent<TweenAnimation>();
        pop.Add(new TweenClip { Id = "RewardPop", Property = AnimatedProperty.Scale, From = new Vector4(0.4f, 0.4f, 1, 0), To = Vector4.One, Duration = 0.35f, Ease = Ease.OutBack });
        pop.Add(new TweenClip { Id = "RewardRise", Property = AnimatedProperty.Offset, From = new Vector4(0, 30, 0, 0), To = Vector4.Zero, Duration = 0.35f, Ease = Ease.OutQuad });
        reward.AddComponent<RewardText>();
        popup.rewardAmount = rise;
        Label(world, "freeCoinCompleteText", done, new Vector2(0, 290), new Vector2(700, 90), "Coins collected!", 60, PopupScreens.Title);
        popup.upgradeCompleteParticles = RewardBurst(world, "freeCoinParticles", done, new Vector2(0, -130), new Vector2(520, 360), "coins");
        done.SetActive(false);
        return popup;
    }

    public static GiftCarSelectView BuildGiftCarSelectView(World world, SceneObject parent)
    {
        var (view, panel) = PopupScreens.Frame<GiftCarSelectView>(world, parent, "giftCarSelectView", "gift", new Vector2(940, 960));
        // Frame has to run first, since the window read here belongs to the view it returns.
        view.baseView = view.window;
        var closeAt = new Vector2(400, -410);
        view.GiftName_en = Label(world, "GiftName_en", panel, new Vector2(0, -390), PopupScreens.TitleBox(closeAt, 90), "Gift box", 72, PopupScreens.Title).SceneObject;
        view.GiftName_cn = PlainLabel(world, "GiftName_cn", panel, new Vector2(0, -390), PopupScreens.TitleBox(closeAt, 90), "礼物盒", 72, PopupScreens.Title).SceneObject;
        view.hint = Label(world, "giftHint", panel, new Vector2(0, -305), new Vector2(800, 60), GiftCarSelectView.TurnHint, 40, PopupScreens.Title, bold: false);
        PopupScreens.CloseButton(world, panel, "giftCloseButton", closeAt, view.CloseView);

        // The view's list sets the number of cards, and its entries must already exist because
        // only their members are assigned. The layout fits two: card 0 spans x -405 to -25 and
        // card 1 spans 25 to 405, while a third would land on card 1.
        for (var i = 0; i < view.list.Length; i++)
        {
            // The card is a clear rectangle that carries the button, with both faces as its
            // children. It therefore stays pressable whichever face is active.
            var card = Panel(world, "giftCard" + i, panel, new Vector2(i == 0 ? -215 : 215, 50), CardSize, Art.None, Rgba.Clear);
            var num = i;
            // StartFront and GetCar are both registered on the one button, with the same card
            // number. Telling a turning press from a choosing one is thus left to the view.
            var button = ButtonOn(card, () => view.StartFront(num));
            button.AddOnClick(() => view.GetCar(num));
            var back = Panel(world, "giftCardBack" + i, card, Vector2.Zero, CardSize, new Art(ArtKinds.CardBack));
            var front = Panel(world, "giftCardFront" + i, card, Vector2.Zero, CardSize, new Art(ArtKinds.CardFront));
            var info = view.list[i];
            info.mBack = back;
            info.mFront = front;
            info.level = Label(world, "giftCardLevel" + i, front, new Vector2(0, -190), new Vector2(300, 80), "Lv:1", 60, PopupScreens.Title);
            info.car = Panel(world, "giftCardCar" + i, front, new Vector2(0, -10), new Vector2(320, 200), new Art(ArtKinds.Car)).GetComponent<Image>();
            // Only a picture of a video button: it has no Button of its own, and the press belongs
            // to the card.
            var badge = Panel(world, "giftCardVideo" + i, front, new Vector2(0, 180), new Vector2(300, 100), new Art(ArtKinds.VideoButton), Rgba.White, 40);
            VideoMark(world, badge);
            VideoLabel(world, "giftCardVideoLabel" + i, badge, "Video", 42, 70);
            info.video = badge;
            // The front starts with no width, as if seen edge-on, and inactive, so a turn can
            // widen it from 0 to 1 once the back is out of the way.
            front.LocalScale = new Vector3(0, 1, 1);
            front.SetActive(false);
        }

        view.videoStatus = StatusLine(world, "giftVideoStatus", panel, new Vector2(0, 385), new Vector2(520, 70), 36);
        return view;
    }
}
