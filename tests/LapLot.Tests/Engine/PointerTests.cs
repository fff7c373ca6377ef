/*
 * Checks how pointer input given in canvas coordinates finds an object and what that object then
 * hears. Pointer calls are queued and take effect in world.Step, whereas HitTest answers at once.
 * The first class covers which object wins a touch, button clicks and the press that holds on to
 * its object until release. The second covers a scroll view, which clips touches to its viewport
 * and can take a press away from a button inside it.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class PointerTests
{
    /// <summary>
    /// The middle of a 1080 by 1920 canvas. World objects created without a position are hit at
    /// this point, so the collider tests need not place them.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Makes a 200 by 100 button that adds its name to the shared list when clicked. The parent
    /// lets a test put it under a sort order or a fading group that should affect it.
    /// </summary>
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
        // The panel reaches 30 units from the centre, so the second tap, 40 units further down,
        // misses it and lands on the car.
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
        // The popup is created before the HUD, so it is the sort order and not creation order that
        // puts its button on top.
        popup.SortOrder = 10;
        AddButton(world, "popup button", Centre, clicks, popup);
        var hud = world.CreateScreenObject("hud");
        var under = AddButton(world, "hud button", Centre, clicks, hud);
        // The badge is a child of the HUD button and covers the same area. Once the popup is off,
        // the child takes the touch ahead of its parent.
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
        // Layer is compared before order, so layer 1 with order -5 beats layer 0 with order 100.
        // The other two tie on both, and the one created later wins.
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
        // A second button sits at the other point, so a press or release away from the first lands
        // on a real target and not on empty canvas.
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
        // The button is a child of the panel, so turning off the group above it must be enough to
        // stop the click.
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
        // The overlay is in front by sort order, yet its button is passed over because the group
        // above it does not block touches.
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
        // The image has no click handler and still swallows the first tap. The single entry in the
        // list comes from the second tap, after RaycastTarget is turned off.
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

        // Moving before the press must not count as a drag; the journal holds only the one drag
        // made while the car is pressed.
        world.PointerMove(Centre);
        world.PointerDown(Centre);
        world.Step(Worlds.Frame);
        Assert.Same(car, world.PressedObject);
        // The release point is worked out from the spot's world position, so the pointer ends
        // exactly over another object with a handler. That object must hear nothing.
        var overSpot = world.Camera.WorldToCanvas(spot.Position);
        world.PointerMove(overSpot);
        world.PointerUp(overSpot);
        world.Step(Worlds.Frame);

        Assert.Equal(["car.down", "car.drag", "car.up"], journal);
        Assert.Null(world.PressedObject);
        // The probe stores the event data only in OnPointerDown, yet the stored object shows the
        // release position. One PointerEventData therefore serves the whole touch and is updated
        // as it goes; a handler that needs the press position must copy it.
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

        // The object goes away between press and release. The move and the release must then find
        // no target, clear PressedObject and write nothing to the log.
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
        // Three candidates lie under the same point, and each fails for its own reason: one is
        // inactive, one is an image not set to take touches, and one is a collider with no
        // handler.
        using var world = Worlds.Create(out _);
        var hidden = world.ScreenBox("hidden", Centre, new(100, 100));
        hidden.AddComponent(new PointerProbe([]));
        hidden.SetActive(false);
        world.ScreenBox("plain", Centre, new(100, 100)).AddComponent<Image>();
        world.CreateObject("wall").AddComponent<Collider>();

        Assert.Null(world.HitTest(Centre));
    }
}

/// <summary>The engine's scroll view: what it shows, what it lets be touched, and how wheel and drag move it.</summary>
[Collection("World")]
public class ScrollViewTests
{
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>A 400-unit viewport at the centre over 2,000 units of content, with a button 300 units below the viewport's top.</summary>
    static (ScrollView View, Button Button, List<string> Clicks) List(World world)
    {
        var viewport = world.ScreenBox("viewport", Centre, new(600, 400));
        var view = viewport.AddComponent<ScrollView>();
        var content = world.CreateScreenObject("content", viewport);
        var clicks = new List<string>();
        var o = world.ScreenBox("row button", Vector2.Zero, new(200, 100), content);
        // ScreenBox has set a world position, and this replaces it with one relative to the
        // content. At offset 0 the button's centre is then 100 units below the viewport's centre.
        o.LocalPosition = new Vector3(0, 100, 0);
        var button = o.AddComponent<Button>();
        button.AddOnClick(() => clicks.Add("row button"));
        // With 2,000 units of content in a 400-unit viewport, the offset can run from 0 to 1,600.
        view.ContentHeight = 2000;
        view.Content = content;
        return (view, button, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_what_leaves_the_viewport_cannot_be_touched()
    {
        using var world = Worlds.Create(out _);
        var (view, button, clicks) = List(world);
        var buttonAt = Centre + new Vector2(0, 100);

        // A negative wheel value scrolls down the list, one WheelStep per notch. The two turns of
        // 100 notches overshoot on purpose and must stop at 1,600 and at 0.
        world.PointerWheel(Centre, -1);
        world.Step(1f / 60);
        Assert.Equal(view.WheelStep, view.Offset);
        world.PointerWheel(Centre, -100);
        world.Step(1f / 60);
        Assert.Equal(1600, view.Offset);
        world.PointerWheel(Centre, 100);
        world.Step(1f / 60);
        Assert.Equal(0, view.Offset);

        // Scrolled 300 up, the button's centre sits above the viewport: a touch there does not reach it.
        view.ScrollTo(300);
        // The button's centre moves from 1060 to 760, which is the viewport's top edge, and the
        // button spans 710 to 810. The point at 740 is therefore clipped away, while the one at
        // 780 still reaches it.
        var now = new Vector2(button.SceneObject.Position.X, button.SceneObject.Position.Y);
        Assert.Equal(Centre.Y - 200, now.Y);
        Assert.NotSame(button.SceneObject, world.HitTest(now - new Vector2(0, 20)));
        Assert.Same(button.SceneObject, world.HitTest(now + new Vector2(0, 20)));
        view.ScrollTo(0);
        world.Tap(buttonAt);
        Assert.Equal(["row button"], clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_list_and_does_not_click_it_while_a_small_wobble_still_clicks()
    {
        using var world = Worlds.Create(out _);
        var (view, _, clicks) = List(world);
        var buttonAt = Centre + new Vector2(0, 100);

        world.PointerDown(buttonAt);
        world.Step(1f / 60);
        // Ten units are too little to count as a scroll, so the offset stays at 0 and the button
        // keeps the press.
        world.PointerMove(buttonAt - new Vector2(0, 10));
        world.Step(1f / 60);
        Assert.Equal(0, view.Offset);
        world.PointerMove(buttonAt - new Vector2(0, 150));
        world.Step(1f / 60);
        // Once the drag becomes a scroll, the view takes the press from the button, so the release
        // that follows has nothing to click.
        Assert.Null(world.PressedObject);
        world.PointerUp(buttonAt - new Vector2(0, 150));
        world.Step(1f / 60);

        // The offset matches the whole distance from the press point, so the part moved before
        // scrolling began is not lost.
        Assert.Equal(150, view.Offset);
        Assert.Empty(clicks);

        view.ScrollTo(0);
        // Press, an 8-unit move and release all wait for one Step and are handled in the order
        // given, so a touch shorter than a frame still clicks.
        world.PointerDown(buttonAt);
        world.PointerMove(buttonAt + new Vector2(0, 8));
        world.PointerUp(buttonAt + new Vector2(0, 8));
        world.Step(1f / 60);
        Assert.Equal(["row button"], clicks);
        Assert.Equal(0, view.Offset);
    }

    [Fact]
    public void A_hit_test_over_a_full_screen_allocates_nothing()
    {
        using var world = Worlds.Create(out _);
        List(world);
        for (var i = 0; i < 200; i++)
            world.ScreenBox("label" + i, Centre, new(10, 10)).AddComponent<Image>();
        // The first call is left out of the measurement, so one-time costs such as growing a
        // buffer do not count.
        world.HitTest(Centre);

        // The counter covers only the current thread, so allocations on other threads do not
        // disturb the result. Even one small object per hit test would show up after 100 calls.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            world.HitTest(Centre);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
