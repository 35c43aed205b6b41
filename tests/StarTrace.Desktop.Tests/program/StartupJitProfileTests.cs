/*
 * Launches the real program twice in a row on one scratch data folder and checks the bytes or
 * write time of the profile file found there between and after the launches. The second launch
 * therefore starts from what the first left behind. A launch given no script is ended by disposing
 * its ProgramRun, which kills the process, while the scripted one quits by itself with exit code
 * 0.
 */
using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>The JIT's start-up profile in the data folder: left by the first launch, kept by those that follow.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class StartupJitProfileTests(XDisplay display)
{
    [DisplayFact]
    public void A_launch_ended_right_after_its_first_frame_leaves_a_profile_and_the_next_such_launch_keeps_it_whole()
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        string profile = Path.Combine(data, StartupJitProfile.FileName);

        // Ended as hard as a crash or the start-up bench ends it: no exit work runs.
        using (var first = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", data)) first.WaitForFirstFrame();
        // The using statement has already disposed the run, so the process is gone and the file
        // can no longer change under the checks.
        Assert.True(File.Exists(profile), "the first launch left no profile");
        var written = File.ReadAllBytes(profile);
        Assert.NotEmpty(written);

        using (var second = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", data)) second.WaitForFirstFrame();
        Assert.Equal(written, File.ReadAllBytes(profile));
    }

    [DisplayFact]
    public void A_launch_that_runs_on_rewrites_the_profile_and_an_empty_one_counts_as_none()
    {
        using var scratch = new Scratch();
        string data = scratch.File("data");
        Directory.CreateDirectory(data);
        string profile = Path.Combine(data, StartupJitProfile.FileName);
        // With zero bytes in place beforehand, the NotEmpty check after the first launch passes
        // only if that launch filled the file.
        File.WriteAllBytes(profile, []);

        using (var first = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", data)) first.WaitForFirstFrame();
        var written = File.ReadAllBytes(profile);
        Assert.NotEmpty(written);

        var script = scratch.Write("run.txt", "frames 3\nwait 3\nquit\n");
        // Taken after the first process has ended, so a later time can only come from the second
        // launch.
        var stamp = File.GetLastWriteTimeUtc(profile);
        using var second = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", data, "--script", script);
        Assert.Equal(0, second.WaitForExit());
        Assert.NotEmpty(File.ReadAllBytes(profile));
        Assert.True(File.GetLastWriteTimeUtc(profile) > stamp, "the profile was not rewritten");
    }
}
