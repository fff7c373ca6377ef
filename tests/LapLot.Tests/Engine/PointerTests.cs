using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class PointerTests
{
    static readonly Vector2 Centre = new(540, 960);

    static Button AddButton(World world, string name, Vector2 at, List<string> clicks, SceneObject? parent = null)
    {
        var o = world.ScreenBox(name, at, new(200, 100), parent);
        var button = o.AddComponent<Button>();
        button.AddOnClick(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_screen_object_takes_a_touch_before_a_world_collider_under_it()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var car = world.CreateObject("car");
        car.AddComponent<Collider>();
        car.AddComponent(new PointerProbe(journal));
        world.ScreenBox("panel", Centre, new(60, 60)).AddComponent(new PointerProbe(journal));

        world.Tap(Centre);
        world.Tap(Centre + new Vector2(0, 40));

        Assert.Equal(["panel.down", "panel.up", "car.down", "car.up"], journal);
    }

    [Fact]
    public void The_topmost_screen_object_takes_the_touch()
    {
        using var world = Worlds.Create(out _);
        var clicks = new List<string>();
        var popup = world.CreateScreenObject("popup");
        popup.SortOrder = 10;
        AddButton(world, "popup button", Centre, clicks, popup);
        var hud = world.CreateScreenObject("hud");
        var under = AddButton(world, "hud button", Centre, clicks, hud);
        AddButton(world, "hud badge", Centre, clicks, under.SceneObject);

        world.Tap(Centre);
        popup.SetActive(false);
        world.Tap(Centre);

        Assert.Equal(["popup button", "hud badge"], clicks);
        Assert.Same(under.SceneObject.FindChild("hud badge"), world.HitTest(Centre));
    }

    [Fact]
    public void Among_world_colliders_the_highest_sorting_layer_then_order_takes_the_touch()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        SceneObject Car(string name, int layer, int order)
        {
            var o = world.CreateObject(name);
            o.AddComponent<Collider>();
            o.AddComponent(new Sprite { SortingLayer = layer, Order = order });
            o.AddComponent(new PointerProbe(journal));
            return o;
        }
        Car("front layer", 1, -5);
        Car("high order", 0, 100);
        Car("later", 0, 100);

        Assert.Equal("front layer", world.HitTest(Centre)?.Name);
        world.Find("front layer")!.SetActive(false);
        Assert.Equal("later", world.HitTest(Centre)?.Name);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_button_clicks_only_when_pressed_and_released_on_it(bool downOnIt, bool upOnIt, int clicks)
    {
        using var world = Worlds.Create(out _);
        var clicked = new List<string>();
        AddButton(world, "buy", Centre, clicked);
        AddButton(world, "sell", new(540, 1500), clicked);
        var away = new Vector2(540, 1500);

        world.Tap(downOnIt ? Centre : away, upOnIt ? Centre : away);

        Assert.Equal(clicks, clicked.Count(c => c == "buy"));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("button disabled")]
    public void A_button_that_cannot_be_used_does_not_click(string why)
    {
        using var world = Worlds.Create(out _);
        var clicks = new List<string>();
        var panel = world.CreateScreenObject("panel");
        var group = panel.AddComponent<FadingGroup>();
        var button = AddButton(world, "buy", Centre, clicks, panel);
        switch (why)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                group.Interactable = false;
                break;
            default:
                button.Enabled = false;
                break;
        }

        world.Tap(Centre);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_group_that_lets_touches_through_hands_them_to_what_is_behind()
    {
        using var world = Worlds.Create(out _);
        var clicks = new List<string>();
        AddButton(world, "behind", Centre, clicks);
        var overlay = world.CreateScreenObject("overlay");
        overlay.SortOrder = 5;
        overlay.AddComponent<FadingGroup>().BlocksRaycasts = false;
        AddButton(world, "in front", Centre, clicks, overlay);

        world.Tap(Centre);

        Assert.Equal(["behind"], clicks);
    }

    [Fact]
    public void An_image_that_takes_touches_shields_what_is_behind_it()
    {
        using var world = Worlds.Create(out _);
        var clicks = new List<string>();
        AddButton(world, "behind", Centre, clicks);
        var shade = world.ScreenBox("shade", Centre, new(1080, 1920));
        shade.SortOrder = 1;
        var image = shade.AddComponent(new Image { RaycastTarget = true });

        world.Tap(Centre);
        image.RaycastTarget = false;
        world.Tap(Centre);

        Assert.Equal(["behind"], clicks);
    }

    [Fact]
    public void Drags_and_the_release_go_to_the_object_pressed_wherever_the_pointer_goes()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var car = world.CreateObject("car");
        car.AddComponent<Collider>();
        var probe = car.AddComponent(new PointerProbe(journal));
        var spot = world.CreateObject("spot");
        spot.Position = new(3, 0, 0);
        spot.AddComponent<Collider>();
        spot.AddComponent(new PointerProbe(journal));

        world.PointerMove(Centre);
        world.PointerDown(Centre);
        world.Step(Worlds.Frame);
        Assert.Same(car, world.PressedObject);
        var overSpot = world.Camera.WorldToCanvas(spot.Position);
        world.PointerMove(overSpot);
        world.PointerUp(overSpot);
        world.Step(Worlds.Frame);

        Assert.Equal(["car.down", "car.drag", "car.up"], journal);
        Assert.Null(world.PressedObject);
        Assert.True(Vector3.Distance(spot.Position, probe.Last!.WorldPosition) < 1e-4f);
        Assert.Equal(overSpot, probe.Last.CanvasPosition);
    }

    [Fact]
    public void A_pressed_object_destroyed_mid_drag_hears_nothing_more_and_the_touch_ends_quietly()
    {
        using var world = Worlds.Create(out var log);
        var journal = new List<string>();
        var car = world.CreateObject("car");
        car.AddComponent<Collider>();
        car.AddComponent(new PointerProbe(journal));
        world.PointerDown(Centre);
        world.Step(Worlds.Frame);

        car.Destroy();
        world.PointerMove(Centre);
        world.PointerUp(Centre);
        world.Step(Worlds.Frame);

        Assert.Equal(["car.down"], journal);
        Assert.Null(world.PressedObject);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_touch_lands_on_nothing_hidden_or_without_a_handler()
    {
        using var world = Worlds.Create(out _);
        var hidden = world.ScreenBox("hidden", Centre, new(100, 100));
        hidden.AddComponent(new PointerProbe([]));
        hidden.SetActive(false);
        world.ScreenBox("plain", Centre, new(100, 100)).AddComponent<Image>();
        world.CreateObject("wall").AddComponent<Collider>();

        Assert.Null(world.HitTest(Centre));
    }
}
