/*
 * Checks how the game picks its interface language and what then changes on screen and in speech.
 * A stored language comes first, then the system's if the game has texts for it, and English
 * otherwise. The tests pass a system language to RealGame or tap the choice behind the parents'
 * gate, then read labels, anchors and positions from the World. Arabic must mirror the controls
 * while the figures to trace stay as they are. The last test opens a list of screens and searches
 * them for leftover English with All and LatinWord.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>
/// The interface language: where the first start takes it, how the grown-ups change it behind the gate, and what
/// a child meets in Arabic (texts, voice, mirrored screens, unchanged figures).
/// </summary>
public sealed class InterfaceLanguageTests
{
    /// <summary>
    /// The first value that isn't empty wins, in the order LC_ALL, LC_MESSAGES, LANG, and an empty
    /// string counts as unset. Only the part before the country, encoding or modifier is kept, so
    /// "fr_FR@euro" gives "fr". C and POSIX name no language and give null.
    /// </summary>
    [Theory]
    [InlineData("ar_EG.UTF-8", null, "en_US.UTF-8", "ar")]
    [InlineData(null, "ar_SA", "en_GB.UTF-8", "ar")]
    [InlineData("", "", "en_GB.UTF-8", "en")]
    [InlineData(null, null, "fr_FR@euro", "fr")]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, null, null)]
    public void The_locale_names_its_language_by_the_posix_order(string? lcAll, string? lcMessages, string? lang, string? expected) =>
        Assert.Equal(expected, InterfaceLanguage.FromLocale(lcAll, lcMessages, lang));

    /// <summary>
    /// A stored "en" beats a system set to Arabic. A system language with texts is used and stored,
    /// while French, which has none, gives English and leaves nothing stored.
    /// </summary>
    [Theory]
    [InlineData(null, "ar", "ar", "ar")]
    [InlineData(null, "fr", "en", null)]
    [InlineData(null, null, "en", null)]
    [InlineData("en", "ar", "en", "en")]
    [InlineData("ar", null, "ar", "ar")]
    public void The_first_start_takes_the_systems_language_and_later_ones_the_stored_one(string? stored, string? system, string used, string? storedAfter)
    {
        var settings = StoredSettings.InMemory();
        // The key is left out for a first start, since a missing key and a stored value lead to
        // different choices.
        if (stored != null) settings.SetString(InterfaceLanguage.SettingKey, stored);
        using var game = new RealGame(settings: settings, systemLanguage: system);
        Assert.Equal(used, InterfaceLanguage.Current(game.World));
        Assert.Equal(used, game.World.Audio.SpeechLanguage);
        // Asks HasKey first, so that nothing stored is seen as null and not as some default text.
        Assert.Equal(storedAfter, settings.HasKey(InterfaceLanguage.SettingKey) ? settings.GetString(InterfaceLanguage.SettingKey) : null);
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void A_stored_language_without_texts_is_reported_and_kept_while_english_is_shown()
    {
        var settings = StoredSettings.InMemory();
        settings.SetString(InterfaceLanguage.SettingKey, "xx");
        using var game = new RealGame(settings: settings);
        Assert.Equal("en", InterfaceLanguage.Current(game.World));
        // Falling back to English must not overwrite the stored code.
        Assert.Equal("xx", settings.GetString(InterfaceLanguage.SettingKey));
        Assert.Contains(game.Log.Errors(), l => l.Contains("'xx'"));
    }

    /// <summary>
    /// Throws when the path or its label is missing, so a renamed object fails the test and is
    /// never read as empty text.
    /// </summary>
    private static string Text(World world, string path) => world.FindByPath(path)!.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_grown_ups_choose_arabic_behind_the_gate_and_the_game_speaks_and_reads_it_at_once()
    {
        var settings = StoredSettings.InMemory();
        using var game = new RealGame(settings: settings, frames: 2);
        var (world, host) = (game.World, game.Host);
        Assert.Equal("Letters", Text(world, "MenuCanvas/LevelButtons/BtnLetters/Caption"));

        host.Click("BtnParents");
        host.Frame();
        // Answers the gate's question as a grown-up would. The settings scene opens only after
        // that, hence the frames before the next check.
        GateAnswers.Pass(world, host);
        host.Frames(2);
        Assert.Equal(ContentNames.GrownUpsScene, world.Scenes.CurrentSceneName);
        Assert.True(host.Click(GrownUpChoice.ButtonName("language", "ar")));
        host.Frames(2);
        // The stored value, the voice and the title are checked one after another, because each
        // could lag behind the others.
        Assert.Equal("ar", settings.GetString(InterfaceLanguage.SettingKey));
        Assert.Equal("ar", world.Audio.SpeechLanguage);
        Assert.Equal("إعدادات الكبار", Text(world, "Canvas/Title"));
        // The screen was laid out again, mirrored: the way home is on the right.
        Assert.Equal(1f, world.FindByPath("Canvas/BackButton")!.GetComponent<UiRect>()!.Anchor.X);

        // Tapped after the screen was laid out again, which shows that the new rows still work.
        Assert.True(host.Click(GrownUpChoice.ButtonName("prompts", "0")));
        host.Frame();
        // The fallback is 1, so a choice that was never stored would fail here.
        Assert.Equal(0, settings.GetInt(SpokenPrompt.SettingKey, 1));

        host.Click("BackButton");
        host.Frames(2);
        Assert.Equal(ContentNames.MenuScene, world.Scenes.CurrentSceneName);
        Assert.Equal("الحروف", Text(world, "MenuCanvas/LevelButtons/BtnLetters/Caption"));
        host.Click("BtnParents");
        host.Frame();
        var gate = world.FindComponent<ParentGate>()!;
        Assert.StartsWith("اضغط ", gate.Question!.Text);
        // The button keeps its name with a Latin 7, so code can find it in either language, and
        // only its label changes to the Arabic digit.
        Assert.Equal("٧", world.FindByName("Digit7")!.GetComponentInChildren<TextLabel>()!.Text);
        // The question must still be readable digit by digit in Arabic, or the gate couldn't be
        // answered.
        Assert.Equal(ParentGate.DigitsAsked, GateAnswers.Asked(gate).Length);
        GateAnswers.Pass(world, host);
        host.Frames(2);
        Assert.Equal(ContentNames.GrownUpsScene, world.Scenes.CurrentSceneName);
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void In_arabic_a_level_mirrors_its_controls_and_bar_and_keeps_its_figure()
    {
        // Copies the points of every line in the level into arrays, so the two games can be
        // compared point by point.
        List<Vector3[]> Figure(RealGame g) => g.World.FindComponents<LineRenderer>().Select(l => l.Points.ToArray()).ToList();
        using var en = new RealGame();
        using var ar = new RealGame(systemLanguage: "ar");
        foreach (var g in new[] { en, ar })
        {
            Assert.True(LevelPackage.Of(g.World)!.LoadLevel("Number2"));
            g.Host.Frames(2);
        }
        // Mirroring must stop at the controls: a mirrored figure would teach the child to write it
        // backwards.
        Assert.Equal(Figure(en), Figure(ar));
        foreach (var (g, rtl) in new[] { (en, false), (ar, true) })
        {
            var exit = g.World.FindByName("btnExit")!;
            Assert.Equal(rtl ? 1f : 0f, exit.GetComponent<UiRect>()!.Anchor.X);
            // The anchor moves to the other edge and the offset changes sign with it: 20 in from
            // the left becomes 20 in from the right. With the sign unchanged the button would move
            // outwards.
            Assert.Equal(rtl ? -20f : 20f, exit.LocalPosition.X);
            Assert.Equal(rtl, g.World.FindByName("Slider")!.GetComponent<Slider>()!.FromRight);
            Assert.Equal(rtl ? 0f : 1f, g.World.FindByName("BtnSetting")!.GetComponent<UiRect>()!.Anchor.X);
        }
    }

    [Fact]
    public void In_arabic_the_level_grid_runs_from_the_right_and_its_page_buttons_change_sides()
    {
        foreach (var (language, rtl) in new[] { ("en", false), ("ar", true) })
        {
            using var game = new RealGame(ContentNames.LetterSelectScene, systemLanguage: language, frames: 2);
            var world = game.World;
            var first = world.FindByName(LevelSelectScreen.ButtonName("LetterA"))!;
            var second = world.FindByName(LevelSelectScreen.ButtonName("LetterB"))!;
            // One check serves both languages: A lies to the right of B only in Arabic, and in
            // English the comparison must be false.
            Assert.Equal(rtl, first.LocalPosition.X > second.LocalPosition.X);
            var next = world.FindByName(LevelSelectScreen.NextPageName)!;
            Assert.Equal(rtl, next.LocalPosition.X < 0f);
            // The arrow turns together with the button, so it still points towards the side where
            // the next page lies.
            Assert.Equal(rtl ? "<" : ">", next.GetComponentInChildren<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void In_arabic_the_parents_corner_tells_of_a_played_level_in_arabic_words_and_digits()
    {
        using var game = new RealGame(systemLanguage: "ar");
        var (world, host) = (game.World, game.Host);
        Assert.True(LevelPackage.Of(world)!.LoadLevel("Number4"));
        host.Frames(3);
        // Points with the same parent form one stroke, and CurrentCounter gives their order within
        // it. Each stroke is drawn in that order, so that the advice below can report all of them
        // as correct.
        foreach (var stroke in world.FindComponents<Game.Activities.PointColider>().GroupBy(p => p.Object.Parent!.Name)
            .Select(g => g.OrderBy(p => p.CurrentCounter).Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList()))
            host.StrokeWorld(stroke, framesPerPoint: 4);
        // Runs past the result delay, so the attempt is finished before the corner is opened.
        host.RunFor(LastPoint.ResultDelay + 0.2f);

        world.Scenes.Load(ContentNames.ParentsCornerScene);
        host.Frames(3);
        var corner = world.FindComponent<ParentsCorner>()!;
        Assert.Equal("Number4", corner.Level);
        Assert.Contains("الخطوط بالترتيب الصحيح: ٢ من ٢", corner.Advice!.Text);
        // The level's figure stays a Latin 4, as it was traced, while the words around it are
        // Arabic. Counts, such as the 2 of 2 in the advice, use Arabic digits.
        Assert.StartsWith("4: آخر محاولة واحدة", corner.Heading!.Text);
        var english = All(world).SelectMany(o => o.Components).OfType<TextLabel>().Where(t => LatinWord(t.Text)).Select(t => t.Text).ToList();
        Assert.Empty(english);
        Assert.Empty(game.Log.Errors());
    }

    /// <summary>
    /// Each name becomes a test case of its own, so a failure names its screen. A new screen is
    /// covered only once it is added here.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        ContentNames.MenuScene, "GridHorizontalZoomScene", "Mad", "MadNumber", "MadColor", "MadArabicNumber", ContentNames.PrizeBoxScene,
        ContentNames.GrownUpsScene, ContentNames.ParentsCornerScene, "demo", "LevelDemo",
        "LetterA", "SmallLetterQ", "Number5", "ArabicNumber8", "CountThreeDucks", "ColorPurple", "RollGreenBall",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void In_arabic_no_screen_shows_an_english_word(string scene)
    {
        using var game = new RealGame(scene, systemLanguage: "ar", frames: 3);
        var world = game.World;
        // Panels that wait inactive (the shop, the exit question, the result, the gate) are opened too.
        foreach (var o in All(world).Where(o => !o.ActiveSelf).ToList()) o.SetActive(true);
        // Lets the panels just opened fill in their texts before they are read.
        game.Host.Frames(2);
        // Looks at interface labels and at labels on sprites. Other components give an empty text,
        // which LatinWord never matches, and each hit is listed with its path so that it can be
        // found.
        var english = All(world)
            .SelectMany(o => o.Components)
            .Select(c => (c.Object.Path, Text: c switch { TextLabel t => t.Text, SpriteRenderer s => s.Label, _ => "" }))
            .Where(t => LatinWord(t.Text))
            .Select(t => $"{t.Path}: \"{t.Text}\"")
            .ToList();
        Assert.Empty(english);
    }

    // Two Latin letters in a row, the game's name (alone or in a sentence) and the letters' sample aside; single
    // letters are figures. A language's own name ("English" on the language choice) is a name too.
    private static bool LatinWord(string text)
    {
        text = text.Replace("StarTrace", "", StringComparison.Ordinal);
        // Pairs each character with the next one: "Ok" has two letters in a row and counts, while
        // "A 1" doesn't. The two exceptions hold only when they are the whole text.
        return text is not ("ABC" or "English") && text.Zip(text.Skip(1)).Any(p => char.IsAsciiLetter(p.First) && char.IsAsciiLetter(p.Second));
    }

    private static IEnumerable<SceneObject> All(World world)
    {
        // Visits inactive objects as well, which the tests need for closed panels. Siblings come
        // out last first, so callers must not rely on the order.
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Children) stack.Push(c);
        }
    }
}
