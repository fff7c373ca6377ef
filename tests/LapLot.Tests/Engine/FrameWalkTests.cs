/*
 * Checks which components run in a frame when objects are activated or deactivated, either between
 * frames or from another component's Update. Recorders write their hooks into a journal shared by
 * the test, so the order of entries shows the order in which the frame reached them. The tests
 * usually run some frames to reach a settled state, clear the journal, make one change and compare
 * what follows.
 */
using LapLot.Engine;

namespace LapLot.Tests.Engine;

/// <summary>
/// Which components a frame reaches when objects are switched on and off during it: creation order decides,
/// whether the component was asleep for a frame or for a hundred, and whether it has a frame hook or not.
/// </summary>
[Collection("World")]
public sealed class FrameWalkTests
{
    /// <summary>Has a first-frame hook and no frame hook, as sprites and texts do.</summary>
    sealed class StartOnly(List<string> journal) : Component
    {
        protected override void Start() => journal.Add($"{Name}.Start");
    }

    [Theory]
    // An earlier component switching a later one on: the later one runs in that same frame.
    [InlineData(true, 1, "first.Update later.Start later.Update")]
    [InlineData(true, 100, "first.Update later.Start later.Update")]
    // A later component switching an earlier one on: the earlier one waits for the next frame.
    [InlineData(false, 1, "last.Update | earlier.Start earlier.Update last.Update")]
    [InlineData(false, 100, "last.Update | earlier.Start earlier.Update last.Update")]
    public void A_component_switched_on_during_a_frame_runs_then_only_if_it_comes_later(bool switcherFirst, int framesAsleep, string expected)
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var sleeper = (SceneObject?)null;
        var wake = false;
        // The lambda captures the variable sleeper and not its value, so a switcher may be created
        // before the sleeper exists; wake stays false until both do. Clearing wake makes the
        // switch happen once.
        void Switcher(string name) => world.CreateObject(name).AddComponent(new Recorder(journal)
        {
            AtUpdate = _ =>
            {
                if (wake)
                {
                    sleeper!.SetActive(true);
                    wake = false;
                }
            },
        });
        // Creation order is what the case varies, so the switcher is made either before or after
        // the sleeper, with the same code.
        if (switcherFirst)
            Switcher("first");
        sleeper = world.CreateObject(switcherFirst ? "later" : "earlier");
        sleeper.AddComponent(new Recorder(journal));
        // Switched off before its first frame, the sleeper has not had its Start yet, which is why
        // the expected text has Start ahead of its first Update.
        sleeper.SetActive(false);
        if (!switcherFirst)
            Switcher("last");
        world.StepFrames(framesAsleep);
        journal.Clear();

        wake = true;
        world.Step(Worlds.Frame);
        if (!switcherFirst)
        {
            // The bar marks the frame boundary in the journal, so an earlier component that ran in
            // the switching frame would show up on the wrong side of it.
            journal.Add("|");
            world.Step(Worlds.Frame);
        }

        // OnEnable is noted as soon as SetActive runs, in the middle of the switcher's Update. It
        // is left out because the expected texts describe only Start and Update.
        Assert.Equal(expected, string.Join(" ", journal.Where(j => !j.EndsWith("OnEnable", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_component_switched_off_and_on_again_in_one_frame_runs_once_and_one_switched_off_runs_no_more()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var target = (SceneObject?)null;
        var flicker = false;
        // This recorder gets no shared journal and writes to a list of its own, so the assertions
        // see only the target's hooks. Being created first, it flips the target before the
        // target's turn in the frame.
        world.CreateObject("switch").AddComponent(new Recorder()
        {
            AtUpdate = _ =>
            {
                if (!flicker)
                    return;
                target!.SetActive(false);
                target.SetActive(true);
            },
        });
        target = world.CreateObject("target");
        target.AddComponent(new Recorder(journal));
        world.StepFrames(3);
        journal.Clear();

        flicker = true;
        world.Step(Worlds.Frame);
        // Start is missing because it already ran in the three warm-up frames; enabling again does
        // not repeat it.
        Assert.Equal(["target.OnDisable", "target.OnEnable", "target.Update"], journal);

        flicker = false;
        journal.Clear();
        target.SetActive(false);
        world.StepFrames(5);
        Assert.Equal(["target.OnDisable"], journal);
    }

    [Fact]
    public void A_component_without_a_frame_hook_starts_once_on_its_first_active_frame_however_long_it_slept()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var o = world.CreateObject("sprite");
        o.AddComponent(new StartOnly(journal));
        o.SetActive(false);
        world.StepFrames(50);
        Assert.Empty(journal);

        // Active for three frames, off for three, then active again: one Start in the journal
        // covers both stretches.
        o.SetActive(true);
        world.StepFrames(3);
        o.SetActive(false);
        world.StepFrames(3);
        o.SetActive(true);
        world.StepFrames(3);

        Assert.Equal(["sprite.Start"], journal);
    }

    [Fact]
    public void A_child_switched_on_under_a_sleeping_parent_waits_for_the_parent()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        child.AddComponent(new Recorder(journal));
        child.SetActive(false);
        parent.SetActive(false);
        world.StepFrames(3);
        journal.Clear();

        // This sets only the child's own flag. The journal is not cleared before the last
        // assertion, so that one also proves that neither OnEnable nor Start came while the parent
        // was off.
        child.SetActive(true);
        world.StepFrames(2);
        Assert.DoesNotContain("child.Update", journal);

        parent.SetActive(true);
        world.Step(Worlds.Frame);
        Assert.Equal(["child.OnEnable", "child.Start", "child.Update"], journal);
    }
}
