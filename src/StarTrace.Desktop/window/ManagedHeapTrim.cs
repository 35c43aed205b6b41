namespace StarTrace.Desktop.Window;

/// <summary>
/// Gives the managed heap's unused memory back to the system while nobody plays: once a good deal has been allocated
/// since the last time (a burst of drawing, a level's build) and the game has had no input for
/// <see cref="IdleSeconds"/>, one full collection that also returns the collector's spare regions. Without it the
/// collector keeps the room it grew into for the next burst, some 15 MiB more than the game holds, for the rest of
/// the run. The pause falls where no one is touching the game, at most once per <see cref="AllocatedBytes"/>.
/// The first screen gets one such collection once it has settled (<see cref="FirstScreenShown"/>): the start's
/// garbage (the files read, the screens readied ahead) otherwise fills the collector's first region, some 4 MiB,
/// and stays resident until the first collection, which a quiet menu may never need.
/// </summary>
internal sealed class ManagedHeapTrim
{
    public const double IdleSeconds = 1.5;
    public const long AllocatedBytes = 32L << 20;

    /// <summary>From the first screen's swap to its collection, at the earliest: when the C heap gets its settled trim too.</summary>
    public const double SettleSeconds = NativeHeapTrim.SettleSeconds;

    private long _allocatedAtLastTrim;
    private double _settledAt = double.PositiveInfinity;

    /// <summary>Trims made so far; for tests.</summary>
    public int Trims { get; private set; }

    /// <summary>The first screen was swapped in: one collection once it has settled and nobody is touching the game.</summary>
    public void FirstScreenShown(double now) => _settledAt = now + SettleSeconds;

    /// <summary>
    /// Once a frame, with the time of the last input; <paramref name="readyingAhead"/> while workers still ready the
    /// screens around, whose garbage the settled collection waits for.
    /// </summary>
    public void Tick(double now, double lastInput, bool readyingAhead = false)
    {
        if (now - lastInput < IdleSeconds) return;
        if (now >= _settledAt && !readyingAhead)
        {
            Collect();
            return;
        }
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLastTrim < AllocatedBytes) return;
        Collect();
    }

    /// <summary>A full, compacting collection that hands the collector's free memory back; also after a scene swap.</summary>
    public void Collect()
    {
        Trims++;
        _settledAt = double.PositiveInfinity;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtLastTrim = GC.GetTotalAllocatedBytes();
    }
}
