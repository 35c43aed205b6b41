/*
 * Covers the file of outside addresses at two moments: when it is read, and when a page from it is
 * opened. A file that cannot be used gives null and one logged error, not an exception. An address
 * that reads well but is not a web page is refused only on opening.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Menu;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Content;

/// <summary>The content settings file of outside addresses, and what the game does with a bad one.</summary>
public sealed class OutsideAddressesTests
{
    /// <summary>
    /// The two store entries, spliced into the rows below so that only the facebook and instagram
    /// entries are at fault there.
    /// </summary>
    private const string Stores = """ "storePage": "https://s.example/a", "storePageIos": "https://s.example/i" """;

    /// <summary>
    /// A null text means that no file is written. The other rows are cut-off JSON, a missing entry,
    /// a number in place of a text, and a list in place of an object.
    /// </summary>
    public static TheoryData<string?, string> BrokenFiles => new()
    {
        { null, "addresses.json" },
        { "{ \"facebook\": ", "addresses.json" },
        { $$"""{ "facebook": "https://f.example/", {{Stores}} }""", "must all be given as texts" },
        { $$"""{ "facebook": "https://f.example/", "instagram": 7, {{Stores}} }""", "must all be given as texts" },
        { "[]", "must all be given as texts" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_file_gives_no_addresses_and_an_error_line_naming_it(string? text, string expected)
    {
        using var dir = new TempFolder();
        if (text != null) File.WriteAllText(Path.Combine(dir.Path, OutsideAddresses.FileName), text);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        Assert.Null(OutsideAddresses.Read(dir.Path, log));
        var error = Assert.Single(lines.Errors());
        Assert.Contains(OutsideAddresses.FileName, error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_page_that_is_not_a_web_address_is_refused_when_a_grown_up_opens_it()
    {
        using var run = new MenuRun();
        // Must be added before the click, which then finds the file address as its Facebook page.
        run.World.Services.Add(new OutsideAddresses("file:///etc/passwd", "https://i.example/", "https://s.example/a", "https://s.example/i"));
        run.Click("BtnFacebook");
        // The grown-up check has to be passed first; otherwise nothing would open anyway and the
        // address would never be tested.
        GateAnswers.Pass(run.World, run.Host);
        Assert.Empty(run.Opener.Opened);
        Assert.Contains("Not opening 'file:///etc/passwd': only absolute http and https addresses are opened", run.Log.Errors());
    }
}
