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

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object yet: add it with SceneObject.AddComponent first.");

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>Where the component is in its life; it moves only through <see cref="Step"/>.</summary>
    internal Life Life { get; private set; }

    /// <summary>Its awake hook has run and it is not destroyed.</summary>
    internal bool Awoken => Life is >= Life.Awake and < Life.Destroyed;

    /// <summary>Its first-frame hook has run.</summary>
    internal bool Started => Life is Life.Running or Life.Asleep;

    /// <summary>Creation order among every component of the world: the order of the frame walk.</summary>
    internal long Sequence { get; set; }

    /// <summary>Where the component stands with the world's frame walk.</summary>
    internal FrameWalk Walk { get; set; }

    public bool IsDestroyed => Life == Life.Destroyed;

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

    /// <summary>Puts the component on its one object; a component is never moved or shared.</summary>
    internal void Attach(SceneObject owner)
    {
        if (Life != Life.Loose)
        {
            var kind = GetType().Name;
            throw new InvalidOperationException(
                Life == Life.Destroyed
                    ? $"This {kind} was destroyed with \"{sceneObject?.Name}\" and cannot be added to \"{owner.Name}\": add a new {kind} with AddComponent."
                    : sceneObject == owner
                        ? $"This {kind} is on \"{owner.Name}\" already: find it with GetComponent<{kind}>() instead of adding it again."
                        : $"This {kind} belongs to \"{sceneObject?.Name}\" and cannot be added to \"{owner.Name}\" as well: add a new {kind} with AddComponent.");
        }
        sceneObject = owner;
        Life = Lives.After(Life, LifeStep.Attach);
    }

    /// <summary>
    /// Takes one step of the life. Answers whether the step moved it; a step that does not apply where the
    /// component stands (enabling what has not woken yet, disabling what is not enabled) leaves it as it is.
    /// </summary>
    internal bool Step(LifeStep step)
    {
        var next = Lives.After(Life, step);
        if (next == Life)
            return false;
        Life = next;
        return true;
    }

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

/// <summary>The stages of a component's life, in the order it can first reach them.</summary>
internal enum Life : byte
{
    /// <summary>Made, not on an object yet.</summary>
    Loose,

    /// <summary>On its object, waiting for the build it was made in to end before it wakes.</summary>
    Built,

    /// <summary>Its awake hook has run; not enabled (or disabled again) and not started.</summary>
    Awake,

    /// <summary>Its enable hook has run; it starts on its next frame.</summary>
    Enabled,

    /// <summary>Started and enabled: it gets its frame hook.</summary>
    Running,

    /// <summary>Started, then disabled; enabling it again runs it on without a second start.</summary>
    Asleep,

    /// <summary>Its object was destroyed; nothing runs on it again.</summary>
    Destroyed,
}

/// <summary>What happens to a component, each the cause of one hook (attaching has none).</summary>
internal enum LifeStep : byte
{
    Attach,
    Wake,
    Enable,
    Start,
    Disable,
    Destroy,
}

/// <summary>Every move of a component's life, in one table.</summary>
internal static class Lives
{
    /// <summary>Where a step leads from a stage; a step that does not apply there leaves the stage as it is.</summary>
    public static Life After(Life from, LifeStep step) => (from, step) switch
    {
        (Life.Loose, LifeStep.Attach) => Life.Built,
        (Life.Built, LifeStep.Wake) => Life.Awake,
        (Life.Awake, LifeStep.Enable) => Life.Enabled,
        (Life.Asleep, LifeStep.Enable) => Life.Running,
        (Life.Enabled, LifeStep.Start) => Life.Running,

        // Found active on its frame with its enable hook not run (a disable that a sibling's hook undid):
        // it starts, and stays disabled as the world knows it.
        (Life.Awake, LifeStep.Start) => Life.Asleep,
        (Life.Enabled, LifeStep.Disable) => Life.Awake,
        (Life.Running, LifeStep.Disable) => Life.Asleep,
        (not Life.Destroyed, LifeStep.Destroy) => Life.Destroyed,
        _ => from,
    };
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
