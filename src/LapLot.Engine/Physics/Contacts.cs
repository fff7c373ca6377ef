namespace LapLot.Engine.Physics;

/// <summary>
/// Finds which moving colliders touch which trigger areas, once a frame after the tweens, and tells both
/// sides: enter on the first frame of a contact, stay on each frame it lasts, exit when it ends (also when
/// either side is deactivated or destroyed).
/// </summary>
public sealed class Contacts
{
    readonly List<Collider> colliders = [];

    // This frame's active movers and trigger areas, each in registration order, so pairs come out in the
    // same order as a walk over every collider for every collider.
    readonly List<Collider> movers = [];
    readonly List<Collider> areas = [];
    List<(Collider Mover, Collider Area)> current = [];
    List<(Collider Mover, Collider Area)> previous = [];

    // The same pairs for lookups: which contacts are new and which ended, without a search of a list per pair.
    HashSet<(Collider Mover, Collider Area)> currentSet = [];
    HashSet<(Collider Mover, Collider Area)> previousSet = [];
    bool anyDestroyed;

    internal void Register(Collider c) => colliders.Add(c);

    /// <summary>A collider was destroyed: the next pass drops the destroyed ones from its list.</summary>
    internal void Forget() => anyDestroyed = true;

    internal void Tick()
    {
        (previous, current) = (current, previous);
        (previousSet, currentSet) = (currentSet, previousSet);
        current.Clear();
        currentSet.Clear();
        if (anyDestroyed)
        {
            colliders.RemoveAll(static c => c.IsDestroyed);
            anyDestroyed = false;
        }

        // Each collider's bounds are computed once here (a walk up its parent chain), not once per pair:
        // no hook runs between this and the overlap tests, so nothing can move in between.
        movers.Clear();
        areas.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var mover = c.DetectsContacts;
            var area = c.IsTrigger;
            if ((!mover && !area) || !c.IsActiveAndEnabled)
                continue;
            c.CacheBounds();
            if (mover)
                movers.Add(c);
            if (area)
                areas.Add(c);
        }
        for (var m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            for (var a = 0; a < areas.Count; a++)
            {
                var area = areas[a];
                if (area != mover && mover.OverlapsCached(area))
                {
                    current.Add((mover, area));
                    currentSet.Add((mover, area));
                }
            }
        }

        foreach (var pair in previous)
        {
            if (!currentSet.Contains(pair))
            {
                Send(pair.Mover, pair.Area, ContactPhase.Exit);
                Send(pair.Area, pair.Mover, ContactPhase.Exit);
            }
        }
        foreach (var pair in current)
        {
            var phase = previousSet.Contains(pair) ? ContactPhase.Stay : ContactPhase.Enter;
            Send(pair.Mover, pair.Area, phase);
            Send(pair.Area, pair.Mover, phase);
        }
    }

    /// <summary>Trigger areas the collider touched on the last contact pass.</summary>
    public int CountContacts(Collider mover)
    {
        var n = 0;
        foreach (var pair in current)
        {
            if (pair.Mover == mover)
                n++;
        }
        return n;
    }

    enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }

    static void Send(Collider to, Collider other, ContactPhase phase)
    {
        if (to.IsDestroyed)
            return;
        // Indexed rather than foreach: the list is seen through an interface, whose enumerator is boxed,
        // and this runs for both sides of every contact on every frame.
        var components = to.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerHandler h || c.IsDestroyed || (phase != ContactPhase.Exit && !c.IsActiveAndEnabled))
                continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter:
                        h.OnTriggerEnter(other);
                        break;
                    case ContactPhase.Stay:
                        h.OnTriggerStay(other);
                        break;
                    default:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Contact hook of \"{to.Name}\" failed: {e}");
            }
        }
    }
}
