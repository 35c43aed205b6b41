/*
 * Starts the program without a script, so its window stays open while xdotool finds it and xprop
 * reads its properties; disposing the run then ends it. The class is compared with the packaged
 * desktop entry, so changing only one of the two fails here.
 */
using System.Text.RegularExpressions;
using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>How the desktop knows the window: its icon, and the class by which the menu's entry finds it again.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class WindowIdentityTests(XDisplay display)
{
    [DisplayFact("xdotool", "xprop")]
    public void The_window_has_the_games_icon_and_the_class_its_desktop_entry_names()
    {
        // With CI set the attribute does not skip, so a missing tool is reported here by name.
        DisplayRequirements.Require("xdotool", "xprop");
        using var scratch = new Scratch();
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"));
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--pid", run.Id.ToString(), "--name", "^StarTrace$").Split('\n')[0].Trim();
        var (exit, props, stderr) = Tools.Run("xprop", ["-id", window, "WM_CLASS", "_NET_WM_ICON"], display.Name);
        Assert.True(exit == 0, $"xprop failed: {stderr}");

        // WM_CLASS holds two strings, instance then class; the group captures the second.
        var wmClass = Regex.Match(props, "WM_CLASS\\(STRING\\) = \"[^\"]*\", \"([^\"]*)\"");
        Assert.True(wmClass.Success, $"the window has no class:\n{props}");
        Assert.Equal(DesktopEntryValue("StartupWMClass"), wmClass.Groups[1].Value);
        Assert.Matches(@"_NET_WM_ICON\(CARDINAL\) =\s+Icon \(\d+ x \d+\)", props);
        Assert.Empty(run.ErrorLines);
    }

    private static string DesktopEntryValue(string key)
    {
        // Climbs from the test output to the folder with the solution; past the root, dir becomes
        // null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StarTrace.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var entry = Path.Combine(dir.FullName, "tools", "package", "org.startrace.game.desktop");
        // No match gives null, but a repeated key makes SingleOrDefault throw.
        var line = File.ReadAllLines(entry).SingleOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        Assert.True(line != null, $"{entry} has no {key}");
        return line[(key.Length + 1)..];
    }
}
