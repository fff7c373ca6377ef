/*
 * Checks the object tree of a world: how positions and scales pass from parent to child, how
 * reparenting changes them, and when component hooks run as objects are switched off, moved or
 * destroyed. The hook tests share one pattern: build a small tree with Recorder components on one
 * journal, clear the journal to drop the setup hooks, act, and compare the exact order. Hooks for
 * SetActive, SetParent and Destroy run inside the call itself, so these tests mostly need no Step.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class SceneObjectTests
{
    /// <summary>
    /// In the second row 10 + 2 × 1 gives x = 12 and 0 + 2 × 1 gives y = 2. The third mixes a
    /// fraction and a negative scale: -4 + 0.5 × 2 = -3 and 6 - 1 × 3 = 3. The scales are chosen so
    /// that floats hold the results exactly, which the plain equality checks rely on.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // parent position, parent scale, child local position, child world position
        { Vector3.Zero, Vector3.One, new(1, 2, 3), new(1, 2, 3) },
        { new(10, 0, 0), new(2, 2, 2), new(1, 1, 0), new(12, 2, 0) },
        { new(-4, 6, 0), new(0.5f, -1, 1), new(2, 3, 1), new(-3, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_childs_position_is_its_parents_plus_the_parents_scale_times_its_own(Vector3 parentAt, Vector3 parentScale, Vector3 local, Vector3 expected)
    {
        using var world = Worlds.Create(out _);
        var parent = world.CreateObject("parent");
        parent.Position = parentAt;
        parent.LocalScale = parentScale;
        var child = world.CreateObject("child", parent);
        child.LocalPosition = local;

        Assert.Equal(expected, child.Position);
        // Setting the world position has to undo the parent's offset and scale to find the local
        // one. In the second row world x = 13 becomes (13 - 10) / 2 = 1.5, which reads back as 13.
        child.Position = expected + Vector3.UnitX;
        Assert.Equal(expected + Vector3.UnitX, child.Position);
    }

    [Fact]
    public void Positions_and_scales_compose_through_every_generation()
    {
        using var world = Worlds.Create(out _);
        var root = world.CreateObject("root");
        root.LocalScale = new(2, 2, 1);
        var middle = world.CreateObject("middle", root);
        middle.LocalPosition = new(1, 0, 0);
        middle.LocalScale = new(3, 3, 1);
        var leaf = world.CreateObject("leaf", middle);
        leaf.LocalPosition = new(1, 1, 0);

        // Scales multiply down the tree, 2 × 3 = 6. The middle object sits at 2 × 1 = 2, and the
        // leaf adds its own offset times the combined scale: x = 2 + 6 × 1 = 8, y = 0 + 6 × 1 = 6.
        Assert.Equal(new Vector3(6, 6, 1), leaf.LossyScale);
        Assert.Equal(new Vector3(8, 6, 0), leaf.Position);
    }

    [Fact]
    public void A_flat_parent_does_not_turn_its_childs_position_into_nonsense()
    {
        using var world = Worlds.Create(out _);
        var parent = world.CreateObject("parent");
        // With a scale of 0 on x, working back from a world position would divide by zero.
        parent.LocalScale = new(0, 1, 1);
        var child = world.CreateObject("child", parent);

        child.Position = new Vector3(5, 5, 0);

        Assert.False(float.IsNaN(child.LocalPosition.X) || float.IsInfinity(child.LocalPosition.X));
        // Only y is checked, since under a scale of 0 no local x can bring the child to world x =
        // 5. The other axes must still work.
        Assert.Equal(5, child.Position.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_position_or_the_local_one(bool keepWorldPosition)
    {
        using var world = Worlds.Create(out _);
        var from = world.CreateObject("from");
        from.Position = new(1, 1, 0);
        var to = world.CreateObject("to");
        to.Position = new(10, 0, 0);
        to.LocalScale = new(2, 2, 2);
        var child = world.CreateObject("child", from);
        child.LocalPosition = new(1, 0, 0);

        // The child starts at world (2, 1, 0). Keeping that gives it the local position ((2 - 10)
        // / 2, 1 / 2, 0) = (-4, 0.5, 0) under the new parent. Keeping the local (1, 0, 0) instead
        // moves it to 10 + 2 × 1 = 12 on x.
        child.SetParent(to, keepWorldPosition);

        Assert.Same(to, child.Parent);
        Assert.Equal([child], to.Children);
        Assert.Empty(from.Children);
        // A child is listed under its parent only; Roots holds objects without one.
        Assert.DoesNotContain(child, world.Roots);
        Assert.Equal(keepWorldPosition ? new Vector3(2, 1, 0) : new Vector3(12, 0, 0), child.Position);
    }

    [Fact]
    public void An_object_cannot_go_under_its_own_descendant_or_into_another_world()
    {
        using var world = Worlds.Create(out _);
        var root = world.CreateObject("root");
        var grandchild = world.CreateObject("grandchild", world.CreateObject("child", root));
        using var other = Worlds.Create(out _);

        // Accepting this would close a loop, and any walk up the parents or down the children
        // would not end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(other.CreateObject("stranger")));
        // Both refusals come before anything is changed, so the root is still a root.
        Assert.Null(root.Parent);
    }

    [Fact]
    public void Unparenting_makes_a_root_that_stays_in_its_old_space()
    {
        using var world = Worlds.Create(out _);
        var canvas = world.CreateScreenObject("canvas");
        var label = world.CreateObject("label", canvas);
        // The label was made with the ordinary CreateObject and takes its space from the canvas it
        // is created under.
        Assert.Equal(Space.Screen, label.Space);

        label.SetParent(null);

        Assert.Contains(label, world.Roots);
        Assert.Equal(Space.Screen, label.Space);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_that_were_active_and_reactivating_enables_them_again()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.AddComponent(new Recorder(journal));
        world.CreateObject("shown", parent).AddComponent(new Recorder(journal));
        var hidden = world.CreateObject("hidden", parent);
        hidden.AddComponent(new Recorder(journal));
        // This object is off by its own flag, which the parent's switch must not overwrite;
        // otherwise it would appear when the parent comes back.
        hidden.SetActive(false);
        var switchedOff = world.CreateObject("switchedOff", parent).AddComponent(new Recorder(journal));
        // Here the component is off while its object stays active, so neither hook may run for it
        // in either direction.
        switchedOff.Enabled = false;
        journal.Clear();

        parent.SetActive(false);
        // The parent's hook comes before the child's, in both directions. Destroying goes the
        // other way, children first.
        Assert.Equal(["parent.OnDisable", "shown.OnDisable"], journal);
        Assert.False(hidden.ActiveInHierarchy);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["parent.OnEnable", "shown.OnEnable"], journal);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Setting_the_same_active_state_twice_runs_the_hooks_once()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var o = world.CreateObject("o");
        o.AddComponent(new Recorder(journal));
        journal.Clear();

        // Hooks follow a change of state and not the call, so the second call of each pair does
        // nothing.
        o.SetActive(false);
        o.SetActive(false);
        o.SetActive(true);
        o.SetActive(true);

        Assert.Equal(["o.OnDisable", "o.OnEnable"], journal);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_moving_it_out_enables_it()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var shelf = world.CreateObject("shelf");
        shelf.SetActive(false);
        var box = world.CreateObject("box");
        box.AddComponent(new Recorder(journal));
        journal.Clear();

        // The box's own active flag is never touched; only the state it inherits changes, and that
        // alone has to run the hooks.
        box.SetParent(shelf);
        Assert.False(box.ActiveInHierarchy);
        box.SetParent(null);

        Assert.Equal(["box.OnDisable", "box.OnEnable"], journal);
    }

    [Fact]
    public void Destroying_runs_disable_and_destroy_at_once_children_first_and_detaches_the_object()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.AddComponent(new Recorder(journal));
        var child = world.CreateObject("child", parent);
        child.AddComponent(new Recorder(journal));
        journal.Clear();

        parent.Destroy();

        // No Step lies between Destroy and this check. Each object finishes both of its hooks
        // before the next one starts, so a parent is still whole while its children are torn down.
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], journal);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain(parent, world.Roots);
        Assert.Empty(world.AllObjects());
        // A destroyed object also lets go of its components, so a reference kept too long finds
        // nothing on it.
        Assert.Null(parent.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroying_an_inactive_object_runs_its_destroy_hook_only()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var o = world.CreateObject("o");
        o.AddComponent(new Recorder(journal));
        // Switching off already ran OnDisable, so Destroy must not run it again.
        o.SetActive(false);
        journal.Clear();

        o.Destroy();
        // A second Destroy and a SetActive on a destroyed object are accepted and ignored, without
        // an exception or a hook.
        o.Destroy();
        o.SetActive(true);

        Assert.Equal(["o.OnDestroy"], journal);
    }

    [Fact]
    public void An_object_destroyed_while_its_build_is_still_open_never_wakes()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();

        // Inside Build the waking of new objects is held back. An object destroyed before the
        // callback returns has never had Awake, so it gets no OnDisable or OnDestroy either; the
        // Step afterwards shows that it is not started or updated later.
        world.Build(() =>
        {
            var o = world.CreateObject("o");
            o.AddComponent(new Recorder(journal));
            o.Destroy();
        });
        world.Step(Worlds.Frame);

        Assert.Empty(journal);
    }

    [Fact]
    public void Finding_children_searches_depth_first_and_component_lookups_reach_down()
    {
        using var world = Worlds.Create(out _);
        var root = world.CreateObject("root");
        var first = world.CreateObject("first", root);
        var deep = world.CreateObject("target", first);
        // This second "target" is nearer to the root, but the search goes all the way down "first"
        // before it looks here, so the deeper one is found.
        world.CreateObject("target", root);
        var recorder = deep.AddComponent(new Recorder());

        Assert.Same(deep, root.FindChild("target"));
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
        Assert.Null(root.FindChild("missing"));
        // RequireComponent looks at the object itself only, and throws where the lookup through
        // the children would have succeeded.
        Assert.Throws<InvalidOperationException>(() => root.RequireComponent<Recorder>());
        Assert.Equal(["root", "first", "target", "target"], world.AllObjects().Select(o => o.Name));
    }
}
