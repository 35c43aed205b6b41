using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File("startrace.log");

    private string[] LinesOf(string path) => File.ReadAllLines(path).Select(l => l[24..]).ToArray();

    [Fact]
    public void The_file_stays_under_its_bound_with_one_old_copy_that_holds_the_lines_before()
    {
        const int bound = 2000;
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
        using (var sink = new FileLogSink(LogPath, 1 << 20, disk.Open))
        {
            sink.Write(LogLevel.Info, "before");
            disk.Full = true;
            for (int i = 0; i < 3; i++) sink.Write(LogLevel.Error, "while full");
            disk.Full = false;
            sink.Write(LogLevel.Info, "after");
            disk.Full = true;
        }

        Assert.Equal(new[] { "INFO  before", "ERROR 3 log lines were lost: the log file could not be written", "INFO  after" }, LinesOf(LogPath));
    }

    [Fact]
    public void A_full_device_never_brings_down_a_write_or_the_close_at_exit()
    {
        // Every write to /dev/full fails as a full disk does.
        var sink = new FileLogSink("/dev/full", 4096);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(sink);
        log.AddSink(new ThrowingSink());
        log.AddSink(memory);

        for (int i = 0; i < 2000; i++)
        {
            sink.Write(LogLevel.Info, new string('p', 100));
            log.Error("still going");
        }
        sink.Dispose();
        sink.Write(LogLevel.Info, "after the close");

        Assert.Equal(2000, memory.Lines.Count);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new InvalidOperationException("a broken sink");
    }

    /// <summary>Real files whose writes fail with the disk-full error while <see cref="Full"/> is set.</summary>
    private sealed class FillingDisk
    {
        public bool Full { get; set; }

        public Stream Open(string path) => new Guarded(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0));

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
