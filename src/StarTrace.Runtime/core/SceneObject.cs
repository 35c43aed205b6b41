using System.Numerics;

namespace StarTrace.Runtime;

/// <summary>A node of the scene tree: name, one tag, active flag, local placement, components and ordered children.</summary>
public sealed class SceneObject : IPathNode<SceneObject>
{
    public const string Untagged = "Untagged";

    /// <summary>What a copy's name gets after the name of its template or original, as in "Panel(Clone)".</summary>
    public const string CopySuffix = "(Clone)";

    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;
    private Placement _placement = Placement.Identity;
    private string _name;

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name;
    }

    public World World { get; }

    public string Name
    {
        get => _name;
        set { _name = value; World.MarkChanged(); }
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>False once destroyed; a destroyed object counts as absent everywhere at once.</summary>
    public bool IsAlive { get; internal set; } = true;

    public bool KeptAcrossLoads { get; internal set; }

    internal bool IsRoot;
    internal long DrawnLogRound;

    /// <summary>True when the object hangs in the world's tree (objects being built by a load are not yet).</summary>
    internal bool IsAttached => Parent?.IsAttached ?? IsRoot;


    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it is alive.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public Placement Placement
    {
        get => _placement;
        set { _placement = value; World.MarkPlaced(this); }
    }

    public Vector3 LocalPosition
    {
        get => _placement.Position;
        set { _placement.Position = value; World.MarkPlaced(this); }
    }

    public float LocalRotation
    {
        get => _placement.Rotation;
        set { _placement.Rotation = value; World.MarkPlaced(this); }
    }

    public Vector3 LocalScale
    {
        get => _placement.Scale;
        set { _placement.Scale = value; World.MarkPlaced(this); }
    }

    // The transform chain, written once: points go up through each placement to the world and come down through
    // their inverses. Nothing here allocates; the physics asks for it on every fixed step.

    /// <summary>World placement: the position carried through every ancestor's placement, rotations added, scales multiplied.</summary>
    public Placement WorldPlacement
    {
        get
        {
            var p = _placement.Position;
            float r = _placement.Rotation;
            var s = _placement.Scale;
            for (var a = Parent; a != null; a = a.Parent)
            {
                p = a._placement.Apply(p);
                r += a._placement.Rotation;
                s *= a._placement.Scale;
            }
            return new Placement(p, r, s);
        }
    }

    /// <summary>World position: the local position carried through every ancestor's placement.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _placement.Position : Parent.TransformPoint(_placement.Position);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float WorldRotation => WorldPlacement.Rotation;

    public Vector3 WorldScale => WorldPlacement.Scale;

    /// <summary>Maps a point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var a = this; a != null; a = a.Parent) p = a._placement.Apply(p);
        return p;
    }

    /// <summary>Maps a world point into this object's local space (the inverse of its parent chain and placement).</summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        _placement.InverseApply(Parent == null ? world : Parent.InverseTransformPoint(world));

    /// <summary>The scene or template file the object was built from, such as "scenes/menu.json", for log lines.</summary>
    public string SourceFile { get; internal set; } = "(code)";

    /// <summary>Path from the scene root, such as "Canvas/Panel(Clone)/Timer"; used in log lines and references.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        World.MarkChanged();
        World.Hierarchy.Refresh(this);
    }

    internal void SetActiveInHierarchy(bool value)
    {
        ActiveInHierarchy = value;
        World.StructureChanged();
    }

    /// <summary>Moves this object under a new parent (or to the root), keeping its local placement.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent || !IsAlive) return;
        for (var a = parent; a != null; a = a.Parent)
            if (a == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'");
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        World.StructureChanged();
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        // The local placement stays, so the world placement moves with the new parent.
        World.MarkPlaced(this);
        World.Hierarchy.Refresh(this);
    }

    internal void DetachForRemoval()
    {
        World.StructureChanged();
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = null;
    }

    internal void AttachInitial(SceneObject? parent)
    {
        World.StructureChanged();
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component; if the object is already active in the hierarchy it is created and activated at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object != null && component.Object != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Path}'");
        component.Object = this;
        _components.Add(component);
        World.StructureChanged();
        if (ActiveInHierarchy) World.Hierarchy.CreateAndActivate(component);
        return component;
    }

    internal void RemoveComponentFromList(Component c)
    {
        _components.Remove(c);
        World.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && _components[i].IsAlive) return _components[i];
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a live descendant by a path of names separated by '/', such as "Panel/OK"; allocates nothing.</summary>
    public SceneObject? Find(string path) => ScenePath.Below(this, path);

    bool IPathNode<SceneObject>.IsOnPath => IsAlive;

    public override string ToString() => Path;
}
