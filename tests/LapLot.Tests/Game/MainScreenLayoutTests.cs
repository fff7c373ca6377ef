using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

/// <summary>Where the main screen puts things: texts inside what they label, marks on video buttons, buttons off the road.</summary>
[Collection("World")]
public sealed class MainScreenLayoutTests
{
    static IEnumerable<SceneObject> ScreenObjects(LevelFixture level) =>
        level.World.AllObjects().Where(o => o.Space == Space.Screen);

    /// <summary>
    /// A text shrinks to its box, so a box that reaches past the button or plate it sits on lets a long amount
    /// ("999,999Dc") run off it. Each text's box must lie across inside its parent's picture.
    /// </summary>
    [Fact]
    public void Every_text_on_a_button_or_plate_has_its_box_inside_it()
    {
        using var level = new LevelFixture();
        var outside = new List<string>();
        foreach (var o in ScreenObjects(level))
        {
            if (o.GetComponent<Text>() is null || o.Parent is not { } parent || parent.GetComponent<Image>() is not { } plate)
                continue;
            if (plate.Art.IsNone && plate.Color.A <= 0f)
                continue;
            var half = (parent.Size.X / 2f) + 0.5f;
            var x = o.LocalPosition.X;
            if (x - (o.Size.X / 2f) < -half || x + (o.Size.X / 2f) > half)
                outside.Add($"{o.Name} ({x - (o.Size.X / 2f)} to {x + (o.Size.X / 2f)}) on {parent.Name} (±{parent.Size.X / 2f})");
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child))
                yield return d;
        }
    }

    /// <summary>Size on the canvas: a popup is built at the scale its opening grows from.</summary>
    static Vector2 Drawn(SceneObject o) => o.Size * new Vector2(MathF.Abs(o.LossyScale.X), MathF.Abs(o.LossyScale.Y));

    static bool Overlap(SceneObject a, SceneObject b) =>
        MathF.Abs(a.Position.X - b.Position.X) < (Drawn(a).X + Drawn(b).X) / 2f
        && MathF.Abs(a.Position.Y - b.Position.Y) < (Drawn(a).Y + Drawn(b).Y) / 2f;

    /// <summary>
    /// A title shrinks to its box: a box that reaches under the close button lets a long title (a language with
    /// long words) run beneath the button, cut off where the button covers it. No text of a popup may share
    /// room with its close button.
    /// </summary>
    [Fact]
    public void No_text_of_a_popup_runs_under_its_close_button()
    {
        using var level = new LevelFixture();
        var closes = level.World.AllObjects().Where(o => o.Space == Space.Screen && o.Name.EndsWith("CloseButton", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(closes);
        var under = new List<string>();
        foreach (var close in closes)
        {
            foreach (var o in Descendants(close.Parent!))
            {
                if (o.GetComponent<Text>() is not null && Overlap(o, close))
                    under.Add($"{o.Name} ({Drawn(o)} at {o.Position}) under {close.Name} ({Drawn(close)} at {close.Position})");
            }
        }
        Assert.True(under.Count == 0, string.Join("\n", under));
    }

    [Fact]
    public void The_prize_wheels_pointer_does_not_cover_its_title()
    {
        using var level = new LevelFixture();

        Assert.False(Overlap(level.Object("wheelTitle"), level.Object("wheelPointer")), "the pointer lies over the title");
    }

    [Fact]
    public void The_buy_price_sits_between_the_coin_and_the_end_of_the_button()
    {
        using var level = new LevelFixture();
        var button = level.Object("buyButton");
        var coin = level.Object("priceCoin");
        var price = level.Object("carPriceText");

        var priceLeft = price.LocalPosition.X - (price.Size.X / 2f);
        Assert.True(priceLeft >= coin.LocalPosition.X + (coin.Size.X / 2f), "the price starts under the coin");
        // The button's face is rounded and has a rim: the price keeps clear of its last tenth.
        Assert.True(price.LocalPosition.X + (price.Size.X / 2f) <= button.Size.X * 0.45f, "the price reaches the button's rounded end");
    }

    /// <summary>Every button that plays a sponsor video: the video faces, the boost button and the video boxes.</summary>
    static IEnumerable<SceneObject> VideoButtons(LevelFixture level) =>
        ScreenObjects(level).Where(o => o.GetComponent<Button>() is not null
            && (o.GetComponent<Image>()?.Art.Kind == ArtKinds.VideoButton || o.Name is "hypermodeButton" or "boxButton1" or "boxButton2"));

    [Fact]
    public void Every_video_button_carries_the_one_video_mark()
    {
        using var level = new LevelFixture();
        var buttons = VideoButtons(level).ToList();

        Assert.Contains(buttons, b => b.Name == "rewardedVideoBtn");
        Assert.Contains(buttons, b => b.Name == "rewardVidBtn");
        Assert.Contains(buttons, b => b.Name == "freeCarVidBtn");
        var unmarked = buttons.Where(b => !b.Children.Any(c => c.Name == SceneKit.VideoMarkName(b.Name) && c.GetComponent<Image>()?.Art == new Art(ArtKinds.VideoMark)));
        Assert.Empty(unmarked.Select(b => b.Name));
    }

    [Fact]
    public void The_welcome_back_buttons_close_up_in_the_middle_when_the_video_button_goes()
    {
        using var level = new LevelFixture();
        var collect = level.Object("collectButton");
        var video = level.Object("rewardedVideoBtn");
        var row = collect.Parent!.GetComponent<Screens.ButtonRow>()!;

        row.Arrange();
        Assert.Equal(-video.LocalPosition.X, collect.LocalPosition.X, 3);
        Assert.True(collect.LocalPosition.X < 0, "Collect is not left of the video button");

        video.SetActive(false);
        row.Arrange();
        Assert.Equal(0f, collect.LocalPosition.X, 3);
    }

    /// <summary>
    /// The track is a stadium over its picture: two straights joined by half circles as tall as it. A button
    /// that touches it sits where the cars drive.
    /// </summary>
    static float DistanceOutsideTrack(LevelFixture level, Vector2 point)
    {
        var track = level.Object("track");
        var centre = level.World.Camera.WorldToCanvas(track.Position);
        var size = track.Size * level.World.Camera.Scale;
        var radius = size.Y / 2f;
        var straight = (size.X / 2f) - radius;
        var along = Math.Clamp(point.X - centre.X, -straight, straight);
        return Vector2.Distance(point, new Vector2(centre.X + along, centre.Y)) - radius;
    }

    /// <summary>The round controls beside the track: cars drive under none of them, and none covers a parking spot.</summary>
    static readonly string[] SideControls = ["hypermodeButton", "openPromptButton", "boxButton0", "boxButton1", "boxButton2", "purchaseShopButton", "levelButton"];

    [Fact]
    public void The_controls_beside_the_track_stand_off_the_road_and_the_spots()
    {
        using var level = new LevelFixture();
        var buttons = ScreenObjects(level).Where(o => o.GetComponent<Button>() is not null && SideControls.Any(n => o.Name.StartsWith(n, StringComparison.Ordinal))).ToList();
        Assert.All(SideControls, n => Assert.Contains(buttons, b => b.Name.StartsWith(n, StringComparison.Ordinal)));
        foreach (var b in buttons)
        {
            var centre = new Vector2(b.Position.X, b.Position.Y);
            var radius = b.Size.X / 2f;
            // With a little grass between: a button against the kerb reads as part of the road.
            Assert.True(DistanceOutsideTrack(level, centre) >= radius + 20, $"{b.Name} at {centre} lies on the track or against it");
            for (var i = 0; i < level.Lot.parkingSpots.Count; i++)
            {
                var spot = level.SpotCentre(i);
                var half = LevelScene.SpotSize * level.World.Camera.Scale / 2f;
                var apart = Vector2.Max(Vector2.Abs(centre - spot) - half, Vector2.Zero).Length();
                Assert.True(apart >= radius, $"{b.Name} at {centre} covers parking spot {i}");
            }
        }
    }

    static IEnumerable<Sprite> Sprites(SceneObject o) =>
        o.Components.OfType<Sprite>().Concat(o.Children.SelectMany(Sprites));

    [Fact]
    public void Every_marking_of_the_track_is_drawn_under_the_cars()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 0);
        var carLayer = Sprites(car.SceneObject).Min(sp => sp.SortingLayer);

        var markings = Sprites(level.Object("track")).ToList();

        Assert.Contains(markings, m => m.SceneObject.Name == "crossFinish");
        Assert.All(markings, m => Assert.True(m.SortingLayer < carLayer, $"{m.SceneObject.Name} is drawn on layer {m.SortingLayer}, over the cars' {carLayer}"));
    }
}
