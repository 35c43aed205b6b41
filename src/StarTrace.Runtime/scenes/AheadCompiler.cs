using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace StarTrace.Runtime.Scenes;

/// <summary>
/// Compiles code on a worker before the main thread first runs it: the first call of a method otherwise compiles it
/// there and then, and a new scene's first frame calls hundreds. Each type is compiled once; a native build, having
/// nothing to compile, skips it all.
/// </summary>
public static class AheadCompiler
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
        BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, bool> Compiled = new();
    private static readonly ConcurrentDictionary<(Assembly, string?), bool> CompiledLibraries = new();

    /// <summary>A component kind's methods and constructors, and its base kinds'.</summary>
    public static void CompileKind(Type kind)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        for (var t = kind; t != null && t != typeof(object); t = t.BaseType)
            if (!CompileType(t)) return;
    }

    /// <summary>
    /// Every type of a library the scenes' kinds call into deeply (the physics engine, say), once; with
    /// <paramref name="inNamespace"/>, only the types of that namespace and those below it.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles ahead; a type trimmed away is simply not compiled.")]
    public static void CompileLibrary(Assembly library, string? inNamespace = null)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || !CompiledLibraries.TryAdd((library, inNamespace), true)) return;
        Type[] types;
        try { types = library.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var t in types)
            if (inNamespace == null || t.Namespace == inNamespace || t.Namespace?.StartsWith(inNamespace + ".", StringComparison.Ordinal) == true)
                CompileType(t);
    }

    /// <summary>False when the type was compiled before.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only compiles ahead; a member trimmed away is simply not compiled.")]
    private static bool CompileType(Type t)
    {
        if (!Compiled.TryAdd(t, true)) return false;
        // Open generic code is compiled per use; there is nothing to do ahead.
        if (t.ContainsGenericParameters) return true;
        foreach (var m in t.GetMethods(Declared))
            if (!m.IsAbstract && !m.ContainsGenericParameters) Compile(m.MethodHandle);
        foreach (var c in t.GetConstructors(Declared)) Compile(c.MethodHandle);
        return true;
    }

    private static void Compile(RuntimeMethodHandle method)
    {
        try { RuntimeHelpers.PrepareMethod(method); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException) { }
    }
}
