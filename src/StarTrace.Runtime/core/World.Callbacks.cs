using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime;

/// <summary>Calling into components: every callback goes through here, and an exception it throws is logged, not passed on.</summary>
public sealed partial class World
{
    // Components of a delivery in progress. A callback may set off another delivery, so each depth takes its own list.
    private readonly Stack<List<Component>> _spareDeliveryLists = new();

    /// <summary>Runs one callback; an exception is logged with the object and component and the frame goes on.</summary>
    internal void Invoke(Component c, ComponentCall call, bool force = false)
    {
        if (!force && !c.IsAlive) return;
        try
        {
            c.Dispatch(call);
        }
        catch (Exception e)
        {
            LogException(c, call.ToString(), e);
        }
    }

    internal void LogException(Component c, string what, Exception e) =>
        Log.Error($"Exception in {what} of {c.GetType().Name} on '{c.Object.Path}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>A 2D overlap of <paramref name="on"/>'s collider with <paramref name="other"/>; the 2D physics reports one after each fixed step.</summary>
    public void DeliverOverlap(SceneObject on, Collider2D other) => Deliver(on, ComponentCall.Overlap2D, other, null);

    /// <summary>
    /// <paramref name="other"/> started to overlap <paramref name="on"/>'s 3D trigger; the 3D picking layer reports these
    /// after each fixed step (the drop target of the drag-and-drop answers listens).
    /// </summary>
    public void DeliverTriggerEnter3D(SceneObject on, Physics3D.Collider3D other) => Deliver(on, ComponentCall.TriggerEnter3D, null, other);

    /// <summary>The primary pointer went down on <paramref name="on"/>'s 2D collider.</summary>
    public void DeliverPointerPress(SceneObject on) => Deliver(on, ComponentCall.PointerPress, null, null);

    /// <summary>
    /// The one delivery path for contact and press callbacks. The components of the object that take the call, as
    /// they stand when delivery starts, are called in order, each only if at its turn it is still alive, active and
    /// enabled: a callback that destroys or deactivates its object or a neighbour stops the calls that have not run.
    /// A component added meanwhile waits for the next report.
    /// </summary>
    private void Deliver(SceneObject on, ComponentCall call, Collider2D? collider, Physics3D.Collider3D? trigger3D)
    {
        if (!on.IsAlive || !on.ActiveInHierarchy) return;
        var comps = on.Components;
        var takers = _spareDeliveryLists.Count > 0 ? _spareDeliveryLists.Pop() : new List<Component>(4);
        for (int i = 0; i < comps.Count; i++)
            if (KindCallbacks.Of(comps[i].GetType()).Takes(call)) takers.Add(comps[i]);
        try
        {
            for (int i = 0; i < takers.Count; i++)
            {
                var c = takers[i];
                if (!c.IsActiveAndEnabled) continue;
                try { c.DispatchContact(call, collider, trigger3D); }
                catch (Exception e) { LogException(c, call.ToString(), e); }
            }
        }
        finally
        {
            takers.Clear();
            _spareDeliveryLists.Push(takers);
        }
    }
}
