using LapLot.Engine.Input;
using LapLot.Engine.Physics;

namespace LapLot.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks, in the order they can first run:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created (for objects built by a scene or a
/// prefab, after the whole build, so fields the builder sets are in place). Runs whether or not the object is active.</item>
/// <item><see cref="OnEnable"/>: whenever the component becomes active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, just before the first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: every frame while active, in creation order.</item>
/// <item><see cref="OnDisable"/> / <see cref="OnDestroy"/>: when deactivated / destroyed.</item>
/// </list>
/// Application hooks (<see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>,
/// <see cref="OnApplicationQuit"/>) reach every live component, active or not. Pointer hooks come through
/// <see cref="IPointerHandler"/>, contacts through <see cref="ITriggerHandler"/>.
/// An exception thrown by a hook is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Component
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> frameHooks = new();

    SceneObject? sceneObject;
    bool enabled = true;

    protected Component()
    {
        HasFrameHook = frameHooks.GetOrAdd(GetType(), static t => OverridesUpdate(t));
    }

    /// <summary>Whether this kind of component has an <see cref="Update"/> of its own; the world calls only those every frame.</summary>
    internal bool HasFrameHook { get; }

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object yet.");

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    /// <summary>Creation order among every component of the world: the order of the frame walk.</summary>
    internal long Sequence { get; set; }

    /// <summary>Where the component stands with the world's frame walk.</summary>
    internal FrameWalk Walk { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no frame hooks; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => sceneObject = owner;

    static bool OverridesUpdate(Type type) =>
        type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator<object?> routine) => World.Scheduler.Start(routine, this);

    public void StopRoutine(Routine? routine) => World.Scheduler.Stop(routine);

    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeQuit() => OnApplicationQuit();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }
}

/// <summary>A component's place in the world's frame walk.</summary>
internal enum FrameWalk
{
    /// <summary>Walked every frame.</summary>
    In,

    /// <summary>Found asleep (disabled or inactive); leaves the walk at the end of the frame unless woken before.</summary>
    Leaving,

    /// <summary>Not walked: asleep, or started with no frame hook of its own.</summary>
    Out,
}

/// <summary>Receives text messages addressed to its object by name (the channel SDK's results, for one).</summary>
public interface IMessageReceiver
{
    /// <summary>Handles the message, or answers false when the method is not one of its own.</summary>
    bool ReceiveMessage(string method, string argument);
}
