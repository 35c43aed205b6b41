using System.Buffers;

namespace StarTrace.Runtime;

/// <summary>
/// Destruction: a destroyed object or component counts as absent at once (its callbacks stop, its sequences end)
/// and leaves the tree and the phase lists at the end of the frame; a delayed destroy counts from the call, in scaled time.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _destroyed = new();
    private readonly List<(double At, SceneObject? Obj, Component? Comp)> _delayedDestroys = new();

    /// <summary>Destroys an object and its subtree: absent at once, removed from the tree at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsAlive) return;
        if (o.ActiveInHierarchy)
        {
            o.SetActive(false);
        }
        MarkDead(o);
        _destroyed.Add(o);
        MarkChanged();
    }

    public void Destroy(SceneObject o, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(o);
        else _delayedDestroys.Add((Time.Time + delaySeconds, o, null));
    }

    /// <summary>Removes one component from its object; the object stays.</summary>
    public void Destroy(Component c)
    {
        if (!c.IsAlive) return;
        Sequences.StopAll(c);
        if (c.Created && c.Enabled && c.Object.ActiveInHierarchy) Invoke(c, ComponentCall.Deactivate);
        c.IsAlive = false;
        StructureChanged();
        if (c.Created) Invoke(c, ComponentCall.Destroyed, force: true);
        c.Object.RemoveComponentFromList(c);
        MarkChanged();
    }

    public void Destroy(Component c, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(c);
        else _delayedDestroys.Add((Time.Time + delaySeconds, null, c));
    }

    private void MarkDead(SceneObject o)
    {
        o.IsAlive = false;
        StructureChanged();
        // Every component counts as absent before the first destroy callback runs, so a callback that destroys a
        // neighbour or adds to the dying object changes nothing under this walk; what it adds dies with the object.
        var comps = o.Components;
        int count = comps.Count;
        var dying = ArrayPool<Component>.Shared.Rent(count);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            Sequences.StopAll(c);
            c.IsAlive = false;
            dying[n++] = c;
        }
        for (int i = 0; i < n; i++)
            if (dying[i].Created) Invoke(dying[i], ComponentCall.Destroyed, force: true);
        Array.Clear(dying, 0, n);
        ArrayPool<Component>.Shared.Return(dying);
        for (int i = count; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            Sequences.StopAll(c);
            c.IsAlive = false;
            if (c.Created) Invoke(c, ComponentCall.Destroyed, force: true);
        }
        for (int i = 0; i < o.Children.Count; i++) MarkDead(o.Children[i]);
    }

    internal void RunDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var d = _delayedDestroys[i];
            if (Time.Time < d.At) continue;
            _delayedDestroys.RemoveAt(i);
            if (d.Obj != null) Destroy(d.Obj);
            if (d.Comp != null) Destroy(d.Comp);
        }
    }

    internal void SweepDestroyed()
    {
        if (_destroyed.Count > 0)
        {
            foreach (var o in _destroyed) o.DetachForRemoval();
            _destroyed.Clear();
            Registered.DropDestroyed();
        }
        _framers.RemoveAll(static c => !c.IsAlive);
        if (_unstarted.Count > 0) _unstarted.RemoveAll(static c => !c.IsAlive);
    }

    /// <summary>Destroys every object of the outgoing scene except those kept across loads.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var r in _roots.ToArray())
            if (!r.KeptAcrossLoads) Destroy(r);
        SweepDestroyed();
        _delayedDestroys.RemoveAll(static d => (d.Obj != null && !d.Obj.IsAlive) || (d.Comp != null && !d.Comp.IsAlive));
    }
}
