using System.Numerics;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Services;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Engine;

/// <summary>
/// One running game. <see cref="Step"/> advances exactly one frame, in this order:
/// a scene load asked for earlier; queued touches; the components' first-frame and frame hooks, in
/// creation order; scheduled routines; tweens; trigger contacts; messages to named objects (the channel
/// SDK's answers arrive here, between frames). Nothing else moves time.
/// </summary>
public sealed class World : IMessageBus, IDisposable
{
    /// <summary>Worlds not yet disposed, in creation order; the last one is <see cref="Current"/>.</summary>
    static readonly List<World> live = [];
    static volatile World? current;

    readonly List<SceneObject> roots = [];
    readonly List<Component> components = [];

    // The components the frame walks, in creation order: those that may have frame work (every one until it
    // has started, then only those with a frame hook of their own) and are not asleep. A component found
    // disabled or inactive leaves at the end of the frame and is put back in its place when it is enabled
    // again, so the frame walks the few awake components, not the hundreds of hidden popups' texts and images.
    readonly List<Component> framed = [];
    readonly List<Component> awakeQueue = [];
    readonly Queue<PointerInput> pointerQueue = new();
    readonly Queue<(string Object, string Method, string Argument)> messages = new();
    readonly PointerEventData pointer = new();
    readonly List<SceneObject> hitScratch = [];
    readonly List<SceneObject> rootScratch = [];
    readonly ILogSink previousSink;
    long nextObjectId;
    int buildDepth;
    SceneObject? pressed;
    ScrollView? scrollPressed;
    bool disposed;

    /// <summary>Set when a component is destroyed; the component list is compacted at the end of that frame only.</summary>
    bool componentsDestroyed;

    /// <summary>Set when a component leaves the frame walk: started with no frame hook, or found asleep.</summary>
    bool framedChanged;

    long nextSequence;

    // The frame walk's place while it runs (-1 between walks) and its end: a component put back into the
    // walk during it moves them, so what is walked is what a walk over every component would reach.
    int walkIndex = -1;
    int walkCount;

    public World(WorldServices services, int seed = 1, ILogSink? log = null)
    {
        Services = services;
        Seed = seed;
        Random = new GameRandom(seed);
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Contacts = new Contacts();
        Scenes = new SceneManager(this);
        previousSink = Engine.Log.Sink;
        LogSink = log ?? previousSink;
        Engine.Log.Sink = LogSink;
        lock (live)
        {
            live.Add(this);
            current = this;
        }
    }

    /// <summary>
    /// The world that runs now: the latest one created and not yet disposed. The game's own static names
    /// reach their <see cref="WorldState"/> through it; one process runs one world at a time.
    /// </summary>
    public static World? Current => current;

    /// <summary>State that lives as long as this world and is cleared with it.</summary>
    public WorldState State { get; } = new();

    public WorldServices Services { get; }

    public GameRandom Random { get; }

    /// <summary>
    /// The seed of <see cref="Random"/>. A feature that may be on or off for a player seeds a source of its own
    /// from it, so that switching the feature never changes the draws of everything else.
    /// </summary>
    public int Seed { get; }

    public GameTime Time { get; }

    public Scheduler Scheduler { get; }

    public TweenManager Tweens { get; }

    public Contacts Contacts { get; }

    public SceneManager Scenes { get; }

    public Camera Camera { get; } = new();

    public ILogSink LogSink { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True once the application was told to quit; the host then closes.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True while <see cref="Step"/> runs: what is yielded then resumes on a later frame, what is
    /// yielded between frames on the coming one.</summary>
    internal bool Stepping { get; private set; }

    /// <summary>Where the pointer is held down, if it is.</summary>
    /// <summary>The object a held touch went down on; none once the touch has become a scroll.</summary>
    public SceneObject? PressedObject => scrollPressed is { IsDragging: true } ? null : pressed;

    public SceneObject CreateObject(string name, SceneObject? parent = null, Space space = Space.World)
    {
        var o = new SceneObject(this, name, parent?.Space ?? space);
        roots.Add(o);
        if (parent is not null)
            o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    public SceneObject CreateScreenObject(string name, SceneObject? parent = null) => CreateObject(name, parent, Space.Screen);

    /// <summary>Builds a copy of the template, named after it with "(Clone)", and wakes it.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, SceneObject? parent = null)
    {
        SceneObject? made = null;
        Build(() =>
        {
            made = prefab.Build(this);
            made.Name = prefab.Name + "(Clone)";
            if (parent is not null)
                made.SetParent(parent, keepWorldPosition: false);
            made.Position = position;
        });
        return made!;
    }

    /// <summary>
    /// Runs a builder with waking held back: components created inside wake only when the outermost
    /// build ends, so every field the builder sets is in place before any wake hook reads it.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0)
            WakeQueued();
    }

    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (dt < 0 || float.IsNaN(dt))
            dt = 0;
        Stepping = true;
        Scenes.ApplyPending();
        Time.Advance(dt);
        while (pointerQueue.Count > 0)
            Dispatch(pointerQueue.Dequeue());

        walkCount = framed.Count;
        for (walkIndex = 0; walkIndex < walkCount; walkIndex++)
        {
            var c = framed[walkIndex];
            if (!c.IsActiveAndEnabled || !c.Awoken)
            {
                // Asleep as the world knows it (its disable hook ran): waking it again calls its enable hook,
                // which puts it back. One with a stale enable stays, and is checked every frame as before.
                if (c.Life is (Life.Awake or Life.Asleep) && c.Walk == FrameWalk.In)
                {
                    c.Walk = FrameWalk.Leaving;
                    framedChanged = true;
                }
                continue;
            }
            if (c.Step(LifeStep.Start))
            {
                Call(c, static x => x.InvokeStart(), "Start");
                if (!c.HasFrameHook)
                {
                    framedChanged = true;
                    continue;
                }
                if (!c.IsActiveAndEnabled)
                    continue;
            }
            Call(c, static x => x.InvokeUpdate(), "Update");
        }
        walkIndex = -1;

        Scheduler.Tick();
        Tweens.Tick();
        Contacts.Tick();
        DeliverMessages();
        if (componentsDestroyed || framedChanged)
        {
            framed.RemoveAll(static c =>
            {
                if (!c.IsDestroyed && c.Walk != FrameWalk.Leaving && !(c.Started && !c.HasFrameHook))
                    return false;
                c.Walk = FrameWalk.Out;
                return true;
            });
            framedChanged = false;
        }
        if (componentsDestroyed)
        {
            components.RemoveAll(static c => c.IsDestroyed);
            componentsDestroyed = false;
        }
        Time.EndFrame();
        Stepping = false;
    }

    /// <summary>Queues a touch for the start of the next frame (the host does this for the mouse).</summary>
    public void QueuePointer(PointerInput input) => pointerQueue.Enqueue(input);

    public void PointerDown(Vector2 canvas) => QueuePointer(new PointerInput(PointerAction.Down, canvas));

    public void PointerMove(Vector2 canvas) => QueuePointer(new PointerInput(PointerAction.Move, canvas));

    public void PointerUp(Vector2 canvas) => QueuePointer(new PointerInput(PointerAction.Up, canvas));

    /// <summary>The mouse wheel over a canvas point: it scrolls the scroll view there, if any.</summary>
    public void PointerWheel(Vector2 canvas, float notches) => QueuePointer(new PointerInput(PointerAction.Wheel, canvas, notches));

    public void SendMessage(string objectName, string method, string argument) => messages.Enqueue((objectName, method, argument));

    /// <summary>The first live object with this name, active ones first.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? inactive = null;
        foreach (var o in AllObjects())
        {
            if (o.Name != name)
                continue;
            if (o.ActiveInHierarchy)
                return o;
            inactive ??= o;
        }
        return inactive;
    }

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>Every live object, depth first from the roots in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = roots.Count - 1; i >= 0; i--)
            stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--)
                stack.Push(o.GetChild(i));
        }
    }

    public void ApplicationFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        ForEachLive(c => c.InvokeFocus(hasFocus), "OnApplicationFocus");
    }

    public void ApplicationPause(bool paused)
    {
        IsPaused = paused;
        ForEachLive(c => c.InvokePause(paused), "OnApplicationPause");
    }

    /// <summary>
    /// Leaving the game as a phone does: focus lost, then paused, then quit, so every save and the
    /// record of the absence are written before the process ends.
    /// </summary>
    public void Leave()
    {
        if (QuitRequested)
            return;
        if (HasFocus)
            ApplicationFocus(false);
        if (!IsPaused)
            ApplicationPause(true);
        Quit();
    }

    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        ForEachLive(static c => c.InvokeQuit(), "OnApplicationQuit");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        for (var i = roots.Count - 1; i >= 0; i--)
            roots[i].Destroy();
        disposed = true;
        // Cleared after the objects: their destroy hooks may still read it.
        State.Clear();
        lock (live)
        {
            live.Remove(this);
            current = live.Count > 0 ? live[^1] : null;
        }
        Engine.Log.Sink = previousSink;
    }

    internal long NextObjectId() => nextObjectId++;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
            roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        c.Sequence = nextSequence++;
        framed.Add(c);
        if (c is Collider col)
            Contacts.Register(col);
        if (buildDepth > 0)
            awakeQueue.Add(c);
        else
            Wake(c);
    }

    internal void DestroySceneObjects()
    {
        pressed = null;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (!roots[i].SurvivesSceneLoad)
                roots[i].Destroy();
        }
    }

    internal void CallEnable(Component c)
    {
        if (!c.Step(LifeStep.Enable))
            return;
        ReturnToFrameWalk(c);
        Call(c, static x => x.InvokeOnEnable(), "OnEnable");
    }

    internal void CallDisable(Component c)
    {
        if (!c.Step(LifeStep.Disable))
            return;
        Call(c, static x => x.InvokeOnDisable(), "OnDisable");
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        CallDisable(c);
        var wasAwake = c.Awoken;
        c.Step(LifeStep.Destroy);
        componentsDestroyed = true;
        if (c is Collider)
            Contacts.Forget();
        if (wasAwake)
            Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
    }

    void ReturnToFrameWalk(Component c)
    {
        if (c.Walk == FrameWalk.Leaving)
        {
            c.Walk = FrameWalk.In;
            return;
        }
        if (c.Walk == FrameWalk.In || (c.Started && !c.HasFrameHook))
            return;
        var at = FramedIndexOf(c.Sequence);
        framed.Insert(at, c);
        c.Walk = FrameWalk.In;
        if (walkIndex < 0)
            return;
        // Before the walk's place: it waits for the next frame, as it would have in a walk over everything.
        if (at <= walkIndex)
            walkIndex++;
        if (at <= walkCount)
            walkCount++;
    }

    /// <summary>Where a component of this creation order goes in the walk (the list is in creation order).</summary>
    int FramedIndexOf(long sequence)
    {
        int lo = 0, hi = framed.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (framed[mid].Sequence < sequence)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    void WakeQueued()
    {
        // Waking may build more objects; those join the queue and wake in this same pass.
        for (var i = 0; i < awakeQueue.Count; i++)
            Wake(awakeQueue[i]);
        awakeQueue.Clear();
    }

    void Wake(Component c)
    {
        if (!c.Step(LifeStep.Wake))
            return;
        Call(c, static x => x.InvokeAwake(), "Awake");
        if (c.IsActiveAndEnabled)
            CallEnable(c);
    }

    void ForEachLive(Action<Component> hook, string name)
    {
        // Hooks may destroy or create objects; walk a copy.
        foreach (var c in components.ToArray())
        {
            if (c.Awoken)
                Call(c, hook, name);
        }
    }

    static void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{name} of {c.GetType().Name} on \"{c.Name}\" failed: {e}");
        }
    }

    void DeliverMessages()
    {
        var count = messages.Count;
        for (var i = 0; i < count; i++)
        {
            var (name, method, argument) = messages.Dequeue();
            var target = Find(name);
            var handled = false;
            if (target is { IsDestroyed: false })
            {
                foreach (var c in target.Components)
                {
                    if (c is not IMessageReceiver r || c.IsDestroyed)
                        continue;
                    try
                    {
                        handled |= r.ReceiveMessage(method, argument);
                    }
                    catch (Exception e)
                    {
                        Engine.Log.Error($"Message {method}(\"{argument}\") to \"{name}\" failed: {e}");
                        handled = true;
                    }
                }
            }
            if (!handled)
                Engine.Log.Warning($"Message {method}(\"{argument}\") to \"{name}\" found no receiver and was dropped.");
        }
    }

    void Dispatch(PointerInput input)
    {
        pointer.CanvasPosition = input.CanvasPosition;
        pointer.WorldPosition = Camera.CanvasToWorld(input.CanvasPosition);
        switch (input.Action)
        {
            case PointerAction.Down:
                pressed = HitTest(input.CanvasPosition);
                pointer.Pressed = pressed;
                State.Get<TextInput>().PointerDown(pressed);
                // A press inside a scroll view may turn into a scroll: the view follows it as well as what was pressed.
                scrollPressed = ScrollView.Above(pressed);
                if (pressed is not null)
                    SendPointer(pressed, PointerAction.Down);
                if (scrollPressed is not null && scrollPressed.SceneObject != pressed)
                    Forward(scrollPressed, PointerAction.Down);
                break;
            case PointerAction.Move:
                if (pressed is { IsDestroyed: false })
                    SendPointer(pressed, PointerAction.Move);
                if (scrollPressed is { IsDestroyed: false } && scrollPressed.SceneObject != pressed)
                    Forward(scrollPressed, PointerAction.Move);
                break;
            case PointerAction.Up:
                var scrolled = scrollPressed is { IsDragging: true };
                if (pressed is { IsDestroyed: false } target)
                {
                    SendPointer(target, PointerAction.Up);
                    if (!scrolled && target.GetComponent<Button>() is { } button && target.ActiveInHierarchy && HitTest(input.CanvasPosition) == target && IsInteractable(target, button))
                        button.Click();
                }
                if (scrollPressed is { IsDestroyed: false } && scrollPressed.SceneObject != pressed)
                    Forward(scrollPressed, PointerAction.Up);
                pressed = null;
                scrollPressed = null;
                pointer.Pressed = null;
                break;
            case PointerAction.Wheel:
                if (ScrollView.Above(HitTest(input.CanvasPosition)) is { } view)
                    view.Wheel(input.Delta);
                break;
        }
    }

    void Forward(ScrollView view, PointerAction action)
    {
        try
        {
            switch (action)
            {
                case PointerAction.Down:
                    view.OnPointerDown(pointer);
                    break;
                case PointerAction.Move:
                    view.OnDrag(pointer);
                    break;
                default:
                    view.OnPointerUp(pointer);
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Pointer {action} on the scroll view \"{view.Name}\" failed: {e}");
        }
    }

    void SendPointer(SceneObject target, PointerAction action)
    {
        foreach (var c in target.Components)
        {
            if (c is not IPointerHandler h || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (action)
                {
                    case PointerAction.Down:
                        h.OnPointerDown(pointer);
                        break;
                    case PointerAction.Move:
                        h.OnDrag(pointer);
                        break;
                    default:
                        h.OnPointerUp(pointer);
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Pointer {action} on \"{target.Name}\" failed: {e}");
            }
        }
    }

    /// <summary>
    /// What a touch at this canvas point lands on: the topmost screen object that takes touches, else the
    /// topmost world collider whose object handles touches.
    /// </summary>
    public SceneObject? HitTest(Vector2 canvas)
    {
        hitScratch.Clear();
        CollectScreenDrawOrder(hitScratch);
        for (var i = hitScratch.Count - 1; i >= 0; i--)
        {
            var o = hitScratch[i];
            if (TakesTouches(o) && ScreenRectContains(o, canvas) && !BlockedByGroup(o) && !ScrollView.ClippedAt(o, canvas))
                return o;
        }

        var worldPoint = Camera.CanvasToWorld(canvas);
        SceneObject? best = null;
        var bestKey = (long.MinValue, long.MinValue);
        foreach (var c in components)
        {
            if (c is not Collider col || !col.IsActiveAndEnabled || col.SceneObject.Space != Space.World || !col.Contains(worldPoint))
                continue;
            var o = col.SceneObject;
            if (!HandlesPointer(o))
                continue;
            var sprite = o.GetComponentInChildren<Sprite>();
            var key = (((long)(sprite?.SortingLayer ?? 0) << 32) + (sprite?.Order ?? 0), o.Id);
            if (best is null || key.CompareTo(bestKey) > 0)
            {
                best = o;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>Active screen objects in the order they are drawn (later ones on top).</summary>
    public void CollectScreenDrawOrder(List<SceneObject> into)
    {
        var start = into.Count;
        foreach (var r in roots)
        {
            if (r.Space == Space.Screen && r.ActiveInHierarchy)
                into.Add(r);
        }
        // Sorted through a span with a cached comparison: List.Sort with a comparer makes a delegate each call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..].Sort(ScreenRootOrder.Comparison);
        var rootCount = into.Count - start;
        rootScratch.Clear();
        // Copied one by one: GetRange would make a new list at every hit test and every drawn frame.
        for (var i = 0; i < rootCount; i++)
            rootScratch.Add(into[start + i]);
        into.RemoveRange(start, rootCount);
        foreach (var r in rootScratch)
            AddDepthFirst(r, into);
    }

    static void AddDepthFirst(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed)
                AddDepthFirst(child, into);
        }
    }

    // Indexed loops: a foreach over the read-only list would box its enumerator at every object of every hit test.
    static bool TakesTouches(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is Button or IPointerHandler || (c is Image { RaycastTarget: true }))
                return true;
        }
        return false;
    }

    static bool HandlesPointer(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IPointerHandler && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    static bool ScreenRectContains(SceneObject o, Vector2 p)
    {
        var pos = o.Position;
        var s = o.LossyScale;
        var half = new Vector2(Math.Abs(o.Size.X * s.X) / 2f, Math.Abs(o.Size.Y * s.Y) / 2f);
        return Math.Abs(p.X - pos.X) <= half.X && Math.Abs(p.Y - pos.Y) <= half.Y;
    }

    static bool BlockedByGroup(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<FadingGroup>() is { } g && g.IsActiveAndEnabled && !g.BlocksRaycasts)
                return true;
        }
        return false;
    }

    static bool IsInteractable(SceneObject o, Button b)
    {
        if (!b.Interactable || !b.IsActiveAndEnabled)
            return false;
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<FadingGroup>() is { Interactable: false })
                return false;
        }
        return true;
    }

    sealed class ScreenRootOrder : IComparer<SceneObject>
    {
        public static readonly ScreenRootOrder Instance = new();

        public static readonly Comparison<SceneObject> Comparison = Instance.Compare;

        public int Compare(SceneObject? a, SceneObject? b)
        {
            var byOrder = a!.SortOrder.CompareTo(b!.SortOrder);
            return byOrder != 0 ? byOrder : a.Id.CompareTo(b.Id);
        }
    }
}
