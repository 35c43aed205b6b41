/*
 * Fills a data folder with a named pipe and two links that lead out of it, then runs the real
 * program over it with a script. The test passes when the program exits normally, reports each bad
 * entry exactly once, leaves the outside folder untouched and still stores its own settings. The
 * traps must be in place before the program starts.
 */
using StarTrace.Desktop.Tests.Support;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;
using StarTrace.Tests.Shared;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>The real program over a data folder that holds pipes, devices and links where its files should be.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class DamagedDataFolderTests(XDisplay display)
{
    [DisplayFact]
    public void Pipes_devices_and_links_out_are_refused_once_each_and_the_game_plays()
    {
        using var scratch = new Scratch();
        string data = Directory.CreateDirectory(scratch.File("data")).FullName;
        string elsewhere = Directory.CreateDirectory(scratch.File("elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "Number1.rec"), "someone else's");
        // Opening a named pipe for reading normally blocks until something writes to it, so a
        // program that simply opened its settings would hang here.
        SpecialFiles.MakePipe(Path.Combine(data, StoredSettings.FileName));
        // Reading /dev/zero never reaches an end, so this link must be refused before its content
        // is read.
        File.CreateSymbolicLink(Path.Combine(data, StartupJitProfile.FileName), "/dev/zero");
        Directory.CreateSymbolicLink(Path.Combine(data, AttemptStore.FolderName), elsewhere);
        // The corner lists the records and sizes them, twice over.
        var script = scratch.Write("run.txt", "frames 3\nscene ParentsCorner\nframes 5\nscene menu\nscene ParentsCorner\nframes 5\nquit\n");

        using var run = ProgramRun.Start(display.Name, "--data-dir", data, "--script", script);

        Assert.Equal(0, run.WaitForExit());
        // Both streams are joined, so a message counts wherever it was printed and a repeat on the
        // other stream is caught.
        var said = run.Stdout + run.Stderr;
        Assert.Equal(1, Count(said, $"Stored settings file {Path.Combine(data, StoredSettings.FileName)} is not read: it is a named pipe, not a regular file"));
        Assert.Equal(1, Count(said, $"The JIT start-up profile {Path.Combine(data, StartupJitProfile.FileName)} is not used: it is reached through a link that leads out of the data folder, to /dev/zero"));
        Assert.Equal(1, Count(said, $"The attempt records folder {Path.Combine(data, AttemptStore.FolderName)} is not used: it is reached through a link that leads out of the data folder"));
        Assert.Equal(new[] { "Number1.rec" }, Directory.GetFiles(elsewhere).Select(Path.GetFileName));
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(elsewhere, "Number1.rec")));
        // What the run stored went to a plain file of the game's own.
        Assert.NotNull(scratch.StoredInt(data, "ReviewCounter"));
        Assert.Contains("is not read: it is a named pipe", File.ReadAllText(Path.Combine(data, "startrace.log")));
    }

    private static int Count(string text, string line)
    {
        int n = 0;
        // Each search starts one character past the last match, and -1 ends the loop: "ab ab"
        // holds "ab" at 0 and 3, which gives 2.
        for (int at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
