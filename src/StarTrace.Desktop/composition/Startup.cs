using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Options;
using StarTrace.Desktop.Window;
using StarTrace.Game;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Platform;
using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Application;

namespace StarTrace.Desktop.Composition;

/// <summary>
/// What the start does beside the window while the main thread opens it: the user's folders, the JIT's start-up
/// profile, the logs, and the host with its font and first pictures under way; the world is built and its first
/// scene loaded on a worker of its own. Nothing here touches the window.
/// </summary>
internal sealed class Startup
{
    private Startup(DesktopHost host, Task<World?> world, FileLogSink? fileSink)
    {
        Host = host;
        World = world;
        FileSink = fileSink;
    }

    /// <summary>The window's host, preparing; the caller disposes it.</summary>
    public DesktopHost Host { get; }

    /// <summary>The world with its first scene loaded, on its worker; null when that scene's file is broken (logged).</summary>
    public Task<World?> World { get; }

    /// <summary>The log file, to be closed after the host.</summary>
    public FileLogSink? FileSink { get; }

    /// <param name="scripted">A script drives this run: the pages the game would open are written instead of opened.</param>
    public static Startup Begin(DesktopOptions options, string contentRoot, bool scripted, ScreenKeepAwake keepAwake, DrawerTable drawers)
    {
        // The first scene's file is read and parsed beside the stored settings, which the world needs before it. Where
        // several children play, the run starts by asking who plays; the menu read ahead is the next screen then.
        string firstScene = options.Scene ?? GameSetup.FirstScene;
        var scenes = new ContentSceneSource(contentRoot, GameSetup.Kinds());
        _ = Task.Run(() => ReadAhead(scenes, firstScene));

        // The data folder keeps what must not be lost, the state folder the log, the cache folder what can be made again.
        // With no home folder known, none of them is resolved; the data folder's problem is said below.
        var folders = UserFolders.TryResolve(options.DataDir);
        StartupJitProfile.Start(folders);

        // An unusable data folder (a file, under a file, read-only) never stops the game: it plays, the stored settings
        // log why and keep progress for the run only, and the game says so once on screen.
        string? dataDir = null;
        string? dataDirProblem = null;
        try
        {
            dataDir = DataDirectory.Prepare(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dataDirProblem = e.Message;
        }

        // The world's worker starts at once: building it and loading the first scene take longest. What it logs
        // before the log's sinks are made waits in the log; it takes the host once the host is preparing.
        var backendLog = new Log();
        if (dataDirProblem != null) backendLog.Error($"Cannot use the data folder ({dataDirProblem}); progress is kept for this run only");
        var sinksMade = new TaskCompletionSource<ILogSink[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var hostMade = new TaskCompletionSource<DesktopHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        var world = Task.Run(() => BuildWorld(options, contentRoot, scenes, scripted, dataDir, dataDirProblem, backendLog, sinksMade.Task, keepAwake, hostMade.Task));
        try
        {
            var (sinks, fileSink) = OpenLogs(folders, backendLog);
            sinksMade.SetResult(sinks);
            StartupJitProfile.ReportTo(backendLog);
            // The menu draws no ink.
            var host = new DesktopHost(contentRoot, keepAwake, backendLog, drawers) { FirstScreenDrawsInk = firstScene != GameSetup.FirstScene };
            host.StartPreparing();
            hostMade.SetResult(host);
            return new Startup(host, world, fileSink);
        }
        catch (Exception e)
        {
            // The world's worker must not wait for what will never come.
            sinksMade.TrySetException(e);
            hostMade.TrySetException(e);
            throw;
        }
    }

    /// <summary>The console and, where the state folder allows, the log file; the backend's log writes to both from now on.</summary>
    private static (ILogSink[] Sinks, FileLogSink? File) OpenLogs(UserFolders? folders, Log backendLog)
    {
        var console = new SynchronizedLogSink(new ConsoleLogSink());
        FileLogSink? fileSink = null;
        ILogSink? file = null;
        bool logMoved = false;
        string? logMoveError = null;
        if (folders != null)
        {
            try
            {
                Directory.CreateDirectory(folders.State);
                // Earlier versions kept the log, and its old copy, in the data folder.
                logMoved = UserFolders.MoveOnce(ProgramInfo.LogFileName, folders.Data, folders.State, out logMoveError);
                UserFolders.MoveOnce(ProgramInfo.LogFileName + FileLogSink.OldCopySuffix, folders.Data, folders.State, out _);
                fileSink = new FileLogSink(Path.Combine(folders.State, ProgramInfo.LogFileName));
                file = new SynchronizedLogSink(fileSink);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{ProgramInfo.CommandName}: no log file in {folders.State}: {e.Message}");
            }
        }
        ILogSink[] sinks = file == null ? [console] : [console, file];
        // The backend and the stored settings log before the world exists; all logs share the same sinks.
        backendLog.AddSinks(sinks);
        if (logMoved) backendLog.Info($"The log has moved from {folders!.Data} to {folders.State}");
        if (logMoveError != null) backendLog.Error($"The old log stays in the data folder: {logMoveError}");
        return (sinks, fileSink);
    }

    /// <summary>Reads a scene into the source's store; a broken file is left for the loading, which reports it.</summary>
    private static void ReadAhead(ContentSceneSource scenes, string name)
    {
        try { scenes.ReadScene(name); }
        catch (SceneFileException) { }
    }

    private static World? BuildWorld(DesktopOptions options, string contentRoot, ContentSceneSource scenes, bool scripted, string? dataDir, string? dataDirProblem,
        Log backendLog, Task<ILogSink[]> sinks, ScreenKeepAwake keepAwake, Task<DesktopHost> host)
    {
        var settings = dataDir == null ? StoredSettings.Unavailable(dataDirProblem!, backendLog) : StoredSettings.Open(dataDir, backendLog);
        string? systemLanguage = InterfaceLanguage.FromLocale(Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));
        // The children's household logs to the same sinks as the settings, before the world has its own.
        var household = Household.For(settings, backendLog);
        var world = GameSetup.CreateWorld(contentRoot, settings, systemLanguage, household, scenes);
        // What the world's set-up logged (a damaged content file) reaches both.
        world.Log.AddSinks(sinks.GetAwaiter().GetResult());
        world.Input.MapKeyToButton(Key.Space, ContentNames.PlayButton);
        world.Input.MapKeyToButton(Key.Enter, ContentNames.PlayButton);
        world.Services.Add<IScreenSleep>(new KeepAwakeScreenSleep(keepAwake));
        GameSetup.AddDemoAdNetwork(world, options.Ads.Fill);
        GameSetup.AddDesktopBridge(world, DesktopHost.SetClipboardText);
        // A scripted run (a test or a demo) writes the pages it would open instead of opening them.
        if (!scripted) world.Services.Get<ApplicationHost>()!.Launcher = new SystemUrlLauncher();
        world.Audio.AwaitOutput();
        try
        {
            // Where several children play here, a run begins by asking who is playing.
            world.Scenes.LoadNow(options.Scene ?? GameSetup.StartScene(world));
            host.GetAwaiter().GetResult().DecodeFirstPictures(world);
        }
        catch (SceneFileException e)
        {
            world.Log.Error(e.Message);
            world.Dispose();
            return null;
        }
        return world;
    }
}
