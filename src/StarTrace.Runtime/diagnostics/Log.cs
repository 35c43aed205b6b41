namespace StarTrace.Runtime;

public enum LogLevel { Info, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The runtime's log: fixed texts at info or error level, fanned out to its sinks (console, log file, tests). Lines
/// written before any sink is added (while a world is built, before its host attaches the console and the file)
/// are kept and handed to the first sinks added, so a problem found that early is still reported.
/// </summary>
public sealed class Log
{
    /// <summary>How many early lines are kept for the first sink; beyond it they are counted, not kept.</summary>
    public const int EarlyLineLimit = 500;

    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private List<(LogLevel Level, string Line)>? _early = new();
    private int _earlyDropped;

    public void AddSink(ILogSink sink) => AddSinks(sink);

    /// <summary>Adds several sinks at once; the lines written before the log had any reach each of them.</summary>
    public void AddSinks(params ILogSink[] sinks)
    {
        lock (_gate)
        {
            _sinks.AddRange(sinks);
            if (_early == null) return;
            foreach (var sink in sinks)
            {
                foreach (var (level, line) in _early) WriteTo(sink, level, line);
                if (_earlyDropped > 0) WriteTo(sink, LogLevel.Error, $"{_earlyDropped} more log lines written before the log had a sink were lost");
            }
            _early = null;
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_early != null)
            {
                if (_early.Count < EarlyLineLimit) _early.Add((level, line));
                else _earlyDropped++;
                return;
            }
            for (int i = 0; i < _sinks.Count; i++) WriteTo(_sinks[i], level, line);
        }
    }

    private static void WriteTo(ILogSink sink, LogLevel level, string line)
    {
        // Whatever a sink meets (a full disk, a closed console), the game goes on and the other sinks still write.
        try { sink.Write(level, line); }
        catch (Exception) { }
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
