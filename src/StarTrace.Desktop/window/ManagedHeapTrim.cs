namespace StarTrace.Desktop.Window;

/// <summary>
/// Gives the managed heap's unused memory back to the system while nobody plays: once a good deal has been allocated
/// since the last time (a burst of drawing, a level's build) and the game has had no input for
/// <see cref="IdleSeconds"/>, one full collection that also returns the collector's spare regions. Without it the
/// collector keeps the room it grew into for the next burst, some 15 MiB more than the game holds, for the rest of
/// the run. The pause falls where no one is touching the game, at most once per <see cref="AllocatedBytes"/>.
/// </summary>
internal sealed class ManagedHeapTrim
{
    public const double IdleSeconds = 1.5;
    public const long AllocatedBytes = 32L << 20;

    private long _allocatedAtLastTrim;

    /// <summary>Trims made so far; for tests.</summary>
    public int Trims { get; private set; }

    /// <summary>Once a frame, with the time of the last input.</summary>
    public void Tick(double now, double lastInput)
    {
        if (now - lastInput < IdleSeconds) return;
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLastTrim < AllocatedBytes) return;
        Collect();
    }

    /// <summary>A full, compacting collection that hands the collector's free memory back; also after a scene swap.</summary>
    public void Collect()
    {
        Trims++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtLastTrim = GC.GetTotalAllocatedBytes();
    }
}
