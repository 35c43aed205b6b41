using StarTrace.Desktop;
using StarTrace.Desktop.Options;
using StarTrace.Desktop.Scripting;
using StarTrace.Desktop.Window;
using StarTrace.Game;
using StarTrace.Game.Platform;
using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Storage;

// The composition root: options, data folder, logs, stored settings, the world and its window.

var parsed = OptionsParser.Parse(args);
if (parsed.Error != null)
{
    Console.Error.WriteLine($"StarTrace: {parsed.Error}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
var options = parsed.Options!;
if (options.ShowHelp)
{
    Console.Out.WriteLine(OptionsParser.Usage);
    return 0;
}
if (options.BareWindow) return BareWindow.Run(options);

ScriptRunner? script = null;
IReadOnlyList<ScriptCommand>? commands = null;
if (options.ScriptPath != null)
{
    try
    {
        commands = ScriptParser.Parse(File.ReadAllText(options.ScriptPath), Path.GetFileName(options.ScriptPath));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"StarTrace: cannot read the script '{options.ScriptPath}': {e.Message}");
        return 2;
    }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"StarTrace: {e.Message}");
        return 2;
    }
}

string dataDir;
try
{
    dataDir = DataDirectory.Prepare(options.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"StarTrace: cannot use the data folder: {e.Message}");
    return 2;
}

var console = new SynchronizedLogSink(new ConsoleLogSink());
FileLogSink? fileSink = null;
ILogSink? file = null;
try
{
    fileSink = new FileLogSink(Path.Combine(dataDir, "startrace.log"));
    file = new SynchronizedLogSink(fileSink);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"StarTrace: no log file in {dataDir}: {e.Message}");
}

var settingsLog = new Log();
settingsLog.AddSink(console);
if (file != null) settingsLog.AddSink(file);

string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
using var world = GameSetup.CreateWorld(contentRoot, StoredSettings.Open(dataDir, settingsLog));
world.Log.AddSink(console);
if (file != null) world.Log.AddSink(file);
world.Input.MapKeyToButton(Key.Space, "Play");
world.Input.MapKeyToButton(Key.Enter, "Play");

using var host = new DesktopHost(world, options, contentRoot);
world.Services.Add<IScreenSleep>(host.ScreenSleep);
if (commands != null) script = new ScriptRunner(commands, Path.GetFileName(options.ScriptPath!), host);

int status = host.Run(GameSetup.FirstScene, script);
fileSink?.Dispose();
return status;
