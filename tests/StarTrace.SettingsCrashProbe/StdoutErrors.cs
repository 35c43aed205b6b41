using StarTrace.Runtime;

namespace StarTrace.SettingsCrashProbe;

/// <summary>Prints error log lines on standard output, where the test reads them.</summary>
internal sealed class StdoutErrors : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.WriteLine("error: " + line);
    }
}
