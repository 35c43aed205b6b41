using StarTrace.Game;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;

namespace StarTrace.Bench.Startup;

/// <summary>
/// Bytes the frame loop allocates per frame once a scene has come to rest, in a headless run of the real content.
/// Target: zero.
/// </summary>
public static class FrameAllocationBenchmark
{
    public static int Run(string[] scenes)
    {
        if (scenes.Length == 0) scenes = ["demo", GameSetup.FirstScene];
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        bool ok = true;
        foreach (var scene in scenes.Distinct())
        {
            using var world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
            world.Scenes.LoadNow(scene);
            var host = new HeadlessHost(world);
            // Ten seconds for start-up work and the demo's shuttle trips to finish.
            host.Frames(600);
            const int frames = 1200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"alloc {scene}: {bytes} bytes over {frames} still frames ({bytes / (double)frames:0.##} bytes/frame)");
            ok &= bytes == 0;
        }
        return ok ? 0 : 1;
    }
}
