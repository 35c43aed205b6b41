using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Window;

/// <summary>
/// Hands the C heap's free pages back to the system a moment after the drawing freed a lot of native memory: ink
/// taken into the ink layer (software GL holds tens of megabytes while it bins a big batch), a scene swapped out,
/// pictures uploaded. glibc keeps freed memory below its heap's top for reuse, so without this a process that once
/// drew 100 000 segments stays some 60 MiB larger for the rest of the run. The trim runs on a worker; events
/// closer together than <see cref="DelaySeconds"/> make one trim.
/// </summary>
internal sealed partial class NativeHeapTrim
{
    public const double DelaySeconds = 0.25;

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private double _dueAt = double.PositiveInfinity;
    private Task _running = Task.CompletedTask;

    /// <summary>Trims started so far, and the latest; for tests.</summary>
    public int Trims { get; private set; }

    internal Task Running => _running;

    /// <summary>Much native memory was just freed (or will be within the frame).</summary>
    public void Freed(double now) => _dueAt = now + DelaySeconds;

    /// <summary>Once a frame: starts the trim when one is due and none is running.</summary>
    public void Tick(double now)
    {
        if (now < _dueAt || !_running.IsCompleted) return;
        _dueAt = double.PositiveInfinity;
        Trims++;
        if (!_unavailable) _running = Task.Run(Trim);
    }

    private static void Trim()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; } // not glibc
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
