/*
 * Checks that the log file sink keeps its size bound, survives a disk that fails, and refuses a
 * log path that is not a plain file of its own folder. Each test works in its own temporary
 * folder, removed on Dispose, and reads the written lines back from disk. Disk failures come from
 * FillingDisk, whose Open method is handed to the sink in place of its normal way of opening
 * files, or from the Linux device /dev/full.
 */
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File("startrace.log");

    /// <summary>
    /// Drops the first 24 characters of each line, which vary from run to run, and leaves the
    /// level, padded to six characters, and the message. A shorter line would throw.
    /// </summary>
    private string[] LinesOf(string path) => File.ReadAllLines(path).Select(l => l[24..]).ToArray();

    [Fact]
    public void The_file_stays_under_its_bound_with_one_old_copy_that_holds_the_lines_before()
    {
        const int bound = 2000;
        // With its line break the file is already past the bound, so the sink has to turn it over
        // instead of adding to it.
        File.WriteAllText(LogPath, new string('x', bound) + "\n"); // an earlier run's log already at the bound
        using (var sink = new FileLogSink(LogPath, bound))
            for (int i = 0; i < 500; i++) sink.Write(LogLevel.Info, $"line {i}");

        Assert.Equal(new[] { "startrace.log", "startrace.log.1" }, _dir.Names());
        Assert.All(_dir.Names(), n => Assert.InRange(new FileInfo(_dir.File(n)).Length, 1, bound));
        var kept = LinesOf(LogPath + FileLogSink.OldCopySuffix).Concat(LinesOf(LogPath)).ToArray();
        Assert.Equal(Enumerable.Range(500 - kept.Length, kept.Length).Select(i => $"INFO  line {i}"), kept);
    }

    [Fact]
    public void A_disk_that_fills_up_drops_lines_without_a_throw_and_says_how_many_once_it_has_room_again()
    {
        var disk = new FillingDisk();
        // A bound of 1,048,576 bytes keeps the file from turning over, so only the full disk can
        // lose lines here.
        using (var sink = new FileLogSink(LogPath, 1 << 20, disk.Open))
        {
            sink.Write(LogLevel.Info, "before");
            disk.Full = true;
            for (int i = 0; i < 3; i++) sink.Write(LogLevel.Error, "while full");
            disk.Full = false;
            sink.Write(LogLevel.Info, "after");
            // Full again before the using block ends, so closing the stream throws inside the
            // sink's Dispose, which must not pass it on.
            disk.Full = true;
        }

        Assert.Equal(new[] { "INFO  before", "ERROR 3 log lines were lost: the log file could not be written", "INFO  after" }, LinesOf(LogPath));
    }

    /// <summary>
    /// The first line takes 36 characters and each long one 180, so the first long line already
    /// passes the bound of 200. Both long lines are lost, and the new file opens with the count of
    /// them. "before" is no longer in it, having gone with the file that was turned over.
    /// </summary>
    [Fact]
    public void A_log_that_could_not_be_opened_again_when_it_turned_over_resumes_once_it_can()
    {
        var disk = new FillingDisk();
        using (var sink = new FileLogSink(LogPath, 200, disk.Open))
        {
            sink.Write(LogLevel.Info, "before");
            disk.Full = true;
            // Past the bound the file turns over, and the new file cannot be opened while the disk is full.
            for (int i = 0; i < 2; i++) sink.Write(LogLevel.Error, new string('w', 150));
            disk.Full = false;
            sink.Write(LogLevel.Info, "after");
        }

        Assert.Equal(new[] { "ERROR 2 log lines were lost: the log file could not be written", "INFO  after" }, LinesOf(LogPath));
    }

    [Fact]
    public void A_full_device_never_brings_down_a_write_or_the_close_at_exit()
    {
        // Every write to /dev/full fails as a full disk does (opened for the sink: a log path naming a device is refused).
        var sink = new FileLogSink(LogPath, 4096, _ => new FileStream("/dev/full", FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0));
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(sink);
        // Placed between the other two, so the memory sink gets its lines only if a throw is
        // caught sink by sink.
        log.AddSink(new ThrowingSink());
        log.AddSink(memory);

        for (int i = 0; i < 2000; i++)
        {
            sink.Write(LogLevel.Info, new string('p', 100));
            log.Error("still going");
        }
        sink.Dispose();
        // A write after the close must be harmless too, since other code may still log while the
        // program exits.
        sink.Write(LogLevel.Info, "after the close");

        Assert.Equal(2000, memory.Lines.Count);
    }

    /// <summary>
    /// The first text picks what is put at the log path; the second must appear in the exception's
    /// message.
    /// </summary>
    public static TheoryData<string, string> NotAFile => new()
    {
        { "a named pipe", "a named pipe, not a regular file" },
        { "a folder", "a folder, not a regular file" },
        { "a link to a device", "leads out of the log's folder, to /dev/full" },
        { "a link to a file outside", "leads out of the log's folder" },
        { "a link to no file yet, outside", "leads out of the log's folder" },
    };

    /// <summary>
    /// A damaged or tampered folder can hold something else under the log's name: opening a pipe to write waits for a
    /// reader forever, and a link would have the game append to a file outside. The sink refuses it at once, saying
    /// what it found, and the program runs without a log file.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task What_is_not_a_plain_file_of_the_log_folder_is_refused_at_once_and_left_alone(string what, string why)
    {
        using var outside = new TempFolder();
        string theirs = outside.File("theirs.txt");
        File.WriteAllText(theirs, "keep");
        switch (what)
        {
            case "a named pipe": SpecialFiles.MakePipe(LogPath); break;
            case "a folder": Directory.CreateDirectory(LogPath); break;
            case "a link to a device": File.CreateSymbolicLink(LogPath, "/dev/full"); break;
            case "a link to a file outside": File.CreateSymbolicLink(LogPath, theirs); break;
            // The target does not exist, so opening the link for writing would create a file
            // outside the folder.
            case "a link to no file yet, outside": File.CreateSymbolicLink(LogPath, outside.File("new.log")); break;
        }

        // Opened on another thread with a time limit, because a pipe without a reader would block
        // the open. Running out of time gives a TimeoutException, which is not an IOException, so
        // the test fails instead of hanging.
        var open = Task.Run(() => new FileLogSink(LogPath));
        var e = await Assert.ThrowsAnyAsync<IOException>(() => open.WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Contains(why, e.Message);
        Assert.Equal("keep", File.ReadAllText(theirs));
        Assert.False(File.Exists(outside.File("new.log")));
        // The refused item keeps its name and nothing is added beside it, so the sink has not
        // turned it over as if it were an old log.
        Assert.Equal(new[] { "startrace.log" }, _dir.Names());
    }

    /// <summary>
    /// What counts is where a link leads, not that it is a link: a target in the same folder is
    /// accepted and receives the lines.
    /// </summary>
    [Fact]
    public void A_link_to_a_file_inside_the_log_folder_is_written_through()
    {
        File.WriteAllText(_dir.File("real.log"), "");
        File.CreateSymbolicLink(LogPath, _dir.File("real.log"));

        using (var sink = new FileLogSink(LogPath)) sink.Write(LogLevel.Info, "kept");

        Assert.Equal(new[] { "INFO  kept" }, LinesOf(_dir.File("real.log")));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new InvalidOperationException("a broken sink");
    }

    /// <summary>Real files whose writes fail with the disk-full error while <see cref="Full"/> is set.</summary>
    private sealed class FillingDisk
    {
        public bool Full { get; set; }

        /// <summary>
        /// Opening fails as well while the disk is full, which is what a turnover runs into. The
        /// buffer size of 0 sends each write straight to the real file.
        /// </summary>
        public Stream Open(string path) => Full
            ? throw new IOException("No space left on device")
            : new Guarded(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0));

        /// <summary>
        /// Looks at the disk's flag on every write, flush and close, so setting Full also affects a
        /// stream that is already open.
        /// </summary>
        private sealed class Guarded(FillingDisk disk, FileStream inner) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }

            public override void Write(byte[] buffer, int offset, int count)
            {
                if (disk.Full) throw new IOException("No space left on device");
                inner.Write(buffer, offset, count);
            }

            public override void Flush()
            {
                if (disk.Full) throw new IOException("No space left on device");
                inner.Flush();
            }

            protected override void Dispose(bool disposing)
            {
                if (disk.Full) throw new IOException("No space left on device");
                inner.Dispose();
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);
        }
    }
}
