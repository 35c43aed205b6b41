/*
 * Runs the game over temporary data folders and checks that children sharing one computer keep
 * their progress apart. Household holds the list of children and who is playing, and its Play
 * method points the World's settings and attempt store at that child, so the same GameInfo and
 * LevelPackage objects then answer for someone else. The first child's files lie at the top of the
 * data folder and later children's in numbered folders under the household's. Tests that compare
 * files or start a second run close the first run before they do so.
 */
using System.Text.Json;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>Brothers and sisters on one computer: each child's own stars, points, prizes and records, over real data folders.</summary>
public sealed class HouseholdTests
{
    // A settings file as the game kept it before there were children: two stars on A, prize 3, 170 points.
    private const string SettingsFromBefore = """
        {
          "voice": { "int": 1 },
          "Points": { "int": 170 },
          "StoreObject": { "text": "AhQAAAAIAAA=" },
          "ReviewCounter": { "int": 2 },
          "level.LetterA.star_1": { "int": 1 },
          "level.LetterA.star_2": { "int": 1 },
          "level.LetterA.completed": { "int": 1 }
        }
        """;

    /// <summary>A run of the program over the data folder, in the menu.</summary>
    private static RealGame Run(TempFolder data, Log? log = null) => new(settings: StoredSettings.Open(data.Path, log ?? new Log()));

    private static Household Home(RealGame game) => Household.Of(game.World)!;

    /// <summary>Each stored entry of a settings file as "kind value", by key.</summary>
    private static Dictionary<string, string> Entries(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.EnumerateObject().ToDictionary(e => e.Name, e =>
        {
            // Single makes the test fail unless an entry holds exactly one value. For example,
            // "Points": { "int": 170 } becomes "int 170", so a change of kind shows up as well as
            // a change of value.
            var value = e.Value.EnumerateObject().Single();
            return $"{value.Name} {value.Value}";
        });
    }

    /// <summary>
    /// Paths are taken relative to the folder and contents as raw bytes, so two snapshots are equal
    /// only if no file was added, lost or rewritten differently.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    /// <summary>Traces a level along its guides and lets its result show, as a careful child would.</summary>
    private static void Win(RealGame game, string level)
    {
        // A wobble of 0 keeps the finger exactly on the guides, so the trace is a clean one.
        var run = new TracingRun(game, level);
        run.TraceGuides(step: 0.3f, wobble: 0f);
        Assert.True(run.Complete, $"{level} was not finished");
        // The result comes only after a delay, so the clock runs a little past it before the state
        // is checked.
        game.Host.RunFor(LastPoint.ResultDelay + 0.2f);
        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
    }

    [Fact]
    public void A_data_folder_from_before_children_is_the_first_child_and_stays_as_it_was()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(StoredSettings.FileName), SettingsFromBefore);
        var figure = new FigureOutline { Dots = { new(0f, 1f), new(0f, -1f) } };
        // The attempt is written straight into the data folder before any game has run, as records
        // from earlier runs would be.
        Assert.True(AttemptStore.InFolder(data.Path, new Log()).Add("LetterA", figure, new Attempt { Outcome = AttemptOutcome.Succeeded, Stars = 2 }));
        var records = Files(Path.Combine(data.Path, AttemptStore.FolderName));
        // Both snapshots must be taken before the game opens the folder, or they would already
        // contain its changes.
        var before = Entries(data.File(StoredSettings.FileName));

        // The block closes the game before the files are compared, so anything written at the end
        // of the run is included.
        using (var game = Run(data))
        {
            var home = Home(game);
            var child = Assert.Single(home.Children);
            Assert.True(child.IsFirst);
            Assert.Same(child, home.Playing);
            Assert.Same(child.Settings, game.World.Settings);
            // One child alone isn't asked who is playing, so the game goes straight to the menu.
            Assert.Equal(ContentNames.MenuScene, GameSetup.StartScene(game.World));

            var profile = GameInfo.Instance(game.World)!;
            Assert.Equal(170, profile.GetPoint());
            // Builds the expected row of flags with only index 3 true, so a lost prize and an
            // extra one both fail.
            Assert.Equal(Enumerable.Range(0, GameInfo.PrizeCount).Select(i => i == 3), profile.StoreObject);
            Assert.Equal(2, LevelPackage.Of(game.World)!.Stars("LetterA"));
            Assert.Equal(2, AttemptStore.Of(game.World)!.Load("LetterA").Attempts.Single().Stars);
        }

        // Nothing moved, no household written: the records byte for byte, every stored value but the run count the same.
        Assert.False(Path.Exists(data.File(Household.FolderName)));
        Assert.Equal(records, Files(Path.Combine(data.Path, AttemptStore.FolderName)));
        var after = Entries(data.File(StoredSettings.FileName));
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The run count is left out because starting the game may change it. The keys were
        // compared just before, so looking up each one here can't miss.
        Assert.All(before.Where(e => e.Key != GameInfo.ReviewCounterKey), e => Assert.Equal(e.Value, after[e.Key]));
    }

    [Fact]
    public void Two_children_keep_their_own_stars_points_prizes_and_records_from_run_to_run()
    {
        using var data = new TempFolder();
        using (var game = Run(data))
        {
            var home = Home(game);
            var first = home.Playing;
            // Played for real, so the stars, the points and the attempt record all come from the
            // game's own path.
            Win(game, "LetterA");
            GameInfo.Instance(game.World)!.ChangeStroeObject(4);
            GameInfo.Instance(game.World)!.AddPoint(25);
            // Read back and not worked out from the 25, because winning a level brings points too,
            // as the second child's total shows below.
            int firstPoints = GameInfo.Instance(game.World)!.GetPoint();

            var second = home.Add(game.World.Settings)!;
            home.Play(game.World, second);
            // Fetched once and used across the later switches: the same two objects must answer
            // for whichever child is playing.
            var profile = GameInfo.Instance(game.World)!;
            var levels = LevelPackage.Of(game.World)!;
            Assert.Same(second.Settings, game.World.Settings);
            Assert.Same(second.Attempts, AttemptStore.Of(game.World));
            Assert.Equal(0, profile.GetPoint());
            Assert.DoesNotContain(true, profile.StoreObject);
            Assert.Equal(0, levels.Stars("LetterA"));
            Assert.Empty(AttemptStore.Of(game.World)!.Levels());
            // LetterB is still locked, so the first child's stars on LetterA open nothing for the
            // second.
            Assert.False(levels.IsUnlocked("LetterB"));

            Win(game, "Number1");
            profile.ChangeStroeObject(9);
            int secondPoints = profile.GetPoint();
            // The second child started at 0 and was given no points directly, so a total above 0
            // was earned in this child's own play.
            Assert.True(secondPoints > 0);

            // Back to the first child, to check both directions: stars and prize 4 are still
            // there, and nothing of Number1 or prize 9 has crossed over.
            home.Play(game.World, first);
            Assert.Equal(3, levels.Stars("LetterA"));
            Assert.Equal(0, levels.Stars("Number1"));
            Assert.True(profile.StoreObject[4]);
            Assert.False(profile.StoreObject[9]);
            Assert.Equal(["LetterA"], AttemptStore.Of(game.World)!.Levels());
            Assert.Equal(firstPoints, profile.GetPoint());
            // Leaves the second child playing when the run ends, which the next run must remember.
            home.Play(game.World, second);
        }

        // Each child's files in their own place: the first at the top, the second in its own folder.
        string secondFolder = Path.Combine(data.Path, Household.FolderName, "2");
        Assert.True(File.Exists(Path.Combine(data.Path, AttemptStore.FolderName, "LetterA" + AttemptStore.FileSuffix)));
        Assert.True(File.Exists(Path.Combine(secondFolder, AttemptStore.FolderName, "Number1" + AttemptStore.FileSuffix)));
        // The star key is looked for in both files: missing from the first child's and present in
        // the second's, so nothing was written twice.
        Assert.DoesNotContain(LevelRecords.Key("Number1", LevelRecords.OneStarFlag), Entries(data.File(StoredSettings.FileName)).Keys);
        Assert.Contains(LevelRecords.Key("Number1", LevelRecords.OneStarFlag), Entries(Path.Combine(secondFolder, StoredSettings.FileName)).Keys);

        // The next run knows both, asks who is playing, and begins with the child who played last.
        using var again = Run(data);
        var next = Home(again);
        Assert.Equal([1, 2], next.Children.Select(c => c.Id));
        Assert.Equal(2, next.Playing.Id);
        // With two children the game asks first, although the last player is already set as the
        // one playing.
        Assert.Equal(ContentNames.WhoIsPlayingScene, GameSetup.StartScene(again.World));
        // No call to Play was made in this run, so opening the folder must itself have put the
        // second child's stars in place.
        Assert.Equal(0, LevelPackage.Of(again.World)!.Stars("LetterA"));
        Assert.True(LevelPackage.Of(again.World)!.Stars("Number1") > 0);
    }

    [Fact]
    public void A_new_child_starts_from_nothing_with_sound_on_and_the_choices_of_the_child_who_was_playing()
    {
        using var data = new TempFolder();
        using var game = Run(data);
        var world = game.World;
        var profile = GameInfo.Instance(world)!;
        profile.AddPoint(300);
        profile.voice = 0;
        // The sound is switched off and saved for the first child, so finding it on for the second
        // shows that it wasn't carried over with the choices.
        profile.saveVoicState();
        GrownUpChoices.Choose(world, GrownUpChoices.Clock, GrownUpChoices.NoClock);
        GrownUpChoices.Choose(world, GrownUpChoices.Hand, "left");

        var home = Home(game);
        // The settings handed to Add are where the clock and hand come from. Points and voice lie
        // in the same settings but must not be copied.
        var second = home.Add(world.Settings)!;
        home.Play(world, second);
        Assert.Equal(0, profile.GetPoint());
        Assert.Equal(1, profile.voice);
        // The volume must follow the child as well, since the stored voice value alone doesn't
        // make the game audible.
        Assert.Equal(1f, world.Audio.Volume);
        Assert.Null(GrownUpChoices.ClockSeconds(world));
        Assert.True(GrownUpChoices.LeftHanded(world));
        Assert.NotEqual(home.Children[0].Picture, second.Picture);
        Assert.Equal("", second.Name);
    }

    [Fact]
    public void Up_to_four_children_and_one_taken_off_the_list_keeps_their_files_and_their_number()
    {
        using var data = new TempFolder();
        using var game = Run(data);
        var (world, home) = (game.World, Home(game));
        var second = home.Add(null)!;
        // The second child plays and earns points so that there is a settings file on disk to look
        // for after the removal.
        home.Play(world, second);
        GameInfo.Instance(world)!.AddPoint(50);
        home.Add(null);

        // Removing the child who is playing has to hand the game to another one, here the first,
        // together with that child's settings.
        Assert.True(home.Remove(world, second));
        Assert.Same(home.Children[0], home.Playing);
        Assert.Same(home.Children[0].Settings, world.Settings);
        Assert.True(File.Exists(Path.Combine(data.Path, Household.FolderName, "2", StoredSettings.FileName)));

        home.Add(null);
        home.Add(null);
        // Numbers are not used again: after 1, 2, 3 and the removal of 2, the next two are 4 and
        // 5. Reusing 2 would give a new child the files left in that folder.
        Assert.Equal([1, 3, 4, 5], home.Children.Select(c => c.Id));
        Assert.False(home.CanAdd);
        // Four is the limit, and a fifth Add answers null instead of throwing, so callers have to
        // check the result.
        Assert.Null(home.Add(null));
        Assert.Equal(4, home.Children.Select(c => c.Picture).Distinct().Count());

        // ToList copies the children first, because Remove changes the list that Skip would still
        // be reading.
        foreach (var c in home.Children.Skip(1).ToList()) Assert.True(home.Remove(world, c));
        Assert.False(home.Remove(world, home.Children[0]));
    }

    [Fact]
    public void A_damaged_household_file_keeps_every_child_it_still_names()
    {
        using var data = new TempFolder();
        string folder = data.File(Household.FolderName);
        var written = StoredSettings.Open(folder, new Log(), data.Path);
        // Read from left to right, 1 is kept, x is no number, the second 3 is a repeat and -2 is
        // refused. Then 5 and 6 fill the four places, and 7 is one too many.
        written.SetString(Household.ChildrenKey, "1, x,3,3,-2,5,6,7");
        // Not one of the known pictures, so it is reported and the child gets one from
        // ChildPictures instead.
        written.SetString(Household.PictureKey(3), "../../secret.png");
        written.SetString(Household.NameKey(5), "Lea\u0007");
        // Nobody has the number 9, so the first child is taken as the one playing.
        written.SetInt(Household.PlayingKey, 9);

        var log = new Log();
        var sink = new MemoryLogSink();
        // The sink must be in place before the household opens, because the errors are logged
        // while the file is read.
        log.AddSink(sink);
        var home = Household.Open(data.Path, StoredSettings.Open(data.Path, log), log);

        Assert.Equal([1, 3, 5, 6], home.Children.Select(c => c.Id));
        Assert.Equal(1, home.Playing.Id);
        Assert.Contains(home.Find(3)!.Picture, ChildPictures.All);
        Assert.Equal("Lea", home.Find(5)!.Name);
        var errors = sink.Errors();
        Assert.Contains(errors, e => e.Contains("'x'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'-2'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("more than 4", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("secret.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Blanks go from the ends only, and control characters from anywhere, so "Sa", a null
    /// character and "m" become "Sam". The 26-letter alphabet is cut after x, its 24th letter, and
    /// a name of blanks alone becomes empty.
    /// </summary>
    [Fact]
    public void A_name_is_kept_without_control_characters_or_blank_ends_and_at_most_24_letters_long()
    {
        (string Typed, string Kept)[] names =
        [
            ("  Lea  ", "Lea"),
            ("Sa\u0000m\u001b", "Sam"),
            ("نور", "نور"),
            ("Zoe\u0301y", "Zoe\u0301y"),
            ("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx"),
            ("\ud83d\udc67\ud83c\udffd Mia", "\ud83d\udc67\ud83c\udffd Mia"),
            ("\ud800broken", "broken"),
            ("   ", ""),
        ];
        // Characters made of several code units must come through whole, such as an accent set
        // after its letter or an emoji with a skin tone. Half of a surrogate pair on its own is
        // dropped, which leaves "broken".
        Assert.All(names, n => Assert.Equal(n.Kept, Household.Tidy(n.Typed)));
    }
}
