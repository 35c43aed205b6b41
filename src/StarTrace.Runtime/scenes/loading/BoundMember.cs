namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>
/// A field or settable property as the loader uses it: its file name, its type and how to set it. Everything past
/// <see cref="KindMembers"/> works with these, not with reflection, so a registry made ahead of time can stand in.
/// </summary>
internal sealed class BoundMember(string name, Type valueType, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type ValueType { get; } = valueType;

    /// <summary>Sets the member on <paramref name="target"/>; what the member's own setter throws comes out unwrapped.</summary>
    public void Set(object target, object? value) => set(target, value);
}

/// <summary>A public method that a click list may call, with its parameter types (none or one).</summary>
internal sealed class BoundHandler(string name, IReadOnlyList<Type> parameters, Action<object, object?[]?> call)
{
    public string Name { get; } = name;
    public IReadOnlyList<Type> Parameters { get; } = parameters;

    /// <summary>Calls the method on <paramref name="receiver"/>; what the method throws comes out unwrapped.</summary>
    public void Call(object receiver, object?[]? args) => call(receiver, args);
}
