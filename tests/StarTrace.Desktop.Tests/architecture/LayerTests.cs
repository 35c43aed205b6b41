using System.Reflection;
using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Architecture;

/// <summary>
/// The layers' arrows point one way: desktop to game to services to runtime. Inside the desktop program only the
/// composition root (Program.cs, the options and composition/) may reach the game and the services; the window,
/// drawing, input, audio and scripting code reach the runtime alone.
/// </summary>
public sealed class LayerTests
{
    [Theory]
    [InlineData("StarTrace.Runtime", new[] { "StarTrace.Services", "StarTrace.Game", "StarTrace", "Raylib-cs" })]
    [InlineData("StarTrace.Services", new[] { "StarTrace.Game", "StarTrace", "Raylib-cs" })]
    [InlineData("StarTrace.Game", new[] { "StarTrace", "Raylib-cs" })]
    public void No_assembly_references_a_layer_above_it(string assembly, string[] above)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Empty(references.Intersect(above));
    }

    [Fact]
    public void Only_the_composition_root_of_the_desktop_reaches_the_game_or_the_services()
    {
        var desktop = typeof(DesktopHost).Assembly;
        var crossings = desktop.GetTypes()
            .Where(t => !InCompositionRoot(t))
            .SelectMany(t => TypesUsedBy(t).Where(u => Forbidden(u, desktop)).Select(u => $"{t.FullName} uses {u.FullName} ({u.Assembly.GetName().Name})"))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(crossings.Count == 0, "arrows that cross upward:\n" + string.Join("\n", crossings));
    }

    [Fact]
    public void The_check_sees_a_use_inside_a_method_body()
    {
        // The composition root's ad drawer uses the ad network only inside its methods.
        var used = TypesUsedBy(typeof(StarTrace.Desktop.Composition.AdOverlayDrawer)).Select(t => t.FullName).ToList();
        Assert.Contains("StarTrace.Services.Ads.DemoAdNetwork", used);
    }

    private static bool InCompositionRoot(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Namespace is "StarTrace.Desktop.Composition" or "StarTrace.Desktop.Options" || (t.Namespace == null && t.Name == "Program");
    }

    private static bool Forbidden(Type used, Assembly desktop)
    {
        string? name = used.Assembly.GetName().Name;
        if (name is "StarTrace.Game" or "StarTrace.Services") return true;
        return used.Assembly == desktop && InCompositionRoot(used);
    }

    /// <summary>Every type a type names: its bases, its members' signatures and what its method bodies touch.</summary>
    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter || !found.Add(t)) return;
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Add(a);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(all)) Add(f.FieldType);
        foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
        foreach (var m in MethodBodies.DeclaredBy(type))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var (_, member) in MethodBodies.Instructions(m))
                if (member != null) Add(member as Type ?? member.DeclaringType);
        }
        return found;
    }
}
