/*
 * Plays the counting levels built from the real content and checks how they are ordered and shown.
 * The main theory opens each level in a TracingRun, counts the card's pictures itself, drags a
 * wrong tile and then the right one onto the DropAnswe target, and follows the result through to
 * stars and points. Other tests restart a level to see the tiles dealt anew, compare the level
 * order with the catalogue, and look at the level cells in the select screen and the parents'
 * corner. The helpers find tiles by tag and number on each call, so they reflect the world as it
 * stands at that moment.
 */
using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Answers;

/// <summary>
/// The counting levels of both number families on the real content, opened from the first scene: a machine
/// player counts the things on the card that the target asks for, drags a wrong tile onto the target with the
/// mouse (it shakes, "TryAgain" plays and the tile pops back to its place), then the right one.
/// </summary>
public sealed class CountingLevelsTests
{
    /// <summary>
    /// Read once and shared by the tests. The theory rows come from the same data, so a level added
    /// to the content gets its own case.
    /// </summary>
    private static readonly List<CountingSet> Sets = CountingLevels.Read(TracingRun.ContentRoot)!;

    private static IEnumerable<(CountingSet Set, CountingLevel Level)> All => Sets.SelectMany(s => s.Levels.Select(l => (s, l)));

    public static TheoryData<string> Levels() => new(All.Select(x => x.Level.Scene));

    private static Vector2 Xy(SceneObject o) => new(o.Position.X, o.Position.Y);

    private static List<SceneObject> Tiles(World world) => world.FindAllByTag(ContentNames.DraggableTag).ToList();

    /// <summary>
    /// Single makes the lookup fail if two tiles on the card carry the same number, so a passing
    /// test also shows that the number looked up is unique.
    /// </summary>
    private static SceneObject Tile(World world, string name) => Tiles(world).Single(a => a.GetComponent<select>()!.numberName == name);

    /// <summary>A tile's number read back from its face, whichever digits it is written in.</summary>
    private static int Value(string written) => int.Parse(new string(written.Select(c => c is >= '\u0660' and <= '\u0669' ? (char)('0' + (c - '\u0660')) : c).ToArray()),
        System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Drags in ten equal parts over eleven points. Start and end are shifted by the same offset,
    /// so a grab that keeps its offset brings the tile's centre onto the target's centre. The extra
    /// frames let the drop take effect before the caller checks it.
    /// </summary>
    private static void DragOnto(TracingRun run, SceneObject tile, SceneObject target)
    {
        var from = Xy(tile) + new Vector2(0.3f, -0.2f);     // off the tile's centre: the grab keeps its offset
        var to = Xy(target) + new Vector2(0.3f, -0.2f);
        run.Host.StrokeWorld(Enumerable.Range(0, 11).Select(i => Vector2.Lerp(from, to, i / 10f)).ToList());
        run.Host.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_machine_counts_what_is_asked_a_wrong_tile_is_shown_its_mistake_and_the_right_one_earns_three_stars(string level)
    {
        using var run = new TracingRun(level);
        var world = run.World;
        var profile = GameInfo.Instance(run.World)!;
        // Points belong to the profile and may not start at zero, so the reward is checked later
        // as a difference from this value.
        int before = profile.GetPoint();
        var target = world.FindComponent<DropAnswe>()!;
        var cue = target.Object.GetComponent<TryAgainCue>()!;
        var tryAgain = world.FindByTag(ContentNames.TryAgainTag)!.GetComponent<SoundSource>()!;
        var shuffle = world.FindComponent<AnswerShuffle>()!;

        // The machine counts the card's pictures of the thing the target shows; the target must agree.
        var asked = target.Object.Children.Single(c => c.Name == "Icon").GetComponent<SpriteRenderer>()!.Image;
        // Pictures match by image with the target's icon, so other things on the card are left
        // out. With seven matching kites among other pictures, shown is 7, and the answer must
        // read as 7 in whichever digits it is written.
        int shown = world.FindByName("Pictures")!.Children.Count(p => p.GetComponent<SpriteRenderer>()!.Image == asked);
        Assert.Equal(shown, Value(target.RightAnswer));
        // A single point completes the level, so one right drop is enough.
        Assert.Equal(1, run.Controller.TotalPoint);

        // Three or four tiles, one of them right, each on a place of its own.
        var tiles = Tiles(world);
        Assert.InRange(tiles.Count, 3, 4);
        Assert.Contains(tiles, t => t.GetComponent<select>()!.numberName == target.RightAnswer);
        // Each tile is matched to the home within 0.01 of it; FindIndex gives -1 for a tile that
        // stands on none. The next two checks rule out such strays and two tiles on one home.
        var places = tiles.Select(t => Array.FindIndex(shuffle.Homes, h => Vector2.Distance(h, Xy(t)) < 0.01f)).ToList();
        Assert.DoesNotContain(-1, places);
        Assert.Equal(tiles.Count, places.Distinct().Count());

        var wrong = tiles.Select(t => t.GetComponent<select>()!.numberName).First(n => n != target.RightAnswer);
        // Position and colour are noted before the drag, because afterwards the tile has to be
        // back with exactly these values.
        var home = Tile(world, wrong).Position;
        var colour = Tile(world, wrong).GetComponent<SpriteRenderer>()!.Color;
        DragOnto(run, Tile(world, wrong), target.Object);
        Assert.Equal(1, tryAgain.PlayCount);
        Assert.Equal(1, cue.Played);
        // The shake must still be running here, although the checks below already expect the tile
        // back home: the return does not wait for the cue to end.
        Assert.True(cue.Showing && target.Object.LocalRotation != 0f, "the target does not shake its head");
        Assert.Equal(home, Tile(world, wrong).Position);
        Assert.Equal(colour, Tile(world, wrong).GetComponent<SpriteRenderer>()!.Color);
        // A wrong tile is not used up, and the completion object stays inactive.
        Assert.Equal(tiles.Count, Tiles(world).Count);
        Assert.False(run.Controller.lastPoint!.ActiveSelf);
        // Letting the cue run its full time shows that the target comes back to rest upright and
        // the tile to full size, before the right tile is dragged.
        run.Host.RunFor(cue.Seconds);
        Assert.Equal(0f, target.Object.LocalRotation);
        Assert.Equal(Vector3.One, Tile(world, wrong).LocalScale);

        // The right tile leaves the set of draggables, hence one tile fewer, and the target gives
        // way to the reply object.
        DragOnto(run, Tile(world, target.RightAnswer), target.Object);
        Assert.False(target.Object.ActiveSelf);
        Assert.True(world.FindByName("Reply")!.ActiveSelf);
        Assert.True(run.Result.Object.ActiveInHierarchy);
        Assert.Equal(tiles.Count - 1, Tiles(world).Count);

        // The result appears only after its delay; the extra 0.1 keeps the check clear of the
        // exact moment.
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);
        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        // Three stars are expected although a wrong tile was dropped first, so a wrong answer
        // costs no star here.
        Assert.Equal(3, LevelPackage.Of(world)!.Stars(level));
        Assert.Equal(before + 100, profile.GetPoint());
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [InlineData("CountOneApple")]
    [InlineData("CountSevenKites")]
    [InlineData("ArabicCountFourRockets")]
    public void The_tiles_are_dealt_to_new_places_each_play(string level)
    {
        using var run = new TracingRun(level);
        var deals = new HashSet<string>();
        var rightAt = new HashSet<int>();
        for (int play = 0; play < 8; play++)
        {
            // The first pass uses the level as it was opened, so eight plays need seven restarts.
            // The components are looked up again in each pass, after the restart.
            if (play > 0) run.Restart();
            var shuffle = run.World.FindComponent<AnswerShuffle>()!;
            var right = run.World.FindComponent<DropAnswe>()!.RightAnswer;
            var placed = Tiles(run.World).Select(t => (Name: t.GetComponent<select>()!.numberName, Place: Array.FindIndex(shuffle.Homes, h => Vector2.Distance(h, Xy(t)) < 0.01f)))
                .OrderBy(t => t.Place).ToList();
            // Tiles are sorted by place, so a deal reads as the numbers from place to place, such
            // as "3,1,2"; the set then holds just the different deals.
            deals.Add(string.Join(",", placed.Select(t => t.Name)));
            rightAt.Add(placed.Single(t => t.Name == right).Place);
            // Each place keeps its colour, whatever number stands there.
            Assert.All(Tiles(run.World), t => Assert.Equal(shuffle.Colors[placed.Single(p => p.Name == t.GetComponent<select>()!.numberName).Place], t.GetComponent<SpriteRenderer>()!.Color));
        }
        // A shuffle may repeat itself, so two different deals among eight plays are enough. The
        // right tile is checked separately, since the wrong ones could change places around it.
        Assert.True(deals.Count > 1, "the tiles stood in the same places in every play");
        Assert.True(rightAt.Count > 1, "the right tile stood in the same place in every play");
    }

    [Fact]
    public void Every_number_from_0_to_10_is_counted_in_both_families_each_right_after_its_digit()
    {
        foreach (var set in Sets)
        {
            var family = TracingRun.Catalog.Family(set.Family)!;
            var scenes = family.Levels.Select(l => l.Scene).ToList();
            // The digits of the set decide which tracing levels its counting levels have to
            // follow.
            var tracing = set.Digits == CountingLevels.ArabicIndicDigits ? "ArabicNumber" : "Number";
            // A number may have several levels, hence Distinct; what counts is that none from 0 to
            // MaxCount is missing.
            Assert.Equal(Enumerable.Range(0, CountingLevels.MaxCount + 1), set.Levels.Select(l => l.Count).Distinct().Order());
            Assert.All(set.Levels, l => Assert.Equal(set.Family != ContentNames.NumberSelectScene, l.Scene.Contains("Arabic", StringComparison.Ordinal)));
            foreach (var l in set.Levels)
            {
                int at = scenes.IndexOf(l.Scene);
                // Ten has no digit level of its own, so its level is looked for after the 9.
                int digit = scenes.IndexOf(tracing + Math.Min(l.Count, 9));
                Assert.True(at > 0, $"{l.Scene} is not in the {set.Family} family");
                // Everything between the digit and this level must be a counting level of the same
                // set. With the digit at index 12 and the level at 14, Skip(13).Take(1) checks
                // index 13; right after the digit nothing is left to check and the condition
                // holds.
                Assert.True(digit >= 0 && digit < at && scenes.Skip(digit + 1).Take(at - digit - 1).All(s => set.Levels.Any(o => o.Scene == s)),
                    $"{l.Scene} should come right after {tracing}{Math.Min(l.Count, 9)} and its other counting levels");
            }
            // Ten closes the family: its OK leads back to the family's screen.
            Assert.Equal(set.Levels.Single(l => l.Count == CountingLevels.MaxCount).Scene, scenes[^1]);
            // The comparison works both ways: the closing level must be marked as last, and no
            // other level may be.
            Assert.All(set.Levels, l => Assert.Equal(l.Scene == scenes[^1], l.LastLevel));
        }
    }

    [Fact]
    public void A_counting_level_shows_what_it_counts_on_the_level_screen_and_in_the_parents_corner()
    {
        using var game = new RealGame(ContentNames.NumberSelectScene, frames: 3);
        // Zero is the special case: its cell still shows one kitten, so that there is a picture of
        // what is asked for, while the other cells show as many copies as they count.
        foreach (var (name, picture, copies) in new[] { ("CountSevenKites", "sticker_kite.png", 7), ("CountZeroKittens", "sticker_kitten.png", 1), ("CountTenTeddies", "sticker_teddy.png", 10) })
        {
            var cell = game.World.FindByName(LevelSelectScreen.ButtonName(name))!;
            // Children without an Image give null here and drop out of the comparison.
            var pictures = cell.Children.Select(c => c.GetComponent<Image>()).Where(i => i?.Picture == picture).ToList();
            Assert.Equal(copies, pictures.Count);
            Assert.DoesNotContain(cell.Children, c => c.GetComponent<TextLabel>() is { } t && t.Text.EndsWith('?'));
        }

        game.Open(ContentNames.ParentsCornerScene, frames: 3);
        var corner = game.World.FindByName("Cell CountSevenKites")!;
        Assert.Contains(corner.Children, c => c.GetComponent<Image>()?.Picture == "sticker_kite.png");
        Assert.Contains(corner.Children, c => c.GetComponent<TextLabel>()?.Text == "7");
        Assert.Empty(game.Log.Errors());
    }
}
