/*
 * Plays activity levels in the real program and judges them from outside: by exit status, error
 * lines, the screenshots the script takes and the points left in the data folder. Each test writes
 * a script, starts the program on one scene through Run, waits for it to quit and only then reads
 * the pictures and stored values. Script drags are given in world units, and Px turns the same
 * units into screenshot pixels. The tests share one X display, and the collection keeps them from
 * running side by side on it.
 */
using StarTrace.Desktop.Tests.Support;
using StarTrace.Game.Profile;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// The activity levels in the real window, played with the mouse through a script (1280×720, so window pixels
/// are design pixels; world units are 72 pixels, the origin at the screen's centre).
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class ActivityWindowTests(XDisplay display)
{
    /// <summary>
    /// World y grows upwards and pixel y downwards, hence the minus sign. The casts drop the
    /// fraction: (4.6, 0.1) gives 971.2 and 352.8, so the pixel (971, 352).
    /// </summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(640 + x * 72), (int)(360 - y * 72));

    /// <summary>
    /// The fixed window size is what makes Px hold; another size would move and scale the picture
    /// under the pixel checks.
    /// </summary>
    private ProgramRun Run(Scratch scratch, string scene, string dataDir, string script) =>
        ProgramRun.Start(display.Name, "--scene", scene, "--data-dir", dataDir, "--script", scratch.Write("run.txt", script), "--window", "1280x720");

    [DisplayFact]
    public void A_counting_level_is_solved_by_dragging_answers_with_the_mouse()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // The tiles are dealt to new places every play: each place in turn goes onto the target. A wrong tile
        // makes the target blush and shake and comes back; the right one shows the reply.
        using var run = Run(scratch, "CountTwoBalls", dataDir, $"""
            frames 5
            wdrag -3.2 -3.3 4.6 0.1 0.4
            wait 0.2
            screenshot {scratch.File("drop1.png")}
            wait 0.6
            wdrag 0 -3.3 4.4 0.3 0.4
            wait 0.2
            screenshot {scratch.File("drop2.png")}
            wait 0.6
            wdrag 3.2 -3.3 4.5 0.2 0.4
            wait 0.2
            screenshot {scratch.File("drop3.png")}
            wait 2
            quit
            """);

        // The script's quit ends the program, so waiting here also ensures that the screenshots
        // and stored points are written before they are read.
        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        var target = Px(4.6f, 0.1f);
        var seen = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            using var shot = new Shot(scratch.File($"drop{i}.png"));
            // The box reaches 80 pixels each way from the target, 25,600 pixels in all, so more
            // than 8000 means that nearly a third of it has the colour. The tolerance lets the
            // blush differ a little from its exact shade.
            bool blush = shot.PixelsNear("#FFC9C9", target.X - 80, target.Y - 80, 160, 160, tolerance: 20) > 8000;
            bool reply = shot.PixelsNear("#6BCB77", target.X - 80, target.Y - 80, 160, 160) > 8000;
            // The reply is asked first, so a picture that matches both colours counts as the right
            // answer.
            seen.Add(reply ? "reply" : blush ? "blush" : "nothing");
        }
        // Wrong tiles first, each shown its mistake, then the right one (later drops land on the result).
        int right = seen.IndexOf("reply");
        Assert.True(right >= 0, $"no reply after any drop: {string.Join(", ", seen)}");
        // If the first tile was the right one, Take(0) leaves nothing to check and the test goes
        // on to the points.
        Assert.All(seen.Take(right), s => Assert.Equal("blush", s));
        Assert.Equal(100, scratch.StoredInt(dataDir, GameInfo.PointsKey));
    }

    [DisplayFact]
    public void A_tracing_level_shows_its_stroke_demo_and_then_its_arrows()
    {
        using var scratch = new Scratch();
        using var run = Run(scratch, "Number4", scratch.File("data"), $"""
            wait 0.8
            screenshot {scratch.File("walking.png")}
            wait 7
            screenshot {scratch.File("arrows.png")}
            quit
            """);

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        // The figure's part of the screen: the hand's outline shows there first, and then the arrows.
        const int X = 300, Y = 150, W = 700, H = 560;
        using var walking = new Shot(scratch.File("walking.png"));
        using var arrows = new Shot(scratch.File("arrows.png"));
        Assert.True(walking.PixelsNear("#B5651D", X, Y, W, H) > 60, "no walking hand");
        // A few pixels of a like colour are allowed, well below the 60 that prove the hand is
        // there.
        Assert.True(arrows.PixelsNear("#B5651D", X, Y, W, H) < 20, "the hand did not step aside after its walk");
        Assert.True(arrows.PixelsNear("#B89B6A", X, Y, W, H) > 300, "no hint arrows");
    }

    [DisplayFact]
    public void A_roll_the_ball_level_is_won_by_drawing_a_ramp_and_pressing_Play()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // The drag draws a ramp falling to the right, from (-4.9, 0.3) to (-0.4, -2.45). It must
        // come before the click on Play, which sets the ball rolling.
        using var run = Run(scratch, "RollRedBall", dataDir, $"""
            frames 5
            wdrag -4.9 0.3 -0.4 -2.45 0.6
            click PlayButton
            # the ball's roll, then the result's wait before the points are paid
            wait 6
            quit
            """);

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        Assert.Equal(100, scratch.StoredInt(dataDir, GameInfo.PointsKey));
    }

    [DisplayFact]
    public void A_scribble_over_the_whole_page_completes_no_tracing_level()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // One zig-zag over all of Number8's drawing area, rows half a unit apart, without lifting.
        var rows = new List<string> { "frames 5", "wmove -4.4 2.5", "down" };
        bool right = true;
        // Rows run from y = 2.5 down to -4.5, 15 in all, and the direction flips after each.
        // Twelve moves a row make steps of about 0.73 units; the invariant format keeps a decimal
        // point in the script under any locale.
        for (float y = 2.5f; y > -4.6f; y -= 0.5f, right = !right)
            for (int i = 1; i <= 12; i++)
                rows.Add(FormattableString.Invariant($"wmove {(right ? -4.4f + 8.8f * i / 12 : 4.4f - 8.8f * i / 12):0.00} {y:0.00}"));
        rows.AddRange(new[] { "up", "wait 3", "quit" });
        using var run = Run(scratch, "Number8", dataDir, string.Join("\n", rows) + "\n");

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        // Either no stored points or a stored zero will do, as both mean nothing was paid.
        Assert.True(scratch.StoredInt(dataDir, GameInfo.PointsKey) is null or 0, "the scribble was paid");
    }

    [DisplayFact]
    public void A_stroke_drawn_backwards_brings_the_hand_back_and_A_written_stroke_by_stroke_wins()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // The first drag runs up the left leg from its foot, the wrong way; the next two draw both
        // legs down from the top. The crossbar's ends lie on the legs: at y = -0.729 a leg is
        // about 0.607 of the way down, and 0.607 × 1.357 is about 0.824.
        using var run = Run(scratch, "LetterA", dataDir, $"""
            frames 5
            wdrag -1.357 -2.3 0 1.7 0.5
            wait 0.4
            screenshot {scratch.File("backwards.png")}
            wdrag 0 1.7 -1.357 -2.3 0.6
            wdrag 0 1.7 1.357 -2.3 0.6
            wait 0.4
            screenshot {scratch.File("forwards.png")}
            wdrag -0.824 -0.729 0.824 -0.729 0.4
            wait 2.5
            quit
            """);

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        const int X = 300, Y = 150, W = 700, H = 560;
        using var backwards = new Shot(scratch.File("backwards.png"));
        using var forwards = new Shot(scratch.File("forwards.png"));
        // The two pictures use opposite limits, so a hand that is always shown fails the second
        // check and one that never returns fails this one.
        Assert.True(backwards.PixelsNear("#B5651D", X, Y, W, H) > 60, "the hand does not show the stroke again");
        Assert.True(forwards.PixelsNear("#B5651D", X, Y, W, H) < 20, "the hand stays after strokes begun at their start");
        Assert.Equal(100, scratch.StoredInt(dataDir, GameInfo.PointsKey));
    }

    [DisplayFact]
    public void Crayon_over_the_edge_of_a_colouring_picture_shows_only_inside_the_outline()
    {
        using var scratch = new Scratch();
        // Across the apple (its outline at x = 2.3 on this row) and well out beyond it.
        using var run = Run(scratch, "ColorRed", scratch.File("data"), $"""
            frames 5
            wdrag -0.5 -1.4 4.2 -1.4 0.6
            wait 0.5
            screenshot {scratch.File("paint.png")}
            quit
            """);

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        using var shot = new Shot(scratch.File("paint.png"));
        var inside = Px(1.0f, -1.4f);
        var outside = Px(3.3f, -1.4f);
        // The box is 40 by 40, so 600 of its 1600 pixels must be painted; the wide tolerance
        // allows for uneven crayon colour.
        Assert.True(shot.PixelsNear("#E53935", inside.X - 20, inside.Y - 20, 40, 40, tolerance: 70) > 600, "no paint inside the apple");
        // The box spans x from 837 to 917. The outline is near 805 and the drag ends near 942, so
        // the crayon crossed the whole box and still must leave no paint there.
        Assert.Equal(0, shot.PixelsNear("#E53935", outside.X - 40, outside.Y - 30, 80, 60, tolerance: 70));
    }
}
