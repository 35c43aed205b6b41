using StarTrace.Runtime;

namespace StarTrace.Services.Ads;

/// <summary>
/// The desktop's stand-in for an advertising network. It never goes online and shows no one else's content:
/// its adverts are the game's own cards, marked as demo adverts. Loads finish on a worker thread after a short
/// latency and every notification is posted to the world's main loop, so handlers run there, at the start of
/// a frame, as with a real SDK whose callbacks are handed over to the game's thread.
/// </summary>
public sealed class DemoAdNetwork
{
    public static readonly TimeSpan DefaultLatency = TimeSpan.FromMilliseconds(300);

    /// <summary>The seed of the flaky fill, so a run can be repeated; with it the first banner fails and the first adverts load.</summary>
    public const int FlakySeed = 8;

    public const string NoFillError = "No fill: the demo ad network is set to fill nothing";

    /// <summary>What a flaky load fails with, picked at random.</summary>
    public static readonly string[] FlakyErrors =
    {
        "No fill: no demo advert for this unit right now",
        "Network error: the demo ad server did not answer",
        "Timeout: the demo advert took too long to load",
    };

    private readonly Random _random;
    private int _loadsInFlight;
    private int _loadsStarted;

    public DemoAdNetwork(World world, AdFill fill, TimeSpan? latency = null, int seed = FlakySeed)
    {
        World = world;
        Fill = fill;
        Latency = latency ?? DefaultLatency;
        _random = new Random(seed);
        Screen = new DemoAdScreen(this);
    }

    public World World { get; }
    public AdFill Fill { get; }
    public TimeSpan Latency { get; }

    /// <summary>What the network draws over the game: the banner strip and full-screen adverts.</summary>
    public DemoAdScreen Screen { get; }

    public bool Initialized { get; private set; }

    /// <summary>Adverts made and loads asked for in this run: with neither, nothing of the network can be on screen.</summary>
    public int Created { get; private set; }
    public int LoadsStarted => Volatile.Read(ref _loadsStarted);

    /// <summary>Loads whose answer has not been posted yet.</summary>
    public int LoadsInFlight => Volatile.Read(ref _loadsInFlight);

    /// <summary>Registers the network's screen with the world, so that it is drawn and sees input first.</summary>
    public static DemoAdNetwork Install(World world, AdFill fill, TimeSpan? latency = null)
    {
        var network = new DemoAdNetwork(world, fill, latency);
        world.Services.Add(network);
        world.Services.Add<IScreenOverlay>(network.Screen);
        return network;
    }

    public static DemoAdNetwork? Of(World world) => world.Services.Get<DemoAdNetwork>();

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        Post(onComplete);
    }

    public DemoBanner CreateBanner(string unitId) => Screen.Add(Made(new DemoBanner(this, unitId)));
    public DemoInterstitial CreateInterstitial(string unitId) => Made(new DemoInterstitial(this, unitId));
    public DemoRewarded CreateRewarded(string unitId) => Made(new DemoRewarded(this, unitId));

    private T Made<T>(T ad)
    {
        Created++;
        return ad;
    }

    /// <summary>Queues a notification for the main loop; safe from any thread.</summary>
    internal void Post(Action notification) => World.Post(notification);

    /// <summary>Decides the answer now, on the caller's thread, so a flaky run repeats; delivers it later from a worker.</summary>
    internal void StartLoad(DemoAd ad)
    {
        string? error = Fill switch
        {
            AdFill.Always => null,
            AdFill.Never => NoFillError,
            _ => _random.Next(2) == 0 ? null : FlakyErrors[_random.Next(FlakyErrors.Length)],
        };
        Interlocked.Increment(ref _loadsStarted);
        Interlocked.Increment(ref _loadsInFlight);
        var latency = Latency;
        Task.Run(async () =>
        {
            try
            {
                if (latency > TimeSpan.Zero) await Task.Delay(latency).ConfigureAwait(false);
                Post(() => ad.FinishLoad(error));
            }
            finally
            {
                Interlocked.Decrement(ref _loadsInFlight);
            }
        });
    }
}
