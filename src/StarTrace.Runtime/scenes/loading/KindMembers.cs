using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>The members of a component kind that files may reach: fields and settable properties by exact name, handler methods, the constructor.</summary>
internal static class KindMembers
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    // Scenes name the same few members over and over; the lookups allocate, so each answer is kept.
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Settable = new();
    private static readonly ConcurrentDictionary<(Type, string), List<MethodInfo>> Handlers = new();

    /// <summary>A public instance field (not read-only) or a property with a public setter; null when there is none of that name.</summary>
    public static MemberInfo? FindSettable([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        if (Settable.TryGetValue((kind, name), out var known)) return known;
        var found = LookUpSettable(kind, name);
        Settable.TryAdd((kind, name), found);
        return found;
    }

    private static MemberInfo? LookUpSettable([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        foreach (var f in kind.GetFields(PublicInstance))
            if (f.Name == name) return f.IsInitOnly || f.IsLiteral ? null : f;
        // GetProperties lists a property hidden with "new" twice; the first is the most derived.
        foreach (var p in kind.GetProperties(PublicInstance))
            if (p.Name == name && p.GetIndexParameters().Length == 0) return p.SetMethod is { IsPublic: true } ? p : null;
        return null;
    }

    public static Type ValueType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>Public instance methods of that name that a click can call, in declaration order.</summary>
    public static IReadOnlyList<MethodInfo> Methods([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        if (Handlers.TryGetValue((kind, name), out var known)) return known;
        var found = LookUpMethods(kind, name);
        Handlers.TryAdd((kind, name), found);
        return found;
    }

    private static List<MethodInfo> LookUpMethods([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name) =>
        kind.GetMethods(PublicInstance)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().All(p => !p.ParameterType.IsByRef))
            .OrderBy(m => m.MetadataToken)
            .ToList();

    public static ConstructorInfo? DefaultConstructor([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind) =>
        kind.GetConstructor(PublicInstance, Type.EmptyTypes);
}
