using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Services;

namespace LapLot.Tests.Engine;

static class Worlds
{
    /// <summary>One frame of the fixed step the tests use unless they say otherwise.</summary>
    public const float Frame = 1f / 60f;

    public static World Create(out MemoryLogSink log, int seed = 1)
    {
        log = new MemoryLogSink();
        return new World(WorldServices.ForTests(), seed, log);
    }

    public static void StepFrames(this World world, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            world.Step(dt);
    }

    /// <summary>Steps until the condition holds and answers how many frames that took; fails past the limit.</summary>
    public static int StepUntil(this World world, Func<bool> done, float dt = Frame, int limit = 10_000)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            world.Step(dt);
            if (done())
                return frames;
        }
        throw new InvalidOperationException($"Still not done after {limit} frames.");
    }

    /// <summary>Presses and releases at canvas points, each on a frame of its own, as the host feeds the mouse.</summary>
    public static void Tap(this World world, Vector2 down, Vector2? up = null)
    {
        world.PointerDown(down);
        world.Step(Frame);
        world.PointerUp(up ?? down);
        world.Step(Frame);
    }

    public static SceneObject ScreenBox(this World world, string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = world.CreateScreenObject(name, parent);
        o.Position = new Vector3(centre, 0);
        o.Size = size;
        return o;
    }

    public static IEnumerable<string> Errors(this MemoryLogSink log) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
}

/// <summary>
/// Notes every lifecycle hook it gets in a journal shared by the test, as "object.Hook", then runs
/// whatever the test gave it for that hook. Actions are set in the initializer, before the component
/// is added, so even Awake sees them.
/// </summary>
sealed class Recorder(List<string>? journal = null) : Component
{
    public List<string> Journal { get; } = journal ?? [];

    public Action<Recorder>? AtAwake { get; init; }

    public Action<Recorder>? AtEnable { get; init; }

    public Action<Recorder>? AtStart { get; init; }

    public Action<Recorder>? AtUpdate { get; init; }

    public Action<Recorder>? AtDisable { get; init; }

    public Action<Recorder>? AtDestroy { get; init; }

    public int Updates { get; private set; }

    protected override void Awake() => Note("Awake", AtAwake);

    protected override void OnEnable() => Note("OnEnable", AtEnable);

    protected override void Start() => Note("Start", AtStart);

    protected override void Update()
    {
        Updates++;
        Note("Update", AtUpdate);
    }

    protected override void OnDisable() => Note("OnDisable", AtDisable);

    protected override void OnDestroy() => Note("OnDestroy", AtDestroy);

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Name}.Focus({hasFocus})");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Name}.Pause({paused})");

    protected override void OnApplicationQuit() => Journal.Add($"{Name}.Quit");

    void Note(string hook, Action<Recorder>? then)
    {
        Journal.Add($"{Name}.{hook}");
        then?.Invoke(this);
    }
}

/// <summary>Notes touches as "object.down", "object.drag", "object.up".</summary>
sealed class PointerProbe(List<string> journal) : Component, IPointerHandler
{
    public Action? AtDown { get; init; }

    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData pointer)
    {
        Last = pointer;
        journal.Add($"{Name}.down");
        AtDown?.Invoke();
    }

    public void OnDrag(PointerEventData pointer) => journal.Add($"{Name}.drag");

    public void OnPointerUp(PointerEventData pointer) => journal.Add($"{Name}.up");
}

/// <summary>Notes contacts as "object.enter(other)", "object.stay(other)", "object.exit(other)".</summary>
sealed class TriggerProbe(List<string> journal) : Component, ITriggerHandler
{
    public Action? AtEnter { get; init; }

    public void OnTriggerEnter(Collider other)
    {
        journal.Add($"{Name}.enter({other.Name})");
        AtEnter?.Invoke();
    }

    public void OnTriggerStay(Collider other) => journal.Add($"{Name}.stay({other.Name})");

    public void OnTriggerExit(Collider other) => journal.Add($"{Name}.exit({other.Name})");
}

/// <summary>Handles the one method it is told about and notes what it got; answers false to others.</summary>
sealed class MessageProbe(List<string> journal, string method = "handleResult") : Component, IMessageReceiver
{
    public Action? AtReceive { get; init; }

    public bool ReceiveMessage(string name, string argument)
    {
        if (name != method)
            return false;
        journal.Add($"{Name}.{name}({argument})");
        AtReceive?.Invoke();
        return true;
    }
}
