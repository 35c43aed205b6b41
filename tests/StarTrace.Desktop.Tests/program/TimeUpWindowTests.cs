/*
 * Plays one number level past its time limit in the real program, driven by a script, then judges
 * the run by its exit code, output, screenshots and stored integers. Both tests begin with the
 * shared ReachLevel text. With adverts on, the test accepts the offer, closes the advert and
 * finishes the level with the TraceZero stroke; with none, it expects the level to end as failed.
 * Each class sits in a collection of its own because xUnit runs the tests of one collection in
 * sequence but separate collections in parallel.
 */
using System.Globalization;
using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// A number level left to run out of time in the real window, reached from the menu as a child would, with
/// the demo ad network filling every advert or none. Each fill has a display of its own, so the two half-minute
/// runs go side by side with the other window tests.
/// </summary>
internal static class TimeUpRun
{
    /// <summary>
    /// The waits add up to 35 s (1.5 + 1.5 + 32) before a test's own lines begin, and they count
    /// against the 90 s each test allows for the exit. The line starting with # is a script comment
    /// and is skipped by the parser.
    /// </summary>
    public const string ReachLevel = """
        wait 1.5
        click BtnNumbers
        wait 1.5
        click Level_Number0
        # 30 seconds on the clock, and some more for a busy machine
        wait 32
        """;

    /// <summary>One stroke round the 0, starting at its top, a small step each frame.</summary>
    public static string TraceZero()
    {
        // The points lie on an ellipse centred on (0, -1.1), 1.7 to each side and 2.8 up and down.
        // Angle 0 gives y = 1.7, the top; 90 gives (-1.7, -1.1), so the stroke goes towards
        // negative x first; 360 closes it. Steps of 6 degrees make 61 moves.
        var lines = new List<string>();
        for (int a = 0; a <= 360; a += 6)
        {
            double t = a * Math.PI / 180.0;
            // The invariant culture keeps the decimal point: under a culture with a decimal comma
            // the script would hold numbers like 1,5, which the script parser refuses.
            string x = (-1.7 * Math.Sin(t)).ToString("0.000", CultureInfo.InvariantCulture);
            string y = (-1.1 + 2.8 * Math.Cos(t)).ToString("0.000", CultureInfo.InvariantCulture);
            lines.Add($"wmove {x} {y}");
            // The press comes after the first move, so the stroke starts at the top of the 0 and
            // not wherever the pointer was before.
            if (a == 0) lines.Add("down");
        }
        lines.Add("up");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Adds up the differences of the three channels and ignores alpha. Being 13 off in each
    /// channel gives 39 and passes; 14 in each gives 42 and fails.
    /// </summary>
    public static bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40;
}

[CollectionDefinition(Name)]
public sealed class AdvertWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display for the filled adverts";
}

[CollectionDefinition(Name)]
public sealed class NoAdvertWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display for the empty adverts";
}

[Collection(AdvertWindowCollection.Name)]
public sealed class TimeUpWithAdvertsWindowTests(XDisplay display)
{
    [DisplayFact]
    public void A_timed_out_level_offers_the_advert_and_after_it_can_still_be_finished_with_two_stars_at_most()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        var script = scratch.Write("timeup.txt", $"""
            {TimeUpRun.ReachLevel}
            screenshot {scratch.File("offer.png")}
            click Yes
            wait 6.5
            screenshot {scratch.File("advert.png")}
            click AdClose
            # the level resumes 1.25 s (of its own clock) after the advert
            wait 2.5
            {TimeUpRun.TraceZero()}
            wait 2.2
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--ads", "always", "--data-dir", dataDir, "--script", script);

        // The script's waits come to 46.2 s (35 + 6.5 + 2.5 + 2.2) plus the traced stroke, so 90 s
        // leaves room for start-up and a slow machine.
        Assert.True(run.WaitForExit(90) == 0, $"the program failed.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.Empty(run.ErrorLines);
        using (var offer = new Shot(scratch.File("offer.png")))
        {
            Assert.True(TimeUpRun.Near(offer.At(340, 210), 223, 245, 227), $"no Yes button on the offer: {offer.At(340, 210)}");
            Assert.True(TimeUpRun.Near(offer.At(745, 255), 253, 227, 228), $"no No button on the offer: {offer.At(745, 255)}");
        }
        using (var advert = new Shot(scratch.File("advert.png")))
        {
            Assert.True(TimeUpRun.Near(advert.At(1020, 620), 46, 125, 50), $"the advert's bar is not full: {advert.At(1020, 620)}");
            Assert.True(TimeUpRun.Near(advert.At(1212, 100), 255, 255, 255), $"no close control on the advert: {advert.At(1212, 100)}");
        }
        Assert.Contains("ShowRewardedVido = > true", run.Stdout);
        Assert.Contains("Scusses", run.Stdout);
        Assert.Equal(1, scratch.StoredInt(dataDir, "level.Number0.star_1"));
        // StoredInt also gives null when there is no settings file at all; the star_1 check just
        // before shows that the file was there and could be read.
        Assert.Null(scratch.StoredInt(dataDir, "level.Number0.star_3"));
        // Either total passes, but a missing value does not, since null is not in the list.
        Assert.Contains(scratch.StoredInt(dataDir, "Points"), new int?[] { 50, 70 });
    }
}

[Collection(NoAdvertWindowCollection.Name)]
public sealed class TimeUpWithoutAdvertsWindowTests(XDisplay display)
{
    [DisplayFact]
    public void With_no_advert_to_offer_a_timed_out_level_ends_in_the_failure_result()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        var script = scratch.Write("timeup.txt", $"""
            {TimeUpRun.ReachLevel}
            wait 3
            screenshot {scratch.File("failed.png")}
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--ads", "never", "--data-dir", dataDir, "--script", script);

        Assert.True(run.WaitForExit(90) == 0, $"the program failed.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.Empty(run.ErrorLines);
        Assert.Contains("Handle RewardBasedVideo FailedToLoadNo fill", run.Stdout);
        // The line ends around the word make it match a whole output line and not part of a longer
        // one. Carriage returns go first because ProgramRun joins lines with the platform's own
        // line end.
        Assert.Contains("\nFaile\n", run.Stdout.Replace("\r", ""));
        Assert.DoesNotContain("ShowRewardedVido", run.Stdout);
        using var failed = new Shot(scratch.File("failed.png"));
        // This is the same pixel and colour that the test with adverts uses to find the Yes
        // button, so a match here would mean the offer was shown.
        Assert.False(TimeUpRun.Near(failed.At(340, 210), 223, 245, 227), "the offer came up with no advert to show");
        Assert.Null(scratch.StoredInt(dataDir, "level.Number0.star_1"));
    }
}
