/*
 * Maps short class names to component types, so that plain text can name a kind. The assembly scan
 * passes each type it finds through the same checks as a single registration, and both calls
 * return the registry so they can be chained.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime.Scenes;

/// <summary>The registry of component kinds that scene files may name, by short class name.</summary>
public sealed class ComponentKinds
{
    private readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);

    /// <summary>Registers every public, concrete component class of the assembly.</summary>
    [RequiresUnreferencedCode("Scans an assembly; the desktop build keeps the game assemblies whole.")]
    public ComponentKinds RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) Register(t);
        return this;
    }

    public ComponentKinds Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component kind");
        // The key leaves out the namespace, so two different types both called Door throw here,
        // while registering the same type again changes nothing.
        if (_kinds.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component kinds are named '{type.Name}': {existing.FullName} and {type.FullName}");
        _kinds[type.Name] = type;
        return this;
    }

    /// <summary>
    /// Case counts in the lookup; on false, type is null despite its signature.
    /// </summary>
    public bool TryGet(string name, out Type type) => _kinds.TryGetValue(name, out type!);

    public IEnumerable<string> Names => _kinds.Keys;
}
