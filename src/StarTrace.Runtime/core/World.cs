using System.Collections.Concurrent;
using System.Numerics;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Runtime;

/// <summary>
/// The scene runtime: the live scene tree, its components by phase, the clock, input, log, scenes and templates.
/// One world runs on one thread; <see cref="Post"/> is the only member other threads may call.
/// The frame order lives in <see cref="FrameLoop"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _framers = new();
    private List<Component> _unstarted = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyed = new();
    private readonly List<(double At, SceneObject? Obj, Component? Comp)> _delayedDestroys = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private long _creationCounter;
    private long _changeVersion = 1;

    public World(ISceneSource? content = null)
    {
        Hierarchy = new Hierarchy(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this, content ?? EmptySceneSource.Instance);
        Templates = new Templates(this);
        Physics3D = new Physics3D.Picking3D(this);
    }

    public FrameClock Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; } = new();
    public SceneManager Scenes { get; }
    public Templates Templates { get; }
    public SequenceRunner Sequences { get; }
    public ServiceRegistry Services { get; } = new();
    public Audio.AudioSystem Audio { get; } = new();
    public IPhysics2D? Physics2D { get; set; }
    /// <summary>The 3D colliders of the scene: picking rays and trigger entry.</summary>
    public Physics3D.Picking3D Physics3D { get; }
    public Storage.StoredSettings? Settings { get; set; }
    internal Hierarchy Hierarchy { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Visuals.OrthoCamera? MainCameraCache;

    /// <summary>Grows whenever something drawn may have changed; the window redraws only when it moved.</summary>
    public long ChangeVersion => Interlocked.Read(ref _changeVersion);

    public void MarkChanged() => Interlocked.Increment(ref _changeVersion);

    // ---- objects ----------------------------------------------------------------------------

    /// <summary>Makes a new, empty, active object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        o.AttachInitial(parent);
        Hierarchy.Refresh(o);
        MarkChanged();
        return o;
    }

    /// <summary>An object outside the tree, for loaders that bind a whole tree before anything is created.</summary>
    internal SceneObject CreateDetached(string name, bool active)
    {
        var o = new SceneObject(this, name);
        if (!active) o.SetActive(false);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        o.IsRoot = true;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        o.IsRoot = false;
        _roots.Remove(o);
    }

    internal void OnComponentCreated(Component c)
    {
        c.CreationIndex = ++_creationCounter;
        var kind = KindCallbacks.Of(c.GetType());
        if (kind.HasFrame) _framers.Add(c);
        _unstarted.Add(c);
    }

    /// <summary>Marks an object to survive scene loads. Only root objects can be kept; a child is moved to the root first.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Parent != null) o.SetParent(null);
        o.KeptAcrossLoads = true;
    }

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
        foreach (var c in o.Components)
        {
            if (!c.IsAlive) continue;
            Sequences.StopAll(c);
            c.IsAlive = false;
            if (c.Created) Invoke(c, ComponentCall.Destroyed, force: true);
        }
        foreach (var child in o.Children) MarkDead(child);
    }

    // ---- lookups (active objects only) -----------------------------------------------------

    public SceneObject? FindByTag(string tag) => FindFirst(static (o, t) => o.Tag == t, tag);

    public SceneObject? FindByName(string name) => FindFirst(static (o, n) => o.Name == n, name);

    public List<SceneObject> FindAllByTag(string tag)
    {
        var all = new List<SceneObject>();
        for (int i = 0; i < _roots.Count; i++) CollectActive(_roots[i], tag, all);
        return all;
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindComponentIn<T>(_roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> on an active object that matches.</summary>
    public T? FindComponent<T>(Func<T, bool> match) where T : Component
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindMatchIn(_roots[i], match);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindMatchIn<T>(SceneObject o, Func<T, bool> match) where T : Component
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && t.IsAlive && match(t)) return t;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindMatchIn(children[i], match);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var all = new List<T>();
        for (int i = 0; i < _roots.Count; i++) CollectComponents(_roots[i], all);
        return all;
    }

    private static T? FindComponentIn<T>(SceneObject o) where T : class
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsAlive) return t;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindComponentIn<T>(children[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectComponents<T>(SceneObject o, List<T> into) where T : class
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is T t && c.IsAlive) into.Add(t);
        foreach (var child in o.Children) CollectComponents(child, into);
    }

    private static void CollectActive(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var child in o.Children) CollectActive(child, tag, into);
    }

    private SceneObject? FindFirst(Func<SceneObject, string, bool> match, string key)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i], match, key);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, string, bool> match, string key)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (match(o, key)) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], match, key);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Any object by path from the scene root, active or not; for references and tests.</summary>
    public SceneObject? FindByPath(string path) => ScenePath.FromRoots(_roots, path);

    // ---- copies ------------------------------------------------------------------------------

    /// <summary>Makes a copy of a template named "&lt;name&gt;(Clone)", at the root or under <paramref name="parent"/>, at the template's own placement.</summary>
    public SceneObject Instantiate(Blueprint template, SceneObject? parent = null)
    {
        var copy = BlueprintBuilder.Build(this, template, template.Name + SceneObject.CopySuffix);
        copy.AttachInitial(parent);
        Hierarchy.Refresh(copy);
        MarkChanged();
        return copy;
    }

    // ---- cross-thread ------------------------------------------------------------------------

    /// <summary>Queues work from another thread; it runs on the main loop at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---- frame phases (called by FrameLoop, in its order) ------------------------------------

    internal void DeliverPosted()
    {
        while (_posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Exception in a queued notification: {e}"); }
        }
    }

    internal void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        // Components created by a start call wait for the next frame, as do inactive or disabled ones.
        (_startBatch, _unstarted) = (_unstarted, _startBatch);
        _unstarted.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (!c.IsAlive) continue;
            if (!c.IsActiveAndEnabled) { _unstarted.Add(c); continue; }
            c.Started = true;
            Invoke(c, ComponentCall.Start);
        }
        _startBatch.Clear();
    }

    internal void RunFrameCalls()
    {
        int count = _framers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _framers[i];
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, ComponentCall.Frame);
        }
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

    internal void AttachLoadedRoot(SceneObject root)
    {
        root.AttachInitial(null);
        Hierarchy.Refresh(root);
    }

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

    /// <summary>Delivers a 2D overlap report to every live, active component of <paramref name="on"/>.</summary>
    public void DeliverOverlap(SceneObject on, Collider2D other)
    {
        if (!on.IsAlive || !on.ActiveInHierarchy) return;
        var comps = on.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !KindCallbacks.Of(c.GetType()).HasOverlap2D) continue;
            try { c.DispatchOverlap2D(other); }
            catch (Exception e) { LogException(c, "Overlap2D", e); }
        }
    }

    /// <summary>Tells the live, active components of <paramref name="on"/> that <paramref name="other"/> started to overlap its trigger.</summary>
    public void DeliverTriggerEnter3D(SceneObject on, Physics3D.Collider3D other)
    {
        if (!on.IsAlive || !on.ActiveInHierarchy) return;
        foreach (var c in on.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.DispatchTriggerEnter3D(other); }
            catch (Exception e) { LogException(c, "TriggerEnter3D", e); }
        }
    }

    public void DeliverPointerPress(SceneObject on)
    {
        if (!on.IsAlive || !on.ActiveInHierarchy) return;
        foreach (var c in on.Components.ToArray())
            if (c.IsActiveAndEnabled) Invoke(c, ComponentCall.PointerPress);
    }

    /// <summary>Converts a screen point (design pixels) to a world point through the main camera; the screen centre is the origin when no camera exists.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = Visuals.OrthoCamera.Main(this);
        if (cam != null) { var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f)); return new Vector2(w.X, w.Y); }
        return DesignScreen.DefaultScreenToWorld(screen);
    }

    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) Destroy(r);
        SweepDestroyed();
        Physics2D?.Dispose();
    }
}
