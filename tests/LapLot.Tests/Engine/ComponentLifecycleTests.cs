/*
 * Pins down when a component's hooks run: on adding, at the end of a build, on the first frame, on
 * toggling and on destruction. Most tests let a Recorder write its hooks into a journal and
 * compare the full list, so a missing, extra or misplaced hook fails. Configured instead copies,
 * in Awake, the values its builder set, which shows whether waking waited for them. The table of
 * moves covers mixed orders of calls: the theory splits each row into words and Make turns a word
 * into one call. The last tests cover components that an object refuses.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class ComponentLifecycleTests
{
    /// <summary>Reads, when it wakes, what its builder was to set after adding it.</summary>
    sealed class Configured : Component
    {
        public int Level { get; set; }

        /// <summary>
        /// Stays at -1 until Awake copies Level, so a test can tell "not awake yet" from a level
        /// that was seen.
        /// </summary>
        public int LevelSeenAwake { get; private set; } = -1;

        public Vector3 PositionSeenAwake { get; private set; }

        public string NameSeenAwake { get; private set; } = "";

        protected override void Awake()
        {
            LevelSeenAwake = Level;
            PositionSeenAwake = SceneObject.Position;
            NameSeenAwake = Name;
        }
    }

    [Fact]
    public void A_component_has_its_hooks_in_order_awake_enable_start_updates_disable_destroy()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var o = world.CreateObject("o");
        o.AddComponent(new Recorder(journal));

        // Start and the first Update fall in the same frame, so two frames give one Start and two
        // Updates.
        world.StepFrames(2);
        o.Destroy();
        // The destroy hooks do not need this frame, as the "step step destroy" row shows. It
        // checks that a destroyed component gets no third Update.
        world.Step(Worlds.Frame);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.Update", "o.Update", "o.OnDisable", "o.OnDestroy"], journal);
    }

    [Fact]
    public void A_build_wakes_its_components_only_once_it_ends_so_fields_set_after_adding_are_seen()
    {
        using var world = Worlds.Create(out _);
        Configured? made = null;

        world.Build(() =>
        {
            var o = world.CreateObject("car");
            made = o.AddComponent<Configured>();
            made.Level = 7;
            // Still inside the build: the component is on its object, yet Awake has not run, so
            // the level set a line earlier can still reach it.
            Assert.Equal(-1, made.LevelSeenAwake);
        });

        Assert.Equal(7, made!.LevelSeenAwake);
    }

    [Fact]
    public void Nested_builds_wake_together_when_the_outermost_ends()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();

        world.Build(() =>
        {
            world.CreateObject("outer").AddComponent(new Recorder(journal));
            world.Build(() => world.CreateObject("inner").AddComponent(new Recorder(journal)));
            // The inner build has ended by now, but the outer one is open, so neither component
            // may have woken.
            Assert.Empty(journal);
        });

        // Each component runs Awake and OnEnable as a pair before the next one wakes, in the order
        // they were added.
        Assert.Equal(["outer.Awake", "outer.OnEnable", "inner.Awake", "inner.OnEnable"], journal);
    }

    [Fact]
    public void A_component_added_outside_a_build_wakes_at_once()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();

        world.CreateObject("o").AddComponent(new Recorder(journal));

        Assert.Equal(["o.Awake", "o.OnEnable"], journal);
    }

    [Fact]
    public void Instantiating_a_prefab_names_places_and_parents_the_copy_before_it_wakes()
    {
        using var world = Worlds.Create(out _);
        var lot = world.CreateObject("lot");
        // The parent stands away from the origin so that the two readings of the position differ:
        // as a world position the copy wakes at (1, 2, 0), as an offset from the lot it would wake
        // at (101, 2, 0).
        lot.Position = new(100, 0, 0);
        var prefab = new Prefab("Car", w =>
        {
            var o = w.CreateObject("Car");
            // Level is set after AddComponent, so Awake sees 3 only if Instantiate holds waking
            // back until the builder has returned and the copy has its name, place and parent.
            o.AddComponent<Configured>().Level = 3;
            return o;
        });

        var copy = world.Instantiate(prefab, new Vector3(1, 2, 0), lot);

        var c = copy.RequireComponent<Configured>();
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal("Car(Clone)", c.NameSeenAwake);
        Assert.Equal(new Vector3(1, 2, 0), c.PositionSeenAwake);
        Assert.Equal(3, c.LevelSeenAwake);
        Assert.Same(lot, copy.Parent);
        // The builder runs again for each copy, so a second call must give another object.
        Assert.NotSame(copy, world.Instantiate(prefab, Vector3.Zero));
    }

    [Fact]
    public void An_inactive_object_wakes_but_starts_only_when_activated_and_then_before_its_first_update()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.Build(() =>
        {
            var o = world.CreateObject("o");
            o.AddComponent(new Recorder(journal));
            // Hidden before the build ends, so the object is inactive when its component wakes:
            // Awake runs, OnEnable does not.
            o.SetActive(false);
        });
        world.StepFrames(3);
        Assert.Equal(["o.Awake"], journal);

        // Activation supplies the OnEnable that was held back. Start waits for the next frame and
        // comes before that frame's Update.
        world.Find("o")!.SetActive(true);
        world.Step(Worlds.Frame);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.Update"], journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_hooks_and_starts_once_however_often_it_is_toggled()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var r = world.CreateObject("o").AddComponent(new Recorder(journal));
        // Disabling before the first frame writes OnDisable at once, and the two frames that
        // follow add nothing, not even Start.
        r.Enabled = false;
        world.StepFrames(2);
        r.Enabled = true;
        world.Step(Worlds.Frame);
        // Toggling the object gives the same OnDisable and OnEnable pair as toggling the
        // component. Start has run by now, so the next frame adds an Update alone.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        world.Step(Worlds.Frame);

        Assert.Equal(
            ["o.Awake", "o.OnEnable", "o.OnDisable", "o.OnEnable", "o.Start", "o.Update", "o.OnDisable", "o.OnEnable", "o.Update"],
            journal);
    }

    [Fact]
    public void A_component_that_deactivates_itself_in_start_gets_no_update()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        // The Recorder notes a hook before it runs the action given for it, so "o.Start" stands
        // before the "o.OnDisable" that the action causes. Update must be skipped in that same
        // frame as well as in the next.
        world.CreateObject("o").AddComponent(new Recorder(journal) { AtStart = r => r.SceneObject.SetActive(false) });

        world.StepFrames(2);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.OnDisable"], journal);
    }

    /// <summary>
    /// Each move of the life, as the game makes it: "building ... built" adds the component inside a build,
    /// every other word is one call on the component, its object or the world.
    /// </summary>
    public static TheoryData<string, string> LifeMoves => new()
    {
        // Made outside a build: it wakes and is enabled at once, starts on its first frame.
        { "step step destroy", "Awake OnEnable Start Update Update OnDisable OnDestroy" },

        // Disabled before its first frame: it starts on the first frame it is enabled on.
        { "disable step enable step", "Awake OnEnable OnDisable OnEnable Start Update" },

        // Disabled after it started: enabling again runs it on, with no second start.
        { "step disable step enable step", "Awake OnEnable Start Update OnDisable OnEnable Update" },
        { "step hide step show step", "Awake OnEnable Start Update OnDisable OnEnable Update" },

        // Enabling what is enabled, or disabling what is disabled, runs nothing.
        { "enable show disable hide disable step", "Awake OnEnable OnDisable" },

        // Destroyed while disabled or inactive: its destroy hook only.
        { "disable destroy", "Awake OnEnable OnDisable OnDestroy" },
        { "step hide destroy", "Awake OnEnable Start Update OnDisable OnDestroy" },

        // Application hooks reach every live component, enabled or not, and none that is destroyed.
        { "disable quit", "Awake OnEnable OnDisable Quit" },
        { "destroy enable show step quit", "Awake OnEnable OnDisable OnDestroy" },

        // Added inside a build: it wakes when the build ends, enabled only if its object is active then.
        { "building step built step", "Awake OnEnable Start Update" },
        { "building hide built step show step", "Awake OnEnable Start Update" },
        { "building disable built step", "Awake" },
        { "building destroy built step quit", "" },
    };

    [Theory]
    [MemberData(nameof(LifeMoves))]
    public void A_components_hooks_follow_its_life_whatever_the_order_of_calls(string moves, string hooks)
    {
        using var world = Worlds.Create(out var log);
        var journal = new List<string>();
        Recorder? r = null;
        var script = moves.Split(' ');
        var building = script[0] == "building";
        // Stays -1 when the row has no build, so the slice from built + 1 further down starts at
        // the first word. In "building hide built step show step" it is 2: "hide" runs inside the
        // build, "step show step" after it. A row that opens with "building" must also hold
        // "built", or the slice inside the build throws.
        var built = building ? Array.IndexOf(script, "built") : -1;

        if (building)
        {
            world.Build(() =>
            {
                r = world.CreateObject("o").AddComponent(new Recorder(journal));
                foreach (var move in script[1..built])
                    Make(world, r, move);
            });
        }
        else
        {
            r = world.CreateObject("o").AddComponent(new Recorder(journal));
        }
        foreach (var move in script[(built + 1)..])
            Make(world, r!, move);

        // RemoveEmptyEntries matters for the row that expects no hooks: splitting "" would
        // otherwise give one empty word and so expect an entry "o.".
        Assert.Equal(hooks.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => "o." + h), journal);
        // The hooks can match although something went wrong on the way, so the log must hold no
        // error either.
        Assert.Empty(log.Errors());
    }

    /// <summary>
    /// Carries out one word of a script as one call. An unknown word throws, so a misspelt row
    /// fails instead of silently skipping a move.
    /// </summary>
    static void Make(World world, Recorder r, string move)
    {
        switch (move)
        {
            case "step":
                world.Step(Worlds.Frame);
                break;
            case "enable":
                r.Enabled = true;
                break;
            case "disable":
                r.Enabled = false;
                break;
            case "show":
                r.SceneObject.SetActive(true);
                break;
            case "hide":
                r.SceneObject.SetActive(false);
                break;
            case "destroy":
                r.SceneObject.Destroy();
                break;
            case "quit":
                world.Quit();
                break;
            default:
                throw new ArgumentException($"No such move: {move}", nameof(move));
        }
    }

    [Fact]
    public void A_component_on_one_object_cannot_be_added_to_another_and_the_first_keeps_it()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var first = world.CreateObject("first");
        var second = world.CreateObject("second");
        var r = first.AddComponent(new Recorder(journal));

        var e = Assert.Throws<InvalidOperationException>(() => second.AddComponent(r));
        // These calls look for traces of the refused add. Had the second object kept the
        // component, a frame could update it twice, or destroying that object would write
        // OnDisable and OnDestroy. The journal shows one Update per frame and no destroy hooks.
        world.Step(Worlds.Frame);
        second.Destroy();
        world.Step(Worlds.Frame);

        Assert.Equal("This Recorder belongs to \"first\" and cannot be added to \"second\" as well: add a new Recorder with AddComponent.", e.Message);
        Assert.Empty(second.Components);
        Assert.Same(first, r.SceneObject);
        Assert.Equal(["first.Awake", "first.OnEnable", "first.Start", "first.Update", "first.Update"], journal);
    }

    [Fact]
    public void Adding_a_component_twice_or_after_its_object_is_gone_names_the_call_to_use()
    {
        using var world = Worlds.Create(out _);
        var o = world.CreateObject("o");
        var r = o.AddComponent(new Recorder());

        var twice = Assert.Throws<InvalidOperationException>(() => o.AddComponent(r));
        o.Destroy();
        // The destroyed component still knows the object it was on, which is why the message can
        // name "o" and does not offer the component for reuse.
        var again = Assert.Throws<InvalidOperationException>(() => world.CreateObject("p").AddComponent(r));
        var onGone = Assert.Throws<InvalidOperationException>(() => o.AddComponent(new Recorder()));
        // Reading SceneObject on a component that was never added throws instead of giving null.
        var loose = Assert.Throws<InvalidOperationException>(() => new Recorder().SceneObject);

        Assert.Equal("This Recorder is on \"o\" already: find it with GetComponent<Recorder>() instead of adding it again.", twice.Message);
        Assert.Equal("This Recorder was destroyed with \"o\" and cannot be added to \"p\": add a new Recorder with AddComponent.", again.Message);
        Assert.Equal("\"o\" is destroyed: add the Recorder to a live object.", onGone.Message);
        Assert.Equal("Recorder is not on an object yet: add it with SceneObject.AddComponent first.", loose.Message);
        // The list still holds the one component after its object is destroyed, and neither
        // refused add on this object has lengthened it.
        Assert.Single(o.Components);
    }
}
