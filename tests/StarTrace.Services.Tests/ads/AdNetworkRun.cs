using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Services.Ads;

namespace StarTrace.Services.Tests.Ads;

/// <summary>A world with the demo network installed and a headless host; loads answer from worker threads.</summary>
internal sealed class AdNetworkRun : IDisposable
{
    public AdNetworkRun(AdFill fill = AdFill.Always, TimeSpan? latency = null, float frameTime = 1f / 60f)
    {
        World = new World();
        Host = new HeadlessHost(World, frameTime);
        Network = DemoAdNetwork.Install(World, fill, latency ?? TimeSpan.Zero);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public DemoAdNetwork Network { get; }
    public DemoAdScreen Screen => Network.Screen;

    /// <summary>Waits (real time) until every load has been answered, then runs the frame that delivers the answers.</summary>
    public void DeliverLoads()
    {
        var give = DateTime.UtcNow.AddSeconds(10);
        while (Network.LoadsInFlight > 0 && DateTime.UtcNow < give) Thread.Sleep(1);
        Assert.Equal(0, Network.LoadsInFlight);
        Host.Frame();
    }

    public T Loaded<T>(T ad) where T : DemoAd
    {
        ad.Load();
        DeliverLoads();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    public void Dispose() => World.Dispose();
}
