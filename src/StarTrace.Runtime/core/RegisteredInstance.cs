namespace StarTrace.Runtime;

/// <summary>
/// The one copy of a component kind that serves the running scene or the whole run, kept in a static field: the
/// first live copy registers itself, and a registered copy whose object (or itself) is destroyed counts as absent.
/// The static field holds its copy weakly: a live copy is held by its world anyway, and a destroyed one that
/// forgot to <see cref="Forget"/> itself must not keep its whole scene alive after the scene is gone.
/// </summary>
public sealed class RegisteredInstance<T> : RegisteredInstances.IResettable where T : Component
{
    private readonly Action? _alsoOnReset;
    private WeakReference<T>? _current;

    /// <param name="alsoOnReset">Other per-run state of the kind that <see cref="RegisteredInstances.ResetRun"/> puts back too.</param>
    public RegisteredInstance(Action? alsoOnReset = null)
    {
        _alsoOnReset = alsoOnReset;
        RegisteredInstances.Track(this);
    }

    /// <summary>The registered copy; null when none registered or it has been destroyed.</summary>
    public T? Current => _current != null && _current.TryGetTarget(out var c) && c.IsAlive ? c : null;

    /// <summary>Registers <paramref name="candidate"/> unless another live copy already is; true when it is the registered one.</summary>
    public bool TryRegister(T candidate)
    {
        var current = Current;
        if (current != null) return current == candidate;
        _current = new WeakReference<T>(candidate);
        return true;
    }

    /// <summary>Forgets <paramref name="leaving"/> if it is the registered copy.</summary>
    public void Forget(T leaving)
    {
        if (_current != null && _current.TryGetTarget(out var c) && c == leaving) _current = null;
    }

    void RegisteredInstances.IResettable.Reset()
    {
        _current = null;
        _alsoOnReset?.Invoke();
    }
}

/// <summary>Every <see cref="RegisteredInstance{T}"/> of the process, so that one call puts them all back as at program start.</summary>
public static class RegisteredInstances
{
    internal interface IResettable
    {
        void Reset();
    }

    private static readonly List<IResettable> All = new();

    internal static void Track(IResettable instance)
    {
        lock (All) All.Add(instance);
    }

    /// <summary>Forgets every registered instance, as a fresh program run finds them; for tests that play several runs in one process.</summary>
    public static void ResetRun()
    {
        lock (All)
            foreach (var r in All) r.Reset();
    }
}
