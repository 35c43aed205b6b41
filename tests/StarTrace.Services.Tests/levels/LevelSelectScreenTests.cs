/*
 * Drives the level selection grid inside a real scene: the helpers build a canvas with the grid
 * component, and the tests load it through the package, run frames and then look at or click the
 * buttons it made. Level records are written before the scene loads, since they decide which
 * buttons are locked, which stars are full and which page opens first. Clicks go through the host,
 * so an open level leads to a scene change, while a locked one only shakes and knocks. The final
 * test checks the grid arithmetic alone, without a world.
 */
using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Levels;

namespace StarTrace.Services.Tests.Levels;

public sealed class LevelSelectScreenTests
{
    /// <summary>
    /// Page size 0 puts the whole family on one page.
    /// </summary>
    private static LevelWorld ScreenWorld(string family, params string[] missingScenes) => ScreenWorld(family, 0, missingScenes);

    /// <summary>
    /// The scene is registered as "NumbersScreen", the scene of the screen entry "Numbers", so
    /// LoadLevel("Numbers") brings it up whatever family the grid is told to show. The Create
    /// functions make new components for each build. The 1200 by 520 rectangle is the area the
    /// buttons must fit into.
    /// </summary>
    private static LevelWorld ScreenWorld(string family, int pageSize, params string[] missingScenes) => new(missingScenes: missingScenes, scenes: s => s.AddScene("NumbersScreen", new Blueprint
    {
        Name = "Canvas",
        Components = { new ComponentBlueprint { Kind = typeof(Canvas), Create = () => new Canvas() } },
        Children =
        {
            new Blueprint
            {
                Name = "Grid",
                Components =
                {
                    new ComponentBlueprint { Kind = typeof(UiRect), Create = () => new UiRect { Size = new Vector2(1200, 520) } },
                    new ComponentBlueprint { Kind = typeof(LevelSelectScreen), Create = () => new LevelSelectScreen { Family = family, PageSize = pageSize } },
                },
            },
        },
    }));

    /// <summary>
    /// Null means that the level has no button at the moment, because it is on another page or in
    /// another family.
    /// </summary>
    private static SceneObject? LevelButton(LevelWorld w, string level) => w.World.FindByName(LevelSelectScreen.ButtonName(level));

    /// <summary>
    /// A missing star or picture becomes "-", so the comparison fails with a readable list instead
    /// of a null reference.
    /// </summary>
    private static string[] StarPictures(SceneObject button) =>
        new[] { "Star1", "Star2", "Star3" }.Select(n => button.Find(n)?.GetComponent<Image>()?.Picture ?? "-").ToArray();

    [Fact]
    public void The_grid_shows_each_level_with_its_stars_and_locks_what_is_not_yet_open()
    {
        using var w = ScreenWorld("Numbers");
        // N0 gets two stars and completion, which opens N1. N1 has no record of its own, so N2
        // must be locked.
        w.Package.SetBool("N0", "star_1", true);
        w.Package.SetBool("N0", "star_2", true);
        w.Package.MarkCompleted("N0");
        w.Package.LoadLevel("Numbers");
        // The load takes effect while frames run, so the buttons are looked up only afterwards.
        w.Host.Frames(2);

        var n0 = LevelButton(w, "N0")!;
        var n1 = LevelButton(w, "N1")!;
        var n2 = LevelButton(w, "N2")!;
        Assert.Equal(new[] { "star_full.png", "star_full.png", "star_empty.png" }, StarPictures(n0));
        Assert.Equal(new[] { "star_empty.png", "star_empty.png", "star_empty.png" }, StarPictures(n1));
        Assert.False(LevelSelectScreen.IsLocked(n1));
        Assert.True(LevelSelectScreen.IsLocked(n2));
        Assert.NotNull(n2.Find("Lock"));
        Assert.Null(n1.Find("Lock"));
        Assert.Equal("0", n0.Find("Label")!.GetComponent<TextLabel>()!.Text);
        Assert.Null(LevelButton(w, "A0"));
    }

    [Fact]
    public void A_long_family_shows_a_page_at_a_time_opening_where_the_child_left_off()
    {
        // Three levels at two per page give N0 and N1 on the first page and N2 alone on the
        // second.
        using var w = ScreenWorld("Numbers", pageSize: 2);
        w.Package.MarkCompleted("N0");
        w.Package.MarkCompleted("N1");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);

        // N2 is the first level not completed: its page comes up, with the way back and none further.
        Assert.NotNull(LevelButton(w, "N2"));
        Assert.Null(LevelButton(w, "N0"));
        Assert.Null(w.World.FindByName(LevelSelectScreen.NextPageName));
        // Measured before turning the page, because N2's button is gone afterwards.
        var n2 = Runtime.Ui.UiLayout.RectOf(LevelButton(w, "N2")!);

        Assert.True(w.Host.Click(LevelSelectScreen.PreviousPageName));
        Assert.NotNull(LevelButton(w, "N0"));
        Assert.NotNull(LevelButton(w, "N1"));
        Assert.Null(LevelButton(w, "N2"));
        Assert.Null(w.World.FindByName(LevelSelectScreen.PreviousPageName));
        Assert.NotNull(w.World.FindByName(LevelSelectScreen.NextPageName));
        // A page keeps the buttons of a full one in size, however few it holds.
        Assert.Equal(n2.Width, Runtime.Ui.UiLayout.RectOf(LevelButton(w, "N0")!).Width);
    }

    [Fact]
    public void A_tapped_locked_level_shakes_and_comes_back_to_its_place_even_when_tapped_again_mid_shake()
    {
        using var w = ScreenWorld("Numbers");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        var n2 = LevelButton(w, "N2")!;
        // The resting place is taken before any tap, so both shakes are compared with the same
        // point.
        var rest = n2.LocalPosition;

        Assert.True(w.Host.Click(LevelSelectScreen.ButtonName("N2")));
        // Six frames land in the middle of the shake, where the button is off its place; the
        // second tap then comes while it is still moving.
        w.Host.Frames(6);
        Assert.NotEqual(rest.X, n2.LocalPosition.X);
        // The second tap restarts the shake around the place it rests at, not around where it swung to.
        Assert.True(w.Host.Click(LevelSelectScreen.ButtonName("N2")));
        w.Host.Frames(6);
        Assert.NotEqual(rest.X, n2.LocalPosition.X);
        w.Host.RunFor(1f);

        // The position must match exactly. A shake that took its starting point from the displaced
        // button would leave it shifted for good.
        Assert.Equal(rest, n2.LocalPosition);
        Assert.Equal("NumbersScreen", w.World.Scenes.CurrentSceneName);
    }

    /// <summary>
    /// Records which scenes are handed over for preparation. The lock keeps the list whole if
    /// Prepare is called from several threads at once.
    /// </summary>
    private sealed class ScenesReadied : IScenePreparer
    {
        public readonly List<string> Names = new();
        public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built)
        {
            lock (Names) Names.Add(scene.Name);
        }
    }

    /// <summary>
    /// With N0 completed, N0 and N1 are open. On one page both are readied; at one per page the
    /// screen opens on N1, so Number0 is left out as well.
    /// </summary>
    [Theory]
    [InlineData(0, "Number0 Number1")]   // N2 is locked
    [InlineData(1, "Number1")]           // only the page shown, the one of the first level not completed
    public async Task The_screen_readies_the_open_levels_it_shows_and_no_locked_one(int pageSize, string readied)
    {
        using var w = ScreenWorld("Numbers", pageSize);
        var preparer = new ScenesReadied();
        // Added before the screen loads, so that it sees the preparations the screen asks for.
        w.World.Scenes.AddPreparer(preparer);
        w.Package.MarkCompleted("N0");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        // The wait fails after ten seconds instead of hanging the run.
        await w.World.Scenes.PreparedAhead.WaitAsync(TimeSpan.FromSeconds(10));
        // Names are sorted because the order of preparation is not part of what is promised.
        Assert.Equal(readied, string.Join(" ", preparer.Names.Order()));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void An_open_level_whose_scene_is_not_in_the_content_stays_locked()
    {
        // The world is built without the scene Number1. Completing N0 would normally open N1, so
        // the lock seen here can only come from the missing scene.
        using var w = ScreenWorld("Numbers", "Number1");
        w.Package.MarkCompleted("N0");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);

        var n1 = LevelButton(w, "N1")!;
        Assert.True(LevelSelectScreen.IsLocked(n1));
        Assert.NotNull(n1.Find("Lock"));
        Assert.False(LevelSelectScreen.IsLocked(LevelButton(w, "N0")!));
    }

    [Fact]
    public void Buttons_sit_inside_the_grid_area_without_overlapping()
    {
        using var w = ScreenWorld("Numbers");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        var area = UiLayout.RectOf(w.World.FindByName("Grid")!);
        var rects = new[] { "N0", "N1", "N2" }.Select(l => UiLayout.RectOf(LevelButton(w, l)!)).ToArray();
        foreach (var r in rects)
        {
            Assert.True(r.X >= area.X && r.X + r.Width <= area.X + area.Width, $"{r} outside {area}");
            Assert.True(r.Y >= area.Y && r.Y + r.Height <= area.Y + area.Height, $"{r} outside {area}");
        }
        // Compares each pair once. The comparisons are strict, so buttons that merely touch at an
        // edge do not count as overlapping.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].X < rects[j].X + rects[j].Width && rects[j].X < rects[i].X + rects[i].Width
                    && rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height, $"{rects[i]} overlaps {rects[j]}");
    }

    [Theory]
    [InlineData("N0", "Number0")]
    [InlineData("N1", "NumbersScreen")]   // locked: the press does nothing
    public void Pressing_an_open_level_loads_it(string level, string expectedScene)
    {
        using var w = ScreenWorld("Numbers");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        // The click must reach the button in both cases, even for the locked N1; only the scene
        // afterwards tells whether it did anything.
        Assert.True(w.Host.Click(LevelSelectScreen.ButtonName(level)));
        Assert.True(w.Host.RunUntilLoaded());
        w.Host.Frame();
        Assert.Equal(expectedScene, w.World.Scenes.CurrentSceneName);
    }

    [Fact]
    public void A_tap_on_a_locked_level_shakes_it_with_a_knock_and_it_comes_back_to_its_place()
    {
        using var w = ScreenWorld("Numbers");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        var n1 = LevelButton(w, "N1")!;
        var rest = n1.LocalPosition;
        Assert.True(w.Host.Click(LevelSelectScreen.ButtonName("N1")));
        // Three frames are enough to see the button displaced, and the sound must have been
        // started exactly once for the single tap.
        w.Host.Frames(3);
        Assert.NotEqual(rest, n1.LocalPosition);
        Assert.Equal(1, n1.GetComponent<SoundSource>()!.PlayCount);
        Assert.Equal("locked.wav", n1.GetComponent<SoundSource>()!.Clip);
        // By now the shake must be over, with the button exactly at rest and no level loaded.
        w.Host.Frames(40);
        Assert.Equal(rest, n1.LocalPosition);
        Assert.Equal("NumbersScreen", w.World.Scenes.CurrentSceneName);
    }

    [Fact]
    public void An_unknown_family_leaves_the_screen_empty_with_a_log_line()
    {
        // The scene still loads through "Numbers", but its grid asks for a family that the list
        // does not have. It must add no children and name the family in the log.
        using var w = ScreenWorld("Letters");
        w.Package.LoadLevel("Numbers");
        w.Host.Frames(2);
        Assert.Empty(w.World.FindByName("Grid")!.Children);
        Assert.Contains(w.Errors, e => e.Contains("'Letters'"));
    }

    /// <summary>
    /// The best shape is the one whose square cells come out largest. For 10 levels, 5 by 2 allows
    /// min(1200/5, 520/2) = 240, while 4 by 3 allows only about 173. For 26, 9 by 3 gives about 133
    /// and beats 7 by 4 with 130, although it leaves one place empty.
    /// </summary>
    [Theory]
    [InlineData(10, 1200f, 520f, 5, 2)]
    [InlineData(26, 1200f, 520f, 9, 3)]
    [InlineData(1, 1200f, 520f, 1, 1)]
    [InlineData(8, 1200f, 520f, 4, 2)]
    public void The_grid_picks_the_shape_with_the_biggest_buttons(int count, float width, float height, int cols, int rows)
    {
        var (c, r, cell) = LevelSelectScreen.Fit(count, width, height, 1000f);
        Assert.Equal((cols, rows), (c, r));
        Assert.True(c * r >= count);
        // The small margin absorbs float rounding, for example when 1200/9 is multiplied by 9
        // again.
        Assert.True(cell * c <= width + 0.01f && cell * r <= height + 0.01f);
    }
}
