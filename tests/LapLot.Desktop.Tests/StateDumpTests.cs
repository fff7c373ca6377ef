using System.Numerics;
using System.Text.Json;
using LapLot.Desktop.Hosting;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Scenes;

namespace LapLot.Desktop.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class StateDumpTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with its own empty world.
    /// </summary>
    readonly World world = new(WorldServices.ForTests(), log: new MemoryLogSink());

    public void Dispose() => world.Dispose();

    sealed class Handler : Component, IPointerHandler
    {
        public void OnPointerDown(PointerEventData pointer)
        {
        }

        public void OnDrag(PointerEventData pointer)
        {
        }

        public void OnPointerUp(PointerEventData pointer)
        {
        }
    }

    sealed class Popup : Component, IPopup
    {
        public string PopupName => Name;

        public bool IsOpen { get; set; } = true;

        public int Closed { get; private set; }

        public void CloseFromKeyboard() => Closed++;
    }

    /// <summary>
    /// The position is in canvas units even under a parent: a child placed at (540, 1800) below a
    /// root at (540, 960) is dumped at (540, 1800), not at the sum.
    /// </summary>
    SceneObject Screen(string name, Vector2 at, SceneObject? parent = null)
    {
        var o = world.CreateScreenObject(name, parent);
        o.Position = new Vector3(at, 0);
        o.Size = new Vector2(100, 50);
        return o;
    }

    [Fact]
    public void Lists_active_texts_and_what_takes_a_touch_at_its_canvas_centre()
    {
        world.Scenes.Register("Lot", 2, w =>
        {
            var root = Screen("root", new Vector2(540, 960));
            Screen("buyButton", new Vector2(540, 1800), root).AddComponent<Button>();
            // An image takes touches only when this is set; "picture" below leaves it unset and
            // must be missing from the dump.
            Screen("blocker", new Vector2(10, 10), root).AddComponent<Image>().RaycastTarget = true;
            Screen("picture", new Vector2(20, 20), root).AddComponent<Image>();
            Screen("label", new Vector2(30, 30), root).AddComponent<Text>().Value = "Привет 中文";
            // The hidden object has both a text and a button, so being inactive has to keep it out
            // of both lists.
            var hidden = Screen("hiddenLabel", new Vector2(40, 40), root);
            hidden.AddComponent<Text>().Value = "hidden";
            hidden.AddComponent<Button>();
            hidden.SetActive(false);

            var car = w.CreateObject("car");
            car.Position = new Vector3(1, 2, 0);
            car.AddComponent<Collider>();
            car.AddComponent<Handler>();
            // The ground has a collider but no pointer handler, so it must not be listed as
            // touchable, unlike the car.
            var ground = w.CreateObject("ground");
            ground.AddComponent<Collider>();
        });
        world.Scenes.Load("Lot");
        world.Step(0.016f);

        // Popups and buttons that belong to the host and not to the world are passed in, and the
        // dump merges them with the world's own.
        using var dump = JsonDocument.Parse(StateDump.Write(world, ["hostPopup"], [("hostButton", new Vector2(5, 6))]));
        var root = dump.RootElement;

        Assert.Equal(("Lot", 1), (root.GetProperty("scene").GetString(), root.GetProperty("frame").GetInt32()));
        Assert.Equal(["label=Привет 中文"], root.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("name").GetString() + "=" + t.GetProperty("text").GetString()));
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!, o => (o.GetProperty("x").GetDouble(), o.GetProperty("y").GetDouble()));
        // The car lives in world units, so its expected place goes through the camera and is
        // rounded to one decimal as in the dump.
        var carCentre = world.Camera.WorldToCanvas(new Vector3(1, 2, 0));
        // Comparing whole dictionaries also catches extra entries, such as the picture, the ground
        // or the hidden button.
        Assert.Equal(new Dictionary<string, (double, double)>
        {
            ["buyButton"] = (540, 1800),
            ["blocker"] = (10, 10),
            ["car"] = (Math.Round(carCentre.X, 1), Math.Round(carCentre.Y, 1)),
            ["hostButton"] = (5, 6),
        }, objects);
        Assert.Equal(["hostPopup"], root.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("spots").ValueKind);
    }

    [Fact]
    public void Escape_goes_to_the_open_popup_drawn_last()
    {
        var low = Screen("low", Vector2.Zero).AddComponent<Popup>();
        var highRoot = Screen("high", Vector2.Zero);
        highRoot.SortOrder = 5;
        var high = highRoot.AddComponent<Popup>();
        // This one has the highest sort order, 9, but is closed, so the query must pass over it
        // and return the popup at 5.
        var closed = Screen("closed", Vector2.Zero);
        closed.SortOrder = 9;
        closed.AddComponent<Popup>().IsOpen = false;

        // The same list is handed to each call without being cleared here, so entries from an
        // earlier call must not affect the next answer.
        var scratch = new List<SceneObject>();
        Assert.Same(high, SceneQueries.TopmostOpenPopup(world, scratch));
        high.IsOpen = false;
        Assert.Same(low, SceneQueries.TopmostOpenPopup(world, scratch));
        low.IsOpen = false;
        Assert.Null(SceneQueries.TopmostOpenPopup(world, scratch));
    }

    [Fact]
    public void A_name_finds_the_first_active_object_only()
    {
        // The inactive twin was created first, so a search that ignored the active state would
        // return it.
        var first = Screen("twin", new Vector2(1, 1));
        first.SetActive(false);
        var second = Screen("twin", new Vector2(2, 2));

        Assert.Same(second, SceneQueries.FindActive(world, "twin"));
        Assert.Null(SceneQueries.FindActive(world, "nobody"));
        Assert.Equal(new Vector2(2, 2), SceneQueries.CanvasCentre(world, second));
    }
}
