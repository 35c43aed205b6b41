using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Architecture;

/// <summary>
/// No shell anywhere: of all the program's assemblies, only the services start a process, nothing sets a start to
/// go through the shell, and no native call reaches for one. The program's assemblies are the executable and every
/// StarTrace assembly it references, however deep, so a new one is checked as soon as it is part of the program.
/// </summary>
public sealed class NoShellTests
{
    private static readonly string[] ShellEntryPoints = ["system", "popen", "fork", "vfork", "execl", "execlp", "execle", "execv", "execvp", "execvpe", "execve", "posix_spawn", "posix_spawnp"];

    private static List<Assembly> ProgramAssemblies()
    {
        var found = new List<Assembly>();
        var queue = new Queue<Assembly>([typeof(DesktopHost).Assembly]);
        while (queue.TryDequeue(out var assembly))
        {
            if (found.Contains(assembly)) continue;
            found.Add(assembly);
            foreach (var reference in assembly.GetReferencedAssemblies())
                if (reference.Name!.StartsWith("StarTrace", StringComparison.Ordinal)) queue.Enqueue(Assembly.Load(reference));
        }
        return found;
    }

    private static string NameOf(MethodBase m) => $"{m.DeclaringType?.FullName}.{m.Name} ({m.Module.Assembly.GetName().Name})";

    /// <summary>Methods that start a process, and those that set UseShellExecute to anything but a constant false.</summary>
    private static (List<MethodBase> Starts, List<MethodBase> ShellSetters) ProcessUse(IEnumerable<MethodBase> methods)
    {
        var starts = new List<MethodBase>();
        var shellSetters = new List<MethodBase>();
        foreach (var method in methods)
        {
            OpCode previous = OpCodes.Nop;
            foreach (var (op, member) in MethodBodies.Instructions(method))
            {
                if (member is MethodInfo { Name: "Start" } called && called.DeclaringType == typeof(Process)) starts.Add(method);
                // The compiler loads a constant false with ldc.i4.0 right before the setter; anything else may be true.
                if (member is MethodInfo { Name: "set_UseShellExecute" } setter && setter.DeclaringType == typeof(ProcessStartInfo) && previous != OpCodes.Ldc_I4_0)
                    shellSetters.Add(method);
                previous = op;
            }
        }
        return (starts, shellSetters);
    }

    [Fact]
    public void Only_the_services_start_a_process_and_none_asks_for_a_shell()
    {
        var assemblies = ProgramAssemblies();
        Assert.Superset(new[] { "StarTrace", "StarTrace.Game", "StarTrace.Services", "StarTrace.Runtime" }.ToHashSet(),
            assemblies.Select(a => a.GetName().Name!).ToHashSet());

        var (starts, shellSetters) = ProcessUse(assemblies.SelectMany(MethodBodies.All));
        Assert.NotEmpty(starts);
        Assert.All(starts, m => Assert.True(m.Module.Assembly.GetName().Name == "StarTrace.Services", NameOf(m) + " starts a process"));
        Assert.True(shellSetters.Count == 0, "may start through the shell: " + string.Join(", ", shellSetters.Select(NameOf)));

        var shellCalls = assemblies.SelectMany(MethodBodies.All)
            .Select(m => (Method: m, Import: m.GetCustomAttribute<DllImportAttribute>()))
            .Where(p => p.Import != null && ShellEntryPoints.Contains(p.Import.EntryPoint ?? p.Method.Name))
            .Select(p => NameOf(p.Method))
            .ToList();
        Assert.True(shellCalls.Count == 0, "native calls that start a program: " + string.Join(", ", shellCalls));
    }

    private static ProcessStartInfo WithShell() => new("x") { UseShellExecute = true };

    private static ProcessStartInfo WithoutShell() => new("x") { UseShellExecute = false };

    private static ProcessStartInfo ShellAsAsked(bool shell) => new("x") { UseShellExecute = shell };

    [Theory]
    [InlineData(nameof(WithShell), true)]
    [InlineData(nameof(ShellAsAsked), true)]
    [InlineData(nameof(WithoutShell), false)]
    public void The_check_tells_a_start_through_the_shell_from_one_without(string method, bool flagged)
    {
        var m = typeof(NoShellTests).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Equal(flagged, ProcessUse([m]).ShellSetters.Count == 1);
    }

    [Fact]
    public void The_link_opener_starts_its_program_without_a_shell()
    {
        var start = StarTrace.Services.Application.SystemUrlLauncher.StartInfo(new Uri("https://example.org/"));
        Assert.False(start.UseShellExecute);
        // A single list entry shows that the address is passed whole, as one argument.
        Assert.Equal(["https://example.org/"], start.ArgumentList);
    }
}
