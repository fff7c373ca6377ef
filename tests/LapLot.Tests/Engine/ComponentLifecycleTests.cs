/*
 * Fixes the order in which a World calls component hooks, and the moment at which Awake sees an
 * object's settings. Recorder logs hooks to a journal, while Configured copies what it can read
 * when it wakes. Inside World.Build waking is put off until the outermost build ends; outside one
 * it happens as the component is added. Start then waits for a frame in which the component is
 * active and enabled.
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
        /// Starts at -1 so that a test can tell "not woken yet" from a level of 0, the default of
        /// Level.
        /// </summary>
        public int LevelSeenAwake { get; private set; } = -1;

        public Vector3 PositionSeenAwake { get; private set; }

        public string NameSeenAwake { get; private set; } = "";

        /// <summary>
        /// Takes copies, so values set after waking cannot make a late wake-up look correct.
        /// </summary>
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

        world.StepFrames(2);
        o.Destroy();
        world.Step(Worlds.Frame);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.Update", "o.Update", "o.OnDisable", "o.OnDestroy"], journal);
    }

    /// <summary>
    /// Level is set after AddComponent returns, so seeing 7 proves that waking waited for the build
    /// to end. The check inside the callback shows it had not yet happened.
    /// </summary>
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
            Assert.Equal(-1, made.LevelSeenAwake);
        });

        Assert.Equal(7, made!.LevelSeenAwake);
    }

    /// <summary>
    /// The journal must still be empty after the inner build returns; waking there would let inner
    /// components run before the outer build is complete.
    /// </summary>
    [Fact]
    public void Nested_builds_wake_together_when_the_outermost_ends()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();

        world.Build(() =>
        {
            world.CreateObject("outer").AddComponent(new Recorder(journal));
            world.Build(() => world.CreateObject("inner").AddComponent(new Recorder(journal)));
            Assert.Empty(journal);
        });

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

    /// <summary>
    /// The position given is in world space: with the parent at x = 100 the copy still wakes at (1,
    /// 2, 0), not at x = 101. Name and position must be in place before Awake, as components may
    /// read them there.
    /// </summary>
    [Fact]
    public void Instantiating_a_prefab_names_places_and_parents_the_copy_before_it_wakes()
    {
        using var world = Worlds.Create(out _);
        var lot = world.CreateObject("lot");
        lot.Position = new(100, 0, 0);
        var prefab = new Prefab("Car", w =>
        {
            var o = w.CreateObject("Car");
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
        Assert.NotSame(copy, world.Instantiate(prefab, Vector3.Zero));
    }

    /// <summary>
    /// Deactivating within the build means Awake runs without OnEnable. Three frames then pass with
    /// no Start, which comes only in the first frame after activation.
    /// </summary>
    [Fact]
    public void An_inactive_object_wakes_but_starts_only_when_activated_and_then_before_its_first_update()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.Build(() =>
        {
            var o = world.CreateObject("o");
            o.AddComponent(new Recorder(journal));
            o.SetActive(false);
        });
        world.StepFrames(3);
        Assert.Equal(["o.Awake"], journal);

        world.Find("o")!.SetActive(true);
        world.Step(Worlds.Frame);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.Update"], journal);
    }

    /// <summary>
    /// Disabling before the first frame holds Start back, and enabling lets it run once. Hiding and
    /// showing the object later repeats OnDisable and OnEnable but not Start.
    /// </summary>
    [Fact]
    public void A_disabled_component_gets_no_frame_hooks_and_starts_once_however_often_it_is_toggled()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var r = world.CreateObject("o").AddComponent(new Recorder(journal));
        r.Enabled = false;
        world.StepFrames(2);
        r.Enabled = true;
        world.Step(Worlds.Frame);
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        world.Step(Worlds.Frame);

        Assert.Equal(
            ["o.Awake", "o.OnEnable", "o.OnDisable", "o.OnEnable", "o.Start", "o.Update", "o.OnDisable", "o.OnEnable", "o.Update"],
            journal);
    }

    /// <summary>
    /// OnDisable follows at once from within Start, and the Update that would have come in the same
    /// frame is dropped.
    /// </summary>
    [Fact]
    public void A_component_that_deactivates_itself_in_start_gets_no_update()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.CreateObject("o").AddComponent(new Recorder(journal) { AtStart = r => r.SceneObject.SetActive(false) });

        world.StepFrames(2);

        Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.OnDisable"], journal);
    }
}
