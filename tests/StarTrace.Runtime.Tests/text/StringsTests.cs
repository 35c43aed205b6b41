using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Text;

/// <summary>Interface texts by key: the language's own text, the fallback, plural forms, digits and damaged tables.</summary>
public sealed class StringsTests
{
    private static StringTable Table(string language, params (string Key, string Text)[] texts) =>
        new(language, texts.ToDictionary(t => t.Key, t => t.Text));

    private static (Strings Strings, MemoryLogSink Log) Make(params StringTable[] tables)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (Strings.Of(log, tables), sink);
    }

    [Fact]
    public void A_missing_text_falls_back_to_english_then_to_the_key_and_each_is_reported_once()
    {
        var (strings, log) = Make(
            Table("en", ("ok", "OK"), ("only.en", "English only")),
            Table("ar", ("ok", "حسنًا"), (Strings.DirectionKey, "rtl")));
        strings.Language = "ar";

        Assert.Equal("حسنًا", strings.Get("ok"));
        Assert.True(strings.RightToLeft);
        Assert.Equal("English only", strings.Get("only.en"));
        Assert.Equal("nowhere", strings.Get("nowhere"));
        strings.Get("only.en");
        strings.Get("nowhere");
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("strings/ar.json has no text for 'only.en'", log.Lines[0]);
        Assert.Contains("'nowhere'", log.Lines[1]);

        strings.Language = "en";
        Assert.False(strings.RightToLeft);
    }

    [Theory]
    [InlineData("en", 0, "0 things")]
    [InlineData("en", 1, "1 thing")]
    [InlineData("en", 2, "2 things")]
    [InlineData("ar", 0, "لا شيء")]
    [InlineData("ar", 1, "شيء واحد")]
    [InlineData("ar", 2, "شيئان")]
    [InlineData("ar", 3, "٣ أشياء")]
    [InlineData("ar", 10, "١٠ أشياء")]
    [InlineData("ar", 11, "١١ شيئًا")]
    [InlineData("ar", 99, "٩٩ شيئًا")]
    [InlineData("ar", 100, "١٠٠ شيء")]
    [InlineData("ar", 103, "١٠٣ أشياء")]
    public void A_count_takes_its_languages_plural_form_and_digits(string language, int n, string expected)
    {
        var (strings, _) = Make(
            Table("en", ("things.one", "{0} thing"), ("things.other", "{0} things")),
            Table("ar", ("things.zero", "لا شيء"), ("things.one", "شيء واحد"), ("things.two", "شيئان"),
                ("things.few", "{0} أشياء"), ("things.many", "{0} شيئًا"), ("things.other", "{0} شيء")));
        strings.Language = language;
        Assert.Equal(expected, strings.Count("things", n));
    }

    [Fact]
    public void A_form_the_language_lacks_takes_its_other_form()
    {
        var (strings, log) = Make(Table("en", ("things.other", "{0} things")), Table("ar", ("things.other", "{0} شيء")));
        strings.Language = "ar";
        Assert.Equal("٢ شيء", strings.Count("things", 2));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("[1, 2]", "expected an object of texts by key")]
    [InlineData("{ \"a\": 1 }", "'a': expected a text, found number")]
    [InlineData("{ \"a\": \"x\", \"a\": \"y\" }", "'a': given twice")]
    [InlineData("{ \"a\": ", "not valid JSON")]
    public void A_damaged_table_is_an_error_naming_the_file_and_the_entry(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => StringTable.Parse("en", json, "strings/en.json"));
        Assert.StartsWith("strings/en.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_damaged_file_is_reported_and_its_language_falls_back_to_english()
    {
        string folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "en.json"), "{ \"ok\": \"OK\" }");
            File.WriteAllText(Path.Combine(folder, "ar.json"), "{ \"ok\": ");
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var strings = Strings.FromFolder(folder, log);
            strings.Language = "ar";
            Assert.Equal("OK", strings.Get("ok"));
            Assert.Contains(sink.Lines, l => l.StartsWith("strings/ar.json: not valid JSON", StringComparison.Ordinal));
            Assert.Equal(["en", "ar"], Strings.LanguagesIn(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("../en")]
    [InlineData("EN")]
    [InlineData("")]
    [InlineData("english")]
    public void A_language_that_is_not_a_plain_code_is_refused(string code)
    {
        var (strings, log) = Make(Table("en", ("ok", "OK")));
        strings.Language = code;
        Assert.Equal("en", strings.Language);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Labels_with_a_key_take_their_text_and_the_new_language_when_it_changes()
    {
        using var world = new World();
        var (strings, _) = Make(Table("en", ("ok", "OK")), Table("ar", ("ok", "حسنًا")));
        world.Services.Add(strings);
        var shown = world.CreateObject("Shown").AddComponent<TextLabel>();
        shown.Key = "ok";
        var hidden = world.CreateObject("Hidden", world.CreateObject("Panel")).AddComponent<TextLabel>();
        hidden.Key = "ok";
        hidden.Object.Parent!.SetActive(false);
        var plain = world.CreateObject("Plain").AddComponent<TextLabel>();
        plain.Text = "42";
        Assert.Equal("OK", shown.Text);

        strings.Language = "ar";
        TextLabel.ApplyKeys(world);
        Assert.Equal("حسنًا", shown.Text);
        Assert.Equal("حسنًا", hidden.Text);
        Assert.Equal("42", plain.Text);
    }

    [Fact]
    public void A_world_with_no_tables_shows_keys_quietly()
    {
        using var world = new World();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        var label = world.CreateObject("Label").AddComponent<TextLabel>();
        label.Key = "menu.title";
        Assert.Equal("menu.title", label.Text);
        Assert.Empty(sink.Lines);
    }
}
