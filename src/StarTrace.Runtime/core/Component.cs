using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Runtime;

/// <summary>
/// Behaviour attached to one <see cref="SceneObject"/>.
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object first becomes active in the hierarchy
/// (inside the load or copy that made it, for objects that start active), before any other callback;</item>
/// <item><see cref="OnActivate"/> right after creation and every time the object becomes active again
/// or the component is enabled again;</item>
/// <item><see cref="OnStart"/> once, at the start phase of the first frame in which the component is active and enabled;</item>
/// <item>each frame: <see cref="OnOverlap2D"/> after every fixed physics step while a trigger touches,
/// <see cref="OnTriggerEnter3D"/> after a fixed step in which another 3D collider started to overlap the object's 3D trigger,
/// <see cref="OnPointerPress"/> when the pointer goes down on the object's 2D collider,
/// <see cref="OnFrame"/> once, in creation order;</item>
/// <item><see cref="OnDeactivate"/> when the object leaves the active hierarchy or the component is disabled;
/// its sequences stop with the object;</item>
/// <item><see cref="OnDestroyed"/> when the component or its object is destroyed; from then on <see cref="IsAlive"/> is false.</item>
/// </list>
/// Callbacks that a kind does not override cost nothing: the runtime keeps per-phase lists.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public World World => Object.World;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Created;
    internal bool Started;
    internal long CreationIndex;
    internal long DrawnLogRound;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            MarkChanged();
            // Code may set it before the component is on an object.
            SceneObject? owner = Object;
            owner?.World.StructureChanged();
            if (Created && IsAlive && Object.ActiveInHierarchy)
            {
                if (value) World.Invoke(this, ComponentCall.Activate);
                else World.Invoke(this, ComponentCall.Deactivate);
            }
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && Object.ActiveInHierarchy;

    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public Log Log => World.Log;

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnOverlap2D(Collider2D other) { }
    protected virtual void OnTriggerEnter3D(Physics3D.Collider3D other) { }
    protected virtual void OnPointerPress() { }

    internal void Dispatch(ComponentCall call)
    {
        switch (call)
        {
            case ComponentCall.Create: OnCreate(); break;
            case ComponentCall.Activate: OnActivate(); break;
            case ComponentCall.Start: OnStart(); break;
            case ComponentCall.Frame: OnFrame(); break;
            case ComponentCall.Deactivate: OnDeactivate(); break;
            case ComponentCall.Destroyed: OnDestroyed(); break;
            default: throw new ArgumentException($"{call} is delivered with its arguments", nameof(call));
        }
    }

    internal void DispatchContact(ComponentCall call, Collider2D? collider, Physics3D.Collider3D? trigger3D)
    {
        switch (call)
        {
            case ComponentCall.Overlap2D: OnOverlap2D(collider!); break;
            case ComponentCall.TriggerEnter3D: OnTriggerEnter3D(trigger3D!); break;
            case ComponentCall.PointerPress: OnPointerPress(); break;
            default: throw new ArgumentException($"{call} is not a contact or press", nameof(call));
        }
    }

    /// <summary>Starts a timed sequence owned by this component; its first step runs before this call returns.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => World.Sequences.Start(this, steps);

    public void StopSequences() => World.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Sets a value that is drawn, telling the world when it changed, so a still screen is not redrawn for a same-value write.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    /// <summary>Tells the world that something drawn changed. Setters call it, and code may set them before the component is on an object.</summary>
    protected void MarkChanged() => Object?.World.MarkChanged(this);

    public override string ToString() => $"{GetType().Name} on {Object?.Path ?? "?"}";
}
