/*
 * Checks how a log hands lines to its sinks: early lines are held until the first sinks arrive, up
 * to a limit, and later lines go to each sink even if another one throws. MemoryLogSink records
 * what arrived.
 */
namespace StarTrace.Runtime.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void Lines_written_before_any_sink_reach_the_first_sinks_in_order_and_later_ones_reach_every_sink()
    {
        var log = new Log();
        log.Error("the strings folder is damaged");
        log.Info("early info");
        var console = new MemoryLogSink();
        var file = new MemoryLogSink();
        var late = new MemoryLogSink();
        // Both are added in one call because the held lines go only to the sinks of the first
        // call; the one added afterwards gets just "later".
        log.AddSinks(console, file);
        log.AddSink(late);
        log.Info("later");

        var all = new[] { (LogLevel.Error, "the strings folder is damaged"), (LogLevel.Info, "early info"), (LogLevel.Info, "later") };
        Assert.Equal(all, console.Entries);
        Assert.Equal(all, file.Entries);
        Assert.Equal(new[] { "later" }, late.Lines);
    }

    [Fact]
    public void A_log_that_never_gets_a_sink_keeps_a_bounded_number_of_early_lines_and_counts_the_rest()
    {
        var log = new Log();
        // Seven lines too many: the first ones up to the limit are kept, the last seven are only
        // counted, and one error line reporting them follows, hence limit plus one entries.
        for (int i = 0; i < Log.EarlyLineLimit + 7; i++) log.Info($"line {i}");
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Assert.Equal(Log.EarlyLineLimit + 1, sink.Entries.Count);
        Assert.Equal($"line {Log.EarlyLineLimit - 1}", sink.Lines[^2]);
        Assert.Equal((LogLevel.Error, "7 more log lines written before the log had a sink were lost"), sink.Entries[^1]);
    }

    [Fact]
    public void A_sink_that_throws_stops_neither_the_caller_nor_the_other_sinks()
    {
        var log = new Log();
        var kept = new MemoryLogSink();
        // Added first, so its exception comes before the other sink's turn.
        log.AddSink(new ThrowingSink());
        log.AddSink(kept);
        log.Error("still written");
        Assert.Equal(new[] { "still written" }, kept.Lines);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("No space left on device");
    }
}
