using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Texts;
using StarTrace.Services.Ads;
using StarTrace.Services.Application;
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

    /// <summary>
    /// A world over the content folder with the given stored settings (the first child's: those at the top of the
    /// data folder); no scene is loaded yet. The child who played last plays again, from the household of
    /// <paramref name="household"/>, or else of the settings' data folder. The interface language is that child's,
    /// or on the first start <paramref name="systemLanguage"/> (the system locale's) when the game has its texts,
    /// or English.
    /// </summary>
    /// <param name="scenes">Where the world reads its scenes, when the caller made it to read one ahead; by default a new one over <paramref name="contentRoot"/>.</param>
    public static World CreateWorld(string contentRoot, StoredSettings settings, string? systemLanguage = null, Household? household = null,
        ContentSceneSource? scenes = null)
    {
        var world = new World(scenes ?? new ContentSceneSource(contentRoot, Kinds()))
        {
            Settings = settings,
        };
        world.Physics2D = new Runtime.Physics2D.AetherPhysics2D(world);
        world.Scenes.AddPreparer(new PhysicsCodePreparer());
        var review = new StoreReviewBridge();
        world.Services.Add(review);
        world.Services.Add<IStoreReview>(review);
        // Until a host sets the system's opener, outside addresses are only written to the log.
        var application = new ApplicationHost(world.Log, new LoggedUrlLauncher(world.Log));
        world.Services.Add(application);
        Menu.PageNotOpenedNotice.Watch(world, application);
        var addresses = OutsideAddresses.Read(contentRoot, world.Log);
        if (addresses != null) world.Services.Add(addresses);
        LevelPackage.Install(world, contentRoot);
        // The child who plays first brings their settings, and so their language.
        (household ?? Household.For(settings, world.Log)).StartIn(world);
        string stringsFolder = ContentFolders.Folder(contentRoot, ContentFolders.Strings);
        world.Services.Add(Strings.FromFolder(stringsFolder, world.Log));
        InterfaceLanguage.Start(world, systemLanguage, Strings.LanguagesIn(stringsFolder));
        GrownUpChoices.Apply(world);
        return world;
    }

    /// <summary>The scene a run starts in: the question who is playing when several children play here, else the menu.</summary>
    public static string StartScene(World world) =>
        Household.Of(world)?.Children.Count > 1 ? ContentNames.WhoIsPlayingScene : FirstScene;

    /// <summary>
    /// Gives the world the demo ad network as its advertising SDK and the ad service over it, whatever scene comes
    /// first; without it the game runs with no adverts.
    /// </summary>
    public static DemoAdNetwork AddDemoAdNetwork(World world, AdFill fill, TimeSpan? latency = null)
    {
        var network = DemoAdNetwork.Install(world, fill, latency);
        world.Services.Add<IAdvertisingSdk>(new DemoAdvertisingSdk(network));
        StartAdService(world);
        return network;
    }

    /// <summary>
    /// The ad service's own object, kept across every scene load. It registers at the first frame's start, before
    /// anything of the first scene, so a run begun in a level (a demo, a test) offers more time as one begun in the
    /// menu does; the menu's own copy then stays inert, as every later copy does.
    /// </summary>
    public static void StartAdService(World world)
    {
        var service = world.CreateObject(nameof(Admop));
        world.KeepAcrossLoads(service);
        service.AddComponent<Admop>();
    }

    /// <summary>Gives the world the desktop's class bridge, through which sharing copies the text it sends.</summary>
    public static DesktopClassBridge AddDesktopBridge(World world, Action<string> copyToClipboard)
    {
        var bridge = new DesktopClassBridge(world, copyToClipboard);
        world.Services.Add<IClassBridge>(new DesktopBridge(bridge));
        return bridge;
    }
}
