/*
 * Checks the command-line parser through its result, which carries either options or an error:
 * good input must leave Error null, and bad input must leave Options null. One test reads the
 * parser's own help text and feeds the options listed there back in, so that help and parser
 * cannot drift apart. The parser is called directly with argument arrays, so no window or program
 * is started.
 */
using StarTrace.Desktop.Options;
using StarTrace.Services.Ads;

namespace StarTrace.Desktop.Tests.Options;

public sealed class OptionsParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Here each value is the next argument, and below it follows an equals sign; both results
        // then go through the same checks, so the two forms must agree.
        var spaced = OptionsParser.Parse(["--data-dir", "/tmp/d", "--script", "s.txt", "--ads", "flaky", "--window", "1000x700", "--fullscreen", "--scene", "demo"]);
        var joined = OptionsParser.Parse(["--data-dir=/tmp/d", "--script=s.txt", "--ads=flaky", "--window=1000x700", "--fullscreen", "--scene=demo"]);
        foreach (var r in new[] { spaced, joined })
        {
            Assert.Null(r.Error);
            var o = r.Options!;
            Assert.Equal("/tmp/d", o.DataDir);
            Assert.Equal("s.txt", o.ScriptPath);
            Assert.Equal(AdFill.Flaky, o.Ads.Fill);
            Assert.Equal((1000, 700), o.WindowSize);
            Assert.True(o.Fullscreen);
            Assert.Equal("demo", o.Scene);
        }
    }

    [Fact]
    public void No_options_mean_the_design_window_and_ads_that_always_fill()
    {
        var o = OptionsParser.Parse([]).Options!;
        Assert.Null(o.WindowSize);
        Assert.Null(o.DataDir);
        Assert.Equal(AdFill.Always, o.Ads.Fill);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Every_option_the_help_lists_is_one_the_parser_takes()
    {
        // The manual page is made from the help, so an option it names must work as it says.
        var samples = new Dictionary<string, string> { ["DIR"] = "/tmp/d", ["FILE"] = "s.txt", ["MODE"] = "never", ["WxH"] = "800x600", ["NAME"] = "demo" };
        // A help line counts when its first word starts with "--". Splitting drops the padding, so
        // a line such as "  --window WxH" gives the words "--window" and "WxH".
        var listed = OptionsParser.Usage.Split('\n')
            .Select(l => l.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(words => words.Length > 0 && words[0].StartsWith("--", StringComparison.Ordinal))
            .ToArray();
        // An empty list would let the loop below pass with nothing checked, so one known option
        // must be found first.
        Assert.Contains(listed, words => words[0] == "--version");
        foreach (var words in listed)
        {
            // A second word found in the samples is a placeholder, so "--window WxH" is tried as
            // "--window 800x600"; any other second word is taken as description and the option is
            // tried alone.
            string[] args = words.Length > 1 && samples.TryGetValue(words[1], out var value) ? [words[0], value] : [words[0]];
            Assert.True(OptionsParser.Parse(args).Error == null, $"the help lists {string.Join(' ', args)}, which the parser refuses");
        }
        Assert.StartsWith("Usage: startrace ", OptionsParser.Usage);
    }

    [Theory]
    [InlineData("--ads", "sometimes", "always, never or flaky")]
    [InlineData("--ads", "Always", "always, never or flaky")]
    [InlineData("--window", "1280", "WIDTHxHEIGHT")]
    [InlineData("--window", "0x720", "WIDTHxHEIGHT")]
    [InlineData("--window", "1280x-5", "WIDTHxHEIGHT")]
    [InlineData("--window", "99999x720", "WIDTHxHEIGHT")]
    [InlineData("--window", "12.5x720", "WIDTHxHEIGHT")]
    [InlineData("--frobnicate", null, "unknown option '--frobnicate'")]
    [InlineData("--data-dir", null, "--data-dir needs a value")]
    [InlineData("--script", "", "--script needs a value")]
    [InlineData("--data-dir", "  \t ", "--data-dir needs a value")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--data-dir", "--fullscreen", "--data-dir needs a value, not the option '--fullscreen'")]
    [InlineData("--script", "--window", "--script needs a value, not the option '--window'")]
    [InlineData("--data-dir=--fullscreen", null, "--data-dir needs a value, not the option '--fullscreen'")]
    public void A_bad_option_is_an_error_that_names_it(string option, string? value, string expected)
    {
        // Null means the option is the last argument, while an empty string is passed on as a
        // value of its own.
        var args = value == null ? new[] { option } : new[] { option, value };
        var r = OptionsParser.Parse(args);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Theory]
    [InlineData("--window")]
    [InlineData("--ads")]
    [InlineData(null)]
    public void An_error_line_cuts_a_huge_argument_short(string? option)
    {
        var huge = new string('x', 100_000);
        var r = OptionsParser.Parse(option == null ? new[] { "--" + huge } : new[] { option, huge });
        Assert.Null(r.Options);
        // The message must exist yet stay within 200 characters, although the argument has
        // 100,000.
        Assert.InRange(r.Error!.Length, 1, 200);
    }
}
