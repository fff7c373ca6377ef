using System.Numerics;

namespace LapLot.Engine;

/// <summary>Whether an object lives in world units under the camera or on the portrait screen canvas.</summary>
public enum Space
{
    World,

    /// <summary>Canvas units: 1080 x 1920, origin top left, y pointing down.</summary>
    Screen,
}

/// <summary>
/// An object of a scene: name, tag, active flag, place in the hierarchy, transform and components.
/// Positions compose by parent position plus parent scale times local position; rotations are Euler
/// angles in degrees. On the screen canvas an object also turns with its parents about the view axis
/// (a label on a turning ring goes round with it, and leans as the ring does); world objects keep only
/// their local angle (the host turns sprites by their own z angle).
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Component> components = [];
    bool activeSelf = true;

    // Kept up to date at every change of the active flag, the parent or destruction, before any hook of the
    // change runs: the frame reads it for every component, and walking the parent chain each time was a
    // tenth of a busy frame.
    bool activeInHierarchy = true;
    SceneObject? parent;
    Space space;

    internal SceneObject(World world, string name, Space space)
    {
        World = world;
        Name = name;
        this.space = space;
        Id = world.NextObjectId();
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order; a stable tie-break for drawing and hit tests.</summary>
    public long Id { get; }

    /// <summary>For screen roots: popups and overlays draw above lower orders.</summary>
    public int SortOrder { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Objects marked so stay when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public Space Space => parent?.Space ?? space;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>Size of the object's rectangle: canvas units on the screen, world units in the world.</summary>
    public Vector2 Size { get; set; }

    public Vector3 Position
    {
        get
        {
            if (parent is null)
                return LocalPosition;
            parent.GetWorldTransform(out var p, out var s, out var turn);
            return p + Turn(turn, s * LocalPosition);
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            parent.GetWorldTransform(out var p, out var s, out var turn);
            LocalPosition = Divide(Turn(-turn, value - p), s);
        }
    }

    /// <summary>
    /// The angle about the view axis, in degrees, at which the object is drawn: on the screen its own z angle
    /// plus its parents'; in the world its own (positive turns anticlockwise as the player sees it).
    /// </summary>
    public float AngleZ => Space == Space.Screen && parent is not null ? parent.AngleZ + LocalEulerAngles.Z : LocalEulerAngles.Z;

    /// <summary>How far this object turns its children's places: its drawn angle on the screen, nothing in the world.</summary>
    float ParentTurn => Space == Space.Screen ? AngleZ : 0f;

    public Vector3 LossyScale => parent is null ? LocalScale : parent.LossyScale * LocalScale;

    /// <summary>
    /// Position and lossy scale in one walk up the parent chain: reading them one after the other walks it
    /// once per ancestor for the position alone. Same arithmetic, in the same order, as the two properties.
    /// </summary>
    public void GetWorldTransform(out Vector3 position, out Vector3 scale) => GetWorldTransform(out position, out scale, out _);

    /// <param name="position">As <see cref="Position"/>.</param>
    /// <param name="scale">As <see cref="LossyScale"/>.</param>
    /// <param name="childTurn">How far this object turns its children's places (<see cref="ParentTurn"/>).</param>
    void GetWorldTransform(out Vector3 position, out Vector3 scale, out float childTurn)
    {
        WorldTransform(out position, out scale, out var angle);
        childTurn = Space == Space.Screen ? angle : 0f;
    }

    // The angle out is AngleZ, found on the same walk.
    void WorldTransform(out Vector3 position, out Vector3 scale, out float angle)
    {
        if (parent is null)
        {
            position = LocalPosition;
            scale = LocalScale;
            angle = LocalEulerAngles.Z;
            return;
        }
        parent.WorldTransform(out var p, out var s, out var parentAngle);
        var turn = parent.Space == Space.Screen ? parentAngle : 0f;
        position = p + Turn(turn, s * LocalPosition);
        scale = s * LocalScale;
        angle = Space == Space.Screen ? parentAngle + LocalEulerAngles.Z : LocalEulerAngles.Z;
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.World != World)
            throw new InvalidOperationException("An object can only be parented within its own world.");
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{newParent!.Name}\".");
        }

        var wasActive = ActiveInHierarchy;
        var worldPosition = Position;
        if (parent is null)
            World.RemoveRoot(this);
        else
            parent.children.Remove(this);
        if (newParent is null)
        {
            space = Space;
            World.AddRoot(this);
        }
        parent = newParent;
        newParent?.children.Add(this);
        RefreshActiveInHierarchy();
        if (keepWorldPosition)
            Position = worldPosition;
        if (wasActive != ActiveInHierarchy)
            PropagateActive(!wasActive);
    }

    /// <summary>Activating also cancels a pending fade-out that would hide the object (<see cref="Tweening.TweenManager.FadeOutAndHide"/>).</summary>
    public void SetActive(bool value)
    {
        if (value && !IsDestroyed)
            World.Tweens.CancelHide(this);
        if (activeSelf == value || IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        if (wasActive != ActiveInHierarchy)
            PropagateActive(!wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" is destroyed: add the {component.GetType().Name} to a live object.");
        component.Attach(this);
        components.Add(component);
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public T RequireComponent<T>()
        where T : class => GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first descendant with this name, searched depth first.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindChild(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children now: their disable and destroy hooks run at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].Destroy();
        if (wasActive)
        {
            foreach (var c in components)
                World.CallDisable(c);
        }
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in components)
            World.DestroyComponent(c);
        if (parent is null)
            World.RemoveRoot(this);
        else
            parent.children.Remove(this);
        parent = null;
    }

    public override string ToString() => Name;

    internal void RefreshEnabledState(Component component)
    {
        if (!ActiveInHierarchy)
            return;
        if (component.Enabled)
            World.CallEnable(component);
        else
            World.CallDisable(component);
    }

    /// <summary>Recomputes the cached flag here and, where it changed, below.</summary>
    void RefreshActiveInHierarchy()
    {
        var now = activeSelf && !IsDestroyed && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        foreach (var child in children)
            child.RefreshActiveInHierarchy();
    }

    void PropagateActive(bool nowActive)
    {
        foreach (var c in components)
        {
            if (!c.Enabled)
                continue;
            if (nowActive)
                World.CallEnable(c);
            else
                World.CallDisable(c);
        }
        foreach (var child in children)
        {
            if (child.activeSelf)
                child.PropagateActive(nowActive);
        }
    }

    /// <summary>
    /// Turns an offset anticlockwise as the player sees it by <paramref name="degrees"/>; the canvas's y
    /// points down, so the turn runs the other way in its numbers.
    /// </summary>
    static Vector3 Turn(float degrees, Vector3 v)
    {
        if (degrees == 0f)
            return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector3((v.X * cos) + (v.Y * sin), (v.Y * cos) - (v.X * sin), v.Z);
    }

    static Vector3 Divide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
