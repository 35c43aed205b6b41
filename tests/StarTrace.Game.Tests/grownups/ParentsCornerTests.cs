/*
 * Drives the real scenes headless through clicks, presses and pen strokes, then reads the gate,
 * the attempt store and the replay to see what happened. The gate tests open a guarded button,
 * answer rightly or wrongly, and watch whether the waiting action ran. The replay tests first play
 * the level Number4 so that its recorder stores an attempt, and only then load the corner scene,
 * which shows that attempt. A few frames are run after each scene change before anything is looked
 * up in the new scene.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>The parents' corner on the real content: the gate in front of it, and a recorded attempt replayed.</summary>
public sealed class ParentsCornerTests
{
    private static RealGame Start(string scene)
    {
        var game = new RealGame();
        game.Open(scene, frames: 3);
        return game;
    }

    private static ParentGate Gate(World world) => world.FindComponent<ParentGate>()!;

    [Fact]
    public void The_menu_opens_the_grown_ups_settings_and_the_corner_beside_them_only_through_the_gate()
    {
        using var game = Start(ContentNames.MenuScene);
        var (world, host, log) = (game.World, game.Host, game.Log);
        host.Click("BtnParents");
        host.Frames(2);
        Assert.Equal(ContentNames.MenuScene, world.Scenes.CurrentSceneName);
        Assert.True(Gate(world).Panel!.ActiveInHierarchy);

        GateAnswers.Pass(world, host);
        host.Frames(2);
        Assert.Equal(ContentNames.GrownUpsScene, world.Scenes.CurrentSceneName);
        host.Click("BtnParentsCorner");
        host.Frames(2);
        Assert.Equal(ContentNames.ParentsCornerScene, world.Scenes.CurrentSceneName);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Sharing_from_the_menu_waits_for_the_gate()
    {
        using var game = new RealGame(frames: 2);
        var (world, host) = (game.World, game.Host);
        var clipboard = new List<string>();
        GameSetup.AddDesktopBridge(world, clipboard.Add);

        host.Click("BtnShare");
        host.Frame();
        Assert.Empty(clipboard);
        // Pending holds the name of the action waiting behind the gate, and is null when nothing
        // waits.
        Assert.Equal("share", Gate(world).Pending);

        GateAnswers.Pass(world, host);
        Assert.Single(clipboard);
    }

    [Fact]
    public void Two_hundred_random_taps_on_the_gate_never_pass_it_and_the_asked_digits_do()
    {
        using var game = Start(ContentNames.ParentsCornerScene);
        var (world, host, log) = (game.World, game.Host, game.Log);
        var store = AttemptStore.Of(world)!;
        // One stored level is the witness: forgetting empties the store, so its count tells
        // whether the gate was passed.
        store.Add("Number4", new FigureOutline(), new Attempt());

        host.Click("BtnForget");
        var gate = Gate(world);
        Assert.True(gate.Panel!.ActiveInHierarchy);

        // The fixed seed repeats the same taps on every run, so a failure can be replayed.
        var rng = new Random(2026);
        var digits = Enumerable.Range(0, 10).Select(d => world.FindByName($"Digit{d}")!).ToArray();
        for (int i = 0; i < 200; i++)
        {
            // A child who closes the gate opens it again.
            if (gate.Pending == null) host.Click("BtnForget");
            // Mostly on the digits, as a child drawn to the big buttons would; now and then anywhere.
            var at = rng.Next(4) == 0 ? new Vector2(rng.Next(1280), rng.Next(720)) : UiLayout.RectOf(digits[rng.Next(10)]).Center;
            // Press and release go to the raw point instead of through a named click, so a tap may
            // land on anything on the screen, the gate's own close control included.
            host.Press(at);
            host.Release();
        }
        // Checked before any right answer is given: the level still being there proves that none
        // of the taps got through.
        Assert.Single(store.Levels());

        // A grown-up reads the question (after the lock a child's mashing set has run out).
        host.RunFor(ParentGate.LockSeconds + 1f);
        // The last random tap may have closed the gate, and then there would be no question to
        // answer.
        if (gate.Pending == null) host.Click("BtnForget");
        GateAnswers.Pass(world, host);
        Assert.Empty(store.Levels());
        Assert.False(gate.Panel.ActiveInHierarchy);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Two_wrong_answers_lock_the_gate_even_against_the_right_one_until_the_lock_runs_out()
    {
        using var game = Start(ContentNames.ParentsCornerScene);
        var (world, host) = (game.World, game.Host);
        int forgotten = 0;
        // Counts runs of the guarded action itself, not clicks on BtnForget, which only opens the
        // gate.
        world.FindComponent<ParentGate>()!.Actions!.Find("forget")!.GetComponent<Button>()!.Click.AddListener(() => forgotten++);

        host.Click("BtnForget");
        var gate = Gate(world);
        // One wrong first digit is enough to spend an answer, so each turn clicks once. Adding 1
        // modulo 10 can't hit the asked digit: 4 gives 5, and 9 wraps to 0. The question is read
        // again each turn, so the click stays wrong even if the digits change.
        for (int wrong = 0; wrong < ParentGate.WrongBeforeLock; wrong++)
            host.Click($"Digit{(GateAnswers.Asked(gate)[0] + 1) % 10}");
        Assert.True(gate.IsLocked);
        // The right digits, given while the lock holds, must not run the action.
        foreach (var d in GateAnswers.Asked(gate)) host.Click($"Digit{d}");
        Assert.Equal(0, forgotten);

        host.RunFor(ParentGate.LockSeconds);
        // The question is read afresh after the lock, and the count of exactly one shows that the
        // clicks made during the lock were not saved up.
        foreach (var d in GateAnswers.Asked(gate)) host.Click($"Digit{d}");
        Assert.Equal(1, forgotten);
    }

    [Fact]
    public void A_played_level_replays_in_the_corner_with_its_dots_lit_in_the_recorded_order()
    {
        using var game = new RealGame();
        var (world, host, log) = (game.World, game.Host, game.Log);
        Assert.True(LevelPackage.Of(world)!.LoadLevel("Number4"));
        host.Frames(3);

        // The child traces the 4 as taught, a little slowly.
        var strokes = world.FindComponents<PointColider>()
            .GroupBy(p => p.Object.Parent!.Name)
            .Select(g => g.OrderBy(p => p.CurrentCounter).Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList())
            .ToList();
        // GroupBy keeps the order in which the parents are first met, so the strokes are drawn in
        // scene order. The check for "2 of 2" below needs that to be the taught order.
        foreach (var s in strokes) host.StrokeWorld(s, framesPerPoint: 4);
        // The result comes only after ResultDelay; the extra 0.2 s lets the attempt be finished
        // and stored before it is read.
        host.RunFor(LastPoint.ResultDelay + 0.2f);
        var recorded = AttemptStore.Of(world)!.Load("Number4").Attempts.Single();

        world.Scenes.Load(ContentNames.ParentsCornerScene);
        host.Frames(3);
        var corner = world.FindComponent<ParentsCorner>()!;
        Assert.Equal("Number4", corner.Level);
        var replay = world.FindComponent<AttemptReplay>()!;
        Assert.Equal(recorded.Dots.Count, replay.DotCount);
        Assert.Contains("the 4:", corner.Advice!.Text);
        // The advice is broken into lines to fit its box, and a break may fall inside the phrase,
        // so breaks are read as spaces.
        Assert.Contains("strokes in the taught order: 2 of 2", corner.Advice.Text.Replace('\n', ' '));

        // The replay starts by itself when the corner opens. The condition is used as a probe on
        // the way: it notes each dot the first time it is seen lit, and dots lit between two looks
        // are added by rising index.
        var litOrder = new List<int>();
        Assert.True(host.RunUntil(() =>
        {
            for (int i = 0; i < replay.DotCount; i++)
                if (replay.IsLit(i) && !litOrder.Contains(i)) litOrder.Add(i);
            return !replay.Playing;
        }));
        Assert.Equal(recorded.Dots.Select(d => d.Index), litOrder);

        // At 2x the same attempt takes half the frames; the scrubber's start shows nothing lit.
        host.Click("BtnSpeed");
        // Back to the start before timing, so that the whole attempt is measured and not a
        // remainder.
        replay.Seek(0f);
        Assert.Equal(0, Enumerable.Range(0, replay.DotCount).Count(replay.IsLit));
        host.Click("BtnPlay");
        int frames = 0;
        host.RunUntil(() => { frames++; return !replay.Playing; });
        // Duration keeps the recorded length whatever the speed, hence the division. A 6 s attempt
        // must finish in 3 s, and anything from 2.9 to 3.2 s is accepted to allow for whole
        // frames.
        Assert.InRange(frames * host.FrameTime, replay.Duration / 2f - 0.1f, replay.Duration / 2f + 0.2f);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void A_scribble_that_faded_in_the_level_fades_in_the_replay_and_the_advice_says_so()
    {
        using var game = new RealGame();
        var (world, host, log) = (game.World, game.Host, game.Log);
        Assert.True(LevelPackage.Of(world)!.LoadLevel("Number4"));
        host.Frames(3);
        // The taught lines are taken from the guide's renderers, one per stroke, with the depth
        // dropped.
        var guides = world.FindByPath(ContentNames.FigureGuidePath)!.Children
            .Select(g => g.GetComponent<LineRenderer>()!.Positions.Select(p => new Vector2(p.X, p.Y)).ToList()).ToList();

        // The first stroke as taught; the second begun at its start, then scribbled far off the figure and back.
        host.StrokeWorld(guides[0]);
        var start = guides[1][0];
        var scribble = new List<Vector2> { start };
        // Zigzags between 3.5 units to the right and the start's own column, sinking as it goes:
        // (3.5, 0), (0, -0.25), (3.5, -0.5), and so on to (0, -2.75), which makes 13 points with
        // the start.
        for (int i = 0; i < 6; i++) scribble.AddRange(new[] { start + new Vector2(3.5f, -0.5f * i), start + new Vector2(0, -0.5f * i - 0.25f) });
        host.StrokeWorld(scribble, framesPerPoint: 3);
        host.Frames(5);
        // The level is left unfinished here; leaving is what stores this attempt.
        world.Scenes.Load(ContentNames.ParentsCornerScene);
        host.Frames(3);

        var corner = world.FindComponent<ParentsCorner>()!;
        Assert.Contains("one scribble faded", corner.Advice!.Text.Replace('\n', ' '));
        var replay = world.FindComponent<AttemptReplay>()!;
        // The ink is judged only after the replay has ended, when the fade has been played too.
        Assert.True(host.RunUntil(() => !replay.Playing));
        var ink = replay.Object.Children.Where(c => c.Name.StartsWith("Ink ", StringComparison.Ordinal)).Select(c => c.GetComponent<LineRenderer>()!).ToList();
        Assert.Equal(2, ink.Count);
        Assert.True(ink[0].Color.A > 0, "the stroke written as taught is gone from the replay");
        // A faded stroke keeps its object and only loses its alpha, which is why two inks are
        // still counted above.
        Assert.Equal(0, ink[1].Color.A);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Long_notes_break_onto_lines_that_stay_on_the_screen_and_clear_of_the_banner()
    {
        using var game = new RealGame();
        var (world, host) = (game.World, game.Host);
        Assert.True(LevelPackage.Of(world)!.LoadLevel("Number4"));
        host.Frames(3);
        // Each stroke drawn backwards, from its end: every stroke is judged, and the note grows long.
        foreach (var stroke in world.FindComponents<PointColider>().GroupBy(p => p.Object.Parent!.Name))
            host.StrokeWorld(stroke.OrderByDescending(p => p.CurrentCounter).Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList(), framesPerPoint: 3);
        world.Scenes.Load(ContentNames.ParentsCornerScene);
        host.Frames(3);
        var corner = world.FindComponent<ParentsCorner>()!;
        Assert.Equal("Number4", corner.Level);

        // Without a break in the text the line checks below would pass without testing any
        // wrapping.
        Assert.Contains('\n', corner.Advice!.Text);
        foreach (var note in new[] { corner.Advice, corner.Detail! })
        {
            var box = UiLayout.RectOf(note.Object);
            Assert.True(box.X >= 0 && box.X + box.Width <= DesignScreen.Width && box.Y + box.Height <= DesignScreen.Height, $"{note.Object.Name} at {box} leaves the screen");
            var banner = StarTrace.Services.Ads.DemoAdScreen.BannerRect;
            // Only the banner's top and left edges are compared, so a note reaching both below the
            // one and to the right of the other counts as covered.
            Assert.False(box.Y + box.Height > banner.Y && box.X + box.Width > banner.X, $"the banner covers {note.Object.Name} at {box}");
            var lines = note.Text.Split('\n');
            // A line takes 1.05 times its font size: four lines at 20 px need 84 px of height. The
            // 0.01 absorbs float rounding.
            Assert.True(lines.Length * note.FontSize * 1.05f <= box.Height + 0.01f, $"{lines.Length} lines of {note.FontSize} px overflow {note.Object.Name}");
            // Width is an estimate, the letter count times font size times LetterWidth, so no font
            // has to be measured.
            Assert.All(lines, l => Assert.True(l.Length * note.FontSize * NoteLines.LetterWidth <= box.Width, $"'{l}' runs past {note.Object.Name}"));
        }
    }
}
