using System.Globalization;
using StarTrace.Game;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

// A child process for the game's kill-safety test: the headless game on its menu, over a real settings file,
// wins levels and buys prizes through the profile and the level package as the win panel and the shop do, and
// says on standard output what it is about to do and when each step is done, so the test can kill it at any
// moment and check what the file kept.
//   play <dir> <seed>
//     ready <points>                   once the menu is up
//     win <level> <stars> <points>     a level won with that many stars, worth those points
//     buy <prize> <price>              a prize bought
//     done <points>                    the step before has returned
// Error log lines are printed as "error: ...".

if (args.Length != 3 || args[0] != "play") return Usage();
var errors = new ErrorLines();
var log = new Log();
log.AddSink(errors);
var settings = StoredSettings.Open(args[1], log);
var content = ContentSceneSource.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
using var world = GameSetup.CreateWorld(content, settings);
world.Log.AddSink(errors);
world.Scenes.LoadNow(GameSetup.FirstScene);
var host = new HeadlessHost(world);
host.Frame();
var profile = GameInfo.Instance(world) ?? throw new InvalidOperationException("the menu has no profile");
var levels = LevelPackage.Of(world) ?? throw new InvalidOperationException("no level package");
var random = new Random(int.Parse(args[2], CultureInfo.InvariantCulture));
string[] starRecords = ["star_1", "star_2", "star_3"];
int[] starPoints = [50, 70, 100];
const int Price = 120;

Console.WriteLine($"ready {profile.GetPoint()}");
while (true)
{
    int prize = Array.IndexOf(profile.StoreObject, false);
    if (prize >= 0 && profile.GetPoint() >= Price && random.Next(3) == 0)
    {
        Console.WriteLine($"buy {prize} {Price}");
        // The shop's own order: the prize first, then the price.
        profile.ChangeStroeObject(prize);
        profile.DepositPoint(Price);
    }
    else
    {
        string level = "Number" + random.Next(10);
        int stars = random.Next(1, 4);
        Console.WriteLine($"win {level} {stars} {starPoints[stars - 1]}");
        levels.SetBool(level, starRecords[stars - 1], true);
        levels.MarkCompleted(level);
        profile.AddPoint(starPoints[stars - 1]);
    }
    Console.WriteLine($"done {profile.GetPoint()}");
}

static int Usage()
{
    Console.Error.WriteLine("usage: play <dir> <seed>");
    return 2;
}

internal sealed class ErrorLines : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.WriteLine("error: " + line);
    }
}
