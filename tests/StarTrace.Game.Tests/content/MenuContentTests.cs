/*
 * Checks the shipped menu, shop and prize list against the code that uses them. The menu tests
 * start a real menu and compare its objects and the controller's references with the expected
 * names. The prize tests work on files: they run the generator again and compare its text with the
 * committed scenes, read the real list, and feed broken lists to the reader.
 */
using StarTrace.Game.Menu;
using StarTrace.Game.Tests.Menu;
using StarTrace.Game.Tests.Support;
using StarTrace.PrizeGen;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Content;

/// <summary>The menu and prize box scenes as shipped: what scripts click, where it lies, and the generated parts.</summary>
public sealed class MenuContentTests
{
    /// <summary>
    /// Names as they stand in the scene. A control that is renamed there or added must be changed
    /// here too, and the twenty buy buttons are numbered from 0 to 19.
    /// </summary>
    private static readonly string[] MenuControls =
    [
        "BtnShop", "BtnPrizeBox", "BtnSettings", "BtnFacebook", "BtnInstagram", "BtnShare", "BtnAdd200", "BtnParents",
        "BtnCloseShop", "BtnVoiceOn", "BtnVoiceOff", "BtnLeave", "BtnCloseSettings",
        "BtnExitOk", "BtnExitCancel", "BtnNoticeOk",
        .. Enumerable.Range(0, 20).Select(i => $"BuyBtn{i}"),
    ];

    /// <summary>
    /// Yields the object itself and then its whole subtree, parents before children.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    [Fact]
    public void Every_control_a_script_clicks_is_in_the_menu_big_enough_for_a_small_finger_and_on_the_screen()
    {
        using var run = new MenuRun();
        Assert.Empty(run.Log.Errors());
        var all = run.World.Roots.SelectMany(Tree).ToList();
        foreach (var name in MenuControls)
        {
            // Requires exactly one object of that name, so a duplicate fails just as a missing one
            // does.
            var control = Assert.Single(all, o => o.Name == name);
            Assert.NotNull(control.GetComponent<Button>());
            var r = UiLayout.RectOf(control);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{name} at {r} is off the screen");
            // The shorter side counts: 76×200 passes and 75×200 fails.
            Assert.True(Math.Min(r.Width, r.Height) >= 76, $"{name} is only {r.Width}×{r.Height} pixels");
        }
    }

    [Fact]
    public void The_controller_points_at_the_buy_buttons_in_order_and_the_back_key_never_owns_the_exit_question()
    {
        using var run = new MenuRun();
        var menu = run.Menu;
        // Order matters, because the sequences are compared place by place. An empty slot becomes
        // a null name and fails.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"BuyBtn{i}"), menu.BuyBtns.Select(b => b?.Name));
        Assert.True(menu.HidePanelWhenpreeBack.Length >= TrainSoundController.BackKeyPanels);
        // The exit question must stay out of the back key's list of panels, while the purchase
        // panel must be in it.
        Assert.DoesNotContain(menu.panelAreU, menu.HidePanelWhenpreeBack);
        Assert.Contains(menu.panelBuyPrize, menu.HidePanelWhenpreeBack);
    }

    [Fact]
    public void The_committed_shop_and_prize_box_are_what_the_prize_list_makes()
    {
        var root = LevelListContentTests.ContentRoot;
        // Compares the full text exactly, so even a difference in spacing or line endings marks a
        // file as stale. The test collects all stale paths first, to name them in one message.
        var stale = PrizeScenes.Generate(root)
            .Where(f => File.ReadAllText(Path.Combine(root, f.RelativePath)) != f.Text)
            .Select(f => f.RelativePath)
            .ToList();
        Assert.True(stale.Count == 0, $"regenerate with `dotnet run --project tools/StarTrace.PrizeGen`; these differ: {string.Join(", ", stale)}");
    }

    [Fact]
    public void Every_prize_has_its_picture_and_the_prices_rise_from_two_levels_worth()
    {
        var root = LevelListContentTests.ContentRoot;
        var prizes = Prize.ReadAll(root);
        Assert.All(prizes, p => Assert.True(File.Exists(Path.Combine(root, "images", p.Picture + ".png")), $"no picture for {p.Name}"));
        Assert.Equal(prizes.Count, prizes.Select(p => p.Picture).Distinct().Count());
        // A level pays 50 to 100 points: the first prize takes two levels whatever the stars.
        Assert.Equal(100, prizes[0].Price);
        // Pairs each price with the next one and demands a strict rise, so two equal neighbours
        // fail.
        Assert.True(prizes.Zip(prizes.Skip(1)).All(p => p.First.Price < p.Second.Price));
    }

    /// <summary>
    /// Each row is a list and a part of the message it must cause: no prizes, a wrong key, a price
    /// of zero, a price lower than the one before, and a name containing a quotation mark. Prizes
    /// are counted from 0 in the messages.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { """{ "prizes": [] }""", "holds 0 prizes" },
        { """{ "prices": [] }""", "\"prizes\" list" },
        { """{ "prizes": [{ "name": "A", "picture": "a", "price": 0 }] }""", "prize 0: \"price\"" },
        { """{ "prizes": [{ "name": "A", "picture": "a", "price": 20 }, { "name": "B", "picture": "b", "price": 10 }] }""", "prize 1: its price 10 is below" },
        { """{ "prizes": [{ "name": "A \" B", "picture": "a", "price": 20 }] }""", "prize 0: \"name\" must be a plain text" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_prize_list_is_an_error_naming_the_fault(string text, string expected)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, Prize.FileName), text);
        var e = Assert.Throws<PrizeException>(() => Prize.ReadAll(dir.Path));
        Assert.Contains(expected, e.Message);
    }
}
