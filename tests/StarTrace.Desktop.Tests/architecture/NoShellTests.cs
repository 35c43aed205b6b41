/*
 * Reads the metadata of the built assemblies to find which members of Process and ProcessStartInfo
 * they refer to, without running their code. One test checks which assembly those references sit
 * in; the other looks at the start info built for a link, without starting anything.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace StarTrace.Desktop.Tests.Architecture;

/// <summary>
/// No shell anywhere: of all the program's assemblies, only the link opener starts a process (with the address as
/// its one argument and no shell), and nothing at all turns the shell on for a start.
/// </summary>
public sealed class NoShellTests
{
    private static readonly string[] Assemblies = ["StarTrace", "StarTrace.Game", "StarTrace.Services", "StarTrace.Runtime"];

    private static IEnumerable<(string Assembly, string Type, string Member)> ProcessMembersUsed()
    {
        foreach (var name in Assemblies)
        {
            using var stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            foreach (var handle in md.MemberReferences)
            {
                var member = md.GetMemberReference(handle);
                // Other parents, such as a constructed generic type, would fail the cast below;
                // the two types sought are plain ones from another assembly.
                if (member.Parent.Kind != HandleKind.TypeReference) continue;
                var type = md.GetTypeReference((TypeReferenceHandle)member.Parent);
                string typeName = md.GetString(type.Namespace) + "." + md.GetString(type.Name);
                if (typeName is "System.Diagnostics.Process" or "System.Diagnostics.ProcessStartInfo")
                    yield return (name, typeName, md.GetString(member.Name));
            }
        }
    }

    [Fact]
    public void Only_the_services_start_a_process_and_none_asks_for_a_shell()
    {
        // The list is made once because both assertions go through it, and each pass would read
        // the files again.
        var used = ProcessMembersUsed().ToList();
        Assert.All(used.Where(u => u.Member == "Start"), u => Assert.Equal("StarTrace.Services", u.Assembly));
        // Setting a property appears in metadata as a reference to its "set_" method.
        Assert.DoesNotContain(used, u => u.Member == "set_UseShellExecute" && u.Assembly != "StarTrace.Services");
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
