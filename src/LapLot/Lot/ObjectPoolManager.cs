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
    readonly List<(SceneObject Object, double Due)> pendingReturns = [];

    // Pool names by template or copy name, worked out once: a lap's income text is spawned and
    // returned every few seconds, and building the names each time would allocate.
    readonly Dictionary<string, string> poolNameByTemplate = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> poolNameByCopy = new(StringComparer.Ordinal);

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
        if (!poolNameByCopy.TryGetValue(obj.Name, out var poolName))
        {
            poolName = GetObjectPoolName(GetCleanObjectName(obj.Name));
            poolNameByCopy[obj.Name] = poolName;
        }
        if (!activeObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Warning("<color=red>Object Pool Error</color>: Failed to remove object, no object pool exists for object <color=red>" + GetCleanObjectName(obj.Name) + "</color>");
            return false;
        }
        pool.AddObject(obj);
        return true;
    }

    /// <summary>Gives the object back after a while, if it still exists then.</summary>
    /// <remarks>Kept in a list the manager checks each frame rather than a routine per object, so the
    /// floating texts of every lap cost no allocation.</remarks>
    public void RemoveObject(SceneObject obj, float seconds) => pendingReturns.Add((obj, World.Time.Time + seconds));

    public void PreloadObject(Prefab template, int amount, float spread)
    {
        if (activeObjectPools.ContainsKey(PoolNameOf(template)))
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

    string PoolNameOf(Prefab template)
    {
        if (!poolNameByTemplate.TryGetValue(template.Name, out var name))
        {
            name = GetObjectPoolName(template.Name);
            poolNameByTemplate[template.Name] = name;
        }
        return name;
    }

    ObjectPool GetOrCreatePool(Prefab template)
    {
        var poolName = PoolNameOf(template);
        if (!activeObjectPools.TryGetValue(poolName, out var pool))
        {
            var holder = World.CreateObject(poolName);
            pool = new ObjectPool(template, holder, poolName);
            activeObjectPools[poolName] = pool;
        }
        return pool;
    }

    protected override void Update()
    {
        // Due on the first frame that reaches the time, as a wait of the scheduler would be.
        var now = World.Time.Time + 1e-7;
        for (var i = 0; i < pendingReturns.Count;)
        {
            var (obj, due) = pendingReturns[i];
            if (due > now)
            {
                i++;
                continue;
            }
            pendingReturns.RemoveAt(i);
            if (!obj.IsDestroyed)
                RemoveObject(obj);
        }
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
