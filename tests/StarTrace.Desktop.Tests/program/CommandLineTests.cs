using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>What the program prints when asked about itself: no window, no data folder, status 0.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--version", @"^startrace \d+\.\d+\.\d+\n$")]
    [InlineData("--help", @"^Usage: startrace \[options\]\n(.|\n)*--version")]
    public void Asked_about_itself_the_program_answers_by_its_command_name_and_exits(string option, string expected)
    {
        using var scratch = new Scratch();
        var home = scratch.File("home");
        // No display and a home of its own: the answer needs neither, and nothing may be made there.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        using var run = ProgramRun.Start(null, env, option);

        Assert.Equal(0, run.WaitForExit());
        Assert.Matches(expected, run.Stdout.ReplaceLineEndings("\n"));
        Assert.Equal("", run.Stderr);
        Assert.False(Directory.Exists(home), "asking for the version or the help made folders");
    }
}
