namespace StarTrace.Runtime;

/// <summary>
/// The copies of component kinds of which one serves the world's running scene or its whole run, one per kind,
/// and the kinds' once-a-run start work. Both belong to the world, so two worlds in one process never meet.
/// The first live copy of a kind to register is its current one; a copy that is destroyed (or whose object is)
/// counts as absent at once and is let go when the destroyed objects leave the tree.
/// </summary>
public sealed class RegisteredInstances
{
    private readonly Dictionary<Type, Component> _current = new();
    private readonly HashSet<Type> _onceDone = new();

    /// <summary>The registered copy of <typeparamref name="T"/>; null when none registered or it has been destroyed.</summary>
    public T? Current<T>() where T : Component =>
        _current.TryGetValue(typeof(T), out var c) && c.IsAlive ? (T)c : null;

    /// <summary>Registers <paramref name="candidate"/> unless another live copy already is; true when it is the registered one.</summary>
    public bool TryRegister<T>(T candidate) where T : Component
    {
        var current = Current<T>();
        if (current != null) return current == candidate;
        _current[typeof(T)] = candidate;
        return true;
    }

    /// <summary>Forgets <paramref name="leaving"/> if it is the registered copy.</summary>
    public void Forget<T>(T leaving) where T : Component
    {
        if (_current.TryGetValue(typeof(T), out var c) && c == leaving) _current.Remove(typeof(T));
    }

    /// <summary>True until <see cref="MarkFirstTimeDone{T}"/> is called for <typeparamref name="T"/> in this world.</summary>
    public bool IsFirstTime<T>() where T : Component => !_onceDone.Contains(typeof(T));

    /// <summary>Records that <typeparamref name="T"/> has done its once-a-run start work in this world.</summary>
    public void MarkFirstTimeDone<T>() where T : Component => _onceDone.Add(typeof(T));

    /// <summary>Lets go of destroyed copies, so a registered component of a scene that is gone keeps nothing of it alive.</summary>
    internal void DropDestroyed()
    {
        foreach (var (kind, c) in _current)
            if (!c.IsAlive) _current.Remove(kind);
    }
}
