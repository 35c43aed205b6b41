using StarTrace.Game.Content;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Ads;
using StarTrace.Services.Application;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;
using StarTrace.Services.Sharing;

namespace StarTrace.Game;

/// <summary>Builds a world that runs this game's content: the same for the window, the headless host and the tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game starts in; it carries the profile.</summary>
    public const string FirstScene = ContentNames.MenuScene;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The desktop build roots the game assemblies.")]
    public static ComponentKinds Kinds() => new ComponentKinds()
        .RegisterAssembly(typeof(World).Assembly)
        .RegisterAssembly(typeof(global::StarTrace.Services.ServicesAssembly).Assembly)
        .RegisterAssembly(typeof(GameSetup).Assembly);

    /// <summary>A world over the content folder with the given stored settings; no scene is loaded yet.</summary>
    public static World CreateWorld(string contentRoot, StoredSettings settings)
    {
        var world = new World(new ContentSceneSource(contentRoot, Kinds()))
        {
            Settings = settings,
        };
        world.Physics2D = new Runtime.Physics2D.AetherPhysics2D(world);
        world.Scenes.AddPreparer(new PhysicsCodePreparer());
        world.Services.Add<IStoreReview>(new StoreReviewBridge(world));
        // Until a host sets the system's opener, outside addresses are only written to the log.
        var application = new ApplicationHost(world.Log, new LoggedUrlLauncher(world.Log));
        world.Services.Add(application);
        var addresses = OutsideAddresses.Read(contentRoot, world.Log);
        if (addresses != null) world.Services.Add(addresses);
        LevelPackage.Install(world, contentRoot);
        ProgressNotice.Watch(world, settings);
        var dataFolder = settings.FilePath == null || settings.CannotKeepReason != null ? null : Path.GetDirectoryName(settings.FilePath);
        world.Services.Add(dataFolder == null ? AttemptStore.InMemory(world.Log) : AttemptStore.InFolder(dataFolder, world.Log));
        return world;
    }

    /// <summary>Gives the world the demo ad network as its advertising SDK; without it the game runs with no adverts.</summary>
    public static DemoAdNetwork AddDemoAdNetwork(World world, AdFill fill, TimeSpan? latency = null)
    {
        var network = DemoAdNetwork.Install(world, fill, latency);
        world.Services.Add<IAdvertisingSdk>(new DemoAdvertisingSdk(network));
        return network;
    }

    /// <summary>Gives the world the desktop's class bridge, through which sharing copies the text it sends.</summary>
    public static DesktopClassBridge AddDesktopBridge(World world, Action<string> copyToClipboard)
    {
        var bridge = new DesktopClassBridge(world, copyToClipboard);
        world.Services.Add<IClassBridge>(new DesktopBridge(bridge));
        return bridge;
    }
}
