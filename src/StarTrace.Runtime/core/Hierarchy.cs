namespace StarTrace.Runtime;

/// <summary>Keeps "active in the hierarchy" up to date and runs creation, activation and deactivation as it changes.</summary>
internal sealed class Hierarchy
{
    private readonly World _world;

    public Hierarchy(World world) => _world = world;

    /// <summary>Recomputes the subtree of <paramref name="root"/> after its active flag or parent changed.</summary>
    public void Refresh(SceneObject root)
    {
        bool parentActive = root.Parent == null ? root.IsAttached : root.Parent.ActiveInHierarchy;
        Walk(root, parentActive);
    }

    private void Walk(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf && obj.IsAlive;
        bool was = obj.ActiveInHierarchy;
        if (now == was)
        {
            // Nothing changes below an unchanged node.
            return;
        }
        obj.SetActiveInHierarchy(now);
        // A snapshot: a component that removes itself here (a second copy of a registered kind) must not
        // make the loop skip its neighbour.
        var comps = obj.Components.Count == 0 ? Array.Empty<Component>() : obj.Components.ToArray();
        // A callback may flip the object back (a panel hiding itself on creation); the nested refresh has then
        // already brought this subtree to the new state, and going on would undo it.
        if (now)
        {
            for (int i = 0; i < comps.Length && obj.ActiveInHierarchy; i++) CreateAndActivate(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Length && !obj.ActiveInHierarchy; i++)
            {
                var c = comps[i];
                if (!c.IsAlive || !c.Created) continue;
                _world.Sequences.StopAll(c);
                if (c.Enabled) _world.Invoke(c, ComponentCall.Deactivate);
            }
        }
        if (obj.ActiveInHierarchy != now) return;
        // Children are walked over a snapshot: a callback may reparent or destroy them.
        var children = obj.Children.ToArray();
        for (int i = 0; i < children.Length; i++)
            if (children[i].Parent == obj) Walk(children[i], now);
    }

    /// <summary>Creation (once) then activation, for a component whose object is active in the hierarchy.</summary>
    public void CreateAndActivate(Component c)
    {
        if (!c.IsAlive) return;
        if (!c.Created)
        {
            c.Created = true;
            _world.OnComponentCreated(c);
            _world.Invoke(c, ComponentCall.Create);
        }
        if (c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy) _world.Invoke(c, ComponentCall.Activate);
    }
}
