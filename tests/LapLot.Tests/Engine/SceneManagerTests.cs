/*
 * Checks how a world's scene manager swaps scenes. A test registers a scene as a name, a build
 * index and a callback that creates its objects, asks for it with Load, and then steps the world,
 * because the swap happens inside Step and not in Load. Recorder components write their hooks to a
 * shared journal as "object.Hook", which lets the tests compare the exact order of events.
 */
namespace LapLot.Tests.Engine;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("World")]
public class SceneManagerTests
{
    [Fact]
    public void A_load_takes_place_at_the_start_of_the_next_frame()
    {
        using var world = Worlds.Create(out _);
        var built = 0;
        world.Scenes.Register("Level1", 2, w =>
        {
            built++;
            w.CreateObject("lot");
        });

        world.Scenes.Load("Level1");

        Assert.True(world.Scenes.IsLoadPending);
        Assert.Equal(0, built);
        // The index is -1 as long as no scene has been loaded, so 0 stays free for a real scene,
        // as "Menu" uses it below.
        Assert.Equal(-1, world.Scenes.ActiveSceneBuildIndex);
        world.Step(Worlds.Frame);
        Assert.Equal(1, built);
        Assert.False(world.Scenes.IsLoadPending);
        Assert.Equal(("Level1", 2), (world.Scenes.ActiveSceneName, world.Scenes.ActiveSceneBuildIndex));
        Assert.NotNull(world.Find("lot"));
    }

    [Fact]
    public void Loading_destroys_the_old_scene_except_what_survives_loads()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.Scenes.Register("Menu", 0, w =>
        {
            w.CreateObject("title").AddComponent(new Recorder(journal));
            var keeper = w.CreateObject("keeper");
            keeper.SurvivesSceneLoad = true;
            // The child does not set SurvivesSceneLoad itself; it lives on because its parent
            // does.
            w.CreateObject("keeper child", keeper).AddComponent(new Recorder(journal));
        });
        world.Scenes.Register("Level1", 2, w => w.CreateObject("lot"));
        world.Scenes.Load("Menu");
        world.Step(Worlds.Frame);
        // Drops the hooks from loading "Menu", so the journal holds only what the second load
        // causes.
        journal.Clear();

        world.Scenes.Load("Level1");
        world.Step(Worlds.Frame);

        // The surviving child shows no OnDisable or OnEnable: it is left in place during the swap
        // and simply gets its Update in the same frame.
        Assert.Equal(["title.OnDisable", "title.OnDestroy", "keeper child.Update"], journal);
        Assert.Null(world.Find("title"));
        // Survivors keep their place ahead of the objects the new scene creates.
        Assert.Equal(["keeper", "keeper child", "lot"], world.AllObjects().Select(o => o.Name));
    }

    [Fact]
    public void The_loaded_event_names_the_scene_after_its_objects_woke_and_before_they_start()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.Scenes.Register("Level2", 3, w => w.CreateObject("lot").AddComponent(new Recorder(journal)));
        world.Scenes.SceneLoaded += (name, index) => journal.Add($"loaded {name} {index}");

        // Loads by build index, while the event still reports both the name and the index.
        world.Scenes.Load(3);
        world.Step(Worlds.Frame);

        Assert.Equal(["lot.Awake", "lot.OnEnable", "loaded Level2 3", "lot.Start", "lot.Update"], journal);
    }

    [Fact]
    public void A_failing_loaded_handler_is_logged_and_the_others_still_hear_of_the_load()
    {
        using var world = Worlds.Create(out var log);
        var heard = 0;
        world.Scenes.Register("Level1", 2, _ => { });
        // The throwing handler must be subscribed first. A plain multicast call would end at its
        // exception and never reach the counting one, so the manager has to call the handlers one
        // by one.
        world.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("deaf");
        world.Scenes.SceneLoaded += (_, _) => heard++;

        world.Scenes.Load("Level1");
        world.Step(Worlds.Frame);

        Assert.Equal(1, heard);
        Assert.Contains(log.Errors(), e => e.Contains("Level1", StringComparison.Ordinal) && e.Contains("deaf", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_scenes_cannot_share_a_build_index()
    {
        using var world = Worlds.Create(out _);
        world.Scenes.Register("Level1", 2, _ => { });

        // The refused call must leave the registry as it was: index 2 still belongs to "Level1",
        // and "Level2" is not known even by name.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Register("Level2", 2, _ => { }));
        Assert.Equal("Level1", world.Scenes.NameOf(2));
        Assert.False(world.Scenes.Exists("Level2"));
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("by index")]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing(string how)
    {
        using var world = Worlds.Create(out var log);
        world.Scenes.Register("Menu", 0, w => w.CreateObject("title"));
        world.Scenes.Load("Menu");
        world.Step(Worlds.Frame);

        if (how == "by name")
            world.Scenes.Load("Level99");
        else
            world.Scenes.Load(99);
        // A load takes effect only in a step, so without this one a wrongly queued load would go
        // unseen.
        world.Step(Worlds.Frame);

        Assert.Single(log.Errors());
        Assert.Equal("Menu", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.Find("title"));
    }
}
