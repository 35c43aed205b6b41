using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Keeps the GL driver's queue of work short while a lot is drawn at once (the ink layer drawn afresh, many strokes
/// laid in one go). Software GL bins a frame's triangles into scenes that its threads rasterise behind the caller;
/// when one frame outruns them it starts more scenes, and keeps each scene's memory until that scene is used again,
/// which after the burst it seldom is: drawing 100 000 ink segments once left some 70 MiB held for good. Waiting
/// for the queue to drain after every <see cref="QuadsPerWait"/> quads keeps the work in flight to one scene, so the
/// memory it takes is given back. An ordinary frame draws far fewer quads and never waits.
/// </summary>
internal static partial class GlQueue
{
    /// <summary>Quads drawn between two waits; far above what a frame of the game draws, far below a scene's worth.</summary>
    public const int QuadsPerWait = 16_384;

    private static int _quads;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Waits made so far; for tests.</summary>
    public static int Waits { get; private set; }

    /// <summary>Counts quads handed to the batch.</summary>
    public static void Added(int quads) => _quads += quads;

    /// <summary>After a batch was drawn: waits for the GL to finish when enough has been queued since the last wait.</summary>
    public static void Drawn()
    {
        if (_quads < QuadsPerWait) return;
        _quads = 0;
        Waits++;
        if (_unavailable) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
