using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Window;

/// <summary>
/// Hands the C heap's free pages back to the system a moment after the drawing freed a lot of native memory: ink
/// taken into the ink layer (software GL holds tens of megabytes while it bins a big batch), a scene swapped out,
/// pictures uploaded. glibc keeps freed memory below its heap's top for reuse, so without this a process that once
/// drew 100 000 segments stays some 60 MiB larger for the rest of the run. The trim runs on a worker; events
/// closer together than <see cref="DelaySeconds"/> make one trim. A new screen also frees native memory for a while
/// after it is swapped in, with no event to tell (software GL compiling what its first frames draw, the next screens
/// readied on workers), so a screen gets one more trim <see cref="SettleSeconds"/> after its swap.
/// </summary>
internal sealed partial class NativeHeapTrim
{
    public const double DelaySeconds = 0.25;

    /// <summary>From a screen's swap to its settled trim: the menu's first second frees some 2 MiB after its swap's trim.</summary>
    public const double SettleSeconds = 1.5;

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private double _dueAt = double.PositiveInfinity;
    private double _settledAt = double.PositiveInfinity;
    private Task _running = Task.CompletedTask;

    /// <summary>Trims started so far, and the latest; for tests.</summary>
    public int Trims { get; private set; }

    internal Task Running => _running;

    /// <summary>Much native memory was just freed (or will be within the frame).</summary>
    public void Freed(double now) => _dueAt = now + DelaySeconds;

    /// <summary>A new screen was swapped in: a trim soon, and one once it has settled.</summary>
    public void Swapped(double now)
    {
        Freed(now);
        _settledAt = now + SettleSeconds;
    }

    /// <summary>Once a frame: starts the trim when one is due and none is running.</summary>
    public void Tick(double now)
    {
        bool due = now >= _dueAt, settled = now >= _settledAt;
        if (!(due || settled) || !_running.IsCompleted) return;
        // A trim also serves a settled one due soon after it.
        if (due) _dueAt = double.PositiveInfinity;
        if (settled || _settledAt <= now + DelaySeconds) _settledAt = double.PositiveInfinity;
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
