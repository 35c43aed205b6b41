namespace StarTrace.Runtime;

public enum LogLevel { Info, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The runtime's log: fixed texts at info or error level, fanned out to its sinks (console, log file, tests).</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                // Whatever a sink meets (a full disk, a closed console), the game goes on and the other sinks still write.
                try { _sinks[i].Write(level, line); }
                catch (Exception) { }
            }
        }
    }
}

/// <summary>Writes each line to standard output (info) or standard error (error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(e => e.Line).ToArray(); }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
