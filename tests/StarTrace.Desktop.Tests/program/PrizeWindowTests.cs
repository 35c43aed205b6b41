using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>Points earned in a level, spent in the menu's shop, and both still there after a restart.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class PrizeWindowTests(XDisplay display)
{
    // The number 1 traced in its two strokes, then the result's 1.55 s and a little more.
    private const string TraceTheOne = """
        frames 3
        wdrag -0.9 0.8 0.25 1.7 0.3
        wdrag 0.25 1.7 0.25 -3.9 0.6
        wait 2.5

        """;

    private void Run(string dataDir, string script, params string[] scene)
    {
        // No adverts: the prize box would open behind a loaded interstitial.
        using var run = ProgramRun.Start(display.Name, [.. scene, "--ads", "never", "--data-dir", dataDir, "--script", script, "--window", "1280x720"]);
        int status = run.WaitForExit();
        Assert.True(status == 0, $"exit status {status}: {run.Stderr}");
        Assert.Empty(run.ErrorLines);
    }

    [DisplayFact]
    public void A_prize_bought_with_points_from_levels_is_in_the_prize_box_after_a_restart()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");

        Run(dataDir, scratch.Write("first.txt", TraceTheOne + "quit\n"), "--scene", "Number1");
        Assert.Equal(100, scratch.StoredInt(dataDir, "Points"));

        // The second time the child goes on to the menu and buys the chick for 100.
        Run(dataDir, scratch.Write("second.txt", TraceTheOne + """
            key ESCAPE
            wait 0.3
            click BtnShop
            click BuyBtn0
            click BtnCloseShop
            quit
            """), "--scene", "Number1");
        Assert.Equal(100, scratch.StoredInt(dataDir, "Points"));
        Assert.Equal(1, scratch.StoredInt(dataDir, "PrizeNotinfication"));

        Run(dataDir, scratch.Write("restart.txt", $"""
            wait 0.3
            screenshot {scratch.File("menu.png")}
            click BtnPrizeBox
            wait 0.3
            screenshot {scratch.File("box.png")}
            quit
            """));

        using (var menu = new Shot(scratch.File("menu.png")))
        {
            // The balance label: "100" spans three digits of dark brown text, where "0" would be one.
            var columns = Enumerable.Range(116, 170).Where(x => Enumerable.Range(30, 70).Any(y =>
            {
                var c = menu.At(x, y);
                return c.R < 130 && c.G < 90 && c.B < 40;
            })).ToList();
            Assert.True(columns.Count > 0 && columns[^1] - columns[0] > 60, $"the balance spans {(columns.Count == 0 ? 0 : columns[^1] - columns[0])} pixels");
        }
        using var box = new Shot(scratch.File("box.png"));
        Assert.True(Yellow(box, 118, 156) > 800, "the chick is not in its place in the prize box");
        Assert.True(Yellow(box, 330, 156) < 50, "the balloon's place is not empty");
        Assert.Equal(0, scratch.StoredInt(dataDir, "PrizeNotinfication"));
    }

    [DisplayFact]
    public void The_back_key_closes_the_notice_then_the_shop_then_opens_and_closes_the_exit_question()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        Run(dataDir, scratch.Write("back.txt", $"""
            wait 0.3
            screenshot {scratch.File("0.png")}
            click BtnShop
            click BuyBtn19
            screenshot {scratch.File("notice.png")}
            key ESCAPE
            screenshot {scratch.File("1.png")}
            key ESCAPE
            screenshot {scratch.File("2.png")}
            key ESCAPE
            screenshot {scratch.File("3.png")}
            key ESCAPE
            screenshot {scratch.File("4.png")}
            quit
            """));

        // At the left edge, outside every panel's card: bright menu background, or dimmed behind a panel.
        var dimmed = new[] { "0", "notice", "1", "2", "3", "4" }.Select(n =>
        {
            using var shot = new Shot(scratch.File(n + ".png"));
            return shot.At(30, 400).R < 180;
        });
        Assert.Equal([false, true, true, false, true, false], dimmed);
        using var notice = new Shot(scratch.File("notice.png"));
        using var shop = new Shot(scratch.File("1.png"));
        Assert.True(shop.DifferingPixels(notice, 440, 250, 400, 200) > 5000, "the first press left the notice open");
        var log = File.ReadAllLines(Path.Combine(dataDir, "startrace.log"));
        Assert.Equal(4, log.Count(l => l.EndsWith("KeyCode.Escape", StringComparison.Ordinal)));
    }

    // Chick-yellow pixels in a prize place (196×124 at the given top left corner).
    private static int Yellow(Shot shot, int left, int top)
    {
        int n = 0;
        for (int y = top; y < top + 124; y += 2)
            for (int x = left; x < left + 196; x += 2)
            {
                var c = shot.At(x, y);
                if (c.R > 230 && c.G > 170 && c.B < 110) n++;
            }
        return n;
    }
}
