using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime.Scenes;

/// <summary>The registry of component kinds that scene files may name, by short class name.</summary>
public sealed class ComponentKinds
{
    /// <summary>What the scene loader reaches by reflection on a kind: its constructor, fields, properties and handler methods.</summary>
    public const DynamicallyAccessedMemberTypes BoundMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods;

    private readonly Dictionary<string, Entry> _kinds = new(StringComparer.Ordinal);

    /// <summary>Registers every public, concrete component class of the assembly.</summary>
    [RequiresUnreferencedCode("Scans an assembly; the desktop build keeps the game assemblies whole.")]
    public ComponentKinds RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) Register(t);
        return this;
    }

    public ComponentKinds Register([DynamicallyAccessedMembers(BoundMembers)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component kind");
        if (_kinds.TryGetValue(type.Name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"Two component kinds are named '{type.Name}': {existing.Type.FullName} and {type.FullName}");
        _kinds[type.Name] = new Entry(type);
        return this;
    }

    public bool TryGet(string name, [DynamicallyAccessedMembers(BoundMembers)] out Type type)
    {
        if (_kinds.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            return true;
        }
        type = null!;
        return false;
    }

    public IEnumerable<string> Names => _kinds.Keys;

    // Holding the type in an annotated member keeps the trimming analysis aware of what the loader reflects on.
    private sealed class Entry([DynamicallyAccessedMembers(BoundMembers)] Type type)
    {
        [DynamicallyAccessedMembers(BoundMembers)]
        public Type Type { get; } = type;
    }
}
