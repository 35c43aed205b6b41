using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>A level played in the window, then its attempt replayed in the parents' corner from the same data folder.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class ParentsCornerWindowTests(XDisplay display)
{
    [DisplayFact]
    public void The_corner_replays_the_last_attempt_with_its_ink_and_its_miss()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // A stray line into the fail zone under the 4, then the 4 itself.
        var play = scratch.Write("play.txt", """
            frames 3
            wdrag -1.3 -3.3 -0.2 -3.3 0.3
            wdrag -0.95 1.7 -1.7 -1.9 0.6
            wdrag -1.7 -1.9 1.75 -1.9 0.6
            wdrag 0.85 1.7 0.85 -3.9 0.6
            wait 2
            quit
            """);
        using (var run = ProgramRun.Start(display.Name, "--scene", "Number4", "--data-dir", dataDir, "--script", play))
        {
            Assert.Equal(0, run.WaitForExit());
            Assert.Empty(run.ErrorLines);
        }

        var watch = scratch.Write("watch.txt", $"""
            frames 3
            click BtnSpeed
            wait 4
            screenshot {scratch.File("replay.png")}
            quit
            """);
        using (var run = ProgramRun.Start(display.Name, "--scene", "ParentsCorner", "--data-dir", dataDir, "--script", watch))
        {
            Assert.Equal(0, run.WaitForExit());
            Assert.Empty(run.ErrorLines);
        }

        using var shot = new Shot(scratch.File("replay.png"));
        int ink = 0, miss = 0;
        // The replay's paper: the right half of the screen below the attempt buttons.
        for (int y = 250; y < 570; y += 2)
            for (int x = 660; x < 1250; x += 2)
            {
                var c = shot.At(x, y);
                if (c.B > 190 && c.R < 130 && c.G < 170) ink++;
                if (c.R > 200 && c.G < 90 && c.B < 90) miss++;
            }
        Assert.True(ink > 150, $"only {ink} ink pixels in the replay");
        Assert.True(miss > 10, $"only {miss} pixels of the miss mark in the replay");
    }
}
