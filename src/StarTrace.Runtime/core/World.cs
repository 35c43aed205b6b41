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
/// The frame order lives in <see cref="FrameLoop"/>; lookups walk the tree through <see cref="ActiveTree"/>;
/// destruction is in World.Destruction.cs and callback delivery in World.Callbacks.cs.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _framers = new();
    private List<Component> _unstarted = new();
    private List<Component> _startBatch = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private List<Action> _endOfFrame = new();
    private List<Action> _endOfFrameBatch = new();
    private long _creationCounter;
    private long _changeVersion = 1;
    private long _structureVersion = 1;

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
    /// <summary>The one copy of a kind that serves this world's scene or run (the profile, the level controller…).</summary>
    public RegisteredInstances Registered { get; } = new();
    public Audio.AudioSystem Audio { get; } = new();
    public IPhysics2D? Physics2D { get; set; }
    /// <summary>The 3D colliders of the scene: picking rays and trigger entry, used by the drag-and-drop answers.</summary>
    public Physics3D.Picking3D Physics3D { get; }
    public Storage.StoredSettings? Settings { get; set; }
    internal Hierarchy Hierarchy { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Visuals.OrthoCamera? MainCameraCache;

    /// <summary>Grows whenever something drawn may have changed; the window redraws only when it moved.</summary>
    public long ChangeVersion => Interlocked.Read(ref _changeVersion);

    public void MarkChanged() => Interlocked.Increment(ref _changeVersion);

    /// <summary>A component changed something it draws.</summary>
    internal void MarkChanged(Component c)
    {
        MarkChanged();
        DrawnChanges.Changed(c);
    }

    /// <summary>An object's own placement changed.</summary>
    internal void MarkPlaced(SceneObject o)
    {
        MarkChanged();
        DrawnChanges.Placed(o);
        Physics2D?.ObjectPlaced(o);
    }

    /// <summary>Components and objects whose drawing changed since a listening drawing last took them.</summary>
    public DrawnChangeLog DrawnChanges { get; } = new();

    /// <summary>
    /// Grows whenever which objects and components are live, active and enabled, or their order in the tree,
    /// may have changed; a drawing that keeps its list of what to draw walks the tree again only when it moved.
    /// </summary>
    public long StructureVersion => _structureVersion;

    internal void StructureChanged() => _structureVersion++;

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
        StructureChanged();
        o.IsRoot = true;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        StructureChanged();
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

    // ---- lookups (objects active in the hierarchy only) ----------------------------------------

    public SceneObject? FindByTag(string tag)
    {
        var v = new ActiveTree.FirstWithTag(tag);
        ActiveTree.Walk(_roots, ref v);
        return v.Found;
    }

    public SceneObject? FindByName(string name)
    {
        var v = new ActiveTree.FirstWithName(name);
        ActiveTree.Walk(_roots, ref v);
        return v.Found;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        var v = new ActiveTree.AllWithTag(tag, new List<SceneObject>());
        ActiveTree.Walk(_roots, ref v);
        return v.Into;
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        var v = new ActiveTree.FirstComponent<T>(null);
        ActiveTree.Walk(_roots, ref v);
        return v.Found;
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> on an active object that matches.</summary>
    public T? FindComponent<T>(Func<T, bool> match) where T : class
    {
        var v = new ActiveTree.FirstComponent<T>(match);
        ActiveTree.Walk(_roots, ref v);
        return v.Found;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var v = new ActiveTree.AllComponents<T>(new List<T>());
        ActiveTree.Walk(_roots, ref v);
        return v.Into;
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

    /// <summary>
    /// Queues work of the main loop for the end of this frame, once it is drawn (phase 9), or of the next frame when
    /// queued from that phase or outside a frame. Unlike a sequence it belongs to no object: it runs even if the
    /// object that queued it is destroyed or deactivated meanwhile. Work that may wait for the picture (a durable
    /// write, a request nobody sees at once) thus costs the first frame nothing.
    /// </summary>
    public void RunAtEndOfFrame(Action action) => _endOfFrame.Add(action ?? throw new ArgumentNullException(nameof(action)));

    // ---- frame phases (called by FrameLoop, in its order) ------------------------------------

    internal void RunEndOfFrameWork()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrameBatch, _endOfFrame) = (_endOfFrame, _endOfFrameBatch);
        foreach (var action in _endOfFrameBatch)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Exception in work queued for the end of a frame: {e}"); }
        }
        _endOfFrameBatch.Clear();
    }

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

    internal void AttachLoadedRoot(SceneObject root)
    {
        root.AttachInitial(null);
        Hierarchy.Refresh(root);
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
