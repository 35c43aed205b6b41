/*
 * Covers two ways a data folder fails: from the start, because its path runs through a file, and
 * during the run, when a folder takes the settings file's name. In both cases values stay readable
 * in memory and CannotKeepReason is set. The tests count error lines and event calls to see that
 * further sets do not repeat the message.
 */
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

/// <summary>A data folder that cannot keep anything: the settings still take values, say why once, and tell their listener once.</summary>
public sealed class UnusableFolderTests
{
    private static (Log Log, MemoryLogSink Sink) Capture()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void A_folder_under_a_file_is_known_at_open_and_the_values_hold_for_the_run()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain"), "x");
        var (log, sink) = Capture();

        // "plain" is a file, so no folder can be made beneath it, whatever rights the user has.
        var settings = StoredSettings.Open(Path.Combine(folder.File("plain"), "data"), log);
        settings.SetInt("Points", 5);

        Assert.NotNull(settings.CannotKeepReason);
        Assert.Equal(5, settings.GetInt("Points"));
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Writes_that_start_failing_during_the_run_are_said_once_and_raised_once()
    {
        using var folder = new TempFolder();
        var (log, sink) = Capture();
        var settings = StoredSettings.Open(folder.Path, log);
        var raised = new List<string>();
        settings.ChangesCannotBeKept += raised.Add;
        settings.SetInt("Points", 1);
        // The first set reached the disk, so there is no reason yet, and there is a file for the
        // next step to delete.
        Assert.Null(settings.CannotKeepReason);

        // The file's name taken by a folder: every rename onto it fails from now on.
        File.Delete(settings.FilePath!);
        Directory.CreateDirectory(settings.FilePath!);
        // Three writes fail here, yet one event and one error line are expected.
        for (int i = 2; i <= 4; i++) settings.SetInt("Points", i);

        Assert.Single(raised);
        Assert.NotNull(settings.CannotKeepReason);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error && e.Line.Contains(settings.FilePath!, StringComparison.Ordinal));
        Assert.Equal(4, settings.GetInt("Points"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp-*"));
    }
}
