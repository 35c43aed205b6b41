using StarTrace.Desktop;
using StarTrace.Desktop.Composition;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Options;
using StarTrace.Desktop.Scripting;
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

// The composition root: options, the user's folders, logs, stored settings, the world and its window. It is the one
// place where the window's code meets the game's: it registers the ad overlay's drawer, the script's ink and the ports
// the game reaches the desktop through.

var parsed = OptionsParser.Parse(args);
if (parsed.Error != null)
{
    Console.Error.WriteLine($"{ProgramInfo.CommandName}: {parsed.Error}");
    Console.Error.WriteLine($"Run {ProgramInfo.CommandName} --help to see the options.");
    return 2;
}
var options = parsed.Options!;
if (options.ShowHelp)
{
    Console.Out.WriteLine(OptionsParser.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine(ProgramInfo.VersionLine);
    return 0;
}
if (options.BareWindow) return BareWindow.Run(options.Window);
if (options.FloorWindow) return FloorWindow.Run(options.Window, Path.Combine(AppContext.BaseDirectory, "content"));

// The data folder keeps what must not be lost, the state folder the log, the cache folder what can be made again.
// With no home folder known, none of them is resolved; the data folder's problem is said below.
var folders = UserFolders.TryResolve(options.DataDir);
StartupJitProfile.Start(folders);

IReadOnlyList<ScriptCommand>? commands = null;
if (options.ScriptPath != null)
{
    try
    {
        commands = ScriptParser.ParseFile(options.ScriptPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{ProgramInfo.CommandName}: cannot read the script '{options.ScriptPath}': {e.Message}");
        return 2;
    }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"{ProgramInfo.CommandName}: {e.Message}");
        return 2;
    }
}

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

// The backend and the stored settings log before the world exists; all logs share the same sinks.
var backendLog = new Log();
backendLog.AddSinks(file == null ? [console] : [console, file]);
if (dataDirProblem != null) backendLog.Error($"Cannot use the data folder ({dataDirProblem}); progress is kept for this run only");
if (logMoved) backendLog.Info($"The log has moved from {folders!.Data} to {folders.State}");
if (logMoveError != null) backendLog.Error($"The old log stays in the data folder: {logMoveError}");
StartupJitProfile.ReportTo(backendLog);

string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
string firstScene = options.Scene ?? GameSetup.FirstScene;
// A look for the file, so that a mistyped name fails before the window opens.
if (!ContentFolders.HasScene(contentRoot, firstScene))
{
    Console.Error.WriteLine($"{ProgramInfo.CommandName}: there is no scene named '{firstScene}' in {contentRoot}");
    return 2;
}

// The window takes a good part of the start. Meanwhile workers rasterise the font, build the world and load its
// first scene; the world stays on its worker until the window thread takes it over. The sound device opens after
// the first frame: sources asked to play before then start when it is ready.
var keepAwake = new ScreenKeepAwake();
int status;
var drawers = DrawerTable.Standard().AddOverlay(new AdOverlayDrawer());
// The menu draws no ink.
using (var host = new DesktopHost(options.Window, contentRoot, keepAwake, backendLog, drawers) { FirstScreenDrawsInk = firstScene != GameSetup.FirstScene })
{
    host.StartPreparing();
    var worldReady = Task.Run(() =>
    {
        var settings = dataDir == null ? StoredSettings.Unavailable(dataDirProblem!, backendLog) : StoredSettings.Open(dataDir, backendLog);
        string? systemLanguage = InterfaceLanguage.FromLocale(Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));
        // The children's household logs to the same sinks as the settings, before the world has its own.
        var household = Household.For(settings, backendLog);
        var world = GameSetup.CreateWorld(contentRoot, settings, systemLanguage, household);
        // What the world's set-up logged (a damaged content file) reaches both.
        world.Log.AddSinks(file == null ? [console] : [console, file]);
        world.Input.MapKeyToButton(Key.Space, ContentNames.PlayButton);
        world.Input.MapKeyToButton(Key.Enter, ContentNames.PlayButton);
        world.Services.Add<IScreenSleep>(new KeepAwakeScreenSleep(keepAwake));
        GameSetup.AddDemoAdNetwork(world, options.Ads.Fill);
        GameSetup.AddDesktopBridge(world, DesktopHost.SetClipboardText);
        // A scripted run (a test or a demo) writes the pages it would open instead of opening them.
        if (commands == null) world.Services.Get<ApplicationHost>()!.Launcher = new SystemUrlLauncher();
        world.Audio.AwaitOutput();
        try
        {
            // Where several children play here, a run begins by asking who is playing.
            world.Scenes.LoadNow(options.Scene ?? GameSetup.StartScene(world));
            host.DecodeFirstPictures(world);
        }
        catch (SceneFileException e)
        {
            world.Log.Error(e.Message);
            world.Dispose();
            return null;
        }
        return world;
    });

    bool opened = host.OpenWindow();
    using var world = worldReady.GetAwaiter().GetResult();
    if (!opened || world == null) return 1;
    var script = commands == null ? null : new ScriptRunner(commands, Path.GetFileName(options.ScriptPath!), host, FinishedInk.Lay);
    var application = world.Services.Get<ApplicationHost>();
    status = host.Run(world, script, () => application?.QuitRequested == true);
}
keepAwake.Dispose();
fileSink?.Dispose();
return status;
