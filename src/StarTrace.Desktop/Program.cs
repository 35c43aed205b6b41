using StarTrace.Desktop;
using StarTrace.Desktop.Audio;
using StarTrace.Desktop.Composition;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Options;
using StarTrace.Desktop.Scripting;
using StarTrace.Desktop.Window;
using StarTrace.Game;
using StarTrace.Game.Content;
using StarTrace.Runtime;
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

string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
// A look for the file, so that a mistyped name fails before the window opens.
string firstScene = options.Scene ?? GameSetup.FirstScene;
if (!ContentFolders.HasScene(contentRoot, firstScene))
{
    Console.Error.WriteLine($"{ProgramInfo.CommandName}: there is no scene named '{firstScene}' in {contentRoot}");
    return 2;
}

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

// The window takes a good part of the start: the main thread opens it at once. Meanwhile a worker (`Startup`)
// resolves the folders and opens the logs, and workers of its own read the first scene's file, rasterise the font
// and build the world with that scene; the world stays on its worker until the window thread takes it over. The
// sound device opens after the first frame: sources asked to play before then start when it is ready.
var keepAwake = new ScreenKeepAwake();
var drawers = DrawerTable.Standard().AddOverlay(new AdOverlayDrawer());
var setup = Task.Run(() => Startup.Begin(options, contentRoot, commands != null, keepAwake, drawers));
QuietSoundLibrary.Install();
bool opened = DesktopHost.OpenWindow(options.Window);
var started = setup.GetAwaiter().GetResult();
int status;
using (var host = started.Host)
{
    using var world = started.World.GetAwaiter().GetResult();
    if (!opened || world == null) status = 1;
    else
    {
        host.WindowOpened();
        var script = commands == null ? null : new ScriptRunner(commands, Path.GetFileName(options.ScriptPath!), host, FinishedInk.Lay);
        var application = world.Services.Get<ApplicationHost>();
        status = host.Run(world, script, () => application?.QuitRequested == true);
    }
}
keepAwake.Dispose();
started.FileSink?.Dispose();
return status;
