/*
 * Checks object pooling in a running test level: spawning, returning at once or after a delay,
 * preloading, and the manager's life within its scene. Each test builds its own LevelFixture, gets
 * that world's manager from ObjectPoolManager.GetInstance, and moves time on with Step, which
 * counts frames at sixty to the second. The shared Coin template leads to the pool named
 * "Coin_Pool", and PoolOf reads that pool so a test can count its idle copies.
 */
using LapLot.Engine;
using LapLot.Lot;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class ObjectPoolTests
{
    static readonly Prefab Coin = new("Coin", w => w.CreateObject("Coin"));

    /// <summary>
    /// The key is derived from the template's name by the manager itself, so the lookup fails until
    /// something has been spawned or preloaded from that template.
    /// </summary>
    static ObjectPool PoolOf(ObjectPoolManager pools, Prefab template) => pools.Pools[ObjectPoolManager.GetObjectPoolName(template.Name)];

    [Fact]
    public void The_manager_is_made_on_first_use_and_lives_with_its_scene()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);

        Assert.Same(pools, ObjectPoolManager.GetInstance(level.World));
        Assert.Equal("ObjectPoolManager", pools.Name);
        var copy = pools.SpawnObject(Coin);
        // Going back to the pool places the copy under the pool's parent object, which is why the
        // scene change below is expected to destroy the copy along with the manager.
        pools.RemoveObject(copy);

        level.World.Scenes.Load(LapLot.Scenes.GameScenes.Main);
        level.Step();

        Assert.True(pools.IsDestroyed);
        var fresh = ObjectPoolManager.GetInstance(level.World);
        Assert.NotSame(pools, fresh);
        Assert.False(fresh.Pools.ContainsKey("Coin_Pool"));
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Copies_are_reused_first_in_first_out_but_the_last_idle_copy_stays_behind()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);

        var a = pools.SpawnObject(Coin);
        var b = pools.SpawnObject(Coin);
        Assert.NotSame(a, b);
        Assert.Equal("Coin(Clone)", a.Name);
        Assert.Equal(new System.Numerics.Vector3(100, 0, 0), a.Position);
        var pool = PoolOf(pools, Coin);
        Assert.Equal("Coin_Pool", pool.Name);
        Assert.Equal("Coin_Pool", pool.ParentTransform.Name);

        Assert.True(pools.RemoveObject(a));
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.ParentTransform, a.Parent);
        // With a as the sole idle copy, the pool keeps it and makes a new object instead, so the
        // idle count stays at 1.
        var c = pools.SpawnObject(Coin);
        Assert.NotSame(a, c);
        Assert.Equal(1, pool.IdleCount);

        // Now a and b are both idle, in that order. The next spawn takes a from the front and
        // leaves b, and the spawn after that must make a new object because b is the last one
        // left.
        Assert.True(pools.RemoveObject(b));
        var d = pools.SpawnObject(Coin);

        Assert.Same(a, d);
        Assert.True(d.ActiveSelf);
        Assert.Null(d.Parent);
        Assert.Equal(1, pool.IdleCount);
        Assert.NotSame(b, pools.SpawnObject(Coin));
    }

    [Fact]
    public void A_copy_named_clone_twice_goes_back_to_the_pool_of_its_bare_name()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);
        var copy = pools.SpawnObject(Coin);
        copy.Name = "Coin(Clone)(Clone)";

        Assert.True(pools.RemoveObject(copy));

        Assert.Equal(1, PoolOf(pools, Coin).IdleCount);
        Assert.Single(pools.Pools);
        // The suffix is removed wherever it stands in the name, not just at the end.
        Assert.Equal("Coin", ObjectPoolManager.GetCleanObjectName("Co(Clone)in(Clone)"));
    }

    [Fact]
    public void Returning_an_object_with_no_pool_is_logged_and_leaves_it_alone()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);
        var holder = level.World.CreateObject("holder");
        // The name is cleaned to "Stray" before the pool is looked up, and the log message shows
        // that cleaned name. The holder gives the object a parent, so an unwanted move would be
        // noticed.
        var stray = level.World.CreateObject("Stray(Clone)", holder);

        Assert.False(pools.RemoveObject(stray));

        Assert.True(level.Log.Contains("Object Pool Error"));
        Assert.True(level.Log.Contains("no object pool exists for object <color=red>Stray</color>"));
        Assert.True(stray.ActiveSelf);
        Assert.Same(holder, stray.Parent);
        Assert.Empty(pools.Pools);
    }

    [Fact]
    public void A_delayed_return_waits_its_time_and_skips_an_object_destroyed_meanwhile()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);
        var kept = pools.SpawnObject(Coin);
        var destroyed = pools.SpawnObject(Coin);
        var pool = PoolOf(pools, Coin);
        // Clearing the log here means the last assertion judges just what the delayed returns
        // write.
        level.Log.Clear();

        pools.RemoveObject(kept, 0.5f);
        pools.RemoveObject(destroyed, 0.5f);
        destroyed.Destroy();
        // Half a second is 30 frames. After 29 the kept copy must still be out, and two more
        // frames carry it past the limit.
        level.Step(29);
        Assert.True(kept.ActiveSelf);
        Assert.Equal(0, pool.IdleCount);

        level.Step(2);

        Assert.False(kept.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
        Assert.DoesNotContain(level.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Preloading_with_no_spread_makes_one_copy_per_frame_and_only_once_per_template()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);

        pools.PreloadObject(Coin, 3, 0);
        // The repeated request must add nothing: the pool stops at 3 copies, not 6.
        pools.PreloadObject(Coin, 3, 0);
        var pool = PoolOf(pools, Coin);
        var counts = new List<int> { pool.IdleCount };
        for (var i = 0; i < 4; i++)
        {
            level.Step();
            counts.Add(pool.IdleCount);
        }

        // The first copy exists as soon as PreloadObject returns, the next two come one per frame,
        // and the last two frames add none.
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, counts);
        Assert.Equal(3, pool.ParentTransform.ChildCount);
        Assert.All(pool.ParentTransform.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Preloading_with_a_spread_shares_the_copies_out_over_that_time()
    {
        using var level = new LevelFixture();
        var pools = ObjectPoolManager.GetInstance(level.World);

        pools.PreloadObject(Coin, 4, 1f);
        var pool = PoolOf(pools, Coin);
        // Four copies over one second are a quarter of a second apart, or 15 frames. The first is
        // made at once, so 14 frames still show 1, 16 show 2, and 76 show all 4.
        level.Step(14);
        Assert.Equal(1, pool.IdleCount);
        level.Step(2);
        Assert.Equal(2, pool.IdleCount);
        level.Step(60);
        Assert.Equal(4, pool.IdleCount);
    }

    [Fact]
    public void The_preloader_fills_its_pools_when_it_starts()
    {
        using var level = new LevelFixture();
        var spark = new Prefab("Spark", w => w.CreateObject("Spark"));
        var preloader = level.World.CreateObject("preloader").AddComponent<PoolPreloader>();
        // The two lists are matched by index: two of Coin, one of spark. They are filled before
        // the first step, because the preloader reads them when it starts.
        preloader.objectsToPreload = [Coin, spark];
        preloader.objectPreloadCounts = [2, 1];

        level.Step(5);

        var pools = ObjectPoolManager.GetInstance(level.World);
        Assert.Equal(2, PoolOf(pools, Coin).IdleCount);
        Assert.Equal(1, PoolOf(pools, spark).IdleCount);
    }
}
