using System.Diagnostics;

namespace StarTrace.Bench.Startup;

/// <summary>Reads a process's resident memory and CPU time from /proc (Linux).</summary>
internal static class ProcFs
{
    /// <summary>Clock ticks per second of /proc/&lt;pid&gt;/stat times; 100 on every Linux this runs on.</summary>
    public const double TicksPerSecond = 100.0;

    public static long ResidentKiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0]);
        throw new InvalidOperationException($"no VmRSS for process {pid}");
    }

    /// <summary>User plus system time, in ticks.</summary>
    public static long CpuTicks(int pid)
    {
        // The command name (field 2) may hold spaces; the fields after its closing parenthesis are plain.
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    /// <summary>
    /// Waits <paramref name="span"/> and gives the process's share of one core over it, in percent, and the seconds
    /// it really took (for rates taken over the same span).
    /// </summary>
    public static (double Percent, double Seconds) CpuShareOver(int pid, TimeSpan span)
    {
        long before = CpuTicks(pid);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(span);
        long ticks = CpuTicks(pid) - before;
        double seconds = clock.Elapsed.TotalSeconds;
        return (100.0 * ticks / TicksPerSecond / seconds, seconds);
    }
}
