using StarTrace.Runtime;

namespace StarTrace.Desktop;

/// <summary>One sink shared by several logs (the settings' and the world's): lines from any thread never interleave.</summary>
internal sealed class SynchronizedLogSink(ILogSink inner) : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string line)
    {
        lock (_gate) inner.Write(level, line);
    }
}
