namespace LapLot.Engine;

/// <summary>
/// Scenes registered by name with a build index and a builder. A load asked for during a frame takes
/// place at the start of the next one: the current scene's objects are destroyed (except those that
/// survive loads), the builder runs, the new objects wake, and then <see cref="SceneLoaded"/> is raised
/// with the name and build index, before any of the new objects' first frame.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, (int BuildIndex, Action<World> Build)> scenes = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(World world) => this.world = world;

    public string ActiveSceneName { get; private set; } = string.Empty;

    public int ActiveSceneBuildIndex { get; private set; } = -1;

    public bool IsLoadPending => pending is not null;

    /// <summary>Raised after a scene was built: its name and build index.</summary>
    public event Action<string, int>? SceneLoaded;

    public void Register(string name, int buildIndex, Action<World> build)
    {
        foreach (var (other, s) in scenes)
        {
            if (s.BuildIndex == buildIndex && other != name)
                throw new InvalidOperationException($"Scenes \"{other}\" and \"{name}\" cannot share build index {buildIndex}.");
        }
        scenes[name] = (buildIndex, build);
    }

    public bool Exists(string name) => scenes.ContainsKey(name);

    public int BuildIndexOf(string name) => scenes.TryGetValue(name, out var s) ? s.BuildIndex : -1;

    public string? NameOf(int buildIndex)
    {
        foreach (var (name, s) in scenes)
        {
            if (s.BuildIndex == buildIndex)
                return name;
        }
        return null;
    }

    /// <summary>Asks for a scene; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" does not exist; nothing was loaded.");
            return;
        }
        pending = name;
    }

    public void Load(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
            Log.Error($"No scene has build index {buildIndex}; nothing was loaded.");
        else
            pending = name;
    }

    internal void ApplyPending()
    {
        if (pending is not null)
            Apply(pending);
    }

    // Apart from the check above: the builder's closure is allocated on entry to the method that holds it,
    // which would otherwise be every frame.
    void Apply(string name)
    {
        pending = null;
        var (index, build) = scenes[name];
        world.DestroySceneObjects();
        ActiveSceneName = name;
        ActiveSceneBuildIndex = index;
        world.Build(() => build(world));
        var handlers = SceneLoaded;
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, int>)d)(name, index);
            }
            catch (Exception e)
            {
                Log.Error($"Scene-loaded handler failed for \"{name}\": {e}");
            }
        }
    }
}

/// <summary>An object template: builds a fresh object each time; copies are named after it with "(Clone)".</summary>
public sealed class Prefab(string name, Func<World, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(World world) => build(world);

    public override string ToString() => Name;
}
