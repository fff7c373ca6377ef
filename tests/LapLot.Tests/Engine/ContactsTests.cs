/*
 * Checks how a World finds overlaps between colliders and reports them as enter, stay and exit. A
 * contact needs a mover, whose collider has DetectsContacts set, and a trigger area; both objects
 * are told, the mover first. World.Step refreshes the contacts, so each test changes the scene,
 * steps, and then reads the journal shared by the TriggerProbe components.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Physics;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class ContactsTests
{
    /// <summary>
    /// Neither object is given a position, so area and mover overlap from the first frame unless a
    /// test moves one. The area relies on Collider's defaults to be a trigger, while the mover
    /// switches that off and looks for contacts instead.
    /// </summary>
    sealed class Pair
    {
        public Pair(World world)
        {
            Area = world.CreateObject("area");
            AreaCollider = Area.AddComponent<Collider>();
            Area.AddComponent(new TriggerProbe(Journal));
            Mover = world.CreateObject("mover");
            MoverCollider = Mover.AddComponent(new Collider { DetectsContacts = true, IsTrigger = false });
            Mover.AddComponent(new TriggerProbe(Journal));
        }

        public List<string> Journal { get; } = [];

        public SceneObject Area { get; }

        public Collider AreaCollider { get; }

        public SceneObject Mover { get; }

        public Collider MoverCollider { get; }
    }

    /// <summary>
    /// One step per position gives one journal entry each: the overlap begins at -0.5, lasts
    /// through 0 and 0.5, and ends at 2. By 3 there is nothing left to report.
    /// </summary>
    [Fact]
    public void A_mover_passing_through_an_area_enters_stays_and_exits_and_both_sides_hear_it()
    {
        using var world = Worlds.Create(out _);
        var pair = new Pair(world);
        var seen = new List<string>();

        foreach (var x in new[] { -2f, -0.5f, 0f, 0.5f, 2f, 3f })
        {
            pair.Mover.Position = new Vector3(x, 0, 0);
            world.Step(Worlds.Frame);
            seen.Add(string.Join(" ", pair.Journal));
            pair.Journal.Clear();
        }

        Assert.Equal(
            ["", "mover.enter(area) area.enter(mover)", "mover.stay(area) area.stay(mover)", "mover.stay(area) area.stay(mover)", "mover.exit(area) area.exit(mover)", ""],
            seen);
    }

    /// <summary>
    /// Hiding an object or disabling its collider still lets both sides hear the exit, whereas a
    /// destroyed object hears nothing and only the survivor is told.
    /// </summary>
    [Theory]
    [InlineData("area hidden", "mover.exit(area) area.exit(mover)")]
    [InlineData("mover hidden", "mover.exit(area) area.exit(mover)")]
    [InlineData("area collider off", "mover.exit(area) area.exit(mover)")]
    [InlineData("area destroyed", "mover.exit(area)")]
    [InlineData("mover destroyed", "area.exit(mover)")]
    public void A_contact_ends_when_either_side_goes_away(string how, string expected)
    {
        using var world = Worlds.Create(out _);
        var pair = new Pair(world);
        world.StepFrames(2);
        pair.Journal.Clear();

        switch (how)
        {
            case "area hidden":
                pair.Area.SetActive(false);
                break;
            case "mover hidden":
                pair.Mover.SetActive(false);
                break;
            case "area collider off":
                pair.AreaCollider.Enabled = false;
                break;
            case "area destroyed":
                pair.Area.Destroy();
                break;
            default:
                pair.Mover.Destroy();
                break;
        }
        world.Step(Worlds.Frame);
        var ending = string.Join(" ", pair.Journal);
        pair.Journal.Clear();
        // Two more frames show that the exit is reported once and the contact does not come back.
        world.StepFrames(2);

        Assert.Equal(expected, ending);
        Assert.Empty(pair.Journal);
    }

    /// <summary>
    /// The area stops being a trigger, so the mover finds only the still object. That object does
    /// not search for contacts itself, yet it is told of this one.
    /// </summary>
    [Fact]
    public void Only_movers_look_for_contacts_and_only_trigger_areas_are_found()
    {
        using var world = Worlds.Create(out _);
        var pair = new Pair(world);
        pair.AreaCollider.IsTrigger = false;
        var still = world.CreateObject("still");
        still.AddComponent<Collider>();
        still.AddComponent(new TriggerProbe(pair.Journal));

        world.StepFrames(2);

        Assert.Equal(["mover.enter(still)", "still.enter(mover)", "mover.stay(still)", "still.stay(mover)"], pair.Journal);
        Assert.Equal(1, world.Contacts.CountContacts(pair.MoverCollider));
    }

    /// <summary>
    /// The parent's scale of 2 doubles both size and offset: the centre lies at 10 + 2 = 12 and the
    /// box reaches 1 each way, from (11, -1) to (13, 1). Points on the edge count as inside.
    /// </summary>
    [Theory]
    [InlineData(13f, 0f, true)]
    [InlineData(13.1f, 0f, false)]
    [InlineData(11f, 1f, true)]
    [InlineData(10.9f, 0f, false)]
    [InlineData(12f, -1.1f, false)]
    public void A_collider_covers_its_size_and_offset_scaled_by_its_object(float x, float y, bool inside)
    {
        using var world = Worlds.Create(out _);
        var parent = world.CreateObject("parent");
        parent.LocalScale = new(2, 2, 1);
        var o = world.CreateObject("o", parent);
        o.Position = new(10, 0, 0);
        var collider = o.AddComponent(new Collider { Size = new(1, 1), Offset = new(1, 0) });

        Assert.Equal(inside, collider.Contains(new Vector3(x, y, 0)));
        Assert.Equal(new Vector2(11, -1), collider.Min);
        Assert.Equal(new Vector2(13, 1), collider.Max);
    }
}
