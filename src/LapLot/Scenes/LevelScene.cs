using System.Numerics;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// Assembles a level: the track at the top, the lot of five rows of three spots below it, the money bar
/// above everything and the buy, shop and sell buttons at the bottom. World units are a hundredth of the
/// canvas: the camera shows 10.8 x 19.2 units around the origin.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Five rows of three make 15 spots. A row spacing of 1.45 leaves 0.15 between spots 1.3 high,
    /// and the rows together span 7.1 of the lot sprite's 7.9, so a sixth row would not fit without
    /// changing the spacing or the sprite.
    /// </summary>
    public const int Rows = 5;
    public const int SpotsPerRow = 3;
    public const float RowSpacing = 1.45f;

    /// <summary>Minutes of absence that earn one crate in every level.</summary>
    public const int CrateSpawnMinutes = 10;

    /// <summary>
    /// On the canvas a world y becomes 960 - 100 * y. The track, 5.8 high around 4.3, covers 240 to
    /// 820, just below the top bar, and the lot, 7.9 high around -3.3, covers 895 to 1685.
    /// GaugeCentre repeats the track's centre in canvas units, so move both together.
    /// </summary>
    public static readonly Vector3 TrackCentre = new(0, 4.3f, 0);
    public static readonly Vector3 LotCentre = new(0, -3.3f, 0);
    public static readonly Vector2 SpotSize = new(2.6f, 1.3f);

    public static void Build(World world, string sceneName) => Build(world, sceneName, TesterTools.None);

    public static void Build(World world, string sceneName, TesterTools tools)
    {
        var theme = LevelThemes.For(sceneName);
        world.Camera.Center = Vector2.Zero;
        world.Camera.OrthographicSize = 9.6f;

        GameScenes.EnsureLevelManager(world);
        var managers = world.CreateObject("Managers");

        var background = WorldSprite(world, "background", null, Vector3.Zero, new Vector2(10.8f, 19.2f), new Art(ArtKinds.Background), SortingLayers.Ground);
        var track = BuildTrack(world);
        var lot = BuildLot(world);
        BuildTesterTools(world, tools, background, theme?.BackgroundTint, track.Start.Parent);

        var ui = ScreenRoot(world, "HUD", 10);
        var top = Panel(world, "topBar", ui, new Vector2(540, 110), new Vector2(1080, 220), new Art(ArtKinds.TopBar));
        var balance = Panel(world, "balancePanel", top, Vector2.Zero, new Vector2(560, 120), new Art(ArtKinds.Panel), Rgba.FromHex("#00000055"), 60);
        balance.LocalPosition = new Vector3(60, -20, 0);
        var pulse = balance.AddComponent<TweenAnimation>();
        pulse.Add(new TweenClip { Id = GameController.PulseAnimationId, Property = AnimatedProperty.Scale, From = new Vector4(1.08f, 1.08f, 1, 0), To = new Vector4(1, 1, 1, 0), Duration = 0.2f });
        Panel(world, "coinIcon", balance, new Vector2(-230, 0), new Vector2(96, 96), new Art(ArtKinds.Coin));
        var currency = Label(world, "currency", balance, new Vector2(30, 0), new Vector2(440, 110), "0", 76, Cream);
        var perSecRow = world.CreateScreenObject("perSecond", top);
        perSecRow.LocalPosition = new Vector3(60, 70, 0);
        var currencyPerSec = Label(world, "currencyPerSec", perSecRow, new Vector2(-20, 0), new Vector2(300, 60), "0.00", 46, Gold, TextAlign.Right);
        var persecond = Label(world, "persecondText", perSecRow, new Vector2(170, 0), new Vector2(80, 60), "/s", 46, Gold, TextAlign.Left);

        var badge = Panel(world, "levelImage", top, new Vector2(-410, -10), new Vector2(150, 150), new Art(ArtKinds.Star), Gold);
        // The level-up popup's star, smaller: plain dark letters on the gold, no rim to blur two digits together.
        var levelIndicator = Label(world, "levelIndicator", badge, new Vector2(0, 7), new Vector2(92, 74), "1", 62, Ink);
        var barObject = world.CreateScreenObject("levelProgressBar", top);
        barObject.LocalPosition = new Vector3(-410, 85, 0);
        barObject.Size = new Vector2(170, 22);
        var levelBar = barObject.AddComponent<Slider>();
        levelBar.FillColor = Gold;

        var bottom = Panel(world, "bottomBar", ui, new Vector2(540, 1790), new Vector2(1080, 260), new Art(ArtKinds.TopBar));
        var buyButton = Panel(world, "buyButton", bottom, new Vector2(0, -10), new Vector2(480, 190), new Art(ArtKinds.BuyButton), Rgba.FromHex("#4CAF50"), 40);
        var buyCar = Panel(world, "currentBuyDragon", buyButton, new Vector2(-150, -10), new Vector2(140, 88), new Art(ArtKinds.Car));
        // The coins of a purchase fly behind the price, which stays readable through the burst.
        var buyParticles = world.CreateScreenObject("buyParticles", buyButton);
        buyParticles.Size = new Vector2(480, 190);
        var burst = buyParticles.AddComponent<ParticleEffect>();
        burst.Style = "coins";
        burst.Color = Gold;
        Panel(world, "priceCoin", buyButton, new Vector2(-48, -6), new Vector2(52, 52), new Art(ArtKinds.Coin));
        // The price has the button's face right of the coin to itself; a long amount shrinks to fit it. The
        // button is as wide as the bar allows between SHOP and SELL, so the longest price ("115,955Und",
        // past the float range) still reads.
        var priceText = Label(world, "carPriceText", buyButton, new Vector2(97, -6), new Vector2(238, 80), "0", 58, Cream, TextAlign.Left);
        priceText.Outline = Rgba.FromHex("#1E5E2A");

        var shopButton = Panel(world, "shopButton", bottom, new Vector2(-360, -10), new Vector2(200, 170), new Art(ArtKinds.ShopButton), Rgba.FromHex("#2BA3E0"), 36);
        Label(world, "shopLabel", shopButton, new Vector2(0, 50), new Vector2(190, 50), "SHOP", 38, Cream);

        var sellButton = Panel(world, "sellButton", bottom, new Vector2(360, -10), new Vector2(200, 170), new Art(ArtKinds.SellButton), Rgba.FromHex("#E94B3C"), 36);
        var sellGroup = sellButton.AddComponent<FadingGroup>();
        sellGroup.Alpha = GameController.SellButtonDimmed;
        var sellGrow = sellButton.AddComponent<TweenAnimation>();
        sellGrow.Add(new TweenClip { Id = Car.SellGrowId, Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(1.2f, 1.2f, 1, 0), Duration = 0.15f, Ease = Ease.OutBack });
        var sellBurst = world.CreateScreenObject("sellParticles", sellButton);
        sellBurst.Size = new Vector2(200, 170);
        var sellEffect = sellBurst.AddComponent<ParticleEffect>();
        sellEffect.Style = "coins";
        sellEffect.Color = Gold;
        Label(world, "sellLabel", sellButton, new Vector2(0, 50), new Vector2(190, 50), "SELL", 38, Cream);

        var popups = ScreenRoot(world, "Popups", 50);
        BuildInformationPopup(world);

        Build<PlatformDefines>(world, managers, "PlatformDefines");
        Build<AdVedioCallBack>(world, null, TevraSDK.AdHandlerName);
        Build<PayCallback>(world, null, TevraSDK.PayHandlerName);
        var data = Build<DataController>(world, managers, "DataController");
        data.filenameSuffix = theme?.FilenameSuffix ?? string.Empty;
        BuildTrackGauge(world, ui);
        var race = Build<RaceController>(world, managers, "RaceController");
        race.racePoints = track.Waypoints;
        race.roadHalfWidth = TrackShape.HalfBand(TrackSize.Y);
        BuildRecallButtons(world, lot);
        // The shop first: the popups a purchase can open (upgrade, unlock, level up) draw over it.
        var shop = ShopScreen.Build(world, popups, shopButton, CarCatalogue.Default.Levels.Count);
        PurchaseShopScreen.Build(world, popups, ui);
        PopupScreens.Build(world, popups);
        RewardScreens.Build(world, popups);
        IdleEarningsScreen.Build(world, popups);
        WheelScreen.Build(world, popups, top);
        RateUsScreen.Build(world);

        // Before the game controller: the tutorial settles on the level's first frame before anything reads it.
        TutorialScreen.Build(world);

        var gc = Build<GameController>(world, managers, "GameController");
        gc.UseCatalogue(CarCatalogue.Default);
        gc.currency = currency;
        gc.currencyPerSec = currencyPerSec;
        gc.persecondText = persecond;
        gc.carPriceText = priceText;
        gc.levelIndicator = levelIndicator;
        gc.levelProgressBar = levelBar;
        gc.levelImage = badge.GetComponent<Image>();
        gc.expParticleTarget = badge;
        gc.buyButton = buyButton;
        gc.shopButton = shopButton;
        gc.carShop = shop.SceneObject;
        gc.sellButton = sellButton;
        gc.currentBuyDragon = buyCar.GetComponent<Image>();
        gc.raceStartObject = track.Start;
        gc.crossFinish = track.CrossFinish;
        gc.carTemplate = CarTemplate.Create(RewardText, ExperienceMarker.Create());
        HypermodeScreen.Build(world, ui, gc);
        RewardScreens.BuildBoxButtons(world, ui, gc);

        // After the game controller, so that on the first frame the lot and the unlocked cars are in place
        // before the crates earned while away are dropped.
        var rewards = Build<RandomRewardController>(world, managers, "RandomRewardController");
        rewards.crateSprite = new Art(ArtKinds.Crate);
        rewards.crateSpawnFrequency = CrateSpawnMinutes;
        rewards.goldTruck = GoldTruckTemplate.Create(GoldTruckTemplate.RewardText);
        ChallengeParts.Build(world, managers, ui, popups);

        ButtonOn(buyButton, gc.BuyButtonPressed);
        ButtonOn(shopButton, shop.ShowShop);

        if (theme is not null)
            LevelThemes.Dress(world, theme);
        FoldoutScreen.Ensure(world);
    }

    /// <summary>
    /// The testers' tools, before the level's managers: the tuning panel must be there when the data
    /// controller wakes, so that the level neither reads nor writes the saved game.
    /// </summary>
    static void BuildTesterTools(World world, TesterTools tools, SceneObject background, Rgba? backgroundTint, SceneObject? track)
    {
        if (tools.TuningPanel)
        {
            var sprite = background.GetComponent<Sprite>();
            TuningPanelScreen.Build(world, sprite, backgroundTint ?? sprite?.Color ?? Rgba.White, track?.GetComponent<Sprite>());
        }
        if (tools.UnlockAllCheat && world.FindComponent<UnlockAllCheat>() is null)
            world.CreateObject("UnlockAllCheat").AddComponent<UnlockAllCheat>();
    }

    /// <summary>
    /// Makes an object that carries just one new component and returns the component, ready for its
    /// fields to be set. A null parent leaves the object at the root.
    /// </summary>
    static T Build<T>(World world, SceneObject? parent, string name)
        where T : Component, new()
    {
        var o = world.CreateObject(name, parent);
        return o.AddComponent<T>();
    }

    /// <summary>The floating income text over a car at the finish line, taken from a pool.</summary>
    static readonly Prefab RewardText = new("RewardText", w =>
    {
        var o = w.CreateObject("RewardText");
        // The text lives in the world, so its sizes are in world units: 2.4 x 0.6 covers 240 x 60
        // of the canvas, and the font size of 0.5 corresponds to 50 there.
        o.Size = new Vector2(2.4f, 0.6f);
        var t = o.AddComponent<Text>();
        t.FontSize = 0.5f;
        t.Color = Gold;
        t.Outline = Ink;
        t.Bold = true;
        o.AddComponent<FloatingText>();
        return o;
    });

    /// <summary>
    /// The track's picture. It is narrower than the canvas by a column of grass at each side, where the controls
    /// beside the track stand clear of the road (see <see cref="SideControls"/>).
    /// </summary>
    public static readonly Vector2 TrackSize = new(8.0f, 5.8f);

    /// <summary>The radius of the track's bends and half the length of its straights, along the middle of the road.</summary>
    static readonly float BendRadius = (TrackSize.Y / 2f) - TrackShape.MiddleInset(TrackSize.Y);
    static readonly float StraightHalf = (TrackSize.X - TrackSize.Y) / 2f;

    sealed record TrackParts(SceneObject Start, SceneObject Finish, SceneObject CrossFinish, List<SceneObject> Waypoints);

    /// <summary>
    /// Waypoints along the middle of the road, anticlockwise from the left end of the bottom straight, about a
    /// car's length apart all round: the lap's curve through them stays on the road's middle line, where unevenly
    /// spaced points would make it sway (and the cars with it) where a bend meets a straight.
    /// </summary>
    static List<Vector3> LapWaypoints()
    {
        const int PerBend = 6;
        const int PerStraight = 2;
        var points = new List<Vector3>();
        for (var i = 0; i < PerStraight; i++)
            points.Add(new Vector3(-StraightHalf + (i * StraightHalf * 2 / PerStraight), -BendRadius, 0));
        for (var i = 0; i < PerBend; i++)
        {
            var a = (-MathF.PI / 2) + (i * MathF.PI / PerBend);
            points.Add(new Vector3(StraightHalf + (BendRadius * MathF.Cos(a)), BendRadius * MathF.Sin(a), 0));
        }
        for (var i = 0; i < PerStraight; i++)
            points.Add(new Vector3(StraightHalf - (i * StraightHalf * 2 / PerStraight), BendRadius, 0));
        for (var i = 0; i < PerBend; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / PerBend);
            points.Add(new Vector3(-StraightHalf + (BendRadius * MathF.Cos(a)), BendRadius * MathF.Sin(a), 0));
        }
        return points;
    }

    /// <summary>Where the track's gauge sits: the middle of the infield.</summary>
    static readonly Vector2 GaugeCentre = new(540, 530);

    /// <summary>
    /// The track's gauge in the infield: a tab with the places taken out of the places open ("2/5 cars", or
    /// "+10%" with a full track), over a bar of chevrons, one per open place, that fills from its right end.
    /// </summary>
    static void BuildTrackGauge(World world, SceneObject ui)
    {
        var gauge = world.CreateScreenObject("trackLimitIndicator", ui);
        gauge.LocalPosition = new Vector3(GaugeCentre, 0);
        var indicator = gauge.AddComponent<TrackLimitIndicator>();
        var bar = Panel(world, "gaugeBar", gauge, new Vector2(0, 30), new Vector2(120, 64), Art.None, Rgba.FromHex("#1B1E2ED9"), 32);
        var holder = world.CreateScreenObject("arrowHolder", gauge);
        holder.LocalPosition = new Vector3(0, 30, 0);
        var arrows = new Image[RaceController.MaxPlaces];
        for (var i = 0; i < arrows.Length; i++)
        {
            // Subtracting 4.5 puts arrow 0 at 4.5 spacings left of the holder and arrow 9 at 4.5
            // right of it, which centres a row of ten. The offset does not follow MaxPlaces, so a
            // different number of places needs a different offset.
            var a = Panel(world, "arrow" + i, holder, new Vector2((i - 4.5f) * indicator.arrowSpacing, 0), new Vector2(34, 44), indicator.arrowEmpty);
            var anim = a.AddComponent<TweenAnimation>();
            anim.Add(new TweenClip { Id = TrackLimitIndicator.ArrowFillId, Property = AnimatedProperty.Scale, From = new Vector4(1.4f, 1.4f, 1, 0), To = Vector4.One, Duration = 0.25f, Ease = Ease.OutBack });
            anim.Add(new TweenClip { Id = TrackLimitIndicator.ArrowWrongId, Property = AnimatedProperty.Rotate, From = new Vector4(0, 0, 25, 0), To = Vector4.Zero, Duration = 0.4f, Ease = Ease.OutElastic });
            arrows[i] = a.GetComponent<Image>()!;
        }
        var sign = Panel(world, "bonusEarningsSign", gauge, new Vector2(0, -38), new Vector2(250, 66), new Art(ArtKinds.Panel), Rgba.FromHex("#2B2D42CC"), 33);
        var signAnim = sign.AddComponent<TweenAnimation>();
        // The ids of the sign's three clips are plain strings, so whatever plays them has to use
        // exactly the same spelling.
        signAnim.Add(new TweenClip { Id = "AddedCarToTrack", Property = AnimatedProperty.Scale, From = new Vector4(1.15f, 1.15f, 1, 0), To = Vector4.One, Duration = 0.25f, Ease = Ease.OutBack });
        signAnim.Add(new TweenClip { Id = "RemovedCarFromTrack", Property = AnimatedProperty.Scale, From = new Vector4(0.9f, 0.9f, 1, 0), To = Vector4.One, Duration = 0.25f, Ease = Ease.OutBack });
        signAnim.Add(new TweenClip { Id = "FullTrackColor", Property = AnimatedProperty.Colour, From = new Vector4(0.17f, 0.18f, 0.26f, 0.8f), To = new Vector4(0.95f, 0.55f, 0.1f, 1f), Duration = 0.3f });
        var sparkle = world.CreateScreenObject("signParticles", sign);
        sparkle.Size = new Vector2(250, 66);
        var effect = sparkle.AddComponent<ParticleEffect>();
        effect.Style = "sparkle";
        effect.Color = Gold;
        effect.Looping = true;
        // One line in one size: the count ends just left of the middle, its word starts just right of it.
        var signText = Label(world, "signText", sign, new Vector2(-57, 0), new Vector2(100, 56), "0/1", 42, Cream, TextAlign.Right);
        signText.Outline = Ink;
        // This label and the next occupy the same rectangle, so they would overprint each other if
        // both were drawn. The indicator receives both objects.
        var full = Label(world, "fullTrackObject", sign, new Vector2(57, 0), new Vector2(100, 56), "+10%", 42, Cream, TextAlign.Left);
        full.Outline = Ink;
        var notFull = Label(world, "noFullTrackObject", sign, new Vector2(57, 0), new Vector2(100, 56), "cars", 42, Cream, TextAlign.Left);
        notFull.Outline = Ink;
        indicator.arrows = arrows;
        indicator.arrowHolder = holder;
        indicator.verticalLayout = holder;
        indicator.gaugeBar = bar;
        indicator.bonusEarningsSign = sign;
        indicator.signText = signText;
        indicator.fullTrackObject = full.SceneObject;
        indicator.noFullTrackObject = notFull.SceneObject;
        indicator.runAudio = world.CreateObject("runAudio");
    }

    static void BuildRecallButtons(World world, ParkingController lot)
    {
        var root = ScreenRoot(world, "RecallButtons", 20);
        // Spots learn their numbers when the lot wakes, after this build: name buttons by list position.
        for (var i = 0; i < lot.parkingSpots.Count; i++)
        {
            var spot = lot.parkingSpots[i];
            // The buttons lie on a screen root and not under their spots, so the position is
            // converted once, here. It holds only while spot and camera stay put. For the top row,
            // world y is -3.3 + 2.9 = -0.4, which is 1000 on the canvas.
            var centre = world.Camera.WorldToCanvas(spot.SceneObject.Position);
            // The offset moves the button right and up. It covers 42 to 134 across a spot whose
            // edge is at 130, so it sits on the top right corner and leaves the middle of the spot
            // free.
            var button = Panel(world, "RecallButton" + i, root, centre + new Vector2(88, -34), new Vector2(92, 92), new Art(ArtKinds.RecallButton), Rgba.FromHex("#FFC93C"), 46);
            var group = button.AddComponent<FadingGroup>();
            // Hidden twice over, by zero alpha and by the inactive object below. Showing the
            // button takes both: activating it and raising the alpha.
            group.Alpha = 0;
            ButtonOn(button, spot.RecallCar);
            spot.recallCanvas = group;
            button.SetActive(false);
        }
    }

    static TrackParts BuildTrack(World world)
    {
        var track = WorldSprite(world, "track", null, TrackCentre, TrackSize, new Art(ArtKinds.Track), SortingLayers.Track);
        // Start and finish share the bottom straight: the start's squares from near its left end, the finish line
        // at its right end, with a stretch of road between them.
        var startSize = new Vector2(StraightHalf - 0.05f, 1.2f);
        var start = WorldSprite(world, "raceStartObject", track, new Vector3(-StraightHalf + 0.1f + (startSize.X / 2f), -BendRadius, 0), startSize, new Art(ArtKinds.StartLine), SortingLayers.Track, 1);
        start.Tag = "Start";
        var startArea = start.AddComponent<Collider>();
        startArea.Size = startSize;
        var finish = WorldSprite(world, "finishLine", track, new Vector3(StraightHalf - 0.15f, -BendRadius, 0), new Vector2(0.5f, 1.1f), new Art(ArtKinds.FinishLine), SortingLayers.Track, 1);
        finish.Tag = "Finish";
        var finishArea = finish.AddComponent<Collider>();
        finishArea.Size = new Vector2(0.3f, 1.1f);
        // A marking of the track like the lines: the car that set off drives over it.
        var cross = WorldSprite(world, "crossFinish", track, new Vector3(-StraightHalf, -BendRadius, 0), new Vector2(1.4f, 1.4f), new Art(ArtKinds.Flag), SortingLayers.Track, 2);
        cross.SetActive(false);
        var waypoints = new List<SceneObject>();
        var points = LapWaypoints();
        for (var i = 0; i < points.Count; i++)
        {
            var p = world.CreateObject("racePoint" + i, track);
            p.LocalPosition = points[i];
            waypoints.Add(p);
        }
        return new TrackParts(start, finish, cross, waypoints);
    }

    static ParkingController BuildLot(World world)
    {
        WorldSprite(world, "lot", null, LotCentre, new Vector2(10.0f, 7.9f), new Art(ArtKinds.Lot), SortingLayers.Ground, 1);
        var gridObject = world.CreateObject("parkingSpotsGrid");
        gridObject.LocalPosition = LotCentre;
        var lotObject = world.CreateObject("ParkingController");
        var controller = lotObject.AddComponent<ParkingController>();
        var grid = gridObject.AddComponent<ParkingSpotsGrid>();
        var rows = new SceneObject[Rows];
        // The locked bays have a parent of their own beside the rows. Were they children of a row,
        // switching that row off would hide them too.
        var bays = world.CreateObject("lockedBays", gridObject);
        for (var r = 0; r < Rows; r++)
        {
            // Counts from the top: rows 0 to 4 get y = 2.9, 1.45, 0, -1.45 and -2.9. The bay needs
            // this height itself, while the spot uses 0 because its row already carries it.
            var rowY = ((Rows - 1) / 2f - r) * RowSpacing;
            var row = world.CreateObject("Row" + r, gridObject);
            row.LocalPosition = new Vector3(0, rowY, 0);
            rows[r] = row;
            for (var c = 0; c < SpotsPerRow; c++)
            {
                var index = (r * SpotsPerRow) + c;
                var bay = WorldSprite(world, "lockedBay" + index, bays, new Vector3(grid.slotX[c], rowY, 0), SpotSize, new Art(ArtKinds.SpotLocked), SortingLayers.Lot, 0);
                var spot = BuildSpot(world, row, index, new Vector3(grid.slotX[c], 0, 0));
                spot.lockedBay = bay;
                // Spots are added row by row from the top left, so a spot's place in the list
                // equals its index. The recall buttons are named by that place.
                controller.parkingSpots.Add(spot);
                spot.SceneObject.SetActive(index < ParkingController.SpotsOpenAtStart);
            }
            // A row is active when its first spot is open. If four spots were open, for example,
            // row 1 would be on for spot 3 and row 2, starting at 6, would be off.
            row.SetActive(r * SpotsPerRow < ParkingController.SpotsOpenAtStart);
        }
        grid.parkingSpotRows = rows;
        return controller;
    }

    static ParkingSpot BuildSpot(World world, SceneObject row, int index, Vector3 at)
    {
        var o = WorldSprite(world, "ParkingSpot" + index, row, at, SpotSize, new Art(ArtKinds.Spot), SortingLayers.Lot, 1);
        o.Tag = ParkingSpot.SpotTag;
        var area = o.AddComponent<Collider>();
        // Nine tenths of the sprite, 2.34 x 1.17, leaves 0.28 between the areas of neighbouring
        // rows, so no point belongs to two rows at once.
        area.Size = SpotSize * 0.9f;
        var spot = o.AddComponent<ParkingSpot>();

        // The overlays stack by their last sorting number, from hover at 2 to shadow at 5, over
        // the spot at 1. Hover and highlight start fully transparent and become visible through
        // their fade clips, which hold the alpha in X.
        var hover = WorldSprite(world, "hover", o, Vector3.Zero, SpotSize, new Art(ArtKinds.SpotHover), SortingLayers.Lot, 2, Rgba.White.WithAlpha(0));
        spot.hoverAnimation = hover.AddComponent<TweenAnimation>();
        spot.hoverAnimation.Add(new TweenClip { Id = ParkingSpot.HoverId, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = new Vector4(1, 0, 0, 0), Duration = 0.15f });
        spot.hoverSprite = hover.GetComponent<Sprite>();

        var highlight = WorldSprite(world, "highlight", o, Vector3.Zero, SpotSize, new Art(ArtKinds.SpotHighlight), SortingLayers.Lot, 3, Rgba.White.WithAlpha(0));
        spot.highlightAnimation = highlight.AddComponent<TweenAnimation>();
        spot.highlightAnimation.Add(new TweenClip { Id = ParkingSpot.HighlightId, Property = AnimatedProperty.Fade, From = Vector4.Zero, To = new Vector4(0.9f, 0, 0, 0), Duration = 0.2f });

        // This sprite, the shadow and the level badge are built without a picture. The spot keeps
        // the Sprite components themselves, so pictures can be set later without searching the
        // children.
        spot.occupiedSprite = WorldSprite(world, "occupiedSprite", o, Vector3.Zero, SpotSize, Art.None, SortingLayers.Lot, 4, Rgba.Clear).GetComponent<Sprite>();
        spot.currentShadowSprite = WorldSprite(world, "shadow", o, new Vector3(0, -0.12f, 0), new Vector2(1.8f, 0.7f), Art.None, SortingLayers.Lot, 5, Rgba.Black.WithAlpha(0.3f)).GetComponent<Sprite>();
        // Uses the Effects layer instead of Lot, and overhangs the spot's top left corner: it
        // reaches to x -1.42, past the edge at -1.3.
        spot.currentLevelSprite = WorldSprite(world, "levelBadge", o, new Vector3(-1.0f, 0.36f, 0), new Vector2(0.84f, 0.84f), Art.None, SortingLayers.Effects, 0).GetComponent<Sprite>();
        return spot;
    }

    static InformationPopupController BuildInformationPopup(World world)
    {
        var root = ScreenRoot(world, "Messages", 100);
        var holder = world.CreateScreenObject("informationHolder", root);
        holder.LocalPosition = new Vector3(540, 900, 0);
        var popup = world.CreateScreenObject("informationPopup", holder);
        popup.Size = new Vector2(780, 150);
        var group = popup.AddComponent<FadingGroup>();
        // Lets presses pass through the message to whatever lies beneath, which matters because
        // its root is ordered above the popups.
        group.BlocksRaycasts = false;
        // A solid plate and outlined letters: the message reads over cars and track alike, and fades as one.
        Panel(world, "toast", popup, Vector2.Zero, new Vector2(780, 150), new Art(ArtKinds.Toast), Rgba.White, 70);
        var text = Label(world, "notificationText", popup, Vector2.Zero, new Vector2(700, 110), string.Empty, 58, Cream);
        text.Outline = Ink;
        var own = Label(world, "cantSellMessage", popup, Vector2.Zero, new Vector2(700, 110), " ", 58, Cream);
        own.Outline = Ink;
        var controller = popup.AddComponent<InformationPopupController>();
        controller.notificationText = text;
        controller.cantSellMessage = own;
        controller.group = group;
        return controller;
    }
}
