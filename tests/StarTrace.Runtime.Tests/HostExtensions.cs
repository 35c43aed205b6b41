using System.Diagnostics;
using StarTrace.Runtime.Hosting;

namespace StarTrace.Runtime.Tests;

internal static class HostExtensions
{
    /// <summary>
    /// Runs frames until the condition holds, giving worker threads real time between frames (background loads).
    /// The deadline only keeps a broken load from hanging the run; nothing is measured.
    /// </summary>
    public static bool RunUntilWithWorkers(this HeadlessHost host, Func<bool> condition)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) return false;
            Thread.Sleep(1);
            host.Frame();
        }
        return true;
    }
}
