using LapLot.Engine;

namespace LapLot.Lot;

/// <summary>
/// All pools of the running scene, keyed by template name + "_Pool". Copies carry the template's name
/// with "(Clone)"; a returned copy finds its pool by its name with every "(Clone)" removed, so pooled
/// objects must keep their names while in use.
/// </summary>
public sealed class ObjectPoolManager : Component
{
    static ObjectPoolManager? _instance;

    readonly Dictionary<string, ObjectPool> activeObjectPools = new(StringComparer.Ordinal);

    /// <summary>The manager of the running scene, made on first use.</summary>
    public static ObjectPoolManager GetInstance(World world)
    {
        if (_instance is { IsDestroyed: false } live && live.World == world)
            return live;
        var holder = world.CreateObject("ObjectPoolManager");
        return holder.AddComponent<ObjectPoolManager>();
    }

    public static ObjectPoolManager? Instance => _instance is { IsDestroyed: false } m ? m : null;

    public IReadOnlyDictionary<string, ObjectPool> Pools => activeObjectPools;

    public static string GetObjectPoolName(string name) => name + "_Pool";

    public static string GetCleanObjectName(string name) => name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);

    public SceneObject SpawnObject(Prefab template)
    {
        var pool = GetOrCreatePool(template);
        return pool.GetObject();
    }

    public bool RemoveObject(SceneObject obj)
    {
        var poolName = GetObjectPoolName(GetCleanObjectName(obj.Name));
        if (!activeObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Warning("<color=red>Object Pool Error</color>: Failed to remove object, no object pool exists for object <color=red>" + GetCleanObjectName(obj.Name) + "</color>");
            return false;
        }
        pool.AddObject(obj);
        return true;
    }

    /// <summary>Gives the object back after a while, if it still exists then.</summary>
    public void RemoveObject(SceneObject obj, float seconds) => StartRoutine(RemoveLater(obj, seconds));

    public void PreloadObject(Prefab template, int amount, float spread)
    {
        if (activeObjectPools.ContainsKey(GetObjectPoolName(template.Name)))
            return;
        var pool = GetOrCreatePool(template);
        StartRoutine(Preload(pool, template, amount, spread));
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    ObjectPool GetOrCreatePool(Prefab template)
    {
        var poolName = GetObjectPoolName(template.Name);
        if (!activeObjectPools.TryGetValue(poolName, out var pool))
        {
            var holder = World.CreateObject(poolName);
            pool = new ObjectPool(template, holder, poolName);
            activeObjectPools[poolName] = pool;
        }
        return pool;
    }

    IEnumerator<object?> RemoveLater(SceneObject obj, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!obj.IsDestroyed)
            RemoveObject(obj);
    }

    IEnumerator<object?> Preload(ObjectPool pool, Prefab template, int amount, float spread)
    {
        var interval = amount > 0 ? spread / amount : 0f;
        for (var made = 0; made < amount; made++)
        {
            if (activeObjectPools.ContainsKey(pool.Name))
            {
                var copy = World.Instantiate(template, System.Numerics.Vector3.Zero);
                pool.AddObject(copy);
            }
            yield return interval > 0 ? Wait.Seconds(interval) : null;
        }
    }
}

/// <summary>Fills chosen pools ahead of time when its object starts.</summary>
public sealed class PoolPreloader : Component
{
    public Prefab[] objectsToPreload = [];
    public int[] objectPreloadCounts = [];

    protected override void Start()
    {
        var manager = ObjectPoolManager.GetInstance(World);
        for (var i = 0; i < objectsToPreload.Length && i < objectPreloadCounts.Length; i++)
            manager.PreloadObject(objectsToPreload[i], objectPreloadCounts[i], 0);
    }
}
