/*
 * Works out by reflection which optional callbacks a component type overrides and keeps the answer
 * for later. Of returns the cached entry for a type, building it on first request, and Takes reads
 * its flags for contact and press calls, answering true for other calls.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime;

/// <summary>Which optional callbacks a component kind overrides, decided once per kind so phases skip the rest.</summary>
internal sealed class KindCallbacks
{
    /// <summary>
    /// Shared by all threads; two racing on a new type may both build an entry, but only one is
    /// stored and both would hold equal flags.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, KindCallbacks> Cache = new();

    public bool HasFrame { get; private init; }
    public bool HasOverlap2D { get; private init; }
    public bool HasTriggerEnter3D { get; private init; }
    public bool HasPointerPress { get; private init; }

    /// <summary>True when the kind overrides the contact or press callback <paramref name="call"/>.</summary>
    public bool Takes(ComponentCall call) => call switch
    {
        ComponentCall.Overlap2D => HasOverlap2D,
        ComponentCall.TriggerEnter3D => HasTriggerEnter3D,
        ComponentCall.PointerPress => HasPointerPress,
        _ => true,
    };

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Component kinds are kept whole by the desktop build.")]
    public static KindCallbacks Of(Type type) =>
        Cache.GetOrAdd(type, static t => new KindCallbacks
        {
            HasFrame = Overrides(t, "OnFrame"),
            HasOverlap2D = Overrides(t, "OnOverlap2D"),
            HasTriggerEnter3D = Overrides(t, "OnTriggerEnter3D"),
            HasPointerPress = Overrides(t, "OnPointerPress"),
        });

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component kinds are kept whole by the desktop build.")]
    private static bool Overrides(Type t, string name)
    {
        // The lookup finds the most derived version, so an override inherited from a class between
        // Component and t counts too. It goes by name: if a callback is renamed in Component but
        // not in Of, the result is null and the kind counts as not overriding it.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
