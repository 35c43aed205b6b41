using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>
/// The members of a component kind (or of a plain field type) that files may reach: fields and settable properties
/// by exact name, handler methods, the constructor. The loader's only use of reflection on members is here; what it
/// hands out (<see cref="BoundMember"/>, <see cref="BoundHandler"/>, a creator) carries none of it.
/// </summary>
internal static class KindMembers
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    // Scenes name the same few members over and over; the lookups allocate, so each answer is kept.
    private static readonly ConcurrentDictionary<(Type, string), BoundMember?> Settable = new();
    private static readonly ConcurrentDictionary<(Type, string), List<BoundHandler>> Handlers = new();

    /// <summary>
    /// A public instance field (not read-only) or a property with a public setter, by the name files use (its own,
    /// or the one its <see cref="SceneNameAttribute"/> gives); null when there is none of that name.
    /// </summary>
    public static BoundMember? FindSettable([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        if (Settable.TryGetValue((kind, name), out var known)) return known;
        var found = LookUpSettable(kind, name) switch
        {
            FieldInfo f => new BoundMember(name, f.FieldType, f.SetValue),
            PropertyInfo p => new BoundMember(name, p.PropertyType,
                (target, value) => p.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null)),
            _ => null,
        };
        Settable.TryAdd((kind, name), found);
        return found;
    }

    // Reflection lists members in no promised order (a native build differs from the JIT), so where a name is
    // declared twice, hidden with "new", the member of the most derived class is taken.
    private static MemberInfo? LookUpSettable([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        var fields = kind.GetFields(PublicInstance).Where(f => FileName(f) == name).Cast<MemberInfo>();
        var properties = kind.GetProperties(PublicInstance).Where(p => FileName(p) == name && p.GetIndexParameters().Length == 0);
        return MostDerived(fields.Concat(properties)) switch
        {
            FieldInfo f => f.IsInitOnly || f.IsLiteral ? null : f,
            PropertyInfo p => p.SetMethod is { IsPublic: true } ? p : null,
            _ => null,
        };
    }

    private static T? MostDerived<T>(IEnumerable<T> members) where T : MemberInfo
    {
        T? best = null;
        foreach (var m in members)
            if (best == null || m.DeclaringType!.IsSubclassOf(best.DeclaringType!)) best = m;
        return best;
    }

    private static string FileName(MemberInfo m) => m.GetCustomAttribute<SceneNameAttribute>()?.Name ?? m.Name;

    /// <summary>
    /// Public instance methods of that name that a click can call, fewest parameters first, then by the names of
    /// the parameter types: an order that reflection gives the same in every build.
    /// </summary>
    public static IReadOnlyList<BoundHandler> Methods([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name)
    {
        if (Handlers.TryGetValue((kind, name), out var known)) return known;
        var found = LookUpMethods(kind, name)
            .Select(m => new BoundHandler(name, m.GetParameters().Select(p => p.ParameterType).ToArray(),
                (receiver, args) => m.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null)))
            .ToList();
        Handlers.TryAdd((kind, name), found);
        return found;
    }

    private static List<MethodInfo> LookUpMethods([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string name) =>
        kind.GetMethods(PublicInstance)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().All(p => !p.ParameterType.IsByRef))
            .GroupBy(ParameterTypeNames)
            .Select(same => MostDerived(same)!)
            .OrderBy(m => m.GetParameters().Length)
            .ThenBy(ParameterTypeNames, StringComparer.Ordinal)
            .ToList();

    private static string ParameterTypeNames(MethodInfo m) => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));

    /// <summary>Makes a new instance with the public constructor without parameters; null when there is none. What the constructor throws comes out unwrapped.</summary>
    public static Func<object>? Creator([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type kind)
    {
        if (kind.IsValueType) return () => Activator.CreateInstance(kind)!;
        var ctor = kind.GetConstructor(PublicInstance, Type.EmptyTypes);
        return ctor == null ? null : () => ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
    }
}
