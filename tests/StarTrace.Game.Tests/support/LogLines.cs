/*
 * Attaches an in-memory sink to a world's log and picks its lines out by exact level.
 */
using StarTrace.Runtime;

namespace StarTrace.Game.Tests.Support;

public static class LogLines
{
    /// <summary>
    /// Call this before the action under test, since the sink joins the log only here.
    /// </summary>
    public static MemoryLogSink Capture(this World world)
    {
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        return sink;
    }

    public static string[] Errors(this MemoryLogSink sink) =>
        sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line).ToArray();

    public static string[] Infos(this MemoryLogSink sink) =>
        sink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Line).ToArray();
}
