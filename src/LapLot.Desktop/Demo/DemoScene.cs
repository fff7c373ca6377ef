/*
 * Builds a stand-alone scene for the world's scene registry and supplies the components that keep
 * it moving once built. Register hands over Build, which lays out the lot and track in world units
 * with y upwards, then calls BuildScreen for the interface, on a 1080 by 1920 canvas with y
 * downwards. Small helper methods create the sprites, images, buttons and texts. After that,
 * DemoLap moves the racers on each update, while button handlers and DemoAnswers change the texts
 * and DemoPopup closes the shop. Counters and links live in closures and components made by Build,
 * so each build starts afresh.
 */
using System.Globalization;
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Desktop.Demo;

/// <summary>
/// A full lot without the game's rules (<c>--demo-scene</c>): fifteen bays with cars of many levels, two
/// cars racing round the track with trails, a top bar, buttons, about twenty texts, effects and a popup.
/// It is for looking at the art, for measuring the frame time of a busy screen, and for testing the host's
/// input end to end: "buyButton" counts its clicks in "boughtText", "shopButton" opens the "DemoShop"
/// popup, which Escape or "closeButton" closes, "videoButton" asks for a rewarded video and "sellButton"
/// for a payment, whose answers "sdkAnswerText" shows.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Bay cars index this by level modulo its length, so level 24 takes entry 4 of the ten. The
    /// racers (3 and 4) and the shop rows (0 to 2) index it directly, so at least five entries must
    /// stay.
    /// </summary>
    static readonly string[] colours = ["#FF5A66", "#3D9BFF", "#FFC23D", "#49C95B", "#9D68FF", "#FF8A3D", "#34D1C6", "#F26DB5", "#8FA1B3", "#FFE14D"];

    /// <summary>
    /// Only stores Build under the name; the objects are made when the scene is loaded, so this
    /// must run before Load(Name).
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, 90, Build);

    static void Build(World world)
    {
        world.Camera.Center = Vector2.Zero;
        // Half the visible height: the background's 19.2 units are twice 9.6. At 10.8 by 19.2 the
        // world matches the 1080 by 1920 canvas at 100 canvas units to one world unit.
        world.Camera.OrthographicSize = 9.6f;
        WorldSprite(world, "background", new Art(ArtKinds.Background), Vector2.Zero, new Vector2(10.8f, 19.2f), -10);
        WorldSprite(world, "track", new Art(ArtKinds.Track), new Vector2(0f, 4.6f), new Vector2(10.4f, 6.6f), -6);
        WorldSprite(world, "startLine", new Art(ArtKinds.StartLine), new Vector2(0f, 7.28f), new Vector2(0.5f, 1.2f), -5);
        WorldSprite(world, "lot", new Art(ArtKinds.Lot), new Vector2(0f, -3.7f), new Vector2(10.2f, 9.4f), -5);

        // One entry a bay, in rows of five; a negative entry makes a locked bay with neither car
        // nor income text. Levels count from 0 here.
        var levels = new[] { 0, 3, 5, 8, 10, 12, 14, 16, 19, 21, 24, 26, 29, -1, -1 };
        for (var i = 0; i < levels.Length; i++)
        {
            var col = i % 5;
            var row = i / 5;
            // Columns run from x -3.84 to 3.84 and rows go down from y -0.9 by 2.75. Bay 7 is
            // column 2, row 1, so it lies at (0, -3.65).
            var at = new Vector2(-3.84f + (col * 1.92f), -0.9f - (row * 2.75f));
            var locked = levels[i] < 0;
            var spot = WorldSprite(world, "ParkingSpot" + i.ToString(CultureInfo.InvariantCulture), new Art(locked ? ArtKinds.SpotLocked : ArtKinds.Spot), at, new Vector2(1.8f, 2.5f), -2);
            if (locked)
                continue;
            var level = levels[i];
            var car = WorldSprite(world, "car" + i.ToString(CultureInfo.InvariantCulture), new Art(ArtKinds.Car, level), at, new Vector2(1.5f, 2.2f), 0, Rgba.FromHex(colours[level % colours.Length]));
            car.SetParent(spot);
            var income = world.CreateObject("income" + i.ToString(CultureInfo.InvariantCulture), spot);
            // Relative to the bay, which is 2.5 high: 1.45 above its centre puts the text's middle
            // 0.2 beyond the top edge.
            income.LocalPosition = new Vector3(0f, 1.45f, 0f);
            income.Size = new Vector2(1.8f, 0.4f);
            var text = income.AddComponent<Text>();
            // Level 0 shows +12/s and level 29 shows +360/s; the figure is only text, and nothing
            // is earned from it.
            text.Value = "+" + ((level + 1) * 12).ToString(CultureInfo.InvariantCulture) + "/s";
            text.FontSize = 0.34f;
            text.Bold = true;
            text.Outline = new Rgba(0.1f, 0.12f, 0.2f, 0.9f);
        }
        // The position repeats that of bay 10 (column 0, row 2), and order -1 lies between the
        // bays at -2 and their cars at 0. If the grid's numbers change, these must follow.
        var glow = WorldSprite(world, "spotHighlight", new Art(ArtKinds.SpotHighlight), new Vector2(-3.84f, -6.4f), new Vector2(1.9f, 2.6f), -1);
        _ = glow;

        for (var i = 0; i < 2; i++)
        {
            var racer = WorldSprite(world, "racer" + i.ToString(CultureInfo.InvariantCulture), new Art(ArtKinds.Car, 25 + (i * 3)), Vector2.Zero, new Vector2(0.9f, 1.35f), 5, Rgba.FromHex(colours[i + 3]));
            var trail = racer.AddComponent<Trail>();
            trail.Time = 0.35f;
            trail.Width = 0.35f;
            trail.Color = new Rgba(1f, 1f, 1f, 0.45f);
            var lap = racer.AddComponent<DemoLap>();
            lap.Centre = new Vector2(0f, 4.6f);
            lap.Half = new Vector2(4.57f, 2.68f);
            // Half a lap apart: one racer starts at the beginning of the top straight, the other
            // at the beginning of the bottom one.
            lap.Phase = i * 0.5f;
        }

        BuildScreen(world);
    }

    /// <summary>
    /// Places given to the helpers are canvas positions even for children: videoText sits at (960,
    /// 478) under a button at (960, 380), not at an offset from it. Moving a parent's numbers here
    /// therefore means moving its children's too.
    /// </summary>
    static void BuildScreen(World world)
    {
        var ui = world.CreateScreenObject("Canvas");
        var bar = ScreenImage(world, "topBar", ui, new Art(ArtKinds.TopBar), new Vector2(540f, 95f), new Vector2(1040f, 150f));
        ScreenImage(world, "moneyBack", bar, new Art(ArtPainter.RoundedRectKindForDemo, 45), new Vector2(600f, 95f), new Vector2(520f, 96f), new Rgba(0f, 0f, 0f, 0.3f));
        ScreenImage(world, "coinIcon", bar, new Art(ArtKinds.Coin), new Vector2(380f, 95f), new Vector2(96f, 96f));
        ScreenText(world, "moneyText", bar, "12.58K", new Vector2(620f, 95f), 64f, bold: true, width: 420f);
        ScreenImage(world, "levelBadge", bar, new Art(ArtKinds.LevelBadge), new Vector2(110f, 95f), new Vector2(150f, 150f));
        ScreenText(world, "levelText", bar, "7", new Vector2(110f, 95f), 60f, bold: true);
        ScreenText(world, "incomeText", ui, "1.25K / sec", new Vector2(540f, 205f), 42f, bold: true, outline: true);

        var progress = world.CreateScreenObject("levelProgress", ui);
        progress.LocalPosition = new Vector3(540f, 262f, 0f);
        progress.Size = new Vector2(640f, 34f);
        var slider = progress.AddComponent<Slider>();
        slider.Value = 0.62f;
        slider.FillColor = Rgba.FromHex("#FFC23D");
        slider.BackColor = new Rgba(0f, 0f, 0f, 0.35f);

        var video = ScreenButton(world, "videoButton", ui, new Art(ArtKinds.VideoButton), new Vector2(960f, 380f), new Vector2(150f, 150f));
        ScreenText(world, "videoText", video, "x2", new Vector2(960f, 478f), 46f, bold: true, outline: true);
        var answers = ScreenText(world, "sdkAnswerText", ui, "", new Vector2(540f, 1460f), 40f, bold: true, outline: true);
        world.Services.ChannelSdk?.Init(world);
        // Each object carries the name of one kind of answer, and its receiver prints that name
        // before the result, as in "PayCallback 1". Both write to the same text, so the latest
        // answer replaces the one before.
        foreach (var handler in new[] { "AdVedioCallBack", "PayCallback" })
        {
            var receiver = world.CreateObject(handler).AddComponent<DemoAnswers>();
            receiver.Show = answer => answers.Value = handler + " " + answer;
        }
        // The button is certain to be there, as ScreenButton adds it. This handler joins the click
        // sound already attached; with no channel SDK in the services, the click only makes the
        // sound.
        video.GetComponent<Button>()!.AddOnClick(() => world.Services.ChannelSdk?.NewShowAd(1, 1));

        var bought = ScreenText(world, "boughtText", ui, "Bought 0", new Vector2(540f, 1640f), 44f, bold: true, outline: true);
        var buy = ScreenButton(world, "buyButton", ui, new Art(ArtKinds.BuyButton), new Vector2(540f, 1790f), new Vector2(460f, 170f));
        ScreenImage(world, "buyCoin", buy, new Art(ArtKinds.Coin), new Vector2(420f, 1800f), new Vector2(70f, 70f));
        ScreenText(world, "buyPrice", buy, "1.50K", new Vector2(580f, 1782f), 60f, bold: true, outline: true);
        var count = 0;
        // The handler captures count, which therefore lives on after this method returns. It is
        // raised before it is formatted, so the first click shows "Bought 1".
        buy.GetComponent<Button>()!.AddOnClick(() => bought.SetChars(("Bought " + (++count).ToString(CultureInfo.InvariantCulture)).AsSpan()));
        var shop = ScreenButton(world, "shopButton", ui, new Art(ArtKinds.ShopButton), new Vector2(150f, 1790f), new Vector2(160f, 160f));
        var sell = ScreenButton(world, "sellButton", ui, new Art(ArtKinds.SellButton), new Vector2(930f, 1790f), new Vector2(160f, 160f));
        sell.GetComponent<Button>()!.AddOnClick(() => world.Services.ChannelSdk?.DoChargeForString("demo.coins"));
        ScreenButton(world, "recallButton", ui, new Art(ArtKinds.RecallButton), new Vector2(960f, 580f), new Vector2(130f, 130f));

        var toast = ScreenImage(world, "toast", ui, new Art(ArtKinds.Toast), new Vector2(540f, 1530f), new Vector2(620f, 90f));
        ScreenText(world, "toastText", toast, "Merge two cars to get a new one!", new Vector2(540f, 1530f), 36f, bold: false, width: 580f);

        var sparkle = world.CreateScreenObject("sparkles", ui);
        sparkle.LocalPosition = new Vector3(540f, 1790f, 0f);
        sparkle.Size = new Vector2(300f, 200f);
        var effect = sparkle.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.Duration = 1.6f;
        effect.Color = Rgba.FromHex("#FFF3A0");
        effect.Play();

        // A root of its own rather than a child of Canvas, so its sort order and its active state
        // cover the whole shop and leave the main screen alone.
        var popup = world.CreateScreenObject("DemoShopRoot");
        popup.SortOrder = 10;
        // Has no art, only a colour, and covers the full canvas from its centre at (540, 960). As
        // a raycast target it takes the touches that miss the shop's controls, which would
        // otherwise reach the buttons behind.
        var dim = ScreenImage(world, "shopDim", popup, Art.None, new Vector2(540f, 960f), new Vector2(1080f, 1920f), new Rgba(0.03f, 0.04f, 0.12f, 0.6f));
        dim.GetComponent<Image>()!.RaycastTarget = true;
        ScreenImage(world, "shopPanel", popup, new Art(ArtKinds.Panel), new Vector2(540f, 960f), new Vector2(900f, 1100f));
        ScreenText(world, "shopTitle", popup, "Car Shop", new Vector2(540f, 500f), 72f, bold: true, colour: Rgba.FromHex("#23263A"));
        for (var i = 0; i < 3; i++)
        {
            // Rows are centred at 700, 950 and 1200; at 210 high they leave gaps of 40.
            var y = 700f + (i * 250f);
            ScreenImage(world, "shopRow" + i.ToString(CultureInfo.InvariantCulture), popup, new Art(ArtPainter.RoundedRectKindForDemo, 20), new Vector2(540f, y), new Vector2(780f, 210f), Rgba.FromHex("#E7EDF7"));
            ScreenImage(world, "shopCar" + i.ToString(CultureInfo.InvariantCulture), popup, new Art(ArtKinds.Car, (i * 7) + 2), new Vector2(260f, y), new Vector2(200f, 150f), Rgba.FromHex(colours[i]));
            // Shown levels count from 1 while the car art counts from 0: art 2, 9 and 16 are
            // labelled 3, 10 and 17.
            ScreenText(world, "shopName" + i.ToString(CultureInfo.InvariantCulture), popup, "Level " + ((i * 7) + 3).ToString(CultureInfo.InvariantCulture), new Vector2(480f, y), 48f, bold: true, colour: Rgba.FromHex("#23263A"));
            ScreenButton(world, "shopBuy" + i.ToString(CultureInfo.InvariantCulture), popup, new Art(ArtKinds.BuyButton), new Vector2(770f, y), new Vector2(240f, 110f));
            ScreenText(world, "shopPrice" + i.ToString(CultureInfo.InvariantCulture), popup, ((i + 1) * 25).ToString(CultureInfo.InvariantCulture) + "K", new Vector2(770f, y - 6f), 44f, bold: true, outline: true);
        }
        var close = ScreenButton(world, "closeButton", popup, new Art(ArtKinds.CloseButton), new Vector2(930f, 440f), new Vector2(120f, 120f));
        var controller = popup.AddComponent<DemoPopup>();
        // Shares the Escape path, so both ways of closing end in the same state; a click also
        // plays the button sound that ScreenButton attaches.
        close.GetComponent<Button>()!.AddOnClick(controller.CloseFromKeyboard);
        shop.GetComponent<Button>()!.AddOnClick(() => popup.SetActive(true));
        // Hidden last, once the contents and handlers are in place, so the scene starts with the
        // shop closed.
        popup.SetActive(false);
    }

    static SceneObject WorldSprite(World world, string name, Art art, Vector2 at, Vector2 size, int order, Rgba? tint = null)
    {
        var o = world.CreateObject(name);
        o.Position = new Vector3(at, 0f);
        o.Size = size;
        var s = o.AddComponent<Sprite>();
        s.Art = art;
        s.Order = order;
        s.Color = tint ?? Rgba.White;
        return o;
    }

    static SceneObject ScreenImage(World world, string name, SceneObject parent, Art art, Vector2 at, Vector2 size, Rgba? colour = null)
    {
        var o = world.CreateScreenObject(name, parent);
        // Sets Position after the parent is given, not LocalPosition, which is what lets callers
        // pass canvas places at any depth.
        o.Position = new Vector3(at, 0f);
        o.Size = size;
        var image = o.AddComponent<Image>();
        image.Art = art;
        image.Color = colour ?? Rgba.White;
        return o;
    }

    /// <summary>
    /// Every button made here plays the click sound, and callers add their own action on top. The
    /// recall and shopBuy buttons get none, so they only sound.
    /// </summary>
    static SceneObject ScreenButton(World world, string name, SceneObject parent, Art art, Vector2 at, Vector2 size)
    {
        var o = ScreenImage(world, name, parent, art, at, size);
        var button = o.AddComponent<Button>();
        button.AddOnClick(() => world.Services.Sound.Play(SoundNames.Button));
        return o;
    }

    static Text ScreenText(World world, string name, SceneObject parent, string value, Vector2 at, float size, bool bold, bool outline = false, float width = 0f, Rgba? colour = null)
    {
        var o = world.CreateScreenObject(name, parent);
        o.Position = new Vector3(at, 0f);
        // The box is 1.2 times the font size high, so size 60 gives 72; the width is zero unless
        // the caller passes one.
        o.Size = new Vector2(width, size * 1.2f);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = colour ?? Rgba.White;
        if (outline)
            text.Outline = new Rgba(0.1f, 0.12f, 0.22f, 0.85f);
        return text;
    }

    /// <summary>The painter's rounded rectangle, for the demo's plain panels.</summary>
    static class ArtPainter
    {
        /// <summary>
        /// Inside DemoScene the plain name ArtPainter means this nested class, so the painter's own
        /// constant has to be reached through the Painting namespace.
        /// </summary>
        public const string RoundedRectKindForDemo = Painting.ArtPainter.RoundedRectKind;
    }
}

/// <summary>Drives a car round a rounded loop at a steady pace, nose along the road.</summary>
public sealed class DemoLap : Component
{
    public Vector2 Centre { get; set; }

    /// <summary>
    /// Half the loop's width and height, measured to the line the car's centre follows. It must be
    /// set above zero before the first update, since Around divides by the radius taken from it.
    /// </summary>
    public Vector2 Half { get; set; }

    public float Phase { get; set; }

    public float LapSeconds { get; set; } = 6f;

    protected override void Update()
    {
        // The remainder keeps t within one lap: at 7.5 s with phase 0.5, 1.25 + 0.5 = 1.75 becomes
        // 0.75. Position depends on the clock alone, so uneven frames add no drift.
        var t = (((float)World.Time.Time / LapSeconds) + Phase) % 1f;
        var (p, heading) = Around(t);
        SceneObject.Position = new Vector3(p, 0f);
        SceneObject.LocalEulerAngles = new Vector3(0f, 0f, heading);
    }

    /// <summary>A point a fraction of the way round a loop with straights along x, and the heading there (degrees, 0 = nose up).</summary>
    (Vector2 Point, float Heading) Around(float t)
    {
        // The shorter half becomes the radius of the end caps, and what is left of x becomes half
        // a straight. A loop no wider than it is high has no straights and turns into a circle of
        // radius Half.X.
        var r = Math.Min(Half.X, Half.Y);
        var sx = Half.X - r;
        var straight = 2f * sx;
        var cap = MathF.PI * r;
        // Distance along the loop from the right end of the top straight, going anticlockwise.
        // With Half (4.57, 2.68), r is 2.68, each straight 3.78 and each cap about 8.42, about
        // 24.4 in all. Each stretch passed is subtracted below, so d restarts from 0 in the next.
        var d = t * ((2f * straight) + (2f * cap));
        if (d < straight)
            return (Centre + new Vector2(sx - d, r), 90f);
        d -= straight;
        if (d < cap)
        {
            // Arc length over radius gives the angle, which runs from 90 to 270 degrees round the
            // left cap. Travel is anticlockwise, so the same angle is also the heading, and it
            // meets both straights without a jump.
            var a = (MathF.PI / 2f) + (d / r);
            return (Centre + new Vector2(-sx + (MathF.Cos(a) * r), MathF.Sin(a) * r), a * 180f / MathF.PI);
        }
        d -= cap;
        if (d < straight)
            return (Centre + new Vector2(-sx + d, -r), 270f);
        d -= straight;
        // The right cap runs from 270 to 450 degrees; 450 is the same direction as the 90 with
        // which the next lap begins.
        var b = (MathF.PI * 1.5f) + (d / r);
        return (Centre + new Vector2(sx + (MathF.Cos(b) * r), MathF.Sin(b) * r), b * 180f / MathF.PI);
    }
}

/// <summary>Shows the channel's answers, as the game's own receivers of the same names would act on them.</summary>
public sealed class DemoAnswers : Component, IMessageReceiver
{
    public Action<string>? Show { get; set; }

    /// <summary>
    /// Answers whether the message was taken: other method names are refused, while "handleResult"
    /// counts as taken even when Show is not set.
    /// </summary>
    public bool ReceiveMessage(string method, string argument)
    {
        if (method != "handleResult")
            return false;
        Show?.Invoke(argument);
        return true;
    }
}

/// <summary>The demo's popup: open while its root is active; Escape does what its close button does.</summary>
public sealed class DemoPopup : Component, IPopup
{
    public string PopupName => "DemoShop";

    /// <summary>
    /// Read from the root's active state rather than a flag, so opening by shopButton's SetActive
    /// needs no call to this component.
    /// </summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy;

    public void CloseFromKeyboard()
    {
        World.Services.Sound.Play(SoundNames.Cancel);
        SceneObject.SetActive(false);
    }
}
