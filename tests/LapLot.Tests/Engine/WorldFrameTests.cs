/*
 * Checks how a world runs a frame: the order of its phases, the order of components, the moment
 * new or destroyed ones count, how faults are contained, and how time and lookups behave.
 * Recorders and probes write their calls into a shared journal, which the tests compare as a
 * whole, so an extra call fails as surely as a missing one. The fault tests use a separate helper
 * that plants one failure in an object named "faulty" and then look at the log and at a healthy
 * neighbour.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class WorldFrameTests
{
    [Fact]
    public void A_frame_runs_the_scene_load_touches_hooks_routines_tweens_contacts_then_messages()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        // Yields before it writes, so the frame that starts it leaves no entry. That is why
        // "routine" is missing from the first list and appears in the second.
        IEnumerator<object?> Ticks()
        {
            while (true)
            {
                yield return null;
                journal.Add("routine");
            }
        }
        world.Scenes.Register("Order", 0, w =>
        {
            // The pad covers the point that is pressed later. The area and the mover are both left
            // at their default position, so they overlap from the start and touch in the first
            // frame.
            w.ScreenBox("pad", new(540, 960), new(200, 200)).AddComponent(new PointerProbe(journal));
            var area = w.CreateObject("area");
            area.AddComponent<Collider>();
            area.AddComponent(new TriggerProbe(journal));
            var mover = w.CreateObject("mover");
            mover.AddComponent(new Collider { DetectsContacts = true });
            mover.AddComponent(new MessageProbe(journal));
            mover.AddComponent(new Recorder(journal)
            {
                AtStart = r =>
                {
                    r.StartRoutine(Ticks());
                    // Lasts 100 s so that it is still running, and writes an entry, in both
                    // frames.
                    w.Tweens.Float(0, 1, 100, _ => journal.Add("tween"));
                },
            });
        });
        world.Scenes.SceneLoaded += (name, _) => journal.Add("loaded " + name);

        // The load, the press and the message are all given before the step and take effect within
        // it. Neither the pad nor the mover exists yet, so the scene has to load before touches
        // and messages are handed out.
        world.Scenes.Load("Order");
        world.PointerDown(new(540, 960));
        world.SendMessage("mover", "handleResult", "1");
        world.Step(Worlds.Frame);
        Assert.Equal(
            ["mover.Awake", "mover.OnEnable", "loaded Order", "pad.down", "mover.Start", "mover.Update", "tween", "area.enter(mover)", "mover.handleResult(1)"],
            journal);

        journal.Clear();
        // The pointer is still down from the first frame, so a move of 20 units arrives as a drag.
        // The contact now continues, which turns enter into stay.
        world.PointerMove(new(560, 960));
        world.SendMessage("mover", "handleResult", "2");
        world.Step(Worlds.Frame);
        Assert.Equal(["pad.drag", "mover.Update", "routine", "tween", "area.stay(mover)", "mover.handleResult(2)"], journal);
    }

    [Fact]
    public void Components_run_in_the_order_they_were_created_not_the_order_of_their_objects()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        // This object is created first but receives its component last, so creation order of
        // objects and of components give different results. The parent does not run before its
        // child either.
        var early = world.CreateObject("early");
        world.CreateObject("late").AddComponent(new Recorder(journal));
        world.CreateObject("child", early).AddComponent(new Recorder(journal));
        early.AddComponent(new Recorder(journal));
        // Drops the Awake and OnEnable entries written while the components were added, leaving
        // only what the frame does.
        journal.Clear();

        world.Step(Worlds.Frame);

        Assert.Equal(["late.Start", "late.Update", "child.Start", "child.Update", "early.Start", "early.Update"], journal);
    }

    [Fact]
    public void A_component_made_during_a_frame_first_runs_on_the_next_one()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.CreateObject("maker").AddComponent(new Recorder
        {
            AtStart = r => r.World.CreateObject("made").AddComponent(new Recorder(journal)),
        });

        world.Step(Worlds.Frame);
        Assert.Equal(["made.Awake", "made.OnEnable"], journal);

        world.Step(Worlds.Frame);
        Assert.Equal(["made.Awake", "made.OnEnable", "made.Start", "made.Update"], journal);
    }

    [Fact]
    public void A_component_destroyed_earlier_in_the_frame_misses_that_frames_update()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var victim = world.CreateObject("victim");
        // The killer's component is added before the victim's and therefore updates first. The
        // victim is gone when its turn comes, so neither its Start nor its Update is ever
        // recorded.
        world.CreateObject("killer").AddComponent(new Recorder { AtUpdate = _ => victim.Destroy() });
        victim.AddComponent(new Recorder(journal));
        journal.Clear();

        world.StepFrames(2);

        Assert.Equal(["victim.OnDisable", "victim.OnDestroy"], journal);
    }

    /// <summary>
    /// Each name must have a case of its own in Arm, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Faults =>
        ["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy", "routine", "tween completion", "click", "pointer", "contact", "message"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_logged_with_its_objects_name_and_the_game_goes_on(string where)
    {
        using var world = Worlds.Create(out var log);
        Arm(world, where);
        // Added after the faulty object, so in the hook phases its turn comes behind the fault and
        // would be lost if the fault broke off the frame.
        var healthy = world.CreateObject("healthy").AddComponent(new Recorder());

        world.Tap(new(100, 100));
        world.StepFrames(3);

        // StepFrames accounts for three updates and the tap for the other two.
        Assert.Equal(5, healthy.Updates);
        // Exactly one error is expected, so a planted fault has to strike once, however many
        // frames follow.
        var error = Assert.Single(log.Errors());
        Assert.Contains("\"faulty\"", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    static void Arm(World world, string where)
    {
        static void Boom() => throw new InvalidOperationException("boom");
        // The first step only yields, so the exception comes when the world resumes the routine
        // and not out of the StartRoutine call.
        static IEnumerator<object?> FailsOnSecondStep()
        {
            yield return null;
            Boom();
        }

        // The box is centred on the point the test taps, which is what sets off the click and
        // pointer cases.
        var faulty = world.ScreenBox("faulty", new(100, 100), new(50, 50));
        switch (where)
        {
            case "Awake":
                faulty.AddComponent(new Recorder { AtAwake = _ => Boom() });
                break;
            case "OnEnable":
                faulty.AddComponent(new Recorder { AtEnable = _ => Boom() });
                break;
            case "Start":
                faulty.AddComponent(new Recorder { AtStart = _ => Boom() });
                break;
            case "Update":
                // Limited to a single update count, since throwing on every frame would log
                // several errors.
                faulty.AddComponent(new Recorder { AtUpdate = r => { if (r.Updates == 1) Boom(); } });
                break;
            case "OnDisable":
                // The object switches itself off during its own update, which brings on OnDisable
                // within the frame.
                faulty.AddComponent(new Recorder { AtUpdate = r => r.SceneObject.SetActive(false), AtDisable = _ => Boom() });
                break;
            case "OnDestroy":
                faulty.AddComponent(new Recorder { AtUpdate = r => r.SceneObject.Destroy(), AtDestroy = _ => Boom() });
                break;
            case "routine":
                faulty.AddComponent(new Recorder { AtStart = r => r.StartRoutine(FailsOnSecondStep()) });
                break;
            case "tween completion":
                world.Tweens.Move(faulty, Vector3.One, 0.05f).OnComplete(Boom);
                break;
            case "click":
                faulty.AddComponent<Button>().AddOnClick(Boom);
                break;
            case "pointer":
                faulty.AddComponent(new PointerProbe([]) { AtDown = Boom });
                break;
            case "contact":
                // Contacts need colliders, so the screen box gives way to an area with the same
                // name, which the log check looks for. The mover overlaps it because both stay at
                // the default position.
                faulty.Destroy();
                var area = world.CreateObject("faulty");
                area.AddComponent<Collider>();
                area.AddComponent(new TriggerProbe([]) { AtEnter = Boom });
                world.CreateObject("mover").AddComponent(new Collider { DetectsContacts = true });
                break;
            case "message":
                faulty.AddComponent(new MessageProbe([]) { AtReceive = Boom });
                world.SendMessage("faulty", "handleResult", "1");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(where), where, null);
        }
    }

    /// <summary>
    /// The world drops the length but still counts the frame: both clocks stay at 0.5 while the
    /// count reaches 2.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_of_nonsense_length_moves_no_time(float dt)
    {
        using var world = Worlds.Create(out _);
        world.Step(0.5f);

        world.Step(dt);

        Assert.Equal(0.5, world.Time.Time, 6);
        Assert.Equal(0.5, world.Time.RealTime, 6);
        Assert.Equal(2, world.Time.FrameCount);
    }

    [Fact]
    public void Find_prefers_an_active_object_and_forgets_destroyed_ones()
    {
        using var world = Worlds.Create(out _);
        // The inactive twin is created first, so finding the other one shows that being active
        // outweighs age. Destroying takes effect for Find at once, with no step in between.
        var hidden = world.CreateObject("twin");
        hidden.SetActive(false);
        var shown = world.CreateObject("twin");

        Assert.Same(shown, world.Find("twin"));
        shown.Destroy();
        Assert.Same(hidden, world.Find("twin"));
        hidden.Destroy();
        Assert.Null(world.Find("twin"));
    }
}
